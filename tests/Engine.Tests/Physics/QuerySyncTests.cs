/*
 * Checks two promises of the physics queries: a ray cast right after a transform change meets the
 * collider at its new place, and a settled simulation runs without managed allocations. Each test
 * case gets its own PhysicsScene, because xUnit builds a new class instance per case and disposes
 * it afterwards. The ray test steps once, moves a wall in one of five ways, and casts again with
 * no step in between. The allocation test warms up a fixed scene, then measures more frames of it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A script with frame callbacks but no collision callback, like most game scripts.</summary>
public sealed class NoCollisionScript : Behaviour
{
    public int fixedSteps;
    protected override void FixedUpdate() => fixedSteps++;
}

/// <summary>Queries between steps see every transform change (they sync only what changed), and a steady step allocates nothing.</summary>
public sealed class QuerySyncTests : IDisposable
{
    readonly PhysicsScene sim = new();
    public void Dispose() => sim.Dispose();

    /// <summary>
    /// The ray covers only z to z + 3, so a hit also tells where the wall is: RayHits(0) meets its
    /// front face at 1.5, and RayHits(38) meets it only once it stands near 40.
    /// </summary>
    static bool RayHits(float z) => Engine.Physics.Physics.Raycast(new Vector3(0, 0, z), Vector3.UnitZ, 3f);

    public static TheoryData<string> Moves => new() { "own position", "parent position", "parent scale", "reparent", "body teleport of parent" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ray_sees_a_static_collider_moved_since_the_previous_ray(string how)
    {
        var holder = new SceneObject("Holder");
        var wall = sim.Box("Wall", new Vector3(0, 0, 2), Vector3.One);
        wall.transform.SetParent(holder.transform, true);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(0, 0, 40);
        sim.Step();
        Assert.True(RayHits(0));
        Assert.False(RayHits(38));

        switch (how)
        {
            case "own position": wall.transform.position = new Vector3(0, 0, 40); break;
            // The wall keeps its local z of 2 under the holder, so 38 + 2 puts it at 40.
            case "parent position": holder.transform.position = new Vector3(0, 0, 38); break;
            case "parent scale": holder.transform.localScale = new Vector3(1, 1, 20); break; // the wall reaches z = 30..50
            case "reparent": wall.transform.SetParent(other.transform, false); wall.transform.localPosition = Vector3.Zero; break;
            default:
                holder.AddComponent<RigidBody>().isKinematic = true;
                holder.GetComponent<RigidBody>()!.position = new Vector3(0, 0, 38);
                break;
        }

        Assert.False(RayHits(0), how);
        // The scaled wall begins at z = 30, so a ray from 38 would start inside it; starting at 28
        // meets the front face from outside.
        Assert.True(how == "parent scale" ? RayHits(28) : RayHits(38), how);
    }

    [Fact]
    public void A_steady_step_with_contacts_and_rays_allocates_nothing()
    {
        sim.Ground();
        var resting = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var box = sim.Box("Box" + i, new Vector3(i * 2, 0.5f, 0), Vector3.One, dynamic: true);
            box.AddComponent<NoCollisionScript>();
            resting.Add(box);
        }
        // A kinematic walker pushing a dynamic box along keeps a contact awake every step.
        var pushed = sim.Box("Pushed", new Vector3(0.6f, 0.5f, 5), Vector3.One, dynamic: true);
        pushed.AddComponent<NoCollisionScript>();
        // The walker's right face starts at 0.05 and the pushed box's left face at 0.1, so contact
        // begins after about five moves of 0.01.
        var walker = sim.Box("Walker", new Vector3(-0.45f, 0.5f, 5), Vector3.One);
        var body = walker.AddComponent<RigidBody>();
        body.isKinematic = true;
        walker.AddComponent<NoCollisionScript>();
        void Frame()
        {
            body.MovePosition(body.position + new Vector3(0.01f, 0, 0));
            body.rotation = Quaternion.CreateFromYawPitchRoll(body.position.X * 0.01f, 0, 0);
            for (int r = 0; r < 4; r++) Engine.Physics.Physics.Raycast(new Vector3(r, 0.5f, -3), Vector3.UnitZ, 10f);
            sim.Step();
        }
        // Warm-up lets one-time costs, such as JIT compilation and buffers growing to size, happen
        // before the count starts.
        for (int i = 0; i < 100; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Over 150 frames the walker covers 1.5, far enough to carry the box from 0.6 past this
        // mark; an unpushed box would fail here.
        Assert.True(pushed.transform.position.X > 1.5f, "the walker pushed the box");
        Assert.All(resting, b => Assert.InRange(b.transform.position.Y, 0.45f, 0.55f));
    }
}
