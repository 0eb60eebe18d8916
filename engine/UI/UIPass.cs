using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The per-frame UI work: canvases placed and laid out, then drawn into the 2D draw list in
/// order (camera and world canvases by sorting order, then overlay canvases on top; within a
/// canvas, parents before children and siblings in order). Ray casts walk the same order.
/// </summary>
public static class UIPass
{
    /// <summary>What the walk knows at one object: groups' fade and flags, and the clip of the masks above.</summary>
    internal struct WalkState
    {
        public float alpha;
        public bool blocksRaycasts;
        public bool interactable;
        public Rect? clip;
    }

    /// <summary>The root canvas being walked (drawn or ray-cast), or null outside a walk.</summary>
    internal static Canvas? walkRoot { get; set; }

    /// <summary>Subscribes the UI to the 2D pass (idempotent; canvases call it when they wake).</summary>
    public static void EnsureInstalled()
    {
        UiDrawList.build -= Paint;
        UiDrawList.build += Paint;
    }

    /// <summary>Lays out and draws every canvas into <paramref name="list"/>.</summary>
    public static void Paint(UiDrawList list)
    {
        Canvas.ForceUpdateCanvases();
        var order = s_paintOrder;
        s_paintOrder = null;
        order ??= new List<Canvas>();
        DrawOrder(order);
        try
        {
        foreach (var canvas in order)
        {
            int depth = 0;
            if (canvas.transform is not RectTransform rt) continue;
            walkRoot = canvas;
            try { WalkDraw(list, rt, new WalkState { alpha = 1, blocksRaycasts = true, interactable = true }, ref depth); }
            finally { walkRoot = null; }
        }
        }
        finally
        {
            order.Clear();
            s_paintOrder = order;
        }
    }

    // Borrowed by Paint each frame (taken while in use, so a nested call gets its own).
    private static List<Canvas>? s_paintOrder;

    /// <summary>Active root canvases in drawing order (first drawn first).</summary>
    public static List<Canvas> DrawOrder()
    {
        var roots = new List<Canvas>();
        DrawOrder(roots);
        return roots;
    }

    /// <summary><see cref="DrawOrder()"/> into <paramref name="roots"/> (cleared first), without allocating.</summary>
    internal static void DrawOrder(List<Canvas> roots)
    {
        roots.Clear();
        var all = Canvas.allCanvases;
        for (int n = 0; n < all.Count; n++)
        {
            var c = all[n];
            if (!(c != null && c.isActiveAndEnabled && c.isRootCanvas)) continue;
            // Insertion keeps it stable: equal keys keep creation order.
            int i = roots.Count;
            while (i > 0 && CompareOrder(roots[i - 1], c) > 0) i--;
            roots.Insert(i, c);
        }
    }

    private static int CompareOrder(Canvas a, Canvas b)
    {
        int oa = a.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, ob = b.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (oa != ob) return oa.CompareTo(ob);
        return a.sortingOrder.CompareTo(b.sortingOrder);
    }

    private static void WalkDraw(UiDrawList list, RectTransform rt, WalkState state, ref int depth)
    {
        var obj = rt.sceneObject;
        if (!obj.activeInHierarchy) return;
        state = Enter(obj, state);
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.isDestroyed || !g.isActiveAndEnabled) continue;
            g.depth = depth++;
            if (state.alpha > 0 && IsVisible(g, state.clip)) g.Draw(list, state.alpha);
        }
        var mask = obj.GetComponent<RectMask>();
        bool clips = mask != null && mask!.isActiveAndEnabled;
        if (clips) list.PushClip(mask!.screenRect);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) WalkDraw(list, child, clips ? Clip(state, mask!) : state, ref depth);
        if (clips) list.PopClip();
    }

    private static bool IsVisible(Graphic g, Rect? clip)
    {
        if (clip is not Rect c) return true;
        if (c.width <= 0 || c.height <= 0) return false;
        var rt = g.rectTransform;
        return rt != null && g.ScreenRect(rt.rect).Overlaps(c);
    }

    /// <summary>Applies the canvas groups on <paramref name="obj"/>.</summary>
    internal static WalkState Enter(SceneObject obj, WalkState state)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || g.isDestroyed || !g.isActiveAndEnabled) continue;
            if (g.ignoreParentGroups) { state.alpha = 1; state.blocksRaycasts = true; state.interactable = true; }
            state.alpha *= g.alpha;
            state.blocksRaycasts &= g.blocksRaycasts;
            state.interactable &= g.interactable;
        }
        return state;
    }

    internal static WalkState Clip(WalkState state, RectMask mask)
    {
        var r = mask.screenRect;
        if (state.clip is Rect outer)
        {
            float x0 = MathF.Max(outer.xMin, r.xMin), y0 = MathF.Max(outer.yMin, r.yMin);
            float x1 = MathF.Min(outer.xMax, r.xMax), y1 = MathF.Min(outer.yMax, r.yMax);
            r = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        state.clip = r;
        return state;
    }

    internal static void ResetAll()
    {
        walkRoot = null;
        UiDrawList.build -= Paint;
    }
}
