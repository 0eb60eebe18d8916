using System.Numerics;

namespace Engine.UI;

/// <summary>Base of the groups that place their children (active, not ignoring layout) inside their rectangle.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The children the group places, in sibling order.</summary>
    public List<RectTransform> rectChildren
    {
        get
        {
            var list = new List<RectTransform>();
            FillRectChildren(list);
            return list;
        }
    }

    // Reused by the layout pass each frame; sizing and placing keep separate lists.
    [NonSerialized] private List<RectTransform>? m_sizingChildren;
    [NonSerialized] private List<RectTransform>? m_placingChildren;
    [NonSerialized] private List<AxisSizes>? m_childSizes;
    [NonSerialized] private (float pos, float size)[]? m_stacked;

    /// <summary><see cref="rectChildren"/> into a list the group keeps (valid until the next call).</summary>
    private protected List<RectTransform> SizingChildren() => FillRectChildren(m_sizingChildren ??= new List<RectTransform>());

    /// <summary>Like <see cref="SizingChildren"/>, for <see cref="SetLayout"/>.</summary>
    private protected List<RectTransform> PlacingChildren() => FillRectChildren(m_placingChildren ??= new List<RectTransform>());

    private protected List<AxisSizes> ChildSizesBuffer()
    {
        var list = m_childSizes ??= new List<AxisSizes>();
        list.Clear();
        return list;
    }

    private protected (float pos, float size)[] StackBuffer(int n)
    {
        if (m_stacked == null || m_stacked.Length < n) m_stacked = new (float, float)[Math.Max(n, 4)];
        return m_stacked;
    }

    private List<RectTransform> FillRectChildren(List<RectTransform> list)
    {
        list.Clear();
        var rt = rectTransform;
        if (rt == null) return list;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c && c.sceneObject.activeInHierarchy && !LayoutUtility.IgnoresLayout(c)) list.Add(c);
        return list;
    }

    /// <summary>Sizes and places the children along one axis (0 horizontal, 1 vertical).</summary>
    public abstract void SetLayout(int axis);

    /// <summary>The group's (min, preferred, flexible) along one axis, from its children.</summary>
    public abstract AxisSizes CalculateLayout(int axis);

    // Within one axis of a layout pass the sizes cannot change, so they are worked out once.
    [NonSerialized] private int m_cacheStamp;
    [NonSerialized] private int m_cacheAxis = -1;
    [NonSerialized] private AxisSizes m_cached;

    private AxisSizes Sizes(int axis)
    {
        int stamp = LayoutPass.stamp;
        if (stamp != 0 && stamp == m_cacheStamp && axis == m_cacheAxis) return m_cached;
        var r = CalculateLayout(axis);
        if (stamp != 0) { m_cacheStamp = stamp; m_cacheAxis = axis; m_cached = r; }
        return r;
    }

    public float minWidth => Sizes(0).min;
    public float preferredWidth => Sizes(0).preferred;
    public float flexibleWidth => Sizes(0).flexible;
    public float minHeight => Sizes(1).min;
    public float preferredHeight => Sizes(1).preferred;
    public float flexibleHeight => Sizes(1).flexible;
    public int layoutPriority => 0;

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge, with an optional size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        // Children of a layout group hang from the top-left corner.
        var amin = child.anchorMin; var amax = child.anchorMax;
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        if (child.anchorMin != amin) child.anchorMin = amin;
        if (child.anchorMax != amax) child.anchorMax = amax;
        var sd = child.sizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size is float v)
        {
            var nsd = axis == 0 ? new Vector2(v, sd.Y) : new Vector2(sd.X, v);
            if (nsd != sd) child.sizeDelta = nsd;
        }
        var ap = child.anchoredPosition;
        var nap = axis == 0 ? new Vector2(pos + s * child.pivot.X, ap.Y) : new Vector2(ap.X, -pos - s * (1 - child.pivot.Y));
        if (nap != ap) child.anchoredPosition = nap;
    }

    protected static AxisSizes ChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand)
    {
        float min, pref, flex;
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flex = 0;
        }
        if (forceExpand) flex = Math.Max(flex, 1);
        return new AxisSizes(min, pref, flex);
    }
}
