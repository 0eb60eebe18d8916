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
}
