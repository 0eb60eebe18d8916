/*
 * Runs one toilet visit as a state machine that Interact starts and FixedUpdate advances. Some
 * states end when an animator reports a named state, others when ani_timer passes a limit, so each
 * transition has to leave the timer ready for the next state that reads it. The two jumps use
 * Bath.JumpPose with the same stored poses, swapped for the way off. The player is put in
 * CANT_WALK at the start and released only when the seat has closed again.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>
/// The toilet: the seat opens, the player jumps on and sits, the doors close, the toilet is used for
/// a second, the doors open with a flush, the player jumps off and the seat closes. It advances in
/// the physics step, waiting on its animators' states "On" and "Off".
/// </summary>
public class Toilet : Behaviour
{
    /// <summary>
    /// SEAT_UP, DOOR_OPEN and SEAT_DOWN wait for an animator, CHAR_SIT, USING and CHAR_OFF for the
    /// timer, and DOOR_CLOSE involves both.
    /// </summary>
    public enum TOILET_STATE { DISABLED = 0, SEAT_UP = 1, CHAR_SIT = 2, DOOR_CLOSE = 3, USING = 4, DOOR_OPEN = 5, CHAR_OFF = 6, SEAT_DOWN = 7 }

    /// <summary>
    /// Jump progress gained per second, so a jump lasts half a second.
    /// </summary>
    public const float ANI_SPEED = 2;
    public const float USING_TIME = 1;
    public const string ANI_ON = "On";
    public const string ANI_OFF = "Off";
    public const string JUMP_TRIGGER = "Jump";
    public const string SIT_TRIGGER = "Sit";
    /// <summary>The doors are asked to shut this long after the player sat down.</summary>
    public const float DOOR_DELAY = 0.5f;

    public TOILET_STATE state;
    public Animator? doors_animator;
    public Animator? seat_animator;
    public Transform? seat_target;
    public Collider? collider;
    public AnimationCurve animation_curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.6f), new Keyframe(1, 0));
    public Vector3 animation_start_point, animation_end_point;
    public Quaternion animation_start_rotation = Quaternion.Identity, animation_end_rotation = Quaternion.Identity;
    /// <summary>
    /// Progress from 0 to 1 during the two jumps, but plain seconds in DOOR_CLOSE and USING.
    /// </summary>
    public float ani_timer;
    public PlayerController? player_controller;
    public RigidBody? player_rigidbody;
    public SoundEffects? sound_effects;

    protected override void Start()
    {
        player_controller = GameManager.ReturnPlayerRefrence();
        player_rigidbody = player_controller != null ? player_controller.GetComponent<RigidBody>() : null;
        state = TOILET_STATE.DISABLED;
        sound_effects = GameManager.itself != null ? GameManager.itself.sound_effects : null;
    }

    /// <summary>
    /// Takes a selector instead of a clip, so the bath sounds are read only after they are known to
    /// exist and callers need no null checks.
    /// </summary>
    void OneShot(Func<BathSounds, Engine.Audio.AudioClip?> clip)
    {
        var sounds = sound_effects != null ? sound_effects.bath_sounds : null;
        if (sounds != null) sound_effects!.PlayOneShot(clip(sounds));
    }

    /// <summary>The interaction: the seat opens and the jump onto it is set up.</summary>
    public void Interact()
    {
        // Falls back to a fresh lookup when Start found no player, and keeps the result for the
        // later steps.
        var player = player_controller != null ? player_controller : GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        player_controller = player;
        if (player_rigidbody == null) player_rigidbody = player.GetComponent<RigidBody>();
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        var rig = PlayerCameraController.itself;
        // The offset is along world axes, whatever way the toilet faces: a toilet at (4,0,3) puts
        // the camera at (4,2,4).
        if (rig != null) rig.SetToCinematicCamera(transform.position + Vector3.UnitZ + 2 * Vector3.UnitY, transform.rotation, null, false, 1);
        state = TOILET_STATE.SEAT_UP;
        Trigger(seat_animator, ANI_ON);
        OneShot(s => s.wc_lid);
        // The body's pose is preferred over the transform's. It is also where the jump off will
        // land, so it is captured before the player moves.
        animation_start_point = player_rigidbody != null ? player_rigidbody.position : player.transform.position;
        animation_start_rotation = player_rigidbody != null ? player_rigidbody.rotation : player.transform.rotation;
        // Without a seat target the end equals the start, and the jump goes up and down on the
        // spot.
        animation_end_point = seat_target != null ? seat_target.position : animation_start_point;
        animation_end_rotation = seat_target != null ? seat_target.rotation : animation_start_rotation;
        ani_timer = 0;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        switch (state)
        {
            case TOILET_STATE.SEAT_UP:
                if (!IsIn(seat_animator, ANI_ON)) break;
                state = TOILET_STATE.CHAR_SIT;
                PlayerTrigger(JUMP_TRIGGER);
                // The body stays dynamic while the seat opens and is frozen only now, as the
                // scripted jump begins. The toilet's own collider goes off with it until the jump
                // off is finished.
                SetBodyFree(false);
                if (collider != null) collider.enabled = false;
                break;
            case TOILET_STATE.CHAR_SIT:
                Bath.JumpPose(player_controller, player_rigidbody, animation_curve, ani_timer, animation_start_point, animation_end_point, animation_start_rotation, animation_end_rotation);
                // Advanced after the pose is set, so the first step poses the player at progress
                // 0.
                ani_timer += ANI_SPEED * dt;
                if (ani_timer < 1) break;
                OneShot(s => s.wc_action);
                PlayerTrigger(SIT_TRIGGER);
                // Cleared so that DOOR_DELAY counts from the moment of sitting down.
                ani_timer = 0;
                state = TOILET_STATE.DOOR_CLOSE;
                break;
            case TOILET_STATE.DOOR_CLOSE:
                ani_timer += dt;
                // Asked again every step until the doors are shut.
                if (ani_timer > DOOR_DELAY && IsIn(doors_animator, ANI_OFF)) Trigger(doors_animator, ANI_ON);
                // Doors that already report "On" pass here at once, without waiting for the delay.
                if (!IsIn(doors_animator, ANI_ON)) break;
                // Restarts the count, so the time of use is measured from the doors being shut,
                // not from sitting down.
                ani_timer = 0;
                state = TOILET_STATE.USING;
                break;
            case TOILET_STATE.USING:
                ani_timer += dt;
                if (ani_timer <= USING_TIME) break;
                state = TOILET_STATE.DOOR_OPEN;
                Trigger(doors_animator, ANI_OFF);
                break;
            case TOILET_STATE.DOOR_OPEN:
                if (!IsIn(doors_animator, ANI_OFF)) break;
                // Flush, jump and camera return wait until the doors report "Off", so the player
                // does not leap through closing or opening doors.
                OneShot(s => s.wc_flush);
                state = TOILET_STATE.CHAR_OFF;
                PlayerTrigger(JUMP_TRIGGER);
                if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
                // The timer still holds the seconds from USING, just over 1; left so, the jump off
                // would start at its end and finish after a single step.
                ani_timer = 0;
                break;
            case TOILET_STATE.CHAR_OFF:
                Bath.JumpPose(player_controller, player_rigidbody, animation_curve, ani_timer, animation_end_point, animation_start_point, animation_end_rotation, animation_start_rotation);
                ani_timer += ANI_SPEED * dt;
                if (ani_timer < 1) break;
                state = TOILET_STATE.SEAT_DOWN;
                Trigger(seat_animator, ANI_OFF);
                if (collider != null) collider.enabled = true;
                // Undoes the freeze from SEAT_UP once the player is back at the starting point,
                // though walking stays blocked until the seat is down.
                SetBodyFree(true);
                PlayerTrigger(PlayerController.TRIGGER_INTERRUPT);
                break;
            case TOILET_STATE.SEAT_DOWN:
                if (!IsIn(seat_animator, ANI_OFF)) break;
                ani_timer = 0;
                state = TOILET_STATE.DISABLED;
                // Lifts the CANT_WALK set in Interact; this is the only exit that returns control
                // to the player.
                if (player_controller != null) player_controller.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
                break;
        }
    }

    /// <summary>Dynamic with gravity (true), or kinematic without (false).</summary>
    void SetBodyFree(bool free)
    {
        // Both flags change together, so the body is never left kinematic with gravity on or
        // dynamic without it by this method.
        if (player_rigidbody == null) return;
        player_rigidbody.isKinematic = !free;
        player_rigidbody.useGravity = free;
    }

    /// <summary>
    /// Reads layer 0 only. A missing animator or one without layers answers false, so a state
    /// waiting on it does not advance.
    /// </summary>
    static bool IsIn(Animator? animator, string name) =>
        animator != null && animator.layerCount > 0 && animator.GetCurrentAnimatorStateInfo(0).IsName(name);

    static void Trigger(Animator? animator, string trigger)
    {
        // Triggers for an absent or uninitialised animator are dropped, not queued.
        if (animator != null && animator.isInitialized) animator.SetTrigger(trigger);
    }

    void PlayerTrigger(string trigger) => Trigger(player_controller != null ? player_controller.m_animator : null, trigger);
}
