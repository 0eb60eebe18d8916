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
    float spinAngle; // degrees

    internal override bool isWheel => true;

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

    /// <summary>Suspension, drive and grip for every wheel of one body, before the world steps.</summary>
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
        foreach (var w in bs.wheels) w.Step(bs, share, 2 * count, dt, world);
    }

    /// <summary>
    /// The mass the body shows to a push at <paramref name="at"/> along <paramref name="dir"/> (its turning
    /// included), shared among the body's <paramref name="constraints"/> tyre directions: each tyre that
    /// stops its own slip asks for no more than this, so together they never overshoot and the car does
    /// not shiver at rest.
    /// </summary>
    static float StoppingMass(BodyState bs, Vector3 at, Vector3 dir, int constraints, float fallback)
    {
        var jb = bs.jb;
        Vector3 r = at - PhysicsWorld.V(jb.Position);
        Vector3 rxd = Vector3.Cross(r, dir);
        Vector3 turn = PhysicsWorld.V(JVector.Transform(PhysicsWorld.J(rxd), jb.Data.InverseInertiaWorld));
        Vector3 inverseMass = PhysicsWorld.V(jb.Data.InverseMassVector);
        float w = Vector3.Dot(dir * inverseMass, dir) + Vector3.Dot(rxd, turn);
        return w > 1e-9f ? 1f / (w * constraints) : fallback;
    }

    void Step(BodyState bs, float share, int constraints, float dt, PhysicsWorld world)
    {
        var rb = bs.rb;
        var t = transform;
        Quaternion body = t.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, body);
        Vector3 mount = t.TransformPoint(centerValue);
        float reach = suspensionDistance + radius;
        int mask = Physics.CollidingLayers(sceneObject.layer);
        sprungMass = share;

        bool grounded = world.Raycast(mount, -up, reach, mask, false, null, bs.jb, out var hit);
        isGrounded = grounded;
        hadContact = grounded;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathF.PI / 180f);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, body * steer);

        if (!grounded)
        {
            travel = suspensionDistance;
            lastCompression = 0;
            lastHit = default;
            // Free spin: torque against the wheel's own inertia, slowed by its damping.
            float inertia = Math.Max(0.5f * mass * radius * radius, 1e-3f);
            float omega = rpm * MathF.PI * 2 / 60f;
            omega += (motorTorque - MathF.Sign(omega) * brakeTorque) / inertia * dt;
            omega *= MathF.Max(0, 1 - wheelDampingRate * dt);
            rpm = omega * 60f / (MathF.PI * 2);
            spinAngle = (spinAngle + omega * dt * 180f / MathF.PI) % 360f;
            return;
        }

        travel = Math.Clamp(hit.distance - radius, 0f, suspensionDistance);
        float compression = suspensionDistance - travel;
        float compressionSpeed = (compression - lastCompression) / dt;
        lastCompression = compression;

        // The sprung weight is carried at the target point; the spring works around it.
        var js = suspensionSpring;
        float target = Math.Clamp(js.targetPosition, 0f, 1f) * suspensionDistance;
        float weight = share * MathF.Max(0f, -Vector3.Dot(Physics.gravity, up));
        float load = weight + js.spring * (compression - target) + js.damper * compressionSpeed;
        if (travel <= 0) load = MathF.Max(load, weight); // bottomed out: at least carry the weight
        load = MathF.Max(0f, load);

        Vector3 n = hit.normal.LengthSquared() > 0 ? hit.normal : up;
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-9f ? Vector3.Normalize(fwd) : heading;
        Vector3 side = Vector3.Normalize(Vector3.Cross(n, fwd));

        Vector3 v = rb.GetPointVelocity(hit.point);
        float vf = Vector3.Dot(v, fwd), vs = Vector3.Dot(v, side);
        // Push at the wheel's axle height so the tyre forces do not roll the body over.
        Vector3 at = mount - up * travel;

        float longitudinal = motorTorque / MathF.Max(radius, 1e-3f);
        if (brakeTorque > 0)
        {
            float mass = StoppingMass(bs, at, fwd, constraints, share);
            float stop = MathF.Abs(vf) * mass / dt;
            float brake = MathF.Min(brakeTorque / MathF.Max(radius, 1e-3f), stop);
            longitudinal -= MathF.Sign(vf) * brake;
            if (MathF.Abs(vf) < 0.05f && MathF.Abs(motorTorque) <= brakeTorque) longitudinal = -vf * mass / dt;
        }
        var ff = forwardFriction; var sf = sidewaysFriction;
        float maxLong = ff.extremumValue * ff.stiffness * load;
        longitudinal = Math.Clamp(longitudinal, -maxLong, maxLong);

        float lateral = -vs * StoppingMass(bs, at, side, constraints, share) / dt;
        float slipAngle = MathF.Atan2(MathF.Abs(vs), MathF.Max(MathF.Abs(vf), 0.5f));
        float grip = (MathF.Abs(vs) < 0.5f ? sf.extremumValue * sf.stiffness : sf.Evaluate(slipAngle)) * load;
        lateral = Math.Clamp(lateral, -grip, grip);

        Vector3 force = up * load + fwd * longitudinal + side * lateral;
        world.AddForceAt(bs, force, at);

        float omegaGround = vf / MathF.Max(radius, 1e-3f);
        rpm = omegaGround * 60f / (MathF.PI * 2);
        spinAngle = (spinAngle + omegaGround * dt * 180f / MathF.PI) % 360f;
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
}
