/*
 * Registers factories for the town's remaining templates and builds each as a SceneObject from
 * meshes, colliders, markers and components. Register only connects paths to factories; a factory
 * does its work when run and returns the finished root. Child objects are found by name, both by
 * the animation clips and by the components, so names such as "Lid", "Glow" and "Seat" are part of
 * the contract. In the gift box and the cookers, Wiring.Usable comes before the InteractableObject
 * is fetched and given its listeners, and animation events call back into the game component. The
 * rideable pony and jet-ski carry markers for their riders.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The town's other templates: gift boxes, the grill, river fish, the pony and the jet-ski, the path
/// tile, and the small packed pieces other Parts load by name ("HeartsParticle",
/// "CharacterInteractionCameraPoint", "InteractionPosition").
/// </summary>
public static class MiscTemplates
{
    /// <summary>
    /// These constants are the keys under which Register stores the factories; code that loads a
    /// template has to ask for the same string.
    /// </summary>
    public const string GIFT_BOX = "MapObjects/GiftBox";
    public const string GRILL = "MapObjects/Grill";
    public const string OVEN = "MapObjects/Oven";
    public const string RIVER_FISH = "MapObjects/RiverFish";
    public const string PATH_TILE = "MapObjects/PathTile";
    public const string PONY = "Mounts/Pony";
    public const string JET_SKI = "Mounts/JetSki";
    public const string HEARTS_PARTICLE = "HeartsParticle";
    public const string CAMERA_POINT = "CharacterInteractionCameraPoint";
    public const string INTERACTION_POSITION = "InteractionPosition";

    /// <summary>
    /// The grill and the oven share one factory and differ by the flag, which is why they need
    /// lambdas while most others are passed as methods.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.AddTemplate(GIFT_BOX, GiftBox);
        ContentRegistry.AddTemplate(GRILL, () => Cooker("Grill", false));
        ContentRegistry.AddTemplate(OVEN, () => Cooker("Oven", true));
        ContentRegistry.AddTemplate(RIVER_FISH, RiverFish);
        ContentRegistry.AddTemplate(PATH_TILE, PathTiles.Tile);
        ContentRegistry.AddTemplate(PONY, Pony);
        ContentRegistry.AddTemplate(JET_SKI, JetSki);
        // Set to play on awake, so making an instance is enough to show the hearts; they start 1.6
        // above the instance's origin.
        ContentRegistry.AddTemplate(HEARTS_PARTICLE, () => Effects.Burst("HeartsParticle", null, [Palette.pink, Palette.Lighter(Palette.pink, 0.4f)], 12, 2.2f, 1.4f, -0.2f, 1.5f, playOnAwake: true, at: new Vector3(0, 1.6f, 0)));
        ContentRegistry.AddTemplate(CAMERA_POINT, CameraPoint);
        ContentRegistry.AddTemplate(INTERACTION_POSITION, InteractionPosition);
    }

    /// <summary>
    /// Shortens the marker call for this class: it returns the new child's transform, and a
    /// rotation left out is passed on as null.
    /// </summary>
    static Transform Child(string name, Transform parent, Vector3 at, Quaternion? rotation = null) => SceneParts.Marker(name, parent, at, rotation);

    /// <summary>
    /// A pink present with a white ribbon on "Interactable": its lid flips open on "reward", it wobbles
    /// shut on "close", rests open with "Unlocked"; sparkles round it while closed, its occupied zone
    /// holds its cell, and it carries the two camera views, the food place and a cake inside.
    /// </summary>
    static SceneObject GiftBox()
    {
        var root = new SceneObject("GiftBox") { layer = LayerMask.NameToLayer("Interactable") };
        // The box is 1.2 high with its centre at 0.6, so its lower face lies on the ground; it
        // encloses the present's body of 1.1 by 0.9.
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.2f, 1.2f, 1.2f);
        box.center = new Vector3(0, 0.6f, 0);
        var ribbon = Palette.white;
        // The ribbon strips are 0.02 larger than the body in height and depth, so they stand out
        // by 0.01 on each face and are not lost in it.
        new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(1.1f, 0.9f, 1.1f), 0.1f, 2), Palette.pink, new Vector3(0, 0.45f, 0), variation: 0.02f)
            .Add(MeshGenerator.Box(new Vector3(0.22f, 0.92f, 1.12f)), ribbon, new Vector3(0, 0.45f, 0), variation: 0f)
            .Add(MeshGenerator.Box(new Vector3(1.12f, 0.92f, 0.22f)), ribbon, new Vector3(0, 0.45f, 0), variation: 0f)
            .Build("Box", root.transform);
        var lid = new SceneObject("Lid");
        lid.transform.SetParent(root.transform, false);
        // The lid's origin is the hinge at the upper back edge, not its middle. Its meshes are
        // therefore shifted by 0.6 along z to lie over the box again, and a turn around x swings
        // the whole lid about that edge.
        lid.transform.localPosition = new Vector3(0, 0.9f, -0.6f);
        new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(1.25f, 0.28f, 1.25f), 0.1f, 2), Palette.Lighter(Palette.pink, 0.12f), new Vector3(0, 0.14f, 0.6f), variation: 0.02f)
            .Add(MeshGenerator.Box(new Vector3(0.24f, 0.3f, 1.27f)), ribbon, new Vector3(0, 0.14f, 0.6f), variation: 0f)
            .Add(MeshGenerator.Box(new Vector3(1.27f, 0.3f, 0.24f)), ribbon, new Vector3(0, 0.14f, 0.6f), variation: 0f)
            .Add(MeshGenerator.Sphere(0.2f, 10, 6), ribbon, new Vector3(-0.18f, 0.36f, 0.6f), new Vector3(1.4f, 0.8f, 0.7f), Mathx.Euler(0, 0, 25), 0.02f)
            .Add(MeshGenerator.Sphere(0.2f, 10, 6), ribbon, new Vector3(0.18f, 0.36f, 0.6f), new Vector3(1.4f, 0.8f, 0.7f), Mathx.Euler(0, 0, -25), 0.02f)
            .Add(MeshGenerator.Sphere(0.08f, 8, 6), ribbon, new Vector3(0, 0.34f, 0.6f), variation: 0f)
            .Build("Model", lid.transform);
        // The three parameter names come from RewardBoxMainMap, so both sides share the same
        // constants. Idle, closed and open are reached in different ways: by default, by trigger,
        // and by trigger or the lasting bool.
        var c = new AnimatorController("GiftBox");
        c.AddParameter(RewardBoxMainMap.CLOSE_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(RewardBoxMainMap.REWARD_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(RewardBoxMainMap.UNLOCKED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        // The clip writes the lid's local y itself, so the offset has to repeat the hinge height
        // of 0.9; without it the lid would bob around the ground. Closed needs the same offset.
        var idle = sm.AddState("Idle", new ClipBuilder("Idle", 1.6f, true).Bob("Lid", 'y', 0.03f, offset: 0.9f));
        var closed = sm.AddState("Closed", new ClipBuilder("Closed", 1.2f, true).Swing("Lid", 'z', 2f).Bob("Lid", 'y', 0.02f, offset: 0.9f));
        // Key times are fractions of the 0.8 seconds: the lid overshoots to -120 degrees at 0.48
        // s, swings back to -100 at 0.64 s and settles at -110. The events come at 0.44 s and 0.6
        // s, and are named by plain strings that the compiler cannot check.
        var open = sm.AddState("Open", new ClipBuilder("Open", 0.8f, false).Pose("Lid", 'x', (0, 0), (0.6f, -120f), (0.8f, -100f), (1, -110f))
            .Event(0.55f, "SetCharJump").Event(0.75f, "SpawnFoodItem"));
        // Holds the angle at which Open ends, so passing from one to the other moves nothing.
        // Change both if the resting angle changes.
        var opened = sm.AddState("Opened", new ClipBuilder("Opened", 0.5f, false).Pose("Lid", 'x', (0, -110f), (1, -110f)));
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, closed, RewardBoxMainMap.CLOSE_TRIGGER);
        UIAnimations.OnTrigger(c, open, RewardBoxMainMap.REWARD_TRIGGER);
        // Taken from whatever state is playing while the bool is true, with no blend, so an
        // unlocked box appears open at once. Without canTransitionToSelf set to false it would
        // keep re-entering Opened for as long as the bool stays true.
        var unlocked = sm.AddAnyStateTransition(opened);
        unlocked.duration = 0;
        unlocked.AddCondition(AnimatorConditionMode.If, 0, RewardBoxMainMap.UNLOCKED_BOOL);
        unlocked.canTransitionToSelf = false;
        root.AddComponent<Animator>().runtimeAnimatorController = c;

        var fx = Effects.Drift("FX", root.transform, Palette.white, 5f, 0.8f, new Vector3(0, 0.6f, 0), 0.6f);
        var zone = LayoutBuilder.Box("OccupiedZone", root.transform, "Ignore Raycast", Vector3.Zero, new Vector3(1, 1, 1), true);
        Wiring.Zone(zone, false, false);
        // Starts inactive and is handed to the gift as m_ocuppiedZone; this method does not switch
        // it on.
        zone.SetActive(false);
        var reward = Child("Reward", root.transform, new Vector3(0, 0.5f, 0));
        // At zero scale whatever hangs under this marker is invisible, including the cake placed
        // below, until the scale is raised.
        reward.localScale = Vector3.Zero;
        var cake = Resources.Load<SceneObject>(ItemTemplates.PathOf("CAKE"));
        // The cake is optional: without the template the box is still built, only with nothing
        // under the reward marker.
        if (cake != null)
        {
            var inside = EngineObject.Instantiate(cake, reward);
            inside.name = "Cake";
            var item = inside.GetComponent<PickableItem>();
            // Waits in the box, not part of the map's records.
            if (item != null) item.isSaveable = false;
            var body = inside.GetComponent<RigidBody>();
            // Kinematic, so gravity and collisions do not pull the cake away from the marker that
            // holds it.
            if (body != null) body.isKinematic = true;
        }
        // The views face the box's front (the box faces its −z, the camera looks along its own +z).
        var offer = Child("CinematicCameraTarget", root.transform, new Vector3(0, 0.6f, 0), Mathx.Euler(0, 180 + 20, 0));
        // The opening view is turned by 180 degrees and the offer view by 200, so the first looks
        // straight along the box and the second slightly from the side.
        var opening = Child("RewardCinematicCont", root.transform, new Vector3(0, 0.9f, 0.4f), Mathx.Euler(0, 180, 0));
        // Lies 0.9 along +z, on the side away from the hinge, so the raised lid is not in the way
        // of the food.
        var food = Child("FoodSpawn", root.transform, new Vector3(0, 1.0f, 0.9f));
        Wiring.Usable(root, 1.8f);

        var gift = root.AddComponent<RewardBoxMainMap>();
        gift.m_ocuppiedZone = zone;
        // The effect object must carry a ParticleSystem; the null-forgiving operator would let a
        // null into the list unnoticed.
        gift.m_FX = new List<ParticleSystem> { fx.GetComponent<ParticleSystem>()! };
        gift.m_reward = reward;
        gift.m_dialogPopUpText = new List<string> { GIFT_LINE };
        gift.m_cinematicCameraTarget = offer;
        gift.m_rewardCinematicCont = opening;
        gift.m_foodSpawnCont = food;
        gift.m_appearFX = Resources.Load<SceneObject>(BuildingTemplates.BUILT_PARTICLE);
        // The scale grows past full size to 1.2 at 0.6 and settles at 1, which gives a small pop.
        // The position curve beside it starts and ends at 0 with 0.8 at the middle, so it adds a
        // hop and leaves no lasting offset.
        gift.m_foodItemAppearScaleCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.6f, 1.2f), new Keyframe(1, 1));
        gift.m_foodItemAppearPositionCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.8f), new Keyframe(1, 0));
        // Fetched rather than added, so Wiring.Usable must have run by now; with no such component
        // the next line would fail on null.
        var use = root.GetComponent<InteractableObject>()!;
        use.Action.AddListener(gift.OpenRewardWindow);
        return root;
    }

    public const string GIFT_LINE = "A gift box! Watch a short video to open it?";

    /// <summary>
    /// A barbecue kettle (or the bakery's oven), its front toward +z: the grill's lid (the oven's door)
    /// rests open over the food place; "start" shuts it on the food for 1.5 s of glowing coals, puffs of
    /// steam and smoke and a wobble, opens it again and, on its last frame, calls FinishCooking; the
    /// sparkles play when the food is done. The oven's food place rides on its door.
    /// </summary>
    static SceneObject Cooker(string name, bool oven)
    {
        // The branch below fills in what differs: the collider, the meshes, the food place, the
        // chimney and the angle at which the lid rests. Everything after it works from those
        // values alone, so a third cooker would mostly need a branch of its own.
        var root = new SceneObject(name) { layer = LayerMask.NameToLayer("Interactable") };
        var box = root.AddComponent<BoxCollider>();
        var b = new ModelBuilder();
        var lid = new SceneObject("Lid");
        lid.transform.SetParent(root.transform, false);
        Transform place;
        Vector3 chimney;
        float open;
        if (oven)
        {
            box.size = new Vector3(1.6f, 1.4f, 1.2f);
            box.center = new Vector3(0, 0.7f, 0);
            b.Add(MeshGenerator.RoundedBox(new Vector3(1.6f, 1.4f, 1.2f), 0.2f, 2), Palette.roofRed, new Vector3(0, 0.7f, 0), variation: 0.02f)
             .Add(MeshGenerator.RoundedBox(new Vector3(1.1f, 0.7f, 0.06f), 0.08f, 1), Palette.Darker(Palette.trunk, 0.45f), new Vector3(0, 0.6f, 0.58f), variation: 0f)
             .Add(MeshGenerator.Cylinder(0.18f, 0.6f, 10), Palette.rock, new Vector3(0.45f, 1.7f, -0.25f), variation: 0.02f);
            // Four knobs across the front, centred at z = 0.61 where the oven's face is at 0.6, so
            // they stand out of it.
            foreach (float x in new[] { -0.45f, -0.15f, 0.15f, 0.45f })
                b.Add(MeshGenerator.Cylinder(0.07f, 0.06f, 10), Palette.coin, new Vector3(x, 1.2f, 0.61f), rotation: Mathx.Euler(90, 0, 0), variation: 0f);
            // The door, hinged at its foot, rests folded down as a tray.
            lid.transform.localPosition = new Vector3(0, 0.25f, 0.62f);
            new ModelBuilder()
                .Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.62f, 0.08f), 0.06f, 1), Palette.Darker(Palette.roofRed, 0.12f), new Vector3(0, 0.31f, 0.04f), variation: 0.02f)
                .Add(MeshGenerator.RoundedBox(new Vector3(0.6f, 0.3f, 0.09f), 0.05f, 1), Palette.Darker(Palette.trunk, 0.3f), new Vector3(0, 0.34f, 0.05f), variation: 0f)
                .Add(MeshGenerator.RoundedBox(new Vector3(0.5f, 0.06f, 0.08f), 0.03f, 1), Palette.coin, new Vector3(0, 0.56f, 0.1f), variation: 0f)
                .Build("Model", lid.transform);
            // Being a child of the door, the food turns with it. Shut, it is at height 0.25 + 0.36
            // = 0.61 inside the front; with the door at 80 degrees it comes out to about y = 0.35,
            // z = 0.97.
            place = Child("FoodPlace", lid.transform, new Vector3(0, 0.36f, -0.04f));
            Glow(root.transform, MeshGenerator.RoundedBox(new Vector3(0.9f, 0.08f, 0.04f), 0.03f, 1), new Vector3(0, 1.0f, 0.6f));
            chimney = new Vector3(0.45f, 2.1f, -0.25f);
            // Zero degrees is shut for both cookers. The door is hinged at the foot, so a positive
            // turn tips its top outward, ending 10 degrees short of flat; the grill's lid is
            // hinged at the back and needs the negative sign to lift.
            open = 80f;
        }
        else
        {
            box.size = new Vector3(1f, 1.1f, 1f);
            box.center = new Vector3(0, 0.55f, 0);
            // Three legs at 120 degrees on a circle of radius 0.3; the same turn is used for the
            // place and the rotation, and the extra 12 degrees lean each one alike.
            for (int i = 0; i < 3; i++)
                b.Add(MeshGenerator.Cylinder(0.04f, 0.7f, 5), Palette.text, new Vector3(0, 0.35f, 0) + Vector3.Transform(new Vector3(0.3f, 0, 0), Mathx.Euler(0, i * 120, 0)), rotation: Mathx.Euler(0, i * 120, 12), variation: 0f);
            b.Add(MeshGenerator.Sphere(0.5f, 14, 8), Palette.roofRed, new Vector3(0, 0.75f, 0), new Vector3(1, 0.6f, 1), variation: 0.02f)
             .Add(MeshGenerator.Cylinder(0.48f, 0.03f, 16), Palette.rock, new Vector3(0, 0.93f, 0), variation: 0f);
            // The coals span 0.88 to 0.92 and the grate above them 0.915 to 0.945, so the glow
            // lies just under the bars.
            Glow(root.transform, MeshGenerator.Cylinder(0.4f, 0.04f, 16), new Vector3(0, 0.9f, 0));
            // The lid, hinged at the back, rests lifted.
            lid.transform.localPosition = new Vector3(0, 0.93f, -0.46f);
            // The dome is shifted by 0.46 to undo the hinge's offset, which brings its centre back
            // over the bowl while it turns around the back edge.
            new ModelBuilder().Add(MeshGenerator.Sphere(0.5f, 14, 8), Palette.roofRed, new Vector3(0, 0, 0.46f), new Vector3(1, 0.4f, 1), variation: 0.02f)
                .Add(MeshGenerator.Sphere(0.08f, 6, 4), Palette.text, new Vector3(0, 0.2f, 0.46f), variation: 0f).Build("Model", lid.transform);
            place = Child("FoodPlace", root.transform, new Vector3(0, 0.97f, 0));
            chimney = new Vector3(0, 1.3f, 0);
            open = -75f;
        }
        // Built only now because both branches add to the same builder. This "Model" is the root's
        // own child and the one the cooking clip shakes; the lid's mesh has the same name but lies
        // under "Lid", so that path does not reach it.
        b.Build("Model", root.transform);
        var puffs = new[] { Palette.white, Palette.Lighter(Palette.rock, 0.35f), Palette.white };
        for (int i = 0; i < puffs.Length; i++)
        {
            // The puffs are made at zero scale and so stay unseen at rest; the cooking clip alone
            // makes them grow. Their names carry the index that the clip's paths use.
            var puff = Props.Part("Puff" + i, MeshGenerator.Sphere(0.18f, 10, 6), puffs[i], chimney, root.transform, Vector3.Zero, variation: 0.02f);
            puff.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
        // Stands 3.2 in front and 2.2 up, turned back toward the cooker. Looking down 30 degrees
        // drops about 1.85 over that distance, so the line of sight meets the cooker's middle at
        // roughly y = 0.35.
        var pose = Child("CameraPose", root.transform, new Vector3(0, 2.2f, 3.2f), Mathx.Euler(30, 180, 0));
        var finish = Effects.Burst("FinishFX", root.transform, [Palette.coin, Palette.white], 24, 2.0f, 1.2f, -0.2f, 1.2f, at: place.localPosition + new Vector3(0, 0.3f, 0));

        var c = new AnimatorController(name);
        c.AddParameter(CookingActivity.START_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The lid object itself is built shut, so it is this constant pose that holds it open
        // while nothing cooks.
        var idle = sm.AddState("Idle", new ClipBuilder("Idle", 0.1f, false).Pose("Lid", 'x', (0, open), (1, open)));
        // As fractions of 1.5 seconds, the lid is shut at 0.18 s, stays so until 1.275 s and is
        // open again at the end. It starts and ends at the resting angle, so there is no jump to
        // or from Idle.
        var cookClip = new ClipBuilder("Cook", COOK_TIME, false)
            .Pose("Lid", 'x', (0, open), (0.12f, 0), (0.85f, 0), (1, open))
            .Swing("Model", 'z', 2f, cycles: 6);
        for (int i = 0; i < puffs.Length; i++)
        {
            // Each puff starts 0.22 of the clip after the one before it. The first runs from 0.15
            // to 0.6, that is 0.225 s to 0.9 s.
            float from = 0.15f + i * 0.22f, to = from + 0.45f;
            // Height is held at the chimney until the puff starts, then climbs by 0.9. Move takes
            // fractions of the clip, unlike the curves set directly below.
            cookClip.Move("Puff" + i, 'y', (0, chimney.Y), (from, chimney.Y), (to, chimney.Y + 0.9f), (1, chimney.Y + 0.9f));
            // SetCurve works on one component at a time and in seconds, hence a curve per axis and
            // the factor COOK_TIME. The size peaks halfway through the rise, at 1.2 for the first
            // puff and 0.3 more for each later one.
            foreach (var axis in "xyz")
                cookClip.clipValue.SetCurve("Puff" + i, typeof(Transform), "localScale." + axis, new AnimationCurve(
                    new Keyframe(0, 0), new Keyframe(from * COOK_TIME, 0), new Keyframe((from + to) / 2 * COOK_TIME, 1.2f + 0.3f * i), new Keyframe(to * COOK_TIME, 0), new Keyframe(COOK_TIME, 0)));
        }
        // The coals (the oven's lamp) glow up and fade again.
        foreach (var channel in "rgb")
            cookClip.clipValue.SetCurve(GLOW, typeof(MeshRenderer), "material._Color." + channel, new AnimationCurve(
                new Keyframe(0, GLOW_DIM), new Keyframe(0.2f * COOK_TIME, 1), new Keyframe(0.8f * COOK_TIME, 1), new Keyframe(COOK_TIME, GLOW_DIM)));
        // Cooking is completed by this event and not by a timer, so an animation that stops before
        // its end does not reach it. Using nameof keeps the event in step if the method is
        // renamed.
        cookClip.Event(1f, nameof(CookingActivity.FinishCooking));
        var cook = sm.AddState("Cook", cookClip);
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, cook, CookingActivity.START_TRIGGER);
        // Leads back to Idle once the cooking clip has run, which leaves the cooker ready for
        // another start trigger.
        UIAnimations.After(cook, idle);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        Wiring.Usable(root, 1.6f);
        var cooker = root.AddComponent<CookingActivity>();
        cooker.type = oven ? CookingActivity.COOKER_TYPE.OVEN : CookingActivity.COOKER_TYPE.GRILL;
        cooker.food_cont = place;
        cooker.m_customCameraRotation = pose;
        cooker.m_finishFX = finish.GetComponent<ParticleSystem>();
        cooker.animator = animator;
        // Relies on Wiring.Usable above. Starting and interrupting are both bound to the same
        // cooker component, so a use that is broken off reaches Interupt.
        var interactable = root.GetComponent<InteractableObject>()!;
        interactable.Action.AddListener(cooker.StartCooking);
        interactable.InterruptAction.AddListener(cooker.Interupt);
        return root;
    }

    /// <summary>How long a cooker's "start" animation runs.</summary>
    public const float COOK_TIME = 1.5f;
    /// <summary>
    /// Names the glowing child and is also the path in the cooking clip; the two must agree or the
    /// curves have no target.
    /// </summary>
    const string GLOW = "Glow";
    const float GLOW_DIM = 0.45f;

    /// <summary>The coals or the lamp: an unlit orange piece, dim until the cooking lights it.</summary>
    static void Glow(Transform parent, Mesh mesh, Vector3 at)
    {
        // Its own material, dimmed; each cooker made from the template lights a copy of it.
        var dim = new Material(Props.GlowMaterial) { name = "CookerGlow" };
        // Only the colour channels are dimmed; the alpha of the source material is kept. The copy
        // also matters here, since setting the colour on Props.GlowMaterial would dim the loot
        // trails that use it.
        dim.color = new Color(GLOW_DIM, GLOW_DIM, GLOW_DIM, dim.color.a);
        new ModelBuilder().Add(mesh, Palette.Lighter(Palette.roofOrange, 0.2f), Vector3.Zero, variation: 0f, material: dim).Build(GLOW, parent, at, castShadows: false);
    }

    /// <summary>A fish under the water's surface; "Fish" is its visual, hidden while caught.</summary>
    static SceneObject RiverFish()
    {
        var root = new SceneObject("RiverFish");
        var b = new ModelBuilder();
        BuildingTemplates.Fish(b, Vector3.Zero, 0.5f, Palette.Darker(Palette.water, 0.35f));
        var fish = b.Build("Fish", root.transform, castShadows: false);
        // The quarter turn is put on the visual child, so the root keeps an unturned frame for
        // whoever places or moves it.
        fish.transform.localRotation = Mathx.Euler(0, -90, 0);
        return root;
    }

    /// <summary>A round lilac pony on the four-legged rig with a saddle ("Seat"), walking by "Speed".</summary>
    static SceneObject Pony()
    {
        var root = new SceneObject("Pony") { layer = LayerMask.NameToLayer("Interactable") };
        // Build returns the body bone and creates the others, which are then looked up by the
        // rig's constants. Each mesh is built under its bone with coordinates relative to it, so
        // the clips move the bones and the meshes follow.
        var body = QuadrupedRig.Build(root.transform, 1.6f);
        var coat = Palette.lilac;
        var mane = Palette.pink;
        Part(body, new ModelBuilder().Add(MeshGenerator.Capsule(0.42f, 1.5f, 12, 4), coat, Vector3.Zero, rotation: Mathx.Euler(90, 0, 0)));
        Part(root.transform.Find(QuadrupedRig.Neck)!, new ModelBuilder().Add(MeshGenerator.Capsule(0.2f, 0.7f, 10, 3), coat, new Vector3(0, 0.2f, 0), rotation: Mathx.Euler(-25, 0, 0)));
        Part(root.transform.Find(QuadrupedRig.Head)!, new ModelBuilder()
            .Add(MeshGenerator.Sphere(0.32f, 12, 8), coat, new Vector3(0, 0.2f, 0.1f), new Vector3(0.9f, 1, 1.2f))
            .Add(MeshGenerator.Sphere(0.18f, 10, 6), Palette.Lighter(coat, 0.4f), new Vector3(0, 0.1f, 0.42f))
            .Add(MeshGenerator.Sphere(0.07f, 8, 5), Palette.text, new Vector3(-0.17f, 0.3f, 0.3f), variation: 0f)
            .Add(MeshGenerator.Sphere(0.07f, 8, 5), Palette.text, new Vector3(0.17f, 0.3f, 0.3f), variation: 0f)
            .Add(MeshGenerator.Cone(0.08f, 0.2f, 6), coat, new Vector3(-0.14f, 0.52f, 0.05f))
            .Add(MeshGenerator.Cone(0.08f, 0.2f, 6), coat, new Vector3(0.14f, 0.52f, 0.05f))
            .Add(MeshGenerator.Sphere(0.16f, 8, 6), mane, new Vector3(0, 0.5f, -0.1f), new Vector3(0.7f, 1, 1.6f)));
        Part(root.transform.Find(QuadrupedRig.Tail)!, new ModelBuilder().Add(MeshGenerator.Sphere(0.16f, 8, 6), mane, new Vector3(0, -0.15f, -0.1f), new Vector3(0.8f, 1.6f, 0.8f)));
        // The four legs share one design: the limb hangs from the bone's origin and the hoof is
        // centred 0.6 below it, so turning the bone swings both from the hip.
        foreach (var leg in new[] { QuadrupedRig.LegFL, QuadrupedRig.LegFR, QuadrupedRig.LegBL, QuadrupedRig.LegBR })
            Part(root.transform.Find(leg)!, new ModelBuilder()
                .Add(MeshGenerator.Capsule(0.1f, 0.62f, 8, 3), coat, new Vector3(0, -0.3f, 0))
                .Add(MeshGenerator.Cylinder(0.11f, 0.1f, 8), Palette.trunk, new Vector3(0, -0.6f, 0)));
        // The body bone already has a child called "Mesh" from the coat, so the saddle gets its
        // own name.
        Part(body, new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.12f, 0.6f), 0.05f, 1), Palette.roofRed, new Vector3(0, 0.42f, -0.05f), variation: 0.02f), "Saddle");
        // Hangs from the body bone and not from the root, so a rider placed here moves with the
        // body as it walks.
        Child("Seat", body, new Vector3(0, 0.45f, -0.05f));
        var c = new AnimatorController("Pony");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", QuadrupedClips.Idle());
        var walk = sm.AddState("Walk", QuadrupedClips.Walk());
        sm.defaultState = idle;
        // The float parameter "Speed" must exist for this pair of states; it is spelled out above,
        // so rename it in step with the code that sets it.
        UIAnimations.WalkBySpeed(idle, walk);
        root.AddComponent<Animator>().runtimeAnimatorController = c;
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.9f, 1.4f, 1.8f);
        collider.center = new Vector3(0, 0.8f, 0);
        // Kinematic, so the pony is moved by code or animation and not by forces or gravity; the
        // jet-ski does the same.
        root.AddComponent<RigidBody>().isKinematic = true;
        Wiring.Usable(root, 1.8f);
        return root;
    }

    /// <summary>A jet-ski bobbing on the sea: "Body" rocks on the waves, "Seat" and "PassengerSeat" carry rider and pet, "Ripple" trails.</summary>
    static SceneObject JetSki()
    {
        var root = new SceneObject("JetSki") { layer = LayerMask.NameToLayer("Interactable") };
        // The visible part is built separately from the collider and the body, so the same hull
        // can be made under another parent without them.
        JetSkiBody(root.transform);
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.0f, 1.0f, 2.2f);
        collider.center = new Vector3(0, 0.3f, 0);
        root.AddComponent<RigidBody>().isKinematic = true;
        Wiring.Usable(root, 2.2f);
        return root;
    }

    /// <summary>The jet-ski's "Body" (hull, seat, handlebar; "Seat" and "PassengerSeat") and its "Ripple", under <paramref name="parent"/>.</summary>
    internal static Transform JetSkiBody(Transform parent)
    {
        var body = new SceneObject("Body");
        body.transform.SetParent(parent, false);
        new ModelBuilder()
            .Add(MeshGenerator.Capsule(0.45f, 2.0f, 12, 4), Palette.pink, new Vector3(0, 0.1f, 0), new Vector3(1, 0.55f, 1), Mathx.Euler(90, 0, 0), 0.02f)
            .Add(MeshGenerator.Capsule(0.47f, 2.04f, 12, 4), Palette.white, new Vector3(0, 0.0f, 0), new Vector3(1, 0.3f, 1), Mathx.Euler(90, 0, 0), 0.01f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.55f, 0.3f, 0.8f), 0.12f, 2), Palette.white, new Vector3(0, 0.38f, -0.2f), variation: 0.01f)
            .Add(MeshGenerator.Cone(0.35f, 0.6f, 10), Palette.pink, new Vector3(0, 0.15f, 1.05f), new Vector3(1, 1, 0.6f), Mathx.Euler(90, 0, 0), 0.02f)
            .Add(MeshGenerator.Cylinder(0.04f, 0.7f, 6), Palette.text, new Vector3(0, 0.65f, 0.45f), rotation: Mathx.Euler(0, 0, 90), variation: 0f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.3f, 0.2f, 0.1f), 0.05f, 1), Palette.waterRim, new Vector3(0, 0.6f, 0.6f), rotation: Mathx.Euler(-30, 0, 0), variation: 0f)
            .Build("Mesh", body.transform);
        // Both seats are children of the body and rock along with it. The nose is at +z, so the
        // passenger at -0.75 sits 0.6 behind the rider at -0.15.
        Child("Seat", body.transform, new Vector3(0, 0.5f, -0.15f));
        Child("PassengerSeat", body.transform, new Vector3(0, 0.5f, -0.75f));
        var ripple = Effects.Drift("Ripple", parent, Palette.white, 12f, 0.9f, new Vector3(0, -0.05f, -0.9f), 0.3f);
        // The ripple stays off when the jet-ski appears and has to be started by whoever drives
        // it; the null-forgiving operator relies on Drift giving it a ParticleSystem.
        ripple.GetComponent<ParticleSystem>()!.main.playOnAwake = false;
        return body.transform;
    }

    /// <summary>
    /// Builds at the bone's origin and drops the result, since the mesh is not needed again. Give a
    /// name when a bone gets a second model.
    /// </summary>
    static void Part(Transform bone, ModelBuilder model, string name = "Mesh") => model.Build(name, bone);

    /// <summary>A conversation's camera: the template is placed between the two, its first child is the rig's pose.</summary>
    static SceneObject CameraPoint()
    {
        var root = new SceneObject("CharacterInteractionCameraPoint");
        // Has to remain the first child, so add any further marker after it. It lifts the view by
        // 0.6 and turns it 20 degrees relative to the placed root.
        Child("Pose", root.transform, new Vector3(0, 0.6f, 0), Mathx.Euler(0, 20, 0));
        return root;
    }

    /// <summary>What makes a friend usable: a capsule on "Interactable" to tap, and its interactable.</summary>
    static SceneObject InteractionPosition()
    {
        var root = new SceneObject("InteractionPosition") { layer = LayerMask.NameToLayer("Interactable") };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 1.3f;
        capsule.center = new Vector3(0, 0.65f, 0);
        // A trigger can be hit by a tap query without pushing or blocking bodies. The capsule is
        // 1.3 high around 0.65, so it starts at the feet of whoever it is attached to.
        capsule.isTrigger = true;
        Wiring.Usable(root, 1.5f);
        return root;
    }
}
