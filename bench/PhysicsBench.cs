using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Physics step time: 300 dynamic bodies dropped onto a plane among 200 static colliders.
/// "Settling" times the first 100 steps after the drop (falling, piling, many contacts);
/// "Resting" times a step once the pile has come to rest; "Raycast" one query in the rested scene.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    EngineHost host = null!;
    const float Step = 0.02f;

    void Build()
    {
        host = new EngineHost(new EngineHostOptions());
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Static" + i);
            o.transform.position = new Vector3(rng.Next(-60, 60), 0.5f, rng.Next(-60, 60));
            if (i % 2 == 0) o.AddComponent<BoxCollider>().size = new Vector3(1, 1 + (float)rng.NextDouble(), 1);
            else o.AddComponent<CapsuleCollider>();
        }
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Dynamic" + i);
            o.transform.position = new Vector3((i % 15) * 2.5f - 18f, 2f + (i / 150) * 1.5f, ((i / 15) % 10) * 2.5f - 12f);
            if (i % 3 == 0) o.AddComponent<SphereCollider>().radius = 0.4f;
            else o.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            o.AddComponent<RigidBody>();
        }
    }

    [IterationSetup(Target = nameof(Settling))]
    public void SetupSettling() => Build();

    [IterationCleanup(Target = nameof(Settling))]
    public void CleanupSettling() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 100)]
    [InvocationCount(1)]
    public void Settling()
    {
        for (int i = 0; i < 100; i++) Physics.Simulate(Step);
    }

    [GlobalSetup(Targets = new[] { nameof(Resting), nameof(Raycast) })]
    public void SetupResting()
    {
        Build();
        for (int i = 0; i < 500; i++) Physics.Simulate(Step);
    }

    [GlobalCleanup(Targets = new[] { nameof(Resting), nameof(Raycast) })]
    public void CleanupResting() => host.Dispose();

    [Benchmark]
    public void Resting() => Physics.Simulate(Step);

    /// <summary>One ray across the scene (queries first catch up with moved transforms).</summary>
    [Benchmark]
    public bool Raycast() => Physics.Raycast(new Vector3(-50, 0.5f, 3), Vector3.UnitX, out _, 100f);
}
