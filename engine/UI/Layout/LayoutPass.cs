namespace Engine.UI;

/// <summary>
/// Runs the layout of a tree: widths first (fitters, then groups, parents before children),
/// then heights, since text heights depend on widths.
/// </summary>
public static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        root.SyncTree();
        SetAxis(root, 0);
        SetAxis(root, 1);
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
