using BenchmarkDotNet.Attributes;
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug;
using VexaWORKS.Utils.Debug.Console;
using Console = System.Console;

namespace Bench;

/// <summary>
/// The testers' console, closed, under a stand-in SDK root: one headless frame with its 2D list, with
/// and without the performance pop-up unfolded (the difference is the pop-up and its two lines), and
/// the cost of one captured engine message while the window is closed and its queue is full.
/// `Bench console` prints the same figures without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class ConsoleBench
{
    EngineHost host = null!;
    string folder = "";

    [Params(false, true)]
    public bool popUp;

    [GlobalSetup]
    public void Setup() => host = Start(popUp, out folder);

    /// <summary>A bridge with fixed memory figures: the Android stand-in's own query is not the pop-up's cost.</summary>
    sealed class FixedBridge : VexaToolsIOS, IVexaToolsNativeBridge
    {
        public new int GetCurrentlyUsedMemory() => 812;
        public new int GetTotalAvailableMemory() => 3741;
    }

    public static EngineHost Start(bool withPopUp, out string dataFolder)
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        dataFolder = StepProbe.Folder("console");
        var options = new EngineHostOptions { DataPath = dataFolder, StartScene = 5, ScreenWidth = 1280, ScreenHeight = 720 };
        options.Startup.Add(("Debug console log capture", DebugConsole.CaptureLogs));
        options.Startup.Add(("Console scene", () => SceneTable.Register(5, "ConsoleBench", _ =>
        {
            new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
            DebugConsoleBuilder.Build(new SceneObject("VexaWORKS").transform);
        })));
        var host = new EngineHost(options);
        VexaTools.vexaTools = new FixedBridge();
        host.Step(2);
        if (withPopUp)
        {
            var general = DebugConsole.instance!.console!.content_general!;
            general.EnablePopUp("");
            host.Step(2);
            general.popUp!.GetComponent<PerformancePopUp>()!.ExpandCollapse();
        }
        host.StepSeconds(5f);
        for (int i = 0; i < 10; i++) Engine.Rendering.UiDrawList.Build();
        return host;
    }

    /// <summary>One frame and the 2D list a window would draw.</summary>
    [Benchmark]
    public int Frame()
    {
        host.Step(1);
        return Engine.Rendering.UiDrawList.Build().count;
    }

    /// <summary>One engine message captured while the window is closed, the queue at its bound.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void CaptureClosed()
    {
        for (int i = 0; i < 100; i++) DebugConsole.OnLogMessage("AdServices: a message of the kind the SDK logs", "", LogType.Log);
    }

    [GlobalCleanup]
    public void Cleanup() => StepProbe.Stop(host, folder);

    /// <summary>
    /// Bytes, microseconds and draw commands of a frame with its 2D list, over <paramref name="frames"/>
    /// frames after as many to warm (the first thousands run code the JIT has not optimised yet).
    /// </summary>
    public static (double bytes, double us, int commands) MeasureFrames(EngineHost host, int frames)
    {
        int commands = 0;
        var (bytes, us) = StepProbe.Measure(() =>
        {
            host.Step(1);
            commands = Engine.Rendering.UiDrawList.Build().count;
        }, frames, warmup: frames, top: 0);
        return (bytes, us, commands);
    }

    /// <summary>Bytes and time per frame with and without the pop-up, and per captured message.</summary>
    public static void Probe(int frames = 5000)
    {
        var perFrame = new Dictionary<bool, (double bytes, double us, int commands)>();
        foreach (bool withPopUp in new[] { false, true })
        {
            var host = Start(withPopUp, out var folder);
            perFrame[withPopUp] = MeasureFrames(host, frames);
            if (withPopUp)
            {
                for (int i = 0; i < DebugConsole.LOGS_QUEUE_LIMIT; i++) DebugConsole.OnLogMessage("filling", "", LogType.Log);
                const int messages = 100_000;
                for (int i = 0; i < messages; i++) DebugConsole.OnLogMessage("warming", "", LogType.Log);
                var (mb, mus) = StepProbe.Measure(() => DebugConsole.OnLogMessage("AdServices: a message of the kind the SDK logs", "", LogType.Log), messages, warmup: 0, top: 0);
                Console.WriteLine($"capture, window closed, queue at {DebugConsole.logsQueue.Count}: {mb:F0} B and {mus * 1000:F0} ns per message");
            }
            StepProbe.Stop(host, folder);
        }
        var (b0, t0, c0) = perFrame[false];
        var (b1, t1, c1) = perFrame[true];
        Console.WriteLine($"frame + 2D list, console closed: {b0:F1} B, {t0:F1} us, {c0} commands");
        Console.WriteLine($"frame + 2D list, pop-up unfolded: {b1:F1} B, {t1:F1} us, {c1} commands");
        Console.WriteLine($"pop-up and lines: {b1 - b0:F1} B, {t1 - t0:F1} us a frame ({t1 / t0:F2} x the closed console's frame)");
    }
}
