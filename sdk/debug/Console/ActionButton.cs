using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The unlock gesture's target: an invisible square at the top centre of the screen. Presses are
/// counted by its rectangle, not by ray casts, so it never takes a press from the game: a press
/// inside adds one, a press anywhere else starts the count again.
/// </summary>
public class ActionButton : Behaviour
{
    /// <summary>The side of the square, in screen pixels.</summary>
    public const float SIZE_PIXELS = 120;

    /// <summary>Presses in a row inside the square.</summary>
    public static int actions_couted;

    public RectTransform? rect_transform;

    protected override void Start() => actions_couted = 0;

    protected override void Update()
    {
        if (rect_transform == null) return;
        Vector2 at;
        if (Engine.Input.GetMouseButtonDown(0)) at = Engine.Input.mousePosition;
        else if (Engine.Input.touchCount > 0 && Engine.Input.GetTouch(0).phase == TouchPhase.Began) at = Engine.Input.GetTouch(0).position;
        else return;
        KeepPixelSize();
        if (rect_transform.GetScreenRect().Contains(at)) actions_couted++;
        else actions_couted = 0;
    }

    /// <summary>The same square on every screen, whatever the canvas scale.</summary>
    void KeepPixelSize()
    {
        var canvas = rect_transform!.CanvasOf();
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var size = new Vector2(SIZE_PIXELS / scale, SIZE_PIXELS / scale);
        if (rect_transform.sizeDelta != size) rect_transform.sizeDelta = size;
    }
}
