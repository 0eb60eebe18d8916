using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point, top-most first. A graphic counts when
/// it is a ray-cast target, no canvas group above it stops ray casts, and the point lies inside
/// every mask above it.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    private static readonly List<GraphicRaycaster> s_all = new();

    public static IReadOnlyList<GraphicRaycaster> all => s_all;

    public Canvas? canvas => sceneObject.GetComponent<Canvas>();

    protected override void OnEnable() { if (!s_all.Contains(this)) s_all.Add(this); }
    protected override void OnDisable() => s_all.Remove(this);
    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>Adds the hits at the event's position to <paramref name="results"/>, top-most first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.position, results);

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var c = canvas;
        if (c == null || !c!.isActiveAndEnabled || c.transform is not RectTransform rt) return;
        var found = s_found ?? new List<RaycastResult>();
        s_found = null;
        int depth = 0;
        var outer = UIPass.walkRoot;
        UIPass.walkRoot = c.rootCanvas;
        try { Walk(rt, c, screenPoint, new UIPass.WalkState { alpha = 1, blocksRaycasts = true, interactable = true }, ref depth, found); }
        finally { UIPass.walkRoot = outer; }
        found.Sort((a, b) => b.depth.CompareTo(a.depth));
        results.AddRange(found);
        found.Clear();
        s_found = found;
    }

    // Borrowed by each ray cast (taken while in use, so a nested call gets its own).
    private static List<RaycastResult>? s_found;

    private static void Walk(RectTransform rt, Canvas canvas, Vector2 point, UIPass.WalkState state, ref int depth, List<RaycastResult> found)
    {
        var obj = rt.sceneObject;
        if (!obj.activeInHierarchy) return;
        state = UIPass.Enter(obj, state);
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.isDestroyed || !g.isActiveAndEnabled) continue;
            int d = depth++;
            if (!g.raycastTarget || !state.blocksRaycasts) continue;
            if (state.clip is Rect clip && !clip.Contains(point)) continue;
            if (!g.Raycast(point)) continue;
            var root = UIPass.walkRoot!;
            var ray = root.ScreenRay(point);
            var plane = new Plane(rt.forward, rt.position);
            plane.Raycast(ray, out float enter);
            found.Add(new RaycastResult
            {
                sceneObject = obj, graphic = g, canvas = root, sortingOrder = root.sortingOrder, depth = d,
                screenPosition = point, worldPosition = ray.GetPoint(enter), distance = enter,
            });
        }
        var mask = obj.GetComponent<RectMask>();
        bool clips = mask != null && mask!.isActiveAndEnabled;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Walk(child, canvas, point, clips ? UIPass.Clip(state, mask!) : state, ref depth, found);
    }

    internal static void ResetAll() => s_all.Clear();
}
