/*
 * Drives a four-wheeled car through the physics scene and checks how its suspension, motor,
 * brakes, steering and sleeping behave. BuildCar assembles one body with four child wheels, and
 * Drive sets the controls, which stay in force over the following steps until the next call. The
 * tests let the car settle, apply controls, advance the simulation, and then read position, speed
 * or sleep state. The bounds come from the numbers in BuildCar, so changing the radius, spring or
 * suspension travel there shifts the expected heights.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class WheelCarTests : IDisposable
{
    readonly PhysicsScene sim = new();
    public void Dispose() => sim.Dispose();

    sealed class Car
    {
        public required SceneObject body;
        public required RigidBody rb;
        public required WheelCollider[] wheels; // front left, front right, rear left, rear right
        public float speed => rb.velocity.Length();
        /// <summary>
        /// Torque and brake go to all four wheels and steering only to the first two, so the order
        /// of the array matters. Each call replaces all three controls: Drive(0, 3000, 0) releases
        /// the throttle as well as braking.
        /// </summary>
        public void Drive(float motor, float brake, float steer)
        {
            foreach (var w in wheels) { w.motorTorque = motor; w.brakeTorque = brake; }
            wheels[0].steerAngle = wheels[1].steerAngle = steer;
        }
    }

    Car BuildCar(Vector3 start)
    {
        var body = new SceneObject("Car");
        body.transform.position = start;
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var rb = body.AddComponent<RigidBody>();
        rb.mass = 1000f;
        rb.drag = 0.5f;
        rb.centerOfMass = new Vector3(0, -0.2f, 0);
        var wheels = new List<WheelCollider>();
        // The order must stay front left, front right, rear left, rear right, because Drive steers
        // indices 0 and 1.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new SceneObject("Wheel");
            w.transform.SetParent(body.transform, false);
            // Wheels hang at the height of the body's origin, so at rest that origin sits one
            // radius plus the remaining suspension length above the ground.
            w.transform.localPosition = new Vector3(x, 0, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            wheels.Add(wc);
        }
        return new Car { body = body, rb = rb, wheels = wheels.ToArray() };
    }

    [Fact]
    public void Car_settles_at_the_suspension_rest_length_without_jitter()
    {
        sim.Ground();
        // Starts half a unit above the rest height, so the springs have a real drop to damp out.
        var car = BuildCar(new Vector3(0, 1f, 0));
        sim.Run(4f);
        // Rest: wheel centre one radius above ground, suspension at half of its travel.
        var heights = new List<float>();
        for (int i = 0; i < 50; i++) { sim.Step(); heights.Add(car.body.transform.position.Y); }
        // Radius 0.35 plus half of the 0.3 travel gives 0.5, allowed to vary by 0.02.
        Assert.InRange(heights.Average(), 0.35f + 0.15f - 0.02f, 0.35f + 0.15f + 0.02f);
        Assert.True(heights.Max() - heights.Min() < 0.002f, "body bobs by " + (heights.Max() - heights.Min()));
        foreach (var w in car.wheels)
        {
            Assert.True(w.isGrounded);
            w.GetWorldPose(out var pos, out _);
            Assert.InRange(pos.Y, 0.33f, 0.37f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("Ground", hit.collider.name);
        }
        Assert.True(car.speed < 0.01f);
        sim.Run(3f);
        // Sleep is asserted before the throttle, otherwise the later speed check would not show
        // that torque alone wakes a sleeping body.
        Assert.True(car.rb.IsSleeping(), "a parked car falls asleep");
        car.Drive(motor: 300f, brake: 0, steer: 0);
        sim.Run(1f);
        Assert.True(car.speed > 0.5f, "throttle wakes it");
    }

    [Fact]
    public void Full_throttle_reaches_steady_speed_then_brake_stops_it()
    {
        sim.Ground(size: 1000f);
        // Starting far back on a large ground leaves room for about twenty units of driving time
        // towards +Z.
        var car = BuildCar(new Vector3(0, 0.6f, -150));
        sim.Run(1f);
        car.Drive(motor: 400f, brake: 0, steer: 0);
        sim.Run(15f);
        float s1 = car.speed;
        sim.Run(5f);
        float s2 = car.speed;
        Assert.True(s1 > 5f, "speed " + s1);
        // Two readings taken apart must differ by under 2 %. The body's drag makes a steady speed
        // possible; under constant torque without resistance the car would keep gaining speed.
        Assert.True(MathF.Abs(s2 - s1) / s2 < 0.02f, $"not steady: {s1} then {s2}");
        Assert.True(MathF.Abs(car.body.transform.position.X) < 0.5f, "drove straight");
        Assert.True(car.wheels[0].rpm > 0);

        car.Drive(motor: 0, brake: 3000f, steer: 0);
        sim.Run(5f);
        Assert.True(car.speed < 0.05f, "braked to " + car.speed);
    }

    [Fact]
    public void Steering_left_turns_the_car_left()
    {
        sim.Ground();
        var car = BuildCar(new Vector3(0, 0.6f, 0));
        sim.Run(1f);
        car.Drive(motor: 400f, brake: 0, steer: -20f);
        sim.Run(3f);
        Vector3 fwd = car.body.transform.forward;
        // The car starts facing +Z, so left is -X. A forward X of -0.2 means a yaw of roughly 12
        // degrees, and the position check below shows that the car followed its heading.
        Assert.True(fwd.X < -0.2f, "heading " + fwd);
        Assert.True(car.body.transform.position.X < -0.5f, "position " + car.body.transform.position);
        Assert.True(car.body.transform.up.Y > 0.95f, "stays upright");
    }

    [Fact]
    public void After_a_drive_and_a_turn_the_braked_car_comes_to_rest_without_shivering_and_sleeps()
    {
        sim.Ground(size: 200f);
        var car = BuildCar(new Vector3(0, 0.6f, 0));
        sim.Run(1f);
        car.Drive(motor: 400f, brake: 0, steer: -25f);
        sim.Run(4f);
        car.Drive(motor: 0, brake: 150f, steer: 0);
        sim.Run(8f);
        var positions = new List<Vector3>();
        for (int i = 0; i < 30; i++) { sim.Step(); positions.Add(car.body.transform.position); }
        // Measuring from the first sample, not between neighbours, lets a slow creep add up over
        // the 30 steps and fail the test along with shivering.
        float spread = positions.Max(p => Vector3.Distance(p, positions[0]));
        Assert.True(spread < 1e-3f, "moves by " + spread + " at rest");
        Assert.True(car.rb.IsSleeping(), "still awake at " + car.speed);
    }

    [Fact]
    public void A_car_parked_from_the_start_does_not_jump_when_its_wheels_come_on()
    {
        sim.Ground();
        // Parked where it rests (wheel centres one radius up, springs at their target): out of the
        // simulation with its wheels off, as a town car stands until someone gets in.
        var car = BuildCar(new Vector3(0, 0.5f, 0));
        car.rb.isKinematic = true;
        foreach (var w in car.wheels) w.enabled = false;
        sim.Run(0.5f);
        // Both switches happen with no step in between, so the body never spends a step dynamic
        // but without wheels to carry it.
        car.rb.isKinematic = false;
        foreach (var w in car.wheels) w.enabled = true;
        // The opposite extremes make the first sample replace both values.
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            sim.Step();
            highest = MathF.Max(highest, car.body.transform.position.Y);
            lowest = MathF.Min(lowest, car.body.transform.position.Y);
        }
        Assert.True(highest < 0.51f && lowest > 0.49f, $"from 0.5 it went {lowest}..{highest}");
    }
}
