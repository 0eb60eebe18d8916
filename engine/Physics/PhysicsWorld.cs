using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Engine.Physics;

/// <summary>Runtime state of one collider inside the simulation (kept outside the component so clones start clean).</summary>
internal sealed class ColliderState
{
    public required Collider collider;
    public RigidBody? body;
    public readonly List<RigidBodyShape> shapes = new();
    /// <summary>The collider's own static body when it has no rigid body.</summary>
    public JBody? staticBody;
    public Vector3 lastPos, lastScale;
    public Quaternion lastRot;
    /// <summary>Where a static shape sits in its transform's frame, kept from its build so a move makes no new shape.</summary>
    public Vector3 shapeCenter;
    public Quaternion shapeRotation = Quaternion.Identity;
    public bool dirty = true;
    public RigidBodyShape? shape => shapes.Count > 0 ? shapes[0] : null;
    // The last shape built, kept for a rebuild with the same geometry (a pooled object shown again).
    public RigidBodyShape? builtBase, builtShape;
    public int builtVersion = -1;
    public Vector3 builtScale, builtCenter, builtRel;
    public Quaternion builtRotation, builtRelRot;
}

/// <summary>Runtime state of one rigid body.</summary>
internal sealed class BodyState
{
    public required RigidBody rb;
    public required JBody jb;
    public readonly List<ColliderState> colliders = new();
    public readonly List<WheelCollider> wheels = new();
    public Vector3 lastPos, lastScale;
    public Quaternion lastRot;
    public bool shapesDirty = true;
    public bool hasMovePosition, hasMoveRotation, kinematicMoving;
    public Vector3 movePosition;
    public Quaternion moveRotation;
}

/// <summary>
/// The facade over Jitter2: the only code that talks to it. Owns the Jitter world, keeps bodies and
/// transforms in step, runs the simulation once per fixed step and turns overlaps and contacts into
/// trigger and collision messages.
/// </summary>
internal sealed class PhysicsWorld : INarrowPhaseFilter, IBroadPhaseFilter
{
    static PhysicsWorld? instance;
    public static PhysicsWorld current => instance ??= new PhysicsWorld();

    /// <summary>Drops the world and everything in it (host shutdown, test isolation).</summary>
    public static void Reset()
    {
        instance?.world.Dispose();
        instance = null;
    }

    internal readonly World world;
    readonly Dictionary<Collider, ColliderState> colliders = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RigidBody, BodyState> bodies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Shape, ColliderState> shapeOwner = new(ReferenceEqualityComparer.Instance);
    readonly List<ColliderState> colliderOrder = new();
    readonly List<BodyState> bodyOrder = new();
    // Disabled (not destroyed) colliders and bodies keep their state, their Jitter body and their
    // shapes, so a pooled object shown again builds nothing.
    readonly Dictionary<Collider, ColliderState> parkedColliders = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RigidBody, BodyState> parkedBodies = new(ReferenceEqualityComparer.Instance);
    readonly List<Collider> childColliders = new();

    // Per-step contact bookkeeping.
    Dictionary<PairKey, PairContact> contactsNow = new(), contactsBefore = new();
    HashSet<PairKey> triggersNow = new(), triggersBefore = new();
    readonly Dictionary<PairKey, (Collider a, Collider b)> pairColliders = new();
    readonly List<IDynamicTreeProxy> queryBuffer = new();

    PhysicsWorld()
    {
        world = new World { NarrowPhaseFilter = this, BroadPhaseFilter = this };
        world.Gravity = J(Physics.gravity);
        world.SubstepCount = 2;
    }

    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public ColliderState? StateOf(Collider c) => colliders.TryGetValue(c, out var s) ? s : null;
    public BodyState? StateOf(RigidBody rb) => bodies.TryGetValue(rb, out var s) ? s : null;
    public IEnumerable<BodyState> Bodies => bodyOrder;

    // ---------------------------------------------------------------- registration

    public void AddCollider(Collider c)
    {
        if (colliders.ContainsKey(c)) return;
        if (parkedColliders.Remove(c, out var st)) st.dirty = true;
        else st = new ColliderState { collider = c };
        colliders[c] = st;
        colliderOrder.Add(st);
        Attach(st);
    }

    /// <summary>Takes the collider out of the simulation; a disabled one (<paramref name="destroyed"/> false) keeps its state for its return.</summary>
    public void RemoveCollider(Collider c, bool destroyed = false)
    {
        if (destroyed) parkedColliders.Remove(c);
        if (!colliders.Remove(c, out var st)) return;
        colliderOrder.Remove(st);
        Detach(st);
        if (!destroyed) parkedColliders[c] = st;
    }

    public void MarkDirty(Collider c)
    {
        if (!colliders.TryGetValue(c, out var st)) return;
        st.dirty = true;
        shapesChanged = true;
        if (!ReferenceEquals(st.body, null) && bodies.TryGetValue(st.body, out var bs)) bs.shapesDirty = true;
    }

    void Attach(ColliderState st)
    {
        shapesChanged = true;
        var rb = st.collider.sceneObject.GetComponentInParent<RigidBody>();
        if (rb != null && bodies.TryGetValue(rb, out var bs))
        {
            st.body = rb;
            bs.colliders.Add(st);
            if (st.collider is WheelCollider w) bs.wheels.Add(w);
            bs.shapesDirty = true;
        }
        else
        {
            st.body = null;
            st.dirty = true;
        }
    }

    void Detach(ColliderState st)
    {
        shapesChanged = true;
        ForgetShapes(st);
        if (st.staticBody is not null) { world.Remove(st.staticBody); st.staticBody = null; }
        if (!ReferenceEquals(st.body, null) && bodies.TryGetValue(st.body, out var bs))
        {
            bs.colliders.Remove(st);
            if (st.collider is WheelCollider w) bs.wheels.Remove(w);
            bs.shapesDirty = true;
        }
        st.body = null;
    }

    void ForgetShapes(ColliderState st)
    {
        foreach (var s in st.shapes)
        {
            shapeOwner.Remove(s);
            if (s.RigidBody is { } owner && Holds(owner, s)) owner.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        st.shapes.Clear();
    }

    // By index: Jitter's shape list is a struct, and LINQ's Contains would box it.
    static bool Holds(JBody body, RigidBodyShape shape)
    {
        var list = body.Shapes;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], shape)) return true;
        return false;
    }

    public void AddBody(RigidBody rb)
    {
        if (bodies.ContainsKey(rb)) return;
        if (parkedBodies.Remove(rb, out var bs)) bs.shapesDirty = true;
        else
        {
            var created = world.CreateRigidBody();
            created.Tag = rb;
            // Jitter's default (about 0.3 m/s) would freeze slowly rolling bodies mid-roll.
            created.DeactivationThreshold = (0.15f, 0.1f);
            bs = new BodyState { rb = rb, jb = created };
        }
        var jb = bs.jb;
        bodies[rb] = bs;
        bodyOrder.Add(bs);
        shapesChanged = true;
        var t = rb.transform;
        bs.lastPos = t.position;
        bs.lastRot = t.rotation;
        ApplyBodySettings(bs);
        jb.Position = J(bs.lastPos + Vector3.Transform(rb.centerOfMass, bs.lastRot));
        jb.Orientation = J(bs.lastRot);
        jb.Velocity = J(rb.pendingVelocity);
        jb.AngularVelocity = J(rb.pendingAngularVelocity);
        if (jb.MotionType != JMotion.Static) jb.SetActivationState(true);
        // Colliders that were static until now move onto this body.
        childColliders.Clear();
        rb.sceneObject.CollectInChildren(childColliders, false);
        foreach (var c in childColliders)
        {
            if (!colliders.TryGetValue(c, out var st)) continue;
            var owner = c.sceneObject.GetComponentInParent<RigidBody>();
            if (!ReferenceEquals(owner, rb)) continue;
            Detach(st);
            Attach(st);
        }
        childColliders.Clear();
    }

    /// <summary>
    /// Takes the body out of the simulation. A disabled one (<paramref name="destroyed"/> false) keeps
    /// its Jitter body, emptied and static, for its return.
    /// </summary>
    public void RemoveBody(RigidBody rb, bool destroyed = false)
    {
        if (destroyed && parkedBodies.Remove(rb, out var parked)) world.Remove(parked.jb);
        if (!bodies.Remove(rb, out var bs)) return;
        bodyOrder.Remove(bs);
        var moving = bs.colliders;
        foreach (var st in moving) ForgetShapes(st);
        if (destroyed) world.Remove(bs.jb);
        else
        {
            // Its contacts go as they would with the body: kept ones would push it where it rested before.
            arbiterBuffer.Clear();
            foreach (var arb in bs.jb.Contacts) arbiterBuffer.Add(arb);
            foreach (var arb in arbiterBuffer) world.Remove(arb);
            arbiterBuffer.Clear();
            bs.jb.Velocity = JVector.Zero;
            bs.jb.AngularVelocity = JVector.Zero;
            bs.jb.MotionType = JMotion.Static;
            bs.hasMovePosition = bs.hasMoveRotation = bs.kinematicMoving = false;
            parkedBodies[rb] = bs;
        }
        // Remaining colliders fall back to a parent body or become static.
        foreach (var st in moving) { st.body = null; Attach(st); }
        moving.Clear();
        bs.wheels.Clear();
    }

    public void ApplyBodySettings(BodyState bs)
    {
        var rb = bs.rb;
        var jb = bs.jb;
        jb.MotionType = rb.isKinematic ? JMotion.Kinematic : JMotion.Dynamic;
        // A body on wheels takes its weight from the wheels' step, at once like their springs.
        jb.AffectedByGravity = rb.useGravity && bs.wheels.Count == 0;
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        // Drag is applied by this facade each step (see ApplyDrag); Jitter keeps only its small
        // numerical damping, which lets resting bodies fall asleep.
        var allowed = Jitter2.Dynamics.MotionAxes.All;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~Jitter2.Dynamics.MotionAxes.AngularZ;
        if (jb.AllowedMotion != allowed) jb.AllowedMotion = allowed;
        if (jb.MotionType == JMotion.Dynamic && jb.Shapes.Count > 0) jb.SetMassInertia(Math.Max(rb.mass, 1e-4f));
    }

    // ---------------------------------------------------------------- shapes

    void RebuildBodyShapes(BodyState bs)
    {
        bs.shapesDirty = false;
        bs.lastScale = bs.rb.transform.lossyScale;
        var jb = bs.jb;
        var rbT = bs.rb.transform;
        Vector3 bodyPos = rbT.position;
        Quaternion bodyRot = rbT.rotation, inv = Quaternion.Inverse(bodyRot);
        Vector3 com = bs.rb.centerOfMass;
        foreach (var st in bs.colliders) ForgetShapes(st);
        PhysicMaterial? firstMaterial = null;
        foreach (var st in bs.colliders)
        {
            st.dirty = false;
            var c = st.collider;
            if (c.isWheel) continue;
            var t = c.transform;
            var baseShape = BaseShape(st, t.lossyScale, out var lc, out var lr);
            if (baseShape is null) continue;
            Vector3 world = t.position + Vector3.Transform(lc, t.rotation);
            Vector3 rel = Vector3.Transform(world - bodyPos, inv) - com;
            Quaternion relRot = inv * t.rotation * lr;
            RigidBodyShape shape = baseShape;
            if (rel.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f)
            {
                if (st.builtShape is not null && st.builtShape.RigidBody is null && Vector3.DistanceSquared(rel, st.builtRel) < 1e-10f
                    && MathF.Abs(Quaternion.Dot(relRot, st.builtRelRot)) > 0.9999999f)
                    shape = st.builtShape;
                else
                {
                    shape = new TransformedShape(baseShape, J(rel), JMatrix.CreateFromQuaternion(J(relRot)));
                    // Kept only beside a kept base shape, which it wraps.
                    if (ReferenceEquals(baseShape, st.builtBase)) { st.builtShape = shape; st.builtRel = rel; st.builtRelRot = relRot; }
                }
            }
            st.shapes.Add(shape);
            shapeOwner[shape] = st;
            jb.AddShape(shape);
            if (firstMaterial is null && c.sharedMaterial is not null) firstMaterial = c.sharedMaterial;
        }
        ApplyMaterial(jb, firstMaterial);
        ApplyBodySettings(bs);
    }

    void RebuildStatic(ColliderState st)
    {
        st.dirty = false;
        ForgetShapes(st);
        var c = st.collider;
        var t = c.transform;
        st.lastPos = t.position; st.lastRot = t.rotation; st.lastScale = t.lossyScale;
        if (c.isWheel) return;
        st.staticBody ??= CreateStaticBody();
        var jb = st.staticBody;
        if (c is MeshCollider mc && mc.isTriangleMesh)
        {
            List<RigidBodyShape> tris;
            try { tris = mc.BuildTriangleShapes(st.lastScale); }
            catch (Exception e) { Log.Error("MeshCollider on \"" + c.name + "\" has an unusable mesh: " + e.Message); tris = new(); }
            foreach (var s in tris) { st.shapes.Add(s); shapeOwner[s] = st; jb.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve); }
            jb.Position = J(st.lastPos);
            jb.Orientation = J(st.lastRot);
        }
        else
        {
            var shape = BaseShape(st, st.lastScale, out var lc, out var lr);
            if (shape is null) return;
            st.shapeCenter = lc; st.shapeRotation = lr;
            st.shapes.Add(shape); shapeOwner[shape] = st; jb.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            jb.Position = J(st.lastPos + Vector3.Transform(lc, st.lastRot));
            jb.Orientation = J(st.lastRot * lr);
        }
        ApplyMaterial(jb, c.sharedMaterial);
    }

    /// <summary>
    /// The collider's base shape: the one built last time while the collider's settings and scale are
    /// unchanged and no body holds it (a pooled object shown again), else a new one.
    /// </summary>
    static RigidBodyShape? BaseShape(ColliderState st, Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        var c = st.collider;
        var kept = st.builtBase;
        if (kept is not null && kept.RigidBody is null && st.builtVersion == c.shapeVersion && st.builtScale == scale)
        {
            localCenter = st.builtCenter;
            localRotation = st.builtRotation;
            return kept;
        }
        var shape = SafeShape(c, scale, out localCenter, out localRotation);
        st.builtShape = null;
        st.builtBase = null;
        if (shape is not null && c.shapeReusable)
        {
            st.builtBase = shape;
            st.builtVersion = c.shapeVersion;
            st.builtScale = scale;
            st.builtCenter = localCenter;
            st.builtRotation = localRotation;
        }
        return shape;
    }

    /// <summary>A shape for the collider, or none (logged) when its geometry cannot make one.</summary>
    static RigidBodyShape? SafeShape(Collider c, Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero; localRotation = Quaternion.Identity;
        if (!Finite(scale)) { Log.Error("Collider on \"" + c.name + "\" has a non-finite scale."); return null; }
        try { return c.BuildShape(scale, out localCenter, out localRotation); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error(c.GetType().Name + " on \"" + c.name + "\" cannot be simulated: " + e.Message);
            return null;
        }
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    JBody CreateStaticBody()
    {
        var jb = world.CreateRigidBody();
        jb.MotionType = JMotion.Static;
        return jb;
    }

    static void ApplyMaterial(JBody jb, PhysicMaterial? m)
    {
        jb.Friction = m is null ? 0.6f : Math.Max(0f, m.dynamicFriction);
        jb.Restitution = m is null ? 0f : Math.Clamp(m.bounciness, 0f, 1f);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> seconds (the engine's fixed step).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        SyncInputs(dt, true);
        foreach (var bs in bodyOrder)
        {
            if (bs.wheels.Count > 0) WheelCollider.Simulate(bs, dt, this);
            ApplyDrag(bs, dt);
        }

        world.Gravity = J(Physics.gravity);
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        contactsNow.Clear();
        world.Step(dt, false);
        DropRejectedContacts();

        WriteBack();
        DetectTriggers();
        DispatchEvents();
    }

    /// <summary>Brings the simulation up to date with transforms and settings changed by game code.</summary>
    /// <remarks>
    /// Only transforms changed since the previous sync are read (each query syncs, and most of the
    /// world stands still between two queries).
    /// </remarks>
    public void SyncInputs(float dt, bool applyMoves)
    {
        // Changes from here on (this sync's own teleports included) are read by the next sync.
        int epoch = Transform.physicsEpoch++;
        Transform.physicsMarked = false;
        shapesChanged = false;
        foreach (var bs in bodyOrder)
        {
            var rb = bs.rb;
            var t = rb.transform;
            bool changed = t.physicsChange == epoch;
            // A rescaled body (an item shrunk into a hand, say) needs its shapes rebuilt.
            if (changed && !bs.shapesDirty && Vector3.DistanceSquared(t.lossyScale, bs.lastScale) > 1e-10f) bs.shapesDirty = true;
            if (bs.shapesDirty) RebuildBodyShapes(bs);
            if (changed)
            {
                Vector3 p = t.position;
                Quaternion r = t.rotation;
                bool moved = Vector3.DistanceSquared(p, bs.lastPos) > 1e-10f || MathF.Abs(Quaternion.Dot(r, bs.lastRot)) < 0.9999999f;
                if (moved) Teleport(bs, p, r);
            }

            if (applyMoves && (bs.hasMovePosition || bs.hasMoveRotation))
            {
                Vector3 targetPos = bs.hasMovePosition ? bs.movePosition : bs.lastPos;
                Quaternion targetRot = bs.hasMoveRotation ? bs.moveRotation : bs.lastRot;
                if (rb.isKinematic)
                {
                    // Kinematic moves go through the solver as a velocity, so they push what they meet.
                    Vector3 comNow = V(bs.jb.Position);
                    Vector3 comTarget = targetPos + Vector3.Transform(rb.centerOfMass, targetRot);
                    bs.jb.Velocity = J((comTarget - comNow) / dt);
                    Quaternion dq = targetRot * Quaternion.Inverse(Q(bs.jb.Orientation));
                    if (dq.W < 0) dq = Quaternion.Negate(dq);
                    float angle = 2 * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    Vector3 axis = new(dq.X, dq.Y, dq.Z);
                    bs.jb.AngularVelocity = axis.LengthSquared() > 1e-12f ? J(Vector3.Normalize(axis) * (angle / dt)) : JVector.Zero;
                    bs.jb.SetActivationState(true);
                }
                else Teleport(bs, targetPos, targetRot);
                bs.hasMovePosition = bs.hasMoveRotation = false;
                bs.kinematicMoving = rb.isKinematic;
            }
        }
        foreach (var st in colliderOrder)
        {
            if (!ReferenceEquals(st.body, null)) continue;
            var t = st.collider.transform;
            if (st.dirty) { RebuildStatic(st); continue; }
            if (st.staticBody is null || t.physicsChange != epoch) continue;
            Vector3 p = t.position, s = t.lossyScale;
            Quaternion r = t.rotation;
            if (Vector3.DistanceSquared(s, st.lastScale) > 1e-10f) { RebuildStatic(st); continue; }
            if ((Vector3.DistanceSquared(p, st.lastPos) > 1e-10f || MathF.Abs(Quaternion.Dot(r, st.lastRot)) < 0.9999999f) && Finite(p) && Finite(r))
            {
                // The pose kept from the build: the scale is unchanged, and a new shape each move would allocate.
                Vector3 lc = st.shapeCenter;
                Quaternion lr = st.shapeRotation;
                if (st.collider is MeshCollider mc && mc.isTriangleMesh) { lc = Vector3.Zero; lr = Quaternion.Identity; }
                st.staticBody.Position = J(p + Vector3.Transform(lc, r));
                st.staticBody.Orientation = J(r * lr);
                st.lastPos = p; st.lastRot = r;
            }
        }
    }

    /// <summary>Velocity loss per step: v × (1 − drag × dt), clamped at a standstill.</summary>
    static void ApplyDrag(BodyState bs, float dt)
    {
        var jb = bs.jb;
        if (jb.MotionType != JMotion.Dynamic || !jb.IsActive) return;
        float lin = Math.Clamp(1f - bs.rb.drag * dt, 0f, 1f), ang = Math.Clamp(1f - bs.rb.angularDrag * dt, 0f, 1f);
        // Setting a velocity restarts Jitter's sleep timer, so slow bodies are left to its own damping.
        if (lin < 1f && jb.Velocity.LengthSquared() > 0.1f) jb.Velocity *= lin;
        if (ang < 1f && jb.AngularVelocity.LengthSquared() > 0.1f) jb.AngularVelocity *= ang;
    }

    public void Teleport(BodyState bs, Vector3 position, Quaternion rotation)
    {
        if (!Finite(position) || !Finite(rotation))
        {
            // A broken pose would poison the whole simulation; keep the body where it was.
            Log.Error("RigidBody on \"" + bs.rb.name + "\" was given a non-finite pose; ignored.");
            bs.rb.transform.SetPositionAndRotation(bs.lastPos, bs.lastRot);
            return;
        }
        bs.jb.Position = J(position + Vector3.Transform(bs.rb.centerOfMass, rotation));
        bs.jb.Orientation = J(rotation);
        bs.lastPos = position;
        bs.lastRot = rotation;
        bs.rb.transform.SetPositionAndRotation(position, rotation);
        bs.lastPos = bs.rb.transform.position;
        bs.lastRot = bs.rb.transform.rotation;
    }

    void WriteBack()
    {
        foreach (var bs in bodyOrder)
        {
            var jb = bs.jb;
            if (jb.MotionType == JMotion.Kinematic)
            {
                if (!bs.kinematicMoving) continue;
                bs.kinematicMoving = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            else if (!jb.IsActive) continue;
            Quaternion r = Quaternion.Normalize(Q(jb.Orientation));
            Vector3 p = V(jb.Position) - Vector3.Transform(bs.rb.centerOfMass, r);
            var t = bs.rb.transform;
            t.SetPositionAndRotation(p, r);
            bs.lastPos = t.position;
            bs.lastRot = t.rotation;
        }
    }

    public void AddForceAt(BodyState bs, Vector3 force, Vector3 at)
    {
        var f = J(force); var p = J(at);
        bs.jb.AddForce(f, p, false);
    }

    /// <summary>
    /// Changes the body's velocity at once by <paramref name="impulse"/> at <paramref name="at"/>. Jitter
    /// turns added forces into velocity only after the next step, a step late; a push that answers the
    /// body's own motion (a tyre, a spring) must act now or it rocks the body.
    /// </summary>
    public void AddImpulseAt(BodyState bs, Vector3 impulse, Vector3 at)
    {
        var jb = bs.jb;
        if (!jb.IsActive) return;
        // Written to the body's data: its locks are in the inverse masses, and setting the velocity
        // properties would restart the sleep timer, so a car at rest would never fall asleep.
        ref var d = ref jb.Data;
        Vector3 linear = impulse * V(d.InverseMassVector);
        Vector3 r = at - V(d.Position);
        Vector3 angular = V(JVector.Transform(J(Vector3.Cross(r, impulse)), d.InverseInertiaWorld));
        d.Velocity += J(linear);
        d.AngularVelocity += J(angular);
    }

    // ---------------------------------------------------------------- filters

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!shapeOwner.TryGetValue((Shape)proxyA, out var a) || !shapeOwner.TryGetValue((Shape)proxyB, out var b)) return true;
        if (a.collider.isTrigger || b.collider.isTrigger) return false; // triggers are found by DetectTriggers
        if (Physics.CanCollide(a.collider, b.collider)) return true;
        // A pair that touched before a layer or ignore change keeps Jitter's contact otherwise.
        var ja = ((RigidBodyShape)proxyA).RigidBody; var jbody = ((RigidBodyShape)proxyB).RigidBody;
        if (ja.Contacts.Count > 0 && jbody.Contacts.Count > 0) rejected.Add((ja, jbody));
        return false;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!shapeOwner.TryGetValue(shapeA, out var a) || !shapeOwner.TryGetValue(shapeB, out var b)) return true;
        if (a.collider.isTrigger || b.collider.isTrigger) return false;
        // Pairs found before a layer or ignore setting changed are still filtered here.
        if (!Physics.CanCollide(a.collider, b.collider))
        {
            // Jitter keeps a persistent contact; drop it after the step so the pair really parts.
            rejected.Add((shapeA.RigidBody, shapeB.RigidBody));
            return false;
        }
        // Speculative contacts arrive before touching; only real touches count as a collision.
        if (penetration < -Physics.defaultContactOffset) return true;
        var key = new PairKey(a.collider, b.collider);
        bool aFirst = a.collider.GetInstanceID() < b.collider.GetInstanceID();
        if (!contactsNow.TryGetValue(key, out var pc))
        {
            var ja = shapeA.RigidBody; var jbody = shapeB.RigidBody;
            Vector3 mid = (V(pointA) + V(pointB)) * 0.5f;
            Vector3 va = PointVelocity(ja, mid), vb = PointVelocity(jbody, mid);
            pc = contactPool.Count > 0 ? contactPool.Pop() : new PairContact();
            pc.first = aFirst ? a.collider : b.collider;
            pc.second = aFirst ? b.collider : a.collider;
            pc.relativeVelocityFirst = aFirst ? va - vb : vb - va;
            pc.points.Clear();
            contactsNow[key] = pc;
        }
        // Jitter's normal pushes shape B; store it as pointing toward the pair's first collider.
        Vector3 n = V(normal);
        Vector3 towardFirst = aFirst ? -n : n;
        pc.points.Add(((V(pointA) + V(pointB)) * 0.5f, towardFirst, -penetration));
        return true;
    }

    readonly List<(JBody, JBody)> rejected = new();
    readonly List<Jitter2.Dynamics.Arbiter> arbiterBuffer = new();

    void DropRejectedContacts()
    {
        foreach (var (a, b) in rejected)
        {
            arbiterBuffer.Clear();
            foreach (var arb in a.Contacts)
                if (ReferenceEquals(arb.Body1, b) || ReferenceEquals(arb.Body2, b)) arbiterBuffer.Add(arb);
            foreach (var arb in arbiterBuffer) world.Remove(arb);
        }
        rejected.Clear();
    }

    static Vector3 PointVelocity(JBody b, Vector3 p)
    {
        if (b.MotionType == JMotion.Static) return Vector3.Zero;
        return V(b.Velocity) + Vector3.Cross(V(b.AngularVelocity), p - V(b.Position));
    }

    // ---------------------------------------------------------------- triggers

    void DetectTriggers()
    {
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
        foreach (var st in colliderOrder)
        {
            if (!st.collider.isTrigger) continue;
            foreach (var shape in st.shapes)
            {
                queryBuffer.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(queryBuffer, box);
                foreach (var proxy in queryBuffer)
                {
                    if (proxy is not RigidBodyShape other || ReferenceEquals(other, shape)) continue;
                    if (!shapeOwner.TryGetValue(other, out var ost) || ReferenceEquals(ost, st)) continue;
                    if (ReferenceEquals(st.body, null) && ReferenceEquals(ost.body, null)) continue; // two static colliders never meet
                    if (ReferenceEquals(other.RigidBody, shape.RigidBody)) continue;
                    if (!Physics.CanCollide(st.collider, ost.collider)) continue;
                    var key = new PairKey(st.collider, ost.collider);
                    if (triggersNow.Contains(key)) continue;
                    if (!ShapesOverlap(shape, other)) continue;
                    triggersNow.Add(key);
                    pairColliders[key] = (st.collider, ost.collider);
                }
            }
        }
    }

    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // ---------------------------------------------------------------- messages

    enum Kind { Collision, Trigger }
    readonly record struct Delivery(Kind kind, Phase phase, PairContact? contact, Collider? a, Collider? b);
    readonly List<Delivery> deliveries = new();

    void DispatchEvents()
    {
        // Work out every transition first, then send: callbacks may add or remove colliders.
        deliveries.Clear();
        foreach (var (key, pc) in contactsNow)
            deliveries.Add(new Delivery(Kind.Collision, contactsBefore.ContainsKey(key) ? Phase.Stay : Phase.Enter, pc, null, null));
        foreach (var (key, pc) in contactsBefore)
        {
            if (contactsNow.ContainsKey(key)) continue;
            if (!Alive(pc.first) || !Alive(pc.second)) continue;
            if (BothResting(pc.first, pc.second))
            {
                // Sleeping bodies are not tested; the contact still stands.
                contactsNow[key] = pc;
                continue;
            }
            deliveries.Add(new Delivery(Kind.Collision, Phase.Exit, pc, null, null));
        }
        foreach (var key in triggersNow)
        {
            var (a, b) = pairColliders[key];
            deliveries.Add(new Delivery(Kind.Trigger, triggersBefore.Contains(key) ? Phase.Stay : Phase.Enter, null, a, b));
        }
        foreach (var key in triggersBefore)
        {
            if (triggersNow.Contains(key)) continue;
            if (!pairColliders.Remove(key, out var pair)) continue;
            if (!Alive(pair.a) || !Alive(pair.b)) continue;
            deliveries.Add(new Delivery(Kind.Trigger, Phase.Exit, null, pair.a, pair.b));
        }
        for (int i = 0; i < deliveries.Count; i++)
        {
            var d = deliveries[i];
            if (d.kind == Kind.Collision) SendCollision(d.contact!, d.phase);
            else SendTrigger(d.a!, d.b!, d.phase);
        }
        deliveries.Clear();
        // Contacts of the previous step that did not carry over are reused.
        foreach (var (key, pc) in contactsBefore)
            if (!contactsNow.TryGetValue(key, out var kept) || !ReferenceEquals(kept, pc)) contactPool.Push(pc);
        contactsBefore.Clear();
    }

    readonly Stack<PairContact> contactPool = new();

    bool Alive(Collider c) => c && colliders.ContainsKey(c);

    bool BothResting(Collider a, Collider b) => Resting(a) && Resting(b);

    bool Resting(Collider c)
    {
        if (!colliders.TryGetValue(c, out var st)) return false;
        if (ReferenceEquals(st.body, null)) return true;
        return bodies.TryGetValue(st.body, out var bs) && !bs.jb.IsActive;
    }

    enum Phase { Enter, Stay, Exit }

    void SendTrigger(Collider a, Collider b, Phase phase)
    {
        Deliver(a, b, phase, null);
        Deliver(b, a, phase, null);
    }

    void SendCollision(PairContact pc, Phase phase)
    {
        // Most bodies carry no script that handles the phase (a contact that stays is the common case
        // and few handle it): build the message, which allocates, only for someone who does.
        var handles = phase switch { Phase.Enter => OverrideFlags.CollisionEnter, Phase.Stay => OverrideFlags.CollisionStay, _ => OverrideFlags.CollisionExit };
        if (Listens(pc.first, handles)) Deliver(pc.first, pc.second, phase, MakeCollision(pc, true, phase));
        if (Listens(pc.second, handles)) Deliver(pc.second, pc.first, phase, MakeCollision(pc, false, phase));
    }

    static bool Listens(Collider c, OverrideFlags handles)
    {
        if (!c) return false;
        if (Handles(c.sceneObject, handles)) return true;
        var rb = c.attachedRigidbody;
        return rb != null && Handles(rb.sceneObject, handles);
    }

    static bool Handles(SceneObject obj, OverrideFlags handles)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && (OverrideCache.Get(b.GetType()).flags & handles) != 0) return true;
        return false;
    }

    static Collision MakeCollision(PairContact pc, bool forFirst, Phase phase)
    {
        Collider self = forFirst ? pc.first : pc.second, other = forFirst ? pc.second : pc.first;
        var contacts = phase == Phase.Exit || pc.points.Count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[pc.points.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            var p = pc.points[i];
            contacts[i] = new ContactPoint { point = p.point, normal = forFirst ? p.normal : -p.normal, thisCollider = self, otherCollider = other, separation = p.separation };
        }
        var rv = phase == Phase.Exit ? Vector3.Zero : (forFirst ? pc.relativeVelocityFirst : -pc.relativeVelocityFirst);
        return new Collision(other, contacts, rv);
    }

    /// <summary>Sends to the receiver's object and, when the collider belongs to a body on another object, to that one too.</summary>
    static void Deliver(Collider receiver, Collider other, Phase phase, Collision? collision)
    {
        if (!receiver) return;
        var obj = receiver.sceneObject;
        DeliverTo(obj, other, phase, collision);
        var rb = receiver.attachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.sceneObject, obj)) DeliverTo(rb.sceneObject, other, phase, collision);
    }

    static void DeliverTo(SceneObject obj, Collider other, Phase phase, Collision? collision)
    {
        if (collision is null)
        {
            if (phase == Phase.Enter) PhysicsHooks.SendTriggerEnter(obj, other);
            else if (phase == Phase.Stay) PhysicsHooks.SendTriggerStay(obj, other);
            else PhysicsHooks.SendTriggerExit(obj, other);
        }
        else
        {
            if (phase == Phase.Enter) PhysicsHooks.SendCollisionEnter(obj, collision);
            else if (phase == Phase.Stay) PhysicsHooks.SendCollisionStay(obj, collision);
            else PhysicsHooks.SendCollisionExit(obj, collision);
        }
    }

    // ---------------------------------------------------------------- queries

    public bool Accept(Shape shape, int layerMask, bool hitTriggers, out ColliderState st)
    {
        if (!shapeOwner.TryGetValue(shape, out st!)) return false;
        var c = st.collider;
        if (c.isTrigger && !hitTriggers) return false;
        return ((1 << c.sceneObject.layer) & layerMask) != 0;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, HashSet<Shape>? exclude, JBody? ignoreBody, out RaycastHit hit)
    {
        hit = default;
        if (!Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        SyncForQuery();
        Vector3 dir = Vector3.Normalize(direction);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        (rayExclude, rayIgnore, rayMask, rayTriggers) = (exclude, ignoreBody, layerMask, hitTriggers);
        bool found = world.DynamicTree.RayCast(J(origin), J(dir), max, rayFilter ??= RayFilter,
            result => result.Lambda > 0 || result.Normal.LengthSquared() > 0, // a ray that starts inside a shape does not hit it
            out var proxyHit, out var normal, out float lambda);
        (rayExclude, rayIgnore) = (null, null);
        if (!found || proxyHit is not Shape shapeHit || !shapeOwner.TryGetValue(shapeHit, out var st)) return false;
        Vector3 n = V(normal);
        if (Vector3.Dot(n, dir) > 0) n = -n; // two-sided triangles: report the face the ray met
        hit = new RaycastHit { point = origin + dir * lambda, normal = n, distance = lambda, collider = st.collider };
        hitShape = shapeHit;
        return true;
    }

    Shape? hitShape;

    // The ray's filter reads the query from these fields, so a ray allocates nothing (queries run on the main thread).
    HashSet<Shape>? rayExclude;
    JBody? rayIgnore;
    int rayMask;
    bool rayTriggers;
    Jitter2.Collision.DynamicTree.RayCastFilterPre? rayFilter;

    bool RayFilter(Jitter2.Collision.IDynamicTreeProxy proxy) =>
        proxy is Shape s && (rayExclude is null || !rayExclude.Contains(s)) && (rayIgnore is null || !ReferenceEquals(((RigidBodyShape)s).RigidBody, rayIgnore))
        && Accept(s, rayMask, rayTriggers, out _);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        var exclude = new HashSet<Shape>(ReferenceEqualityComparer.Instance);
        var hits = new List<RaycastHit>();
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        while (hits.Count < 256 && Raycast(origin, direction, maxDistance, layerMask, hitTriggers, exclude, null, out var hit))
        {
            exclude.Add(hitShape!);
            if (seen.Add(hit.collider)) hits.Add(hit);
        }
        return hits.ToArray();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0) || !(radius > 0) || !float.IsFinite(radius)) return false;
        SyncForQuery();
        Vector3 dir = Vector3.Normalize(direction);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        JVector o = J(origin), d = J(dir);
        bool found = world.DynamicTree.SweepCastSphere(radius, o, d, max,
            proxy => proxy is Shape s && Accept(s, layerMask, hitTriggers, out _),
            result => result.Lambda > 0, // shapes already overlapping the sphere at the start are not reported
            out var proxyHit, out var pointA, out var pointB, out var normal, out float lambda);
        if (!found || proxyHit is not Shape shapeHit || !shapeOwner.TryGetValue(shapeHit, out var st)) return false;
        Vector3 n = V(normal);
        // Report the normal facing back along the sweep.
        if (Vector3.Dot(n, dir) > 0) n = -n;
        hit = new RaycastHit { point = V(pointB), normal = n, distance = lambda, collider = st.collider };
        return true;
    }

    public Collider[] Overlap(RigidBodyShape probe, Vector3 position, Quaternion rotation, int layerMask, bool hitTriggers)
    {
        if (!Finite(position) || !Finite(rotation)) return Array.Empty<Collider>();
        SyncForQuery();
        JQuaternion o = J(rotation);
        JVector p = J(position);
        probe.CalculateBoundingBox(o, p, out var box);
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, box);
        var result = new List<Collider>();
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        foreach (var proxy in queryBuffer)
        {
            if (proxy is not RigidBodyShape s || !Accept(s, layerMask, hitTriggers, out var st)) continue;
            if (seen.Contains(st.collider)) continue;
            var b = s.RigidBody;
            JQuaternion ob = b.Orientation; JVector pb = b.Position;
            if (!NarrowPhase.Overlap(probe, s, o, ob, p, pb)) continue;
            seen.Add(st.collider);
            result.Add(st.collider);
        }
        return result.ToArray();
    }

    public bool RaycastOne(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        SyncForQuery();
        if (!colliders.TryGetValue(c, out var st) || st.shapes.Count == 0) return false;
        var set = new HashSet<Shape>(st.shapes, ReferenceEqualityComparer.Instance);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = world.DynamicTree.RayCast(J(ray.origin), J(ray.direction), max, proxy => proxy is Shape s && set.Contains(s), r => r.Lambda > 0, out _, out var normal, out float lambda);
        if (!found) return false;
        hit = new RaycastHit { point = ray.GetPoint(lambda), normal = V(normal), distance = lambda, collider = c };
        return true;
    }

    public Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        SyncForQuery();
        if (!colliders.TryGetValue(c, out var st) || st.shapes.Count == 0) return position;
        var point = new SphereShape(1e-4f);
        Vector3 best = position; float bestD = float.MaxValue;
        foreach (var s in st.shapes)
        {
            var b = s.RigidBody;
            JQuaternion oa = JQuaternion.Identity, ob = b.Orientation;
            JVector pa = J(position), pb = b.Position;
            if (NarrowPhase.Overlap(point, s, oa, ob, pa, pb)) return position;
            if (NarrowPhase.Distance(point, s, oa, ob, pa, pb, out _, out var onB, out _, out float d) && d < bestD) { bestD = d; best = V(onB); }
        }
        return best;
    }

    // A collider or body came, went or changed its shape since the last sync.
    bool shapesChanged = true;

    /// <summary>Queries see the latest transforms, like a physics step would.</summary>
    void SyncForQuery()
    {
        if (!Physics.autoSyncTransforms) return;
        // Nothing moved and no shape changed since the last sync: the world is already up to date.
        if (!Transform.physicsMarked && !shapesChanged) return;
        SyncInputs(Math.Max(Time.fixedDeltaTime, 1e-4f), false);
    }

    // ---------------------------------------------------------------- pair bookkeeping

    internal readonly struct PairKey : IEquatable<PairKey>
    {
        readonly int lo, hi;
        public PairKey(Collider a, Collider b)
        {
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            lo = Math.Min(x, y); hi = Math.Max(x, y);
        }
        public bool Equals(PairKey o) => lo == o.lo && hi == o.hi;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(lo, hi);
    }

    internal sealed class PairContact
    {
        public Collider first = null!, second = null!;
        public Vector3 relativeVelocityFirst;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> points = new();
    }
}
