using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The spawned pet: trots after the player on foot, pops back beside the player when left far behind,
/// hops on command, jumps onto a car seat and off again, and can run in place.
/// </summary>
public class PlayerPet : Behaviour
{
    public enum PET_STATE { IDLE = 0, FOLLOWING = 1, INTERACTING = 2, JUMPING_IN_CAR = 3, SITTING = 4, RUNNING_IN_PLACE = 5 }
    public enum JUMP_STATE { ON_GROUND = 0, IN_AIR = 1 }

    /// <summary>Seconds between distance checks as authored; the pet checks every frame regardless (see <see cref="Update"/>).</summary>
    public const float DISTANCE_CHECK_SAMPLE = 0.4f;
    /// <summary>Squared distances (x-z) at which the pet starts following and teleports back.</summary>
    public const float FOLLOW_FROM = 2.5f, TELEPORT_FROM = 35f;
    public const float WALK_SPEED = 4f, TURN_SPEED = 3f, EASE_SPEED = 2f, HOP_SPEED = 1.5f, HOP_HEIGHT = 2.5f, SHADOW_HEIGHT = 0.12f;
    public const string SPEED = "Speed", JUMP = "Jump", INTERRUPT = "Interrupt";

    public PetManager.PET_TYPE petType;
    /// <summary>Height of a hop over its progress 0..1.</summary>
    public AnimationCurve m_jumpCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

    public PlayerController? m_playerController;
    public Animator? m_animator;
    public RigidBody? m_rigidbody;
    /// <summary>The pet's (x, z) as of the last distance check: the physics step steers from it.</summary>
    public Vector2 petPosition;
    public float followDeltaTime;
    public PET_STATE petState;
    public JUMP_STATE jumpState;
    public SpriteRenderer? m_petShadow;
    public Transform? m_seatCont;
    public float sittingDeltaTime;
    public Vector3 sittingStartPos;
    public Quaternion sittingStartRot = Quaternion.Identity;
    public float currentSpeed, currentStartSpeed, speedTarget, speedDeltaTime;
    public float jumpDeltaTime;

    static bool InPetRoom => CurrentScene.Is(SceneList.SCENE_INDEX.PET_SELECTION);

    protected override void Start()
    {
        m_playerController = GameManager.ReturnPlayerRefrence();
        m_animator = GetComponent<Animator>();
        m_rigidbody = GetComponent<RigidBody>();
        var player = m_playerController;
        if (player == null) return;
        // The pet's capsule never shoves the player about.
        var own = GetComponent<Collider>();
        if (own != null)
            foreach (var other in player.GetComponentsInChildren<Collider>(true))
                Physics.IgnoreCollision(own, other);
        var scene = CurrentScene.Index;
        if (scene == SceneList.SCENE_INDEX.PET_SELECTION || scene == SceneList.SCENE_INDEX.RUNNER_MINIGAME) return;
        var p = player.transform;
        transform.position = p.position + p.forward + 0.5f * p.right;
        petPosition = new Vector2(transform.position.X, transform.position.Z);
    }

    protected override void Update()
    {
        if (InPetRoom) return;
        if (petState == PET_STATE.IDLE || petState == PET_STATE.FOLLOWING)
        {
            // Checked every frame and the sum always reset: a single long frame must not stop the checks for good.
            followDeltaTime += Time.deltaTime;
            followDeltaTime = 0;
            CheckDistance();
        }
        if (jumpState == JUMP_STATE.IN_AIR)
        {
            jumpDeltaTime = Mathx.Clamp01(jumpDeltaTime + HOP_SPEED * Time.deltaTime);
            float h = m_jumpCurve.Evaluate(jumpDeltaTime) * jumpDeltaTime;
            var at = transform.position;
            transform.position = new Vector3(at.X, HOP_HEIGHT * h, at.Z);
            if (m_petShadow != null)
            {
                float alpha = 85 - Math.Clamp(2 * m_jumpCurve.Evaluate(h) * 85, 0, 85);
                m_petShadow.color = new Color(0, 0, 0, alpha / 255f);
            }
            if (jumpDeltaTime == 1f)
            {
                jumpState = JUMP_STATE.ON_GROUND;
                Trigger(INTERRUPT);
            }
        }
        if (m_petShadow != null)
        {
            var at = transform.position;
            m_petShadow.transform.position = new Vector3(at.X, SHADOW_HEIGHT, at.Z);
        }
    }

    /// <summary>Starts following, stops, or teleports back beside the player, by the squared x-z distance.</summary>
    void CheckDistance()
    {
        var player = m_playerController;
        if (player == null) return;
        var at = transform.position;
        petPosition = new Vector2(at.X, at.Z);
        var p = player.transform.position;
        float d = (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z);
        if (d > FOLLOW_FROM && d < TELEPORT_FROM)
        {
            if (petState != PET_STATE.FOLLOWING) EaseTo(1f, PET_STATE.FOLLOWING);
        }
        else if (d > TELEPORT_FROM)
        {
            transform.position = p + new Vector3(Rng.Range(-1f, 1f), 0, Rng.Range(-1f, 1f));
            petPosition = new Vector2(transform.position.X, transform.position.Z);
            if (m_rigidbody != null) m_rigidbody.velocity = Vector3.Zero;
            speedTarget = 0;
            speedDeltaTime = 0;
            petState = PET_STATE.IDLE;
        }
        else if (petState == PET_STATE.FOLLOWING)
        {
            EaseTo(0f, PET_STATE.IDLE);
        }
    }

    void EaseTo(float target, PET_STATE state)
    {
        petState = state;
        currentStartSpeed = currentSpeed;
        speedTarget = target;
        speedDeltaTime = 0;
    }

    protected override void FixedUpdate()
    {
        if (InPetRoom) return;
        float dt = Time.fixedDeltaTime;
        switch (petState)
        {
            case PET_STATE.JUMPING_IN_CAR:
                if (m_seatCont == null) return;
                sittingDeltaTime = Mathx.Clamp01(sittingDeltaTime + dt);
                // Fifty steps of 0.02 s add up to a hair under 1 in floats: that is the end of the jump.
                if (sittingDeltaTime > 1f - 1e-4f) sittingDeltaTime = 1f;
                float t = sittingDeltaTime;
                transform.position = Mathx.Lerp(sittingStartPos, m_seatCont.position, t) + Vector3.UnitY * m_jumpCurve.Evaluate(t);
                transform.rotation = Quaternion.Lerp(sittingStartRot, m_seatCont.rotation, t);
                if (t == 1f)
                {
                    transform.SetParent(m_seatCont, true);
                    petState = PET_STATE.SITTING;
                }
                break;
            case PET_STATE.IDLE:
            case PET_STATE.FOLLOWING:
                Walk(dt);
                break;
        }
    }

    void Walk(float dt)
    {
        var player = m_playerController;
        if (player == null || m_rigidbody == null) return;
        var target = player.playerPosition;
        float heading = MathF.Atan2(target.X - petPosition.X, target.Y - petPosition.Y) * 57.29578f;
        m_rigidbody.MovePosition(m_rigidbody.position + transform.forward * (currentSpeed * WALK_SPEED * dt));
        transform.rotation = Quaternion.Lerp(transform.rotation, Mathx.Euler(0, heading, 0), Mathx.Clamp01(TURN_SPEED * dt));
        if (speedDeltaTime < 1f)
        {
            speedDeltaTime = Mathx.Clamp01(speedDeltaTime + EASE_SPEED * dt);
            currentSpeed = Mathx.Lerp(currentStartSpeed, speedTarget, speedDeltaTime);
            SetSpeed(currentSpeed);
        }
    }

    // ---- operations the minigames use ----

    /// <summary>A hop, unless one is running.</summary>
    public void Jump()
    {
        if (jumpState == JUMP_STATE.IN_AIR) return;
        jumpDeltaTime = 0;
        Trigger(JUMP);
        jumpState = JUMP_STATE.IN_AIR;
    }

    public void SetShadow(SpriteRenderer? shadow) => m_petShadow = shadow;

    public void StopWalking() => SetSpeed(0);

    /// <summary>Jumps along a hop arc onto <paramref name="seat"/> over one second of physics time, then sits there.</summary>
    public void JumpInCar(Transform seat)
    {
        petState = PET_STATE.JUMPING_IN_CAR;
        sittingStartRot = transform.rotation;
        sittingStartPos = transform.position;
        m_seatCont = seat;
        if (m_rigidbody != null) m_rigidbody.isKinematic = true;
        sittingDeltaTime = 0;
        SetSpeed(0);
        Trigger(JUMP);
    }

    public void JumpOffTheCar()
    {
        petState = PET_STATE.IDLE;
        if (m_rigidbody != null) m_rigidbody.isKinematic = false;
        Trigger(JUMP);
    }

    public void SetRunningInPlace()
    {
        petState = PET_STATE.RUNNING_IN_PLACE;
        if (m_animator == null) m_animator = GetComponent<Animator>();
        SetSpeed(1);
    }

    void SetSpeed(float speed)
    {
        if (m_animator != null) m_animator.SetFloat(SPEED, speed);
    }

    void Trigger(string name)
    {
        if (m_animator != null) m_animator.SetTrigger(name);
    }
}
