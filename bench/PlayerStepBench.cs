using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The player's physics step with the follow camera's part of it (the rig's follow and zoom), on the
/// town map's stand-in: standing, running after a pointer and walking waypoints. Target: under 20 µs
/// and no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PlayerStepBench
{
    public enum Walk { Idle, Running, RunningToTarget }

    [Params(Walk.Idle, Walk.Running, Walk.RunningToTarget)]
    public Walk walk;

    EngineHost host = null!;
    string folder = "";
    PlayerController player = null!;
    Action step = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartScreenFrameBench.Start(StartScreenFrameBench.SceneKind.MapStandIn, out folder);
        var found = GameManager.ReturnPlayerRefrence();
        if (found == null) throw new InvalidOperationException("the map has no player");
        player = found;
        step = StepProbe.Own(player, "FixedUpdate");
        Prepare(player, walk);
    }

    public static void Prepare(PlayerController player, Walk walk)
    {
        switch (walk)
        {
            case Walk.Running:
                player.ChangeState(PlayerController.PLAYER_STATE.RUNNING, false);
                break;
            case Walk.RunningToTarget:
                player.runningTarget = new[] { new Vector3(0, 0, 30), new Vector3(5, 0, 30) };
                player.ChangeState(PlayerController.PLAYER_STATE.RUNNING_TO_TARGET, false);
                break;
        }
    }

    [Benchmark]
    public void FixedStep()
    {
        // The stick or finger writes the point to run to each frame.
        if (walk == Walk.Running) player.SetMovingTarget(player.transform.position + new Vector3(0, 0, 5));
        step();
    }

    [GlobalCleanup]
    public void Cleanup() => StepProbe.Stop(host, folder);

    /// <summary>Quick check without BenchmarkDotNet (`Bench player`): bytes and time per step in each walk.</summary>
    public static void Probe(int steps = 100000)
    {
        foreach (var walk in Enum.GetValues<Walk>())
        {
            var bench = new PlayerStepBench { walk = walk };
            bench.Setup();
            var (bytes, us) = StepProbe.Measure(bench.FixedStep, steps);
            Console.WriteLine($"{walk}: {bytes:F2} B/step, {us:F2} us/step, state {bench.player.playerState}");
            bench.Cleanup();
        }
    }
}
