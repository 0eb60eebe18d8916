/*
 * Builds the pickable items and the loot pieces in code and offers them as templates under fixed
 * paths. Register is the entry: it ties a path for each item kind and each loot entry to a factory
 * that assembles a SceneObject when it is run. The item factory takes its shape from Model, its
 * wiring from WorldInputContent.WireItem and its options from tables keyed by the kind's enum
 * name. The loot factory adds a ribbon and a small animator that reaches the mesh through the
 * child name "Model". A new enum member needs a case in Model, or its factory throws.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The things a child picks up ("MapObjects/PickableObjects/", one per kind, named from the kind) and
/// the loot pieces trees, rocks and rewards scatter ("LootableItems/"). Items are small rigid bodies on
/// "Interactable" with their collider on a child; loot pieces trail a ribbon when they fly to the HUD.
/// </summary>
public static class ItemTemplates
{
    /// <summary>
    /// Ends in a slash because PathOf joins the template name straight onto it; LOOT_FOLDER is used
    /// the same way in Register.
    /// </summary>
    public const string PICKABLE_FOLDER = "MapObjects/PickableObjects/";
    public const string LOOT_FOLDER = "LootableItems/";
    public const float ITEM_RADIUS = 1.1f;
    /// <summary>
    /// One string serves as the animator parameter, the state and the clip in ShrinkOnTrigger, so
    /// whoever sets the trigger on a loot piece must use this constant.
    /// </summary>
    public const string DESTROY_TRIGGER = "Destroy";

    /// <summary>The item kinds in their numeric order.</summary>
    public static readonly string[] kinds = Enum.GetNames<PickableItem.ITEM_TYPE>();

    /// <summary>Only these fly when thrown and cannot be eaten.</summary>
    public static readonly HashSet<string> throwable = new() { "PINECONE", "BEACH_BALL", "FLOWER", "HOSE" };

    /// <summary>What a cooker makes of a kind.</summary>
    public static readonly Dictionary<string, string> cooksInto = new()
    {
        ["FISH"] = "SUSHI", ["SAUSAGE"] = "HOTDOG", ["PUMPKIN"] = "PIE", ["BANNANA"] = "BANNANA_BREAD",
    };

    /// <summary>The template name of a kind: its words capitalised and joined ("BEACH_BALL" → "BeachBall").</summary>
    public static string NameOf(string kind) =>
        string.Concat(kind.Split('_').Select(w => w[..1] + w[1..].ToLower(CultureInfo.InvariantCulture)));

    /// <summary>
    /// NameOf keeps the first letter of each word and lowers the rest with the invariant culture,
    /// so the path does not change with the machine's language: "ICE_CREAM_CONE" gives
    /// "MapObjects/PickableObjects/IceCreamCone". An empty word, as from a doubled underscore,
    /// would make its slice throw.
    /// </summary>
    public static string PathOf(string kind) => PICKABLE_FOLDER + NameOf(kind);

    /// <summary>
    /// The name becomes the path suffix, the root object's name and the start of the controller's
    /// name; the type picks the shape and trail colour in Loot. LIVE has no case of its own there
    /// and is drawn by the default branch.
    /// </summary>
    public static readonly (string name, ResourceSystem.RESOURCE_TYPE type)[] loot =
    {
        ("Log", ResourceSystem.RESOURCE_TYPE.WOOD), ("Stone", ResourceSystem.RESOURCE_TYPE.STONE),
        ("Coin", ResourceSystem.RESOURCE_TYPE.COIN), ("Heart", ResourceSystem.RESOURCE_TYPE.LIVE),
    };

    /// <summary>
    /// Adds one factory per enum name and one per loot entry. A kind without a model still
    /// registers without complaint, because Model is called inside the factory and its exception
    /// comes only when that factory runs.
    /// </summary>
    public static void Register()
    {
        // The kinds come from the enum, so a new member gets its path here without a change to
        // this loop.
        foreach (var kind in kinds)
        {
            string k = kind;
            ContentRegistry.AddTemplate(PathOf(k), () => Item(k));
        }
        // The lambda captures both the name and the type of its own entry, so each path keeps
        // building its own piece.
        foreach (var (name, type) in loot)
        {
            string n = name;
            ContentRegistry.AddTemplate(LOOT_FOLDER + n, () => Loot(n, type));
        }
    }

    /// <summary>Long things turn to the player's yaw in the hands.</summary>
    static readonly HashSet<string> turnWhenPicked = new() { "CARROT", "FISH", "BANNANA", "BREAD", "HOTDOG", "SAUSAGE", "CHOCOLATE", "BANNANA_BREAD", "HOSE" };

    /// <summary>
    /// Assembles one item: the mesh first, then the wiring, then the settings that depend on the
    /// kind. The kind must be an exact enum name, since Enum.Parse throws on anything else and the
    /// tables are matched by case.
    /// </summary>
    static SceneObject Item(string kind)
    {
        var root = new SceneObject(NameOf(kind));
        Model(kind).Build("Model", root.transform);
        // Two actions exist here and the throwable set decides between them, so a kind missing
        // from that set becomes eatable. "HOSE" is throwable, "APPLE" is not.
        var item = WorldInputContent.WireItem(root, Enum.Parse<PickableItem.ITEM_TYPE>(kind),
            throwable.Contains(kind) ? PickableItem.ACTION_TYPE.THROWABLE : PickableItem.ACTION_TYPE.EATABLE, 0.2f, ITEM_RADIUS);
        // WireItem has to leave a rigid body on the item, as the null-forgiving operator only
        // silences the compiler; mass and drag are then set on that body and are the same for each
        // kind.
        item.m_rigidbody!.mass = 0.3f;
        item.m_rigidbody.angularDrag = 2f;
        item.rotate_when_picked = turnWhenPicked.Contains(kind);
        // A kind without an entry keeps after_cook_object as WireItem left it. For "FISH" the path
        // loaded is that of "SUSHI". None of the cooked results is itself a key in cooksInto, so
        // this lookup goes one step deep and does not circle back.
        if (cooksInto.TryGetValue(kind, out var cooked)) item.after_cook_object = Resources.Load<SceneObject>(PathOf(cooked));
        return root;
    }

    /// <summary>The item's look, about 0.4 units across, resting on y = 0.</summary>
    public static ModelBuilder Model(string kind)
    {
        // Each case adds parts to this one builder and the caller decides where to build it. Parts
        // are placed by their centre, so a cylinder 0.16 high stands on the ground with its centre
        // at y = 0.08; keep that relation when changing a height.
        var b = new ModelBuilder();
        switch (kind)
        {
            case "CARROT":
                // The cone is laid along x, so its length of 0.42 spans about -0.21 to 0.21. The
                // three leaves are centred at x = -0.27, just past that end, and fan out at 60, 90
                // and 120 degrees.
                b.Add(MeshGenerator.Cone(0.1f, 0.42f, 8), Palette.roofOrange, new Vector3(0, 0.12f, 0), rotation: Mathx.Euler(0, 0, 90));
                for (int i = -1; i <= 1; i++)
                    b.Add(MeshGenerator.Capsule(0.03f, 0.2f, 6, 2), Palette.leavesLight, new Vector3(-0.27f, 0.15f + 0.03f * i, 0.04f * i), rotation: Mathx.Euler(0, 0, 90 + 30 * i));
                break;
            case "PINECONE":
                // Four cones stack with shrinking radii of 0.15, 0.125, 0.1 and 0.075. Each is
                // 0.14 high but only 0.08 above the last, so they overlap by 0.06 and leave no
                // gaps.
                for (int i = 0; i < 4; i++)
                    b.Add(MeshGenerator.Cone(0.15f - 0.025f * i, 0.14f, 8), Palette.trunk, new Vector3(0, 0.08f + 0.08f * i, 0), variation: 0.06f);
                break;
            case "FISH":
                BuildingTemplates.Fish(b, new Vector3(0, 0.14f, 0), 0.32f, Palette.roofOrange);
                break;
            case "SUSHI":
                b.Add(MeshGenerator.Cylinder(0.15f, 0.16f, 12), Palette.white, new Vector3(0, 0.08f, 0), variation: 0.02f);
                // The band is 0.005 wider than the rice so that its surface lies outside it; with
                // equal radii the two would share a surface and flicker.
                b.Add(MeshGenerator.Cylinder(0.155f, 0.08f, 12), Palette.Darker(Palette.leaves, 0.5f), new Vector3(0, 0.07f, 0), variation: 0f);
                b.Add(MeshGenerator.Cylinder(0.11f, 0.03f, 12), Palette.roofOrange, new Vector3(0, 0.17f, 0), variation: 0.02f);
                break;
            case "APPLE":
                // The squash to 0.92 makes the half height about 0.156, so the centre at 0.17
                // leaves the apple a hair above y = 0.
                b.Add(MeshGenerator.Sphere(0.17f, 12, 8), Palette.roofRed, new Vector3(0, 0.17f, 0), new Vector3(1, 0.92f, 1), variation: 0.03f);
                b.Add(MeshGenerator.Cylinder(0.02f, 0.1f, 5), Palette.trunk, new Vector3(0, 0.36f, 0));
                b.Add(MeshGenerator.Sphere(0.06f, 6, 4), Palette.leavesLight, new Vector3(0.06f, 0.37f, 0), new Vector3(1.4f, 0.4f, 0.8f), variation: 0f);
                break;
            case "BEACH_BALL":
                // The panel colours are written on the mesh's vertices by Striped, so the part
                // colour is plain white and the variation zero. White stands between the coloured
                // panels, which gives six bands of 60 degrees.
                b.Add(Striped(MeshGenerator.Sphere(0.24f, 16, 10), [Palette.roofRed, Palette.white, Palette.roofBlue, Palette.white, Palette.coin, Palette.white]), Color.white, new Vector3(0, 0.24f, 0), variation: 0f);
                break;
            case "MUSHROOM":
                b.Add(MeshGenerator.Cylinder(0.07f, 0.18f, 8), Palette.wall, new Vector3(0, 0.09f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Sphere(0.16f, 12, 6), Palette.roofRed, new Vector3(0, 0.2f, 0), new Vector3(1, 0.6f, 1), variation: 0.02f);
                // The cap's half height is 0.16 * 0.6 = 0.096 around y = 0.2. The spots are placed
                // by hand near that surface, so they must be moved if the cap's radius or squash
                // changes.
                foreach (var p in new[] { new Vector3(0.08f, 0.27f, 0.05f), new Vector3(-0.07f, 0.28f, -0.04f), new Vector3(0, 0.25f, -0.11f) })
                    b.Add(MeshGenerator.Sphere(0.03f, 6, 4), Palette.white, p, variation: 0f);
                break;
            case "PIE":
                b.Add(MeshGenerator.Cylinder(0.22f, 0.08f, 14), Palette.wood, new Vector3(0, 0.04f, 0), variation: 0.02f);
                // The filling is a flattened sphere centred on the crust's top at 0.08. Its half
                // height is 0.07, so the dome peaks at 0.15 and its lower half stays hidden inside
                // the crust.
                b.Add(MeshGenerator.Sphere(0.2f, 14, 6), Palette.Lighter(Palette.roofOrange, 0.3f), new Vector3(0, 0.08f, 0), new Vector3(1, 0.35f, 1), variation: 0.04f);
                break;
            case "FLOWER":
                b.Add(MeshGenerator.Cylinder(0.02f, 0.3f, 5), Palette.leaves, new Vector3(0, 0.15f, 0));
                // Five petals at 72 degrees make the full circle: the offset of 0.07 along x is
                // turned around y and then lifted to the top of the stem.
                for (int i = 0; i < 5; i++)
                    b.Add(MeshGenerator.Sphere(0.06f, 8, 5), Palette.pink, new Vector3(0, 0.32f, 0) + Vector3.Transform(new Vector3(0.07f, 0, 0), Mathx.Euler(0, i * 72, 0)), new Vector3(1, 0.5f, 1), variation: 0f);
                b.Add(MeshGenerator.Sphere(0.045f, 8, 5), Palette.coin, new Vector3(0, 0.34f, 0), variation: 0f);
                break;
            case "HOSE":
                // Twelve short cylinders at 30 degrees form the coil. Neighbours on a ring of
                // radius 0.17 are about 0.088 apart, less than the piece length of 0.1, so the
                // ring closes.
                for (int i = 0; i < 12; i++)
                {
                    var r = Mathx.Euler(0, i * 30, 0);
                    // Concatenate applies its first rotation first: the cylinder is laid along z,
                    // which is the ring's tangent at +x, and then turned around y with its offset.
                    // Swapping the arguments would leave the pieces out of line with the ring.
                    b.Add(MeshGenerator.Cylinder(0.04f, 0.1f, 6), Palette.grassDark, new Vector3(0, 0.06f, 0) + Vector3.Transform(new Vector3(0.17f, 0, 0), r), rotation: Quaternion.Concatenate(Mathx.Euler(90, 0, 0), r), variation: 0.02f);
                }
                b.Add(MeshGenerator.Cylinder(0.045f, 0.16f, 8), Palette.coin, new Vector3(0.22f, 0.1f, 0.12f), rotation: Mathx.Euler(90, 0, 0), variation: 0.02f);
                break;
            case "BANNANA":
                // The middle piece lies flat at y = 0.07 while the outer two rise to 0.10 and tilt
                // 35 degrees each way, which bends three straight capsules into one curve.
                for (int i = -1; i <= 1; i++)
                    b.Add(MeshGenerator.Capsule(0.06f, 0.2f, 8, 3), Palette.coin, new Vector3(0.1f * i, 0.07f + 0.03f * MathF.Abs(i), 0), rotation: Mathx.Euler(0, 0, 90 - 35 * i));
                break;
            case "BREAD":
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, 0.18f, 0.22f), 0.08f, 2), Palette.Lighter(Palette.wood, 0.2f), new Vector3(0, 0.09f, 0));
                // The loaf's top is at 0.18 and the slashes span 0.175 to 0.195, so they are sunk
                // in slightly yet still show.
                for (int i = -1; i <= 1; i++)
                    b.Add(MeshGenerator.Box(new Vector3(0.03f, 0.02f, 0.16f)), Palette.Lighter(Palette.sand, 0.4f), new Vector3(0.1f * i, 0.185f, 0), variation: 0f);
                break;
            case "BURGER":
                // The layers are stacked by hand: bun 0 to 0.06, patty 0.06 to 0.11, salad 0.11 to
                // 0.13, then cheese and the domed top. A change in one thickness means moving the
                // centres above it.
                b.Add(MeshGenerator.Cylinder(0.17f, 0.06f, 12), Palette.Lighter(Palette.wood, 0.2f), new Vector3(0, 0.03f, 0));
                b.Add(MeshGenerator.Cylinder(0.18f, 0.05f, 12), Palette.Darker(Palette.trunk, 0.2f), new Vector3(0, 0.085f, 0));
                b.Add(MeshGenerator.Cylinder(0.19f, 0.02f, 12), Palette.leavesLight, new Vector3(0, 0.12f, 0), variation: 0f);
                b.Add(MeshGenerator.Box(new Vector3(0.3f, 0.015f, 0.3f)), Palette.coin, new Vector3(0, 0.135f, 0), rotation: Mathx.Euler(0, 45, 0), variation: 0f);
                b.Add(MeshGenerator.Sphere(0.17f, 12, 6), Palette.Lighter(Palette.wood, 0.2f), new Vector3(0, 0.15f, 0), new Vector3(1, 0.55f, 1));
                break;
            case "CANDY":
                b.Add(MeshGenerator.Sphere(0.1f, 10, 6), Palette.pink, new Vector3(0, 0.1f, 0), variation: 0.02f);
                // The sign is used twice, for the side and for the turn, so the two wrapper ends
                // mirror each other. Each spans 0.08 to 0.2 from the middle and so overlaps the
                // sweet's radius of 0.1.
                foreach (float x in new[] { -1f, 1f })
                    b.Add(MeshGenerator.Cone(0.08f, 0.12f, 8), Palette.lilac, new Vector3(0.14f * x, 0.1f, 0), rotation: Mathx.Euler(0, 0, 90 * x), variation: 0.02f);
                break;
            case "CHEESE":
                b.Add(Shapes.Wedge(0.3f, 0.18f, 0.3f), Palette.coin, new Vector3(0, 0.09f, 0), rotation: Mathx.Euler(0, 180, 0));
                // The holes are dark spheres centred at x = 0.15, half the wedge's width of 0.3,
                // so half of each stands out of that side.
                foreach (var p in new[] { new Vector3(0.15f, 0.08f, 0.02f), new Vector3(0.15f, 0.05f, -0.08f) })
                    b.Add(MeshGenerator.Sphere(0.03f, 6, 4), Palette.Darker(Palette.coin, 0.2f), p, variation: 0f);
                break;
            case "CHIPS":
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.26f, 0.32f, 0.1f), 0.05f, 1), Palette.roofRed, new Vector3(0, 0.16f, 0), variation: 0.02f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.16f, 0.08f, 0.11f), 0.03f, 1), Palette.white, new Vector3(0, 0.18f, 0.005f), variation: 0f);
                for (int i = -1; i <= 1; i++)
                    b.Add(MeshGenerator.Sphere(0.05f, 6, 4), Palette.coin, new Vector3(0.06f * i, 0.34f, 0), new Vector3(1, 0.4f, 1), Mathx.Euler(20 * i, 0, 15 * i), variation: 0f);
                break;
            case "CHOCOLATE":
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.34f, 0.06f, 0.2f), 0.02f, 1), Palette.Darker(Palette.trunk, 0.35f), new Vector3(0, 0.03f, 0));
                // The wrapper runs from x = 0 to 0.18 and so covers one half of the bar and just
                // passes its end at 0.17. It is a little thicker and deeper than the bar, which
                // keeps the chocolate from showing through.
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.18f, 0.065f, 0.21f), 0.02f, 1), Palette.lilac, new Vector3(0.09f, 0.033f, 0), variation: 0.02f);
                break;
            case "CUPCAKE":
                b.Add(MeshGenerator.Cylinder(0.12f, 0.14f, 10), Palette.roofBlue, new Vector3(0, 0.07f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Sphere(0.14f, 12, 8), Palette.Lighter(Palette.pink, 0.3f), new Vector3(0, 0.17f, 0), new Vector3(1, 0.75f, 1), variation: 0.02f);
                b.Add(MeshGenerator.Sphere(0.04f, 6, 4), Palette.roofRed, new Vector3(0, 0.28f, 0), variation: 0f);
                break;
            case "HOTDOG":
                b.Add(MeshGenerator.Capsule(0.08f, 0.36f, 8, 3), Palette.Lighter(Palette.wood, 0.2f), new Vector3(0, 0.07f, 0), new Vector3(1.3f, 1, 1), Mathx.Euler(0, 0, 90));
                b.Add(MeshGenerator.Capsule(0.05f, 0.42f, 8, 3), Palette.Darker(Palette.roofRed, 0.15f), new Vector3(0, 0.13f, 0), rotation: Mathx.Euler(0, 0, 90));
                b.Add(MeshGenerator.Capsule(0.015f, 0.3f, 4, 2), Palette.coin, new Vector3(0, 0.18f, 0), rotation: Mathx.Euler(0, 0, 90), variation: 0f);
                break;
            case "ICE_CREAM_CONE":
                // The half turn around x puts the point at the bottom, with the scoops stacked
                // over the wide end at y = 0.26.
                b.Add(MeshGenerator.Cone(0.09f, 0.26f, 10), Palette.Lighter(Palette.wood, 0.3f), new Vector3(0, 0.13f, 0), rotation: Mathx.Euler(180, 0, 0));
                b.Add(MeshGenerator.Sphere(0.1f, 10, 8), Palette.Lighter(Palette.pink, 0.4f), new Vector3(0, 0.3f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Sphere(0.08f, 10, 8), Palette.Lighter(Palette.lilac, 0.3f), new Vector3(0, 0.42f, 0), variation: 0.02f);
                break;
            case "ICE_CREAM_POPSICLE":
                b.Add(MeshGenerator.Cylinder(0.02f, 0.14f, 5), Palette.Lighter(Palette.wood, 0.4f), new Vector3(0, 0.07f, 0), variation: 0f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.14f, 0.24f, 0.07f), 0.05f, 2), Palette.waterRim, new Vector3(0, 0.25f, 0), variation: 0.02f);
                // The pink tip spans 0.29 to 0.37, the top third of the ice, and is 0.005 larger
                // in width and depth to lie over it.
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.145f, 0.08f, 0.075f), 0.03f, 1), Palette.pink, new Vector3(0, 0.33f, 0), variation: 0f);
                break;
            case "MILK":
                b.Add(MeshGenerator.Box(new Vector3(0.16f, 0.24f, 0.16f)), Palette.white, new Vector3(0, 0.12f, 0), variation: 0.01f);
                b.Add(Shapes.Gable(0.16f, 0.08f, 0.16f), Palette.roofBlue, new Vector3(0, 0.28f, 0), rotation: Mathx.Euler(0, 90, 0), variation: 0f);
                b.Add(MeshGenerator.Box(new Vector3(0.165f, 0.07f, 0.165f)), Palette.roofBlue, new Vector3(0, 0.1f, 0), variation: 0f);
                break;
            case "PIZZA":
                b.Add(MeshGenerator.Cylinder(0.24f, 0.04f, 16), Palette.Lighter(Palette.wood, 0.3f), new Vector3(0, 0.02f, 0));
                // The cheese is narrower than the base but its top is at 0.0475 against 0.04, so a
                // rim of crust stays visible around it.
                b.Add(MeshGenerator.Cylinder(0.21f, 0.045f, 16), Palette.coin, new Vector3(0, 0.025f, 0), variation: 0.03f);
                foreach (var p in new[] { new Vector3(0.1f, 0.05f, 0.05f), new Vector3(-0.08f, 0.05f, 0.09f), new Vector3(-0.05f, 0.05f, -0.11f), new Vector3(0.09f, 0.05f, -0.08f) })
                    b.Add(MeshGenerator.Cylinder(0.04f, 0.012f, 8), Palette.roofRed, p, variation: 0f);
                break;
            case "PUMPKIN":
                // Six overlapping spheres, 60 degrees apart and 0.07 from the middle, give the
                // ribs; each is narrowed to 0.8 sideways so the grooves between them show.
                for (int i = 0; i < 6; i++)
                    b.Add(MeshGenerator.Sphere(0.13f, 10, 6), Palette.roofOrange, new Vector3(0, 0.13f, 0) + Vector3.Transform(new Vector3(0.07f, 0, 0), Mathx.Euler(0, i * 60, 0)), new Vector3(0.8f, 1, 0.8f), variation: 0.03f);
                b.Add(MeshGenerator.Cylinder(0.025f, 0.08f, 5), Palette.leaves, new Vector3(0, 0.28f, 0));
                break;
            case "SAUSAGE":
                b.Add(MeshGenerator.Capsule(0.06f, 0.34f, 8, 3), Palette.Darker(Palette.roofRed, 0.15f), new Vector3(0, 0.06f, 0), rotation: Mathx.Euler(0, 0, 90));
                break;
            case "SMOOTHIE":
                b.Add(MeshGenerator.Cylinder(0.1f, 0.26f, 10), Palette.Lighter(Palette.pink, 0.2f), new Vector3(0, 0.13f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Cylinder(0.015f, 0.2f, 5), Palette.white, new Vector3(0.03f, 0.3f, 0), rotation: Mathx.Euler(0, 0, -12), variation: 0f);
                break;
            case "SODA_DRINK":
                b.Add(MeshGenerator.Cylinder(0.08f, 0.24f, 10), Palette.roofRed, new Vector3(0, 0.12f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Cylinder(0.082f, 0.06f, 10), Palette.white, new Vector3(0, 0.13f, 0), variation: 0f);
                b.Add(MeshGenerator.Cylinder(0.06f, 0.01f, 10), Palette.rock, new Vector3(0, 0.245f, 0), variation: 0f);
                break;
            case "SOUP":
                b.Add(MeshGenerator.Cylinder(0.18f, 0.12f, 12), Palette.white, new Vector3(0, 0.06f, 0), variation: 0.01f);
                // The bowl is a solid cylinder, so the soup is a thin disc at its top edge: it
                // spans 0.115 to 0.125 and shows 0.005 above the rim.
                b.Add(MeshGenerator.Cylinder(0.15f, 0.01f, 12), Palette.roofOrange, new Vector3(0, 0.12f, 0), variation: 0.03f);
                break;
            case "BANNANA_BREAD":
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.34f, 0.16f, 0.2f), 0.06f, 2), Palette.Darker(Palette.wood, 0.1f), new Vector3(0, 0.08f, 0));
                for (int i = -1; i <= 1; i++)
                    b.Add(MeshGenerator.Cylinder(0.04f, 0.01f, 8), Palette.Lighter(Palette.coin, 0.4f), new Vector3(0.1f * i, 0.165f, 0), variation: 0f);
                break;
            case "CAKE":
                // Tiers meet end to end: the lower ends at 0.14, the upper at 0.26, the candle at
                // 0.36, and the flame's centre sits just above that.
                b.Add(MeshGenerator.Cylinder(0.22f, 0.14f, 14), Palette.Lighter(Palette.pink, 0.3f), new Vector3(0, 0.07f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Cylinder(0.15f, 0.12f, 14), Palette.white, new Vector3(0, 0.2f, 0), variation: 0.01f);
                b.Add(MeshGenerator.Cylinder(0.02f, 0.1f, 5), Palette.roofBlue, new Vector3(0, 0.31f, 0), variation: 0f);
                b.Add(MeshGenerator.Sphere(0.025f, 6, 4), Palette.coin, new Vector3(0, 0.37f, 0), variation: 0f);
                break;
            default:
                // Reached by a kind that has no case above, such as a newly added enum member, and
                // by a null or differently cased name. Throwing names the kind instead of giving
                // an empty item.
                throw new ArgumentException("ItemTemplates: no model for " + kind, nameof(kind));
        }
        return b;
    }

    /// <summary>Colours a mesh's vertices in bands by their angle around y (a beach ball's panels).</summary>
    static Mesh Striped(Mesh mesh, Color[] bands)
    {
        // Writes the colours onto the mesh it is given and returns that same mesh, so pass one
        // made for this use. It expects the mesh to be centred on the origin, as both the angle
        // and the pole test are measured from there.
        var verts = mesh.vertices;
        var cols = new Color[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            // Atan2 gives -π to π, which this maps to 0 to 1 around the circle. A vertex on the +x
            // axis has angle 0, so a = 0.5 and with six bands it takes bands[3].
            float a = MathF.Atan2(verts[i].Z, verts[i].X) / (2 * MathF.PI) + 0.5f;
            // Vertices beyond nine tenths of the greatest height become white caps; for a ball of
            // radius 0.24 that is about 0.216 up or down. Elsewhere Math.Min matters at an angle
            // of exactly π, where a = 1 would give index 6 in a list of six.
            cols[i] = MathF.Abs(verts[i].Y) > 0.9f * verts.Max(v => v.Y) ? Palette.white : bands[Math.Min(bands.Length - 1, (int)(a * bands.Length))];
        }
        mesh.colors = cols;
        return mesh;
    }

    /// <summary>
    /// Shapes are centred on the origin rather than resting on y = 0 as the items do. The mesh and
    /// the ribbon are separate children, so the animator can turn and shrink the mesh without
    /// touching the trail.
    /// </summary>
    static SceneObject Loot(string name, ResourceSystem.RESOURCE_TYPE type)
    {
        var root = new SceneObject(name);
        var b = new ModelBuilder();
        switch (type)
        {
            case ResourceSystem.RESOURCE_TYPE.WOOD:
                b.Add(MeshGenerator.Cylinder(0.14f, 0.5f, 10), Palette.trunk, Vector3.Zero, rotation: Mathx.Euler(0, 0, 90));
                // The log is 0.5 long, so its ends are at x = ±0.25; pale discs 0.02 thick centred
                // there stand out by 0.01 as the cut faces.
                foreach (float x in new[] { -0.25f, 0.25f })
                    b.Add(MeshGenerator.Cylinder(0.11f, 0.02f, 10), Palette.Lighter(Palette.trunk, 0.45f), new Vector3(x, 0, 0), rotation: Mathx.Euler(0, 0, 90), variation: 0f);
                break;
            case ResourceSystem.RESOURCE_TYPE.STONE:
                b.Add(MeshGenerator.Sphere(0.18f, 10, 6), Palette.rock, Vector3.Zero, new Vector3(1.2f, 0.85f, 1f), variation: 0.06f);
                b.Add(MeshGenerator.Sphere(0.1f, 8, 5), Palette.Lighter(Palette.rock, 0.3f), new Vector3(0.12f, 0.05f, 0.05f), variation: 0.05f);
                break;
            case ResourceSystem.RESOURCE_TYPE.COIN:
                b.Add(MeshGenerator.Cylinder(0.2f, 0.06f, 16), Palette.coin, Vector3.Zero, rotation: Mathx.Euler(90, 0, 0), variation: 0.02f);
                // The coin's faces look along z after the turn and lie at ±0.03, so the star at
                // -0.035 sits just in front of one of them.
                BuildingTemplates.Star(b, new Vector3(0, 0, -0.035f), 0.18f);
                break;
            // The heart is two spheres side by side over a cone turned point down. A resource type
            // added to the loot table without its own case would also come out as a heart.
            default:
                foreach (float x in new[] { -0.08f, 0.08f })
                    b.Add(MeshGenerator.Sphere(0.11f, 10, 8), Palette.pink, new Vector3(x, 0.05f, 0), variation: 0.02f);
                b.Add(MeshGenerator.Cone(0.16f, 0.2f, 10), Palette.pink, new Vector3(0, -0.08f, 0), new Vector3(1.05f, 1, 0.7f), Mathx.Euler(180, 0, 0), 0.02f);
                break;
        }
        // The name "Model" is the path that the animator's clips use, so it must match the
        // argument given to ShrinkOnTrigger below.
        var model = b.Build("Model", root.transform);
        var trail = new SceneObject("Trail");
        trail.transform.SetParent(root.transform, false);
        var ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.time = 0.3f;
        ribbon.startWidth = 0.18f;
        ribbon.startColor = Palette.Lighter(type == ResourceSystem.RESOURCE_TYPE.COIN ? Palette.coin : Palette.white, 0.3f);
        ribbon.sharedMaterial = Props.GlowMaterial;
        // The ribbon starts switched off, so a piece lying still draws no trail; it is handed to
        // the LootableObject through m_trailRenderer.
        ribbon.emitting = false;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ShrinkOnTrigger(name, "Model");
        var piece = root.AddComponent<LootableObject>();
        piece.resourceType = type;
        piece.m_renderer = model.GetComponent<MeshRenderer>();
        piece.m_trailRenderer = ribbon;
        piece.m_animator = animator;
        return root;
    }

    /// <summary>A piece at rest that spins gently and shrinks away on "Destroy".</summary>
    static AnimatorController ShrinkOnTrigger(string name, string path)
    {
        var c = new AnimatorController(name + "Loot");
        c.AddParameter(DESTROY_TRIGGER, AnimatorControllerParameterType.Trigger);
        // A new controller already has its base layer, so both states go into layer 0.
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", new ClipBuilder("Idle", 2f, true).Swing(path, 'y', 25f));
        // Runs for 0.15 seconds from full size down to a fifth. No way back to Idle is added here,
        // so the piece stays small once triggered.
        var shrink = sm.AddState(DESTROY_TRIGGER, UIAnimations.ScaleClip(DESTROY_TRIGGER, path, 0.15f, (0, 1), (1, 0.2f)));
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, shrink, DESTROY_TRIGGER);
        return c;
    }
}
