using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// The rides' content: the seven "Cars/" made drivable (a body on four wheel colliders, its seat,
/// steering wheel, passenger seat, exit place, lights, engine hum and the control panel "UI/CarControls"),
/// the pony and the jet-ski made mounts, and on the town map the rides' exit button, the jet-ski's way
/// to the beach and the pier's door to the jet-ski scene.
/// </summary>
public static class RideContent
{
    public const string CAR_CONTROLS = "UI/CarControls";
    public const string GARAGE = "Garage";
    public const float CAR_MASS = 800f;
    public const float CAR_DRAG = 0.1f;
    public const float STEERING_ANGLE = 30f;
    /// <summary>Motor torque per metre of wheel radius: about 4 m/s within 2 s from a standstill.</summary>
    public const float TORQUE_PER_RADIUS = 1000f;
    public const float SUSPENSION_TRAVEL = 0.12f;
    public const float SPRING = 35000f, DAMPER = 4500f, SPRING_TARGET = 0.5f;
    /// <summary>Where the player stands after getting out: this far to the car's left.</summary>
    public const float EXIT_DISTANCE = 1.5f;
    public const float CAR_TAP_RADIUS = 1.5f;
    public const string LIGHTS = "Lights", PASSENGER_SEAT = "PassengerSeat", EXIT_TARGET = "ExitCarTarget";
    public const string PONY_SEAT = "Seat", JETSKI_BODY = "Body", JETSKI_RIPPLE = "Ripple";
    public const float JETSKI_WAVE_ROTATION = 4f, JETSKI_WAVE_HEIGHT = 0.05f, JETSKI_WAVE_SPEED = 2f, JETSKI_DRAFT = -0.06f;
    /// <summary>The pier's door to the jet-ski scene, at its end.</summary>
    public static readonly Vector3 pierDoor = new(MainMapLayout.PIER_X, 0, MainMapLayout.PIER_END - 0.7f);

    static readonly string[] wheelNames = { "WheelFL", "WheelFR", "WheelBL", "WheelBR" };
    static readonly string[] bodyParts = { "Trim", CarContent.STEERING_WHEEL, CarContent.SEAT_CONT };

    public static void Register()
    {
        ContentRegistry.AddTemplate(CAR_CONTROLS, CarControls);
        foreach (MODEL model in Enum.GetValues<MODEL>())
            ContentRegistry.ExtendTemplate(CarContent.TemplatePath(model), Drivable);
        ContentRegistry.ExtendTemplate(BuildingTemplates.FOLDER + GARAGE, Garage);
        ContentRegistry.ExtendTemplate(MiscTemplates.PONY, Pony);
        ContentRegistry.ExtendTemplate(MiscTemplates.JET_SKI, JetSkiMount);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.MAIN_MAP, TownRides);
        JetSkiScene.Register();
    }

    // ---- the cars ----

    /// <summary>A car template made drivable: rigid body, wheel colliders on axles, the body that spins, and the controller's parts.</summary>
    static void Drivable(SceneObject root)
    {
        var model = root.GetComponent<CarModel>()!.car_model;
        var body = root.transform.Find(CarContent.BODY)!;
        // The body carries everything that spins with it on a hit: trim, steering wheel, seat.
        foreach (var name in bodyParts)
        {
            var part = root.transform.Find(name);
            if (part != null) part.SetParent(body, true);
        }
        body.sceneObject.tag = TagsList.RACE_CAR;
        var shape = body.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        var hull = body.sceneObject.AddComponent<BoxCollider>();
        hull.center = shape.center;
        hull.size = shape.size;
        body.sceneObject.AddComponent<Animator>().runtimeAnimatorController = SpinController();

        // A tap on the car finds its interactable through this box round it.
        root.layer = LayerMask.NameToLayer("Interactable");
        var tap = root.AddComponent<BoxCollider>();
        tap.isTrigger = true;
        tap.center = shape.center;
        tap.size = shape.size + new Vector3(0.3f, 0.3f, 0.3f);

        var rb = root.AddComponent<RigidBody>();
        rb.mass = CAR_MASS;
        rb.drag = CAR_DRAG;
        rb.isKinematic = true;

        var car = root.AddComponent<CarController>();
        car.car_body_transform = body;
        float radius = 0.25f;
        var colliders = new WheelCollider[4];
        var drawn = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var holder = root.transform.Find(wheelNames[i])!;
            radius = holder.localScale.X;
            // The drawn wheel turns inside a pivot, so the right side keeps facing outward.
            var pivot = new SceneObject(wheelNames[i] + "Pivot").transform;
            pivot.SetParent(root.transform, false);
            pivot.localPosition = holder.localPosition;
            holder.SetParent(pivot, false);
            holder.localPosition = Vector3.Zero;
            drawn[i] = pivot;

            var mount = new SceneObject(wheelNames[i] + "Collider");
            mount.transform.SetParent(root.transform, false);
            mount.transform.localPosition = pivot.localPosition + new Vector3(0, SUSPENSION_TRAVEL * (1 - SPRING_TARGET), 0);
            var wheel = mount.AddComponent<WheelCollider>();
            wheel.radius = radius;
            wheel.suspensionDistance = SUSPENSION_TRAVEL;
            wheel.suspensionSpring = new JointSpring(SPRING, DAMPER, SPRING_TARGET);
            wheel.enabled = false;
            colliders[i] = wheel;
        }
        car.axle_infos = new List<CarAxleInfo>
        {
            new() { left_wheel = colliders[0], right_wheel = colliders[1], left_wheel_transform = drawn[0], right_wheel_transform = drawn[1], steering = true },
            new() { left_wheel = colliders[2], right_wheel = colliders[3], left_wheel_transform = drawn[2], right_wheel_transform = drawn[3], motor = true },
        };
        car.max_motor_torque = TORQUE_PER_RADIUS * radius;
        car.max_steering_angle = STEERING_ANGLE;
        car.steering_wheel = body.Find(CarContent.STEERING_WHEEL);

        var seat = CarModel.SeatOffset(model);
        car.m_passengerSeatCont = SceneParts.Marker(PASSENGER_SEAT, body, new Vector3(-seat.X, seat.Y + 0.05f, seat.Z));
        car.exit_car_target = SceneParts.Marker(EXIT_TARGET, root.transform, new Vector3(-EXIT_DISTANCE, 0, 0));
        car.car_objects = new[] { Lights(body, shape, radius) };
        car.engine_sound = ClipLibrary.Shared["car_engine"][0];
        car.controls_ui_prefab = Resources.Load<SceneObject>(CAR_CONTROLS);
        car.m_exitButtonSprite = UISprites.Get(UIIcon.ArrowDown);

        Wiring.Usable(root, CAR_TAP_RADIUS).Action.AddListener(car.EnterCar);
    }

    /// <summary>The garage parks the selected car in front of itself once it is finished.</summary>
    static void Garage(SceneObject root)
    {
        var cars = Enum.GetValues<MODEL>().Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray();
        root.AddComponent<CarPrefabsList>().all_cars = cars;
        root.GetComponent<Building>()!.object_to_add = cars[0];
    }

    /// <summary>The headlamps' glow and a soft pool of light on the road ahead, shown while the car is driven.</summary>
    static SceneObject Lights(Transform body, Bounds shape, float wheelRadius)
    {
        float front = shape.max.Z + 0.02f, x = shape.extents.X * 0.6f, y = wheelRadius + 0.28f;
        var glow = Palette.Lighter(Palette.coin, 0.6f);
        var lights = new ModelBuilder()
            .Add(MeshGenerator.Sphere(0.1f, 10, 6), glow, new Vector3(-x, y, front), variation: 0f, material: Props.GlowMaterial)
            .Add(MeshGenerator.Sphere(0.1f, 10, 6), glow, new Vector3(x, y, front), variation: 0f, material: Props.GlowMaterial)
            .Add(MeshGenerator.Cylinder(0.9f, 0.01f, 20), glow, new Vector3(0, 0.02f, front + 1.1f), new Vector3(1f, 1f, 1.4f), variation: 0f, material: Props.GlowMaterial)
            .Build(LIGHTS, body, castShadows: false);
        lights.SetActive(false);
        return lights;
    }

    /// <summary>"play": the body spins once round and settles.</summary>
    static AnimatorController SpinController()
    {
        var c = new AnimatorController("CarSpin");
        c.AddParameter(CarController.SPIN_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var still = sm.AddState("Still");
        sm.defaultState = still;
        var spin = sm.AddState("Spin", new ClipBuilder("Spin", 0.7f, false).Pose("", 'y', (0, 0), (1, 360)).Move("", 'y', (0, 0), (0.4f, 0.25f), (1, 0)));
        UIAnimations.OnTrigger(c, spin, CarController.SPIN_TRIGGER);
        UIAnimations.After(spin, still);
        return c;
    }

    /// <summary>The car's control panel: steering arrows bottom left, throttle and brake bottom right, boost above them, exit at the top.</summary>
    static SceneObject CarControls()
    {
        var canvas = UIFactory.CreateCanvas("CarControls", HudContent.CANVAS_ORDER + 1);
        var root = canvas.transform;
        var ui = canvas.sceneObject.AddComponent<CarControlsUI>();
        const float size = 150, m = HudContent.MARGIN;
        UITouchButton Button(string name, UIIcon icon, Color colour, Vector2 anchor, Vector2 at, float side = size)
        {
            var b = UIFactory.CreateIconButton(name, root, icon, colour, side);
            UIFactory.Place((RectTransform)b.transform, anchor, at, new Vector2(side, side));
            return b.sceneObject.AddComponent<UITouchButton>();
        }
        ui.left_button = Button("Left", UIIcon.ArrowLeft, Palette.roofBlue, new Vector2(0, 0), new Vector2(m, m));
        ui.right_button = Button("Right", UIIcon.ArrowRight, Palette.roofBlue, new Vector2(0, 0), new Vector2(m + size + 30, m));
        ui.brakes_button = Button("Brake", UIIcon.ArrowDown, Palette.roofRed, new Vector2(1, 0), new Vector2(-m - size - 30, m));
        ui.forward_button = Button("Forward", UIIcon.ArrowUp, Palette.grassDark, new Vector2(1, 0), new Vector2(-m, m));
        ui.boost_button = Button("Boost", UIIcon.Star, Palette.coin, new Vector2(1, 0), new Vector2(-m, m + size + 30));
        // On the corner line beside the HUD toggle, corner-button sized so the resource row's own line stays clear.
        ui.exit_button = Button("Exit", UIIcon.ArrowDown, Palette.lilac, new Vector2(1, 1), new Vector2(ResourceHudLayout.CornerSlotRight(RaceContent.EXIT_SLOT), -m), HudContent.CORNER_BUTTON);
        return canvas.sceneObject;
    }

    // ---- the mounts ----

    static void Pony(SceneObject root)
    {
        var mount = root.AddComponent<Mount>();
        mount.mountType = Mount.MOUNT_TYPE.PONY;
        mount.m_seatCont = FindDeep(root.transform, PONY_SEAT);
        mount.m_mountAnimator = root.GetComponent<Animator>();
        mount.m_rigidbody = root.GetComponent<RigidBody>();
        if (mount.m_rigidbody != null) mount.m_rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        mount.m_exitButtonSprite = UISprites.Get(UIIcon.ArrowDown);
        root.GetComponent<InteractableObject>()!.Action.AddListener(mount.MountUp);
    }

    static void JetSkiMount(SceneObject root)
    {
        var mount = root.AddComponent<Mount>();
        mount.mountType = Mount.MOUNT_TYPE.JETSKI;
        var body = root.transform.Find(JETSKI_BODY)!;
        mount.m_mainMeshCont = body;
        mount.m_seatCont = body.Find("Seat");
        mount.m_passengerSeatCont = body.Find("PassengerSeat");
        var ripple = root.transform.Find(JETSKI_RIPPLE);
        mount.m_rippleFX = ripple != null ? ripple.GetComponent<ParticleSystem>() : null;
        mount.multiplierRot = JETSKI_WAVE_ROTATION;
        mount.multiplierPos = JETSKI_WAVE_HEIGHT;
        mount.waveSpeed = JETSKI_WAVE_SPEED;
        mount.yLocalPosOffset = JETSKI_DRAFT;
        var rb = root.GetComponent<RigidBody>();
        if (rb != null)
        {
            // It floats: no falling, no tipping.
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        mount.m_rigidbody = rb;
        // Narrow enough to start clear of the pier's side.
        var box = root.GetComponent<BoxCollider>();
        if (box != null) box.size = new Vector3(0.5f, box.size.Y, box.size.Z);
        root.GetComponent<InteractableObject>()!.Action.AddListener(mount.MountUp);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- on the town map ----

    /// <summary>
    /// The pony leaves by the HUD's action button; the jet-ski rides through the shore's wall onto the
    /// beach (the pier's walls still stop it); the pier's end leads to the jet-ski scene.
    /// </summary>
    internal static void TownRides(GameplaySceneKit kit)
    {
        var button = kit.hud != null ? kit.hud.m_fishing_button : null;
        Collider[] shore = EngineObject.FindObjectsOfType<Collider>(includeInactive: true)
            .Where(c => c.name is "Shore West" or "Shore East").ToArray();
        foreach (var mount in EngineObject.FindObjectsOfType<Mount>(includeInactive: true))
        {
            if (mount.mountType == Mount.MOUNT_TYPE.PONY && button != null)
            {
                mount.exit_button = button;
                mount.m_exitButtonImageComponent = CarController.IconOf(button);
            }
            if (mount.mountType != Mount.MOUNT_TYPE.JETSKI) continue;
            foreach (var own in mount.GetComponentsInChildren<Collider>(true))
                foreach (var wall in shore) Engine.Physics.Physics.IgnoreCollision(own, wall);
        }
        JetSkiScene.PierSign();
        SceneParts.Door(pierDoor, 180, JetSkiScene.INDEX);
    }
}
