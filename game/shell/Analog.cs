using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The on-screen stick of handheld devices: it jumps to where the left half of the screen is pressed,
/// and its knob, pushed beyond 15 pixels, runs the player in the knob's direction as the camera sees it.
/// </summary>
public class Analog : Behaviour
{
    public enum AnalogState { CLICKED = 0, NOT_USED = 1 }

    /// <summary>Knob pixels within which the stick does nothing.</summary>
    public const float ANALOG_INACTIVE_ZONE = 15f;
    /// <summary>How far the released knob glides back per physics step, pixels.</summary>
    public const float RETURN_STEP = 10f;
    public const string ANALOG_STATE_BOOL = "analogState";

    public static AnalogState state = AnalogState.NOT_USED;
    /// <summary>Pointer minus stick centre, pixels.</summary>
    public static Vector2 deltaPos;
    /// <summary>Radians.</summary>
    public static float angle = 1.5f;

    public RectTransform? m_analogObject;
    public Animator? m_analogAnimator;
    public RectTransform? m_analogOrigin;
    public PlayerController? m_playerController;
    /// <summary>Half the stick's width, in its canvas's units.</summary>
    public float analogRadius;
    /// <summary>How far the knob is pushed, pixels (0 … the radius on screen).</summary>
    public float magnitude;

    protected override void Start()
    {
        m_analogObject = transform as RectTransform;
        m_analogAnimator = GetComponent<Animator>();
        if (transform.childCount > 0) m_analogOrigin = transform.GetChild(0) as RectTransform;
        if (m_analogObject != null) analogRadius = m_analogObject.rect.width / 2;
        angle = 1.5f;
        transform.SetAsFirstSibling();
        state = AnalogState.NOT_USED;
    }

    PlayerController? Player()
    {
        if (m_playerController == null) m_playerController = GameManager.ReturnPlayerRefrence();
        return m_playerController;
    }

    /// <summary>Canvas units per screen pixel under the stick.</summary>
    float UnitsPerPixel()
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas != null && canvas.scaleFactor > 0 ? 1f / canvas.scaleFactor : 1f;
    }

    protected override void Update()
    {
        var player = Player();
        if (player == null) return;
        if (player.ReturnPlayerState() == PlayerController.PLAYER_STATE.CANT_WALK || player.isMounted)
        {
            state = AnalogState.NOT_USED;
            return;
        }
        if (Input.GetMouseButtonDown(0) && Input.mousePosition.X < Screen.width / 2)
        {
            state = AnalogState.CLICKED;
            transform.position = new Vector3(Input.mousePosition, 0);
        }
        if (Input.GetMouseButtonUp(0) && state == AnalogState.CLICKED)
        {
            state = AnalogState.NOT_USED;
            var s = player.ReturnPlayerState();
            if (magnitude > ANALOG_INACTIVE_ZONE && s is not (PlayerController.PLAYER_STATE.RUNNING_TO_TARGET
                or PlayerController.PLAYER_STATE.CUTTING_TREE or PlayerController.PLAYER_STATE.MINING))
                player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
    }

    protected override void FixedUpdate()
    {
        var player = Player();
        if (state == AnalogState.NOT_USED)
        {
            if (m_analogAnimator != null && m_analogAnimator.isInitialized && m_analogAnimator.GetBool(ANALOG_STATE_BOOL))
                m_analogAnimator.SetBool(ANALOG_STATE_BOOL, false);
            if (m_analogOrigin != null)
                m_analogOrigin.anchoredPosition = Mathx.MoveTowards(m_analogOrigin.anchoredPosition, Vector2.Zero, RETURN_STEP * UnitsPerPixel());
            magnitude = 0;
            return;
        }
        if (player == null || player.ReturnPlayerState() == PlayerController.PLAYER_STATE.CANT_WALK) return;
        var centre = transform.position;
        deltaPos = Input.mousePosition - new Vector2(centre.X, centre.Y);
        angle = MathF.Atan2(deltaPos.Y, deltaPos.X);
        float unitsPerPixel = UnitsPerPixel();
        magnitude = Math.Clamp(deltaPos.Length(), 0, analogRadius / unitsPerPixel);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (m_analogOrigin != null) m_analogOrigin.anchoredPosition = direction * magnitude * unitsPerPixel;
        if (magnitude <= ANALOG_INACTIVE_ZONE) return;
        if (m_analogAnimator != null && m_analogAnimator.isInitialized) m_analogAnimator.SetBool(ANALOG_STATE_BOOL, true);
        if (player.ReturnPlayerState() != PlayerController.PLAYER_STATE.RUNNING) player.ChangeState(PlayerController.PLAYER_STATE.RUNNING, true);
        // The player runs where the knob points as the camera sees it: screen up is the rig's forward.
        var rig = PlayerCameraController.itself;
        float yaw = rig != null ? rig.transform.eulerAngles.Y * (MathF.PI / 180f) : 0f;
        float sin = MathF.Sin(yaw), cos = MathF.Cos(yaw);
        var world = new Vector3(direction.X * cos + direction.Y * sin, 0, -direction.X * sin + direction.Y * cos);
        player.SetMovingTarget(player.transform.position + world);
    }

    internal static void ResetStatics()
    {
        state = AnalogState.NOT_USED;
        deltaPos = Vector2.Zero;
        angle = 1.5f;
    }
}
