namespace Engine.UI;

/// <summary>The size wishes of a rectangle, gathered from its layout elements (highest priority wins per value).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.minHeight, 0);
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(GetMinWidth(rt), Get(rt, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(GetMinHeight(rt), Get(rt, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.flexibleHeight, 0);

    /// <summary>True when a layout element asks to be left out of its parent's layout.</summary>
    public static bool IgnoresLayout(RectTransform rt)
    {
        var list = rt.sceneObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutElement e && !e.isDestroyed && e.isActiveAndEnabled && e.ignoreLayout) return true;
        return false;
    }

    private static float Get(RectTransform rt, Func<ILayoutElement, float> value, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        // Walked in place: this runs for every rectangle on every axis of every frame.
        var list = rt.sceneObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || list[i].isDestroyed) continue;
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            if (e is LayoutElement le && le.ignoreLayout) continue;
            float v = value(e);
            if (v < 0) continue;
            if (e.layoutPriority > priority) { priority = e.layoutPriority; result = v; }
            else if (e.layoutPriority == priority && v > result) result = v;
        }
        return result;
    }
}
