using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>One axle: its two wheel colliders, the wheels drawn for them, and whether it drives and steers.</summary>
[Serializable]
public class CarAxleInfo
{
    public WheelCollider? right_wheel;
    public WheelCollider? left_wheel;
    public Transform? right_wheel_transform;
    public Transform? left_wheel_transform;
    public bool motor;
    public bool steering;
}

/// <summary>
/// Drives every car of the game on wheel colliders: the town car the player gets into, the player's
/// race car and the computer's. Each frame it turns the pointer (or a controller) into a throttle and a
/// steering input and sets the two engine and tyre loops; each physics step it turns those inputs into
/// motor torque, brake torque and steer angles, turns the wheels, the steering wheel and the driver's
/// head, and keeps the follow camera on the town car. The town car's parked place is saved.
/// </summary>
public class CarController : Behaviour
{
    public enum CAR_STATE { DiSABLED = 0, ENABLED = 1, WAIT = 2, SPIN = 3 }

    public const string X_KEY = "CarXPos", Z_KEY = "CarZPos", ROTATION_KEY = "CarYRotation";
    /// <summary>Metres per second above which the motor gives no torque; twice that with a speed boost.</summary>
    public const float TOWN_MAX_VELOCITY = 4f, BOOST_MAX_VELOCITY = 8f;
    /// <summary>The centre of mass sits this high above the body's origin (race cars: at the origin).</summary>
    public const float CENTER_OF_MASS_HEIGHT = 0.35f;
    public const float STEER_SPEED = 200f, HEAD_TURN_SPEED = 100f;
    /// <summary>Brake torque with no throttle, and while held on the grid or parked.</summary>
    public const float IDLE_BRAKE = 50f, HOLD_BRAKE = 500f;
    /// <summary>A pointer more than this many degrees off the heading makes the town car reverse.</summary>
    public const float BEHIND_ANGLE = 110f;
    /// <summary>A pointer within √0.7 of the car (squared horizontal distance) stops it.</summary>
    public const float STOP_DISTANCE_SQUARED = 0.7f;
    /// <summary>Above this squared speed the tyres are heard.</summary>
    public const float TYRES_SPEED_SQUARED = 0.1f;
    public const float MAX_PITCH = 1.8f;
    /// <summary>The computer's cars are heard from within this distance of the player.</summary>
    public const float HEARING_DISTANCE = 10f;
    /// <summary>The controller's exit button (numbered from 0).</summary>
    public const int EXIT_JOYSTICK_BUTTON = 2;
    public const string SPIN_TRIGGER = "play";
    public const string SIT_TRIGGER = "Sit";
    public const string WALKABLE_LAYER = "Walkable";

    // Set on the car.
    public bool ai_controlled;
    public bool race_controls;
    public CAR_STATE state;
    public float MAX_VELOCITY = TOWN_MAX_VELOCITY;
    public float target_velocity = 12f;
    public PlayerController? player;
    public SceneObject[] car_objects = Array.Empty<SceneObject>();
    public List<CarAxleInfo> axle_infos = new();
    public float max_motor_torque;
    public float max_steering_angle;
    public bool speed_boost;
    public Image? m_exitButtonImageComponent;
    public Sprite? m_exitButtonSprite;
    public SceneObject? controls_ui_prefab;
    public Transform? m_passengerSeatCont;
    public Transform? car_body_transform;
    public SceneObject? controls_go;
    public CarControlsUI? controls_ui;
    public UITouchButton? exit_button;
    public UITouchButton? forward_button, back_button, left_button, right_button;
    public SceneObject? m_player;
    public Transform? steering_wheel;
    public Transform? char_head;
    public Transform? exit_car_target;
    public AudioClip? engine_sound;
    public RigidBody? rigid_body;
    /// <summary>The car's point on the racing line (races only).</summary>
    public CarRaceGuide? race_guide;
    /// <summary>Set by the checkpoint race.</summary>
    public RaceManager? race_manager;

    // Running state.
    public float input_y;
    public float input_x;
    public float timer_in_car;
    public AudioSource? engine_audio_source, tyres_audio_source;
    public SoundEffects? sound_effects;
    public bool initted;
    public CarModel.CAR_MODEL carModel;
    public float spin_timer;
    public Quaternion start_rotation = Quaternion.Identity;
    public MouseScreenControls? mouse_screen_controls;
    /// <summary>Seconds the player's race car has been nearly stopped.</summary>
    public float stuck_timer;

    bool beingDriven;
    /// <summary>True while the player drives the car on the town map or in the tutorial scene.</summary>
    public bool isBeingDriven { get => beingDriven; set => beingDriven = value; }

    /// <summary>The steering wheel's pose at rest; the steering turns it about its own forward axis.</summary>
    [NonSerialized] Quaternion steeringWheelRest = Quaternion.Identity;
    [NonSerialized] int walkableMask;
    [NonSerialized] Action? exitHandler;
    // The two points of the walk cursor's line, filled in place each frame.
    [NonSerialized] readonly Vector3[] cursorLine = new Vector3[2];
    static bool warnedSavedPlace;

    static bool TownScene(SceneList.SCENE_INDEX scene) => scene is SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL;

    /// <summary>The race assists: put back on the line after this long nearly stopped; turned upright past this angle off the line.</summary>
    public const float STUCK_TIME = 4f, UPRIGHT_ANGLE = 60f, UPRIGHT_SPEED = 180f;
    /// <summary>A computer car this far off its guide steers back toward the line.</summary>
    public const float BOT_OFF_LINE = 3f;
    /// <summary>The player's race car never has less throttle than this.</summary>
    public const float RACE_MIN_THROTTLE = 0.5f;

    /// <summary>The player's own race car: race handling without a computer driver.</summary>
    public bool isPlayerRaceCar => race_controls && !ai_controlled;

    /// <summary>A car with neither a computer driver nor race handling: the car the player drives in town.</summary>
    public bool isTownCar => !ai_controlled && !race_controls;

    // ---- waking and starting ----

    protected override void Awake()
    {
        rigid_body = GetComponent<RigidBody>();
        if (rigid_body != null) rigid_body.centerOfMass = race_controls ? Vector3.Zero : new Vector3(0, CENTER_OF_MASS_HEIGHT, 0);
        if (ai_controlled) state = CAR_STATE.ENABLED;
        else
        {
            state = CAR_STATE.DiSABLED;
            ShowObjects(car_objects, false);
        }
    }

    protected override void Start()
    {
        if (!initted) Init();
        var model = GetComponent<CarModel>();
        if (model != null) carModel = model.car_model;
        if (CurrentScene.Index != SceneList.SCENE_INDEX.MAIN_MAP) return;
        bool saved = ReadSavedPlace(out double x, out double z, out double yaw);
        if (GameManager.itself != null) GameManager.itself.SetCarReference(this);
        if (!saved || x * x + z * z < 1e-10) return;
        var angles = transform.eulerAngles;
        transform.SetPositionAndRotation(new Vector3((float)x, 0, (float)z), Mathx.Euler(angles.X, (float)yaw, angles.Z));
    }

    /// <summary>The three saved keys; a value that is no finite number makes the whole place count as unsaved (one warning a run).</summary>
    static bool ReadSavedPlace(out double x, out double z, out double yaw)
    {
        bool ok = Read(X_KEY, out x) & Read(Z_KEY, out z) & Read(ROTATION_KEY, out yaw);
        if (ok) return true;
        if (!warnedSavedPlace)
        {
            warnedSavedPlace = true;
            Log.Warning("CarController: the saved car place (" + X_KEY + ", " + Z_KEY + ", " + ROTATION_KEY + ") holds a value that is no finite number; the car stays where the scene put it");
        }
        x = z = yaw = 0;
        return false;
    }

    /// <summary>False only for a stored value that is no finite number; a missing key reads 0.</summary>
    static bool Read(string key, out double value)
    {
        value = 0;
        if (!SavedData.HasKey(key)) return true;
        var text = SavedData.GetString(key, null);
        if (text == null) return true;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>One-time set-up: sounds, the exit button, the player, the parked town car's physics and the control panel. Safe before the car's own start.</summary>
    public void Init()
    {
        if (initted) return;
        if (rigid_body == null) rigid_body = GetComponent<RigidBody>();
        walkableMask = LayerMask.GetMask(WALKABLE_LAYER);
        if (race_controls)
        {
            SetWheelFriction();
            if (rigid_body != null) rigid_body.centerOfMass = Vector3.Zero;
            if (!ai_controlled) mouse_screen_controls = sceneObject.AddComponent<MouseScreenControls>();
        }

        sound_effects = CurrentScene.Sounds;
        engine_audio_source = AddLoop(engine_sound);
        tyres_audio_source = AddLoop(sound_effects != null ? sound_effects.car_tyres : null);
        if (CurrentScene.Index != SceneList.SCENE_INDEX.MAIN_MAP) StartLoops();
        else if (exit_button == null && UISystem.itself != null && UISystem.itself.m_fishing_button != null)
        {
            exit_button = UISystem.itself.m_fishing_button;
            m_exitButtonImageComponent = IconOf(exit_button);
        }

        player = GameManager.ReturnPlayerRefrence();
        m_player = player != null ? player.sceneObject : null;
        // The templates are parked town cars; a race car drives under the simulation from the start.
        CarPhysicsActive(!isTownCar);
        if (steering_wheel != null) steeringWheelRest = steering_wheel.localRotation;

        if (!ai_controlled && controls_ui_prefab != null)
        {
            controls_go = Instantiate(controls_ui_prefab);
            controls_ui = controls_go.GetComponent<CarControlsUI>();
            if (controls_ui != null) controls_ui.Bind(this);
            var checkpointRace = RaceManager.itself;
            var boost = controls_ui != null && controls_ui.boost_button != null ? controls_ui.boost_button.GetComponent<BoostBtn>() : null;
            if (checkpointRace != null && boost != null)
            {
                checkpointRace.boost_btn = boost;
                boost.player_transform = transform;
            }
            controls_go.SetActive(false);
        }
        initted = true;
    }

    AudioSource AddLoop(AudioClip? clip)
    {
        var source = sceneObject.AddComponent<AudioSource>();
        source.loop = true;
        source.volume = 0;
        source.clip = clip;
        return source;
    }

    /// <summary>Starts the loops that are switched on and not playing yet.</summary>
    void StartLoops()
    {
        foreach (var source in new[] { engine_audio_source, tyres_audio_source })
            if (source != null && source.enabled && !source.isPlaying) source.Play();
    }

    /// <summary>The picture inside a HUD button (its "Icon" image), else its own image.</summary>
    internal static Image? IconOf(UITouchButton button)
    {
        var icon = PauseScreen.IconOf(button);
        return icon != null ? icon : button.GetComponent<Image>();
    }

    /// <summary>Race grip: front tyres at stiffness 2, rear tyres take the front curves with 2 forward and 8 sideways.</summary>
    void SetWheelFriction()
    {
        if (axle_infos.Count < 2) return;
        var front = axle_infos[0];
        var rear = axle_infos[1];
        Stiffen(front.left_wheel, null, 2, 2);
        Stiffen(front.right_wheel, null, 2, 2);
        Stiffen(rear.left_wheel, front.left_wheel, 2, 8);
        Stiffen(rear.right_wheel, front.right_wheel, 2, 8);
    }

    void Stiffen(WheelCollider? wheel, WheelCollider? curvesFrom, float forward, float sideways)
    {
        if (wheel == null) return;
        var source = curvesFrom != null ? curvesFrom : wheel;
        var f = source.forwardFriction;
        var s = source.sidewaysFriction;
        wheel.forwardFriction = ChangeWheelStifness(f, forward);
        wheel.sidewaysFriction = ChangeWheelStifness(s, sideways);
    }

    // ---- getting in and out ----

    /// <summary>The player gets in (the town car's interactable calls it).</summary>
    public void EnterCar()
    {
        if (state == CAR_STATE.ENABLED || ai_controlled) return;
        if (!initted) Init();
        var scene = CurrentScene.Index;
        AnalyticsWrapper.TrackEnterCar();
        timer_in_car = 0;
        CarPhysicsActive(true);

        if (exit_button != null)
        {
            exit_button.sceneObject.SetActive(true);
            if (m_exitButtonImageComponent != null) m_exitButtonImageComponent.sprite = m_exitButtonSprite;
            exit_button.OnTouchDown.RemoveAllListeners();
            exit_button.OnTouchDown.AddListener(exitHandler ??= ExitCar);
        }

        var pet = PetManager.m_currentPetSelected;
        if (pet != null && m_passengerSeatCont != null) pet.JumpInCar(m_passengerSeatCont);

        ShowObjects(car_objects, true);
        if (controls_go != null) controls_go.SetActive(true);

        if (player != null)
        {
            player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            char_head = player.m_head;
            player.enabled = false;
            player.transform.SetParent(car_body_transform != null ? car_body_transform : transform, true);
            SetPlayerPhysics(player, false);
            if (player.m_animator != null && player.m_animator.isInitialized) player.m_animator.SetTrigger(SIT_TRIGGER);
            player.transform.localRotation = Quaternion.Identity;
            var model = GetComponent<CarModel>();
            if (model != null) model.SetPlayerPosInSeat();
        }

        var camera = PlayerCameraController.itself;
        if (TownScene(scene))
        {
            isBeingDriven = true;
            if (camera != null)
            {
                camera.ZoomOut();
                camera.ChangeCameraState(PlayerCameraController.CAMERA_STATE.CAR);
            }
            if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(false);
            if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(false);
        }
        else if (camera != null) camera.SetCameraOffset(transform.position);

        // The town map starts its loops only now, so the car is heard while it is driven.
        if (scene == SceneList.SCENE_INDEX.MAIN_MAP) StartLoops();
        if (engine_audio_source != null)
        {
            engine_audio_source.volume = 1;
            if (sound_effects != null && sound_effects.sounds_on) engine_audio_source.PlayOneShot(sound_effects.car_enter);
        }
        if (!race_controls) state = CAR_STATE.ENABLED;
    }

    /// <summary>The player gets out (exit button, controller button 2, the mission-complete screen, a spotlight tutorial).</summary>
    public void ExitCar()
    {
        isBeingDriven = false;
        if (state == CAR_STATE.DiSABLED || CurrentScene.Index == SceneList.SCENE_INDEX.RACE_MINIGAME) return;
        var pet = PetManager.m_currentPetSelected;
        if (pet != null) pet.JumpOffTheCar();
        var hud = UISystem.itself;
        if (hud != null) hud.SetZoomPlaceholderActive(true);
        CarPhysicsActive(false);
        if (exit_button != null) exit_button.sceneObject.SetActive(false);

        if (player != null)
        {
            player.enabled = true;
            player.transform.SetParent(null, true);
            SetPlayerPhysics(player, true);
            if (player.m_animator != null && player.m_animator.isInitialized) player.m_animator.SetTrigger(PlayerController.TRIGGER_INTERRUPT);
        }
        AnalyticsWrapper.TrackExitCar(Mathx.RoundToInt(timer_in_car));
        if (player != null)
        {
            if (exit_car_target != null) player.transform.position = exit_car_target.position;
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
        ShowObjects(car_objects, false);
        if (controls_go != null) controls_go.SetActive(false);
        if (m_player != null)
        {
            m_player.SetActive(true);
            m_player.transform.localRotation = Quaternion.Identity;
        }
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        var camera = PlayerCameraController.itself;
        if (camera != null) camera.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_IN);
        if (engine_audio_source != null) engine_audio_source.volume = 0;
        state = CAR_STATE.DiSABLED;
        SavePos();
    }

    /// <summary>The rider's body rides along (kinematic, no collider) or goes back under the simulation.</summary>
    internal static void SetPlayerPhysics(PlayerController rider, bool on)
    {
        var body = rider.m_rigidbody != null ? rider.m_rigidbody : rider.GetComponent<RigidBody>();
        if (body != null) body.isKinematic = !on;
        var collider = rider.GetComponent<Collider>();
        if (collider != null) collider.enabled = on;
    }

    /// <summary>Stores the car's x, z and heading.</summary>
    public void SavePos()
    {
        var p = transform.position;
        SavedData.SetDouble(X_KEY, p.X);
        SavedData.SetDouble(Z_KEY, p.Z);
        SavedData.SetDouble(ROTATION_KEY, transform.eulerAngles.Y);
    }

    /// <summary>A weapon hit: the car spins for one physics step.</summary>
    public void SpinCar()
    {
        spin_timer = 0;
        state = CAR_STATE.SPIN;
        start_rotation = car_body_transform != null ? car_body_transform.rotation : transform.rotation;
    }

    /// <summary>Off: the body kinematic and every wheel collider off; on: the other way round.</summary>
    public void CarPhysicsActive(bool state)
    {
        if (rigid_body != null)
        {
            // Parked, it keeps no motion to take up again when it is next driven.
            if (!state && !rigid_body.isKinematic)
            {
                rigid_body.velocity = Vector3.Zero;
                rigid_body.angularVelocity = Vector3.Zero;
            }
            rigid_body.isKinematic = !state;
        }
        foreach (var axle in axle_infos)
        {
            if (axle.left_wheel != null) axle.left_wheel.enabled = state;
            if (axle.right_wheel != null) axle.right_wheel.enabled = state;
        }
    }

    public void ShowObjects(SceneObject[]? objects, bool state)
    {
        if (objects == null) return;
        foreach (var o in objects)
            if (o != null) o.SetActive(state);
    }

    /// <summary>Throttle from an on-screen button.</summary>
    public void MoveForward(float value) => input_y = value;

    /// <summary>Steering from an on-screen button.</summary>
    public void MoveSteer(float value) => input_x = value;

    /// <summary>A steering input for an angle (degrees): −clamp(angle / 90, −1, 1).</summary>
    public float CalSteering(float angle) => -Math.Clamp(angle / 90f, -1f, 1f);

    public WheelFrictionCurve ChangeWheelStifness(WheelFrictionCurve curve, float stiffness)
    {
        curve.stiffness = stiffness;
        return curve;
    }

    /// <summary>Puts the drawn wheel where its collider's wheel is.</summary>
    public void ApplyWheelTransform(WheelCollider? wheel, Transform? visual, bool applyPosition, bool applyRotation)
    {
        if (wheel == null || visual == null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        if (applyPosition) visual.position = position;
        if (applyRotation) visual.rotation = rotation;
    }

    // ---- each frame ----

    protected override void Update()
    {
        if (TutorialUI.tutorialIsEnabled)
        {
            ExitCar();
            if (player != null && player.playerState != PlayerController.PLAYER_STATE.CANT_WALK)
                player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
            return;
        }
        Controls();
        if (Input.GetKeyDown(KeyCode.JoystickButton0 + EXIT_JOYSTICK_BUTTON)) ExitCar();
        Sound();
    }

    void Sound()
    {
        if (state == CAR_STATE.DiSABLED) { Pitch(); return; }
        float s2 = SpeedSquared();
        if (ai_controlled)
        {
            float d = HEARING_DISTANCE;
            if (player != null) d = Math.Min(Vector3.Distance(transform.position, player.transform.position), HEARING_DISTANCE);
            float near = 1 - d / HEARING_DISTANCE;
            if (tyres_audio_source != null) tyres_audio_source.volume = s2 > TYRES_SPEED_SQUARED ? near : 0;
            if (engine_audio_source != null) engine_audio_source.volume = near * 0.6f;
        }
        else if (tyres_audio_source != null) tyres_audio_source.volume = s2 > TYRES_SPEED_SQUARED ? 1 : 0;
        Pitch();
    }

    void Pitch()
    {
        float s2 = SpeedSquared();
        float max = MAX_VELOCITY * MAX_VELOCITY;
        float pitch = Math.Min(1 + 0.4f * (max > 0 ? s2 / max : 0), MAX_PITCH);
        if (engine_audio_source != null) engine_audio_source.pitch = pitch;
        if (tyres_audio_source != null) tyres_audio_source.pitch = pitch;
    }

    float SpeedSquared() => rigid_body != null ? rigid_body.velocity.LengthSquared() : 0;

    void Controls()
    {
        if (state == CAR_STATE.DiSABLED)
        {
            if (engine_audio_source != null) engine_audio_source.volume = 0;
            if (tyres_audio_source != null) tyres_audio_source.volume = 0;
            return;
        }
        bool soundsOn = sound_effects == null || sound_effects.sounds_on;
        if (engine_audio_source != null && engine_audio_source.enabled != soundsOn) engine_audio_source.enabled = soundsOn;
        if (tyres_audio_source != null && tyres_audio_source.enabled != soundsOn) tyres_audio_source.enabled = soundsOn;
        if (race_controls && race_guide != null && rigid_body != null && race_guide.GetDeltaPoint() != 0)
        {
            // Back toward the line: the same speed, along the line.
            var forward = race_guide.guide_transform != null ? race_guide.guide_transform.forward : race_guide.transform.forward;
            rigid_body.velocity = forward * rigid_body.velocity.Length();
        }
        if (ai_controlled) return;
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected())
        {
            input_y = Input.GetAxis("Throttle") - Input.GetAxis("Brake");
            input_x = Input.GetAxis("Horizontal");
            return;
        }
        if (isTownCar) TouchSteering();
        else if (race_controls)
        {
            input_x = Input.GetAxis("Horizontal");
            input_y = Input.GetAxis("Vertical");
            if (mouse_screen_controls != null && mouse_screen_controls.state == MouseScreenControls.STATE.MOUSE_DOWN) input_x = mouse_screen_controls.delta_x;
        }
    }

    /// <summary>The town car drives toward the finger held on the ground, reversing to a point behind it.</summary>
    void TouchSteering()
    {
        var hit = ObjectSelector.ReturnRaycastInLayer(walkableMask);
        if (hit.collider != null && Input.GetMouseButton(0))
        {
            var p = transform.position;
            float d = TurnToPoint(p, transform.eulerAngles.Y, hit.point);
            if (MathF.Abs(d) > BEHIND_ANGLE)
            {
                input_y = -1;
                input_x = Math.Clamp(d / 90f, -1f, 1f);
            }
            else
            {
                input_y = 1;
                input_x = -Math.Clamp(d / 90f, -1f, 1f);
            }
            float dx = hit.point.X - p.X, dz = hit.point.Z - p.Z;
            if (dx * dx + dz * dz > STOP_DISTANCE_SQUARED)
            {
                cursorLine[0] = new Vector3(p.X, 0, p.Z);
                cursorLine[1] = new Vector3(hit.point.X, 0, hit.point.Z);
                if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(true, cursorLine, false);
                return;
            }
        }
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
        input_x = 0;
        input_y = 0;
    }

    /// <summary>
    /// Degrees between the car's heading and the point's bearing, positive when the point lies to the
    /// car's left, with both brought across the 0/360 seam together.
    /// </summary>
    internal static float TurnToPoint(Vector3 car, float carYaw, Vector3 point)
    {
        float e = Heading(car.X - point.X, car.Z - point.Z);
        float f = Wrap360(carYaw + 180f);
        if (e > 270 && f < 90) f += 360;
        if (f > 270 && e < 90) e += 360;
        return f - e;
    }

    /// <summary>The heading of (dx, dz) in degrees, 0 to 360 (0 faces +z).</summary>
    static float Heading(float dx, float dz) => Wrap360(MathF.Atan2(dx, dz) * (180f / MathF.PI));

    static float Wrap360(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    // ---- each physics step ----

    protected override void FixedUpdate()
    {
        if (state == CAR_STATE.DiSABLED || TutorialUI.tutorialIsEnabled) return;
        float dt = Time.fixedDeltaTime;
        MAX_VELOCITY = TOWN_MAX_VELOCITY;
        if (speed_boost)
        {
            MAX_VELOCITY = BOOST_MAX_VELOCITY;
            input_y = 2;
        }
        if (race_controls)
        {
            MAX_VELOCITY = target_velocity;
            if (!ai_controlled && input_y < RACE_MIN_THROTTLE) input_y = RACE_MIN_THROTTLE;
        }

        float steer = max_steering_angle * input_x;
        if (race_controls && race_guide != null) steer = RaceSteering(dt);
        if (state == CAR_STATE.WAIT) steer = 0;
        else if (state == CAR_STATE.SPIN)
        {
            var body = car_body_transform != null ? car_body_transform.GetComponent<Engine.Animation.Animator>() : null;
            if (body != null && body.isInitialized) body.SetTrigger(SPIN_TRIGGER);
            state = CAR_STATE.ENABLED;
        }

        if (char_head != null)
        {
            var angles = char_head.localEulerAngles;
            char_head.localEulerAngles = new Vector3(angles.X, Mathx.MoveTowardsAngle(angles.Y, steer, HEAD_TURN_SPEED * dt), angles.Z);
        }
        if (steering_wheel != null) steering_wheel.localRotation = steeringWheelRest * Mathx.Euler(0, 0, -steer);

        float s2 = SpeedSquared();
        float max2 = MAX_VELOCITY * MAX_VELOCITY;
        foreach (var axle in axle_infos)
        {
            if (axle.steering)
            {
                Steer(axle.left_wheel, steer, dt);
                Steer(axle.right_wheel, steer, dt);
            }
            if (axle.motor)
            {
                float motor = 0, brake = HOLD_BRAKE;
                if (state == CAR_STATE.ENABLED)
                {
                    brake = input_y == 0 ? IDLE_BRAKE : 0;
                    motor = s2 > max2 ? 0 : max_motor_torque * input_y;
                }
                Drive(axle.left_wheel, motor, brake);
                Drive(axle.right_wheel, motor, brake);
            }
            ApplyWheelTransform(axle.left_wheel, axle.left_wheel_transform, true, true);
            ApplyWheelTransform(axle.right_wheel, axle.right_wheel_transform, true, true);
        }

        if (isTownCar)
        {
            timer_in_car += dt;
            var camera = PlayerCameraController.itself;
            if (camera != null) camera.Follow(car_body_transform != null ? car_body_transform.position : transform.position);
        }
    }

    Transform Guide => race_guide!.guide_transform != null ? race_guide.guide_transform : race_guide.transform;

    /// <summary>The race assists' steering target: the player's car is helped along its guide, the computer's follows it.</summary>
    float RaceSteering(float dt)
    {
        var guide = Guide;
        float a = Mathx.SignedAngle(transform.forward, guide.forward, Vector3.UnitY);
        if (ai_controlled) return BackToLine(guide, a);
        var race = NewRaceManager.itself;
        if (race != null && race.state == NewRaceManager.RACE_STATE.RACE && rigid_body != null)
        {
            if (rigid_body.velocity.LengthSquared() < 1) stuck_timer += dt;
            else stuck_timer = 0;
            if (stuck_timer > STUCK_TIME) PutBackOnLine(guide);
        }
        // Drifting off the line, it steers back as the computer's cars do: steering only along the line
        // (the angle to the guide's direction) leaves it on the outside of every bend of a narrow road.
        if (race_guide!.GetDeltaPoint() != 0) return BackToLine(guide, a);
        if (MathF.Abs(a) > UPRIGHT_ANGLE)
        {
            var upright = guide.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            transform.rotation = Mathx.RotateTowards(transform.rotation, upright, UPRIGHT_SPEED * dt);
            if (rigid_body != null) rigid_body.rotation = transform.rotation;
            return a;
        }
        return max_steering_angle * input_x;
    }

    /// <summary>Along the line (<paramref name="a"/>), or, more than 3 m off it and not far off its direction, back toward it.</summary>
    float BackToLine(Transform guide, float a)
    {
        Vector3 off = transform.position - guide.position;
        if (off.Length() > BOT_OFF_LINE && MathF.Abs(a) < UPRIGHT_ANGLE)
            return -0.5f * Mathx.SignedAngle(guide.forward, off, -guide.right);
        return a;
    }

    /// <summary>Stuck too long: back on the line, a metre up, standing on its wheels along the line, still.</summary>
    void PutBackOnLine(Transform guide)
    {
        transform.position = guide.position + Vector3.UnitY;
        transform.right = guide.up;
        if (rigid_body != null)
        {
            rigid_body.position = transform.position;
            rigid_body.rotation = transform.rotation;
            rigid_body.velocity = Vector3.Zero;
            rigid_body.angularVelocity = Vector3.Zero;
        }
        stuck_timer = 0;
    }

    static void Steer(WheelCollider? wheel, float target, float dt)
    {
        if (wheel != null) wheel.steerAngle = Mathx.MoveTowardsAngle(wheel.steerAngle, target, STEER_SPEED * dt);
    }

    static void Drive(WheelCollider? wheel, float motor, float brake)
    {
        if (wheel == null) return;
        wheel.motorTorque = motor;
        wheel.brakeTorque = brake;
    }

    internal static void ResetStatics() => warnedSavedPlace = false;
}
