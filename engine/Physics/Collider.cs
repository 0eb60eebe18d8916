using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="RigidBody"/> on the object or a parent it
/// moves with that body; without one it is static. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    bool enabledFlag = true;
    bool trigger;
    PhysicMaterial? materialRef;

    /// <summary>A disabled collider leaves the simulation and the queries.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            NotifyEnabledChanged();
        }
    }

    internal override bool wantsEnable => enabledFlag;

    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; Changed(); }
    }

    /// <summary>The material shared with other colliders (none: default friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial { get => materialRef; set { materialRef = value; Changed(); } }

    /// <summary>This collider's own material, created on first use.</summary>
    public PhysicMaterial material
    {
        get { if (materialRef is null) { materialRef = new PhysicMaterial(name + " (Instance)"); Changed(); } return materialRef; }
        set { materialRef = value; Changed(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? attachedRigidbody
    {
        get
        {
            var st = PhysicsWorld.current.StateOf(this);
            // The world's own binding, by reference: the world clears it when the body goes.
            if (st is not null && !ReferenceEquals(st.body, null)) return st.body;
            var rb = sceneObject.GetComponentInParent<RigidBody>();
            return rb == null ? null : rb;
        }
    }

    /// <summary>World-space bounding box.</summary>
    public Bounds bounds
    {
        get
        {
            var st = PhysicsWorld.current.StateOf(this);
            if (st is null || st.shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var shape in st.shapes)
            {
                var bb = shape.WorldBoundingBox;
                min = Vector3.Min(min, PhysicsWorld.V(bb.Min));
                max = Vector3.Max(max, PhysicsWorld.V(bb.Max));
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
        => PhysicsWorld.current.RaycastOne(this, ray, maxDistance, out hitInfo);

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.current.ClosestPoint(this, position);

    // ---- shape description ----

    /// <summary>
    /// The base shape for the given world scale, centred at its origin, plus where its centre sits in
    /// this transform's (scaled) frame and how it is turned there.
    /// </summary>
    internal virtual RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        // A collider type without a shape of its own takes part in nothing.
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        return null;
    }

    /// <summary>Wheels are simulated by ray casts, not as shapes.</summary>
    internal virtual bool isWheel => false;

    /// <summary>Size or settings changed: the shape is rebuilt before the next step.</summary>
    protected void Changed()
    {
        shapeVersion++;
        if (live) PhysicsWorld.current.MarkDirty(this);
    }

    /// <summary>Counts the changes above, disabled or not: a shape kept from an earlier build is reused only while it is unchanged.</summary>
    internal int shapeVersion;

    /// <summary>Whether a built shape depends on nothing but the settings counted in <see cref="shapeVersion"/> and the scale.</summary>
    internal virtual bool shapeReusable => false;

    internal override void EngineEnable() => PhysicsWorld.current.AddCollider(this);
    internal override void EngineDisable() => PhysicsWorld.current.RemoveCollider(this);
    internal override void EngineDestroy() => PhysicsWorld.current.RemoveCollider(this, destroyed: true);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
