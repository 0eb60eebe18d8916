/*
 * Describes the town's buildings as a table of Def rows and turns a row into a complete Building
 * object when its template is asked for. Register hands out one builder per row, plus builders for
 * the construction site, the timer and the finishing burst, which Build loads by name and passes
 * on to the Building. Build calls the row's model function for the look and adds collider, door,
 * markers, shadow, garden and occupied zone around it. BodySize is the shared measure: model,
 * collider and the decorations placed through FrontZ depend on it, so a change there moves them
 * together.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The "Buildings/" templates: each a <see cref="Building"/> with its footprint, price, build time and
/// owner, and the children its construction switches. A template faces −z (yaw 180, so its forward,
/// where the door is, points to −z); its footprint covers w × d cells, the door row at the front is
/// walkable and the body behind it is its occupied zone.
/// </summary>
public static class BuildingTemplates
{
    public const string FOLDER = "Buildings/";
    public const string CONSTRUCTION_SITE = "BuildingParts/ConstructionSite";
    public const string BUILDING_TIMER = "BuildingParts/BuildingTimer";
    public const string BUILT_PARTICLE = "BuildingParts/BuiltParticle";
    /// <summary>
    /// Passed to the animator controller in Build as the trigger that starts the pop; whoever fires
    /// it on the Building's animator must use this same name.
    /// </summary>
    public const string POP_IN_TRIGGER = "PopIn";
    /// <summary>Templates face −z: their forward.</summary>
    public const float YAW = 180f;

    /// <summary>One building: its template name, footprint, the scene behind its door, price, build time and owner.</summary>
    public sealed record Def(string name, int width, int depth, SceneList.SCENE_INDEX? interior, int wood, int stone, int coins, int buildTime,
        Character.NPC_TYPE owner, Func<Def, ModelBuilder> model);

    /// <summary>
    /// A null interior marks a house that cannot be entered: Build then gives it a plain "Door"
    /// object in place of a scene door. Widths and depths are even here, which keeps half a
    /// footprint a whole number of cells for pathConnectionNode.
    /// </summary>
    public static readonly IReadOnlyList<Def> all = new Def[]
    {
        new("MainHouse", 6, 6, SceneList.SCENE_INDEX.MAIN_HOUSE, 30, 20, 100, 120, Character.NPC_TYPE.CASUAL, MainHouse),
        new("Bakery", 4, 4, SceneList.SCENE_INDEX.BAKERY, 15, 10, 50, 60, Character.NPC_TYPE.BAKER, Bakery),
        new("Garage", 6, 4, SceneList.SCENE_INDEX.GARAGE, 20, 20, 80, 90, Character.NPC_TYPE.MECHANIC, Garage),
        new("Mall", 6, 6, SceneList.SCENE_INDEX.MALL, 30, 30, 150, 180, Character.NPC_TYPE.MALL_GIRL, Mall),
        new("FishingHut", 4, 4, SceneList.SCENE_INDEX.FISHING_HUT, 15, 5, 40, 60, Character.NPC_TYPE.FISHERMAN, FishingHut),
        new("FuelStation", 4, 4, SceneList.SCENE_INDEX.FUEL_STATION, 15, 15, 60, 90, Character.NPC_TYPE.REFUELLER, FuelStation),
        new("GuestHouse", 6, 4, SceneList.SCENE_INDEX.GUEST_HOUSE, 25, 15, 80, 120, Character.NPC_TYPE.HIDE_N_SEEKER, GuestHouse),
        new("BathHouse", 4, 4, SceneList.SCENE_INDEX.BATH_HOUSE, 15, 20, 60, 90, Character.NPC_TYPE.BATHMAN, BathHouse),
        new("CottageSmall", 2, 2, null, 6, 2, 10, 20, Character.NPC_TYPE.CASUAL, d => Cottage(d, Palette.wallWarm, Palette.roofOrange, Props.RoofKind.Gable)),
        new("Cottage", 4, 4, null, 12, 6, 30, 45, Character.NPC_TYPE.CASUAL, d => Cottage(d, Palette.wall, Palette.roofBlue, Props.RoofKind.Hip)),
        new("CottageBig", 4, 6, null, 20, 10, 50, 75, Character.NPC_TYPE.CASUAL, d => Cottage(d, Palette.wallWarm, Palette.roofRed, Props.RoofKind.Gable)),
    };

    /// <summary>
    /// The name is given without the folder and must match exactly; First throws when no row has
    /// it.
    /// </summary>
    public static Def Find(string name) => all.First(d => d.name == name);

    public static void Register()
    {
        // The loop variable is new in each pass, so each lambda keeps its own row and does not end
        // up building the last one.
        foreach (var def in all) ContentRegistry.AddTemplate(FOLDER + def.name, () => Build(def));
        ContentRegistry.AddTemplate(CONSTRUCTION_SITE, ConstructionSite);
        ContentRegistry.AddTemplate(BUILDING_TIMER, Timer);
        ContentRegistry.AddTemplate(BUILT_PARTICLE, () => Effects.Burst("BuiltParticle", null, new[] { Palette.coin, Palette.pink, Palette.lilac, Palette.waterRim }, 40, 4f, 1.2f));
    }

    // ---- the body and its parts ----

    /// <summary>The house body: the footprint less a margin, less the door row; centred half a cell back.</summary>
    public static Vector3 BodySize(Def d, float height)
    {
        // The side margin is a tenth of the width, capped at 0.3: a width of 2 gives 0.2, while 4
        // and 6 both give 0.3.
        float inset = Math.Min(0.3f, d.width * 0.1f);
        // Front and back take 0.6 of the side margin, after one cell is removed for the door row.
        // A 4 × 4 building gets a body 3.4 wide and 4 - 1 - 0.36 = 2.64 deep; a 2 × 2 one gets 1.6
        // by 0.76.
        return new Vector3(d.width - 2 * inset, height, d.depth - 1 - 2 * inset * 0.6f);
    }

    /// <summary>
    /// Assembles the template in local space, where +z is the front; the root's half turn makes
    /// that the world's -z. The three shared parts must be registered by the time this runs,
    /// because they are loaded by name near the end.
    /// </summary>
    static SceneObject Build(Def d)
    {
        var root = new SceneObject(d.name);
        root.transform.rotation = Mathx.Euler(0, YAW, 0);
        float front = d.depth * 0.5f;

        var model = new SceneObject("Model");
        model.transform.SetParent(root.transform, false);
        var mb = d.model(d);
        // The model functions centre the body on the origin, so it is moved back half a cell here.
        // In a 4-deep footprint the rows behind the door row run from z = -2 to 1, and their
        // middle is -0.5.
        mb.Build("Mesh", model.transform, new Vector3(0, 0, -0.5f));
        var body = BodySize(d, 2.4f);
        // The collider is 2.4 high for every building, whatever height its model has, and sits at
        // y = 1.2 so that it starts at the ground. Its width and depth come from BodySize, like
        // those of the model.
        var blocker = LayoutBuilder.Box("Collider", model.transform, "Default", Vector3.Zero, body with { Y = 2.4f }, false);
        blocker.transform.localPosition = new Vector3(0, 1.2f, -0.5f);
        var animator = model.AddComponent<Animator>();
        // The second argument must be the name given to the mesh object above. The collider is a
        // sibling of that object, so animating the mesh does not move it.
        animator.runtimeAnimatorController = UIAnimations.PopOnTrigger(d.name + "PopIn", "Mesh", POP_IN_TRIGGER);

        SceneObject entrance;
        var doorAt = DoorLocal(d);
        // The pattern matches just when interior has a value, so the cottages fall through to the
        // plain object below.
        if (d.interior is SceneList.SCENE_INDEX inside)
            entrance = SceneParts.Door(doorAt, 0, inside, parent: root.transform).sceneObject;
        else
        {
            entrance = new SceneObject("Door");
            entrance.transform.SetParent(root.transform, false);
            entrance.transform.localPosition = doorAt;
        }
        // Gives both kinds of entrance the same name, replacing whatever name SceneParts.Door
        // chose.
        entrance.name = "Door";

        // Stands in the middle of the door row, to one side of the door. The offset is 1.3 where
        // there is room; a 2-wide house allows just 1 - 0.2 = 0.8, which keeps the spot inside the
        // footprint.
        var character = Marker("CharacterPlaceholder", root.transform, new Vector3(Math.Min(1.3f, d.width * 0.5f - 0.2f), 0, front - 0.5f));
        // A downward arrow above the roof: the cone is turned upside down, and the shaft starts at
        // 0.35, just under the cone's upper end at 0.4, so the two join without a gap.
        var arrow = new ModelBuilder()
            .Add(MeshGenerator.Cone(0.45f, 0.8f, 12), Palette.coin, new Vector3(0, 0, 0), rotation: Mathx.Euler(180, 0, 0), variation: 0.02f)
            .Add(MeshGenerator.Cylinder(0.2f, 0.7f, 10), Palette.coin, new Vector3(0, 0.7f, 0), variation: 0.02f)
            .Build("ArrowPlaceholder", root.transform, new Vector3(0, 5.2f, -0.5f));

        // A slab 0.02 thick centred at y = 0.015, so it floats 0.005 above the ground and does not
        // flicker against it. It reaches 0.2 past the footprint on the sides and 0.1 at front and
        // back, and casts no shadow itself.
        var shadow = new ModelBuilder().Add(MeshGenerator.RoundedBox(new Vector3(d.width + 0.4f, 0.02f, d.depth + 0.2f), 0.01f, 1),
            new Color(0.1f, 0.2f, 0.1f, 0.28f), Vector3.Zero, variation: 0f, material: Props.ShadowMaterial).Build("Shadow", root.transform, new Vector3(0, 0.015f, 0), castShadows: false);

        var shown = ShowWhenBuilt(d, root.transform, front);
        var colliders = new SceneObject("Colliders");
        colliders.transform.SetParent(root.transform, false);
        // Little posts at the porch corners, so the way onto the porch is the front.
        foreach (float x in new[] { -d.width * 0.5f + 0.25f, d.width * 0.5f - 0.25f })
            LayoutBuilder.Box("Post", colliders.transform, "Default", Vector3.Zero, new Vector3(0.3f, 0.8f, 0.3f), false).transform.localPosition = new Vector3(x, 0.4f, front - 0.3f);

        // Covers the footprint without the door row. For a depth of 6 it is 5 deep and runs from z
        // = -3 to 2, which leaves the row from 2 to 3 free to walk on.
        var zone = LayoutBuilder.Box("OccupiedZone", root.transform, "Ignore Raycast", Vector3.Zero, new Vector3(d.width, 1, d.depth - 1), true);
        zone.transform.localPosition = new Vector3(0, 0.5f, -0.5f);
        Wiring.Zone(zone, false, false);
        // Starts switched off; the Building gets a reference to it below and can turn it on.
        zone.SetActive(false);

        var b = root.AddComponent<Building>();
        b.buildingSize = new Vector2Int(d.width, d.depth);
        // A new list is made for each object built, so changing the counts on one building cannot
        // touch another or the table.
        b.m_resourceNeeded = new List<Resource>
        {
            new() { resourceType = ResourceSystem.RESOURCE_TYPE.WOOD, resourceCount = d.wood },
            new() { resourceType = ResourceSystem.RESOURCE_TYPE.STONE, resourceCount = d.stone },
            new() { resourceType = ResourceSystem.RESOURCE_TYPE.COIN, resourceCount = d.coins },
        };
        b.buildTime = d.buildTime;
        b.m_houseOwner = d.owner;
        b.m_characterPlaceholder = character;
        // These fields hold what Resources.Load returns for the shared parts. They are not
        // parented under this root, unlike the arrow, shadow and garden.
        b.m_constructionSite = Resources.Load<SceneObject>(CONSTRUCTION_SITE);
        b.m_ArrowPlaceholder = arrow;
        b.m_buildingPlaceholder = model;
        b.m_builtParticle = Resources.Load<SceneObject>(BUILT_PARTICLE);
        b.m_animator = animator;
        b.m_buildingTimer = Resources.Load<SceneObject>(BUILDING_TIMER);
        b.entrance_object = entrance;
        b.m_buildingShadow = shadow;
        b.m_showWhenBuilt = shown;
        b.m_colliders = colliders;
        b.m_ocuppiedZone = zone;
        // The door row lies at the world −z side (the template faces −z).
        b.pathConnectionNode = new Vector2Int(0, -d.depth / 2);
        b.buildingState = Building.BUILDING_STATE.PLANNING;
        return root;
    }

    /// <summary>Where the door zone stands in the template: on the porch, in the door row at the front.</summary>
    public static Vector3 DoorLocal(Def d) => new(0, 0, d.depth * 0.5f - 0.55f);

    static Transform Marker(string name, Transform parent, Vector3 at) => SceneParts.Marker(name, parent, at);

    /// <summary>Flowers and bushes either side of the porch, and a letterbox: the garden a finished house gets.</summary>
    static SceneObject ShowWhenBuilt(Def d, Transform parent, float front)
    {
        var b = new ModelBuilder();
        float half = d.width * 0.5f;
        // Four cells leave room for two bushes and a letterbox; a narrower house gets one small
        // bush. With a width of 4 the bushes stand at x = -1.3 and 1.3 and the letterbox at -0.6,
        // so the door in the middle stays clear.
        if (d.width >= 4)
        {
            foreach (float x in new[] { -half + 0.7f, half - 0.7f })
            {
                b.Add(MeshGenerator.Sphere(0.32f, 10, 6), Palette.leavesLight, new Vector3(x, 0.25f, front - 0.45f), new Vector3(1.2f, 0.9f, 1f), variation: 0.05f);
                b.Add(MeshGenerator.Sphere(0.09f, 6, 4), Palette.pink, new Vector3(x + 0.15f, 0.52f, front - 0.3f), variation: 0f);
                b.Add(MeshGenerator.Sphere(0.09f, 6, 4), Palette.coin, new Vector3(x - 0.18f, 0.5f, front - 0.35f), variation: 0f);
            }
            // The post ends at y = 0.7 and the box on it starts at 0.68, so they overlap slightly
            // and no gap shows.
            b.Add(MeshGenerator.Cylinder(0.05f, 0.7f, 6), Palette.wood, new Vector3(-half + 1.4f, 0.35f, front - 0.2f));
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.32f, 0.24f, 0.4f), 0.08f, 1), Palette.roofRed, new Vector3(-half + 1.4f, 0.8f, front - 0.2f), variation: 0.02f);
        }
        else b.Add(MeshGenerator.Sphere(0.22f, 8, 6), Palette.leavesLight, new Vector3(half - 0.3f, 0.18f, front - 0.3f), variation: 0.05f);
        return b.Build("ShowWhenBuilt", parent);
    }

    // ---- the houses ----

    static Props.HouseStyle Style(Def d, float height, Color wall, Color roof, Props.RoofKind kind, bool chimney = true, float doorWidth = 0.7f, Color? door = null)
    {
        // Taking the size from BodySize keeps the visible walls in line with the collider that
        // Build makes; a model with its own size would lose that.
        var body = BodySize(d, height);
        return new Props.HouseStyle(body.X, body.Z, height, wall, roof, kind, chimney, doorWidth, door);
    }

    /// <summary>
    /// The z of the front wall in the model's own space, before Build moves the mesh back by half a
    /// cell: 1.32 for a depth of 4 and 2.32 for a depth of 6. The height passed in does not matter,
    /// since just Z is read.
    /// </summary>
    static float FrontZ(Def d) => BodySize(d, 1).Z * 0.5f;

    /// <summary>
    /// The decorations sit at fixed x positions that suit a body 5.4 wide, while their z follows
    /// the front wall. Changing the width in the table would not move the window boxes.
    /// </summary>
    static ModelBuilder MainHouse(Def d)
    {
        var b = Props.HouseModel(Style(d, 2.4f, Palette.wall, Palette.roofRed, Props.RoofKind.Hip, doorWidth: 0.9f));
        float f = FrontZ(d);
        // Window boxes with flowers, and a round attic window under the roof.
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.9f, 0.22f, 0.3f), 0.06f, 1), Palette.wood, new Vector3(x, 1.05f, f + 0.15f), variation: 0.03f);
            for (int i = 0; i < 3; i++)
                b.Add(MeshGenerator.Sphere(0.1f, 6, 4), i % 2 == 0 ? Palette.pink : Palette.coin, new Vector3(x - 0.28f + 0.28f * i, 1.22f, f + 0.15f), variation: 0f);
        }
        Step(b, 1.4f, f);
        return b;
    }

    static ModelBuilder Bakery(Def d)
    {
        var b = Props.HouseModel(Style(d, 2.2f, Palette.wallWarm, Palette.roofOrange, Props.RoofKind.Hip, chimney: false));
        float f = FrontZ(d);
        Awning(b, 2.6f, 1.85f, f, Palette.pink);
        // A big cupcake on the roof's tip.
        b.Add(MeshGenerator.Cylinder(0.4f, 0.4f, 12), Palette.wood, new Vector3(0, 3.9f, 0), variation: 0.03f);
        b.Add(MeshGenerator.Sphere(0.48f, 12, 8), Palette.Lighter(Palette.pink, 0.4f), new Vector3(0, 4.25f, 0), new Vector3(1, 0.8f, 1), variation: 0.02f);
        b.Add(MeshGenerator.Sphere(0.12f, 8, 6), Palette.roofRed, new Vector3(0, 4.65f, 0), variation: 0f);
        Step(b, 1.0f, f);
        return b;
    }

    static ModelBuilder Garage(Def d)
    {
        var b = Props.HouseModel(Style(d, 2.4f, Palette.wall, Palette.roofBlue, Props.RoofKind.Flat, chimney: false, doorWidth: 0.6f));
        float f = FrontZ(d);
        // The wide roller door beside the small door, with its stripes.
        b.Add(MeshGenerator.RoundedBox(new Vector3(2.6f, 1.8f, 0.12f), 0.08f, 1), Palette.Lighter(Palette.roofBlue, 0.35f), new Vector3(-1.2f, 0.95f, f + 0.03f), variation: 0.02f);
        // Four stripes at y = 0.4, 0.8, 1.2 and 1.6, within the door panel that spans 0.05 to
        // 1.85. They reach 0.02 further forward than the panel, so they show on its surface.
        for (int i = 0; i < 4; i++)
            b.Add(MeshGenerator.Box(new Vector3(2.5f, 0.06f, 0.14f)), Palette.roofBlue, new Vector3(-1.2f, 0.4f + 0.4f * i, f + 0.04f), variation: 0f);
        // A spanner sign on the roof.
        b.Add(MeshGenerator.RoundedBox(new Vector3(1.6f, 0.7f, 0.2f), 0.15f, 2), Palette.coin, new Vector3(0.6f, 3.0f, f - 0.3f), variation: 0.02f);
        // Same centre as the plate but 0.04 thicker, so the slanted bar stands out 0.02 on both
        // faces of the sign.
        b.Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.16f, 0.24f), 0.06f, 1), Palette.roofBlue, new Vector3(0.6f, 3.0f, f - 0.3f), rotation: Mathx.Euler(0, 0, 30), variation: 0f);
        return b;
    }

    static ModelBuilder Mall(Def d)
    {
        var b = Props.HouseModel(Style(d, 3.0f, Palette.Lighter(Palette.lilac, 0.55f), Palette.lilac, Props.RoofKind.Flat, chimney: false, doorWidth: 1.2f, door: Palette.waterRim));
        float f = FrontZ(d);
        // Shop windows either side of the glass door, a pink awning and a big star on top.
        foreach (float x in new[] { -1.6f, 1.6f })
            b.Add(MeshGenerator.RoundedBox(new Vector3(1.3f, 1.1f, 0.12f), 0.1f, 1), Palette.waterRim, new Vector3(x, 0.9f, f + 0.04f), variation: 0.02f);
        // At this width Awning makes 12 strips. The number is even, so one end is pink and the
        // other white.
        Awning(b, 5.0f, 2.1f, f, Palette.pink);
        b.Add(MeshGenerator.RoundedBox(new Vector3(3.2f, 0.9f, 0.25f), 0.2f, 2), Palette.pink, new Vector3(0, 3.75f, f - 0.2f), variation: 0.02f);
        Star(b, new Vector3(0, 4.75f, f - 0.2f), 0.6f);
        return b;
    }

    static ModelBuilder FishingHut(Def d)
    {
        var b = Props.HouseModel(Style(d, 2.0f, Palette.Lighter(Palette.wood, 0.25f), Palette.roofBlue, Props.RoofKind.Gable, chimney: false));
        float f = FrontZ(d);
        // Planks, and a fish sign over the door.
        for (int i = 0; i < 4; i++)
            b.Add(MeshGenerator.Box(new Vector3(BodySize(d, 1).X + 0.02f, 0.05f, 0.04f)), Palette.wood, new Vector3(0, 0.45f + 0.42f * i, f + 0.01f), variation: 0f);
        Fish(b, new Vector3(0, 1.75f, f + 0.12f), 0.55f, Palette.roofOrange);
        b.Add(MeshGenerator.Cylinder(0.08f, 1.4f, 8), Palette.wood, new Vector3(1.2f, 0.7f, f + 0.3f));
        return b;
    }

    /// <summary>
    /// Builds its own arrangement and does not go through Style, because the house fills just the
    /// back part of the body. The rest of the space is open ground under the canopy.
    /// </summary>
    static ModelBuilder FuelStation(Def d)
    {
        var b = new ModelBuilder();
        var body = BodySize(d, 2.0f);
        // A small kiosk at the back under a red and white canopy on four posts, two pumps in front.
        b.Add(Props.HouseModel(new Props.HouseStyle(body.X, body.Z * 0.55f, 2.0f, Palette.wall, Palette.roofRed, Props.RoofKind.Flat, false)),
            Matrix4x4.CreateTranslation(0, 0, -body.Z * 0.22f));
        b.Add(MeshGenerator.RoundedBox(new Vector3(body.X + 0.3f, 0.3f, body.Z + 0.3f), 0.12f, 2), Palette.roofRed, new Vector3(0, 2.75f, 0), variation: 0.02f);
        // A thin white band, 0.02 larger than the red slab in both directions so that it shows
        // around the edge. It spans y = 2.52 to 2.64, which hides the joint where the posts end at
        // 2.6.
        b.Add(MeshGenerator.RoundedBox(new Vector3(body.X + 0.32f, 0.12f, body.Z + 0.32f), 0.05f, 1), Palette.white, new Vector3(0, 2.58f, 0), variation: 0f);
        // The posts are 2.6 high and stand on the ground, reaching exactly the underside of the
        // red slab at 2.6.
        foreach (float x in new[] { -body.X * 0.5f + 0.2f, body.X * 0.5f - 0.2f })
            b.Add(MeshGenerator.Cylinder(0.1f, 2.6f, 8), Palette.white, new Vector3(x, 1.3f, body.Z * 0.5f - 0.1f), variation: 0.01f);
        // The pumps stand either side of the middle, which leaves the way to the door free; the
        // sign of x picks the colour.
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.45f, 1.0f, 0.4f), 0.1f, 1), x < 0 ? Palette.roofBlue : Palette.roofOrange, new Vector3(x, 0.5f, body.Z * 0.25f), variation: 0.02f);
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.3f, 0.25f, 0.05f), 0.04f, 1), Palette.white, new Vector3(x, 0.78f, body.Z * 0.25f + 0.21f), variation: 0f);
        }
        return b;
    }

    static ModelBuilder GuestHouse(Def d)
    {
        var b = Props.HouseModel(Style(d, 3.0f, Palette.wallWarm, Palette.roofBlue, Props.RoofKind.Gable));
        float f = FrontZ(d);
        // An upper row of windows and a little balcony.
        foreach (float x in new[] { -1.5f, 0f, 1.5f })
        {
            // The frame comes 0.09 out from the wall and the pane, added next, 0.11, so the
            // smaller pane lies visibly in front of the frame.
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.6f, 0.6f, 0.1f), 0.1f, 1), Palette.white, new Vector3(x, 2.35f, f + 0.04f), variation: 0.01f);
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.42f, 0.42f, 0.12f), 0.08f, 1), Palette.waterRim, new Vector3(x, 2.35f, f + 0.05f), variation: 0.02f);
        }
        b.Add(MeshGenerator.RoundedBox(new Vector3(2.2f, 0.12f, 0.5f), 0.05f, 1), Palette.wood, new Vector3(0, 1.95f, f + 0.25f), variation: 0.03f);
        // Six bars from x = -1.0 to 1.0 in steps of 0.4, inside the balcony's width of 2.2. Their
        // feet at y = 1.975 sink into the slab, whose top is at 2.01.
        for (int i = 0; i < 6; i++)
            b.Add(MeshGenerator.Cylinder(0.03f, 0.35f, 6), Palette.wood, new Vector3(-1.0f + 0.4f * i, 2.15f, f + 0.45f));
        Step(b, 1.0f, f);
        return b;
    }

    static ModelBuilder BathHouse(Def d)
    {
        var b = Props.HouseModel(Style(d, 2.2f, Palette.white, Palette.waterRim, Props.RoofKind.Hip));
        float f = FrontZ(d);
        // Soap bubbles on the roof and a towel over the door.
        foreach (var (p, r) in new[] { (new Vector3(0.4f, 3.3f, 0.2f), 0.32f), (new Vector3(-0.3f, 3.6f, -0.2f), 0.22f), (new Vector3(0.1f, 3.95f, 0.1f), 0.15f) })
            b.Add(MeshGenerator.Sphere(r, 10, 8), Palette.Lighter(Palette.waterRim, 0.6f), p, variation: 0.01f);
        b.Add(MeshGenerator.RoundedBox(new Vector3(1.1f, 0.28f, 0.08f), 0.06f, 1), Palette.pink, new Vector3(0, 1.55f, f + 0.06f), variation: 0.02f);
        return b;
    }

    static ModelBuilder Cottage(Def d, Color wall, Color roof, Props.RoofKind kind)
    {
        // Width alone decides the cottage's scale: 2 cells or fewer gives low walls of 1.5, a
        // narrow door and no chimney. The 4 × 6 cottage is as high as the 4 × 4 one, since depth
        // is not looked at.
        float h = d.width <= 2 ? 1.5f : 2.1f;
        var b = Props.HouseModel(Style(d, h, wall, roof, kind, chimney: d.width > 2, doorWidth: d.width <= 2 ? 0.5f : 0.7f));
        return b;
    }

    /// <summary>
    /// The slab is 0.5 deep and centred 0.3 in front of the wall, so it starts 0.05 away from it;
    /// at y = 0.07, half its height, it rests on the ground.
    /// </summary>
    static void Step(ModelBuilder b, float width, float front) =>
        b.Add(MeshGenerator.RoundedBox(new Vector3(width, 0.14f, 0.5f), 0.05f, 1), Palette.rock, new Vector3(0, 0.07f, front + 0.3f), variation: 0.03f);

    /// <summary>A striped shop awning over the front at <paramref name="height"/>.</summary>
    static void Awning(ModelBuilder b, float width, float height, float front, Color stripe)
    {
        // Strips are about 0.4 wide, with at least three of them. The count is cut to a whole
        // number and the width then divided evenly, so the strips fill it exactly: 2.6 / 0.4 = 6.5
        // gives 6 strips of about 0.433.
        int n = Math.Max(3, (int)(width / 0.4f));
        float w = width / n;
        for (int i = 0; i < n; i++)
            b.Add(MeshGenerator.Box(new Vector3(w, 0.08f, 0.8f)), i % 2 == 0 ? stripe : Palette.white, new Vector3(-width * 0.5f + w * (i + 0.5f), height, front + 0.35f),
                rotation: Mathx.Euler(-20, 0, 0), variation: 0f);
    }

    internal static void Star(ModelBuilder b, Vector3 at, float size)
    {
        // Five cones 72 degrees apart. The offset and the cone are turned by the same angle, so
        // each point lies along its own ray from the centre, the first one straight up.
        for (int i = 0; i < 5; i++)
            b.Add(MeshGenerator.Cone(0.25f * size, 1.0f * size, 6), Palette.coin, at + Vector3.Transform(new Vector3(0, 0.4f * size, 0), Mathx.Euler(0, 0, i * 72f)),
                rotation: Mathx.Euler(0, 0, i * 72f), variation: 0.02f);
        // A ball flattened in z fills the middle, where the bases of the cones meet.
        b.Add(MeshGenerator.Sphere(0.32f * size, 10, 6), Palette.coin, at, new Vector3(1, 1, 0.6f), variation: 0.02f);
    }

    internal static void Fish(ModelBuilder b, Vector3 at, float size, Color colour)
    {
        // Sizes and offsets are multiples of size, so the fish scales as a whole. The body is
        // stretched to 0.7 × size either side of the middle, and the tail, from -0.6 to -1.1 ×
        // size, overlaps its left end.
        b.Add(MeshGenerator.Sphere(0.5f * size, 10, 6), colour, at, new Vector3(1.4f, 0.8f, 0.5f), variation: 0.02f);
        b.Add(MeshGenerator.Cone(0.35f * size, 0.5f * size, 6), colour, at + new Vector3(-0.85f * size, 0, 0), rotation: Mathx.Euler(0, 0, 90), variation: 0.02f);
        b.Add(MeshGenerator.Sphere(0.08f * size, 6, 4), Palette.text, at + new Vector3(0.4f * size, 0.1f * size, 0.2f * size), variation: 0f);
    }

    // ---- construction parts ----

    /// <summary>A fenced plot with a heap of planks, a cone and a little crane: a construction site of about 4 × 4.</summary>
    static SceneObject ConstructionSite()
    {
        var root = new SceneObject("ConstructionSite");
        var b = new ModelBuilder();
        b.Add(MeshGenerator.RoundedBox(new Vector3(3.6f, 0.06f, 3.6f), 0.03f, 1), Palette.Darker(Palette.sand, 0.08f), new Vector3(0, 0.03f, 0), variation: 0.05f);
        // One side of the fence is laid out along z = 1.8, the edge of the 3.6-wide plate, and
        // turned by 0, 90, 180 and 270 degrees to make the four.
        for (int side = 0; side < 4; side++)
        {
            var r = Mathx.Euler(0, side * 90f, 0);
            for (int i = 0; i < 4; i++)
                b.Add(MeshGenerator.Cylinder(0.07f, 0.6f, 6), Palette.wood, Vector3.Transform(new Vector3(-1.7f + i * 1.13f, 0.3f, 1.8f), r));
            // The rail needs the turn twice, once for its position and once for its own direction;
            // the round posts need it just for their position.
            b.Add(MeshGenerator.Box(new Vector3(3.6f, 0.1f, 0.06f)), Stripe(side), Vector3.Transform(new Vector3(0, 0.45f, 1.8f), r), rotation: r, variation: 0f);
        }
        // Each plank lies 0.15 above the last and is 0.14 thick, so they do not cut into each
        // other; a small shift and 8 more degrees of turn make the heap look loose.
        for (int i = 0; i < 3; i++)
            b.Add(MeshGenerator.RoundedBox(new Vector3(1.4f, 0.14f, 0.3f), 0.04f, 1), Palette.wood, new Vector3(-0.7f, 0.08f + 0.15f * i, -0.6f + 0.05f * i), rotation: Mathx.Euler(0, 8 * i, 0));
        b.Add(MeshGenerator.Cone(0.25f, 0.6f, 10), Palette.roofOrange, new Vector3(1.1f, 0.3f, 1.0f), variation: 0.02f);
        b.Add(MeshGenerator.Box(new Vector3(0.2f, 3.0f, 0.2f)), Palette.coin, new Vector3(1.2f, 1.5f, -1.2f), variation: 0.02f);
        // The crane's arm runs from x = -0.7 to 1.5 across the mast at 1.2. The cable below hangs
        // from near its far end, with its top at y = 2.9, inside the arm.
        b.Add(MeshGenerator.Box(new Vector3(2.2f, 0.18f, 0.18f)), Palette.coin, new Vector3(0.4f, 2.95f, -1.2f), variation: 0.02f);
        b.Add(MeshGenerator.Cylinder(0.02f, 1.0f, 4), Palette.text, new Vector3(-0.5f, 2.4f, -1.2f), variation: 0f);
        b.Build("Site", root.transform);
        return root;

        // Alternates by side number, so opposite sides of the fence have the same colour.
        static Color Stripe(int side) => side % 2 == 0 ? Palette.roofOrange : Palette.white;
    }

    /// <summary>The countdown over a site: a world-space card with a progress bar ("Visual/Bar/Fill") and the time left ("Visual/Text").</summary>
    static SceneObject Timer()
    {
        var canvas = UIFactory.CreateCanvas("BuildingTimer");
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(260, 110);
        // The card is laid out in UI units and shrunk for the world: 260 × 110 at a scale of 0.01
        // is 2.6 × 1.1 world units. Without this it would be hundreds of units wide.
        canvas.transform.localScale = new Vector3(0.01f);
        var visual = UIFactory.CreatePanel("Visual", canvas.transform, Palette.wall, new Vector2(260, 110));
        var bar = UIFactory.CreatePanel("Bar", visual.transform, Palette.Darker(Palette.wall, 0.15f), new Vector2(220, 30));
        UIFactory.Place(bar.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(220, 30));
        var fill = UIFactory.CreatePanel("Fill", bar.transform, Palette.grassDark, new Vector2(220, 30));
        // fillAmount works just on a filled image, so the type is set with it. The bar keeps its
        // full size of 220 and is revealed horizontally from empty at 0 to complete at 1.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        // The time in the top half, the bar in the bottom one: they never overlap.
        var text = UIFactory.CreateLabel("Text", visual.transform, "", 40, TextAnchor.MiddleCenter, Palette.text, new Vector2(240, 52));
        // Measured from the card's top edge the text takes 6 to 58, and the bar, 16 above the
        // bottom and 30 high, takes 64 to 94. A larger text box has 6 units to grow before it
        // touches the bar.
        UIFactory.Place(text.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(240, 52));
        return canvas.sceneObject;
    }
}
