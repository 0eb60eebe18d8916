using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The following pet's frame (distance check, hop, shadow) and physics step (steering and easing) on
/// the town map's stand-in, with a Dalmatian chosen: sitting beside the player, trotting after it and
/// hopping. Target: under 10 µs and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class PetStepBench
{
    public enum Pose { Beside, Following, Hopping }

    [Params(Pose.Beside, Pose.Following, Pose.Hopping)]
    public Pose pose;

    EngineHost host = null!;
    string folder = "";
    PlayerPet pet = null!;
    Action frame = null!, step = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartScreenFrameBench.Start(StartScreenFrameBench.SceneKind.MapStandIn, out folder);
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) throw new InvalidOperationException("the map has no player");
        PetManager.UnlockAndSelectNewPet(PetManager.PET_TYPE.DOGGO_DALMATIAN);
        host.Step(3);
        var spawned = PetManager.m_currentPetSelected;
        if (spawned == null) throw new InvalidOperationException("no pet spawned");
        pet = spawned;
        frame = Method("Update");
        step = Method("FixedUpdate");
        if (pose == Pose.Following)
        {
            // Five units behind (d² 25): it follows. Only the physics world moves the body, so the
            // distance holds and the pet keeps trotting at full speed in every call.
            var p = player.transform.position;
            pet.transform.position = p - new Vector3(0, 0, 5);
            if (pet.m_rigidbody != null) pet.m_rigidbody.position = pet.transform.position;
        }
        for (int i = 0; i < 100; i++) FrameAndStep();
        if (pose == Pose.Following && pet.petState != PlayerPet.PET_STATE.FOLLOWING)
            throw new InvalidOperationException("the pet is not following: " + pet.petState);
    }

    Action Method(string name) =>
        typeof(PlayerPet).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(pet);

    /// <summary>One frame and one physics step of the pet, as the engine calls them at 50 steps a second.</summary>
    [Benchmark]
    public void FrameAndStep()
    {
        if (pose == Pose.Hopping) pet.Jump();
        frame();
        step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Quit();
        global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Quick check without BenchmarkDotNet (`Bench pet`): bytes and time per frame in each pose.</summary>
    public static void Probe(int frames = 200000)
    {
        foreach (var pose in Enum.GetValues<Pose>())
        {
            var bench = new PetStepBench { pose = pose };
            bench.Setup();
            for (int i = 0; i < 1000; i++) bench.FrameAndStep();
            using var listener = new AllocListener();
            listener.on = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.FrameAndStep();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            listener.on = false;
            lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(10)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
            Console.WriteLine($"{pose}: {bytes / (double)frames:F2} B/frame, {clock.Elapsed.TotalMilliseconds * 1000 / frames:F3} us/frame, state {bench.pet.petState}/{bench.pet.jumpState}, shadow {(bench.pet.m_petShadow != null ? "on" : "off")}");
            bench.Cleanup();
        }
    }
}
