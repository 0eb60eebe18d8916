/*
 * Runs the rally as a state machine that Update steps while the match is in play or finished. The
 * ball starts in the opponent's hand and RefreshBall launches the serve. Each flight ends either
 * in SetNewTarget, which flips the side and starts the next flight, or in OutOfBounds, which
 * starts the dead roll and tells the match who lost. The roll leads to a wait on the ground and
 * then back to the hand. Flight and roll share startPosition, targetPosition and
 * movementDeltaTime, so code that starts a movement must set all three.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VexaWORKS;

namespace Game;

/// <summary>
/// The tennis ball: it flies on a timed path from one baseline to a landing x on the other; a
/// receiver within 1 unit of the landing point returns it, else it rolls away dead, the point is
/// lost, and after a rest the opponent serves again. The opponent's shots fly slower than the player's.
/// </summary>
public class BallBehavior : Behaviour
{
    public enum BALL_STATE { MOVING = 0, HIT = 1, DEAD = 2, ON_COOLDOWN_GROUND = 3, ON_COOLDWON_IN_HAND = 4 }

    public const float COOLDOWN_TIMER = 1.7f, COOLDOWN_HAND = 1.1f;
    /// <summary>A receiver this close to the landing point returns the ball.</summary>
    public const float REACH = 1f;
    public const float ROLL_DISTANCE = 4f;
    public const string SERVE_BOOL = "Serve", TARGET_ON_TRIGGER = "TargetOn";
    public const string PLACE_KEY = "CurrentPlace";

    // Set in the scene.
    public AnimationCurve m_yBounceCurve = AnimationCurve.Constant(0, 1, 0);
    /// <summary>
    /// Rate by progress, in path lengths per second: a constant 1 crosses the court in one second.
    /// A curve that is 0 at progress 0 would leave the ball stuck at its start.
    /// </summary>
    public AnimationCurve m_accelerationCurve = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve m_ballFellYBounce = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve m_ballFellDeceleration = AnimationCurve.Constant(0, 1, 1);
    public SceneObject? m_ballTargetIndicator;
    public float parabolicaHeight = 1f;
    public TrailRenderer? m_trail;
    public MeshRenderer? m_meshRenderer;

    public float speedMultiplier;
    public Vector3 targetPosition { get; set; }
    public Vector3 targetDirection { get; set; }
    public BALL_STATE state;
    /// <summary>
    /// Receiver of the current shot: its distance decides whether the ball comes back, and on a
    /// miss its identity decides who loses the heart.
    /// </summary>
    public Transform? m_hitTarget;
    public Animator? m_ballTargetAnimator;
    public Animator? m_ballAnimator;
    public bool servedShot;
    public Vector3 startPosition;
    public Vector3 startOffset;
    /// <summary>
    /// Baseline z the ball is flying to. SetNewTarget reads it as the side of the hitter, then
    /// flips it.
    /// </summary>
    public float taretFieldSideZ = Tennis.OPPONENT_Z;
    /// <summary>
    /// Progress along the current path from 0 to 1, not seconds.
    /// </summary>
    public float movementDeltaTime;
    public float cooldownResetDeltaTime;
    public bool play_bounce_sound;

    static Opponent? TheOpponent => Tennis.itself != null ? Tennis.itself.m_opponent : null;

    protected override void Start()
    {
        m_ballAnimator = GetComponentInChildren<Animator>();
        // No part of the game writes this key, so the opponent's shots fly at 0.6 of the curve's rate.
        speedMultiplier = 0.6f + 0.05f * SavedData.GetInt(PLACE_KEY, 0);
        state = BALL_STATE.ON_COOLDWON_IN_HAND;
        if (m_ballTargetIndicator != null) m_ballTargetIndicator.SetActive(true);
        m_ballTargetAnimator = m_ballTargetIndicator != null ? m_ballTargetIndicator.GetComponent<Animator>() : null;
        var opponent = TheOpponent;
        // World offset from opponent to ball as they stand at the start; added to the opponent's
        // position after a dead ball to put it back in the hand.
        if (opponent != null) startOffset = transform.position - opponent.transform.position;
        if (m_ballTargetIndicator != null) m_ballTargetIndicator.SetActive(false);
        if (m_meshRenderer != null) m_meshRenderer.enabled = false;
    }

    /// <summary>Shows or hides the ball (play starts).</summary>
    public void SetBallVisible(bool state)
    {
        // The parameter hides the field of the same name: only the renderer changes, the ball's
        // state does not.
        if (m_meshRenderer != null) m_meshRenderer.enabled = state;
    }

    protected override void Update()
    {
        var match = Tennis.itself;
        // A starting, paused or lost match freezes the ball and its timers; FINISH still runs so
        // that the last ball can roll out.
        if (match == null || match.gameState is not (Tennis.GAME_STATE.GAMEPLAY or Tennis.GAME_STATE.FINISH)) return;
        float dt = Time.deltaTime;
        switch (state)
        {
            case BALL_STATE.MOVING:
            {
                // Only shots toward the player are scaled: with a constant curve of 1 and a
                // multiplier of 0.6 they take about 1.67 s, against 1 s for the player's.
                float step = taretFieldSideZ == Tennis.PLAYER_Z ? dt * speedMultiplier : dt;
                movementDeltaTime = Mathx.Clamp01(movementDeltaTime + step * m_accelerationCurve.Evaluate(movementDeltaTime));
                Place(m_yBounceCurve);
                // Past 80% of the flight the bounce sounds once; the next shot raises the flag
                // again.
                if (movementDeltaTime > 0.8f && play_bounce_sound)
                {
                    play_bounce_sound = false;
                    SoundEffects.Play(static s => s.tennis_ball_bounces);
                }
                if (movementDeltaTime >= 1)
                {
                    // The distance is three-dimensional, so the ball's final height and the
                    // receiver's offset in z use up part of the reach. Having no receiver counts
                    // as a miss.
                    if (m_hitTarget != null && Vector3.Distance(transform.position, m_hitTarget.position) < REACH) SetNewTarget();
                    else OutOfBounds();
                }
                break;
            }
            case BALL_STATE.DEAD:
                if (movementDeltaTime >= 1) break;
                movementDeltaTime = Mathx.Clamp01(movementDeltaTime + dt * m_ballFellDeceleration.Evaluate(movementDeltaTime));
                Place(m_ballFellYBounce);
                // In a finished match the ball stays DEAD at progress 1 and just lies there, with
                // no cooldown and no further serve.
                if (movementDeltaTime < 1 || match.gameState == Tennis.GAME_STATE.FINISH) break;
                state = BALL_STATE.ON_COOLDOWN_GROUND;
                // Stopped before the ball is moved back to the server, so that the jump draws no
                // streak.
                if (m_trail != null) m_trail.emitting = false;
                // This may pause the match. The state is already ON_COOLDOWN_GROUND, so after an
                // extra heart Update simply goes on with the wait and the next serve.
                if (match.m_tennisPlayer != null) match.m_tennisPlayer.ExtraLifeScene();
                cooldownResetDeltaTime = 0;
                break;
            case BALL_STATE.ON_COOLDOWN_GROUND:
                cooldownResetDeltaTime += dt;
                if (cooldownResetDeltaTime <= COOLDOWN_TIMER) break;
                var opponent = TheOpponent;
                if (opponent != null) transform.position = opponent.transform.position + startOffset;
                state = BALL_STATE.ON_COOLDWON_IN_HAND;
                cooldownResetDeltaTime = 0;
                break;
            case BALL_STATE.ON_COOLDWON_IN_HAND:
            {
                var server = TheOpponent;
                // Repeated on each frame of the wait; the opponent's isServing flag keeps the
                // wind-up from firing again.
                if (server != null) server.SetAsServing(true);
                if (m_ballAnimator != null) m_ballAnimator.SetBool(SERVE_BOOL, true);
                cooldownResetDeltaTime += dt;
                if (cooldownResetDeltaTime <= COOLDOWN_HAND) break;
                cooldownResetDeltaTime = 0;
                // Must be set before RefreshBall: SetNewTarget reads it to leave out the
                // opponent's return swing, then clears it.
                servedShot = true;
                if (server != null) server.SetAsServing(false);
                if (m_ballAnimator != null) m_ballAnimator.SetBool(SERVE_BOOL, false);
                RefreshBall();
                break;
            }
        }
    }

    void Place(AnimationCurve height)
    {
        // Only x and z come from the straight line; y is the curve value times parabolicaHeight,
        // so the height of both end points is ignored.
        var flat = Vector3.Lerp(startPosition, targetPosition, movementDeltaTime);
        transform.position = new Vector3(flat.X, height.Evaluate(movementDeltaTime) * parabolicaHeight, flat.Z);
    }

    /// <summary>The serve: the opponent plays to the player.</summary>
    public void RefreshBall()
    {
        // Marks the opponent as the hitter, so that SetNewTarget flips the shot to the player's
        // side.
        taretFieldSideZ = Tennis.OPPONENT_Z;
        state = BALL_STATE.MOVING;
        SetNewTarget();
        if (m_trail != null) m_trail.emitting = true;
    }

    /// <summary>A shot to the other side: the player's returns are mostly aimed away from the opponent.</summary>
    public void SetNewTarget()
    {
        float x = Rng.Range(-Tennis.FIELD_BOUNDS_X, Tennis.FIELD_BOUNDS_X);
        var match = Tennis.itself;
        var opponent = TheOpponent;
        if (taretFieldSideZ != Tennis.OPPONENT_Z)
        {
            if (opponent != null)
            {
                // About two shots in three are aimed away; the others keep the uniform x above and
                // may land right beside the opponent.
                if (Rng.value < 2f / 3f) x = AwayFrom(opponent.transform.position.X, Rng.value);
                opponent.RunToTarget(x);
            }
            if (m_ballTargetIndicator != null) m_ballTargetIndicator.SetActive(false);
            taretFieldSideZ = Tennis.OPPONENT_Z;
            if (match != null && match.m_tennisPlayer != null) match.m_tennisPlayer.HitBall();
            m_hitTarget = opponent != null ? opponent.transform : null;
        }
        else
        {
            taretFieldSideZ = Tennis.PLAYER_Z;
            m_hitTarget = match != null && match.m_tennisPlayer != null ? match.m_tennisPlayer.transform : null;
            if (m_ballTargetIndicator != null)
            {
                m_ballTargetIndicator.SetActive(true);
                m_ballTargetIndicator.transform.position = new Vector3(x, 0.05f, 6.3f);
                if (m_ballTargetAnimator != null) m_ballTargetAnimator.SetTrigger(TARGET_ON_TRIGGER);
            }
            if (!servedShot && opponent != null) opponent.HitBall();
        }
        targetPosition = new Vector3(x, 0, taretFieldSideZ);
        startPosition = transform.position;
        movementDeltaTime = 0;
        servedShot = false;
        var rig = PlayerCameraController.itself;
        if (rig != null) rig.ShakeCamera();
        SoundEffects.PlayRandom(static s => s.tennis_hit_ball);
        play_bounce_sound = true;
    }

    /// <summary>
    /// A landing x away from an opponent at <paramref name="opponentX"/>: toward the farther sideline
    /// (the right one on a tie) by between half and all of the distance to it; <paramref name="t"/> in 0..1 picks where.
    /// </summary>
    public static float AwayFrom(float opponentX, float t)
    {
        // For an opponent at x = 1 the right sideline is 1.7 away and the left 3.7, so the shot
        // goes left: t = 0 gives 1 - 1.85 = -0.85 and t = 1 gives -2.7, the sideline itself.
        float right = Tennis.FIELD_BOUNDS_X - opponentX, left = opponentX + Tennis.FIELD_BOUNDS_X;
        float d = right >= left ? right : left, side = right >= left ? 1 : -1;
        return opponentX + side * (d / 2 + (d - d / 2) * t);
    }

    /// <summary>A missed ball: it rolls on dead and the receiver loses the point.</summary>
    public void OutOfBounds()
    {
        if (m_ballTargetIndicator != null) m_ballTargetIndicator.SetActive(false);
        state = BALL_STATE.DEAD;
        // Taken before both end points are overwritten. A shot from z 14.6 straight to z 5.8 gives
        // the direction (0, 0, -1), so the ball rolls on to z 1.8.
        var flight = targetPosition - startPosition;
        flight.Y = 0;
        targetDirection = Mathx.Normalized(flight);
        startPosition = transform.position;
        targetPosition = transform.position + targetDirection * ROLL_DISTANCE;
        movementDeltaTime = 0;
        var match = Tennis.itself;
        var opponent = TheOpponent;
        // Scoring comes after the roll is set up, because the camera moves for a last heart read
        // targetDirection and, on the player's side, the new targetPosition.
        if (opponent != null && m_hitTarget == opponent.transform)
        {
            SoundEffects.PlayRandom(static s => s.char_pickup);
            if (match != null) match.WinRound();
        }
        else if (match != null) match.LooseRound();
        SoundEffects.Play(static s => s.tennis_misses);
    }
}
