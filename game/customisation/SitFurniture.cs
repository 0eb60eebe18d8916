/*
 * Moves the player onto a seat and back with a four-state machine. Interact stores the standing
 * pose and the seat pose, freezes the body and enters CHAR_ON; FixedUpdate then drives the rest
 * through SITTING and CHAR_OFF back to DISABLED. Hop plays the same path in both directions, with
 * the two stored poses swapped for the way off. ani_timer is shared by both hops and must be zero
 * when either starts.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;

using Engine.Physics;

namespace Game;

/// <summary>A seat: the player hops onto it and sits, and hops back off at the next press on the world.</summary>
public class SitFurniture : Behaviour
{
    /// <summary>
    /// The states run in numeric order and return to DISABLED, the only one in which Interact
    /// responds.
    /// </summary>
    public enum SIT_STATE { DISABLED = 0, CHAR_ON = 1, SITTING = 2, CHAR_OFF = 3 }

    /// <summary>The hop takes 1 / ANI_SPEED seconds of physics time.</summary>
    public const float ANI_SPEED = 2f;
    public const string JUMP_TRIGGER = "Jump", SIT_TRIGGER = "Sit", INTERRUPT_TRIGGER = "Interrupt";

    public SIT_STATE state;
    /// <summary>Height of the hop over its progress 0..1.</summary>
    public AnimationCurve animation_curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.4f), new Keyframe(1, 0));
    public Transform? seat_target;
    public Collider? collider;
    public PlayerController? player_controller;
    public RigidBody? player_rigidbody;
    /// <summary>
    /// The start is where the player stood when Interact ran and the end is the seat; both are kept
    /// until the hop off, which returns to the start.
    /// </summary>
    public Vector3 animation_start_point, animation_end_point;
    public Quaternion animation_start_rotation = Quaternion.Identity, animation_end_rotation = Quaternion.Identity;
    /// <summary>
    /// Hop progress from 0 to 1, not seconds.
    /// </summary>
    public float ani_timer;
    public SoundEffects? sound_effects;

    protected override void Start()
    {
        // Looked up once; if there is no player at this moment, Interact does nothing afterwards.
        player_controller = GameManager.ReturnPlayerRefrence();
        player_rigidbody = player_controller != null ? player_controller.m_rigidbody : null;
        state = SIT_STATE.DISABLED;
        sound_effects = CurrentScene.Sounds;
    }

    /// <summary>The interactable's action: hops the player onto the seat (only from standing).</summary>
    public void Interact()
    {
        // Ignoring calls in other states protects the stored start pose: captured again in
        // mid-hop, it would send the player back to a point in the air.
        if (state != SIT_STATE.DISABLED || player_controller == null || seat_target == null) return;
        player_controller.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        state = SIT_STATE.CHAR_ON;
        var body = player_controller.transform;
        animation_start_point = body.position;
        animation_start_rotation = body.rotation;
        animation_end_point = seat_target.position;
        animation_end_rotation = seat_target.rotation;
        ani_timer = 0;
        PlayerTrigger(JUMP_TRIGGER);
        if (player_rigidbody != null)
        {
            // Hop writes the transform directly, so gravity and collisions must not move the body
            // meanwhile.
            player_rigidbody.isKinematic = true;
            player_rigidbody.useGravity = false;
        }
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case SIT_STATE.CHAR_ON:
                Hop(animation_start_point, animation_end_point, animation_start_rotation, animation_end_rotation);
                if (ani_timer >= 1f)
                {
                    PlayerTrigger(SIT_TRIGGER);
                    ani_timer = 0;
                    state = SIT_STATE.SITTING;
                }
                break;
            case SIT_STATE.SITTING:
                var hud = UISystem.itself;
                bool overUi = hud != null && hud.IsOverUI();
                // A press over the UI or with a menu open keeps the player seated. Without a
                // UISystem the pointer counts as not over UI.
                if (Input.GetMouseButton(0) && !overUi && UISystem.currentMenuState == UISystem.MENU_STATE.NONE)
                {
                    state = SIT_STATE.CHAR_OFF;
                    PlayerTrigger(JUMP_TRIGGER);
                    ani_timer = 0;
                }
                break;
            case SIT_STATE.CHAR_OFF:
                Hop(animation_end_point, animation_start_point, animation_end_rotation, animation_start_rotation);
                if (ani_timer >= 1f)
                {
                    state = SIT_STATE.DISABLED;
                    if (collider != null) collider.enabled = true;
                    if (player_rigidbody != null)
                    {
                        // Physics is handed back only once the hop has ended, and before IDLE
                        // lifts the CANT_WALK state set in Interact.
                        player_rigidbody.isKinematic = false;
                        player_rigidbody.useGravity = true;
                    }
                    PlayerTrigger(INTERRUPT_TRIGGER);
                    ani_timer = 0;
                    if (player_controller != null) player_controller.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
                }
                break;
        }
    }

    void Hop(Vector3 from, Vector3 to, Quaternion fromRotation, Quaternion toRotation)
    {
        if (player_controller == null) return;
        var t = player_controller.transform;
        // Straight-line movement plus the curve's height: from (0,0,0) to (2,0,0), progress 0.5
        // gives (1, 0.4, 0).
        t.position = Mathx.Lerp(from, to, Mathx.Clamp01(ani_timer)) + Vector3.UnitY * animation_curve.Evaluate(ani_timer);
        t.rotation = Quaternion.Lerp(fromRotation, toRotation, Mathx.Clamp01(ani_timer));
        // Advanced after the pose is written, so the first step shows progress 0. With a step of
        // 0.02 seconds each adds 0.04, about 25 steps a hop.
        ani_timer += ANI_SPEED * Time.fixedDeltaTime;
    }

    void PlayerTrigger(string trigger)
    {
        var animator = player_controller != null ? player_controller.m_animator : null;
        if (animator != null && animator.isInitialized) animator.SetTrigger(trigger);
    }
}
