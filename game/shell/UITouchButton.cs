using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A multi-touch hold button (throw, fishing, the bath's exit, decoration arrows): touch-down, held
/// and touch-up lists. A touch that went down on the button raises touch-up wherever it ends. On a
/// touch device (the build runs as one, on the engine's touch emulation) it follows the touches; on a
/// desktop player it follows the mouse.
/// </summary>
public class UITouchButton : Behaviour
{
    public enum BUTTON_STATE { NONE = 0, TOUCH = 1 }

    public BUTTON_STATE state;
    public EventList OnTouch = new();
    public EventList OnTouchDown = new();
    public EventList OnTouchUp = new();
    public RectTransform? rect_transform;
    /// <summary>Screen bounds in pixels.</summary>
    public float top, bottom, left, right;
    public bool clicked;
    public int touch_index = -1;

    Vector2 boundsScreen;

    protected override void Start()
    {
        rect_transform = transform as RectTransform;
        state = BUTTON_STATE.NONE;
        CalBounds();
    }

    protected override void OnDisable() => state = BUTTON_STATE.NONE;

    /// <summary>
    /// The bounds from the rectangle's screen corners, so a scaled canvas still gets its touches (the
    /// same as position ± size × pivot at scale 1).
    /// </summary>
    public void CalBounds()
    {
        if (rect_transform == null) rect_transform = transform as RectTransform;
        if (rect_transform == null) return;
        var r = rect_transform.GetScreenRect();
        bottom = r.y;
        top = r.y + r.height;
        left = r.x;
        right = r.x + r.width;
        boundsScreen = new Vector2(Screen.width, Screen.height);
    }

    /// <summary>Strictly inside the bounds.</summary>
    public bool InBounds(Vector2 pos) => bottom < pos.Y && pos.Y < top && left < pos.X && pos.X < right;

    public void OnTouchStay() => OnTouch.Invoke();
    public void OnTouchIsDown() => OnTouchDown.Invoke();
    public void OnTouchIsUp() => OnTouchUp.Invoke();

    static bool TouchDevice => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    protected override void Update()
    {
        // A window resize moves the HUD under the button's old bounds.
        if (boundsScreen.X != Screen.width || boundsScreen.Y != Screen.height) CalBounds();
        if (TouchDevice) TouchStep();
        else MouseStep();
    }

    void TouchStep()
    {
        int count = Input.touchCount;
        if (count == 0)
        {
            state = BUTTON_STATE.NONE;
            touch_index = -1;
            return;
        }
        bool inside = false;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (InBounds(touch.position))
            {
                inside = true;
                OnTouch.Invoke();
                if (touch.phase == TouchPhase.Began)
                {
                    touch_index = touch.fingerId;
                    OnTouchDown.Invoke();
                }
                state = BUTTON_STATE.TOUCH;
            }
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled && touch.fingerId == touch_index) OnTouchUp.Invoke();
        }
        if (!inside) state = BUTTON_STATE.NONE;
    }

    void MouseStep()
    {
        if (InBounds(Input.mousePosition))
        {
            if (Input.GetMouseButtonDown(0))
            {
                OnTouchDown.Invoke();
                state = BUTTON_STATE.TOUCH;
                clicked = true;
            }
            else if (Input.GetMouseButton(0))
            {
                OnTouch.Invoke();
                state = BUTTON_STATE.TOUCH;
            }
        }
        if (state != BUTTON_STATE.TOUCH || !Input.GetMouseButtonUp(0)) return;
        if (clicked) OnTouchUp.Invoke();
        clicked = false;
        state = BUTTON_STATE.NONE;
    }
}
