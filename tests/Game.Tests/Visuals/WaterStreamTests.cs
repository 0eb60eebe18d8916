/*
 * Checks the curve a WaterStream draws from its nozzle: where it lands, where it ends with nothing
 * to hit, and how it follows a nozzle that moves. xUnit builds a new instance for each test case,
 * so each has its own EngineHost, ended by Dispose. Ground, where wanted, is placed first, then
 * NewJet builds the stream, and the host must step before jet.points is read.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Visuals;

public sealed class WaterStreamTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());

    public void Dispose() => host.Dispose();

    /// <summary>A nozzle 2 above the origin, aimed along +X, and a splash object.</summary>
    static WaterStream NewJet()
    {
        var jet = new SceneObject("Jet").AddComponent<WaterStream>();
        jet.origin = new SceneObject("Nozzle").transform;
        jet.origin.position = new Vector3(0, 2, 0);
        jet.water_hit_effect = new SceneObject("Splash").transform;
        jet.meshFilter = new SceneObject("JetMesh").AddComponent<MeshFilter>();
        // The stream collides with the Walkable layer alone, which is why ground on Default counts
        // as nothing to hit.
        jet.collision_layer = LayerMask.GetMask("Walkable");
        return jet;
    }

    static void Ground(string layer)
    {
        // The box is 1 high and centred at -0.5, so its top face lies at height 0, where the
        // stream should land.
        var ground = new SceneObject("Ground") { layer = LayerMask.NameToLayer(layer) };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
    }

    [Fact]
    public void The_jet_lands_on_the_ground_of_its_layer_with_the_splash_there()
    {
        Ground("Walkable");
        var jet = NewJet();
        host.Step(2);

        Assert.Equal(11, jet.points.Count);
        var last = jet.points[^1];
        Assert.Equal(0f, last.Y, 3);
        // About 35 steps of 0.1 along +X before the stream has fallen 2.
        Assert.InRange(last.X, 3f, 4f);
        Assert.Equal(last, jet.water_hit_effect!.position);
        Assert.Equal(new Vector3(0, 2, 0), jet.points[0]);
        // The mesh has five vertices per curve point, so 11 points give 55.
        Assert.Equal(11 * 5, jet.meshFilter!.sharedMesh!.vertexCount);

        jet.FindCollisionPoint(out var normal, out var direction);
        Assert.Equal(Vector3.UnitY, normal);
        Assert.True(direction.Y < 0 && direction.X > 0, "stream heading " + direction);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Default")]
    public void With_nothing_to_hit_the_curve_ends_at_the_world_origin(string? groundLayer)
    {
        if (groundLayer != null) Ground(groundLayer);
        var jet = NewJet();
        host.Step(2);

        Assert.Equal(Vector3.Zero, jet.points[^1]);
        Assert.Equal(Vector3.Zero, jet.FindCollisionPoint(out var normal, out var direction));
        Assert.Equal(Vector3.UnitY, normal);
        Assert.Equal(Vector3.UnitY, direction);
    }

    [Fact]
    public void A_moved_nozzle_takes_the_first_point_at_once_and_the_rest_follow_at_a_bounded_speed()
    {
        Ground("Walkable");
        var jet = NewJet();
        host.Step(2);
        var before = jet.points.ToArray();

        // A jump of 5 in one frame is far beyond the 10 * dt, about 0.167, that the later points
        // cover in it.
        jet.origin!.position += new Vector3(0, 0, 5);
        const float dt = 1f / 60f;
        host.Step(1, dt);

        Assert.Equal(jet.origin.position, jet.points[0]);
        Assert.True(Vector3.Distance(before[0], jet.points[0]) > 10 * dt);
        for (int i = 1; i < before.Length; i++)
            Assert.InRange(Vector3.Distance(before[i], jet.points[i]), 10 * dt - 1e-4f, 10 * dt + 1e-4f);

        // At 10 units a second the remaining gap of just under 5 closes well within this second.
        host.StepSeconds(1f);
        Assert.Equal(jet.updated_points, jet.points);
    }
}
