using BenchmarkDotNet.Attributes;
using Engine;
using Platform.AdNetworks;

namespace Bench;

/// <summary>
/// A frame while a stand-in ad covers the game: the paused frame (input, the screen's countdown, its
/// animation and hit-test, the plugins' clock) and the 2D draw list a window builds for the card.
/// Target: no allocation per paused frame.
/// </summary>
[MemoryDiagnoser]
public class StandInAdBench
{
    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        SceneTable.Register(0, "Bench", _ => new SceneObject("Game"));
        host = new EngineHost(new EngineHostOptions { StartScene = 0, ScreenWidth = 1920, ScreenHeight = 1080 });
        var ad = new StandInAd { network = "ironSource", colour = IronSource.COLOUR, placement = "watch_ad_button", type_text = "Rewarded video", seconds = 1e7, rewarded = true };
        if (!StandInAdScreen.Show(ad)) throw new InvalidOperationException("StandInAdBench: the ad did not show");
        host.Step(120);
        if (!EngineHost.IsPausedFor(StandInAdScreen.PAUSE_REASON)) throw new InvalidOperationException("StandInAdBench: the game did not pause");
    }

    [Benchmark]
    public void PausedFrame() => host.Step(1);

    [Benchmark]
    public int PaintCard() => Engine.Rendering.UiDrawList.Build().count;

    [GlobalCleanup]
    public void Cleanup()
    {
        StandInPlugins.Reset();
        host.Dispose();
    }
}
