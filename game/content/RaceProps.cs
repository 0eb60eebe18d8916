/*
 * Each method assembles one race object from simple shapes, then adds its colliders, physics and
 * script. Register gives ContentRegistry a builder for each resource path, and the builders find
 * one another again through Resources.Load with the same path constants. The references run one
 * way: the boost box loads the mine, missile and energy, the rocket pickup loads the missile, the
 * mine and missile load the explosion, and the energy loads its particles. A new reference should
 * keep that direction, so that no builder ends up loading itself.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The race's pickups and weapons: the floating "?" box in four colours, the gold coin box, the red
/// mine with its fuse, the missile with its trail, the lightning energy, the rocket pickup, and the
/// explosions.
/// </summary>
public static class RaceProps
{
    /// <summary>
    /// Each path serves both as the registration key and as the argument to Resources.Load, so use
    /// these constants rather than typing a path again.
    /// </summary>
    public const string FOLDER = "Race/";
    public const string BOX = FOLDER + "BoostBox", COIN_BOX = FOLDER + "CoinBox", MINE = FOLDER + "Mine", MISSILE = FOLDER + "Missile";
    public const string ENERGY = FOLDER + "Energy", ROCKET = FOLDER + "Rocket", EXPLOSION = FOLDER + "Explosion", SPEED_PARTICLES = FOLDER + "SpeedParticles";
    public const string CONE = FOLDER + "Cone", FLAG = FOLDER + "Flag";
    /// <summary>
    /// FLOAT_HEIGHT places both the visible pickup and the centre of its trigger, so the two move
    /// together when it changes.
    /// </summary>
    public const float BOX_SIZE = 1.3f, FLOAT_HEIGHT = 1.2f;
    /// <summary>
    /// The order carries through to BoxMaterials, and a new boost box starts with the first entry.
    /// </summary>
    public static readonly Color[] boxColours = { Palette.roofBlue, Palette.pink, Palette.leavesLight, Palette.roofOrange };
    static Material[]? boxMaterials;

    public static void Register()
    {
        ContentRegistry.AddTemplate(BOX, () => Box(false));
        ContentRegistry.AddTemplate(COIN_BOX, () => Box(true));
        ContentRegistry.AddTemplate(MINE, Mine);
        ContentRegistry.AddTemplate(MISSILE, Missile);
        ContentRegistry.AddTemplate(ENERGY, Energy);
        ContentRegistry.AddTemplate(ROCKET, Rocket);
        // The 1.5 seconds given to EffectLifetime outlast the burst's lifetime of 1; keep that
        // margin if either number changes.
        ContentRegistry.AddTemplate(EXPLOSION, () => Lasting(Effects.Burst("Explosion", null, new[] { Palette.roofOrange, Palette.coin, Palette.roofRed, Palette.white }, 60, 7f, 0.8f, gravity: 0.4f, lifetime: 1f, playOnAwake: true), 1.5f));
        ContentRegistry.AddTemplate(SPEED_PARTICLES, () => Effects.Burst("SpeedParticles", null, new[] { Palette.white, Palette.waterRim }, 40, 2f, 0.25f, gravity: 0f, lifetime: 0.6f, playOnAwake: true));
        ContentRegistry.AddTemplate(CONE, Cone);
        ContentRegistry.AddTemplate(FLAG, Flag);
    }

    /// <summary>
    /// Returns the object it was given, so a builder can wrap an effect in a single expression.
    /// </summary>
    static SceneObject Lasting(SceneObject o, float seconds)
    {
        o.AddComponent<EffectLifetime>().seconds = seconds;
        return o;
    }

    /// <summary>
    /// Created on first use and then shared by all boost boxes, so changing one of these materials
    /// recolours each box that wears it.
    /// </summary>
    static Material[] BoxMaterials => boxMaterials ??= boxColours.Select(c => new Material(Shader.Lit) { name = "RaceBox", color = c }).ToArray();

    /// <summary>A cube floating over the road with a white "?" on each side; "collect" pops it away, "idle" back.</summary>
    static SceneObject Box(bool coin)
    {
        var root = new SceneObject(coin ? "CoinBox" : "BoostBox");
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centred at 1.2 and 2.4 high, the trigger reaches from the ground to twice the float
        // height, and it is wider than the 1.3 cube.
        trigger.size = new Vector3(2.2f, 2.4f, 2.2f);
        trigger.center = new Vector3(0, FLOAT_HEIGHT, 0);
        // The clips below find this part by the name "Cube", so rename it in both places. White is
        // only a start for the boost box, whose material is replaced further down.
        var body = Props.Part("Cube", MeshGenerator.RoundedBox(new Vector3(BOX_SIZE), 0.22f), coin ? Palette.coin : Color.white, new Vector3(0, FLOAT_HEIGHT, 0), root.transform, variation: 0f);
        var mark = coin ? Palette.Darker(Palette.coin, 0.3f) : Palette.white;
        // The marks are children of the cube, so they bob, turn and shrink with it and need no
        // animation of their own.
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
            QuestionMark(body.transform, yaw, mark);
        var box = root.AddComponent<BoostBox>();
        box.is_coin = coin;
        box.mesh_renderer = body.GetComponent<MeshRenderer>();
        // Only the boost box gets the materials and the three weapon references; on a coin box
        // those fields keep their defaults.
        if (!coin)
        {
            box.materials = BoxMaterials;
            box.mesh_renderer!.sharedMaterial = BoxMaterials[0];
            box.bomb = Resources.Load<SceneObject>(MINE);
            // This is the flying missile, not the ROCKET pickup that stands on the road.
            box.rocket = Resources.Load<SceneObject>(MISSILE);
            box.speed = Resources.Load<SceneObject>(ENERGY);
        }
        var c = new AnimatorController(root.name);
        c.AddParameter(BoostBox.COLLECT_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(BoostBox.IDLE_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", new ClipBuilder("Idle", 2f, true).Bob("Cube", 'y', 0.15f, FLOAT_HEIGHT).Swing("Cube", 'y', 180f));
        // The key times are fractions of the 0.3 second clip: the cube swells to 1.25 at 0.12
        // seconds, then shrinks to nothing.
        var collectClip = UIAnimations.ScaleClip("Collect", "Cube", 0.3f, (0, 1), (0.4f, 1.25f), (1, 0));
        // The event comes just before the clip ends at 0.3 seconds, when the cube has nearly
        // vanished. Only the coin box drops its loot from the animation.
        if (coin) collectClip.AddEvent(0.28f, nameof(BoostBox.DropLoot));
        var collect = sm.AddState("Collect", collectClip);
        var back = sm.AddState("Back", UIAnimations.ScaleClip("Back", "Cube", 0.35f, (0, 0), (0.7f, 1.1f), (1, 1)));
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, collect, BoostBox.COLLECT_TRIGGER);
        UIAnimations.OnTrigger(c, back, BoostBox.IDLE_TRIGGER);
        // Back passes to Idle by itself once its clip has played through, with no blend. Collect
        // gets no such transition here, so the box stays shrunk until IDLE_TRIGGER is set.
        var t = back.AddTransition(idle);
        t.hasExitTime = true;
        t.exitTime = 1;
        t.duration = 0;
        root.AddComponent<Animator>().runtimeAnimatorController = c;
        return root;
    }

    /// <summary>A blocky "?" on one face of the cube.</summary>
    static void QuestionMark(Transform cube, float yaw, Color colour)
    {
        // An empty pivot at the cube's centre carries the turn, so one bar layout serves all four
        // sides.
        var face = new SceneObject("Mark").transform;
        face.SetParent(cube, false);
        face.localRotation = Mathx.Euler(0, yaw, 0);
        // With a 1.3 cube this gives -0.66. Bars 0.04 deep then span -0.64 to -0.68, sunk slightly
        // into the face at -0.65 so that no gap shows.
        float z = -BOX_SIZE / 2 - 0.01f;
        (Vector3 at, Vector3 size)[] bars =
        {
            (new(0, 0.34f, z), new(0.46f, 0.12f, 0.04f)), (new(0.2f, 0.2f, z), new(0.12f, 0.3f, 0.04f)),
            (new(0.07f, 0.05f, z), new(0.3f, 0.12f, 0.04f)), (new(-0.04f, -0.08f, z), new(0.12f, 0.2f, 0.04f)),
            (new(-0.04f, -0.32f, z), new(0.13f, 0.13f, 0.04f)),
        };
        foreach (var (at, size) in bars) Props.Part("Bar", MeshGenerator.Box(size), colour, at, face, variation: 0f);
    }

    /// <summary>A red ball mine with a dark band and a fuse.</summary>
    static SceneObject Mine()
    {
        var root = new SceneObject("Mine");
        // The centre is raised by the radius, so the ball rests on the root's origin; the solid
        // collider below repeats both numbers and must follow them.
        Props.Part("Ball", MeshGenerator.Sphere(0.45f, 16, 12), Palette.roofRed, new Vector3(0, 0.45f, 0), root.transform, variation: 0f);
        Props.Part("Band", MeshGenerator.Cylinder(0.47f, 0.1f, 16), Palette.text, new Vector3(0, 0.45f, 0), root.transform, variation: 0f);
        Props.Part("Fuse", MeshGenerator.Cylinder(0.05f, 0.3f, 8), Palette.trunk, new Vector3(0, 1f, 0), root.transform, variation: 0f);
        Props.Part("Spark", MeshGenerator.Sphere(0.09f, 8, 6), Palette.coin, new Vector3(0, 1.17f, 0), root.transform, variation: 0f);
        var body = root.AddComponent<RigidBody>();
        body.mass = 5;
        body.drag = 1.5f;
        var collider = root.AddComponent<SphereCollider>();
        collider.radius = 0.45f;
        collider.center = new Vector3(0, 0.45f, 0);
        // A second, trigger sphere with twice the ball's radius notices a car before it reaches
        // the solid one.
        var touch = root.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = 0.9f;
        touch.center = new Vector3(0, 0.45f, 0);
        root.AddComponent<RaceMine>().explotion = Resources.Load<SceneObject>(EXPLOSION);
        return root;
    }

    /// <summary>A white missile with a red nose and fins, trailing smoke.</summary>
    static SceneObject Missile()
    {
        var root = new SceneObject("Missile");
        // The capsule is turned 90 degrees about x to lie along z, the missile's forward axis; the
        // collider's direction of 2 picks the same axis.
        Props.Part("Body", MeshGenerator.Capsule(0.18f, 1.1f, 12, 4), Palette.white, Vector3.Zero, root.transform, rotation: Mathx.Euler(90, 0, 0), variation: 0f);
        Props.Part("Nose", MeshGenerator.Sphere(0.19f, 12, 8), Palette.roofRed, new Vector3(0, 0, 0.45f), root.transform, variation: 0f);
        // The same roll turns both the fin and its offset about z. At 90 degrees the offset (0,
        // 0.2, -0.4) moves to the side, 0.2 from the axis at height 0, still at the tail.
        foreach (float roll in new[] { 0f, 90f, 180f, 270f })
            Props.Part("Fin", MeshGenerator.Box(new Vector3(0.04f, 0.3f, 0.3f)), Palette.roofRed, Vector3.Transform(new Vector3(0, 0.2f, -0.4f), Mathx.Euler(0, 0, roll)), root.transform, rotation: Mathx.Euler(0, 0, roll), variation: 0f);
        var look = new SceneObject("Look").transform;
        look.SetParent(root.transform, false);
        var body = root.AddComponent<RigidBody>();
        // Without this the missile would sink towards the road as it flies.
        body.useGravity = false;
        body.mass = 1;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.radius = 0.25f;
        collider.height = 1.1f;
        collider.direction = 2;
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.startWidth = 0.35f;
        trail.startColor = new Color(1, 1, 1, 0.8f);
        trail.endColor = new Color(1, 1, 1, 0);
        var missile = root.AddComponent<RaceRocketMissile>();
        missile.explotion = Resources.Load<SceneObject>(EXPLOSION);
        missile.look_transform = look;
        return root;
    }

    /// <summary>A floating lightning bolt: a speed boost for the car that touches it.</summary>
    static SceneObject Energy()
    {
        var root = new SceneObject("Energy");
        // The three pieces share this holder so that one clip can move them together; the clip
        // finds it by the name "Bolt".
        var bolt = new SceneObject("Bolt").transform;
        bolt.SetParent(root.transform, false);
        bolt.localPosition = new Vector3(0, FLOAT_HEIGHT, 0);
        Props.Part("Top", MeshGenerator.Box(new Vector3(0.22f, 0.7f, 0.18f)), Palette.coin, new Vector3(0.1f, 0.3f, 0), bolt, rotation: Mathx.Euler(0, 0, -25), variation: 0f);
        Props.Part("Mid", MeshGenerator.Box(new Vector3(0.5f, 0.16f, 0.18f)), Palette.coin, Vector3.Zero, bolt, variation: 0f);
        // Mirrors the top piece through the centre with the same tilt, which gives the zigzag.
        Props.Part("Bottom", MeshGenerator.Box(new Vector3(0.22f, 0.7f, 0.18f)), Palette.coin, new Vector3(-0.1f, -0.3f, 0), bolt, rotation: Mathx.Euler(0, 0, -25), variation: 0f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2.4f, 2f);
        trigger.center = new Vector3(0, FLOAT_HEIGHT, 0);
        root.AddComponent<RaceEnergy>().boost_particles = Resources.Load<SceneObject>(SPEED_PARTICLES);
        root.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.Playing("Energy", new ClipBuilder("Spin", 2f, true).Swing("Bolt", 'y', 180f).Bob("Bolt", 'y', 0.15f, FLOAT_HEIGHT));
        return root;
    }

    /// <summary>A missile standing on a little stand: touching it fires one.</summary>
    static SceneObject Rocket()
    {
        var root = new SceneObject("Rocket");
        // Works on an instance, because the stripping below would otherwise damage the template
        // that real missiles are made from.
        var shown = EngineObject.Instantiate(Resources.Load<SceneObject>(MISSILE)!);
        // Scripts, colliders, body and trail are removed at once, before the copy joins the
        // pickup, so the shown missile can neither fly nor collide and only the root's trigger
        // reacts.
        foreach (var b in shown.GetComponentsInChildren<Behaviour>(true)) EngineObject.DestroyImmediate(b);
        foreach (var c in shown.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        var rb = shown.GetComponent<RigidBody>();
        if (rb != null) EngineObject.DestroyImmediate(rb);
        var trail = shown.GetComponent<TrailRenderer>();
        if (trail != null) EngineObject.DestroyImmediate(trail);
        shown.transform.SetParent(root.transform, false);
        shown.transform.localPosition = new Vector3(0, FLOAT_HEIGHT, 0);
        // Tips the nose, which points along +z, 60 degrees upwards.
        shown.transform.localRotation = Mathx.Euler(-60, 0, 0);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2.4f, 2f);
        trigger.center = new Vector3(0, FLOAT_HEIGHT, 0);
        // The pickup fires from the full template, not from the stripped copy on display.
        root.AddComponent<RaceRocket>().missile = Resources.Load<SceneObject>(MISSILE);
        return root;
    }

    /// <summary>
    /// Adds shapes only, with no collider or script of its own.
    /// </summary>
    static SceneObject Cone()
    {
        var root = new SceneObject("Cone");
        Props.Part("Cone", MeshGenerator.Cone(0.28f, 0.7f, 14), Palette.roofOrange, new Vector3(0, 0.35f, 0), root.transform, variation: 0f);
        Props.Part("Stripe", MeshGenerator.Cylinder(0.2f, 0.1f, 14), Palette.white, new Vector3(0, 0.4f, 0), root.transform, variation: 0f);
        return root;
    }

    static SceneObject Flag()
    {
        var root = new SceneObject("Flag");
        Props.Part("Pole", MeshGenerator.Cylinder(0.05f, 1.8f, 8), Palette.white, new Vector3(0, 0.9f, 0), root.transform, variation: 0f);
        // The cloth is 0.6 wide and centred at 0.3, so its edge meets the pole's axis; its top at
        // 1.8 is level with the pole's.
        Props.Part("Cloth", MeshGenerator.Box(new Vector3(0.6f, 0.4f, 0.03f)), Palette.roofRed, new Vector3(0.3f, 1.6f, 0), root.transform, variation: 0f);
        return root;
    }
}
