/*
 * Builds the town map's scene from the numbers in MainMapLayout. Build runs the whole job: Ground
 * and Decorations fill one StaticBatch that is baked as a single piece of scenery, while the
 * bridges, the pier, the click zone and the fog banks become objects of their own. LayoutBuilder
 * then turns the layout's specs into objects, and the placed buildings among them are switched to
 * their finished state. The camera rig and the object selector get the fog and the click zone
 * last. The layout has to come first, since the decorations stand on its spots and the forest
 * floor follows its trees. Random scatter uses fixed seeds, so the scenery comes out the same each
 * time.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.MainMapLayout;

namespace Game;

/// <summary>
/// The town map (scene 3): the static scenery baked by chunks, the grid, the path-tile manager with
/// its bridges, the layout (zones, water, walls, spots, the five buildings, trees, rocks, items,
/// people, mounts, gift boxes), the click zone and the fog at the rim.
/// </summary>
public static class MainMapScene
{
    /// <summary>
    /// The interiors bake their own batch under this name too, so changing it changes both kinds of
    /// scene.
    /// </summary>
    public const string SCENERY = "Scenery";
    public const string FOG = "MapFog";
    public const string CLICK_ZONE = "WalkableClickZone";

    public static void Build(GameplaySceneKit kit)
    {
        // Create hands out one cached layout. Treat it as read-only here: a change would still be
        // there the next time the scene is built.
        var layout = Create();
        var scenery = new StaticBatch();
        Ground(scenery);
        Decorations(scenery, layout);
        // Ground and Decorations must have added their meshes by now. The bridges and the pier
        // below don't use the batch, as they build models of their own.
        scenery.Build(SCENERY);
        var bridgeObjects = Bridges();
        Pier();
        var clickZone = ClickZone();
        var fog = Fog();
        var paths = new SceneObject("PathTileManager").AddComponent<PathTileManager>();
        // The manager is given the bridge objects themselves, so Bridges has to run before this.
        PathTiles.Configure(paths, bridgeObjects);

        var built = LayoutBuilder.Build(layout);
        // The built objects are matched to the layout's placements by index, which is how a
        // building finds its template path again. An entry may be null and is skipped, and
        // whatever has no Building component is left as it was built.
        for (int i = 0; i < layout.placements.Count; i++)
        {
            var o = built.placed[i];
            if (o == null) continue;
            var b = o.GetComponent<Building>();
            if (b != null) PrePlace(b, layout.placements[i].template);
        }
        SceneCamera.Place(kit, playerStart);
        // Both the rig and the selector are optional: without one of them the scene still builds,
        // and the fog or the click zone simply isn't handed over.
        var rig = kit.rig;
        if (rig != null) rig.m_mapFog = fog;
        var selector = EngineObject.FindObjectOfType<ObjectSelector>();
        if (selector != null) selector.m_walkableClickZone = clickZone;
    }

    /// <summary>A pre-placed building stands finished: its zone marks the body, its arrow is gone.</summary>
    static void PrePlace(Building b, string template)
    {
        b.buildingState = Building.BUILDING_STATE.BUILT;
        // This takes what is loaded from the placement's template path, not the placed instance b.
        b.m_itselfBuildable = Resources.Load<SceneObject>(template);
        if (b.m_ArrowPlaceholder != null) b.m_ArrowPlaceholder.SetActive(false);
        if (b.m_ocuppiedZone != null) b.m_ocuppiedZone.SetActive(true);
        b.AddSideObject();
    }

    // ---- ground and water ----

    static void Ground(StaticBatch s)
    {
        // Grass to z 20, a soft blend strip, sand to the shore; split by the river.
        foreach (var (x0, x1) in new[] { (-MAP, -RIVER_HALF), (RIVER_HALF, MAP) })
        {
            // The two halves run from x −40 to −1.5 and from 1.5 to 40, leaving a strip 3 wide for
            // the sunken river.
            Terrain.Ground(s, x0, x1, -MAP, GRASS_END, Palette.grass);
            Terrain.Ground(s, x0, x1, GRASS_END, SHORE, Palette.sand, step: 6f, variation: 0.03f);
        }
        // The walkable ground ignores the change from grass to sand: one piece a bank, from z −40
        // to 30.5. Nothing here covers the river strip, which is crossed on the bridges' decks.
        Terrain.Walkable("Ground West", null, -MAP, -RIVER_HALF, -MAP, SHORE);
        Terrain.Walkable("Ground East", null, RIVER_HALF, MAP, -MAP, SHORE);
        // The grass meets the sand in a little scalloped edge.
        for (float x = -MAP + 1; x < MAP; x += 2f)
            if (MathF.Abs(x) > RIVER_HALF + 0.5f)
                s.Add(MeshGenerator.Cylinder(1.05f, 0.02f, 10), Palette.grass, new Vector3(x, 0.005f, GRASS_END), variation: 0.03f);
        // River: a sunken bed, the translucent water, sandy banks and a pale rim.
        s.Add(MeshGenerator.Box(new Vector3(2 * RIVER_HALF, 0.1f, SHORE + MAP)), Palette.Darker(Palette.sand, 0.25f), new Vector3(0, -0.65f, (SHORE - MAP) * 0.5f), variation: 0.04f);
        // The surface at −0.2 lies 0.4 above the bed's top at −0.6 (a box 0.1 thick centred at
        // −0.65).
        Terrain.Water(s, -RIVER_HALF, RIVER_HALF, -MAP, SHORE, RIVER_SURFACE, 8f);
        // Subtracting the sign of x moves a part towards the river's middle, adding it moves the
        // part onto the bank. For x = 1.5 the bank's face is centred at 1.45, the foam at 1.3 and
        // the rim at 1.62.
        foreach (float x in new[] { -RIVER_HALF, RIVER_HALF })
        {
            // The face spans y −0.65 to 0.05, so it closes the drop from the ground down into the
            // bed.
            s.Add(MeshGenerator.Box(new Vector3(0.1f, 0.7f, SHORE + MAP)), Palette.Darker(Palette.sand, 0.1f), new Vector3(x - MathF.Sign(x) * 0.05f, -0.3f, (SHORE - MAP) * 0.5f), variation: 0.03f);
            for (float z = -MAP; z < SHORE; z += 8f)
            {
                // The last piece is cut to fit: it starts at z 24 and is 6.5 long, ending at the
                // shore (30.5) instead of running into the sea.
                float len = Math.Min(8f, SHORE - z);
                // Each piece has one colour, chosen by its far end. The piece from z 8 to 16 is
                // grass, and the one from 16 to 24 is already sand, though the grass ends at 20.
                s.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, 0.16f, len), 0.07f, 1), z + len > GRASS_END ? Palette.Darker(Palette.sand, 0.05f) : Palette.grassDark,
                    new Vector3(x + MathF.Sign(x) * 0.12f, 0.03f, z + len * 0.5f), variation: 0.03f);
                Terrain.Foam(s, new Vector3(x - MathF.Sign(x) * 0.2f, 0, z), new Vector3(x - MathF.Sign(x) * 0.2f, 0, z + len), RIVER_SURFACE, 0.3f);
            }
        }
        // The sea: a sandy floor seen through the water, a wet-sand step down from the beach, foam on the shore.
        Terrain.Ground(s, -MAP - 6, MAP + 6, SHORE, SEA_END, Palette.Darker(Palette.sand, 0.12f), SEA_FLOOR, 8f, 0.04f);
        // The sea is 6 wider than the land on each side, and its surface at −0.15 lies 0.25 above
        // its floor.
        Terrain.Water(s, -MAP - 6, MAP + 6, SHORE, SEA_END, SEA_SURFACE, 10f);
        for (float x = -MAP - 6; x < MAP + 6; x += 8f)
        {
            // The step spans y −0.47 to 0.03, from below the sea floor (−0.4) to just above the
            // beach, so no gap shows where the two meet. Its outer face is at z 30.75, and the
            // foam line runs 0.1 beyond it.
            s.Add(MeshGenerator.Box(new Vector3(8f, 0.5f, 0.3f)), Palette.Darker(Palette.sand, 0.08f), new Vector3(x + 4, -0.22f, SHORE + 0.1f), variation: 0.03f);
            Terrain.Foam(s, new Vector3(x, 0, SHORE + 0.35f), new Vector3(x + 8, 0, SHORE + 0.35f), SEA_SURFACE, 0.5f);
        }
        // The slab's sides: the town is an island of grass and sand.
        var earth = Palette.trunk;
        // Only the west, east and south edges get a side, for on the north the land runs on into
        // the sea.
        Terrain.Side(s, new Vector3(-MAP, 0, -MAP), new Vector3(-MAP, 0, SHORE), 0.05f, -1.6f, Palette.grassDark);
        Terrain.Side(s, new Vector3(MAP, 0, -MAP), new Vector3(MAP, 0, SHORE), 0.05f, -1.6f, Palette.grassDark);
        Terrain.Side(s, new Vector3(-MAP, 0, -MAP), new Vector3(MAP, 0, -MAP), 0.05f, -1.6f, Palette.grassDark);
        // The earth stands 0.2 further out than the grass side and starts at −1.0, above that
        // side's lower end at −1.6, so the two overlap without a seam.
        Terrain.Side(s, new Vector3(-MAP - 0.2f, 0, -MAP - 0.2f), new Vector3(MAP + 0.2f, 0, -MAP - 0.2f), -1.0f, -2.6f, earth);
    }

    /// <summary>Bridges over the river: planked decks with rails, walkable at ground height; the path tiles lead over them.</summary>
    static List<SceneObject> Bridges()
    {
        var list = new List<SceneObject>();
        var parent = new SceneObject("Bridges").transform;
        foreach (float z in bridges)
        {
            // The invariant culture keeps the object's name the same whatever the machine's
            // language, for instance in its minus sign.
            var bridge = new SceneObject("Bridge " + z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            bridge.transform.SetParent(parent, false);
            bridge.transform.position = new Vector3(0, 0, z);
            var b = new ModelBuilder();
            // Two cells and a half give 2.5, so a deck is 5 long in z. MainMapLayout.Walls leaves
            // the same stretch of bank open with its own sum, so change both together.
            float half = BRIDGE_HALF + 0.5f;
            for (int i = 0; i < 9; i++)
            {
                // Nine planks at z −2.2 to 2.2, 0.55 apart. Each is 0.5 deep, which leaves a gap
                // of 0.05 between them.
                float pz = -half + 0.3f + i * (2 * half - 0.6f) / 8f;
                b.Add(MeshGenerator.RoundedBox(new Vector3(4.4f, 0.14f, 0.5f), 0.05f, 1), i % 2 == 0 ? Palette.wood : Palette.Lighter(Palette.wood, 0.12f), new Vector3(0, 0.06f, pz), variation: 0.03f);
            }
            // The rails stand at the deck's north and south edges and run along x, because the
            // bridge is crossed from bank to bank.
            foreach (float side in new[] { -half, half })
            {
                b.Add(MeshGenerator.RoundedBox(new Vector3(4.6f, 0.14f, 0.16f), 0.06f, 1), Palette.Darker(Palette.wood, 0.1f), new Vector3(0, 0.75f, side), variation: 0.02f);
                foreach (float x in new[] { -2.1f, -0.7f, 0.7f, 2.1f })
                    b.Add(MeshGenerator.Cylinder(0.09f, 0.75f, 8), Palette.Darker(Palette.wood, 0.1f), new Vector3(x, 0.38f, side), variation: 0.02f);
            }
            b.Build("Model", bridge.transform);
            // The extents are symmetrical about zero, so the deck can be set on the bridge's own
            // centre, and its place must be given in local terms to follow the bridge's z. It
            // reaches 0.1 over each bank, so it overlaps the walkable ground and leaves no crack
            // at the edge.
            Terrain.Walkable("Deck", bridge.transform, -RIVER_HALF - 0.1f, RIVER_HALF + 0.1f, -half, half).transform.localPosition = new Vector3(0, -0.5f, 0);
            list.Add(bridge);
        }
        return list;
    }

    /// <summary>The pier into the sea at x = −12: planks on posts, walkable.</summary>
    static void Pier()
    {
        // This object stays at the origin, so planks and posts are given in map coordinates,
        // unlike the bridges' parts, which are relative to each bridge.
        var pier = new SceneObject("Pier");
        var b = new ModelBuilder();
        for (float z = SHORE - 0.3f; z < PIER_END; z += 0.55f)
            b.Add(MeshGenerator.RoundedBox(new Vector3(2.2f, 0.12f, 0.48f), 0.04f, 1), (int)(z * 2) % 2 == 0 ? Palette.wood : Palette.Lighter(Palette.wood, 0.1f), new Vector3(PIER_X, 0.05f, z + 0.25f), variation: 0.03f);
        // Three posts a side, at z 31, 33.2 and 35.4. Each spans y −0.8 to 0.2, from under the sea
        // floor to just above the planks.
        foreach (float x in new[] { PIER_X - 1.05f, PIER_X + 1.05f })
            for (float z = SHORE + 0.5f; z <= PIER_END; z += 2.2f)
                b.Add(MeshGenerator.Cylinder(0.12f, 1.0f, 8), Palette.Darker(Palette.wood, 0.15f), new Vector3(x, -0.3f, z), variation: 0.03f);
        b.Build("Model", pier.transform);
        // The deck starts 0.2 before the shore so that it overlaps the beach's walkable ground,
        // and it ends where the layout's "Pier End" wall begins.
        Terrain.Walkable("Deck", pier.transform, PIER_X - 1, PIER_X + 1, SHORE - 0.2f, PIER_END);
    }

    /// <summary>The box ground taps must fall in (its extent is read; it takes no part in the simulation).</summary>
    static Engine.Physics.BoxCollider ClickZone()
    {
        // The tuple is ordered x first, then z. With −38, 38, −38 and 30 the box is centred at (0,
        // 0, −4) and measures 76 by 2 by 68.
        var (x0, x1, z0, z1) = clickZone;
        var box = LayoutBuilder.Box(CLICK_ZONE, null, "Ignore Raycast", new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f), new Vector3(x1 - x0, 2, z1 - z0), true)
            .GetComponent<Engine.Physics.BoxCollider>()!;
        box.enabled = false;
        return box;
    }

    /// <summary>Soft white cloud banks round the rim, one object a side (the camera hides them for close-ups).</summary>
    static SceneObject[] Fog()
    {
        var parent = new SceneObject(FOG);
        var banks = new List<SceneObject>();
        // Each side lies 3 beyond the land, or 1 beyond the sea's end in the north. The returned
        // banks keep this order: south, west, east, north.
        var sides = new (string name, Vector3 from, Vector3 to)[]
        {
            ("South", new Vector3(-MAP - 4, 0, -MAP - 3), new Vector3(MAP + 4, 0, -MAP - 3)),
            ("West", new Vector3(-MAP - 3, 0, -MAP), new Vector3(-MAP - 3, 0, SEA_END)),
            ("East", new Vector3(MAP + 3, 0, -MAP), new Vector3(MAP + 3, 0, SEA_END)),
            ("North", new Vector3(-MAP - 4, 0, SEA_END + 1), new Vector3(MAP + 4, 0, SEA_END + 1)),
        };
        var rng = new Random(5);
        foreach (var (name, from, to) in sides)
        {
            var b = new ModelBuilder();
            float len = Vector3.Distance(from, to);
            // Puffs stand 2.6 apart and are at least 2.2 in radius, so neighbours overlap and the
            // bank has no holes. The south side, 88 long, gets 34 of them.
            for (float t = 0; t <= len; t += 2.6f)
            {
                var p = Vector3.Lerp(from, to, t / len);
                // The radius is drawn before the height, from one generator shared by the four
                // sides, so an extra draw or a changed step reshapes each puff after it.
                float r = 2.2f + (float)rng.NextDouble() * 1.4f;
                b.Add(MeshGenerator.Sphere(r, 10, 6), Palette.white, p + new Vector3(0, 0.2f + (float)rng.NextDouble(), 0), new Vector3(1, 0.65f, 1), variation: 0.02f, material: Props.GlowMaterial);
            }
            banks.Add(b.Build(name, parent.transform, castShadows: false));
        }
        return [.. banks];
    }

    // ---- decoration ----

    static void Decorations(StaticBatch s, SceneLayout layout)
    {
        // The first six are built round their layout spots and move with them. Quarry, Beach and
        // TownBits aren't given the layout and use map coordinates, so moving a spot leaves their
        // things where they are.
        Orchard(s, layout.Spot(ORCHARD).position);
        Patch(s, layout.Spot(PATCH).position);
        Court(s, layout.Spot(COURT).position);
        Meadow(s, layout.Spot(MEADOW).position);
        Paddock(s, layout.Spot(PONY).position);
        Hill(s, layout.Spot(HILL).position);
        Quarry(s);
        Beach(s);
        Forest(s, layout);
        TownBits(s);
    }

    /// <summary>
    /// A straight fence: posts at equal steps from end to end, and two rails each made of one long
    /// box. The two ends must differ, since the direction is divided by the length.
    /// </summary>
    static void Fence(StaticBatch s, Vector3 from, Vector3 to, Color colour)
    {
        float len = Vector3.Distance(from, to);
        // The length is cut into whole sections of at least 0.7, or a single one if it is shorter.
        // A fence 3.4 long gets 4 sections of 0.85 and so 5 posts.
        int n = Math.Max(1, (int)(len / 0.7f));
        var dir = (to - from) / len;
        // The rails' length lies along z, so the yaw is measured from +z towards +x: a fence
        // running along +x gets 90 degrees.
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180 / MathF.PI;
        for (int i = 0; i <= n; i++)
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.14f, 0.6f, 0.1f), 0.04f, 1), colour, from + dir * (len * i / n) + new Vector3(0, 0.3f, 0), rotation: Mathx.Euler(0, yaw, 0), variation: 0.02f);
        foreach (float y in new[] { 0.2f, 0.45f })
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.08f, 0.08f, len), 0.03f, 1), colour, (from + to) * 0.5f + new Vector3(0, y, 0), rotation: Mathx.Euler(0, yaw, 0), variation: 0.02f);
    }

    /// <summary>
    /// A rectangle of fences round c, with hx and hz as half its sides. The southern gap is 2 wide
    /// and centred, so hx must be more than 1 when it is wanted, or the two short pieces beside it
    /// lose their length.
    /// </summary>
    static void FenceRing(StaticBatch s, Vector3 c, float hx, float hz, Color colour, bool gapSouth = true)
    {
        var a = c + new Vector3(-hx, 0, -hz); var b = c + new Vector3(hx, 0, -hz);
        var d = c + new Vector3(-hx, 0, hz); var e = c + new Vector3(hx, 0, hz);
        Fence(s, d, e, colour);
        Fence(s, a, d, colour);
        Fence(s, b, e, colour);
        if (gapSouth)
        {
            Fence(s, a, c + new Vector3(-1f, 0, -hz), colour);
            Fence(s, c + new Vector3(1f, 0, -hz), b, colour);
        }
        else Fence(s, a, b, colour);
    }

    static void Orchard(StaticBatch s, Vector3 c)
    {
        // The ring is centred 1.4 north of the spot because the layout's trees stand up to 3.6
        // north of it, while the apples reach only 1.3 south. The fence then runs from 2.2 south
        // to 5 north and holds both.
        var middle = c + new Vector3(0, 0, 1.4f);
        FenceRing(s, middle, 4.4f, 3.6f, Palette.white);
        s.Add(MeshGenerator.Cylinder(3.4f, 0.02f, 24), Palette.Lighter(Palette.grass, 0.08f), middle + new Vector3(0, 0.01f, 0), variation: 0.04f);
    }

    static void Patch(StaticBatch s, Vector3 c)
    {
        for (int row = 0; row < 3; row++)
        {
            var at = c + new Vector3(0, 0.06f, -0.8f + row * 0.8f);
            s.Add(MeshGenerator.RoundedBox(new Vector3(3.0f, 0.14f, 0.55f), 0.06f, 1), Palette.Darker(Palette.trunk, 0.15f), at, variation: 0.05f);
            // The northern row, at z +0.8, gets no leaves here: the layout's Items puts the
            // carrots to be picked on that row.
            if (row < 2)
                for (int i = 0; i < 4; i++)
                    s.Add(MeshGenerator.Sphere(0.14f, 6, 4), Palette.leavesLight, at + new Vector3(-1.1f + i * 0.73f, 0.12f, 0), new Vector3(1, 0.7f, 1), variation: 0.05f);
        }
        // The fence keeps west of it open: the player starts just beside the patch.
        Fence(s, c + new Vector3(-1.7f, 0, 1.5f), c + new Vector3(1.7f, 0, 1.5f), Palette.wood);
        Fence(s, c + new Vector3(1.7f, 0, -1.5f), c + new Vector3(1.7f, 0, 1.5f), Palette.wood);
        // This side stops at x +0.6, so 1.1 stays open at the south-east corner.
        Fence(s, c + new Vector3(-1.7f, 0, -1.5f), c + new Vector3(0.6f, 0, -1.5f), Palette.wood);
    }

    static void Court(StaticBatch s, Vector3 c)
    {
        // The layers lie almost flat on one another, each a little higher so that they don't
        // flicker: the surround's top is at 0.06, the field's at 0.0675 and the lines' at 0.075.
        s.Add(MeshGenerator.RoundedBox(new Vector3(7.2f, 0.06f, 4.4f), 0.05f, 1), Palette.Darker(Palette.roofBlue, 0.05f), c + new Vector3(0, 0.03f, 0), variation: 0.02f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(6.6f, 0.065f, 3.8f), 0.03f, 1), Palette.Lighter(Palette.grassDark, 0.05f), c + new Vector3(0, 0.035f, 0), variation: 0.02f);
        foreach (var (size, at) in new[] { (new Vector3(6.6f, 0.07f, 0.08f), new Vector3(0, 0, 1.9f)), (new Vector3(6.6f, 0.07f, 0.08f), new Vector3(0, 0, -1.9f)),
                     (new Vector3(0.08f, 0.07f, 3.8f), new Vector3(3.3f, 0, 0)), (new Vector3(0.08f, 0.07f, 3.8f), new Vector3(-3.3f, 0, 0)), (new Vector3(3.4f, 0.07f, 0.06f), Vector3.Zero) })
            s.Add(MeshGenerator.Box(size), Palette.white, c + at + new Vector3(0, 0.04f, 0), variation: 0f);
        foreach (float z in new[] { -2.1f, 2.1f })
            s.Add(MeshGenerator.Cylinder(0.06f, 1.0f, 6), Palette.white, c + new Vector3(0, 0.5f, z), variation: 0f);
        // The net spans y 0.45 to 0.95 across the court at x 0, between the two posts, with the
        // tape along its upper edge.
        s.Add(MeshGenerator.Box(new Vector3(0.04f, 0.5f, 4.2f)), Palette.Lighter(Palette.rock, 0.5f), c + new Vector3(0, 0.7f, 0), variation: 0f);
        s.Add(MeshGenerator.Box(new Vector3(0.08f, 0.08f, 4.2f)), Palette.white, c + new Vector3(0, 0.97f, 0), variation: 0f);
    }

    /// <summary>
    /// These flowers are only scenery; the ones to be picked are placed as items by the layout
    /// round the same spot.
    /// </summary>
    static void Meadow(StaticBatch s, Vector3 c)
    {
        var rng = new Random(3);
        Color[] colours = { Palette.pink, Palette.coin, Palette.lilac, Palette.white, Palette.roofOrange };
        for (int i = 0; i < 70; i++)
        {
            // The square root spreads the flowers evenly over the disc. A draw of 0.25 gives half
            // the radius, 2.75, so a quarter of the flowers fall in the inner quarter of the area;
            // without it they would crowd the middle.
            float a = (float)rng.NextDouble() * MathF.PI * 2, r = MathF.Sqrt((float)rng.NextDouble()) * 5.5f;
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            s.Add(MeshGenerator.Cylinder(0.025f, 0.3f, 4), Palette.leaves, p + new Vector3(0, 0.15f, 0), variation: 0f);
            s.Add(MeshGenerator.Sphere(0.09f, 6, 4), colours[i % colours.Length], p + new Vector3(0, 0.32f, 0), new Vector3(1, 0.6f, 1), variation: 0.02f);
        }
        for (int i = 0; i < 16; i++)
        {
            // The tufts take a plain draw between 3 and 7, which makes a loose ring round the
            // flowers and keeps the centre open.
            float a = (float)rng.NextDouble() * MathF.PI * 2, r = 3 + (float)rng.NextDouble() * 4;
            s.Add(MeshGenerator.Cone(0.3f, 0.5f, 5), Palette.leavesLight, c + new Vector3(MathF.Cos(a) * r, 0.25f, MathF.Sin(a) * r), variation: 0.05f);
        }
    }

    static void Paddock(StaticBatch s, Vector3 c)
    {
        FenceRing(s, c, 3.2f, 3.0f, Palette.wood);
        s.Add(MeshGenerator.RoundedBox(new Vector3(1.2f, 0.4f, 0.5f), 0.1f, 1), Palette.Darker(Palette.wood, 0.1f), c + new Vector3(-2.2f, 0.2f, 2.1f), variation: 0.03f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.15f, 0.4f), 0.05f, 1), Palette.coin, c + new Vector3(-2.2f, 0.42f, 2.1f), variation: 0.05f);
    }

    static void Hill(StaticBatch s, Vector3 c)
    {
        // The sphere is sunk so that only a dome shows: 3.5 × 0.8 − 1.4 puts its top at 1.4. At
        // ground level it reaches about 3.03 south, to z 2.47, just short of the gift box at z 2.
        s.Add(MeshGenerator.Sphere(3.5f, 18, 10), Palette.grassDark, c + new Vector3(0, -1.4f, 0), new Vector3(1.3f, 0.8f, 1f), variation: 0.05f);
        s.Add(MeshGenerator.Sphere(2.2f, 16, 8), Palette.Lighter(Palette.grass, 0.12f), c + new Vector3(1.6f, -0.6f, 1.4f), new Vector3(1.2f, 0.8f, 1f), variation: 0.05f);
        // A little flag on the top.
        s.Add(MeshGenerator.Cylinder(0.05f, 1.4f, 6), Palette.white, c + new Vector3(-0.4f, 1.9f, 0.3f), variation: 0f);
        s.Add(Shapes.Wedge(0.06f, 0.45f, 0.7f), Palette.pink, c + new Vector3(-0.4f, 2.35f, 0.65f), rotation: Mathx.Euler(0, 0, 0), variation: 0f);
    }

    static void Quarry(StaticBatch s)
    {
        // This is the middle of the rectangle over which MainMapLayout.Rocks scatters the quarry's
        // stones (x 24.5 to 33.5, z −19.5 to −8.5). It is written out in both places, so move them
        // together.
        var c = new Vector3(29, 0, -14);
        s.Add(MeshGenerator.Cylinder(1f, 0.05f, 28), Palette.Darker(Palette.sand, 0.18f), c + new Vector3(0, 0.015f, 0), new Vector3(7.4f, 1, 8.2f), variation: 0.05f);
        s.Add(MeshGenerator.Cylinder(1f, 0.05f, 28), Palette.Lighter(Palette.rock, 0.2f), c + new Vector3(0, 0.025f, 0), new Vector3(6.8f, 1, 7.6f), variation: 0.06f);
        var rng = new Random(9);
        for (int i = 0; i < 26; i++)
        {
            var p = c + new Vector3(((float)rng.NextDouble() - 0.5f) * 12, 0.05f, ((float)rng.NextDouble() - 0.5f) * 14);
            s.Add(MeshGenerator.Sphere(0.12f + (float)rng.NextDouble() * 0.1f, 6, 4), Palette.rock, p, new Vector3(1, 0.6f, 1), variation: 0.05f);
        }
        // A little mine cart on rails.
        for (int i = 0; i < 6; i++)
            s.Add(MeshGenerator.Box(new Vector3(1.4f, 0.06f, 0.16f)), Palette.wood, new Vector3(34.5f, 0.05f, -19 + i * 0.8f), variation: 0.02f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.6f, 1.3f), 0.12f, 2), Palette.roofOrange, new Vector3(34.5f, 0.5f, -16.5f), variation: 0.03f);
        s.Add(MeshGenerator.Sphere(0.45f, 8, 6), Palette.rock, new Vector3(34.5f, 0.85f, -16.5f), new Vector3(1, 0.5f, 1.2f), variation: 0.05f);
    }

    static void Beach(StaticBatch s)
    {
        var stripes = new[] { Palette.pink, Palette.roofBlue, Palette.coin };
        for (int k = 0; k < parasols.Length; k++)
        {
            // The stripe colours repeat, so the layout may list more parasols than there are
            // colours.
            var (at, stripe) = (parasols[k], stripes[k % stripes.Length]);
            s.Add(MeshGenerator.Cylinder(0.05f, PARASOL_POLE, 6), Palette.white, at + new Vector3(0, PARASOL_POLE / 2, 0), variation: 0f);
            // Eight three-sided cones turned by 45 degrees make the canopy, in alternating
            // colours. The radius is divided by 1.5 and scaled back by 1.5, so it stays at
            // PARASOL_RADIUS.
            for (int i = 0; i < 8; i++)
                s.Add(MeshGenerator.Cone(PARASOL_RADIUS / 1.5f, 2 * PARASOL_RISE, 3), i % 2 == 0 ? stripe : Palette.white, at + new Vector3(0, PARASOL_POLE, 0), new Vector3(1.5f, 1, 1.5f), Mathx.Euler(0, i * 45f, 0), 0.01f);
            s.Add(MeshGenerator.RoundedBox(new Vector3(1.0f, 0.04f, 1.8f), 0.02f, 1), stripe, at + new Vector3(1.0f, 0.02f, -0.6f), rotation: Mathx.Euler(0, 15, 0), variation: 0.02f);
        }
        // A sand castle, starfish and a beached rowing boat by the fishing hut.
        var castle = new Vector3(-9, 0, 25.5f);
        s.Add(MeshGenerator.Cylinder(0.6f, 0.5f, 10), Palette.Darker(Palette.sand, 0.06f), castle + new Vector3(0, 0.25f, 0), variation: 0.04f);
        foreach (var d in new[] { new Vector3(-0.55f, 0, -0.55f), new Vector3(0.55f, 0, -0.55f), new Vector3(0, 0, 0.6f) })
            s.Add(MeshGenerator.Cone(0.25f, 0.9f, 8), Palette.Darker(Palette.sand, 0.04f), castle + d + new Vector3(0, 0.45f, 0), variation: 0.04f);
        // Each starfish is five capsules laid flat, 72 degrees apart and pushed 0.18 outwards so
        // that they meet in the middle.
        foreach (var (p, colour) in new[] { (new Vector3(-16, 0.03f, 28.6f), Palette.roofOrange), (new Vector3(5, 0.03f, 29), Palette.pink), (new Vector3(30, 0.03f, 26), Palette.roofRed) })
            for (int i = 0; i < 5; i++)
                s.Add(MeshGenerator.Capsule(0.07f, 0.45f, 6, 2), colour, p + Vector3.Transform(new Vector3(0, 0, 0.18f), Mathx.Euler(0, i * 72, 0)), rotation: Mathx.Euler(90, i * 72, 0), variation: 0.02f);
        var boat = new Vector3(10.5f, 0, 24.5f);
        s.Add(MeshGenerator.Capsule(0.6f, 2.6f, 10, 3), Palette.roofBlue, boat + new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1), Mathx.Euler(90, 20, 0), 0.02f);
        s.Add(MeshGenerator.Capsule(0.5f, 2.3f, 10, 3), Palette.wood, boat + new Vector3(0, 0.4f, 0), new Vector3(1, 0.25f, 1), Mathx.Euler(90, 20, 0), 0.02f);
        // Buoys bobbing out at sea.
        foreach (float x in new[] { -30f, -18f, -4f, 10f, 24f, 36f })
        {
            // The remainder keeps the sign of x, which staggers the row a little: −4 gives z 40,
            // 10 gives 42, and the multiples of 3 stay at 41.
            var p = new Vector3(x, SEA_SURFACE, 41 + (x % 3));
            s.Add(MeshGenerator.Sphere(0.35f, 10, 6), Palette.roofRed, p, variation: 0.02f);
            s.Add(MeshGenerator.Cylinder(0.36f, 0.12f, 10), Palette.white, p + new Vector3(0, 0.1f, 0), variation: 0f);
        }
    }

    static void Forest(StaticBatch s, SceneLayout layout)
    {
        // Darker grass under the trees, and bushes at the forest's edge.
        var rng = new Random(11);
        foreach (var p in layout.placements)
        {
            // Palms and rocks are passed over. The orchard's and the river bank's trees share the
            // template, so they get dark grass too.
            if (p.template != NatureTemplates.TREE && p.template != NatureTemplates.PINE_TREE) continue;
            if (p.position.Z > GRASS_END) continue;
            s.Add(MeshGenerator.Cylinder(1.3f, 0.02f, 12), Palette.grassDark, p.position + new Vector3(0, 0.008f, 0), new Vector3(1, 1, 0.85f), variation: 0.04f);
            // About one tree in three gets a bush. A number is drawn for each tree that comes this
            // far, so adding or removing one in the layout shifts the bushes of those after it.
            if (rng.Next(3) == 0)
                s.Add(MeshGenerator.Sphere(0.45f, 8, 6), Palette.leavesLight, p.position + new Vector3(1.5f, 0.25f, -1.0f), new Vector3(1.3f, 0.8f, 1f), variation: 0.05f);
        }
        var clearing = layout.Spot(CLEARING).position;
        // A ring of 14 at radius 2.6, inside the 3.5 that the layout keeps free of trees and rocks
        // round the clearing.
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            s.Add(MeshGenerator.Sphere(0.1f, 6, 4), i % 2 == 0 ? Palette.coin : Palette.pink, clearing + new Vector3(MathF.Cos(a) * 2.6f, 0.12f, MathF.Sin(a) * 2.6f), variation: 0f);
        }
        s.Add(MeshGenerator.Cylinder(0.45f, 0.35f, 10), Palette.trunk, clearing + new Vector3(0.6f, 0.17f, -0.4f), variation: 0.03f);
        s.Add(MeshGenerator.Cylinder(0.38f, 0.02f, 10), Palette.Lighter(Palette.trunk, 0.4f), clearing + new Vector3(0.6f, 0.35f, -0.4f), variation: 0f);
    }

    /// <summary>Benches, lamps and flower tubs along the town's ways.</summary>
    static void TownBits(StaticBatch s)
    {
        foreach (var (at, yaw) in new[] { (new Vector3(-3.5f, 0, -4), 90f), (new Vector3(9.5f, 0, -1.5f), 0f), (new Vector3(3.5f, 0, 16), 90f) })
        {
            // Only parts set off sideways need their offset turned by r. The seat is straight
            // above the bench's place, but at yaw 90 the back's 0.2 along z becomes 0.2 along x.
            var r = Mathx.Euler(0, yaw, 0);
            s.Add(MeshGenerator.RoundedBox(new Vector3(1.4f, 0.1f, 0.45f), 0.04f, 1), Palette.wood, at + new Vector3(0, 0.42f, 0), rotation: r, variation: 0.03f);
            s.Add(MeshGenerator.RoundedBox(new Vector3(1.4f, 0.35f, 0.08f), 0.04f, 1), Palette.wood, at + Vector3.Transform(new Vector3(0, 0.65f, 0.2f), r), rotation: r, variation: 0.03f);
            foreach (float x in new[] { -0.55f, 0.55f })
                s.Add(MeshGenerator.Box(new Vector3(0.08f, 0.42f, 0.35f)), Palette.text, at + Vector3.Transform(new Vector3(x, 0.21f, 0), r), rotation: r, variation: 0f);
        }
        foreach (var at in new[] { new Vector3(-4.5f, 0, -1), new Vector3(3.2f, 0, -8), new Vector3(9.5f, 0, 8.5f), new Vector3(-12.5f, 0, -6.5f) })
        {
            s.Add(MeshGenerator.Cylinder(0.08f, 2.4f, 6), Palette.text, at + new Vector3(0, 1.2f, 0), variation: 0f);
            // The globe is centred just above the post's top at 2.4 and hides its end. It shares
            // the fog's glow material.
            s.Add(MeshGenerator.Sphere(0.25f, 10, 6), Palette.Lighter(Palette.coin, 0.5f), at + new Vector3(0, 2.5f, 0), variation: 0f, material: Props.GlowMaterial);
        }
        foreach (var at in new[] { new Vector3(-4.8f, 0, -5.8f), new Vector3(-11.2f, 0, -6.8f), new Vector3(8.5f, 0, -6.5f) })
        {
            s.Add(MeshGenerator.Cylinder(0.4f, 0.35f, 10), Palette.roofOrange, at + new Vector3(0, 0.17f, 0), variation: 0.02f);
            s.Add(MeshGenerator.Sphere(0.36f, 10, 6), Palette.leavesLight, at + new Vector3(0, 0.45f, 0), new Vector3(1, 0.7f, 1), variation: 0.05f);
            s.Add(MeshGenerator.Sphere(0.08f, 6, 4), Palette.pink, at + new Vector3(0.1f, 0.65f, 0.1f), variation: 0f);
        }
    }
}
