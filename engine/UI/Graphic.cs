using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a rectangle with a colour that the pointer can hit. Subclasses
/// add what is drawn inside the rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color m_color = Color.white;
    private Color m_tintFrom = Color.white, m_tintTo = Color.white;
    private float m_tintTime, m_tintDuration;
    private bool m_tintUnscaled = true;

    public Color color { get => m_color; set => m_color = value; }
    /// <summary>When false, the pointer passes through this graphic.</summary>
    public bool raycastTarget = true;
    /// <summary>A special material (masks, spotlight), or none for the plain look.</summary>
    public Material? material;

    /// <summary>Draw position of the last UI pass within its canvas (higher is on top), -1 before the first.</summary>
    public int depth { get; internal set; } = -1;

    public RectTransform? rectTransform => transform as RectTransform;

    public Canvas? canvas
    {
        get
        {
            var rt = rectTransform;
            return rt != null ? rt.CanvasOf() : null;
        }
    }

    /// <summary>The colour the transitions of a selectable currently multiply in.</summary>
    public Color tint => m_tintDuration <= 0 || m_tintTime >= m_tintDuration ? m_tintTo : Color.Lerp(m_tintFrom, m_tintTo, m_tintTime / m_tintDuration);

    /// <summary>Fades the transition colour to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        m_tintFrom = tint;
        m_tintTo = target;
        m_tintTime = 0;
        m_tintDuration = Math.Max(0, duration);
        m_tintUnscaled = ignoreTimeScale;
    }

    protected override void Update()
    {
        if (m_tintTime < m_tintDuration) m_tintTime += m_tintUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
    }

    /// <summary>Sizes the rectangle to the content's own size, where the content has one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Whether <paramref name="screenPoint"/> lies on this graphic's rectangle (clipping and groups aside).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null) return false;
        // Scaled to nothing (a panel popped out to zero), it covers no point of the screen.
        if (MathF.Abs(rt.localToWorldMatrix.GetDeterminant()) < 1e-12f) return false;
        return ScreenToLocal(screenPoint, out var local) && rt.rect.Contains(local);
    }

    /// <summary>The point of this graphic's plane under a screen point, in its local space.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out local);

    /// <summary>Adds this graphic's drawing to the frame's 2D list; <paramref name="alpha"/> is the groups' fade.</summary>
    internal void Draw(UiDrawList list, float alpha)
    {
        if (rectTransform == null) return;
        var c = m_color * tint;
        c.a *= alpha;
        if (c.a <= 0) return;
        OnDraw(list, c);
    }

    protected abstract void OnDraw(UiDrawList list, Color color);

    /// <summary>Screen rectangle (bounding box) of a rectangle in this graphic's local space.</summary>
    internal Rect ScreenRect(Rect local) => ToScreen(local);

    /// <summary>Screen rectangle (bounding box) of a rectangle in this graphic's local space.</summary>
    protected Rect ToScreen(Rect local)
    {
        var rt = rectTransform!;
        var cv = rt.ProjectingCanvas();
        var m = rt.localToWorldMatrix;
        Span<Vector2> s = stackalloc Vector2[4];
        s[0] = Project(cv, Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), m));
        s[1] = Project(cv, Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), m));
        s[2] = Project(cv, Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), m));
        s[3] = Project(cv, Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), m));
        float x0 = s[0].X, x1 = s[0].X, y0 = s[0].Y, y1 = s[0].Y;
        for (int i = 1; i < 4; i++) { x0 = MathF.Min(x0, s[i].X); x1 = MathF.Max(x1, s[i].X); y0 = MathF.Min(y0, s[i].Y); y1 = MathF.Max(y1, s[i].Y); }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Screen pixels per local unit (vertical), for font sizes and slice borders.</summary>
    protected float ScreenScale()
    {
        var r = rectTransform!.rect;
        if (r.height > 0.0001f) return ToScreen(r).height / r.height;
        var unit = ToScreen(new Rect(0, 0, 1, 1));
        return unit.height;
    }

    private static Vector2 Project(Canvas? root, Vector3 world) => root == null ? new Vector2(world.X, world.Y) : root!.ProjectAsRoot(world);
}
