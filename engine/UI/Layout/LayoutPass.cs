namespace Engine.UI;

/// <summary>
/// Runs the layout of a tree: widths first (fitters, then groups, parents before children),
/// then heights, since text heights depend on widths.
/// </summary>
public static class LayoutPass
{
    private static int s_counter;

    /// <summary>Non-zero while one axis of a pass runs; size caches keyed by it hold for that axis.</summary>
    internal static int stamp { get; private set; }

    public static void Run(RectTransform root)
    {
        root.SyncTree();
        for (int axis = 0; axis < 2; axis++)
        {
            stamp = ++s_counter == 0 ? ++s_counter : s_counter;
            try { SetAxis(root, axis); }
            finally { stamp = 0; }
        }
    }

    private static void SetAxis(RectTransform rt, int axis)
    {
        var obj = rt.sceneObject;
        if (!obj.activeInHierarchy) return;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f && !f.isDestroyed && f.isActiveAndEnabled) f.Fit(axis);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup g && !g.isDestroyed && g.isActiveAndEnabled) g.SetLayout(axis);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) SetAxis(c, axis);
    }
}
