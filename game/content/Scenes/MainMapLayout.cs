using System.Numerics;

namespace Game;

/// <summary>
/// The town map's numbers. +z runs to the sea: grass to z 20, sand to 30.5, then the sea; the river
/// runs down x = 0 under three bridges; the forest fills the south and the west, the quarry lies east.
/// Every usable object carries a fixed negative persistent id, so its changes survive a reload.
/// </summary>
public static class MainMapLayout
{
    public const float MAP = 40f;
    public const float GRASS_END = 20f;
    /// <summary>
    /// Where the sand meets the sea: south enough that a jet-ski turned to the beach keeps its nose on
    /// the water until it throws its rider (below z 32), north enough that the rider lands on the sand.
    /// The sea reaches past the jet-ski's farthest z (45) by more than its nose.
    /// </summary>
    public const float SHORE = 30.5f;
    public const float SEA_END = 47f;
    public const float RIVER_HALF = 1.5f;
    public const float SEA_SURFACE = -0.15f;
    public const float SEA_FLOOR = -0.4f;
    public const float RIVER_SURFACE = -0.2f;
    /// <summary>
    /// Bridges' centres on the river (x = 0); each is 5 cells long in z (the centre ± 2). The last
    /// reaches the shore, so a jet-ski's rider thrown at the river's mouth lands on planks.
    /// </summary>
    public static readonly float[] bridges = { -12f, 6f, 28f };
    public const int BRIDGE_HALF = 2;
    public const float PIER_X = -12f;
    public const float PIER_END = 36f;
    /// <summary>The jet-ski's mooring off the pier's east side, its hull clear of the deck.</summary>
    public static readonly Vector3 jetSki = new(-9.5f, 0, 34.5f);
    /// <summary>
    /// The beach parasols (a canopy of this radius atop a pole this tall): far enough up the beach that
    /// none stands between the follow camera and a jet-ski's rider, on the water or thrown onto the sand.
    /// </summary>
    public static readonly Vector3[] parasols = { new(-26, 0, 24), new(20.5f, 0, 24), new(-5.5f, 0, 24.5f) };
    public const float PARASOL_POLE = 2.1f, PARASOL_RADIUS = 1.35f, PARASOL_RISE = 0.25f;
    public static readonly Vector3 playerStart = new(-6f, 0, -7f);
    public static readonly Vector3 carSpot = new(14f, 0, -19f);
    /// <summary>Taps on the ground count inside this box (x ±38, z −38..30).</summary>
    public static readonly (float xMin, float xMax, float zMin, float zMax) clickZone = (-38f, 38f, -38f, 30f);
    /// <summary>The building view's clamp: no trees or rocks in the town.</summary>
    public static readonly (float xMin, float xMax, float zMin, float zMax) town = (-16f, 22f, -25f, 9f);

    /// <summary>The pre-placed buildings and the grid node each stands on, in the order their paths join.</summary>
    public static readonly (string name, int x, int z)[] buildings =
    {
        ("FishingHut", 6, 24), ("Mall", 14, 2), ("Bakery", 6, -4), ("Garage", 14, -14), ("MainHouse", -8, -2),
    };

    public const string GIFT_BEACH = "GiftBoxBeach", GIFT_FOREST = "GiftBoxForest", GIFT_HILL = "GiftBoxHill";

    // Persistent ids: negative and grouped by kind, so a glance tells what a record is.
    public const int TREE_IDS = -1000, ROCK_IDS = -2000, ITEM_IDS = -3000;

    static SceneLayout? cached;

    /// <summary>The layout (built once: it is pure data).</summary>
    public static SceneLayout Create() => cached ??= Build();

    /// <summary>The world place of a pre-placed building's door zone (the template faces −z).</summary>
    public static Vector3 DoorOf(string building)
    {
        var (_, x, z) = buildings.First(b => b.name == building);
        var local = BuildingTemplates.DoorLocal(BuildingTemplates.Find(building));
        return BuildingPosition(x, z) + Vector3.Transform(local, Engine.Mathx.Euler(0, BuildingTemplates.YAW, 0));
    }

    /// <summary>A building's position: where building mode puts one on node (x, z).</summary>
    public static Vector3 BuildingPosition(int x, int z) => new(x - 0.5f, 0, z - 0.5f);

    static SceneLayout Build()
    {
        var l = new SceneLayout();
        Zones(l);
        Water(l);
        Walls(l);
        Spots(l);
        foreach (var (name, x, z) in buildings)
            l.placements.Add(new Placement(BuildingTemplates.FOLDER + name, BuildingPosition(x, z), BuildingTemplates.YAW));
        Characters(l);
        var taken = new Taken(l);
        Trees(l, taken);
        Rocks(l, taken);
        Items(l);
        return l;
    }

    // ---- the grid ----

    static void Zones(SceneLayout l)
    {
        // The river between the bridges, whose cells stay walkable and path-buildable.
        int z0 = -40;
        foreach (float b in bridges)
        {
            int bz = (int)b;
            l.zones.Add(new ZoneSpec("River " + z0, -1, 1, z0, bz - BRIDGE_HALF - 1, false, false));
            z0 = bz + BRIDGE_HALF + 1;
        }
        l.zones.Add(new ZoneSpec("River " + z0, -1, 1, z0, 31, false, false));
        // The sea, but the pier's middle cells.
        int px = (int)PIER_X;
        l.zones.Add(new ZoneSpec("Sea West", -40, px - 1, 31, 39, false, false));
        l.zones.Add(new ZoneSpec("Sea East", px + 1, 39, 31, 39, false, false));
        l.zones.Add(new ZoneSpec("Sea Beyond Pier", px, px, (int)PIER_END + 1, 39, false, false));
    }

    static void Water(SceneLayout l)
    {
        l.water.Add(new WaterSpec("River", -RIVER_HALF, RIVER_HALF, -MAP, SHORE, RIVER_SURFACE));
        l.water.Add(new WaterSpec("Sea", -MAP - 6, MAP + 6, SHORE, SEA_END, SEA_SURFACE, SEA_FLOOR));
    }

    static void Walls(SceneLayout l)
    {
        const float t = 0.2f;
        // River banks, open at the bridges; rails along the bridges' sides.
        float z0 = -MAP;
        foreach (float b in bridges)
        {
            float from = b - BRIDGE_HALF - 0.5f, to = b + BRIDGE_HALF + 0.5f;
            l.walls.Add(new WallSpec("Bank West " + z0, -RIVER_HALF - t, -RIVER_HALF, z0, from));
            l.walls.Add(new WallSpec("Bank East " + z0, RIVER_HALF, RIVER_HALF + t, z0, from));
            l.walls.Add(new WallSpec("Rail South " + b, -RIVER_HALF, RIVER_HALF, from - t, from));
            l.walls.Add(new WallSpec("Rail North " + b, -RIVER_HALF, RIVER_HALF, to, to + t));
            z0 = to;
        }
        if (z0 < SHORE)
        {
            l.walls.Add(new WallSpec("Bank West " + z0, -RIVER_HALF - t, -RIVER_HALF, z0, SHORE));
            l.walls.Add(new WallSpec("Bank East " + z0, RIVER_HALF, RIVER_HALF + t, z0, SHORE));
        }
        // The shore, open onto the pier, and the pier's sides and end.
        float pw = PIER_X - 1, pe = PIER_X + 1;
        l.walls.Add(new WallSpec("Shore West", -MAP, pw, SHORE, SHORE + t));
        l.walls.Add(new WallSpec("Shore East", pe, MAP, SHORE, SHORE + t));
        l.walls.Add(new WallSpec("Pier West", pw - t, pw, SHORE, PIER_END));
        l.walls.Add(new WallSpec("Pier East", pe, pe + t, SHORE, PIER_END));
        l.walls.Add(new WallSpec("Pier End", pw - t, pe + t, PIER_END, PIER_END + t));
        // The rim of the map, inside the player's bounds.
        l.walls.Add(new WallSpec("Rim West", -39.6f, -39.4f, -MAP, SHORE));
        l.walls.Add(new WallSpec("Rim East", 39.4f, 39.6f, -MAP, SHORE));
        l.walls.Add(new WallSpec("Rim South", -MAP, MAP, -39.6f, -39.4f));
    }

    // ---- places ----

    public const string SPORTSMAN = "Sportsman", COURT = "Court", ORCHARD = "Orchard", PATCH = "Patch", JET = "Jet", GRILL = "Grill",
        MEADOW = "Meadow", PONY = "Pony", CLEARING = "Clearing", CAR = "CarSpot", START = "PlayerStart", PIER = "Pier", HILL = "Hill";
    public const string FISH_ZONES = "FishZones/", BUTTERFLY_TARGETS = "ButterflyTargets/";

    static void Spots(SceneLayout l)
    {
        l.spots.Add(new SpotSpec(COURT, new Vector3(20, 0, 14)));
        l.spots.Add(new SpotSpec(SPORTSMAN, new Vector3(16, 0, 14), 180));
        l.spots.Add(new SpotSpec(ORCHARD, new Vector3(-14, 0, 10)));
        l.spots.Add(new SpotSpec(PATCH, new Vector3(-4, 0, -8)));
        // The garden tap east of the rows, its jet watering them westwards; the grill south of the patch.
        l.spots.Add(new SpotSpec(JET, new Vector3(-2.0f, 0, -8.0f), 180));
        l.spots.Add(new SpotSpec(GRILL, new Vector3(-3.4f, 0, -11.4f), 180));
        l.spots.Add(new SpotSpec(MEADOW, new Vector3(28, 0, 14)));
        l.spots.Add(new SpotSpec(PONY, new Vector3(-26, 0, 10), 90));
        l.spots.Add(new SpotSpec(CLEARING, new Vector3(-14, 0, -33)));
        l.spots.Add(new SpotSpec(HILL, new Vector3(30, 0, 5.5f)));
        l.spots.Add(new SpotSpec(CAR, carSpot, 180));
        l.spots.Add(new SpotSpec(START, playerStart));
        l.spots.Add(new SpotSpec(PIER, new Vector3(PIER_X, 0, 35)));
        l.spots.Add(new SpotSpec(GIFT_BEACH, new Vector3(-20, 0, 27), 200));
        l.spots.Add(new SpotSpec(GIFT_FOREST, new Vector3(-6, 0, -30), 160));
        l.spots.Add(new SpotSpec(GIFT_HILL, new Vector3(30, 0, 2), 180));
        l.spots.Add(new SpotSpec(FISH_ZONES + "River South", new Vector3(0, RIVER_SURFACE, -20), size: new Vector2(2, 10)));
        l.spots.Add(new SpotSpec(FISH_ZONES + "River North", new Vector3(0, RIVER_SURFACE, 14), size: new Vector2(2, 8)));
        l.spots.Add(new SpotSpec(FISH_ZONES + "Sea", new Vector3(-12, SEA_SURFACE, 39), size: new Vector2(8, 4)));
        // Butterflies flutter between these, 0.8 to 1.8 up, over the meadow, the patch and the clearing.
        foreach (var (place, centre) in new[] { (MEADOW, new Vector3(28, 0, 14)), (PATCH, new Vector3(-4, 0, -8)), (CLEARING, new Vector3(-14, 0, -33)) })
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.PI * 2 / 5 + 0.4f, r = 1.5f + (i % 2) * 1.2f;
                l.spots.Add(new SpotSpec(BUTTERFLY_TARGETS + place + "/" + i, centre + new Vector3(MathF.Cos(a) * r, 0.8f + 0.25f * i, MathF.Sin(a) * r)));
            }
    }

    public const string CHARACTERS = "Characters/";
    /// <summary>The resident the neighbours' mission sends the player to, and the one who stands by the hill's gift box.</summary>
    public const string NEIGHBOUR = "Mia", GIFT_KEEPER = "Poppy";

    static void Characters(SceneLayout l)
    {
        l.placements.Add(new Placement(CHARACTERS + "Waterkeeper", new Vector3(PIER_X, 0, 34), 180));
        l.placements.Add(new Placement(CHARACTERS + "Sportsman", l.Spot(SPORTSMAN).position, 180));
        l.placements.Add(new Placement(CHARACTERS + "Mia", new Vector3(-3, 0, 2), 150));
        l.placements.Add(new Placement(CHARACTERS + "Leo", new Vector3(10, 0, -9), 200));
        // The mission giver Pip sits at the forest's edge (MissionGivers); the casual template stays for new residents.
        l.placements.Add(new Placement(CHARACTERS + "Tess", new Vector3(10, 0, 18), 220));
        // The fourth resident keeps the hill's gift box company (its template shares its name with the giver Pip).
        l.placements.Add(new Placement(CHARACTERS + "Pip", l.Spot(GIFT_HILL).position + new Vector3(1.6f, 0, -0.6f), 200, name: GIFT_KEEPER));
        l.placements.Add(new Placement("Mounts/Pony", l.Spot(PONY).position, 90));
        l.placements.Add(new Placement("Mounts/JetSki", jetSki, 90));
        foreach (var gift in new[] { GIFT_BEACH, GIFT_FOREST, GIFT_HILL })
            l.placements.Add(new Placement(MiscTemplates.GIFT_BOX, l.Spot(gift).position, l.Spot(gift).yaw, name: gift));
        l.placements.Add(new Placement(MiscTemplates.GRILL, l.Spot(GRILL).position, l.Spot(GRILL).yaw));
        // Three fish in each river zone, two in the sea one, spread along the zone's length.
        foreach (var zone in l.SpotsUnder(FISH_ZONES))
        {
            int count = zone.name.EndsWith("Sea", StringComparison.Ordinal) ? 2 : 3;
            for (int i = 0; i < count; i++)
            {
                float t = (i + 0.5f) / count - 0.5f;
                var p = zone.position + new Vector3(t * zone.size.X * 0.4f, -0.05f, t * zone.size.Y * 0.6f);
                l.placements.Add(new Placement(MiscTemplates.RIVER_FISH, p, 120 * i + 30));
            }
        }
    }

    // ---- trees and rocks ----

    /// <summary>The cells a tree or rock must not take: zones, building footprints and their surroundings, spots, the car's place.</summary>
    sealed class Taken
    {
        readonly HashSet<(int, int)> cells = new();
        readonly List<(Vector3 at, float r)> clear = new();

        public Taken(SceneLayout l)
        {
            foreach (var z in l.zones)
                for (int x = z.xFirst; x <= z.xLast; x++)
                    for (int y = z.zFirst; y <= z.zLast; y++) cells.Add((x, y));
            foreach (var (name, bx, bz) in buildings)
            {
                var d = BuildingTemplates.Find(name);
                for (int x = bx - d.width / 2 - 2; x < bx + d.width / 2 + 2; x++)
                    for (int y = bz - d.depth / 2 - 3; y < bz + d.depth / 2 + 2; y++) cells.Add((x, y));
            }
            foreach (var s in l.spots) if (!s.name.StartsWith(BUTTERFLY_TARGETS, StringComparison.Ordinal)) clear.Add((s.position, s.name == CLEARING ? 3.5f : 2.5f));
            foreach (var p in l.placements) clear.Add((p.position, 1.5f));
        }

        public bool Free(Vector3 p)
        {
            var cell = Cell(p);
            if (cells.Contains(cell)) return false;
            if (MathF.Abs(p.X) < RIVER_HALF + 1.2f) return false;
            foreach (var (at, r) in clear) if (Vector2.Distance(new(at.X, at.Z), new(p.X, p.Z)) < r) return false;
            return true;
        }

        public void Take(Vector3 p) => cells.Add(Cell(p));

        static (int, int) Cell(Vector3 p) => ((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Z, MidpointRounding.ToEven));
    }

    static bool InTown(Vector3 p) => p.X >= town.xMin && p.X <= town.xMax && p.Z >= town.zMin && p.Z <= town.zMax;

    /// <summary>A jittered grid over a rectangle: points at cell centres nudged by less than a third of a cell.</summary>
    static IEnumerable<Vector3> Scatter(Random rng, float xMin, float xMax, float zMin, float zMax, float step)
    {
        for (float z = zMin; z <= zMax; z += step)
            for (float x = xMin; x <= xMax; x += step)
            {
                float jx = (float)(rng.NextDouble() - 0.5) * step * 0.6f, jz = (float)(rng.NextDouble() - 0.5) * step * 0.6f;
                var cell = new Vector3(MathF.Round(x + jx), 0, MathF.Round(z + jz));
                yield return cell + new Vector3((float)(rng.NextDouble() - 0.5) * 0.5f, 0, (float)(rng.NextDouble() - 0.5) * 0.5f);
            }
    }

    static void Trees(SceneLayout l, Taken taken)
    {
        var rng = new Random(20240611);
        int id = TREE_IDS;
        void Add(string template, Vector3 p)
        {
            if (InTown(p) || !taken.Free(p)) return;
            taken.Take(p);
            l.placements.Add(new Placement(template, p, (float)rng.NextDouble() * 360, --id));
        }
        // The orchard: four round trees behind the apples, north of the town's edge.
        foreach (var (dx, dz) in new[] { (-2.5f, 0.2f), (2.5f, 0.2f), (-2.5f, 3.6f), (2.5f, 3.6f) })
        {
            var p = l.Spot(ORCHARD).position + new Vector3(dx, 0, dz);
            taken.Take(p);
            l.placements.Add(new Placement(NatureTemplates.TREE, p, (float)rng.NextDouble() * 360, --id));
        }
        // The forest: a deep band along the south, and the west side down to the middle of the map.
        foreach (var p in Scatter(rng, -37, 37, -38, -28.5f, 4.8f))
            Add(rng.Next(3) == 0 ? NatureTemplates.TREE : NatureTemplates.PINE_TREE, p);
        foreach (var p in Scatter(rng, -37, -24, -24, -2, 5.4f))
            Add(rng.Next(2) == 0 ? NatureTemplates.TREE : NatureTemplates.PINE_TREE, p);
        // Along the river's banks north of the town, and palms on the beach.
        foreach (float z in new[] { 11f, 16.5f })
            foreach (float x in new[] { -3.6f, 3.6f })
                Add(NatureTemplates.TREE, new Vector3(x, 0, z + (x > 0 ? 1.3f : 0)));
        // Up the beach, or beside the jet-ski's stretch of it, so no crown hides its rider from the camera.
        foreach (var p in new[] { new Vector3(-35, 0, 23), new Vector3(-34.5f, 0, 28), new Vector3(-24, 0, 22.5f), new Vector3(-8, 0, 21.5f), new Vector3(-3.5f, 0, 21.5f),
                     new Vector3(13.5f, 0, 21.5f), new Vector3(19, 0, 22), new Vector3(34, 0, 28), new Vector3(35, 0, 24) })
            Add(NatureTemplates.PALM_TREE, p);
    }

    static void Rocks(SceneLayout l, Taken taken)
    {
        var rng = new Random(77);
        int id = ROCK_IDS;
        // The quarry, x 24..34, z −20..−8, and a few stones along the shore.
        foreach (var p in Scatter(rng, 24.5f, 33.5f, -19.5f, -8.5f, 2.6f))
        {
            if (!taken.Free(p)) continue;
            taken.Take(p);
            l.placements.Add(new Placement(NatureTemplates.ROCK, p, (float)rng.NextDouble() * 360, --id));
        }
        // Beside the jet-ski's stretch they line the water; along it they lie up the beach, clear of
        // where a thrown rider lands.
        foreach (var p in new[] { new Vector3(-37, 0, 29.4f), new Vector3(-32, 0, 29.5f), new Vector3(-17, 0, 27.2f), new Vector3(-5, 0, 27.4f),
                     new Vector3(10.5f, 0, 28), new Vector3(16, 0, 27.4f), new Vector3(23, 0, 27.1f), new Vector3(31, 0, 29.6f), new Vector3(37, 0, 29.4f) })
        {
            if (!taken.Free(p)) continue;
            taken.Take(p);
            l.placements.Add(new Placement(NatureTemplates.ROCK, p, (float)rng.NextDouble() * 360, --id));
        }
    }

    // ---- items ----

    static void Items(SceneLayout l)
    {
        int id = ITEM_IDS;
        void Add(string kind, Vector3 p) => l.placements.Add(new Placement(ItemTemplates.PathOf(kind), p + new Vector3(0, 0.05f, 0), (id * 37) % 360, --id));
        var orchard = l.Spot(ORCHARD).position;
        foreach (var d in new[] { new Vector3(-1, 0, 0.6f), new Vector3(1.2f, 0, -0.4f), new Vector3(0.2f, 0, 1.4f), new Vector3(-0.6f, 0, -1.3f) }) Add("APPLE", orchard + d);
        var patch = l.Spot(PATCH).position;
        foreach (float x in new[] { -1.2f, 0f, 1.2f }) Add("CARROT", patch + new Vector3(x, 0, 0.8f));
        foreach (var p in new[] { new Vector3(-20, 0, -30), new Vector3(-26, 0, -12), new Vector3(-9, 0, -34), new Vector3(-30, 0, -5) }) Add("MUSHROOM", p);
        foreach (var p in new[] { new Vector3(16.5f, 0, -31), new Vector3(-32, 0, -19), new Vector3(6, 0, -35), new Vector3(27, 0, -33) }) Add("PINECONE", p);
        var meadow = l.Spot(MEADOW).position;
        foreach (var d in new[] { new Vector3(-2, 0, 1), new Vector3(1.5f, 0, 2.2f), new Vector3(2.4f, 0, -1), new Vector3(-1, 0, -2.3f), new Vector3(0.3f, 0, 0.2f) }) Add("FLOWER", meadow + d);
        Add("BEACH_BALL", new Vector3(-14, 0, 25));
        // Something to cook beside the grill.
        var grill = l.Spot(GRILL).position;
        foreach (var d in new[] { new Vector3(-1.3f, 0, 0.5f), new Vector3(-1.1f, 0, -0.5f) }) Add("PUMPKIN", grill + d);
        foreach (var d in new[] { new Vector3(1.2f, 0, 0.5f), new Vector3(1.1f, 0, -0.4f) }) Add("SAUSAGE", grill + d);
    }
}
