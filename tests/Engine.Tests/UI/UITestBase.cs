/*
 * Gives UI tests a running engine with a known screen size and fixed text metrics, so layouts and
 * pointer positions come out as exact numbers. A test calls StartUI first, builds its widgets with
 * the factory helpers, then scripts the mouse. The pointer helpers write to Host.Input and step
 * the host, because the UI reacts to input when a frame runs. EventRecorder can be put on an
 * object to log the pointer callbacks it receives.
 */
using System.Numerics;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A running host with a 1280 × 720 screen, an overlay canvas and an event system; pointer scripting helpers.</summary>
public abstract class UITestBase : EngineTestBase
{
    /// <summary>
    /// Null until StartUI has run, so a test calls that before it touches either field.
    /// </summary>
    protected Canvas canvas = null!;
    protected EventSystem events = null!;

    protected void StartUI(int width = 1280, int height = 720)
    {
        StartHost();
        Host.SetScreenSize(width, height);
        TextMetrics.current = FixedTextMeasure.Instance;
        events = new SceneObject("EventSystem").AddComponent<EventSystem>()!;
        canvas = MakeCanvas("Canvas", 0);
        Host.Step();
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var c = o.AddComponent<Canvas>()!;
        c.renderMode = mode;
        c.sortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        c.UpdateRoot();
        return c;
    }

    /// <summary>A rectangle under <paramref name="parent"/> anchored at the parent's bottom-left corner.</summary>
    protected static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent, false);
        // Anchors and pivot at zero make anchoredPosition the offset of the bottom-left corner and
        // sizeDelta the full size: 600, 100, 400, 400 covers x 600 to 1000 and y 100 to 500 of the
        // parent.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    protected static T With<T>(RectTransform rt) where T : Component => rt.sceneObject.AddComponent<T>()!;

    protected static Button MakeButton(string name, Transform parent, float x, float y, float w, float h, List<string> log)
    {
        var rt = Rect(name, parent, x, y, w, h);
        // The image is the graphic whose tint or sprite the button changes with its state.
        With<Image>(rt);
        var b = With<Button>(rt);
        b.onClick.AddListener(() => log.Add(name + ".click"));
        return b;
    }

    // ---- pointer script (the mouse; its held left button is also finger 0) ----

    protected void MoveTo(float x, float y) { Host.Input.mousePosition = new Vector2(x, y); Host.Step(); }
    protected void Down(float x, float y) { Host.Input.SetMouse(new Vector2(x, y), true); Host.Step(); }
    /// <summary>
    /// The position stays where the last call put it, so the release lands wherever the pointer is.
    /// </summary>
    protected void Up() { Host.Input.mouseButtons[0] = false; Host.Step(); }
    /// <summary>
    /// Press and release fall in separate frames, so a tap steps the host twice.
    /// </summary>
    protected void Tap(float x, float y) { Down(x, y); Up(); }

    protected void DragBy(float x, float y, float dx, float dy, int steps)
    {
        // The press gets its own frame, then the pointer moves in equal parts: dx 50 in 2 steps
        // visits x + 25 and x + 50. With steps at 0 this is a plain tap.
        Down(x, y);
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.mousePosition = new Vector2(x + dx * i / steps, y + dy * i / steps);
            Host.Step();
        }
        Up();
    }
}

/// <summary>Writes every pointer event it gets to a shared log.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// While this is null, events are dropped. Recorders given the same list show the order of
    /// events across objects.
    /// </summary>
    public List<string>? log;
    void Add(string e) => log?.Add(name + "." + e);
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnBeginDrag(PointerEventData d) => Add("beginDrag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("endDrag");
    public void OnScroll(PointerEventData d) => Add("scroll");
}
