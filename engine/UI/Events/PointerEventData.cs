using System.Numerics;

namespace Engine.UI;

/// <summary>Which button of a pointer an event is about.</summary>
public enum PointerButton { Left, Right, Middle }

/// <summary>
/// What the event system knows about one pointer (the mouse, id -1, or a finger, its finger id)
/// and passes to the handlers.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public readonly EventSystem? eventSystem;

    public PointerEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    public int pointerId = MousePointerId;
    public PointerButton button;
    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>Time (unscaled) of the last press.</summary>
    public float clickTime;
    public int clickCount;

    /// <summary>The object the pointer is over (the top-most hit), or null.</summary>
    public SceneObject? pointerEnter;
    /// <summary>The objects under the pointer that received enter events, innermost first.</summary>
    public readonly List<SceneObject> hovered = new();
    /// <summary>The object that received the press (down handler, or click handler when none).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that was hit when the press happened.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object of the previous press, for counting repeated taps.</summary>
    public SceneObject? lastPress;
    /// <summary>The object that takes drag events of this press.</summary>
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    /// <summary>True while the pointer moved since the previous frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public void Use() => used = true;

    public override string ToString() =>
        "pointer " + pointerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " at " +
        position.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," +
        position.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
