using System.Numerics;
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
        frame = StepProbe.Own(pet, "Update");
        step = StepProbe.Own(pet, "FixedUpdate");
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

    /// <summary>One frame and one physics step of the pet, as the engine calls them at 50 steps a second.</summary>
    [Benchmark]
    public void FrameAndStep()
    {
        if (pose == Pose.Hopping) pet.Jump();
        frame();
        step();
    }

    [GlobalCleanup]
    public void Cleanup() => StepProbe.Stop(host, folder);

    /// <summary>Quick check without BenchmarkDotNet (`Bench pet`): bytes and time per frame in each pose.</summary>
    public static void Probe(int frames = 200000)
    {
        foreach (var pose in Enum.GetValues<Pose>())
        {
            var bench = new PetStepBench { pose = pose };
            bench.Setup();
            var (bytes, us) = StepProbe.Measure(bench.FrameAndStep, frames);
            Console.WriteLine($"{pose}: {bytes:F2} B/frame, {us:F3} us/frame, state {bench.pet.petState}/{bench.pet.jumpState}, shadow {(bench.pet.m_petShadow != null ? "on" : "off")}");
            bench.Cleanup();
        }
    }
}
