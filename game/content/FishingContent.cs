/*
 * Supplies the fishing game of the main map through builders handed to ContentRegistry. Register
 * adds templates for the fish, floater and water effects, puts a RiverFish on the river fish
 * template, and hooks two steps into the main map. The first, Activity, creates the
 * FishingActivity and loads the templates into it; the finishing step, WireRiverFish, looks that
 * activity up and gives it to the river fish, so it has to run second. An index into fishes ties a
 * kind together: its path, model, collection entry, lines and slot in catched_fishes all use the
 * same number.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using static Game.CollectionKinds;

namespace Game;

/// <summary>
/// Fishing on the town map: the thirteen fish templates ("Fishes/&lt;Name&gt;", chunky two-colour
/// fish a child carries, eats or cooks into sushi), the red and white floater, the splash, the ripple
/// ring and the catch splash in the water's blues, the activity with its templates and the action
/// button's two looks, and the river fish, each given the activity and the swim zone it starts in.
/// </summary>
public static class FishingContent
{
    public const string FOLDER = "Fishes/";
    public const string FLOATER = "Fishing/Floater";
    public const string WATER_DROP = "Fishing/WaterDrop";
    public const string WATER_RIPPLE = "Fishing/WaterRipple";
    public const string WATER_PULL = "Fishing/WaterPull";
    public const string ACTIVITY_NAME = "FishingActivity";
    public const float FISH_SIZE = 0.34f;

    static readonly Color splash = Palette.water, foam = Palette.waterRim;

    /// <summary>
    /// Registering and loading both go through here, so the paths agree. The kinds' names must
    /// differ, as two equal names would claim one path, and an index outside the list throws.
    /// </summary>
    public static string PathOf(int index) => FOLDER + fishes[index].name;

    public static void Register()
    {
        for (int i = 0; i < fishes.Count; i++)
        {
            // The lambda needs its own copy. A for loop has a single i, which equals fishes.Count
            // once the loop ends, so a builder run later would index past the end of the list.
            int index = i;
            ContentRegistry.AddTemplate(PathOf(index), () => Fish(index));
        }
        ContentRegistry.AddTemplate(FLOATER, Floater);
        ContentRegistry.AddTemplate(WATER_DROP, () => Splash("WaterDrop", 14, 2.2f, 1.2f));
        ContentRegistry.AddTemplate(WATER_PULL, () => Splash("WaterPull", 26, 3.4f, 1.8f));
        ContentRegistry.AddTemplate(WATER_RIPPLE, Ripple);
        ContentRegistry.ExtendTemplate(MiscTemplates.RIVER_FISH, o =>
        {
            // A river fish without a child called "Fish" still gets the component, with fish_obj
            // left null.
            var fish = o.AddComponent<RiverFish>();
            var visual = o.transform.Find("Fish");
            fish.fish_obj = visual != null ? visual.sceneObject : null;
        });
        ContentRegistry.ExtendScene(SceneList.SCENE_INDEX.MAIN_MAP, kit => Activity(kit.hud));
        ContentRegistry.FinishScene(SceneList.SCENE_INDEX.MAIN_MAP, _ => WireRiverFish());
    }

    // ---- the fish ----

    /// <summary>A fish of kind <paramref name="index"/> facing +x and resting on y = 0: a pickable FISH with its catch.</summary>
    static SceneObject Fish(int index)
    {
        var kind = fishes[index];
        var root = new SceneObject(kind.name);
        FishModel(kind).Build("Model", root.transform);
        var item = WorldInputContent.WireItem(root, PickableItem.ITEM_TYPE.FISH, PickableItem.ACTION_TYPE.EATABLE, 0.2f, ItemTemplates.ITEM_RADIUS);
        // WireItem has to come first, since the rigidbody changed here is read from the item it
        // returns.
        item.m_rigidbody!.mass = 0.3f;
        item.m_rigidbody.angularDrag = 2f;
        item.rotate_when_picked = true;
        // Fetched while the fish is being built, so the sushi template must be registered by then.
        // Every kind cooks into the same one.
        item.after_cook_object = Resources.Load<SceneObject>(ItemTemplates.PathOf("SUSHI"));
        var catchData = root.AddComponent<FishingObject>();
        catchData.m_collectionObject = FishEntry(index);
        catchData.dialog_after_catched = FishLines(index);
        return root;
    }

    /// <summary>
    /// Lengths are multiples of FISH_SIZE, so changing it scales the whole fish. The centre sits at
    /// 0.45 * s because the body's half height is 0.5 * s * 0.9: with s = 0.34 both are 0.153,
    /// which puts the belly exactly on y = 0.
    /// </summary>
    public static ModelBuilder FishModel(FishKind kind)
    {
        float s = FISH_SIZE;
        var at = new Vector3(0, 0.45f * s, 0);
        var b = new ModelBuilder()
            .Add(MeshGenerator.Sphere(0.5f * s, 14, 10), kind.body, at, new Vector3(1.45f, 0.9f, 0.62f), variation: 0.02f)
            .Add(MeshGenerator.Cone(0.36f * s, 0.5f * s, 8), kind.fins, at + new Vector3(-0.86f * s, 0, 0), new Vector3(1, 1, 0.45f), Mathx.Euler(0, 0, 90), 0.02f)
            .Add(MeshGenerator.Cone(0.2f * s, 0.3f * s, 6), kind.fins, at + new Vector3(-0.05f * s, 0.42f * s, 0), new Vector3(1.4f, 1, 0.4f), variation: 0.02f);
        // One fin, eye and pupil per side, mirrored through the sign of z. The pupil is set
        // forward and outward of the white, so it pokes out about 0.03 * s instead of being
        // buried.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Add(MeshGenerator.Sphere(0.14f * s, 8, 6), kind.fins, at + new Vector3(0.05f * s, -0.12f * s, 0.3f * side * s), new Vector3(1.2f, 0.5f, 0.6f), variation: 0.02f);
            b.Add(MeshGenerator.Sphere(0.1f * s, 8, 6), Palette.white, at + new Vector3(0.38f * s, 0.1f * s, 0.24f * side * s), variation: 0f);
            b.Add(MeshGenerator.Sphere(0.055f * s, 6, 4), Palette.text, at + new Vector3(0.44f * s, 0.1f * s, 0.28f * side * s), variation: 0f);
        }
        // Spots and stars share the same six dots, three on each flank. Any marking other than
        // these and stripes leaves the body plain.
        if (kind.marking is Marking.Spots or Marking.Stars)
            foreach (var (x, y) in new[] { (-0.2f, 0.18f), (0.05f, -0.05f), (-0.35f, -0.1f) })
                foreach (float side in new[] { -1f, 1f })
                    b.Add(MeshGenerator.Sphere(0.07f * s, 6, 4), kind.fins, at + new Vector3(x * s, y * s, 0.27f * side * s), new Vector3(1, 1, 0.5f), variation: 0f);
        // A stripe is a sphere squashed to 0.18 along x but slightly thicker than the body across
        // z, 0.64 against 0.62, so its rim breaks the surface as a band.
        if (kind.marking == Marking.Stripes)
            foreach (float x in new[] { -0.3f, 0.1f })
                b.Add(MeshGenerator.Sphere(0.5f * s, 12, 8), kind.fins, at + new Vector3(x * s, 0, 0), new Vector3(0.18f, 0.86f, 0.64f), variation: 0f);
        return b;
    }

    // ---- the floater and the water ----

    /// <summary>A red and white bobber with a little white stick on top.</summary>
    static SceneObject Floater()
    {
        var root = new SceneObject("Floater");
        // The white sphere is raised, flattened and slightly widened, so it swallows the red one
        // from about y = 0.025 up and leaves red only below.
        new ModelBuilder()
            .Add(MeshGenerator.Sphere(0.1f, 12, 8), Palette.roofRed, Vector3.Zero, variation: 0f)
            .Add(MeshGenerator.Sphere(0.1f, 12, 8), Palette.white, new Vector3(0, 0.045f, 0), new Vector3(1.02f, 0.62f, 1.02f), variation: 0f)
            .Add(MeshGenerator.Cylinder(0.02f, 0.12f, 6), Palette.white, new Vector3(0, 0.16f, 0), variation: 0f)
            .Add(MeshGenerator.Sphere(0.03f, 6, 4), Palette.roofRed, new Vector3(0, 0.23f, 0), variation: 0f)
            .Build("Model", root.transform, castShadows: false);
        return root;
    }

    /// <summary>Drops thrown up from the water with a ring spreading out, gone after <paramref name="lifetime"/>.</summary>
    static SceneObject Splash(string name, int drops, float speed, float lifetime)
    {
        var root = Effects.Burst(name, null, [splash, foam], drops, speed, 0.6f, gravity: 1.2f, lifetime: 0.9f, playOnAwake: true);
        var ring = RingModel().Build("Ring", root.transform, castShadows: false);
        var animator = root.AddComponent<Animator>();
        var c = new AnimatorController(name);
        // The clip finds its target by the name "Ring", so the child must keep it. It takes 0.6 of
        // the lifetime, 0.72 s out of 1.2, so the ring has shrunk to nothing before the object
        // goes. The drops live at most 0.9 s, and a lifetime below that would cut them off.
        var clip = UIAnimations.ScaleClip("Spread", "Ring", lifetime * 0.6f, (0, 0.3f), (0.6f, 1.2f), (1, 0));
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Spread", clip);
        animator.runtimeAnimatorController = c;
        // Matches the clip's first key, so the ring does not show at full size before the
        // animator's first update.
        ring.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        root.AddComponent<EffectLifetime>().seconds = lifetime;
        return root;
    }

    /// <summary>A ring on the water that keeps pulsing round a hooked fish.</summary>
    static SceneObject Ripple()
    {
        var root = new SceneObject("WaterRipple");
        RingModel().Build("Ring", root.transform, castShadows: false);
        var c = new AnimatorController("WaterRipple");
        // Starts and ends at scale 0.5, so the loop has no jump. Nothing here ends the ripple;
        // whoever spawns it must remove it.
        var clip = UIAnimations.ScaleClip("Pulse", "Ring", 0.8f, (0, 0.5f), (0.5f, 1.1f), (1, 0.5f));
        clip.wrapMode = WrapMode.Loop;
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Pulse", clip);
        root.AddComponent<Animator>().runtimeAnimatorController = c;
        return root;
    }

    /// <summary>
    /// Returns an unbuilt model so each effect can build its own child. The small lift keeps the
    /// flattened ring just above the height the effect is placed at.
    /// </summary>
    static ModelBuilder RingModel() => new ModelBuilder()
        .Add(PlayerSkinContent.Torus(0.45f, 0.05f, 28, 6), foam, new Vector3(0, 0.02f, 0), new Vector3(1, 0.3f, 1), variation: 0f, material: Props.GlowMaterial);

    // ---- the scene ----

    static void Activity(UISystem? hud)
    {
        var activity = new SceneObject(ACTIVITY_NAME).AddComponent<FishingActivity>();
        activity.floater_prefab = Resources.Load<SceneObject>(FLOATER);
        activity.water_drop_prefab = Resources.Load<SceneObject>(WATER_DROP);
        activity.water_distance_prefab = Resources.Load<SceneObject>(WATER_RIPPLE);
        activity.water_pull_effect = Resources.Load<SceneObject>(WATER_PULL);
        var templates = new SceneObject?[fishes.Count];
        // Slot i holds the fish of fishes[i], so the order must not change. A slot may be null.
        for (int i = 0; i < templates.Length; i++) templates[i] = Resources.Load<SceneObject>(PathOf(i));
        activity.catched_fishes = templates;
        activity.button_wrong_image = CollectionArt.PullButtonWaiting;
        activity.button_correct_image = CollectionArt.PullButtonNow;
        // Rises from 0 to 1 at 0.45 of the way, levels off there, and is back at 0 at the end.
        activity.throw_curve = new AnimationCurve(new Keyframe(0, 0, 0, 3.2f), new Keyframe(0.45f, 1, 0, 0), new Keyframe(1, 0, -2.6f, 0));
        // The action button shows the activity's own looks: the grey arrow until the fish is hooked.
        var button = hud != null ? hud.m_fishing_button : null;
        var face = button != null ? button.transform.Find("Face") : null;
        var image = face != null ? face.GetComponent<Image>() : null;
        // Without a HUD, button, face or image only the button's dressing is skipped; the activity
        // above is already complete.
        if (image == null) return;
        image.sprite = activity.button_wrong_image;
        image.color = Color.white;
        var glyph = face!.Find("Icon");
        // The button's own glyph would otherwise sit on top of the activity's picture.
        if (glyph != null) glyph.sceneObject.SetActive(false);
    }

    /// <summary>Every river fish gets the activity and the zone it starts in (none outside every zone).</summary>
    static void WireRiverFish()
    {
        var activity = EngineObject.FindObjectOfType<FishingActivity>();
        var zones = new List<RectTransform>();
        var spots = SceneObject.Find("Spots");
        // Only direct children of "Spots" whose names start with the zone prefix count. Without
        // that object the list stays empty, and the fish get the activity but no zone.
        if (spots != null)
            for (int i = 0; i < spots.transform.childCount; i++)
                if (spots.transform.GetChild(i) is RectTransform zone && zone.name.StartsWith(MainMapLayout.FISH_ZONES, StringComparison.Ordinal)) zones.Add(zone);
        foreach (var fish in EngineObject.FindObjectsOfType<RiverFish>())
        {
            fish.fishing_activity = activity;
            var p = fish.transform.position;
            foreach (var zone in zones)
            {
                var c = zone.position;
                var size = zone.sizeDelta;
                // The zone lies flat, so its sizeDelta.Y is measured along world Z, and height is
                // ignored. A zone at X 10, Z 5 sized 4 by 6 takes fish from X 8 to 12 and Z 2 to
                // 8, edges included.
                if (MathF.Abs(p.X - c.X) > size.X / 2 || MathF.Abs(p.Z - c.Z) > size.Y / 2) continue;
                fish.fishing_zone = zone;
                // Where zones overlap, the earliest child of "Spots" wins.
                break;
            }
        }
    }
}
