using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The jet-ski of the jet-ski scene: the player sits on it, and it slides sideways to where the finger
/// is across the screen (a controller's stick steers it instead); the camera rides behind.
/// </summary>
public class JetSki : Behaviour
{
    public const float X_MOVEMENT_SPEED = 45f;
    public const float X_MAX_OFFSET = 23f;
    /// <summary>The follow camera's offset: behind the jet-ski, which faces −z.</summary>
    public static readonly Vector3 CAMERA_OFFSET = new(0, 0.5f, -25f);
    /// <summary>Where the rider sits on the body.</summary>
    public static readonly Vector3 SEAT = new(0, 0.5f, -0.175f);
    public const string SIT_ON_BIKE = "SitOnBike";

    public bool clicked;
    public PlayerController? m_player;
    /// <summary>The jet-ski's body, its first child.</summary>
    public Transform? m_jetskiMesh;
    /// <summary>The steering target, −1 to 1 across the water.</summary>
    public float xPos;

    protected override void Start()
    {
        m_player = GameManager.ReturnPlayerRefrence();
        if (transform.childCount > 0) m_jetskiMesh = transform.GetChild(0);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.offset = CAMERA_OFFSET;
        if (m_player == null || m_jetskiMesh == null) return;
        var t = m_player.transform;
        t.SetParent(m_jetskiMesh, false);
        t.localPosition = SEAT;
        t.localRotation = Quaternion.Identity;
        var body = m_player.GetComponent<RigidBody>();
        if (body != null) body.useGravity = false;
        if (m_player.m_animator != null && m_player.m_animator.isInitialized) m_player.m_animator.SetTrigger(SIT_ON_BIKE);
    }

    bool PlayerHeld => m_player != null && m_player.playerState == PlayerController.PLAYER_STATE.CANT_WALK;

    static bool ControllerConnected => GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();

    protected override void Update()
    {
        if (PlayerHeld) return;
        var game = ShipMinigame.itself;
        if (game != null && game.ReturnGameState() != ShipMinigame.GAME_STATE.GAMEPLAY) return;
        if (Input.GetMouseButtonDown(0) && (GameManager.itself == null || GameManager.itself.CheckIfClickIsValid())) clicked = true;
        if (Input.GetMouseButtonUp(0)) clicked = false;
    }

    protected override void FixedUpdate() => PlayerMovement();

    /// <summary>The steering target from the finger or the stick, then the body's slide toward it.</summary>
    public void PlayerMovement()
    {
        if (PlayerHeld || m_jetskiMesh == null) return;
        // A controller steers with its stick; touches leave it alone.
        if (ControllerConnected) xPos = Math.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
        else if (clicked) xPos = 2 * Input.mousePosition.X / Screen.width - 1;
        else xPos = m_jetskiMesh.localPosition.X / X_MAX_OFFSET;
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.Follow(m_jetskiMesh.position);
        m_jetskiMesh.localPosition = Mathx.MoveTowards(m_jetskiMesh.localPosition, new Vector3(xPos * X_MAX_OFFSET, 0, 0), X_MOVEMENT_SPEED * Time.deltaTime);
    }
}
