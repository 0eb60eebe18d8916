/*
 * Checks that collider shapes have the right size and place in the simulation, and that they
 * follow changes to their objects. Most tests drop a body, run the scene for a few seconds and
 * compare the resting height with the distance from the body's origin to its lowest point, since
 * the ground's top is at y = 0. Raycasts then tell whether a shape is present in the world and how
 * far it reaches. Later tests hide, destroy or resize objects, or feed in non-finite numbers, and
 * check what remains.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ColliderShapeTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so each one gets
    /// its own scene, and Dispose ends it.
    /// </summary>
    readonly PhysicsScene sim = new();
    public void Dispose() => sim.Dispose();

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1.0f)]
    [InlineData("capsuleX", 0.5f)]
    [InlineData("scaledBox", 1.0f)]
    [InlineData("childBox", 0.75f)]
    [InlineData("hull", 0.5f)]
    public void Shapes_come_to_rest_on_the_ground_at_their_extent(string kind, float restY)
    {
        sim.Ground();
        var o = new SceneObject(kind);
        o.transform.position = new Vector3(0, 3, 0);
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.5f; break;
            // The height includes the round caps, so an upright capsule of height 2 rests with its
            // centre at 1 whatever its radius.
            case "capsule": { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.3f; c.height = 2f; break; }
            // Direction 0 lays the capsule along x, so it rests on its radius of 0.5 and the
            // height of 3 plays no part.
            case "capsuleX": { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.5f; c.height = 3f; c.direction = 0; break; }
            // The scale doubles the unit box to a height of 2, which puts the centre at 1.
            case "scaledBox": o.AddComponent<BoxCollider>(); o.transform.localScale = new Vector3(1, 2, 1); break;
            case "childBox":
                {
                    // The collider sits on a child object, offset below the body's origin.
                    var child = new SceneObject("Shape");
                    child.transform.SetParent(o.transform, false);
                    child.transform.localPosition = new Vector3(0, -0.25f, 0);
                    // The box reaches 0.5 below the child, which sits 0.25 below the body, so the
                    // body rests at 0.75. The rigid body is added to the parent and has to pick up
                    // this child's shape.
                    child.AddComponent<BoxCollider>();
                    break;
                }
            case "hull":
                {
                    var m = o.AddComponent<MeshCollider>();
                    m.convex = true;
                    var v = new List<Vector3>();
                    // The nesting order fixes each corner's index as 4 for +x, plus 2 for +y, plus
                    // 1 for +z, so index 5 is (0.5, -0.5, 0.5). The triangles below rely on it,
                    // two to a face; changing the loop order would scramble them.
                    foreach (var x in new[] { -0.5f, 0.5f }) foreach (var y in new[] { -0.5f, 0.5f }) foreach (var z in new[] { -0.5f, 0.5f }) v.Add(new Vector3(x, y, z));
                    m.SetMesh(v.ToArray(), new[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7 });
                    break;
                }
        }
        var rb = o.AddComponent<RigidBody>();
        sim.Run(5f);
        Assert.InRange(o.transform.position.Y, restY - 0.03f, restY + 0.02f);
        // Either state counts as rest, because a shape may still be settling slightly without
        // having gone to sleep.
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Triangle_mesh_ground_holds_bodies_and_answers_rays()
    {
        var terrain = new SceneObject("Terrain");
        var mesh = terrain.AddComponent<MeshCollider>();
        // A flat square at y = 0, made of two triangles that share the diagonal from corner 0 to
        // corner 2. It can be hit by a ray straight away, with no simulation step in between.
        mesh.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) }, new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(2, 5, 3), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Terrain", hit.collider.name);
        Assert.Equal(5f, hit.distance, 3);
        // The absolute value accepts a normal on either side of the surface.
        Assert.True(MathF.Abs(hit.normal.Y) > 0.99f);
        var ball = sim.Sphere("Ball", new Vector3(1, 2, 1), 0.5f, dynamic: true);
        sim.Run(3f);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
        // Indices 1 and 2 point past the only vertex, so the mesh must be refused.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void Rescaling_a_body_rescales_its_shapes()
    {
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        sim.Run(1f);
        crate.transform.localScale = new Vector3(3, 3, 3);
        // Lifted together with the rescale, because a crate three units high centred at 0.5 would
        // reach 1 unit into the ground.
        crate.transform.position = new Vector3(0, 3, 0);
        sim.Run(3f);
        Assert.InRange(crate.transform.position.Y, 1.45f, 1.52f);
        // At x = 1.4 the ray hits the crate only if its half width grew from 0.5 to 1.5; otherwise
        // it would pass by and hit the ground.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(1.4f, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.collider.name);
    }

    [Fact]
    public void Mesh_collider_takes_a_renderer_mesh()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshCollider>().sharedMesh = Engine.Rendering.MeshGenerator.Plane(20, 20);
        var rock = new SceneObject("Rock");
        rock.transform.position = new Vector3(0, 3, 0);
        var hull = rock.AddComponent<MeshCollider>();
        hull.convex = true;
        // The hull has flat facets, which can lie slightly closer to the centre than the radius,
        // hence the looser lower bound of 0.45 below.
        hull.sharedMesh = Engine.Rendering.MeshGenerator.Sphere(0.5f, 12, 8);
        rock.AddComponent<RigidBody>();
        sim.Run(3f);
        Assert.InRange(rock.transform.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Removing_the_floor_under_a_sleeping_body_lets_it_fall()
    {
        var floor = sim.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var crate = sim.Box("Crate", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        sim.Run(4f);
        // The crate must be asleep here, or the test would not show that losing the floor wakes
        // it.
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping());
        floor.GetComponent<BoxCollider>()!.enabled = false;
        sim.Run(1f);
        Assert.True(crate.transform.position.Y < -1f, "fell to " + crate.transform.position.Y);
    }

    [Fact]
    public void Destroying_a_body_leaves_its_collider_static_and_deactivating_removes_everything()
    {
        var crate = sim.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        EngineObject.DestroyImmediate(crate.GetComponent<RigidBody>()!);
        sim.Run(1f);
        // There is no ground in this scene, so staying at y = 5 shows that the collider stopped
        // moving with the body gone.
        Assert.Equal(5f, crate.transform.position.Y, 3);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
        crate.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
        crate.SetActive(true);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(true, 1f, 0.75f)]
    [InlineData(true, 2f, 1.25f)]
    public void A_pooled_body_shown_again_falls_afresh_with_the_size_it_has_then(bool childShape, float size, float restY)
    {
        // Hidden and shown again, the body and its shapes are the kept ones: it must be dynamic again,
        // awake, and sized by what changed while it was hidden, also for a shape offset from the body.
        sim.Ground();
        var crate = new SceneObject("Crate");
        crate.transform.position = new Vector3(0, 3, 0);
        var holder = crate;
        if (childShape)
        {
            holder = new SceneObject("Shape");
            holder.transform.SetParent(crate.transform, false);
            holder.transform.localPosition = new Vector3(0, -0.25f, 0);
        }
        var box = holder.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        // Lets the body settle first, so that showing it again has to wake it and not just carry
        // on a fall.
        sim.Run(3f);
        crate.SetActive(false);
        box.size = Vector3.One * size;
        crate.transform.position = new Vector3(2, 3, 0);
        // The ray goes down from y = 10 and ends at 0.1, just above the ground, so only a crate
        // left behind at the old place could be hit.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 9.9f), "a hidden body is out of the queries");
        crate.SetActive(true);
        sim.Run(3f);
        // The new x shows that the position set while hidden was used. The height follows from the
        // new size: 0.25 offset plus half of 2 gives 1.25.
        Assert.InRange(crate.transform.position.X, 1.95f, 2.05f);
        Assert.InRange(crate.transform.position.Y, restY - 0.03f, restY + 0.03f);
    }

    [Fact]
    public void A_body_destroyed_while_hidden_leaves_nothing_behind()
    {
        var crate = sim.Box("Crate", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        sim.Run(0.2f);
        crate.SetActive(false);
        EngineObject.DestroyImmediate(crate);
        // Steps the world after the destruction, so anything left of the body would have to be
        // simulated. With no ground, any hit below would come from the crate.
        sim.Run(0.2f);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Non_finite_input_is_refused_without_poisoning_the_world()
    {
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<RigidBody>()!;
        sim.Run(0.1f);
        // These four writes each carry a NaN or infinite component. The crate must still fall from
        // 2 and rest at 0.5 as if they had not been made.
        crate.transform.position = new Vector3(float.NaN, 0, 0);
        rb.velocity = new Vector3(float.PositiveInfinity, 0, 0);
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.MovePosition(new Vector3(0, float.NaN, 0));
        sim.Run(3f);
        Assert.InRange(crate.transform.position.Y, 0.47f, 0.52f);
        // Queries with non-finite input answer with no hit or an empty result instead of throwing.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY, 10f));
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(0, float.NaN, 0), 10f));
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));

        // A flat "hull" cannot be a convex shape: it is reported and left out.
        var flat = new SceneObject("Flat");
        var m = flat.AddComponent<MeshCollider>();
        m.convex = true;
        m.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1) }, new[] { 0, 1, 2, 1, 3, 2 });
        flat.AddComponent<RigidBody>();
        sim.Run(0.2f);
        Assert.InRange(crate.transform.position.Y, 0.47f, 0.52f);
    }
}
