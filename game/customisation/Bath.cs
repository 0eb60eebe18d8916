/*
 * Runs one bath visit as a small state machine. Interact locks the player, hands the body over
 * from physics to scripted motion and records both ends of the jump; Update then advances the
 * state, moving the player during the two jumps and calling InBathFrame between them. Both jumps
 * share one pair of poses and one progress timer, with the ends swapped on the way out. The shower
 * is separate from the states: TurnOnOffShower sets a flag, and LateUpdate shortens the bubbles'
 * lives while it is set. Start has to run first, since it stores the emission rates and the
 * sponge's resting pose used later.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The bath: the player jumps in, soaps the character by dragging the sponge over it (bubbles and
/// sounds), may switch the shower on to wash the bubbles away, and jumps out with the HUD's action
/// button or the controller's button 2. The jumps move the player's kinematic body along an eased arc.
/// </summary>
public class Bath : Behaviour
{
    /// <summary>
    /// The states run in one circle: Interact sets CHAR_IN, Update moves on to IN_BATH when the
    /// jump is complete, InBathFrame sets CHAR_OUT, and Update returns to DISABLED after the jump
    /// out.
    /// </summary>
    public enum BATH_STATE { DISABLED = 0, CHAR_IN = 1, IN_BATH = 2, CHAR_OUT = 3 }

    /// <summary>A jump advances by this many fixed steps' worth of progress per update (25 updates at 0.02 s).</summary>
    public const float ANI_SPEED = 2;
    public const float USING_TIME = 1;
    public const string BUBBLE_AREA_TAG = TagsList.BUBBLE_AREA;
    public const string JUMP_START_TRIGGER = "JumpStart";
    public const string SOAP_PLAY = "play", SOAP_IDLE = "idle";
    public const int EXIT_CONTROLLER_BUTTON = 2;
    /// <summary>The shower leaves a bubble at most this share of its start lifetime.</summary>
    public const float SHOWER_LIFETIME_SHARE = 0.1f;

    public BATH_STATE state;
    public Transform? bath_target;
    /// <summary>
    /// Off from the moment the player jumps in until the jump out is complete.
    /// </summary>
    public Collider? collider;
    public ClickFinder? click_finder;
    public ParticleSystem? water_particles;
    public ParticleSystem? bubbles_particles;
    /// <summary>
    /// The two "on" rates are read from the particle systems in Start; p_rate_off is set to 0
    /// there, whatever the scene holds.
    /// </summary>
    public float p_rate_on, bubbles_rate_on, p_rate_off;
    /// <summary>
    /// Its enabled flag also tells InBathFrame that a soaping drag has taken the sponge over: off
    /// means the sponge follows the hit point or waits for the drag to end.
    /// </summary>
    public Animator? soap_animator;
    public Transform? soap_tool;
    public Vector3 default_soap_pos;
    public Quaternion default_soap_rot = Quaternion.Identity;
    public Transform? arrowPlaceholder;
    public bool shower_on;
    public UITouchButton? exit_button;
    /// <summary>Jump height over progress 0..1.</summary>
    public AnimationCurve animation_curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.8f), new Keyframe(1, 0));
    /// <summary>
    /// Start is the player's pose when Interact was called, end is the bath target's pose. They
    /// must stay unchanged during the bath, because the jump out returns to the start.
    /// </summary>
    public Vector3 animation_start_point, animation_end_point;
    public Quaternion animation_start_rotation = Quaternion.Identity, animation_end_rotation = Quaternion.Identity;
    /// <summary>
    /// Progress of the current jump from 0 to 1; it goes back to 0 at the end of each jump so that
    /// the next one begins at its first pose.
    /// </summary>
    public float ani_timer;
    public PlayerController? player_controller;
    public RigidBody? player_rigidbody;
    public SoundEffects? sound_effects;

    /// <summary>
    /// Scratch buffer for LateUpdate, kept between frames and replaced only when the system's
    /// particle limit outgrows it.
    /// </summary>
    Particle[]? particles;
    // The character's soapable trigger: on only while bathing, so it never takes a tap meant for the ground.
    Collider[] bubbleAreas = Array.Empty<Collider>();

    protected override void Start()
    {
        exit_button = UISystem.itself != null ? UISystem.itself.ReturnFishingButton() : null;
        p_rate_off = 0;
        if (water_particles != null)
        {
            // The configured rate has to be read before it is overwritten, or switching the shower
            // on would restore a rate of zero.
            p_rate_on = water_particles.emission.rateOverTimeMultiplier;
            water_particles.emission.rateOverTimeMultiplier = p_rate_off;
        }
        if (bubbles_particles != null)
        {
            bubbles_rate_on = bubbles_particles.emission.rateOverTimeMultiplier;
            bubbles_particles.emission.rateOverTimeMultiplier = p_rate_off;
        }
        player_controller = GameManager.ReturnPlayerRefrence();
        player_rigidbody = player_controller != null ? player_controller.GetComponent<RigidBody>() : null;
        state = BATH_STATE.DISABLED;
        if (soap_tool != null)
        {
            // World pose to which StopSoaping returns the sponge; it must be taken before any drag
            // moves it.
            default_soap_pos = soap_tool.position;
            default_soap_rot = soap_tool.rotation;
        }
        sound_effects = GameManager.itself != null ? GameManager.itself.sound_effects : null;
    }

    BathSounds? Sounds => sound_effects != null ? sound_effects.bath_sounds : null;

    void OneShot(Func<BathSounds, Engine.Audio.AudioClip?> clip)
    {
        // The clip is given as a selector so that it is looked up only once the sound set is known
        // to exist; without one the call is silent.
        var sounds = Sounds;
        if (sounds != null && sound_effects != null) sound_effects.PlayOneShot(clip(sounds));
    }

    void Loop(Func<BathSounds, Engine.Audio.AudioClip?> clip, bool on)
    {
        var sounds = Sounds;
        if (sounds == null || sound_effects == null) return;
        if (on) sound_effects.StartLoopSound(clip(sounds));
        else sound_effects.StopLoopSound(clip(sounds));
    }

    /// <summary>The interaction: the player jumps into the bath, and the camera flies to a close-up.</summary>
    public void Interact()
    {
        // Looks the player up again if Start found none; with no player at all the interaction
        // ends before anything has changed.
        var player = player_controller != null ? player_controller : GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        player_controller = player;
        if (player_rigidbody == null) player_rigidbody = player.GetComponent<RigidBody>();
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        if (player_rigidbody != null)
        {
            // Kinematic and without gravity, so that physics does not pull the body off the arc
            // that Jump sets. Both flags are turned back when the jump out ends.
            player_rigidbody.isKinematic = true;
            player_rigidbody.useGravity = false;
        }
        PlayerTrigger(JUMP_START_TRIGGER);
        // Gathered anew on each visit and kept for SetBubbleAreas, which switches these same
        // colliders on after the jump in and off on leaving.
        bubbleAreas = Array.FindAll(player.GetComponentsInChildren<Collider>(true), c => c.CompareTag(BUBBLE_AREA_TAG));
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, arrowPlaceholder, null));
        var rig = PlayerCameraController.itself;
        // The offset is along world axes, one unit on Z and three up, so it does not turn with the
        // bath; only the camera's rotation follows it.
        if (rig != null) rig.SetToCinematicCamera(transform.position + Vector3.UnitZ + 3 * Vector3.UnitY, transform.rotation, null, false, 1);
        if (collider != null) collider.enabled = false;
        BeginJump(BodyPosition(), BodyRotation(), bath_target);
        OneShot(s => s.bath_water_in);
        state = BATH_STATE.CHAR_IN;
    }

    /// <summary>Does nothing (a binding kept for the scene).</summary>
    public void BubbleCharacter() { }

    /// <summary>Switches the shower: water and its loop on, or off.</summary>
    public void TurnOnOffShower()
    {
        if (shower_on)
        {
            // Only the emission stops here, the particle system itself is not told to stop; that
            // is why switching on calls Play only when it is not already playing.
            if (water_particles != null) water_particles.emission.rateOverTimeMultiplier = p_rate_off;
            shower_on = false;
            Loop(s => s.bath_shower, false);
            return;
        }
        if (water_particles != null)
        {
            water_particles.emission.rateOverTimeMultiplier = p_rate_on;
            if (!water_particles.isPlaying) water_particles.Play();
        }
        shower_on = true;
        Loop(s => s.bath_shower, true);
    }

    protected override void Update()
    {
        // The bubble emitter follows the head in every state, so it is already in place when
        // soaping raises its rate.
        var head = player_controller != null ? player_controller.m_head : null;
        if (bubbles_particles != null && head != null)
            bubbles_particles.transform.SetPositionAndRotation(head.position + 0.2f * Vector3.UnitY, head.rotation);

        switch (state)
        {
            case BATH_STATE.CHAR_IN:
                // The pose is set before the timer advances, so the first update shows progress 0,
                // the exact starting pose.
                Jump(animation_start_point, animation_end_point, animation_start_rotation, animation_end_rotation);
                ani_timer += ANI_SPEED * Time.fixedDeltaTime;
                if (ani_timer < 1) break;
                if (exit_button != null) exit_button.sceneObject.SetActive(true);
                SoapTrigger(SOAP_PLAY);
                PlayerTrigger(PlayerController.TRIGGER_INTERRUPT);
                SetBubbleAreas(true);
                state = BATH_STATE.IN_BATH;
                Loop(s => s.bath_water_loop, true);
                // Cleared here because nothing resets it between the bath and the jump out, which
                // would otherwise count as finished on its first update.
                ani_timer = 0;
                break;
            case BATH_STATE.IN_BATH:
                InBathFrame();
                break;
            case BATH_STATE.CHAR_OUT:
                // The same recorded poses with the ends swapped, so the player lands where the
                // visit began.
                Jump(animation_end_point, animation_start_point, animation_end_rotation, animation_start_rotation);
                ani_timer += ANI_SPEED * Time.fixedDeltaTime;
                if (ani_timer < 1) break;
                OneShot(s => s.bath_jump_out);
                PlayerTrigger(PlayerController.TRIGGER_INTERRUPT);
                if (collider != null) collider.enabled = true;
                if (player_rigidbody != null)
                {
                    player_rigidbody.isKinematic = false;
                    player_rigidbody.useGravity = true;
                }
                if (player_controller != null) player_controller.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
                ani_timer = 0;
                state = BATH_STATE.DISABLED;
                break;
        }
    }

    void InBathFrame()
    {
        // A drag over a bubble area soaps; a drag that slips off it rests the sponge but leaves
        // the animator off until the drag ends.
        if (click_finder != null && click_finder.clickState == ClickFinder.CLICK_STATE.DRAG)
        {
            var hit = click_finder.currentHit;
            if (hit.collider != null && hit.collider.CompareTag(BUBBLE_AREA_TAG))
            {
                // The animator must be off while the sponge is placed by hand, or it could write
                // its own pose over the one set below.
                if (soap_animator != null) soap_animator.enabled = false;
                Loop(s => s.bath_bubbles, true);
                Loop(s => s.bath_sponge, true);
                if (bubbles_particles != null) bubbles_particles.emission.rateOverTimeMultiplier = bubbles_rate_on;
                if (soap_tool != null)
                {
                    soap_tool.position = hit.point;
                    // Turns the sponge's up axis into the surface: for a normal of (0, 0, 1) it
                    // points along (0, 0, -1).
                    soap_tool.rotation = Mathx.FromToRotation(Vector3.UnitY, -hit.normal);
                }
            }
            else StopSoaping();
        }
        else if (soap_animator != null && !soap_animator.enabled)
        {
            // Turning the animator on makes the enclosing condition false, so this clean-up runs
            // once per drag and not on every idle update.
            soap_animator.enabled = true;
            StopSoaping();
        }

        bool controller = GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();
        bool held = exit_button != null && exit_button.state == UITouchButton.BUTTON_STATE.TOUCH;
        // Leaving needs the button in its touch state, or the controller key pressed this frame
        // while a joystick is connected; otherwise the bath goes on.
        if (!held && !(controller && Input.GetKeyDown(KeyCode.JoystickButton0 + EXIT_CONTROLLER_BUTTON))) return;
        OneShot(s => s.bath_water_out);
        Loop(s => s.bath_water_loop, false);
        if (exit_button != null) EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, exit_button.transform, null));
        state = BATH_STATE.CHAR_OUT;
        if (exit_button != null) exit_button.sceneObject.SetActive(false);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
        SoapTrigger(SOAP_IDLE);
        // The player may leave in the middle of a drag, when the animator is still off and the
        // branch above has not restored it.
        if (soap_animator != null) soap_animator.enabled = true;
        StopSoaping();
        SetBubbleAreas(false);
        PlayerTrigger(JUMP_START_TRIGGER);
    }

    void SetBubbleAreas(bool on)
    {
        foreach (var area in bubbleAreas)
            if (area != null) area.enabled = on;
    }

    /// <summary>The sponge back on its shelf, no new bubbles, the soaping sounds off.</summary>
    void StopSoaping()
    {
        if (soap_tool != null) soap_tool.SetPositionAndRotation(default_soap_pos, default_soap_rot);
        if (bubbles_particles != null) bubbles_particles.emission.rateOverTimeMultiplier = 0;
        Loop(s => s.bath_bubbles, false);
        Loop(s => s.bath_sponge, false);
    }

    protected override void LateUpdate()
    {
        if (!shower_on || bubbles_particles == null) return;
        int max = bubbles_particles.main.maxParticles;
        if (particles == null || particles.Length < max) particles = new Particle[max];
        int n = bubbles_particles.GetParticles(particles);
        for (int i = 0; i < n; i++)
        {
            // With a start lifetime of 5 the cap is 0.5: a bubble with 3 left drops to 0.5, one
            // with 0.2 keeps it. The cap rests on the start lifetime, so repeating this every
            // frame does not shorten a bubble further.
            float cap = SHOWER_LIFETIME_SHARE * particles[i].startLifetime;
            if (particles[i].remainingLifetime > cap) particles[i].remainingLifetime = cap;
        }
        bubbles_particles.SetParticles(particles, n);
    }

    // ---- the jump ----

    Vector3 BodyPosition() => player_rigidbody != null ? player_rigidbody.position : player_controller != null ? player_controller.transform.position : Vector3.Zero;

    /// <summary>
    /// The rigid body's pose comes first, then the transform's, and identity when there is no
    /// player.
    /// </summary>
    Quaternion BodyRotation() => player_rigidbody != null ? player_rigidbody.rotation : player_controller != null ? player_controller.transform.rotation : Quaternion.Identity;

    void BeginJump(Vector3 from, Quaternion fromRotation, Transform? target)
    {
        animation_start_point = from;
        animation_start_rotation = fromRotation;
        // Without a target both ends are equal, so the player hops on the spot and the states
        // still run through.
        animation_end_point = target != null ? target.position : from;
        animation_end_rotation = target != null ? target.rotation : fromRotation;
        ani_timer = 0;
    }

    void Jump(Vector3 from, Vector3 to, Quaternion fromRotation, Quaternion toRotation) =>
        JumpPose(player_controller, player_rigidbody, animation_curve, ani_timer, from, to, fromRotation, toRotation);

    /// <summary>Puts the player at progress <paramref name="t"/> of an arc from one pose to another.</summary>
    internal static void JumpPose(PlayerController? player, RigidBody? body, AnimationCurve curve, float t, Vector3 from, Vector3 to, Quaternion fromRotation, Quaternion toRotation)
    {
        // The curve's height is added to the straight path: from height 0 to 1, halfway gives 0.5
        // + 0.8 = 1.3. The curve is 0 at both ends, so the arc meets both poses.
        var at = Mathx.Lerp(from, to, Mathx.Clamp01(t)) + Vector3.UnitY * curve.Evaluate(t);
        var rotation = Quaternion.Lerp(fromRotation, toRotation, Mathx.Clamp01(t));
        if (body != null)
        {
            // Body and transform get the same pose, so physics and the visible player agree within
            // the frame.
            body.position = at;
            body.rotation = rotation;
        }
        if (player != null) player.transform.SetPositionAndRotation(at, rotation);
    }

    void PlayerTrigger(string trigger)
    {
        var animator = player_controller != null ? player_controller.m_animator : null;
        if (animator != null && animator.isInitialized) animator.SetTrigger(trigger);
    }

    void SoapTrigger(string trigger)
    {
        if (soap_animator != null && soap_animator.isInitialized) soap_animator.SetTrigger(trigger);
    }
}
