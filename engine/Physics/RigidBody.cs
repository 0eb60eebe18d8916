/*
 * Keeps a body's settings in plain fields and forwards them to the BodyState that PhysicsWorld
 * holds for it. EngineEnable adds the body to the world; EngineDisable and EngineDestroy remove
 * it. Without a state, settings and velocities are only stored, pose calls act on the transform,
 * and forces are dropped. With one, velocity writes reach the Jitter body at once, direct pose
 * writes go through Teleport, and MovePosition and MoveRotation leave a target for the step to
 * pick up.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts an object under the simulation: gravity, forces, contacts. Its colliders (on the object and
/// its children) move with it; after each physics step the simulated pose is written to the transform.
/// </summary>
public sealed class RigidBody : Component
{
    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    bool gravity = true;
    bool kinematic;
    RigidbodyConstraints constraintFlags;
    CollisionDetectionMode ccd;
    Vector3 com;
    /// <summary>
    /// Velocities set while there is no state wait here, and the getters return them until one
    /// exists.
    /// </summary>
    internal Vector3 pendingVelocity, pendingAngularVelocity;

    /// <summary>
    /// Looked up in the world on each read, so members copy it into a local once and test that for
    /// null.
    /// </summary>
    BodyState? state => PhysicsWorld.current.StateOf(this);

    /// <summary>
    /// The floor keeps the mass above zero because AddForce divides by it in Impulse mode; setting
    /// 0 stores 1e-7.
    /// </summary>
    public float mass { get => massValue; set { massValue = Math.Max(value, 1e-7f); Settings(); } }
    public float drag { get => dragValue; set { dragValue = Math.Max(0, value); Settings(); } }
    public float angularDrag { get => angularDragValue; set { angularDragValue = Math.Max(0, value); Settings(); } }
    public bool useGravity { get => gravity; set { gravity = value; Settings(); } }
    /// <summary>
    /// An unchanged value returns early, so unlike the neighbouring setters it does not wake the
    /// body.
    /// </summary>
    public bool isKinematic { get => kinematic; set { if (kinematic == value) return; kinematic = value; Settings(); } }
    public RigidbodyConstraints constraints { get => constraintFlags; set { constraintFlags = value; Settings(); } }
    public bool freezeRotation
    {
        // True only when all bits of the FreezeRotation mask are set. The setter leaves the other
        // constraint bits alone and goes through constraints, so the change is applied to a live
        // body.
        get => (constraintFlags & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintFlags | RigidbodyConstraints.FreezeRotation : constraintFlags & ~RigidbodyConstraints.FreezeRotation;
    }
    public CollisionDetectionMode collisionDetectionMode { get => ccd; set { ccd = value; Settings(); } }
    /// <summary>Kept for scene data; the pose is written once per step without interpolation.</summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>Centre of mass in the body's local frame.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            com = value;
            var st = state;
            if (st is null) return;
            // Marks the shapes stale before Teleport runs; the pose handed over is the
            // transform's, not lastPos and lastRot.
            st.shapesDirty = true;
            PhysicsWorld.current.Teleport(st, transform.position, transform.rotation);
        }
    }

    /// <summary>
    /// Built on the transform's pose, which trails the simulated one until the step is written
    /// back.
    /// </summary>
    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(com, transform.rotation);

    public Vector3 velocity
    {
        // A sleeping dynamic body reports zero whatever Jitter still stores; kinematic and static
        // bodies report their stored velocity even when inactive.
        get { var st = state; return st is null ? pendingVelocity : st.jb.IsActive || st.jb.MotionType != Jitter2.Dynamics.MotionType.Dynamic ? PhysicsWorld.V(st.jb.Velocity) : Vector3.Zero; }
        set
        {
            var st = state;
            if (!PhysicsWorld.Finite(value)) { Log.Error("RigidBody on \"" + name + "\": non-finite velocity ignored."); return; }
            if (st is null) { pendingVelocity = value; return; }
            st.jb.Velocity = PhysicsWorld.J(value);
            // Zero is written without waking, so stopping a body that already sleeps leaves it
            // asleep.
            if (value != Vector3.Zero) st.jb.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get { var st = state; return st is null ? pendingAngularVelocity : st.jb.IsActive || st.jb.MotionType != Jitter2.Dynamics.MotionType.Dynamic ? PhysicsWorld.V(st.jb.AngularVelocity) : Vector3.Zero; }
        set
        {
            var st = state;
            if (!PhysicsWorld.Finite(value)) { Log.Error("RigidBody on \"" + name + "\": non-finite angular velocity ignored."); return; }
            if (st is null) { pendingAngularVelocity = value; return; }
            st.jb.AngularVelocity = PhysicsWorld.J(value);
            if (value != Vector3.Zero) st.jb.SetActivationState(true);
        }
    }

    /// <summary>The body's pose in the simulation (the transform catches up after the step).</summary>
    public Vector3 position
    {
        get { var st = state; return st is null ? transform.position : st.lastPos; }
        // Passing lastRot keeps the simulated orientation, even where the transform's differs.
        set { var st = state; if (st is null) transform.position = value; else PhysicsWorld.current.Teleport(st, value, st.lastRot); }
    }

    public Quaternion rotation
    {
        get { var st = state; return st is null ? transform.rotation : st.lastRot; }
        set { var st = state; if (st is null) transform.rotation = value; else PhysicsWorld.current.Teleport(st, st.lastPos, value); }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step. A kinematic body
    /// travels there as a velocity and pushes dynamic bodies in its way.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsWorld.Finite(target)) { Log.Error("RigidBody on \"" + name + "\": non-finite MovePosition ignored."); return; }
        var st = state;
        if (st is null) { transform.position = target; return; }
        // Only a request is recorded; a second call before it is consumed replaces the first
        // target.
        st.hasMovePosition = true;
        st.movePosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        var st = state;
        if (st is null) { transform.rotation = target; return; }
        st.hasMoveRotation = true;
        st.moveRotation = Quaternion.Normalize(target);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var st = state;
        // Tested before the finite check, so a dropped force logs nothing.
        if (st is null || kinematic) return;
        if (!PhysicsWorld.Finite(force)) { Log.Error("RigidBody on \"" + name + "\": non-finite force ignored."); return; }
        var jb = st.jb;
        switch (mode)
        {
            case ForceMode.Force: { var f = PhysicsWorld.J(force); jb.AddForce(f); break; }
            // Multiplying by mass cancels the body's own division: acceleration 3 on mass 2 is
            // added as force 6.
            case ForceMode.Acceleration: { var f = PhysicsWorld.J(force * massValue); jb.AddForce(f); break; }
            // Changes velocity immediately instead of adding to the force: impulse 10 on mass 2
            // adds 5.
            case ForceMode.Impulse: jb.Velocity += PhysicsWorld.J(force / massValue); jb.SetActivationState(true); break;
            case ForceMode.VelocityChange: jb.Velocity += PhysicsWorld.J(force); jb.SetActivationState(true); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Turned by the simulated rotation, not the transform's, whenever a state exists.
    /// </summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var st = state;
        if (st is null || kinematic) return;
        AddForce(force, mode);
        // The lever arm starts at the Jitter body's position: arm (1, 0, 0) with force (0, 0, 10)
        // gives torque (0, -10, 0).
        Vector3 torque = Vector3.Cross(position - PhysicsWorld.V(st.jb.Position), force);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var st = state;
        if (st is null || kinematic) return;
        if (!PhysicsWorld.Finite(torque)) { Log.Error("RigidBody on \"" + name + "\": non-finite torque ignored."); return; }
        var jb = st.jb;
        switch (mode)
        {
            case ForceMode.Force: jb.Torque += PhysicsWorld.J(torque); jb.SetActivationState(true); break;
            // Integrated here over one fixed step, so inertia plays no part in the result.
            case ForceMode.Acceleration: jb.AngularVelocity += PhysicsWorld.J(torque * Time.fixedDeltaTime); jb.SetActivationState(true); break;
            case ForceMode.Impulse:
                {
                    var t = PhysicsWorld.J(torque);
                    var inv = jb.Data.InverseInertiaWorld;
                    // The world-space inverse inertia makes the same impulse spin the body
                    // differently about different axes.
                    jb.AngularVelocity += JVector.Transform(t, inv);
                    jb.SetActivationState(true);
                    break;
                }
            case ForceMode.VelocityChange: jb.AngularVelocity += PhysicsWorld.J(torque); jb.SetActivationState(true); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        Vector3 c = worldCenterOfMass;
        Vector3 d = c - explosionPosition + new Vector3(0, upwardsModifier, 0);
        // Measured without the upward shift, which bends only the direction of the push and not
        // its falloff.
        float dist = Vector3.Distance(c, explosionPosition);
        if (radius > 0 && dist > radius) return;
        // Linear falloff: radius 10 at distance 4 gives 0.6, and the edge gives 0. A radius of
        // zero or less means full force at any distance.
        float scale = radius > 0 ? 1 - dist / radius : 1;
        // Normalising a zero vector would give NaN, so a blast at the centre pushes straight up.
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitY;
        AddForce(Vector3.Normalize(d) * force * scale, mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var st = state;
        if (st is null) return pendingVelocity;
        // Linear velocity plus spin crossed with the arm from the body's position. It reads
        // Jitter's stored values directly, without the zero that the velocity getters report for a
        // sleeping body.
        return PhysicsWorld.V(st.jb.Velocity) + Vector3.Cross(PhysicsWorld.V(st.jb.AngularVelocity), worldPoint - PhysicsWorld.V(st.jb.Position));
    }

    public bool IsSleeping() { var st = state; return st is not null && !st.jb.IsActive; }
    public void Sleep() { var st = state; st?.jb.SetActivationState(false); }
    public void WakeUp() { var st = state; st?.jb.SetActivationState(true); }

    /// <summary>
    /// Setters store their field first and then call this, since ApplyBodySettings receives only
    /// the state. Waking the body lets a resting one respond to the new values.
    /// </summary>
    void Settings()
    {
        var st = state;
        if (st is null) return;
        PhysicsWorld.current.ApplyBodySettings(st);
        st.jb.SetActivationState(true);
    }

    internal override void EngineEnable() => PhysicsWorld.current.AddBody(this);
    internal override void EngineDisable() => PhysicsWorld.current.RemoveBody(this);
    internal override void EngineDestroy() => PhysicsWorld.current.RemoveBody(this, destroyed: true);
}
