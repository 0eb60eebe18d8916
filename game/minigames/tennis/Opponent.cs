/*
 * Moves and animates the player's rival, driven by calls from the ball and the match. RunToTarget,
 * called when the player hits the ball, puts it in DELAY; Update switches to RUNNING when the
 * delay is over, and FixedUpdate moves it until its x is close enough, then returns it to IDLE.
 * Serving and hitting only set animator triggers and do not touch this state. A miss arrives
 * through Tennis.WinRound as LooseRound, which stops any run and, on the last heart, starts the
 * slow motion that ends in Tennis.WinGame.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// A tennis opponent. In a match it serves, runs to the player's shots after a reaction delay that
/// shrinks with the ladder place, watches the ball and loses hearts; outside a match (the podium
/// carries the same models) it does nothing.
/// </summary>
public class Opponent : Behaviour
{
    public enum OPPONENT_STATE { IDLE = 0, RUNNING = 1, DELAY = 2 }

    public const float DELAY_MIN = 0.3f, DELAY_MAX = 0.8f;
    /// <summary>
    /// ACCELERATION is the share of MAX_SPEED gained per second, so full speed is reached after a
    /// third of a second.
    /// </summary>
    public const float ACCELERATION = 3f, MAX_SPEED = 4f;
    public const float LOST_ROUND_STILL = 1.5f;
    public const string SPEED_FLOAT = "Speed", SERVE_TRIGGER = "Serve", HIT_TRIGGER = "HitBall", LOOSE_TRIGGER = "Loose";

    public string opponentName = "";
    public Transform? m_headTransform;
    /// <summary>The head template of its heart bar.</summary>
    public SceneObject? m_headUIprefab;
    /// <summary>The model template of the podium's versus card.</summary>
    public SceneObject? m_characterMeshUIprefab;

    public BallBehavior? m_ball;
    public Animator? m_animator;
    public OPPONENT_STATE state;
    public PlayerHealth? m_Health;
    public float accelerationDelta;
    public float lostRoundDeltaTime;
    public float delayDeltaTime;
    public float delayTarget;
    public bool isServing;
    public bool lostRound;
    public Vector3 runningTarget;

    static bool InMatch => Tennis.itself != null;

    protected override void Start()
    {
        // Outside a match the animator, ball and heart bar stay null, and the null checks in the
        // other methods then skip their work.
        if (!InMatch) return;
        m_animator = GetComponent<Animator>();
        if (m_animator != null) m_animator.SetBool(TennisPlayer.TENNIS_BOOL, true);
        m_ball = FindObjectOfType<BallBehavior>();
        state = OPPONENT_STATE.IDLE;
        CreateHealthBar();
    }

    /// <summary>Its heart bar, once the match's bar manager is up (the match may start after its opponent).</summary>
    public void CreateHealthBar()
    {
        // Start and Tennis.Start both call this: the first call that finds the manager makes the
        // bar, and a later one returns here.
        if (m_Health != null || PlayerHealthManager.itself == null) return;
        m_Health = PlayerHealthManager.AddPlayerHealth(m_headUIprefab, HealthBarContent.HEARTS, PlayerHealth.HEALTH_BAR_TYPE.OPPONENT, opponentName);
    }

    /// <summary>0.05 × the ladder place read at the last podium.</summary>
    public float ReturnDifficulty() => 0.05f * PodiumScene.currentPlace;

    /// <summary>Runs to the player's shot landing at <paramref name="x"/>, after the reaction delay.</summary>
    public void RunToTarget(float x)
    {
        state = OPPONENT_STATE.DELAY;
        // A new shot also interrupts a run still under way: the opponent stands still until the
        // new delay is over.
        SetSpeed(0);
        runningTarget = new Vector3(x, 0.12f, Tennis.OPPONENT_Z);
        float d = ReturnDifficulty();
        // At place 0 the delay is 0.3 to 0.8 s, at place 4 (d = 0.2) 0.1 to 0.6 s. From place 7 on
        // the lower end is negative, and such a delay ends at the next Update in play.
        delayTarget = Rng.Range(DELAY_MIN - d, DELAY_MAX - d);
        accelerationDelta = 0;
        delayDeltaTime = 0;
    }

    protected override void Update()
    {
        if (!Tennis.InPlay || state != OPPONENT_STATE.DELAY) return;
        delayDeltaTime += Time.deltaTime;
        if (delayDeltaTime < delayTarget) return;
        state = OPPONENT_STATE.RUNNING;
        SetSpeed(1);
    }

    protected override void FixedUpdate()
    {
        if (!Tennis.InPlay) return;
        float dt = Time.fixedDeltaTime;
        // For 1.5 s of play after a lost round the head is left as LooseRound set it, instead of
        // following the ball.
        if (lostRound)
        {
            lostRoundDeltaTime += dt;
            if (lostRoundDeltaTime > LOST_ROUND_STILL) lostRound = false;
        }
        else if (m_headTransform != null && m_ball != null)
        {
            // World yaw 180 faces the player's side. The head follows the ball only while it is
            // more than 1.5 in front; nearer or behind, it eases back to straight ahead.
            float yaw = 180;
            var ball = m_ball.transform.position;
            if (ball.Z < transform.position.Z - 1.5f)
            {
                var d = ball - m_headTransform.position;
                // Yaw is measured from +Z toward +X: a ball straight ahead at d = (0, 0, -5) gives
                // 180 degrees.
                yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            }
            // Covers a share of the remaining angle each step, which eases the turn; the clamp
            // stops a long step from overshooting.
            m_headTransform.rotation = Quaternion.Lerp(m_headTransform.rotation, Mathx.Euler(0, yaw, 0), Mathx.Clamp01(10 * dt));
        }
        switch (state)
        {
            case OPPONENT_STATE.IDLE:
                transform.rotation = Quaternion.Lerp(transform.rotation, Mathx.Euler(0, 180, 0), Mathx.Clamp01(10 * dt));
                break;
            case OPPONENT_STATE.RUNNING:
            {
                accelerationDelta = Mathx.Clamp01(accelerationDelta + ACCELERATION * dt);
                var to = runningTarget - transform.position;
                to.Y = 0;
                // A target less than a millimetre away gives no usable direction to look in, so
                // the rotation is kept.
                if (to.LengthSquared() > 1e-6f)
                    transform.rotation = Quaternion.Lerp(transform.rotation, Mathx.LookRotation(to), Mathx.Clamp01(6 * dt));
                // Only x decides arrival. The move follows the opponent's own forward, which is
                // still turning, so the path curves and z may end slightly off the baseline. The
                // window is 0.2 wide and a full-speed step is 4 * dt, so a higher MAX_SPEED or
                // longer step could jump across it.
                if (MathF.Abs(transform.position.X - runningTarget.X) > 0.1f)
                    transform.position += transform.forward * MAX_SPEED * dt * accelerationDelta;
                else
                {
                    SetSpeed(0);
                    state = OPPONENT_STATE.IDLE;
                }
                break;
            }
        }
    }

    /// <summary>The serve's wind-up: the trigger fires once when serving starts; ending it clears the trigger.</summary>
    public void SetAsServing(bool serving)
    {
        if (serving)
        {
            // The ball calls this every frame while it is in hand; without the flag the trigger
            // would be set again each time.
            if (isServing) return;
            isServing = true;
            if (m_animator != null) m_animator.SetTrigger(SERVE_TRIGGER);
            return;
        }
        isServing = false;
        // Drops a trigger the animator has not used yet, so no wind-up plays after the ball has
        // left.
        if (m_animator != null) m_animator.ResetTrigger(SERVE_TRIGGER);
    }

    public void HitBall()
    {
        if (m_animator != null) m_animator.SetTrigger(HIT_TRIGGER);
    }

    public void SetLooseAnimation()
    {
        if (m_animator != null) m_animator.SetTrigger(LOOSE_TRIGGER);
    }

    public void HeadLookToTarget(Vector3 point)
    {
        if (m_headTransform == null) return;
        var d = point - m_headTransform.position;
        // Snaps to the yaw at once and ignores height, unlike the eased turn in FixedUpdate.
        m_headTransform.rotation = Mathx.Euler(0, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
    }

    /// <summary>The opponent missed: a heart less; the last one slows the game down to the win.</summary>
    public void LooseRound()
    {
        if (m_Health != null)
        {
            m_Health.CallEmoji();
            m_Health.RemoveHealthPoint();
        }
        SetLooseAnimation();
        // Lines the head up with the body; lostRound then keeps FixedUpdate from turning it back
        // to the ball.
        if (m_headTransform != null) m_headTransform.localRotation = Quaternion.Identity;
        lostRound = true;
        lostRoundDeltaTime = 0;
        SetSpeed(0);
        state = OPPONENT_STATE.IDLE;
        // Without a heart bar the method ends here too, so a miss cannot win the match for the
        // player.
        if (m_Health == null || m_Health.currentHealth > 0) return;
        var match = Tennis.itself;
        // WinGame is passed as a callback, not called here. Until it runs the match is still in
        // GAMEPLAY and the ball goes on rolling.
        if (GameManager.itself != null && match != null) GameManager.itself.SetGameTime(0.2f, 0.8f, match.WinGame);
        var rig = PlayerCameraController.itself;
        var camera = rig != null ? rig.m_camera : null;
        if (rig != null && camera != null && m_ball != null)
        {
            var dir = m_ball.targetDirection;
            // The camera goes 10 units along the ball's roll direction and 2 down from where it is
            // now, keeps its pitch and turns its yaw to the ball.
            var at = camera.transform.position + dir * 10 - new Vector3(0, 2, 0);
            var look = m_ball.transform.position - at;
            float yaw = MathF.Atan2(look.X, look.Z) * (180f / MathF.PI);
            rig.SetToCinematicCamera(at, Mathx.Euler(camera.transform.eulerAngles.X, yaw, 0), null, true, 0.5f);
        }
        PlayerHealthManager.SetHealthBarsActive(false);
        Tennis.SetLeftButtons(false);
    }

    void SetSpeed(float speed)
    {
        // Feeds the animation only; the real speed comes from accelerationDelta and MAX_SPEED.
        if (m_animator != null) m_animator.SetFloat(SPEED_FLOAT, speed);
    }

    public Animator? ReturnAnimator() => m_animator;
    public string ReturnName() => opponentName;
    public SceneObject? ReturnHeadPrefab() => m_characterMeshUIprefab;
    public SceneObject? ReturnCharMeshPrefab() => m_headUIprefab;
}
