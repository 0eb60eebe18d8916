using System.Numerics;

namespace Engine;

/// <summary>How a follow offset is read.</summary>
public enum BindingMode
{
    /// <summary>The offset is in world axes.</summary>
    WorldSpace,
    /// <summary>The offset turns with the target.</summary>
    LockToTarget,
    /// <summary>The offset turns with the target's heading only.</summary>
    LockToTargetWithWorldUp,
}

/// <summary>
/// A camera pose that follows and looks at targets with offsets and damping. The
/// <see cref="CameraBrain"/> moves the real camera to the live one (highest priority; ties go to the
/// most recently enabled).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    static readonly List<VirtualCamera> active = new();
    static long activationCounter;

    internal static IReadOnlyList<VirtualCamera> Active => active;
    internal static void ResetRegistry() { active.Clear(); activationCounter = 0; }

    int priorityValue = 10;
    internal long activation;
    bool hasState;

    public int priority { get => priorityValue; set => priorityValue = value; }
    public Transform? follow;
    public Transform? lookAt;
    public BindingMode bindingMode = BindingMode.LockToTargetWithWorldUp;
    public Vector3 followOffset = new(0, 2, -6);
    /// <summary>Seconds to close most of the gap to the follow point (0: none).</summary>
    public float followDamping = 0.5f;
    /// <summary>Added to the look-at target's position.</summary>
    public Vector3 lookAtOffset;
    /// <summary>Seconds to turn most of the way toward the look-at point (0: none).</summary>
    public float lookAtDamping = 0.2f;
    /// <summary>Vertical field of view in degrees, handed to the real camera by the brain.</summary>
    public float fieldOfView = 60f;

    /// <summary>The pose this camera wants now.</summary>
    public Vector3 statePosition { get; private set; }
    public Quaternion stateRotation { get; private set; } = Quaternion.Identity;

    public bool isLiveCamera => CameraBrain.liveCamera == this;

    protected override void OnEnable()
    {
        active.Remove(this);
        active.Add(this);
        activation = ++activationCounter;
        hasState = false;
    }

    protected override void OnDisable() => active.Remove(this);

    /// <summary>Jumps to the target pose at once on the next update (no damping).</summary>
    public void OnTargetObjectWarped() => hasState = false;

    /// <summary>Moves the camera's pose toward its targets; called by the brain once a frame.</summary>
    internal void UpdateState(float dt)
    {
        var t = transform;
        Vector3 pos = hasState ? statePosition : t.position;
        Quaternion rot = hasState ? stateRotation : t.rotation;

        if (follow != null)
        {
            Vector3 desired = follow.position + OffsetFor(follow);
            pos = !hasState ? desired : Vector3.Lerp(pos, desired, Approach(dt, followDamping));
        }
        else pos = t.position;

        if (lookAt != null)
        {
            Vector3 dir = lookAt.position + lookAtOffset - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = Mathx.LookRotation(dir, Vector3.UnitY);
                rot = !hasState ? desired : Quaternion.Normalize(Quaternion.Slerp(rot, desired, Approach(dt, lookAtDamping)));
            }
        }
        else if (follow != null && bindingMode != BindingMode.WorldSpace)
            rot = bindingMode == BindingMode.LockToTarget ? follow.rotation : Heading(follow);
        else rot = t.rotation;

        statePosition = pos;
        stateRotation = rot;
        hasState = true;
        t.SetPositionAndRotation(pos, rot);
    }

    Vector3 OffsetFor(Transform target) => bindingMode switch
    {
        BindingMode.LockToTarget => Vector3.Transform(followOffset, target.rotation),
        BindingMode.LockToTargetWithWorldUp => Vector3.Transform(followOffset, Heading(target)),
        _ => followOffset,
    };

    static Quaternion Heading(Transform target)
    {
        Vector3 f = target.forward;
        f.Y = 0;
        return f.LengthSquared() > 1e-10f ? Mathx.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
    }

    /// <summary>Fraction of the remaining gap closed in <paramref name="dt"/>: 95 % after <paramref name="damping"/> seconds.</summary>
    static float Approach(float dt, float damping) => damping <= 0 ? 1f : 1f - MathF.Exp(-3f * dt / damping);
}
