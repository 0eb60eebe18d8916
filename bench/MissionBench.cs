using System.Diagnostics;
using Engine;
using Game;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The mission chain on the town map with its first mission running: the cost of raising an event
/// that meets nothing and of one that is checked against a collection count, and a steady map frame
/// with the chain and its arrow running next to one with the manager switched off, in the same run.
/// Run: dotnet run -c Release --project bench -- missions
/// </summary>
public static class MissionBench
{
    public static void Probe()
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        var folder = Path.Combine(Path.GetTempPath(), "vexa-bench-missions-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var options = new EngineHostOptions { DataPath = folder, StartScene = (int)SceneList.SCENE_INDEX.MAIN_MAP };
        options.Startup.Add(("Game content", () =>
        {
            EngineHost.RegisterStaticReset(GameStatics.Reset);
            ContentRegistry.Register();
            SavedData.Init();
            GameManager.SkipNextSceneJump();
        }));
        var host = new EngineHost(options);
        host.StepSeconds(3f);
        var manager = MissionManager.itself!;

        // An event for another object: the whole check runs and nothing advances.
        var other = new SceneObject("Elsewhere").transform;
        Time("event meeting nothing", 200_000, () => EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.SPEAK, other, null)));

        // Blocks of frames alternate between the chain running and the manager off; medians of each.
        const int frames = 200, rounds = 15;
        var on = new List<double>();
        var off = new List<double>();
        double bytesOn = 0, bytesOff = 0;
        host.Step(600);
        for (int r = 0; r < rounds; r++)
        {
            Switch(manager, true);
            var a = Frames(host, frames);
            Switch(manager, false);
            var b = Frames(host, frames);
            on.Add(a.us);
            off.Add(b.us);
            bytesOn += a.bytes / rounds;
            bytesOff += b.bytes / rounds;
        }
        on.Sort();
        off.Sort();
        double mOn = on[rounds / 2], mOff = off[rounds / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"town map frame, chain and arrow running: {mOn:F1} us, {bytesOn:F2} B; manager off: {mOff:F1} us, {bytesOff:F2} B; ratio {mOn / mOff:F3} (medians of {rounds} alternating blocks of {frames})"));
        Console.WriteLine("arrow target " + (manager.m_arrowTarget != null ? manager.m_arrowTarget.name : "none"));

        host.Quit();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static void Switch(MissionManager manager, bool on)
    {
        manager.enabled = on;
        QuestArrow.itself!.SetQuestArrowEnabled(on);
    }

    static (double us, double bytes) Frames(EngineHost host, int frames)
    {
        host.Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds * 1000 / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    static void Time(string what, int count, Action action)
    {
        for (int i = 0; i < count / 10; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) action();
        clock.Stop();
        Console.WriteLine(FormattableString.Invariant(
            $"{what}: {clock.Elapsed.TotalMilliseconds * 1_000_000 / count:F0} ns, {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)count:F1} B each"));
    }
}
