using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using VexaWORKS;

namespace Game;

/// <summary>
/// The player's side of a match, added to the player for it: runs along the baseline to where the
/// pointer or the "Horizontal" axis points, keeps an eye on the ball, swings, and offers an extra
/// heart when the last one is gone.
/// </summary>
public class TennisPlayer : Behaviour
{
    public const string TENNIS_BOOL = "Tennis", HIT_TRIGGER = "HitBall";
    public const string HORIZONTAL_AXIS = "Horizontal";
    /// <summary>A pointer this close to the player's x does not make it run.</summary>
    public const float STEER_DEAD_ZONE = 0.2f;
    public static readonly Vector3 START = new(0, 0.12f, Tennis.PLAYER_Z);

    public PlayerHealth? m_playerHealth;
    public PlayerController? m_player;
    public PlayerController.PLAYER_STATE stateCurrent;
    public BallBehavior? m_ball;
    public Camera? m_mainCamera;
    public Vector3 cinematicCameraAngle { get; set; }
    public Vector3 cinematicCameraOffset { get; set; }
    public Animator? m_animator;
    public bool clicked;

    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        m_player = GetComponent<PlayerController>();
        transform.position = START;
        transform.eulerAngles = Vector3.Zero;
        // The court is flat and nothing pushes the player: a kinematic body runs along the baseline without contact work each step.
        var body = GetComponent<RigidBody>();
        if (body != null) body.isKinematic = true;
        // The rig keeps framing the court from where the scene put it.
        if (m_player != null && m_player.m_cameraController != null) m_player.m_cameraController.SetCameraOffset(transform.position);
        stateCurrent = PlayerController.PLAYER_STATE.IDLE;
        m_playerHealth = PlayerHealthManager.AddPlayerHealth(m_player != null ? m_player.m_headUIPrefab : null, HealthBarContent.HEARTS, PlayerHealth.HEALTH_BAR_TYPE.MAIN_PLAYER, "");
        m_ball = FindObjectOfType<BallBehavior>();
        m_mainCamera = Camera.main;
        cinematicCameraOffset = new Vector3(3, 1.2f, -2.7f);
        cinematicCameraAngle = new Vector3(10, 324, 0);
        if (m_animator != null) m_animator.SetBool(TENNIS_BOOL, true);
    }

    bool Held => m_player != null && m_player.playerState == PlayerController.PLAYER_STATE.CANT_WALK;

    protected override void Update()
    {
        if (!Tennis.InPlay || Held) return;
        var manager = GameManager.itself;
        if (Input.GetMouseButtonDown(0) && manager != null && manager.CheckIfClickIsValid()) clicked = true;
        if (Input.GetMouseButtonUp(0))
        {
            SwapPlayerState(PlayerController.PLAYER_STATE.IDLE);
            clicked = false;
        }
    }

    protected override void FixedUpdate()
    {
        var match = Tennis.itself;
        if (match == null || m_player == null) return;
        float dt = Time.fixedDeltaTime;
        if (match.gameState == Tennis.GAME_STATE.PAUSED)
        {
            SwapPlayerState(PlayerController.PLAYER_STATE.IDLE);
            clicked = false;
        }
        else if (match.gameState == Tennis.GAME_STATE.GAMEPLAY && !Held) Steer();

        if (stateCurrent == PlayerController.PLAYER_STATE.IDLE)
            transform.rotation = Quaternion.Lerp(transform.rotation, Quaternion.Identity, Mathx.Clamp01(10 * dt));
        if (match.gameState == Tennis.GAME_STATE.GAMEPLAY) LookAtBall(dt);
    }

    void Steer()
    {
        var manager = GameManager.itself;
        bool controller = manager != null && manager.CheckIfJoystickConnected();
        if (controller || !clicked)
        {
            float a = Input.GetAxis(HORIZONTAL_AXIS) * Tennis.FIELD_BOUNDS_X;
            if (a != 0) RunTo(a);
            else SwapPlayerState(PlayerController.PLAYER_STATE.IDLE);
            return;
        }
        if (m_mainCamera == null) m_mainCamera = Camera.main;
        if (m_mainCamera != null && Physics.Raycast(m_mainCamera.ScreenPointToRay(Input.mousePosition), out var hit))
        {
            float x = Math.Clamp(hit.point.X, -Tennis.FIELD_BOUNDS_X, Tennis.FIELD_BOUNDS_X);
            if (MathF.Abs(x - transform.position.X) > STEER_DEAD_ZONE) RunTo(x);
            else SwapPlayerState(PlayerController.PLAYER_STATE.IDLE);
        }
        else SwapPlayerState(PlayerController.PLAYER_STATE.IDLE);
    }

    void RunTo(float x)
    {
        SwapPlayerState(PlayerController.PLAYER_STATE.RUNNING);
        // The player's step turns its target into a direction, so the point is given again each step.
        if (m_player != null) m_player.SetMovingTarget(new Vector3(x, 0, Tennis.PLAYER_Z));
    }

    void LookAtBall(float dt)
    {
        var head = m_player != null ? m_player.m_head : null;
        if (head == null || m_ball == null) return;
        float yaw = 0;
        var ball = m_ball.transform.position;
        if (ball.Z > transform.position.Z + 1.5f)
        {
            var d = ball - head.position;
            yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI) - transform.eulerAngles.Y;
        }
        head.localRotation = Quaternion.Lerp(head.localRotation, Mathx.Euler(0, yaw, 0), Mathx.Clamp01(15 * dt));
    }

    /// <summary>Passes a state on to the player only when it differs from the one last asked for.</summary>
    public void SwapPlayerState(PlayerController.PLAYER_STATE state)
    {
        if (state == stateCurrent || m_player == null) return;
        stateCurrent = state;
        m_player.ChangeState(state, false);
    }

    /// <summary>The player's swing.</summary>
    public void HitBall()
    {
        if (m_animator != null) m_animator.SetTrigger(HIT_TRIGGER);
        if (TennisUI.itself != null) TennisUI.itself.SetTennisTutorialActive(false);
    }

    /// <summary>The player turns (yaw only) to the camera point and the camera moves there.</summary>
    public void FaceTheCamera()
    {
        var point = transform.position + cinematicCameraOffset;
        var d = point - transform.position;
        transform.rotation = Mathx.Euler(0, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
        if (PlayerCameraController.itself != null)
            PlayerCameraController.itself.SetToCinematicCamera(point, Mathx.Euler(cinematicCameraAngle), null, true, 0.5f);
    }

    /// <summary>After each dead ball: with no hearts left the match pauses and offers one more.</summary>
    public void ExtraLifeScene()
    {
        if (m_playerHealth == null || m_playerHealth.currentHealth > 0) return;
        var match = Tennis.itself;
        if (match == null) return;
        match.gameState = Tennis.GAME_STATE.PAUSED;
        FaceTheCamera();
        PlayerHealthManager.SetHealthBarsActive(false);
        if (!AdServices.RewardedAdsEnabled)
        {
            match.LooseGame();
            return;
        }
        LivesPopUp.CreatePopUp(GetExtraLife, match.LooseGame, "Get more lives?", "Oh no!", false, false, ResourceSystem.RESOURCE_TYPE.LIVE, 1);
    }

    /// <summary>The rewarded heart: one more, and play goes on.</summary>
    public void GetExtraLife()
    {
        Tennis.SetLeftButtons(true);
        if (m_playerHealth != null) m_playerHealth.AddHealthPoint();
        if (Tennis.itself != null) Tennis.itself.ContinuePlaying();
    }
}
