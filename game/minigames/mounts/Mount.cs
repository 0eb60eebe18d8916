/*
 * Carries the player over the map in a three-state cycle: MountUp turns IDLE into DRIVEN,
 * JumpOffMount turns that into JUMPING_OFF, and JumpingOff returns to IDLE half a second later.
 * While driven, Update turns the finger into a wanted heading (yAngleRotation) and a speed factor
 * (accelerationDelta), and Ride, run from FixedUpdate, moves and turns the mount with them. What
 * MountUp changes on the player is undone partly in JumpOffMount and partly at the end of
 * JumpingOff, so the three must be changed together. Awake enters the mount in a static list,
 * through which RefreshAllMountsPosition reaches it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// A ride of the town map, the pony on land or the jet-ski on the sea: the player sits on it and it
/// runs toward the finger held on the ground, turning and easing its speed. The pony is left with its
/// exit button and remembers where across runs; the jet-ski stays on its stretch of water, bobs on the
/// waves and throws its rider onto the beach near the shore.
/// </summary>
public class Mount : Behaviour
{
    public enum MOUNT_TYPE { JETSKI = 0, PONY = 1 }
    public enum STATE { IDLE = 0, DRIVEN = 1, JUMPING_OFF = 2 }

    /// <summary>The pony's saved place.</summary>
    [Serializable]
    public class MountData
    {
        /// <summary>
        /// A record with both values 0 stands for nothing saved.
        /// </summary>
        public float xPos;
        public float zPos;
    }

    public const string PONY_DATA_KEY = "PonyData";
    /// <summary>
    /// Metres per second at a full speed factor; an accelerationDelta of 0.5 gives 2.5.
    /// </summary>
    public const float MAX_SPEED = 5f;
    /// <summary>The speed factor rises by this per second while the finger leads the mount.</summary>
    public const float ACCELERATION = 2f;
    /// <summary>A finger within √0.7 of the mount (squared horizontal distance) slows it.</summary>
    public const float STOP_DISTANCE_SQUARED = 0.7f;
    /// <summary>A pony on an occupied cell steps this far aside.</summary>
    public const float STEP_ASIDE = 3f;
    /// <summary>The jet-ski's water: x and z limits.</summary>
    public const float JETSKI_MIN_X = -29.7f, JETSKI_MAX_X = 29.2f, JETSKI_MIN_Z = 0f, JETSKI_MAX_Z = 45f;
    /// <summary>Below this z the jet-ski throws its rider; it settles at <see cref="JETSKI_SETTLE_Z"/>.</summary>
    public const float SHORE_Z = 32f, JETSKI_SETTLE_Z = 32.6f;
    /// <summary>The camera's limits while the jet-ski is ridden.</summary>
    public const float JETSKI_CAMERA_X = 25f, JETSKI_CAMERA_MIN_Z = 0f, JETSKI_CAMERA_MAX_Z = 36.5f;
    /// <summary>The rider lands this far toward −z.</summary>
    public const float JUMP_OFF_DISTANCE = 2f;
    public const string SPEED = "Speed", ANGLE = "Angle";
    public const string SIT_ON_BIKE = "SitOnBike", QUICK_JUMP = "QuickJump";

    public static readonly List<Mount> m_allMounts = new();

    public PlayerController? m_player;
    public Animator? m_animatorPlayer;
    public MOUNT_TYPE mountType;
    public Transform? m_seatCont;
    public Transform? m_passengerSeatCont;
    public UITouchButton? exit_button;
    public Sprite? m_exitButtonSprite;
    public Image? m_exitButtonImageComponent;
    public ParticleSystem? m_rippleFX;
    public Transform? m_mainMeshCont;
    public AnimationCurve m_jumpOffCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.9f), new Keyframe(1, 0));
    /// <summary>
    /// multiplierRot scales the wave tilt in degrees, multiplierPos the bob around yLocalPosOffset,
    /// and waveSpeed is the phase advance in radians per second at rest.
    /// </summary>
    public float multiplierRot, multiplierPos, waveSpeed, yLocalPosOffset;
    public Animator? m_mountAnimator;
    public MountData m_MountData = new();
    public RigidBody? m_rigidbody;
    public Vector3 jumpOffStartingPos;
    /// <summary>
    /// The wave phase in radians; it is not reset between rides, so the bobbing never jumps when a
    /// rider gets on or off.
    /// </summary>
    public float m_waveDeltaTime;
    public Vector3 waveRotationEuler;
    public float m_jumpOffDeltaTime;
    public STATE state;
    /// <summary>
    /// The smoothed gap between wanted and eased heading, in radians; it drives the rider's lean
    /// and the jet-ski's roll.
    /// </summary>
    public float angleDifference;
    /// <summary>
    /// A heading in radians that trails yAngleRotation. It feeds only angleDifference; the
    /// transform turns by its own easing in Ride.
    /// </summary>
    public float currentAngleY;
    /// <summary>
    /// The speed factor, kept within 0 to 1 by Clamp01 at each change.
    /// </summary>
    public float accelerationDelta;
    /// <summary>
    /// The wanted heading in radians, 0 toward +z and positive toward +x.
    /// </summary>
    public float yAngleRotation;

    [NonSerialized] ParticleSystem.MainModule? rippleSettings;
    [NonSerialized] int walkableMask;
    [NonSerialized] Action? jumpOffHandler;
    [NonSerialized] readonly Vector3[] cursorLine = new Vector3[2];

    bool isPony => mountType == MOUNT_TYPE.PONY;
    bool isJetSki => mountType == MOUNT_TYPE.JETSKI;

    // ---- waking and starting ----

    protected override void Awake()
    {
        // Mounts of earlier visits are gone; the list keeps only the ones that still exist.
        m_allMounts.RemoveAll(m => m == null);
        m_allMounts.Add(this);
    }

    protected override void Start()
    {
        walkableMask = LayerMask.GetMask("Walkable");
        m_player = GameManager.ReturnPlayerRefrence();
        m_animatorPlayer = m_player != null ? m_player.m_animator : null;
        if (m_rippleFX != null) rippleSettings = m_rippleFX.main;
        if (m_rigidbody == null) m_rigidbody = GetComponent<RigidBody>();
        if (m_rigidbody != null) m_rigidbody.isKinematic = true;
        if (isPony)
        {
            m_MountData = ReadPonyData();
            // A coordinate of exactly 0 on either axis counts as no saved place. The height is not
            // saved, so the pony is put at y 0.
            if (m_MountData.xPos != 0 && m_MountData.zPos != 0) transform.position = new Vector3(m_MountData.xPos, 0, m_MountData.zPos);
        }
        // Runs after the saved place is restored, because something may have been built there
        // since.
        ChangePositionIfOnOcuppied();
    }

    /// <summary>"PonyData" as a record; missing, unreadable or not finite: a zero record (the last two with a warning).</summary>
    static MountData ReadPonyData()
    {
        var data = SavedDocument.Read<MountData>(PONY_DATA_KEY);
        if (data == null) return new MountData();
        if (float.IsFinite(data.xPos) && float.IsFinite(data.zPos)) return data;
        Log.Warning("Mount: the saved \"" + PONY_DATA_KEY + "\" holds a place that is no finite number; the pony stays where the scene put it");
        return new MountData();
    }

    /// <summary>Every registered mount that still exists steps off an occupied cell (a construction started).</summary>
    public static void RefreshAllMountsPosition()
    {
        foreach (var mount in m_allMounts)
            if (mount != null) mount.ChangePositionIfOnOcuppied();
    }

    /// <summary>A pony on an occupied grid cell steps 3 m aside, toward −z (the new place is not tested again).</summary>
    public void ChangePositionIfOnOcuppied()
    {
        if (!isPony || WorldGrid.itself == null) return;
        var node = WorldGrid.itself.ReturnNodeAtWorldPosition(transform.position);
        if (node == null || !node.isOccupied) return;
        // x falls in −1 to 1 and z in −1 to 0; only the direction counts, as the vector is
        // normalized to a step of exactly STEP_ASIDE.
        var way = new Vector3((float)(Random.Shared.NextDouble() * 2 - 1), 0, (float)-Random.Shared.NextDouble());
        // A vector of almost no length can't be normalized without risking NaN in the position, so
        // straight −z replaces it.
        if (way.LengthSquared() < 1e-8f) way = -Vector3.UnitZ;
        transform.position += Vector3.Normalize(way) * STEP_ASIDE;
    }

    // ---- getting on and off ----

    /// <summary>The player gets on (the mount's interactable calls it).</summary>
    public void MountUp()
    {
        // Refuses a second rider call while ridden and also during the jump off, when the player
        // is not yet handed back.
        if (state != STATE.IDLE) return;
        if (m_player == null) m_player = GameManager.ReturnPlayerRefrence();
        if (m_player == null) return;
        if (m_animatorPlayer == null) m_animatorPlayer = m_player.m_animator;
        state = STATE.DRIVEN;
        if (m_rippleFX != null) m_rippleFX.Play();
        m_player.ChangeState(PlayerController.PLAYER_STATE.DRIVING, true);

        var pet = PetManager.m_currentPetSelected;
        if (pet != null)
        {
            // The pony has no room for the pet, so it is hidden until JumpOffMount; on the jet-ski
            // it takes the passenger seat, if there is one.
            if (isPony) pet.sceneObject.SetActive(false);
            else if (m_passengerSeatCont != null) pet.JumpInCar(m_passengerSeatCont);
        }
        if (isPony && exit_button != null)
        {
            if (m_exitButtonImageComponent != null) m_exitButtonImageComponent.sprite = m_exitButtonSprite;
            exit_button.sceneObject.SetActive(true);
            // Cleared first so that one press calls one handler, however often the player has
            // mounted.
            exit_button.OnTouchDown.RemoveAllListeners();
            exit_button.OnTouchDown.AddListener(jumpOffHandler ??= JumpOffMount);
        }
        // The body reacts to physics only while ridden; Start and JumpOffMount keep it kinematic.
        if (m_rigidbody != null) m_rigidbody.isKinematic = false;

        m_player.isMounted = true;
        // The player's own script stays off until JumpingOff has landed the rider, so it can't
        // compete with the seat for the position.
        m_player.enabled = false;
        m_player.transform.SetParent(m_seatCont != null ? m_seatCont : transform, false);
        m_player.transform.localPosition = Vector3.Zero;
        CarController.SetPlayerPhysics(m_player, false);
        if (m_animatorPlayer != null && m_animatorPlayer.isInitialized) m_animatorPlayer.SetTrigger(SIT_ON_BIKE);
        m_player.transform.localRotation = Quaternion.Identity;

        if (UISystem.itself != null) UISystem.itself.SetLeftSideGroupButtonsActive(false);
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(false);
    }

    /// <summary>The rider jumps off toward −z (the pony's exit button; the jet-ski near the shore).</summary>
    public void JumpOffMount()
    {
        // Both the exit button and JetSkiWaves call this; the guard keeps a second call from
        // restarting the jump.
        if (state != STATE.DRIVEN) return;
        if (m_rigidbody != null) m_rigidbody.isKinematic = true;
        var pet = PetManager.m_currentPetSelected;
        if (pet != null && !isPony)
        {
            pet.transform.SetParent(null, true);
            pet.JumpOffTheCar();
        }
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
        // With both angles at 0 the next ride turns toward +z until a finger gives a new heading.
        currentAngleY = 0;
        m_jumpOffDeltaTime = 0;
        if (m_player != null) m_player.isMounted = false;
        state = STATE.JUMPING_OFF;
        yAngleRotation = 0;
        if (UISystem.itself != null) UISystem.itself.SetLeftSideGroupButtonsActive(true);
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        // The fixed start of the jump; JumpingOff computes each position from it, so no error
        // builds up over the steps.
        jumpOffStartingPos = transform.position;
        if (exit_button != null)
        {
            exit_button.OnTouchDown.RemoveAllListeners();
            exit_button.sceneObject.SetActive(false);
        }
        if (m_player != null)
        {
            // Faces −z, the direction of the jump.
            m_player.transform.rotation = Mathx.Euler(0, 180, 0);
            m_player.transform.SetParent(null, true);
        }
        accelerationDelta = 0;
        if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(true);
        if (m_animatorPlayer != null && m_animatorPlayer.isInitialized) m_animatorPlayer.SetTrigger(QUICK_JUMP);
        // The rest is for the pony; the jet-ski's place is not saved.
        if (!isPony) return;
        if (m_mountAnimator != null && m_mountAnimator.isInitialized) m_mountAnimator.SetFloat(SPEED, 0);
        if (pet != null) pet.sceneObject.SetActive(true);
        var p = transform.position;
        m_MountData.xPos = p.X;
        m_MountData.zPos = p.Z;
        SavedDocument.Write(PONY_DATA_KEY, m_MountData);
    }

    /// <summary>The speed factor falls by 2 per second.</summary>
    public void SlowDown()
    {
        accelerationDelta = Mathx.Clamp01(accelerationDelta - ACCELERATION * Time.deltaTime);
        SetMountSpeed();
    }

    void SetMountSpeed()
    {
        if (m_mountAnimator != null && m_mountAnimator.isInitialized) m_mountAnimator.SetFloat(SPEED, accelerationDelta);
    }

    // ---- each frame: the finger ----

    protected override void Update()
    {
        if (state != STATE.DRIVEN) return;
        // Pins the rider to the seat each frame, ahead of the menu check, so it holds with a menu
        // open too.
        if (m_player != null) m_player.transform.localPosition = Vector3.Zero;
        // An open menu freezes heading and speed factor, and FixedUpdate skips Ride as well, so
        // the ride resumes at the speed it had.
        if (UISystem.currentMenuState != UISystem.MENU_STATE.NONE) return;
        var hit = ObjectSelector.ReturnRaycastInLayer(walkableMask);
        if (hit.collider != null && Input.GetMouseButton(0))
        {
            var p = transform.position;
            float dx = hit.point.X - p.X, dz = hit.point.Z - p.Z;
            // x comes first, so the angle is measured from +z: a finger 3 m away along +x gives
            // π/2.
            yAngleRotation = MathF.Atan2(dx, dz);
            // A near finger still sets the heading but brakes: offsets of 0.6 and 0.5 give 0.61,
            // which is under the limit.
            if (dx * dx + dz * dz > STOP_DISTANCE_SQUARED)
            {
                // From rest, full speed is reached after half a second.
                accelerationDelta = Mathx.Clamp01(accelerationDelta + ACCELERATION * Time.deltaTime);
                SetMountSpeed();
                cursorLine[0] = p;
                cursorLine[1] = hit.point;
                if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(true, cursorLine, false);
            }
            else SlowDown();
            return;
        }
        // With no finger on the ground this fall adds to the one in SlowDown, 4 per second
        // together, so full speed is gone in a quarter of a second.
        accelerationDelta = Mathx.Clamp01(accelerationDelta - ACCELERATION * Time.deltaTime);
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
        SlowDown();
    }

    // ---- each physics step: moving ----

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        // Comes before the state checks because it may call JumpOffMount; the same step then runs
        // JumpingOff instead of Ride.
        if (isJetSki) JetSkiWaves(dt);
        if (state == STATE.JUMPING_OFF) JumpingOff(dt);
        else if (state == STATE.DRIVEN && UISystem.currentMenuState == UISystem.MENU_STATE.NONE) Ride(dt);
    }

    void JetSkiWaves(float dt)
    {
        var p = transform.position;
        var clamped = new Vector3(Math.Clamp(p.X, JETSKI_MIN_X, JETSKI_MAX_X), p.Y, Math.Clamp(p.Z, JETSKI_MIN_Z, JETSKI_MAX_Z));
        if (clamped != p) transform.position = clamped;
        // The waves run up to twice as fast at full speed, and the phase is accumulated so that a
        // speed change causes no jump in the pose.
        m_waveDeltaTime += dt * waveSpeed * (accelerationDelta + 1);
        float w = m_waveDeltaTime;
        // Pitch and roll are a quarter wave apart, which makes the hull circle rather than rock on
        // one axis.
        waveRotationEuler = new Vector3(MathF.Sin(w), 0, MathF.Cos(w));
        if (m_mainMeshCont != null)
        {
            // The pose for a jet-ski at rest; during a ride, Ride overwrites this rotation later
            // in the same step but keeps the position.
            m_mainMeshCont.localRotation = Mathx.Euler(waveRotationEuler * multiplierRot);
            m_mainMeshCont.localPosition = new Vector3(0, yLocalPosOffset + MathF.Sin(w) * multiplierPos, 0);
        }
        if (state == STATE.DRIVEN && clamped.Z < SHORE_Z) JumpOffMount();
    }

    void JumpingOff(float dt)
    {
        // Progress from 0 to 1 at 2 per second, so the jump takes half a second.
        float t = m_jumpOffDeltaTime = Mathx.Clamp01(m_jumpOffDeltaTime + 2 * dt);
        // Halfway, with the default curve, the rider is 1 m toward −z and 0.9 m up; the curve's
        // end at 0 lands it level with the mount's start.
        if (m_player != null)
            m_player.transform.position = jumpOffStartingPos + new Vector3(0, 0, -JUMP_OFF_DISTANCE) * t + new Vector3(0, m_jumpOffCurve.Evaluate(t), 0);
        if (isJetSki)
        {
            var p = transform.position;
            // Glides from the shore to JETSKI_SETTLE_Z, which must stay above SHORE_Z: otherwise
            // the next ride would throw its rider in the first physics step.
            transform.SetPositionAndRotation(
                new Vector3(Mathx.Lerp(jumpOffStartingPos.X, p.X, t), Mathx.Lerp(jumpOffStartingPos.Y, p.Y, t), Mathx.Lerp(jumpOffStartingPos.Z, JETSKI_SETTLE_Z, t)),
                Quaternion.Slerp(transform.rotation, Quaternion.Identity, Mathx.Clamp01(3 * dt)));
        }
        if (t < 1) return;
        if (m_player != null)
        {
            m_player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            m_player.enabled = true;
            CarController.SetPlayerPhysics(m_player, true);
        }
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.IDLE);
        // Set last, so MountUp is refused until the player has its state, script and physics back.
        state = STATE.IDLE;
    }

    void Ride(float dt)
    {
        // Damps horizontal drift left in the body, for instance from a bump. The drive itself
        // moves the transform below; vertical velocity is kept for gravity.
        if (m_rigidbody != null && !m_rigidbody.isKinematic)
        {
            var v = m_rigidbody.velocity;
            var h = Mathx.Lerp(new Vector3(v.X, 0, v.Z), Vector3.Zero, Mathx.Clamp01(dt));
            m_rigidbody.velocity = new Vector3(h.X, v.Y, h.Z);
        }
        // Eased along the short way round, so a heading across −z does not swing the long way.
        float turn = WrapPi(yAngleRotation - currentAngleY);
        currentAngleY = WrapPi(currentAngleY + turn * Mathx.Clamp01(3 * dt));
        // Euler takes degrees, while the heading is kept in radians.
        var heading = Mathx.Euler(0, yAngleRotation * (180f / MathF.PI), 0);
        transform.rotation = Quaternion.Slerp(transform.rotation, heading, Mathx.Clamp01(4 * dt));
        // Moves along the present facing, not the wanted heading, so the mount runs in an arc
        // while it turns.
        transform.position += transform.forward * (accelerationDelta * dt * MAX_SPEED);
        // The target is limited to one radian either way, so a sharp turn doesn't overdo the lean.
        angleDifference = Mathx.Lerp(angleDifference, Math.Clamp(WrapPi(yAngleRotation - currentAngleY), -1f, 1f), 5 * dt);
        if (m_animatorPlayer != null && m_animatorPlayer.isInitialized) m_animatorPlayer.SetFloat(ANGLE, angleDifference);
        if (rippleSettings != null) rippleSettings.startRotation = yAngleRotation;

        var camera = PlayerCameraController.itself;
        if (isPony)
        {
            if (camera != null) camera.Follow(transform.position);
            return;
        }
        if (m_mainMeshCont != null)
        {
            float a = accelerationDelta + 1;
            // Adds the ride to the waves: full speed doubles the wave tilt and pitches the hull by
            // −10 degrees, and an angleDifference of 1 rolls it by 15.
            m_mainMeshCont.localEulerAngles = new Vector3(
                -10 * accelerationDelta + a * waveRotationEuler.X * multiplierRot,
                a * waveRotationEuler.Y * multiplierRot,
                a * waveRotationEuler.Z * multiplierRot + 15 * angleDifference);
        }
        if (camera != null)
        {
            var p = transform.position;
            // The camera stops before the water does: at z 45 the jet-ski is 8.5 m past the point
            // followed.
            camera.Follow(new Vector3(Math.Clamp(p.X, -JETSKI_CAMERA_X, JETSKI_CAMERA_X), p.Y, Math.Clamp(p.Z, JETSKI_CAMERA_MIN_Z, JETSKI_CAMERA_MAX_Z)));
        }
    }

    /// <summary>An angle in radians brought into −π..π.</summary>
    internal static float WrapPi(float radians)
    {
        // The remainder keeps its sign and lies within one full turn, so a single correction below
        // is enough.
        radians %= 2 * MathF.PI;
        // For example 340 degrees, the raw gap from −170 to 170, becomes −20.
        if (radians > MathF.PI) radians -= 2 * MathF.PI;
        else if (radians < -MathF.PI) radians += 2 * MathF.PI;
        return radians;
    }

    /// <summary>
    /// The list is static and outlives the scene's objects, so it has to be emptied explicitly.
    /// </summary>
    internal static void ResetStatics() => m_allMounts.Clear();
}
