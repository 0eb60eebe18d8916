using System.Numerics;

namespace Engine;

public enum CameraBlendStyle { Cut, EaseInOut, Linear }

/// <summary>
/// Sits on the real camera's object and moves its transform to the live virtual camera each frame
/// (after Update), blending from where it was when the live camera changes.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    internal static VirtualCamera? liveCamera;

    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;
    /// <summary>Seconds a change of live camera takes.</summary>
    public float blendTime = 2f;
    /// <summary>Use unscaled time, so blends run while the game is paused.</summary>
    public bool ignoreTimeScale;

    VirtualCamera? current;
    Vector3 fromPosition;
    Quaternion fromRotation;
    float fromFov;
    float blendElapsed;
    bool blending;

    public VirtualCamera? activeVirtualCamera => current;
    public bool isBlending => blending;
    /// <summary>The blended field of view; also given to the <see cref="Engine.Rendering.Camera"/> on this object.</summary>
    public float fieldOfView { get; private set; } = 60f;

    protected override void LateUpdate() => ManualUpdate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One brain update of <paramref name="dt"/> seconds.</summary>
    public void ManualUpdate(float dt)
    {
        var cams = VirtualCamera.Active;
        VirtualCamera? best = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c || !c.isActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.activation > best.activation)) best = c;
        }
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c && c.isActiveAndEnabled) c.UpdateState(dt);
        }
        var t = transform;
        if (best == null) { current = null; liveCamera = null; blending = false; return; }

        if (!ReferenceEquals(best, current))
        {
            // A live camera that was destroyed still counts as the previous one, as a disabled one does: blend from the brain's pose.
            bool first = ReferenceEquals(current, null);
            current = best;
            liveCamera = best;
            fromPosition = t.position;
            fromRotation = t.rotation;
            fromFov = fieldOfView;
            blendElapsed = 0;
            blending = !first && blendStyle != CameraBlendStyle.Cut && blendTime > 0;
        }

        Vector3 pos = current.statePosition;
        Quaternion rot = current.stateRotation;
        float fov = current.fieldOfView;
        if (blending)
        {
            blendElapsed += dt;
            float u = Math.Clamp(blendElapsed / blendTime, 0f, 1f);
            float w = blendStyle == CameraBlendStyle.EaseInOut ? u * u * (3 - 2 * u) : u;
            pos = Vector3.Lerp(fromPosition, pos, w);
            rot = Quaternion.Normalize(Quaternion.Slerp(fromRotation, rot, w));
            fov = fromFov + (fov - fromFov) * w;
            if (u >= 1f) blending = false;
        }
        t.SetPositionAndRotation(pos, rot);
        fieldOfView = fov;
        // The real camera on this object draws with the blended lens.
        var camera = GetComponent<Engine.Rendering.Camera>();
        if (camera != null) camera.fieldOfView = fov;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(liveCamera, current)) liveCamera = null;
    }
}
