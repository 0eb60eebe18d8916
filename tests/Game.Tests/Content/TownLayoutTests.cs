using System.Numerics;
using Engine;
using Engine.Physics;
using static Game.SceneList;

namespace Game.Tests.Content;

/// <summary>The town map and the rooms as laid out: the grid the scenes mark, the routes, the ids, the free spots.</summary>
public sealed class TownLayoutTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static WorldGrid.Node Node(int x, int z) => WorldGrid.itself!.ReturnAtPosition(x, z)!;

    static bool OnBridge(int z) => MainMapLayout.bridges.Any(b => Math.Abs(z - (int)b) <= MainMapLayout.BRIDGE_HALF);

    [Fact]
    public void The_river_cannot_be_walked_but_at_its_bridges_and_the_sea_but_along_the_pier()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        for (int z = -40; z <= 31; z++)
            for (int x = -1; x <= 1; x++)
            {
                var n = Node(x, z);
                Assert.True(n.isWalkable == OnBridge(z), "river cell (" + x + ", " + z + ")");
                Assert.True(n.canBuildPath == OnBridge(z), "river cell (" + x + ", " + z + ") path");
            }
        for (int z = 32; z <= 39; z++)
        {
            Assert.False(Node(-30, z).isWalkable);
            Assert.False(Node(-13, z).isWalkable);
            Assert.Equal(z <= MainMapLayout.PIER_END, Node((int)MainMapLayout.PIER_X, z).isWalkable);
        }
        // The banks beside the river are plain walkable grass.
        Assert.True(Node(-2, 0).isWalkable && Node(2, 0).isWalkable);
    }

    [Fact]
    public void A_walk_from_the_start_to_the_fishing_hut_crosses_the_river_on_a_bridge()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var grid = WorldGrid.itself!;
        var from = grid.ReturnNodeAtWorldPosition(MainMapLayout.playerStart);
        var to = grid.ReturnNodeAtWorldPosition(MainMapLayout.DoorOf("FishingHut"));
        var path = Pathfinder.itself!.CalculatePath(from, to);
        Assert.NotNull(path);
        Assert.NotEmpty(path);
        var crossing = path.Where(p => MathF.Abs(p.X) <= 1).ToList();
        Assert.NotEmpty(crossing);
        Assert.All(crossing, p => Assert.True(OnBridge((int)p.Z), "crossed at " + p));
        Assert.All(path, p => Assert.True(grid.ReturnNodeAtWorldPosition(p)!.isWalkable, "walked through " + p));
    }

    [Fact]
    public void Trees_and_rocks_stand_on_cells_of_their_own_that_no_zone_or_building_takes()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var layout = MainMapLayout.Create();
        var standing = layout.placements.Where(p => p.template is NatureTemplates.TREE or NatureTemplates.PINE_TREE or NatureTemplates.PALM_TREE or NatureTemplates.ROCK).ToList();
        Assert.InRange(standing.Count(p => p.template.Contains("Tree")), 55, 70);
        Assert.InRange(standing.Count(p => p.template == NatureTemplates.ROCK), 25, 35);
        var cells = new HashSet<(int, int)>();
        foreach (var p in standing)
        {
            var n = WorldGrid.itself!.ReturnNodeAtWorldPosition(p.position)!;
            Assert.NotNull(n);
            // Zones and restored buildings mark their cells while the scene wakes, before a tree or rock
            // starts: each cell holds the tree or rock that stands there, and nothing else.
            var bound = n.ReturnBindedObject();
            Assert.True(bound != null && (bound.GetComponent<Tree>() != null || bound.GetComponent<Rock>() != null)
                && Vector3.Distance(bound.transform.position, p.position) < 0.01f, p.template + " at " + p.position + " stands on a taken cell");
            Assert.True(cells.Add(n.ReturnNodePosition()), p.template + " at " + p.position + " shares its cell");
        }
        // No tree or rock in the town's build area, none on the garage's car place.
        var (x0, x1, z0, z1) = MainMapLayout.town;
        Assert.DoesNotContain(standing, p => p.position.X >= x0 && p.position.X <= x1 && p.position.Z >= z0 && p.position.Z <= z1);
        Assert.DoesNotContain(standing, p => Vector3.Distance(p.position, MainMapLayout.carSpot) < 3);
        Assert.Equal(standing.Count, EngineObject.FindObjectsOfType<Tree>().Length + EngineObject.FindObjectsOfType<Rock>().Length);
    }

    [Fact]
    public void Every_recorded_object_has_a_fixed_negative_id_of_its_own()
    {
        var layouts = new[] { MainMapLayout.Create(), TutorialScene.Layout() };
        var ids = new HashSet<int>();
        foreach (var layout in layouts)
            foreach (var p in layout.placements)
            {
                bool recorded = p.template.StartsWith(ItemTemplates.PICKABLE_FOLDER, StringComparison.Ordinal)
                    || p.template is NatureTemplates.TREE or NatureTemplates.PINE_TREE or NatureTemplates.PALM_TREE or NatureTemplates.ROCK;
                if (!recorded) continue;
                Assert.True(p.id < 0, p.template + " at " + p.position + " has id " + p.id);
                Assert.True(ids.Add(p.id), "id " + p.id + " used twice");
            }
    }

    [Fact]
    public void The_map_has_its_five_buildings_finished_their_doors_and_the_player_by_the_main_house()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var buildings = EngineObject.FindObjectsOfType<Building>();
        Assert.Equal(MainMapLayout.buildings.Select(b => b.name), buildings.Select(b => b.m_itselfBuildable!.name));
        foreach (var b in buildings)
        {
            Assert.Equal(Building.BUILDING_STATE.BUILT, b.buildingState);
            Assert.True(b.buildingSize.x % 2 == 0 && b.buildingSize.y % 2 == 0);
            var door = b.entrance_object!.GetComponent<TransitionRadius>()!;
            Assert.Equal(BuildingTemplates.Find(b.m_itselfBuildable!.name).interior, door.to_scene);
            // The house faces −z: its door is on the south side.
            Assert.True(door.transform.position.Z < b.transform.position.Z);
        }
        var player = GameRun.Player.transform.position;
        Assert.Equal((MainMapLayout.playerStart.X, MainMapLayout.playerStart.Z), (player.X, player.Z));
        Assert.True(Vector3.Distance(player, MainMapLayout.DoorOf("MainHouse")) < 4f);
        // The car's place in front of the garage is kept free for the car, and the garage parks it there.
        Assert.True(WorldGrid.itself!.ReturnNodeAtWorldPosition(MainMapLayout.carSpot)!.isWalkable);
        Assert.DoesNotContain(Physics.OverlapSphere(MainMapLayout.carSpot + new Vector3(0, 0.5f, 0), 1.2f, LayerMask.GetMask("Default", "Interactable")),
            c => c.GetComponentInParent<CarController>() == null);
        var car = Assert.Single(EngineObject.FindObjectsOfType<CarController>());
        Assert.True(Vector3.Distance(car.transform.position, MainMapLayout.carSpot) < 1f, "the car stands at " + car.transform.position);
    }

    public static TheoryData<SCENE_INDEX> Rooms() => new() { SCENE_INDEX.MAIN_HOUSE, SCENE_INDEX.GARAGE, SCENE_INDEX.MALL, SCENE_INDEX.GUEST_HOUSE };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_spot_a_scene_hands_the_player_back_to_is_free(SCENE_INDEX room)
    {
        run.Start((int)room);
        var spot = InteriorLayouts.handOverSpots[room];
        var node = WorldGrid.itself!.ReturnNodeAtWorldPosition(spot)!;
        Assert.True(node.isWalkable && !node.isOccupied, "the hand-over cell is taken");
        Assert.Empty(Physics.OverlapSphere(spot + new Vector3(0, 0.5f, 0), 0.4f, LayerMask.GetMask("Default", "Interactable")));
        Assert.Contains(InteriorLayouts.Of(room).layout.spots, s => s.name == InteriorLayouts.HAND_OVER && s.position == spot);
    }

    // ---- the jet-ski's stretch of beach, seen from the follow camera ----

    /// <summary>An upright box as the follow camera sees it (ortho, looking along +z, pitched down): across, up, and its nearest depth.</summary>
    static (float x0, float x1, float v0, float v1, float near) Seen(Vector3 min, Vector3 max)
    {
        float pitch = GameplaySceneKit.RIG_PITCH * MathF.PI / 180f, c = MathF.Cos(pitch), s = MathF.Sin(pitch);
        return (min.X, max.X, min.Y * c + min.Z * s, max.Y * c + max.Z * s, min.Z * c - max.Y * s);
    }

    static bool Hides((float x0, float x1, float v0, float v1, float near) front, (float x0, float x1, float v0, float v1, float near) back) =>
        front.x0 < back.x1 && back.x0 < front.x1 && front.v0 < back.v1 && back.v0 < front.v1 && front.near < back.near;

    /// <summary>Where a jet-ski's rider can be: riding anywhere on its water, or just thrown onto the sand.</summary>
    static IEnumerable<(string spot, Vector3 min, Vector3 max)> Riders()
    {
        float landed = Mount.SHORE_Z - Mount.JUMP_OFF_DISTANCE - 0.1f;
        for (float x = Mount.JETSKI_MIN_X; x <= Mount.JETSKI_MAX_X; x += 0.5f)
        {
            yield return ("thrown at x " + x, new Vector3(x - 0.35f, 0, landed - 0.35f), new Vector3(x + 0.35f, 1.4f, landed + 0.35f));
            for (float z = Mount.SHORE_Z; z <= Mount.JETSKI_MAX_Z; z += 0.5f)
                yield return ($"riding at ({x}, {z})", new Vector3(x - 0.4f, 0.4f, z - 0.4f), new Vector3(x + 0.4f, 1.8f, z + 0.4f));
        }
    }

    [Fact]
    public void No_parasol_or_palm_on_the_beach_stands_between_the_follow_camera_and_a_jet_skis_rider()
    {
        var tall = new List<(string what, Vector3 min, Vector3 max)>();
        foreach (var p in MainMapLayout.parasols)
        {
            var r = new Vector3(MainMapLayout.PARASOL_RADIUS, 0, MainMapLayout.PARASOL_RADIUS);
            tall.Add(("parasol at " + p, p - r + new Vector3(0, MainMapLayout.PARASOL_POLE - MainMapLayout.PARASOL_RISE, 0), p + r + new Vector3(0, MainMapLayout.PARASOL_POLE + MainMapLayout.PARASOL_RISE, 0)));
        }
        // A palm may stand turned any way: its crown's widest reach all round.
        var crown = Props.TreeModel(Props.TreeLook.Palm).Bake(out _).bounds;
        float reach = new[] { crown.min.X, crown.max.X, crown.min.Z, crown.max.Z }.Max(MathF.Abs);
        foreach (var palm in MainMapLayout.Create().placements.Where(p => p.template == NatureTemplates.PALM_TREE))
            tall.Add(("palm at " + palm.position, palm.position + new Vector3(-reach, crown.min.Y, -reach), palm.position + new Vector3(reach, crown.max.Y, reach)));
        Assert.NotEmpty(tall);

        var hidden = (from rider in Riders()
                      from thing in tall
                      where Hides(Seen(thing.min, thing.max), Seen(rider.min, rider.max))
                      select thing.what + " hides the rider " + rider.spot).FirstOrDefault();
        Assert.True(hidden == null, hidden);
    }

    [Fact]
    public void The_jet_ski_keeps_its_hull_on_the_sea_wherever_it_is_ridden_and_throws_its_rider_onto_the_sand()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var ski = Assert.Single(EngineObject.FindObjectsOfType<Mount>(), m => m.mountType == Mount.MOUNT_TYPE.JETSKI);
        var hull = ski.m_mainMeshCont!.GetComponentInChildren<Engine.Rendering.MeshFilter>()!.sharedMesh!.bounds;
        float nose = hull.max.Z, tail = -hull.min.Z, beam = hull.max.X;
        var sea = Assert.Single(MainMapLayout.Create().water, w => w.name == "Sea");

        // Turned to the beach, the nose is still on the water when the rider is thrown; at the far
        // edges of its stretch the whole hull is too.
        Assert.True(sea.zMin < Mount.SHORE_Z - nose, $"the nose reaches z {Mount.SHORE_Z - nose} over sand that ends at {sea.zMin}");
        Assert.True(sea.zMax > Mount.JETSKI_MAX_Z + nose, "the sea ends at " + sea.zMax);
        Assert.True(sea.xMin < Mount.JETSKI_MIN_X - nose && sea.xMax > Mount.JETSKI_MAX_X + nose);
        // The rider lands on the sand, clear of the water and of the stones along the shore.
        float landed = Mount.SHORE_Z - Mount.JUMP_OFF_DISTANCE;
        Assert.True(landed < sea.zMin - 0.3f, $"a rider thrown lands at z {landed}, the sea begins at {sea.zMin}");
        foreach (var rock in MainMapLayout.Create().placements.Where(p => p.template == NatureTemplates.ROCK && p.position.Z > MainMapLayout.GRASS_END))
            if (rock.position.X > Mount.JETSKI_MIN_X - 1.5f && rock.position.X < Mount.JETSKI_MAX_X + 1.5f)
                Assert.True(landed - 0.1f - rock.position.Z > 1.5f, "a rider thrown lands on the stone at " + rock.position);
        // At the river's mouth, on the last bridge's planks rather than in the water between its banks.
        Assert.Contains(MainMapLayout.bridges, b => MathF.Abs(landed - 0.1f - b) < MainMapLayout.BRIDGE_HALF);

        // Moored, it floats clear of the pier's deck and its rails, its hull across the water.
        var at = ski.transform.position;
        var across = ski.transform.right;
        var along = ski.transform.forward;
        foreach (var corner in new[] { at + along * nose + across * beam, at + along * nose - across * beam, at - along * tail + across * beam, at - along * tail - across * beam })
        {
            Assert.True(corner.Z > sea.zMin + 0.5f, "the moored hull reaches " + corner);
            Assert.True(MathF.Abs(corner.X - MainMapLayout.PIER_X) > 1.2f, "the moored hull lies on the pier at " + corner);
        }
    }
}
