using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform with a rectangle: anchors in the parent's rectangle (0..1 per axis), a pivot
/// in its own rectangle, the pivot's offset from the anchors (anchored position) and how much
/// larger it is than the anchors span (size delta). The transform's local position follows
/// those values; moving the transform directly (position, local position) moves the anchored
/// position with it.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100, 100);
    // The local position this rectangle last wrote; a different one means code moved the transform.
    private Vector2 m_written;
    private bool m_hasWritten;
    /// <summary>Set for a canvas root, whose placement the canvas drives.</summary>
    internal bool drivenByCanvas;

    public Vector2 anchorMin { get => m_anchorMin; set { m_anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => m_anchorMax; set { m_anchorMax = value; Changed(); } }
    public Vector2 pivot { get => m_pivot; set { Adopt(); m_pivot = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get { Adopt(); return m_anchoredPosition; }
        set { m_anchoredPosition = value; Changed(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { var lp = localPosition; lp.Z = value.Z; localPosition = lp; anchoredPosition = new Vector2(value.X, value.Y); }
    }

    public Vector2 sizeDelta { get => m_sizeDelta; set { m_sizeDelta = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => RectMath.OffsetMin(anchoredPosition, m_sizeDelta, m_pivot);
        set { var (a, s) = RectMath.FromOffsets(value, offsetMax, m_pivot); m_anchoredPosition = a; m_sizeDelta = s; Changed(); }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => RectMath.OffsetMax(anchoredPosition, m_sizeDelta, m_pivot);
        set { var (a, s) = RectMath.FromOffsets(offsetMin, value, m_pivot); m_anchoredPosition = a; m_sizeDelta = s; Changed(); }
    }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect rect => RectMath.LocalRect(RectMath.Size(ParentRect(), m_anchorMin, m_anchorMax, m_sizeDelta), m_pivot);

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent has none.</summary>
    internal Rect ParentRect() => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var sd = m_sizeDelta;
        float anchorsSpan = (i == 0 ? parentSize.X * (m_anchorMax.X - m_anchorMin.X) : parentSize.Y * (m_anchorMax.Y - m_anchorMin.Y));
        if (i == 0) sd.X = size - anchorsSpan; else sd.Y = size - anchorsSpan;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/> from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var amin = m_anchorMin; var amax = m_anchorMax; var sd = m_sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - m_pivot.X) : inset + size * m_pivot.X; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - m_pivot.Y) : inset + size * m_pivot.Y; }
        m_anchorMin = amin; m_anchorMax = amax; m_sizeDelta = sd; m_anchoredPosition = ap;
        Changed();
    }

    /// <summary>Makes the rectangle fill its parent exactly.</summary>
    public void Stretch()
    {
        m_anchorMin = Vector2.Zero; m_anchorMax = Vector2.One; m_sizeDelta = Vector2.Zero; m_anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) { Log.Error("RectTransform.GetLocalCorners: needs an array of 4"); return; }
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) { Log.Error("RectTransform.GetWorldCorners: needs an array of 4"); return; }
        SyncChain();
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>
    /// Corners on the screen in pixels, origin bottom-left: bottom-left, top-left, top-right,
    /// bottom-right. Uses the canvas this rectangle is drawn with (its camera for camera and world
    /// canvases); an overlay canvas's world space is the screen.
    /// </summary>
    public Vector2[] GetScreenCorners()
    {
        var world = new Vector3[4];
        GetWorldCorners(world);
        var root = ProjectingCanvas();
        var result = new Vector2[4];
        for (int i = 0; i < 4; i++) result[i] = root == null ? new Vector2(world[i].X, world[i].Y) : root!.ProjectAsRoot(world[i]);
        return result;
    }

    [ThreadStatic] private static Vector3[]? s_cornerScratch;

    /// <summary>The axis-aligned screen rectangle that holds the screen corners.</summary>
    public Rect GetScreenRect()
    {
        // Masks ask this every frame: corners go through a kept buffer.
        var world = s_cornerScratch ??= new Vector3[4];
        GetWorldCorners(world);
        var root = ProjectingCanvas();
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) c[i] = root == null ? new Vector2(world[i].X, world[i].Y) : root!.ProjectAsRoot(world[i]);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The root canvas that maps this rectangle to the screen (known without a search while the UI pass walks it).</summary>
    internal Canvas? ProjectingCanvas()
    {
        var walking = UIPass.walkRoot;
        if (walking != null) return walking;
        var c = CanvasOf();
        return c == null ? null : c!.rootCanvas;
    }

    /// <summary>The nearest canvas at or above this rectangle, or null.</summary>
    public Canvas? CanvasOf()
    {
        for (Transform? t = this; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null && c!.enabled) return c;
        }
        return null;
    }

    /// <summary>Brings this rectangle's local position up to date with its ancestors.</summary>
    public void ForceUpdateRectTransforms() => SyncChain();

    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        SyncSelf();
    }

    /// <summary>Writes the local position that the anchors and anchored position give.</summary>
    internal void SyncSelf()
    {
        if (drivenByCanvas) return;
        Adopt();
        var parentRect = ParentRect();
        var target = RectMath.PivotPosition(parentRect, m_anchorMin, m_anchorMax, m_pivot, m_anchoredPosition);
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y) localPosition = new Vector3(target.X, target.Y, lp.Z);
        m_written = target;
        m_hasWritten = true;
    }

    /// <summary>Updates this rectangle and everything below it.</summary>
    internal void SyncTree()
    {
        SyncSelf();
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.SyncTree();
    }

    // When the local position is not the one last written, code moved the transform: the
    // anchored position takes the move.
    private void Adopt()
    {
        if (!m_hasWritten || drivenByCanvas) return;
        var lp = localPosition;
        if (lp.X == m_written.X && lp.Y == m_written.Y) return;
        var reference = RectMath.AnchorReference(ParentRect(), m_anchorMin, m_anchorMax, m_pivot);
        m_anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        m_written = new Vector2(lp.X, lp.Y);
    }

    private void Changed()
    {
        if (isDestroyed) return;
        if (parent is RectTransform p) p.SyncChain();
        SyncTree();
    }

    /// <summary>Places a canvas root: its own size, centre and scale.</summary>
    internal void DriveAsCanvas(Vector2 size, Vector3 worldPosition, Quaternion worldRotation, float scale)
    {
        drivenByCanvas = true;
        m_anchorMin = m_anchorMax = Vector2.Zero;
        m_pivot = new Vector2(0.5f, 0.5f);
        m_sizeDelta = size;
        m_anchoredPosition = Vector2.Zero;
        if (position != worldPosition) position = worldPosition;
        if (rotation != worldRotation) rotation = worldRotation;
        var ls = new Vector3(scale, scale, scale);
        // The pose math follows the real parent link, as Transform's does.
        if (ReferenceEquals(parent, null) && localScale != ls) localScale = ls;
        else if (!ReferenceEquals(parent, null))
        {
            var ps = parent.lossyScale;
            var want = new Vector3(scale / (ps.X == 0 ? 1 : ps.X), scale / (ps.Y == 0 ? 1 : ps.Y), scale / (ps.Z == 0 ? 1 : ps.Z));
            if (localScale != want) localScale = want;
        }
    }

    /// <summary>
    /// Hands the root back to its own anchors, placing it by them at once: a move made by code from then
    /// on (on it or on a copy of it) is adopted. Only on the change, as a world canvas is released every frame.
    /// </summary>
    internal void ReleaseFromCanvas()
    {
        if (!drivenByCanvas) return;
        drivenByCanvas = false;
        m_hasWritten = false;
        if (!isDestroyed) SyncSelf();
    }
}
