using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Widens a perspective camera's vertical field of view on narrow windows so that a given horizontal
/// half-angle (as its tangent) stays in view; on wide windows the authored field of view stands.
/// </summary>
public class KeepWidthInView : Behaviour
{
    public float minFieldOfView = 30f;
    /// <summary>Tangent of the horizontal half-angle that must stay in view.</summary>
    public float halfWidthTangent = 0.4f;

    Camera? m_camera;
    float m_fittedAspect = -1;

    protected override void Awake() => m_camera = GetComponent<Camera>();

    // Only a new window shape refits: a zoom the scene plays meanwhile (the pick's close-up) keeps its own field of view.
    protected override void LateUpdate()
    {
        if (m_camera != null && m_camera.aspect != m_fittedAspect) Fit();
    }

    public void Fit()
    {
        if (m_camera == null) return;
        m_fittedAspect = m_camera.aspect;
        m_camera.fieldOfView = FieldOfView(minFieldOfView, halfWidthTangent, m_camera.aspect);
    }

    /// <summary>The vertical field of view (degrees) that shows the half-angle at <paramref name="aspect"/>, never below <paramref name="min"/>.</summary>
    public static float FieldOfView(float min, float halfWidthTangent, float aspect)
    {
        if (aspect <= 0) return min;
        float needed = 2 * MathF.Atan(halfWidthTangent / aspect) * 180f / MathF.PI;
        return MathF.Max(min, needed);
    }
}
