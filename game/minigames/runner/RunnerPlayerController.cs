using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The player in the runner: keeps it on one of three lanes, reads swipes (sideways changes lane,
/// up jumps), moves the body in the physics step, leans it into a lane change, carries the pet and
/// the shadow along and reports a deadly contact to the runner.
/// </summary>
public class RunnerPlayerController : Behaviour
{
    public enum PLAYER_STATE { STRAIGHT = 0, CHANGING_LANE = 1, DEAD = 2 }
    public enum JUMP_STATE { ON_GROUND = 0, IN_AIR = 1 }

    /// <summary>Lane changes per second (a change takes 1/8 s).</summary>
    public const float LANE_CHANGE_SPEED = 8f;
    public const float LANE_WIDTH = 1.25f;
    public const float ROTATION_SPEED = 5f;
    /// <summary>A jump lasts 1/1.5 s.</summary>
    public const float JUMP_SPEED = 1.5f;
    /// <summary>Each physics step of a jump lifts the body by this times the jump curve's value.</summary>
    public const float JUMP_STEP_HEIGHT = 0.3f;
    public const float SHADOW_HEIGHT = 0.12f;
    /// <summary>Where the player is pushed back to when it crashes.</summary>
    public const float DEATH_Z = 4.45f;
    /// <summary>The follow camera's offset origin and the point it follows.</summary>
    public static readonly Vector3 CAMERA_OFFSET_ORIGIN = new(0, 0.02f, 5.15f);
    public const float CAMERA_FOLLOW_Z = 5.5f;
    /// <summary>The lane-change check: a ray from this high above the player, this long, toward the side just left.</summary>
    public const float SIDE_CHECK_HEIGHT = 1f, SIDE_CHECK_LENGTH = 2f;
    /// <summary>What the check sees: the obstacles' layer (not the player itself, not the scenery).</summary>
    public const string SIDE_CHECK_LAYER = "Default";
    static int obstacleMask;

    public const string QUICK_JUMP_TRIGGER = "QuickJump";
    public const string FAIL_TRIGGER = "RunnerFail";
    public const string SPIN_TRIGGER = CharacterReactions.SPIN;

    /// <summary>Pixels a swipe must travel: a tenth of the screen's width, set when the component starts.</summary>
    public static int SWIPE_TRESHOLD;

    public int currentLane;
    public int currentDeltaSwipeX;
    public int currentDeltaSwipeY;
    public TouchSwipe touchSwipe = new();
    public float movementDeltaTime;
    public float rotationDeltaTime;
    public float jumpDeltaTime;
    public float currentRotationY;
    /// <summary>The x a lane change starts from.</summary>
    public float transitionStartXPos;
    public PLAYER_STATE playerState;
    public JUMP_STATE jumpState;
    public Animator? m_animator;
    public Vector3 petPositionOffset;
    public PlayerPet? m_pet;
    public SpriteRenderer? m_playerShadow;
    public RigidBody? m_rigidbody;
    public float positionZ;

    protected override void Start()
    {
        SWIPE_TRESHOLD = Screen.width / 10;
        touchSwipe = new TouchSwipe();
        currentLane = 0;
        rotationDeltaTime = 1;
        m_animator = GetComponent<Animator>();
        positionZ = transform.position.Z;
        SetFloat(PlayerController.SPEED, 2);
        m_pet = PetManager.m_currentPetSelected;
        m_rigidbody = GetComponent<RigidBody>();
        if (m_rigidbody != null)
        {
            m_rigidbody.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            m_rigidbody.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        }
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.SetCameraOffset(CAMERA_OFFSET_ORIGIN);
        if (m_pet != null) petPositionOffset = m_pet.transform.position - transform.position;
    }

    /// <summary>Takes the shadow object's sprite as the player's shadow.</summary>
    public void SetPlayerShadow(SceneObject shadow) => m_playerShadow = shadow.GetComponent<SpriteRenderer>();

    // ---- each frame: input and the lean ----

    protected override void Update()
    {
        touchSwipe.UpdateSwipe();
        if (playerState == PLAYER_STATE.STRAIGHT && !SideBlocked() && touchSwipe.ReturnIfSwipeX(out int side))
        {
            currentDeltaSwipeX = side;
            // Lanes are 1.25 apart: the change starts where the player stands, so leaving an outer lane does not jump.
            transitionStartXPos = currentLane * LANE_WIDTH;
            int lane = Math.Clamp(currentLane + side, -1, 1);
            if (lane != currentLane)
            {
                currentLane = lane;
                movementDeltaTime = 0;
                rotationDeltaTime = 0;
                playerState = PLAYER_STATE.CHANGING_LANE;
            }
        }
        if (jumpState == JUMP_STATE.ON_GROUND && touchSwipe.ReturnIfSwipeY(out int up) && up > 0) Jump();

        rotationDeltaTime = Mathx.Clamp01(rotationDeltaTime + ROTATION_SPEED * Time.deltaTime);
        currentRotationY = EvaluateCurve(r => r.m_playerRotationCurve, rotationDeltaTime) * 57.29578f * currentLane;
        var rotation = Mathx.Euler(0, 0.5f * currentRotationY, 0);
        transform.rotation = rotation;
        if (m_pet != null) m_pet.transform.rotation = rotation;
    }

    /// <summary>Something stands beside the player on the side it last moved away from (nothing before the first change).</summary>
    bool SideBlocked()
    {
        if (currentDeltaSwipeX == 0) return false;
        var origin = transform.position + Vector3.UnitY * SIDE_CHECK_HEIGHT;
        if (obstacleMask == 0) obstacleMask = LayerMask.GetMask(SIDE_CHECK_LAYER);
        return Engine.Physics.Physics.Raycast(origin, transform.right * -currentDeltaSwipeX, SIDE_CHECK_LENGTH, obstacleMask);
    }

    // ---- the physics step: lanes, jump, camera and shadow ----

    protected override void FixedUpdate()
    {
        if (m_rigidbody == null) return;
        float dt = Time.fixedDeltaTime;
        var body = transform.position;
        var target = body;
        if (playerState == PLAYER_STATE.CHANGING_LANE)
        {
            movementDeltaTime = Mathx.Clamp01(movementDeltaTime + LANE_CHANGE_SPEED * dt);
            float x = Mathx.LerpUnclamped(transitionStartXPos, currentLane * LANE_WIDTH, EvaluateCurve(r => r.m_playerMovementCurve, movementDeltaTime));
            target = new Vector3(x, body.Y, positionZ);
            UpdatePetPosition(dt);
            if (movementDeltaTime >= 1) playerState = PLAYER_STATE.STRAIGHT;
        }
        if (playerState == PLAYER_STATE.STRAIGHT)
        {
            target = new Vector3(currentLane * LANE_WIDTH, body.Y, positionZ);
            UpdatePetPosition(dt);
        }
        if (jumpState == JUMP_STATE.IN_AIR)
        {
            jumpDeltaTime = Mathx.Clamp01(jumpDeltaTime + JUMP_SPEED * dt);
            float h = EvaluateCurve(r => r.m_jumpCurve, jumpDeltaTime) * jumpDeltaTime;
            target = new Vector3(target.X, target.Y + JUMP_STEP_HEIGHT * h, positionZ);
            if (m_playerShadow != null) m_playerShadow.color = new Color(0, 0, 0, (85f - Math.Clamp(170f * h, 0f, 85f)) / 255f);
            if (jumpDeltaTime >= 1) jumpState = JUMP_STATE.ON_GROUND;
        }
        if (target != body) m_rigidbody.MovePosition(target);

        if (PlayerCameraController.itself != null) PlayerCameraController.itself.Follow(new Vector3(0, target.Y, CAMERA_FOLLOW_Z));
        if (m_playerShadow != null) m_playerShadow.transform.position = new Vector3(target.X, SHADOW_HEIGHT, target.Z);
    }

    /// <summary>The pet keeps its place beside the player, mirrored on the right lane, easing toward it.</summary>
    void UpdatePetPosition(float dt)
    {
        if (m_pet == null) return;
        float a = petPositionOffset.X * (currentLane != 0 ? -currentLane : 1);
        float x = Mathx.Lerp(transitionStartXPos + a, a + currentLane * LANE_WIDTH, movementDeltaTime);
        var p = transform.position;
        var pet = m_pet.transform;
        // In a hop the pet keeps the height its own arc gives it.
        float y = m_pet.jumpState == PlayerPet.JUMP_STATE.IN_AIR ? pet.position.Y : p.Y + petPositionOffset.Y;
        var goal = new Vector3(x, y, p.Z + petPositionOffset.Z);
        pet.position = pet.position + (goal - pet.position) * Mathx.Clamp01(8 * dt);
    }

    static float EvaluateCurve(Func<RunnerManager, AnimationCurve> curve, float t)
    {
        var runner = RunnerManager.instance;
        return runner != null ? curve(runner).Evaluate(t) : t;
    }

    // ---- jump, death, revive, win ----

    /// <summary>Starts a jump unless already in the air.</summary>
    public void Jump()
    {
        if (jumpState == JUMP_STATE.IN_AIR) return;
        jumpState = JUMP_STATE.IN_AIR;
        currentDeltaSwipeY = 1;
        jumpDeltaTime = 0;
        SetTrigger(QUICK_JUMP_TRIGGER);
        if (m_pet != null) m_pet.Jump();
    }

    public void Die()
    {
        playerState = PLAYER_STATE.DEAD;
        SetFloat(PlayerController.SPEED, 0);
        SetTrigger(FAIL_TRIGGER);
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, DEATH_Z);
        if (m_pet != null)
        {
            m_pet.transform.position = PetPlace();
            m_pet.StopWalking();
        }
    }

    public void Revive()
    {
        playerState = PLAYER_STATE.STRAIGHT;
        SetFloat(PlayerController.SPEED, 1);
        SetTrigger(PlayerController.TRIGGER_INTERRUPT);
        if (m_playerShadow != null)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y, m_playerShadow.transform.position.Z);
        }
        if (m_pet != null)
        {
            m_pet.transform.position = transform.position + petPositionOffset;
            m_pet.SetRunningInPlace();
        }
    }

    Vector3 PetPlace()
    {
        var at = transform.position + petPositionOffset;
        return new Vector3(at.X, petPositionOffset.Y, at.Z);
    }

    public void SetWinAnimation()
    {
        SetFloat(PlayerController.SPEED, 0);
        SetTrigger(SPIN_TRIGGER);
    }

    void SetTrigger(string name)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(name);
    }

    void SetFloat(string name, float value)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetFloat(name, value);
    }

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(TagsList.JUMP)) Jump();
        else if (other.CompareTag(TagsList.RESPAWN) && RunnerManager.instance != null) RunnerManager.instance.SetEndScreen(false);
    }

    /// <summary>The swipe reader: a press begins a swipe; sideways it keeps answering while held, up or down it answers once.</summary>
    public sealed class TouchSwipe
    {
        public enum SWIPE_STATE { IDLE = 0, CLICKED = 1 }

        public float xSwipeOriginPos;
        public float ySwipeOriginPos;
        public SWIPE_STATE state;

        public void UpdateSwipe()
        {
            if (Input.GetMouseButtonDown(0)) BeginSwipe();
            if (Input.GetMouseButtonUp(0)) EndSwipe();
        }

        public void BeginSwipe()
        {
            state = SWIPE_STATE.CLICKED;
            var p = Input.mousePosition;
            xSwipeOriginPos = p.X;
            ySwipeOriginPos = p.Y;
        }

        public void EndSwipe() => state = SWIPE_STATE.IDLE;

        /// <summary>A sideways swipe past the threshold: its side (mirrored while the camera looks back along the track).</summary>
        public bool ReturnIfSwipeX(out int side)
        {
            side = 0;
            if (state != SWIPE_STATE.CLICKED) return false;
            float dx = Input.mousePosition.X - xSwipeOriginPos;
            var runner = RunnerManager.instance;
            if (runner != null && runner.m_runnerState != RunnerManager.RUNNER_STATE.RUNNING_FORWARD) dx = -dx;
            int d = (int)dx;
            if (Math.Abs(d) < SWIPE_TRESHOLD) return false;
            side = Math.Clamp(d, -1, 1);
            return true;
        }

        /// <summary>An upward or downward swipe past the threshold: its side; the swipe ends with it.</summary>
        public bool ReturnIfSwipeY(out int side)
        {
            side = 0;
            if (state != SWIPE_STATE.CLICKED) return false;
            int d = (int)(Input.mousePosition.Y - ySwipeOriginPos);
            if (Math.Abs(d) < SWIPE_TRESHOLD) return false;
            side = Math.Clamp(d, -1, 1);
            state = SWIPE_STATE.IDLE;
            return true;
        }
    }
}
