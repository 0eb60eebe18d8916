/*
 * Checks the physics simulation from the outside: falling and resting, trigger and collision
 * messages, ray and overlap queries, layers, kinematic motion, cloning and time scale. The small
 * behaviours at the top are attached to objects to record messages or to act on a body in each
 * physics step. A test builds its objects through PhysicsScene, runs a number of steps, and then
 * reads positions, recorded messages or query results. Expected numbers come from box half sizes
 * and from the step of 0.02 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records the physics messages an object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Entries are the message name, a space and the other object's name, in order of arrival, so a
    /// test can compare the whole sequence.
    /// </summary>
    public readonly List<string> log = new();
    /// <summary>
    /// Overwritten by each new enter message and left alone on exit, so it can still be read after
    /// the run.
    /// </summary>
    public Collision? lastCollision;
    protected override void OnTriggerEnter(Collider other) => log.Add("TriggerEnter " + other.name);
    protected override void OnTriggerExit(Collider other) => log.Add("TriggerExit " + other.name);
    protected override void OnCollisionEnter(Collision c) { log.Add("CollisionEnter " + c.collider.name); lastCollision = c; }
    protected override void OnCollisionExit(Collision c) => log.Add("CollisionExit " + c.collider.name);
    /// <summary>
    /// Matches the whole entry, so both the message and the object's name must be right.
    /// </summary>
    public int Count(string entry) => log.Count(e => e == entry);
}

/// <summary>Pushes its body along x every physics step, so it slides and never sleeps.</summary>
public sealed class Pusher : Behaviour
{
    protected override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(new Vector3(8f, 0, 0));
}

public sealed class CollisionStayCounter : Behaviour
{
    public int stays;
    /// <summary>
    /// Counts a stay only when it brings at least one contact point.
    /// </summary>
    protected override void OnCollisionStay(Collision c) => stays += c.contactCount > 0 ? 1 : 0;
}

public sealed class StayCounter : Behaviour
{
    public int stays, exits;
    protected override void OnTriggerStay(Collider other) => stays++;
    protected override void OnTriggerExit(Collider other) => exits++;
}

/// <summary>Moves a body by a fixed offset every physics step.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 stepOffset;
    /// <summary>
    /// Tests multiply this by the offset to get the expected position, so they need not assume how
    /// many physics steps ran.
    /// </summary>
    public int moves;
    protected override void FixedUpdate()
    {
        moves++;
        var rb = GetComponent<RigidBody>()!;
        // Adds to the body's current position, so the offsets build up from step to step.
        rb.MovePosition(rb.position + stepOffset);
    }
}

public sealed class PhysicsTests : IDisposable
{
    readonly PhysicsScene sim = new();
    public void Dispose() => sim.Dispose();

    [Fact]
    public void Box_falls_onto_plane_and_sleeps_at_rest_height()
    {
        sim.Ground();
        var box = sim.Box("Box", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        var rb = box.GetComponent<RigidBody>()!;
        sim.Run(6f);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.52f);
        Assert.True(rb.IsSleeping());
        // A straight drop must not drift sideways.
        Assert.InRange(MathF.Abs(box.transform.position.X), 0, 0.01f);
    }

    [Fact]
    public void Trigger_reports_enter_once_and_exit_once_as_a_body_passes()
    {
        // The zone spans x from -1 to 1, so a ball of radius 0.25 overlaps it between -1.25 and
        // 1.25.
        var zone = sim.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = sim.Sphere("Ball", new Vector3(-5, 0, 0), 0.25f, dynamic: true);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        // At speed 4 the ball covers about 12 units in 3 seconds, from -5 to well past the zone,
        // so both enter and exit fall within the run.
        rb.velocity = new Vector3(4, 0, 0);
        var ballLog = ball.AddComponent<ContactRecorder>();
        sim.Run(3f);
        Assert.True(ball.transform.position.X > 3);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerExit Ball" }, zoneLog.log);
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerExit Zone" }, ballLog.log);
    }

    [Fact]
    public void Kinematic_body_entering_static_trigger_and_parent_body_object_are_told()
    {
        var zone = sim.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var walker = new SceneObject("Walker");
        walker.transform.position = new Vector3(-4, 0, 0);
        // The recorder sits on the object with the body while the collider is on a child, so
        // entries show that messages reach the body's object.
        var walkerLog = walker.AddComponent<ContactRecorder>();
        var rb = walker.AddComponent<RigidBody>();
        rb.isKinematic = true;
        var child = new SceneObject("Feet");
        child.transform.SetParent(walker.transform, false);
        child.AddComponent<SphereCollider>().radius = 0.3f;
        var mover = walker.AddComponent<Mover>();
        // A hundred steps of 0.1 lead from -4 to about 6, right through the zone.
        mover.stepOffset = new Vector3(0.1f, 0, 0);
        sim.Run(2f);
        Assert.Equal(-4f + 0.1f * mover.moves, walker.transform.position.X, 2);
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerExit Zone" }, walkerLog.log);
    }

    [Fact]
    public void Collision_enter_carries_contact_normal_point_and_relative_velocity()
    {
        var ground = sim.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = sim.Sphere("Ball", new Vector3(0, 2, 0), 0.5f, dynamic: true);
        var log = ball.AddComponent<ContactRecorder>();
        sim.Run(3f);
        // A single enter and, further down, no exit mean that contact did not flicker while the
        // ball settled.
        Assert.Equal(1, log.Count("CollisionEnter Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter Ball"));
        var c = log.lastCollision!;
        Assert.True(c.contactCount > 0);
        // The normal points toward whoever receives the message: up for the ball, down for the
        // ground.
        Assert.True(c.GetContact(0).normal.Y > 0.9f, "normal points from the ground toward the ball");
        // The ball touches the ground's top, so the point lies near y = 0.
        Assert.InRange(c.GetContact(0).point.Y, -0.05f, 0.05f);
        Assert.True(c.relativeVelocity.Y < -3f, "the ball was falling when it hit");
        Assert.True(groundLog.lastCollision!.GetContact(0).normal.Y < -0.9f);
        Assert.Equal(0, log.Count("CollisionExit Ground"));
    }

    [Fact]
    public void A_contact_that_stays_costs_no_message_unless_a_script_handles_its_stay()
    {
        // Wide enough that the pushed box does not slide off during the run.
        sim.Ground(size: 400f);
        var box = sim.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        box.AddComponent<Pusher>();
        var log = box.AddComponent<ContactRecorder>();
        sim.Run(1f);
        Assert.Equal(1, log.Count("CollisionEnter Ground"));
        // Measured after a second of contact, so that allocations for the enter message and other
        // first-time work are not counted. The recorder handles no stay message, so the next 50
        // steps must allocate nothing at all on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Run(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Added while the contact already exists, so stay messages must begin without a new enter.
        var stays = box.AddComponent<CollisionStayCounter>();
        sim.Run(0.2f);
        // 0.2 seconds is 10 steps, and one may pass before the new handler is served.
        Assert.InRange(stays.stays, 9, 10);
        Assert.Equal(0, log.Count("CollisionExit Ground"));
        Assert.True(box.GetComponent<RigidBody>()!.velocity.X > 0.1f, "slides");
    }

    [Fact]
    public void Collision_exit_when_a_body_bounces_off()
    {
        sim.Ground();
        var ball = sim.Sphere("Ball", new Vector3(0, 0.6f, 0), 0.5f, dynamic: true);
        var log = ball.AddComponent<ContactRecorder>();
        sim.Run(1f);
        // Speed 8 upward lifts the ball clear, and 0.3 seconds is too short for it to land again,
        // so one enter and one exit are expected.
        ball.GetComponent<RigidBody>()!.velocity = new Vector3(0, 8, 0);
        sim.Run(0.3f);
        Assert.Equal(1, log.Count("CollisionEnter Ground"));
        Assert.Equal(1, log.Count("CollisionExit Ground"));
    }

    /// <summary>
    /// The cases cover the nearest hit with triggers included, the wall behind when triggers are
    /// skipped, a mask holding only layer 9, and a mask whose layer holds no object here.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Trigger")]
    [InlineData(Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall")]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, "Far")]
    [InlineData(1 << 4, QueryTriggerInteraction.Collide, null)]
    public void Raycast_respects_layer_mask_and_trigger_switch(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        var trigger = sim.Box("Trigger", new Vector3(0, 0, 2), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        sim.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var far = sim.Box("Far", new Vector3(0, 0, 9), Vector3.One);
        far.layer = 9;
        bool hit = Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        // Each box is one unit deep, so its near face is its centre minus 0.5: 1.5, 4.5 and 8.5.
        float face = expected switch { "Trigger" => 1.5f, "Wall" => 4.5f, _ => 8.5f };
        Assert.Equal(face, info.distance, 3);
        Assert.Equal(face, info.point.Z, 3);
        // The normal looks back along the ray toward its origin.
        Assert.Equal(-1f, info.normal.Z, 3);
        Assert.Equal(expected == "Far" ? 9 : 0, info.layer);
    }

    [Fact]
    public void Raycast_honours_max_distance_ignore_raycast_layer_and_rays_starting_inside()
    {
        var wall = sim.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        // The near face is at 4.5, so a reach of 4 falls short and 4.6 gets there.
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 10f), "a ray from inside does not report its own box");
        // Layer 2 is left out of the default mask, so a call without a mask passes through the
        // wall.
        wall.layer = 2;
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void RaycastAll_linecast_spherecast_and_overlaps()
    {
        sim.Box("A", new Vector3(0, 0, 2), Vector3.One);
        sim.Box("B", new Vector3(0, 0, 4), Vector3.One);
        var hits = Engine.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f);
        // Sorted here, so the test does not depend on the order in which the hits are returned.
        Assert.Equal(new[] { "A", "B" }, hits.OrderBy(h => h.distance).Select(h => h.collider.name));
        Assert.True(Engine.Physics.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 3), out var line));
        Assert.Equal("A", line.collider.name);
        // The segment ends at z = 1, before the face of A at 1.5.
        Assert.False(Engine.Physics.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 1)));
        // A sphere of radius 0.5 offset sideways by 0.8 still grazes the boxes; a ray would miss.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0.8f, 0, 0), Vector3.UnitZ, 10f));
        Assert.True(Engine.Physics.Physics.SphereCast(new Vector3(0.8f, 0, 0), 0.5f, Vector3.UnitZ, out var sweep, 10f));
        Assert.Equal("A", sweep.collider.name);
        // The centre line passes 0.3 beside the box edge at x = 0.5. With radius 0.5 the sphere
        // touches that edge 0.4 before z = 1.5, at a distance of about 1.1.
        Assert.InRange(sweep.distance, 1.0f, 1.6f);
        // Reaches from 2.4 to 3.6, just into A, which ends at 2.5, and B, which starts at 3.5.
        var near = Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.6f);
        Assert.Equal(new[] { "A", "B" }, near.Select(c => c.name).OrderBy(n => n));
        // The second argument holds half sizes, so the box spans z from 4.3 to 5.3 and touches
        // only B, which ends at 4.5.
        Assert.Single(Engine.Physics.Physics.OverlapBox(new Vector3(0, 0, 4.8f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity));
        Assert.Empty(Engine.Physics.Physics.OverlapSphere(new Vector3(0, 5, 0), 1f));
    }

    [Fact]
    public void Layers_separated_by_the_matrix_never_collide()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(13, 8);
        var ground = sim.Ground();
        ground.layer = 8;
        var player = sim.Box("Player", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        player.layer = 13;
        var log = player.AddComponent<ContactRecorder>();
        // A control on the default layer: it has to land, which shows that the ground is solid and
        // only the separated pair is ignored.
        var other = sim.Box("Crate", new Vector3(3, 1, 0), Vector3.One, dynamic: true);
        sim.Run(1.5f);
        Assert.True(player.transform.position.Y < -3f, "the player fell through the separated layer");
        Assert.InRange(other.transform.position.Y, 0.45f, 0.55f);
        Assert.Empty(log.log);
        // Asked with the layers swapped, as the setting applies to the pair and not to an order.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(8, 13));
    }

    [Fact]
    public void Moving_a_resting_body_to_a_separated_layer_drops_it_through()
    {
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        sim.Run(0.5f);
        Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        crate.layer = 9;
        // A resting crate may be asleep, and would then not be simulated to notice that its
        // support is gone.
        crate.GetComponent<RigidBody>()!.WakeUp();
        sim.Run(1f);
        Assert.True(crate.transform.position.Y < -1f);
    }

    [Fact]
    public void Kinematic_MovePosition_pushes_a_dynamic_body()
    {
        sim.Ground();
        var pusher = sim.Box("Pusher", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var rb = pusher.GetComponent<RigidBody>()!;
        rb.isKinematic = true;
        var crate = sim.Box("Crate", new Vector3(2, 0.5f, 0), Vector3.One, dynamic: true);
        sim.Run(0.5f);
        var mover = pusher.AddComponent<Mover>();
        // 0.04 per step over 100 steps moves the pusher to about 4. Its front face is then at 4.5,
        // so the crate's centre must be near 5 or beyond.
        mover.stepOffset = new Vector3(0.04f, 0, 0);
        sim.Run(2f);
        Assert.Equal(0.04f * mover.moves, pusher.transform.position.X, 2);
        Assert.True(crate.transform.position.X > 4.8f, "crate was pushed ahead: " + crate.transform.position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fast_small_body_and_thin_wall(bool continuous)
    {
        sim.Box("Wall", new Vector3(5, 0, 0), new Vector3(0.05f, 4, 4));
        var bullet = sim.Sphere("Bullet", Vector3.Zero, 0.05f, dynamic: true);
        var rb = bullet.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.collisionDetectionMode = continuous ? CollisionDetectionMode.ContinuousDynamic : CollisionDetectionMode.Discrete;
        // Speed 200 means 4 units per step, so the bullet goes from x = 4 to x = 8 and skips a
        // wall 0.05 thick at 5. Only continuous detection checks the path between the two.
        rb.velocity = new Vector3(200, 0, 0);
        sim.Run(0.4f);
        if (continuous) Assert.True(bullet.transform.position.X < 5f, "stopped at the wall: " + bullet.transform.position.X);
        else Assert.True(bullet.transform.position.X > 5f);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body_and_static_colliders_follow_their_objects()
    {
        var wall = sim.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // No step runs between this move and the next raycast, so queries must see the new place
        // at once.
        wall.transform.position = new Vector3(10, 0, 5);
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        var crate = sim.Box("Crate", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        // One step first, so the crate is already being simulated when its transform is written.
        // The next step must take over the new position and not write the old one back.
        sim.Step();
        crate.transform.position = new Vector3(20, 5, 0);
        sim.Step();
        Assert.InRange(crate.transform.position.X, 19.99f, 20.01f);
    }

    [Fact]
    public void A_cloned_body_simulates_on_its_own()
    {
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        // The copy starts at another height and to the side, so two separate landings at 0.5 show
        // that neither body drives the other.
        var copy = EngineObject.Instantiate(crate, new Vector3(5, 6, 0), Quaternion.Identity);
        sim.Run(4f);
        Assert.InRange(crate.transform.position.Y, 0.47f, 0.52f);
        Assert.InRange(copy.transform.position.Y, 0.47f, 0.52f);
        Assert.Equal(5f, copy.transform.position.X, 2);
        Assert.NotSame(crate.GetComponent<RigidBody>(), copy.GetComponent<RigidBody>());
    }

    [Fact]
    public void Trigger_stay_and_ignored_collider_pairs()
    {
        var zone = sim.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var stay = zone.AddComponent<StayCounter>();
        var ball = sim.Sphere("Ball", Vector3.Zero, 0.25f, dynamic: true);
        ball.GetComponent<RigidBody>()!.useGravity = false;
        sim.Run(1f);
        // One second is 50 steps; a few fewer are accepted, since the first overlap counts as an
        // enter.
        Assert.InRange(stay.stays, 45, 50);
        // Ignoring the pair while the two still overlap has to end the trigger contact with
        // exactly one exit.
        Engine.Physics.Physics.IgnoreCollision(zone.GetComponent<BoxCollider>()!, ball.GetComponent<SphereCollider>()!);
        sim.Run(0.2f);
        Assert.Equal(1, stay.exits);
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(ball.GetComponent<SphereCollider>()!, zone.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Zero_time_scale_freezes_the_simulation()
    {
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        var rb = crate.GetComponent<RigidBody>()!;
        rb.velocity = new Vector3(1, 0, 0);
        sim.Run(0.2f);
        Vector3 before = crate.transform.position;
        // Frames still run at scale 0, but no physics step may happen, so the position must stay
        // exactly equal.
        Time.timeScale = 0;
        sim.Run(2f);
        Assert.Equal(before, crate.transform.position);
        // Back to 1, after which the crate must move again.
        Time.timeScale = 1;
        sim.Run(0.2f);
        Assert.NotEqual(before, crate.transform.position);
    }

    [Fact]
    public void Impulse_and_constraints()
    {
        var crate = sim.Box("Crate", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = crate.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.mass = 2f;
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse of 4 on a mass of 2 gives a speed of 2. It is read before any step, so the
        // change must apply immediately.
        Assert.Equal(2f, rb.velocity.X, 3);
        // Set while the crate already moves at 2. Unfrozen, it would travel 1 unit in half a
        // second, against the 0.05 allowed below.
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        sim.Run(0.5f);
        Assert.InRange(crate.transform.position.X, -0.01f, 0.05f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means no turn.
        Assert.True(MathF.Abs(Quaternion.Dot(crate.transform.rotation, Quaternion.Identity)) > 0.999f);
    }

    [Fact]
    public void Disabled_collider_leaves_the_world_and_bounciness_bounces()
    {
        var wall = sim.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        box.enabled = false;
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.enabled = true;
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        var ground = sim.Ground();
        var bouncy = new PhysicMaterial("Rubber") { bounciness = 1f };
        // Both the ground and the ball get the material, so the result does not hang on how two
        // different values are combined.
        ground.GetComponent<BoxCollider>()!.sharedMaterial = bouncy;
        var ball = sim.Sphere("Ball", new Vector3(0, 3, 0), 0.5f, dynamic: true);
        ball.GetComponent<SphereCollider>()!.sharedMaterial = bouncy;
        float peakAfterBounce = 0;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            sim.Step();
            var v = ball.GetComponent<RigidBody>()!.velocity.Y;
            // The ball's centre is at 0.5 when it touches the ground, so below 0.6 counts as
            // having reached it.
            if (ball.transform.position.Y < 0.6f) bounced = true;
            // Recorded only after the first touch; otherwise the starting height of 3 would count
            // as the peak and the test would pass without a bounce.
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.transform.position.Y);
        }
        Assert.True(peakAfterBounce > 1.5f, "peak after bounce " + peakAfterBounce);
    }
}
