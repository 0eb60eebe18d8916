using System.Numerics;

namespace Engine.Physics;

/// <summary>Whether queries report trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Continuous collision detection choice of a body.</summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>Kept as scene data: poses are written once per physics step.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

/// <summary>Axes a body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>How two materials' friction or bounciness combine.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>The result of a ray or sweep query.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly RigidBody? rigidbody => collider == null ? null : collider.attachedRigidbody;
    public readonly Transform? transform => collider == null ? null : collider.transform;
    public readonly SceneObject? sceneObject => collider == null ? null : collider.sceneObject;
    /// <summary>The layer of the hit collider's object.</summary>
    public readonly int layer => collider == null ? 0 : collider.sceneObject.layer;
}

/// <summary>One point of a collision, seen from the object that receives the message.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>Negative when the shapes overlap.</summary>
    public float separation;
}

/// <summary>Spring and damper of a wheel's suspension.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

/// <summary>
/// Tyre grip against slip: rises to the extremum, then falls to the asymptote; stiffness scales it.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>Grip coefficient at a slip value.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= extremumSlip) v = extremumSlip > 0 ? extremumValue * slip / extremumSlip : extremumValue;
        else if (slip >= asymptoteSlip) v = asymptoteValue;
        else v = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        return v * stiffness;
    }
}

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider collider;
}
