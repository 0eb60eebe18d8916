using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A game controller's screen cursor that presses buttons with button 1, and the separate pointer
/// of the building view, both moved by the stick. The cursor presses the top-most button under it on
/// any canvas: the selection rooms and the house's panels draw on canvases of their own.
/// </summary>
public class JoystickManager : Behaviour
{
    public enum CURSOR_STATE { ENABLED = 0, BUILD_MODE = 1, DISABLED = 2 }

    /// <summary>A full deflection moves the cursor by 1/60 of the screen width per frame.</summary>
    public const float SENSITIVITY_CURSOR = 60f;

    public static JoystickManager? itself;
    /// <summary>The building-view pointer in screen pixels.</summary>
    public static Vector2 screenPosBuildingModeJoystick;

    public SceneObject[] joystickIcons = Array.Empty<SceneObject>();
    public RectTransform? m_cursor;
    /// <summary>Shows the cursor from the start (rooms a controller can only work through their buttons).</summary>
    public bool startEnabled;
    public EventSystem? m_eventSystem;
    public PointerEventData? m_eventData;
    public CURSOR_STATE cursorState = CURSOR_STATE.DISABLED;

    readonly List<RaycastResult> hits = new();

    protected override void Start()
    {
        itself = this;
        SetJoystickIconsActive(ControllerConnected());
        m_eventSystem = FindObjectOfType<EventSystem>();
        if (m_cursor != null) m_cursor.position = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        SetCursorState(startEnabled ? CURSOR_STATE.ENABLED : CURSOR_STATE.DISABLED);
    }

    static bool ControllerConnected() => GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();

    /// <summary>With a controller: the cursor's state, the cursor shown only when ENABLED. Without one the cursor is hidden and the state kept.</summary>
    public static void SetCursorState(CURSOR_STATE state)
    {
        var manager = itself;
        if (manager == null) return;
        if (ControllerConnected())
        {
            manager.cursorState = state;
            if (manager.m_cursor != null) manager.m_cursor.sceneObject.SetActive(state == CURSOR_STATE.ENABLED);
            return;
        }
        if (manager.m_cursor != null) manager.m_cursor.sceneObject.SetActive(false);
    }

    public void SetJoystickIconsActive(bool state)
    {
        foreach (var icon in joystickIcons)
            if (icon != null) icon.SetActive(state);
    }

    protected override void Update()
    {
        if (cursorState == CURSOR_STATE.DISABLED) return;
        var step = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")) * (Screen.width / SENSITIVITY_CURSOR);
        if (cursorState == CURSOR_STATE.BUILD_MODE)
        {
            screenPosBuildingModeJoystick = Clamp(screenPosBuildingModeJoystick + step);
            return;
        }
        if (m_cursor != null)
        {
            var at = Clamp(new Vector2(m_cursor.position.X, m_cursor.position.Y) + step);
            m_cursor.position = new Vector3(at, 0);
        }
        if (Input.GetKeyUp(KeyCode.JoystickButton1)) Press();
    }

    static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 0, Screen.width), Math.Clamp(p.Y, 0, Screen.height));

    /// <summary>Presses the first button under the cursor, if it can be pressed.</summary>
    void Press()
    {
        screenPosBuildingModeJoystick = new Vector2(Screen.width / 2f, Screen.height / 2f);
        if (m_cursor == null) return;
        m_eventData ??= new PointerEventData(m_eventSystem);
        m_eventData.position = new Vector2(m_cursor.position.X, m_cursor.position.Y);
        EventSystem.RaycastAll(m_eventData.position, hits);
        foreach (var hit in hits)
        {
            var button = hit.sceneObject != null ? hit.sceneObject.GetComponent<Button>() : null;
            if (button == null) continue;
            if (button.interactable && button.sceneObject.activeInHierarchy) button.onClick.Invoke();
            break;
        }
        hits.Clear();
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }
}
