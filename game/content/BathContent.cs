using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The home activities' furniture: in the bath house the tub becomes the bath (bubbles at the
/// character's head, white and lilac; a shower head over the tub with its water and the round drop
/// button on the HUD; a yellow sponge on a little wall shelf; the scene's click finder), and the
/// toilets of the bath house and the main house get their seat and a cubicle with two doors.
/// </summary>
public static class BathContent
{
    public const string BATH = "Furniture/Bath", TOILET = "Furniture/Toilet";
    public const string DROP_BUTTON_NAME = "ShowerButton";
    public const string SPONGE_NAME = "Sponge", SHELF_NAME = "SoapShelf";
    /// <summary>The triggers' names match the animator states they lead to.</summary>
    const string ON = Toilet.ANI_ON, OFF = Toilet.ANI_OFF;

    public static void Register()
    {
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.BATH_HOUSE, DressBathHouse);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.MAIN_HOUSE, _ => DressToilet());
    }

    static void DressBathHouse(GameplaySceneKit kit)
    {
        DressToilet();
        var o = SceneObject.Find(BATH);
        if (o == null) return;
        var size = o.GetComponent<BoxCollider>()!.size;
        var t = o.transform;
        var bath = o.AddComponent<Bath>();
        bath.collider = o.GetComponent<BoxCollider>();
        bath.arrowPlaceholder = t;
        bath.bath_target = SceneParts.Marker("BathTarget", t, new Vector3(0, 0.3f, -0.1f), Mathx.Euler(0, 180, 0));
        bath.click_finder = new SceneObject("ClickFinder").AddComponent<ClickFinder>();

        var bubbles = Effects.Drift("Bubbles", t, Palette.white, 14f, 1.0f, new Vector3(0, size.Y + 0.6f, 0), 0.35f).GetComponent<ParticleSystem>()!;
        bubbles.main.startColor = new MinMaxGradient(Palette.white, Palette.lilac);
        bubbles.main.maxParticles = 60;
        bath.bubbles_particles = bubbles;

        // The shower: a pipe up the back wall, an arm over the tub, the head raining down.
        float back = size.Z / 2 + 0.3f;
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.05f, 2.4f, 10), Palette.rock, new Vector3(0, 1.2f, back), variation: 0f)
            .Add(MeshGenerator.Cylinder(0.05f, back - 0.1f, 10), Palette.rock, new Vector3(0, 2.4f, (back + 0.1f) / 2), rotation: Mathx.Euler(90, 0, 0), variation: 0f)
            .Add(MeshGenerator.Cylinder(0.26f, 0.1f, 16), Palette.Lighter(Palette.rock, 0.3f), new Vector3(0, 2.35f, 0.1f), variation: 0f)
            .Build("ShowerHead", t);
        var water = Effects.Drift("Water", t, Palette.waterRim, 36f, 0.35f, new Vector3(0, 2.25f, 0.1f), 0.2f).GetComponent<ParticleSystem>()!;
        water.main.gravityModifier = 0.9f;
        water.main.startLifetime = new MinMaxCurve(0.7f, 0.9f);
        water.main.maxParticles = 40;
        water.shape.radius = 0.18f;
        bath.water_particles = water;

        // A little shelf on the wall behind the tub's end, the sponge on it.
        var shelf = new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.08f, 0.32f), 0.03f, 1), Palette.wood, Vector3.Zero, variation: 0.03f)
            .Add(MeshGenerator.Box(new Vector3(0.06f, 0.2f, 0.2f)), Palette.Darker(Palette.wood, 0.2f), new Vector3(-0.25f, -0.12f, 0.05f), variation: 0f)
            .Add(MeshGenerator.Box(new Vector3(0.06f, 0.2f, 0.2f)), Palette.Darker(Palette.wood, 0.2f), new Vector3(0.25f, -0.12f, 0.05f), variation: 0f)
            .Build(SHELF_NAME, t, new Vector3(size.X / 2 - 0.1f, 1.25f, back - 0.05f));
        shelf.AddComponent<SoapShelf>();
        var sponge = new SceneObject(SPONGE_NAME);
        sponge.transform.SetParent(t, false);
        sponge.transform.localPosition = shelf.transform.localPosition + new Vector3(0, 0.04f, -0.04f);
        new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(0.34f, 0.16f, 0.22f), 0.07f, 2), Palette.coin, new Vector3(0, 0.08f, 0), variation: 0.03f)
            .Add(MeshGenerator.Sphere(0.03f, 6, 4), Palette.Darker(Palette.coin, 0.15f), new Vector3(0.08f, 0.165f, 0.03f), variation: 0f)
            .Add(MeshGenerator.Sphere(0.025f, 6, 4), Palette.Darker(Palette.coin, 0.15f), new Vector3(-0.06f, 0.165f, -0.04f), variation: 0f)
            .Build("Model", sponge.transform);
        var soap = sponge.AddComponent<Animator>();
        soap.runtimeAnimatorController = SpongeController();
        bath.soap_tool = sponge.transform;
        bath.soap_animator = soap;

        o.GetComponent<InteractableObject>()!.Action.AddListener(bath.Interact);
        if (kit.hud != null)
        {
            var drop = PhotoContent.IconButton(DROP_BUTTON_NAME, kit.hud.transform, HomeArt.Drop, Palette.water, 150,
                new Vector2(1, 0), new Vector2(-HudContent.MARGIN, HudContent.MARGIN + 340));
            drop.onClick.AddListener(bath.TurnOnOffShower);
        }
    }

    /// <summary>"play" bobs and wiggles the sponge on its shelf, "idle" rests it.</summary>
    static AnimatorController SpongeController()
    {
        var c = new AnimatorController("Sponge");
        c.AddParameter(Bath.SOAP_PLAY, AnimatorControllerParameterType.Trigger);
        c.AddParameter(Bath.SOAP_IDLE, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", new ClipBuilder("Idle", 0.5f, true).Move("Model", 'y', (0, 0), (1, 0)).Pose("Model", 'z', (0, 0), (1, 0)));
        var play = sm.AddState("Play", new ClipBuilder("Play", 0.9f, true).Bob("Model", 'y', 0.05f, offset: 0.05f).Swing("Model", 'z', 10f, cycles: 2));
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, play, Bath.SOAP_PLAY);
        UIAnimations.OnTrigger(c, idle, Bath.SOAP_IDLE);
        return c;
    }

    /// <summary>The toilet: a lid that lifts ("On") and shuts ("Off"), and a cubicle whose two doors shut ("On") and open ("Off").</summary>
    static void DressToilet()
    {
        var o = SceneObject.Find(TOILET);
        if (o == null) return;
        var t = o.transform;
        var toilet = o.AddComponent<Toilet>();
        toilet.collider = o.GetComponent<BoxCollider>();
        toilet.seat_target = SceneParts.Marker("SeatTarget", t, new Vector3(0, 0.48f, -0.05f), Mathx.Euler(0, 180, 0));

        var lid = new SceneObject("Lid");
        lid.transform.SetParent(t, false);
        lid.transform.localPosition = new Vector3(0, 0.5f, 0.16f);
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.27f, 0.05f, 16), Palette.waterRim, new Vector3(0, 0.025f, -0.22f), new Vector3(1, 1, 1.1f), variation: 0.01f)
            .Build("Model", lid.transform);
        var seat = lid.AddComponent<Animator>();
        seat.runtimeAnimatorController = OnOff("ToiletSeat", 0.3f, new ClipBuilder(ON, 0.3f, false).Pose("", 'x', (0, 95f), (1, 95f)),
            new ClipBuilder(OFF, 0.3f, false).Pose("", 'x', (0, 0), (1, 0)));
        toilet.seat_animator = seat;

        // Thin walls at the sides and two half doors across the front, hinged at the outer edges.
        const float width = 1.3f, depth = 1.4f, height = 1.5f;
        var walls = new ModelBuilder();
        foreach (float x in new[] { -width / 2, width / 2 })
            walls.Add(MeshGenerator.RoundedBox(new Vector3(0.08f, height, depth), 0.03f, 1), Palette.Lighter(Palette.waterRim, 0.3f), new Vector3(x, height / 2 + 0.1f, 0.1f), variation: 0.02f);
        walls.Build("Cubicle", t);
        var doors = new SceneObject("Doors");
        doors.transform.SetParent(t, false);
        var door = new ModelBuilder().Add(MeshGenerator.RoundedBox(new Vector3(width / 2 - 0.06f, 1.0f, 0.06f), 0.04f, 1), Palette.lilac, Vector3.Zero, variation: 0.02f)
            .Add(MeshGenerator.Sphere(0.05f, 6, 4), Palette.coin, new Vector3(0, 0, -0.05f), variation: 0f);
        foreach (var (name, side) in new[] { ("DoorL", -1f), ("DoorR", 1f) })
        {
            var hinge = new SceneObject(name);
            hinge.transform.SetParent(doors.transform, false);
            hinge.transform.localPosition = new Vector3(side * (width / 2 - 0.02f), 0.7f, 0.1f - depth / 2);
            var panel = new ModelBuilder().Add(door, ModelBuilder.Pose(new Vector3(-side * (width / 4 - 0.02f), 0, 0)));
            panel.Build("Model", hinge.transform);
        }
        var doorsAnimator = doors.AddComponent<Animator>();
        doorsAnimator.runtimeAnimatorController = OnOff("ToiletDoors", 0.4f,
            new ClipBuilder(ON, 0.4f, false).Pose("DoorL", 'y', (0, 0), (1, 0)).Pose("DoorR", 'y', (0, 0), (1, 0)),
            new ClipBuilder(OFF, 0.4f, false).Pose("DoorL", 'y', (0, 100f), (1, 100f)).Pose("DoorR", 'y', (0, -100f), (1, -100f)));
        toilet.doors_animator = doorsAnimator;
        o.GetComponent<InteractableObject>()!.Action.AddListener(toilet.Interact);
    }

    /// <summary>
    /// Two poses named as their triggers, "Off" the resting one; a trigger swings to its pose over
    /// <paramref name="swing"/> seconds, and the state counts as reached when the swing is over.
    /// </summary>
    static AnimatorController OnOff(string name, float swing, AnimationClip on, AnimationClip off)
    {
        var c = new AnimatorController(name);
        c.AddParameter(ON, AnimatorControllerParameterType.Trigger);
        c.AddParameter(OFF, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var offState = sm.AddState(OFF, off);
        var onState = sm.AddState(ON, on);
        sm.defaultState = offState;
        foreach (var (to, trigger) in new[] { (onState, ON), (offState, OFF) })
        {
            var t = UIAnimations.OnTrigger(c, to, trigger);
            t.canTransitionToSelf = false;
            t.duration = swing;
        }
        return c;
    }
}
