/*
 * Measures what showing a cached house interstitial costs the main thread. Run starts a local
 * server, loads one ad through the VexaAds facade, then repeatedly times a decode, a plain frame
 * and the frame that puts the ad up. Waiting for HouseAdsEngine to go idle before that last frame
 * keeps the background work out of its time. The printed share is the difference between the
 * medians of the two kinds of frame.
 */
using System.Diagnostics;
using System.Globalization;
using DevServer;
using Engine;
using Platform.AdNetworks;
using Platform.Android;
using Platform.Android.HouseAds;
using VexaWORKS.Ads;

namespace Bench;

/// <summary>
/// Putting a cached house interstitial on screen: the engine reads and decodes the 1280 × 720 creative
/// off the main thread, then the main thread builds the card and shows it. Measured in one run: the
/// frame that puts the ad up against a plain frame of the same scene, and the off-thread read and
/// decode for scale. Target: the main thread's share under 2 ms.
/// </summary>
public static class HouseAdShowBench
{
    /// <summary>
    /// Needs at least one show, because the maximum of an empty list throws.
    /// </summary>
    public static void Run(int shows)
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        var server = DevServerHost.StartAsync().GetAwaiter().GetResult();
        var folder = Path.Combine(Path.GetTempPath(), "vexa-bench-house-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Set before the facade is initialised, so the creative is requested from the local
            // server.
            Settings.Set(HouseAdsEngine.HOST_SETTING, server.BaseAddress);
            SceneTable.Register(0, "Bench", _ => new SceneObject("Game"));
            var host = new EngineHost(new EngineHostOptions { StartScene = 0, ScreenWidth = 1920, ScreenHeight = 1080, DataPath = folder });
            AndroidPlatform.Register();
            var facade = new SceneObject(Utils.VEXA_ADS_OBJECT_NAME).AddComponent<VexaAds>();
            facade.InitNativeBridge();
            facade.Init();
            facade.LoadInterstitial();
            Idle(host);
            // Stops with the engine's log when no creative is cached, since the loop below would
            // have nothing to show.
            if (HouseAdsEngine.LoadedCreative(HouseAdType.Interstitial) == null) throw new InvalidOperationException("HouseAdShowBench: nothing loaded (" + string.Join(" | ", HouseAdsEngine.log) + ")");

            var showFrames = new List<double>();
            var plainFrames = new List<double>();
            var decodes = new List<double>();
            var png = File.ReadAllBytes(Path.Combine(HouseAdsEngine.cacheFolder!, "static_bakery-static.png"));
            // Three extra rounds are run and thrown away: 20 shows mean 23 rounds and 20 samples
            // in each list.
            for (int i = 0; i < shows + 3; i++)
            {
                var decode = Stopwatch.StartNew();
                new Engine.Rendering.Texture2D(1, 1).LoadImage(png);
                decode.Stop();

                // Timed in the same round as the ad's frame, so both see much the same load on the
                // machine.
                var plain = Stopwatch.StartNew();
                host.Step(1);
                plain.Stop();

                facade.ShowCachedInterstitial();
                // Blocks until the background read and decode end. This thread steps no frame
                // meanwhile, so the card is left for the step timed next.
                if (!HouseAdsEngine.WhenIdle().Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("HouseAdShowBench: the decode did not end");
                var frame = Stopwatch.StartNew();
                host.Step(1);
                frame.Stop();
                if (!StandInAdScreen.isShowing) throw new InvalidOperationException("HouseAdShowBench: the ad did not come up");
                // Takes the ad down and lets two frames pass, so the next round's plain frame is
                // drawn without it.
                StandInAdScreen.Dismiss();
                host.Step(2);
                // The first few warm up the code paths.
                if (i < 3) continue;
                showFrames.Add(frame.Elapsed.TotalMilliseconds);
                plainFrames.Add(plain.Elapsed.TotalMilliseconds);
                decodes.Add(decode.Elapsed.TotalMilliseconds);
            }
            host.Dispose();
            Console.WriteLine("house-ad show, " + shows.ToString(CultureInfo.InvariantCulture) + " cached shows of a 1280x720 creative:");
            Console.WriteLine("  frame putting the ad up: median " + Ms(StepProbe.Median(showFrames)) + ", max " + Ms(showFrames.Max()));
            Console.WriteLine("  plain frame:             median " + Ms(StepProbe.Median(plainFrames)));
            Console.WriteLine("  main thread's share:     median " + Ms(StepProbe.Median(showFrames) - StepProbe.Median(plainFrames)) + " (target under 2 ms)");
            // The lower bound keeps the division from meeting zero or a negative number when noise
            // makes the plain frame the slower one.
            Console.WriteLine("  read + decode, off it:   median " + Ms(StepProbe.Median(decodes)) + " (" + (StepProbe.Median(decodes) / Math.Max(1e-6, StepProbe.Median(showFrames) - StepProbe.Median(plainFrames))).ToString("0.0", CultureInfo.InvariantCulture) + "x the main thread's share)");
        }
        finally
        {
            StandInPlugins.Reset();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Alternates waiting and stepping, because a frame can pick up finished work and start more,
    /// which the next round then waits for. Each wait has its own limit of 30 seconds.
    /// </summary>
    static void Idle(EngineHost host)
    {
        for (int round = 0; round < 4; round++)
        {
            if (!HouseAdsEngine.WhenIdle().Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("HouseAdShowBench: the engine's work did not end");
            host.Step(1);
        }
    }

    static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
}
