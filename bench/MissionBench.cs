using Engine;
using Game;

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
        StepProbe.Prepare();
        var folder = StepProbe.Folder("missions");
        var host = new EngineHost(MainMapBench.Options(folder, (int)SceneList.SCENE_INDEX.MAIN_MAP));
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
            var a = StepProbe.Frames(host, frames, warmup: 20);
            Switch(manager, false);
            var b = StepProbe.Frames(host, frames, warmup: 20);
            on.Add(a.us);
            off.Add(b.us);
            bytesOn += a.bytes / rounds;
            bytesOff += b.bytes / rounds;
        }
        double mOn = StepProbe.Median(on), mOff = StepProbe.Median(off);
        Console.WriteLine(FormattableString.Invariant(
            $"town map frame, chain and arrow running: {mOn:F1} us, {bytesOn:F2} B; manager off: {mOff:F1} us, {bytesOff:F2} B; ratio {mOn / mOff:F3} (medians of {rounds} alternating blocks of {frames})"));
        Console.WriteLine("arrow target " + (manager.m_arrowTarget != null ? manager.m_arrowTarget.name : "none"));

        StepProbe.Stop(host, folder);
    }

    static void Switch(MissionManager manager, bool on)
    {
        manager.enabled = on;
        QuestArrow.itself!.SetQuestArrowEnabled(on);
    }

    static void Time(string what, int count, Action action)
    {
        var (bytes, us) = StepProbe.Measure(action, count, count / 10, top: 0);
        Console.WriteLine(FormattableString.Invariant($"{what}: {us * 1000:F0} ns, {bytes:F1} B each"));
    }
}
