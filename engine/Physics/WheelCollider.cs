using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A wheel simulated by a ray cast down its suspension: spring and damper hold the body up, the
/// tyre turns motor and brake torque into drive and grip, and the steer angle turns its heading.
/// It belongs to the <see cref="RigidBody"/> of a parent object.
/// </summary>
public sealed class WheelCollider : Collider
{
    Vector3 centerValue;
    public Vector3 center { get => centerValue; set => centerValue = value; }
    public float radius { get; set; } = 0.5f;
    /// <summary>Travel of the suspension below its mounting point.</summary>
    public float suspensionDistance { get; set; } = 0.3f;
    public JointSpring suspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    /// <summary>Mass of the wheel itself, for its spin when off the ground.</summary>
    public float mass { get; set; } = 20f;
    public float wheelDampingRate { get; set; } = 0.25f;
    public float motorTorque { get; set; }
    public float brakeTorque { get; set; }
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle { get; set; }
    public WheelFrictionCurve forwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float rpm { get; private set; }
    public bool isGrounded { get; private set; }
    /// <summary>Load carried by this wheel at the last step.</summary>
    public float sprungMass { get; private set; }

    WheelHit lastHit;
    float travel; // distance of the wheel centre below the mounting point
    float lastCompression;
    bool hadContact;
    // Just (re)enabled: the first touch has no compression speed to damp, so a parked car does not jump when it wakes.
    bool fresh = true;
    float spinAngle; // degrees

    internal override bool isWheel => true;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        fresh = true;
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero; localRotation = Quaternion.Identity;
        return null;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return isGrounded;
    }

    /// <summary>World pose of the visible wheel: suspension travel, steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        Quaternion body = t.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, body);
        Vector3 mount = t.TransformPoint(centerValue);
        float s = isGrounded || hadContact ? travel : suspensionDistance;
        pos = mount - up * s;
        quat = body * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathF.PI / 180f);
    }

    /// <summary>Tyre impulse passes per step: enough for four wheels to settle on each other.</summary>
    const int FrictionIterations = 4;

    /// <summary>
    /// Suspension, drive and grip for every wheel of one body, before the world steps. Everything acts
    /// on the body's velocity at once, its weight too (Jitter applies added forces and gravity a step
    /// late, and a spring or a tyre that answers the body's own motion a step late rocks it): first the
    /// weight, each wheel's spring and motor, then a few passes in which every tyre stops its slip as
    /// far as its grip or brake allows, each pass seeing the others' pushes, so the tyres hold the car
    /// still instead of shivering against each other.
    /// </summary>
    internal static void Simulate(BodyState bs, float dt, PhysicsWorld world)
    {
        var rb = bs.rb;
        if (rb.isKinematic) return;
        // A car at rest may sleep; only a driven wheel wakes it.
        bool driven = false;
        foreach (var w in bs.wheels) if (w.motorTorque != 0) driven = true;
        if (!bs.jb.IsActive)
        {
            if (!driven) return;
            bs.jb.SetActivationState(true);
        }
        int count = bs.wheels.Count;
        float share = rb.mass / count;
        // A wheeled body's weight is applied here, on the same clock as its springs (see ApplyBodySettings).
        if (rb.useGravity) world.AddImpulseAt(bs, Physics.gravity * (rb.mass * dt), PhysicsWorld.V(bs.jb.Position));
        foreach (var w in bs.wheels) w.Contact(bs, share, dt, world);
        for (int i = 0; i < FrictionIterations; i++)
            foreach (var w in bs.wheels)
                if (w.isGrounded) w.Grip(bs);
        foreach (var w in bs.wheels) w.Roll(dt);
    }

    // This step's contact, kept between the passes.
    Vector3 at, fwd, side;
    float longMass, sideMass, brakeLimit, sideLimit, brakeImpulse, sideImpulse;

    /// <summary>The mass the body shows to a push at <paramref name="point"/> along <paramref name="dir"/>, its turning included.</summary>
    static float EffectiveMass(BodyState bs, Vector3 point, Vector3 dir)
    {
        var jb = bs.jb;
        Vector3 rxd = Vector3.Cross(point - PhysicsWorld.V(jb.Position), dir);
        Vector3 turn = PhysicsWorld.V(JVector.Transform(PhysicsWorld.J(rxd), jb.Data.InverseInertiaWorld));
        float w = Vector3.Dot(dir * PhysicsWorld.V(jb.Data.InverseMassVector), dir) + Vector3.Dot(rxd, turn);
        return w > 1e-9f ? 1f / w : 0f;
    }

    static Vector3 PointVelocity(BodyState bs, Vector3 point)
    {
        var jb = bs.jb;
        return PhysicsWorld.V(jb.Velocity) + Vector3.Cross(PhysicsWorld.V(jb.AngularVelocity), point - PhysicsWorld.V(jb.Position));
    }

    /// <summary>The ray down the suspension: the spring's push and the motor's, and what the tyre may do this step.</summary>
    void Contact(BodyState bs, float share, float dt, PhysicsWorld world)
    {
        var t = transform;
        Quaternion body = t.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, body);
        Vector3 mount = t.TransformPoint(centerValue);
        float reach = suspensionDistance + radius;
        int mask = Physics.CollidingLayers(sceneObject.layer);
        sprungMass = share;
        brakeImpulse = sideImpulse = 0;

        bool grounded = world.Raycast(mount, -up, reach, mask, false, null, bs.jb, out var hit);
        isGrounded = grounded;
        hadContact = grounded;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, body * steer);

        if (!grounded)
        {
            travel = suspensionDistance;
            lastCompression = 0;
            fresh = false;
            lastHit = default;
            return;
        }

        travel = Math.Clamp(hit.distance - radius, 0f, suspensionDistance);
        float compression = suspensionDistance - travel;
        float compressionSpeed = fresh ? 0 : (compression - lastCompression) / dt;
        lastCompression = compression;
        fresh = false;

        // The sprung weight is carried at the target point; the spring works around it.
        var js = suspensionSpring;
        float target = Math.Clamp(js.targetPosition, 0f, 1f) * suspensionDistance;
        float weight = share * MathF.Max(0f, -Vector3.Dot(Physics.gravity, up));
        float load = weight + js.spring * (compression - target) + js.damper * compressionSpeed;
        if (travel <= 0) load = MathF.Max(load, weight); // bottomed out: at least carry the weight
        load = MathF.Max(0f, load);

        Vector3 n = hit.normal.LengthSquared() > 0 ? hit.normal : up;
        Vector3 f = heading - n * Vector3.Dot(heading, n);
        fwd = f.LengthSquared() > 1e-9f ? Vector3.Normalize(f) : heading;
        side = Vector3.Normalize(Vector3.Cross(n, fwd));
        // Push at the wheel's axle height so the tyre forces do not roll the body over.
        at = mount - up * travel;

        Vector3 v = PointVelocity(bs, at);
        float vf = Vector3.Dot(v, fwd), vs = Vector3.Dot(v, side);
        var ff = forwardFriction; var sf = sidewaysFriction;
        float maxLong = ff.extremumValue * ff.stiffness * load;
        float r = MathF.Max(radius, 1e-3f);
        float drive = Math.Clamp(motorTorque / r, -maxLong, maxLong);
        brakeLimit = MathF.Min(brakeTorque / r, maxLong) * dt;
        float slipAngle = MathF.Atan2(MathF.Abs(vs), MathF.Max(MathF.Abs(vf), 0.5f));
        sideLimit = (MathF.Abs(vs) < 0.5f ? sf.extremumValue * sf.stiffness : sf.Evaluate(slipAngle)) * load * dt;
        longMass = EffectiveMass(bs, at, fwd);
        sideMass = EffectiveMass(bs, at, side);

        world.AddImpulseAt(bs, (up * load + fwd * drive) * dt, at);
        lastHit = new WheelHit
        {
            point = hit.point,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = side,
            force = load,
            forwardSlip = 0,
            sidewaysSlip = MathF.Abs(vf) > 1e-3f ? vs / MathF.Abs(vf) : 0,
            collider = hit.collider,
        };
    }

    /// <summary>One pass of the tyre: the brake stops the roll and the tread the sideways slip, each within its limit so far this step.</summary>
    void Grip(BodyState bs)
    {
        var world = PhysicsWorld.current;
        Vector3 v = PointVelocity(bs, at);
        if (brakeLimit > 0 && longMass > 0)
        {
            float total = Math.Clamp(brakeImpulse - Vector3.Dot(v, fwd) * longMass, -brakeLimit, brakeLimit);
            float delta = total - brakeImpulse;
            brakeImpulse = total;
            if (delta != 0) world.AddImpulseAt(bs, fwd * delta, at);
            v = PointVelocity(bs, at);
        }
        if (sideMass > 0)
        {
            float total = Math.Clamp(sideImpulse - Vector3.Dot(v, side) * sideMass, -sideLimit, sideLimit);
            float delta = total - sideImpulse;
            sideImpulse = total;
            if (delta != 0) world.AddImpulseAt(bs, side * delta, at);
        }
    }

    /// <summary>The wheel's spin: rolling with the ground, or turning freely in the air.</summary>
    void Roll(float dt)
    {
        if (!isGrounded)
        {
            // Free spin: torque against the wheel's own inertia, slowed by its damping.
            float inertia = Math.Max(0.5f * mass * radius * radius, 1e-3f);
            float omega = rpm * MathF.PI * 2 / 60f;
            omega += (motorTorque - MathF.Sign(omega) * brakeTorque) / inertia * dt;
            omega *= MathF.Max(0, 1 - wheelDampingRate * dt);
            rpm = omega * 60f / (MathF.PI * 2);
            spinAngle = (spinAngle + omega * dt * 180f / MathF.PI) % 360f;
            return;
        }
        var rb = attachedRigidbody;
        float vf = rb != null ? Vector3.Dot(rb.GetPointVelocity(at), fwd) : 0;
        float omegaGround = vf / MathF.Max(radius, 1e-3f);
        rpm = omegaGround * 60f / (MathF.PI * 2);
        spinAngle = (spinAngle + omegaGround * dt * 180f / MathF.PI) % 360f;
    }
}
