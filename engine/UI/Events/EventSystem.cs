using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the mouse and the fingers into UI events each frame: enter, exit, down, up, click,
/// begin-drag, drag, end-drag and scroll, per pointer (the mouse is pointer -1; finger 0 is the
/// mouse itself, so only further fingers add pointers). The top-most graphic under a pointer
/// receives its events; a press that travels past the drag threshold no longer clicks. Keeps the
/// selected object, which also has the keyboard focus.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? s_current;

    /// <summary>Pixels a press must travel before it counts as a drag.</summary>
    public int pixelDragThreshold = 10;

    [NonSerialized] private Dictionary<int, PointerEventData>? m_pointers;
    [NonSerialized] private SceneObject? m_selected;
    [NonSerialized] private bool m_selecting;

    /// <summary>The active event system of the scene (the first enabled one).</summary>
    public static EventSystem? current
    {
        get => s_current != null ? s_current : null;
        set => s_current = value;
    }

    // Per-frame scratch space, kept between frames.
    private readonly HashSet<int> m_seen = new();
    private readonly List<int> m_gone = new();
    private readonly List<RaycastResult> m_hits = new();
    private List<SceneObject>? m_chain;
    private List<SceneObject>? m_hoveredBefore;

    private Dictionary<int, PointerEventData> pointers => m_pointers ??= new Dictionary<int, PointerEventData>();

    /// <summary>The selected UI object (the last pressed selectable), or null. It receives keyboard input.</summary>
    public SceneObject? currentSelectedObject => m_selected != null ? m_selected : null;

    public bool alreadySelecting => m_selecting;

    protected override void OnEnable() { if (s_current == null) s_current = this; }

    protected override void OnDisable()
    {
        if (s_current == this) s_current = null;
        foreach (var p in pointers.Values.ToArray()) Release(p, cancelled: true);
        pointers.Clear();
    }

    public void SetSelectedObject(SceneObject? selected)
    {
        if (m_selecting) return;
        var old = currentSelectedObject;
        if (old == selected) return;
        m_selecting = true;
        try
        {
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
            m_selected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect());
        }
        finally { m_selecting = false; }
    }

    // ---- queries ----

    /// <summary>Every UI graphic under <paramref name="screenPoint"/>, top-most first (canvas order, then drawing order).</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.ForceUpdateCanvases();
        // Both lists are borrowed (taken while in use, so a nested call gets its own).
        var order = s_order ?? new List<Canvas>();
        var raycasters = s_raycasters ?? new List<GraphicRaycaster>();
        s_order = null;
        s_raycasters = null;
        try
        {
            UIPass.DrawOrder(order);
            raycasters.AddRange(GraphicRaycaster.all);
            foreach (var rc in raycasters)
            {
                if (rc == null || !rc.isActiveAndEnabled) continue;
                var c = rc.canvas;
                if (c == null || !c!.isRootCanvas) continue;
                rc.Raycast(screenPoint, results);
            }
            // later-drawn canvases on top; within a canvas, the raycaster already put later graphics first
            if (results.Count > 1)
            {
                s_sortOrder = order;
                results.Sort(s_compareHits);
            }
        }
        finally
        {
            s_sortOrder = null;
            order.Clear();
            raycasters.Clear();
            s_order = order;
            s_raycasters = raycasters;
        }
    }

    private static List<Canvas>? s_order;
    private static List<Canvas>? s_sortOrder;
    private static readonly Comparison<RaycastResult> s_compareHits = (a, b) =>
    {
        var order = s_sortOrder!;
        int ra = a.canvas == null ? -1 : order.IndexOf(a.canvas), rb = b.canvas == null ? -1 : order.IndexOf(b.canvas);
        if (ra != rb) return rb.CompareTo(ra);
        return b.depth.CompareTo(a.depth);
    };
    private static List<GraphicRaycaster>? s_raycasters;

    /// <summary>
    /// True when the pointer is over a UI graphic that takes ray casts: -1 (or 0, the first finger,
    /// which is the mouse) for the mouse, otherwise a finger id. Checked at the pointer's current position.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = PointerEventData.MousePointerId)
    {
        if (pointerId <= 0) return AnyHit(Input.mousePosition);
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return AnyHit(t.position);
        }
        return false;
    }

    // Borrowed like the lists above: games ask this every frame the pointer is held.
    private static List<RaycastResult>? s_hits;

    private static bool AnyHit(Vector2 screenPoint)
    {
        var hits = s_hits ?? new List<RaycastResult>();
        s_hits = null;
        try
        {
            RaycastAll(screenPoint, hits);
            return hits.Count > 0;
        }
        finally
        {
            hits.Clear();
            s_hits = hits;
        }
    }

    /// <summary>The pointer record of a pointer, or null when it has none yet.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    // ---- per frame ----

    protected override void Update()
    {
        if (s_current == null) s_current = this;
        if (s_current != this) return;

        ProcessPointer(PointerEventData.MousePointerId, Input.mousePosition,
            Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.mouseScrollDelta, hovers: true);

        var seen = m_seen;
        seen.Clear();
        // By index: Input.touches copies the touches into a new array, and this runs every frame.
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == 0) continue; // the first finger is the mouse's left button
            seen.Add(t.fingerId);
            bool down = t.phase == TouchPhase.Began;
            bool up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(t.fingerId, t.position, down, !up, up, Vector2.Zero, hovers: false);
            if (up) pointers.Remove(t.fingerId);
        }
        var gone = m_gone;
        gone.Clear();
        foreach (var k in pointers.Keys)
            if (k > 0 && !seen.Contains(k)) gone.Add(k);
        foreach (var id in gone)
        {
            Release(pointers[id], cancelled: true);
            pointers.Remove(id);
        }
        gone.Clear();

        var sel = currentSelectedObject;
        if (sel != null) ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected());
    }

    /// <summary>Runs one pointer's frame: hover, press, drag, release and wheel.</summary>
    internal void ProcessPointer(int id, Vector2 position, bool pressed, bool held, bool released, Vector2 scroll, bool hovers)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(this) { pointerId = id, position = position };
            pointers[id] = p;
        }
        p.delta = position - p.position;
        p.position = position;
        p.scrollDelta = scroll;
        p.button = PointerButton.Left;

        var hits = m_hits;
        RaycastAll(position, hits);
        p.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var target = hits.Count > 0 ? hits[0].sceneObject : null;
        hits.Clear();

        // A finger hovers only while it is down; the mouse always hovers. Enter comes before down.
        if (hovers || held || pressed) UpdateHover(p, target);
        if (pressed) Press(p, target);
        if (held && !pressed) Drag(p);
        if (released) { Release(p, cancelled: false); if (!hovers) UpdateHover(p, null); }

        if (scroll != Vector2.Zero && target != null)
            Scroll(target!, p);
    }

    private void UpdateHover(PointerEventData p, SceneObject? target)
    {
        // Borrowed (taken while in use: a handler may move the pointer again).
        var chain = m_chain ?? new List<SceneObject>();
        var before = m_hoveredBefore ?? new List<SceneObject>();
        m_chain = null;
        m_hoveredBefore = null;
        try { UpdateHover(p, target, chain, before); }
        finally
        {
            chain.Clear();
            before.Clear();
            m_chain = chain;
            m_hoveredBefore = before;
        }
    }

    private void UpdateHover(PointerEventData p, SceneObject? target, List<SceneObject> chain, List<SceneObject> before)
    {
        for (var t = target == null ? null : target!.transform; t != null; t = t.parent) chain.Add(t.sceneObject);
        // exits for objects no longer under the pointer (innermost first), then enters (outermost first)
        before.AddRange(p.hovered);
        foreach (var old in before)
        {
            if (chain.Contains(old)) continue;
            p.hovered.Remove(old);
            Exit(old, p);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            if (p.hovered.Contains(o)) continue;
            p.hovered.Add(o);
            Enter(o, p);
        }
        p.pointerEnter = target;
    }

    // The event lambdas live in their own methods: a lambda that captures the pointer makes its method
    // allocate the capture on every call, and the methods above run every frame.
    private static void Scroll(SceneObject target, PointerEventData p) => ExecuteEvents.ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(p));
    private static void Exit(SceneObject o, PointerEventData p) => ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(p));
    private static void Enter(SceneObject o, PointerEventData p) => ExecuteEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(p));

    private void Press(PointerEventData p, SceneObject? target)
    {
        p.eligibleForClick = true;
        p.dragging = false;
        p.used = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        p.rawPointerPress = target;

        // Pressing elsewhere than the selected object deselects it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (selectable != currentSelectedObject) SetSelectedObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(p));
        if (pressed == null) pressed = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.unscaledTime;
        // presses on the same object within 0.3 s count up (double taps)
        if (pressed != null && pressed == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.lastPress = pressed;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag != null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private void Drag(PointerEventData p)
    {
        bool beyond = (p.position - p.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
        // A press that travels is no longer a tap.
        if (beyond) p.eligibleForClick = false;
        if (p.pointerDrag == null) return;
        if (!p.dragging && (beyond || !p.useDragThreshold) && p.IsPointerMoving())
        {
            BeginDrag(p.pointerDrag, p);
            p.dragging = true;
        }
        if (!p.dragging) return;
        // Once a drag runs, the pressed object (a button in a list, say) lets go.
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            Up(p.pointerPress, p);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.IsPointerMoving()) DragTo(p.pointerDrag, p);
    }

    // Held pointers drag every frame: their events live apart too (see Scroll).
    private static void BeginDrag(SceneObject o, PointerEventData p) => ExecuteEvents.Execute<IBeginDragHandler>(o, h => h.OnBeginDrag(p));
    private static void Up(SceneObject o, PointerEventData p) => ExecuteEvents.Execute<IPointerUpHandler>(o, h => h.OnPointerUp(p));
    private static void DragTo(SceneObject o, PointerEventData p) => ExecuteEvents.Execute<IDragHandler>(o, h => h.OnDrag(p));

    private void Release(PointerEventData p, bool cancelled)
    {
        var target = p.pointerCurrentRaycast.sceneObject;
        if (p.pointerPress != null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            if (!cancelled && p.eligibleForClick && clickHandler != null && clickHandler == p.pointerPress)
                ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
        }
        if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        if (cancelled)
        {
            foreach (var o in p.hovered.ToArray()) ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(p));
            p.hovered.Clear();
            p.pointerEnter = null;
        }
    }

    internal static void ResetAll() => s_current = null;
}
