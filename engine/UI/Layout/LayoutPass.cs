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
        foreach (var f in obj.GetComponents<ContentSizeFitter>()) if (f.isActiveAndEnabled) f.Fit(axis);
        foreach (var g in obj.GetComponents<LayoutGroup>()) if (g.isActiveAndEnabled) g.SetLayout(axis);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) SetAxis(c, axis);
    }
}
