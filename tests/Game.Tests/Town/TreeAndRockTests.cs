/*
 * Fells trees and breaks rocks in a running town, then follows the results through the player's
 * state, the grid cell, the map record, the dropped loot and the stock. Most tests call StartTown,
 * which swaps in the small map of TownFixture, then start the work with TownFixture.Use and strike
 * with HitTree or Hit. The last test uses the real map and works only through a mouse tap. Removed
 * objects are remembered by persistent id, which is how a test recognises them after a reload or
 * restart.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using VexaWORKS;
using static Game.ResourceSystem;
using static Game.SceneList;
using MapObject = Game.MapData.MapObject;

namespace Game.Tests.Town;

/// <summary>Trees and rocks: felling end to end, the rock's stages, race cars, taken cells, and the nearest source.</summary>
public sealed class TreeAndRockTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so felled trees and saved records do not carry over from one
    /// to another.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Installs the small map in the saved hook, so it is in place before the scene is built, then
    /// steps once to let the objects start and claim their cells. The optional hook adds content
    /// after the fixture's own.
    /// </summary>
    void StartTown(Action<GameplaySceneKit>? extra = null)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () => TownFixture.Install(extra));
        run.host.Step();
    }

    [Fact]
    public void Four_hits_fell_a_tree_whose_logs_fly_in_and_which_stays_gone_after_a_reload()
    {
        // Seeded before the town starts, so that random draws during the start and the fall repeat
        // from run to run.
        Rng.InitState(2024);
        StartTown();
        var tree = TownFixture.Tree(TownFixture.TREE_ID);
        // The node is kept in a local because the same cell is checked again once the tree is
        // gone.
        var node = WorldGrid.itself!.ReturnNodeAtWorldPosition(TownFixture.treeAt)!;
        Assert.Same(tree.sceneObject, node.ReturnBindedObject());
        // A standing tree blocks its cell. A rock also binds its cell but leaves it walkable, as
        // the rock test below shows.
        Assert.False(node.isWalkable);

        TownFixture.Use(tree.m_interactable!);
        Assert.Equal(PlayerController.PLAYER_STATE.CUTTING_TREE, GameRun.Player.playerState);
        Assert.Equal(Tree.TREE_STATE.DYNAMIC, tree.treeState);
        // A tree starts with health 4, so three hits leave 1: it still stands, and no removal may
        // be recorded yet.
        for (int i = 0; i < 3; i++) tree.HitTree();
        Assert.Equal(Tree.TREE_STATE.DYNAMIC, tree.treeState);
        Assert.Null(TownFixture.Record(TownFixture.TREE_ID));
        tree.HitTree();
        Assert.Equal(Tree.TREE_STATE.CUT, tree.treeState);
        // The last hit also releases the player from cutting; the test does not change the state
        // itself.
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
        var record = TownFixture.Record(TownFixture.TREE_ID)!;
        Assert.Equal((MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.RESOURCE), (record.objectState, record.objectType));
        Assert.Equal("Tree", record.name);
        // A felled tree takes no more hits.
        tree.HitTree();
        // Health stays at 0 instead of going to −1, so a late swing cannot fell the tree a second
        // time.
        Assert.Equal(0, tree.treeHealth);

        // The fall drops the logs, then takes the tree; each log counts on its flight's 37th step.
        var started = new Dictionary<ResourceTransitionAnimation, int>();
        int logs = 0, frame = 0;
        // The limit of 600 frames, ten seconds at this rate, keeps a log that never lands from
        // hanging the test.
        for (; frame < 600; frame++)
        {
            run.host.Step(1, 1f / 60f);
            logs = Math.Max(logs, EngineObject.FindObjectsOfType<LootableObject>().Length + started.Count);
            // Notes the frame after which each flight is first seen. Flights start at different
            // times, so each one is timed from its own entry.
            foreach (var flight in itself!.m_resourcesAnimations)
                if (!started.ContainsKey(flight)) started[flight] = frame;
            // Loops over a copy because the body writes to the dictionary.
            foreach (var (flight, at) in started.ToArray())
            {
                // Passes over flights still in the air and those already marked as landed.
                if (itself.m_resourcesAnimations.Contains(flight) || at < 0) continue;
                // A flight first seen after frame 80 must be missing for the first time after
                // frame 117: the frame that launches it does not count as one of its steps.
                Assert.Equal(37, frame - at);
                // Marks the flight as landed, so that it is timed only once.
                started[flight] = -1;
            }
            // Ends when at least one flight was seen, all seen have landed and no loot is left
            // lying. Without the first condition the loop would stop before the tree has dropped
            // anything.
            if (started.Count > 0 && started.Values.All(v => v < 0) && EngineObject.FindObjectsOfType<LootableObject>().Length == 0) break;
        }
        Assert.InRange(started.Count, 2, 3);
        // Each log is worth one wood, so the number of flights is also the expected stock.
        Assert.Equal(started.Count, TownRun.Count(RESOURCE_TYPE.WOOD));
        Assert.True(tree == null);
        // The cell must be given back completely: free, walkable and bound to nothing, or the
        // player would walk around a tree that is no longer there.
        Assert.False(node.IsOccupied());
        Assert.True(node.isWalkable);
        Assert.Null(node.ReturnBindedObject());
        Assert.Contains("\"resourceCount\":" + started.Count, SavedData.GetJSON(Inventory.SAVE_KEY, null));
        Assert.Equal(started.Count, EventTracker.raisedEvents.Count(e => e.eventType == EventTracker.EVENT_TYPE.COLLECT));

        // Leaving saves the record; on the next wake the tree is gone and its cell stays free.
        GameManager.itself!.next_scene_index = (int)SCENE_INDEX.MAIN_MAP;
        GameManager.itself.LoadNextScene();
        run.host.Step(2);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Tree>(), t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID() == TownFixture.TREE_ID);
        // Only the second tree remains, which shows that the record removed one tree and not both.
        Assert.Single(EngineObject.FindObjectsOfType<Tree>());
        Assert.False(WorldGrid.itself!.ReturnNodeAtWorldPosition(TownFixture.treeAt)!.IsOccupied());
    }

    [Fact]
    public void Without_the_axe_the_player_stands_and_the_tree_keeps_standing()
    {
        StartTown();
        // The fixture saves both tools, so they are taken from the live inventory after the start.
        Inventory.itself!.playerTools!.Clear();
        var tree = TownFixture.Tree(TownFixture.TREE_ID);
        TownFixture.Use(tree.m_interactable!);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
        Assert.Equal(Tree.TREE_STATE.STATIC, tree.treeState);
    }

    [Fact]
    public void Walking_away_interrupts_the_cut_and_the_standing_tree_returns()
    {
        StartTown();
        var tree = TownFixture.Tree(TownFixture.TREE_ID);
        TownFixture.Use(tree.m_interactable!);
        tree.HitTree();
        // Stands in for walking off: leaving the cutting state is what makes the tree switch back.
        GameRun.Player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        Assert.Equal(Tree.TREE_STATE.STATIC, tree.treeState);
        Assert.True(tree.m_staticObject!.activeSelf);
        Assert.False(tree.m_dynamicObject!.activeSelf);
        // One hit took the health from 4 to 3, and the interruption does not restore it.
        Assert.Equal(3, tree.treeHealth);
    }

    /// <summary>
    /// Each row lists the stage index after hits one to six. With six stages the third hit still
    /// shows 4 and the fourth shows 5; with one stage the index has to stay at 0.
    /// </summary>
    [Theory]
    [InlineData(6, "4,4,4,5,5,5")]
    [InlineData(3, "0,1,1,1,2,2")]
    [InlineData(1, "0,0,0,0,0,0")]
    public void A_rocks_stage_after_each_hit(int stages, string expected)
    {
        var shown = Enumerable.Range(1, 6).Select(hit => Rock.StageFor(stages, Rock.MAX_HEALTH - hit));
        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void Six_hits_break_a_rock_through_its_stages_into_stones_and_free_its_cell()
    {
        Rng.InitState(7);
        StartTown();
        var rock = TownFixture.Rock;
        var node = WorldGrid.itself!.ReturnNodeAtWorldPosition(TownFixture.rockAt)!;
        Assert.Same(rock.sceneObject, node.ReturnBindedObject());
        Assert.True(node.isWalkable);
        Assert.Equal(6, rock.rockStates.Length);
        // The rock's size may vary, so only its bounds are checked.
        Assert.InRange(rock.transform.localScale.X, Rock.MIN_SCALE, Rock.MAX_SCALE);

        TownFixture.Use(rock.m_interactable!);
        Assert.Equal(PlayerController.PLAYER_STATE.MINING, GameRun.Player.playerState);
        var shown = new List<int>();
        for (int hit = 0; hit < 6; hit++)
        {
            rock.Hit();
            // Reads the stage from the active object, not from StageFor, so this covers what is
            // really on show. The check that follows makes sure no earlier stage stays visible
            // beside it.
            shown.Add(Array.FindIndex(rock.rockStates, s => s.activeSelf));
            Assert.Single(rock.rockStates, s => s.activeSelf);
        }
        Assert.Equal(new[] { 4, 4, 4, 5, 5, 5 }, shown);
        rock.Hit();
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
        Assert.False(node.IsOccupied());
        var record = TownFixture.Record(TownFixture.ROCK_ID)!;
        Assert.Equal((MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.RESOURCE), (record.objectState, record.objectType));
        // Counted before any step, while the stones are still loot in the world; once they fly in,
        // this number must match the stock.
        int stones = EngineObject.FindObjectsOfType<LootableObject>().Length;
        Assert.InRange(stones, 2, 3);
        run.host.StepSeconds(3);
        Assert.True(rock == null);
        Assert.Equal(stones, TownRun.Count(RESOURCE_TYPE.STONE));
    }

    [Fact]
    public void Without_the_pickaxe_mining_is_dropped()
    {
        StartTown();
        // Only the pickaxe goes. The axe stays, which shows that it does not serve for mining.
        Inventory.itself!.playerTools!.Remove(PlayerToolManager.PLAYER_TOOLS.PICKAXE);
        TownFixture.Use(TownFixture.Rock.m_interactable!);
        Assert.NotEqual(PlayerController.PLAYER_STATE.MINING, GameRun.Player.playerState);
    }

    /// <summary>A race car fells a standing tree and breaks a whole rock on its first contact; two contacts in one step count once.</summary>
    [Fact]
    public void A_race_car_fells_and_breaks_at_once_and_only_once()
    {
        StartTown();
        var car = new SceneObject("Car") { tag = TagsList.RACE_CAR };
        var collider = car.AddComponent<BoxCollider>();
        var tree = TownFixture.Tree(TownFixture.TREE_ID);
        var rock = TownFixture.Rock;
        // Both contacts are sent with no step between them, as when two colliders touch in the
        // same physics step.
        PhysicsHooks.SendTriggerEnter(tree.sceneObject, collider);
        PhysicsHooks.SendTriggerEnter(tree.sceneObject, collider);
        // One contact is enough, although the tree still had the full health that takes four hits
        // by hand.
        Assert.Equal(Tree.TREE_STATE.CUT, tree.treeState);
        PhysicsHooks.SendTriggerEnter(rock.sceneObject, collider);
        PhysicsHooks.SendTriggerEnter(rock.sceneObject, collider);
        int stones = EngineObject.FindObjectsOfType<LootableObject>().Length;
        // A rock that broke twice would drop at least 2 + 2 = 4 stones, above this range, and the
        // single record below guards against a second removal.
        Assert.InRange(stones, 2, 3);
        Assert.Single(MapData.instance!.m_currentInstance!.affectedObjects, r => r.index == TownFixture.ROCK_ID);

        // The same kind of collider without the race car tag: the tag, not the contact, decides.
        var plain = new SceneObject("Car2").AddComponent<BoxCollider>();
        var second = TownFixture.Tree(TownFixture.SECOND_TREE_ID);
        PhysicsHooks.SendTriggerEnter(second.sceneObject, plain);
        Assert.Equal(Tree.TREE_STATE.STATIC, second.treeState);
    }

    /// <summary>A tree or rock standing on a cell already taken (a zone, a building, another tree) removes itself when it starts.</summary>
    [Fact]
    public void A_tree_or_rock_on_a_taken_cell_is_gone_at_start()
    {
        StartTown(kit =>
        {
            // Placed at (3.3, 0, 1.8), a little off the fixture's tree at (3, 0, 2) but on the
            // same cell. The fixture's tree is placed first and must be the one that stays.
            LayoutBuilder.Place(new Placement(NatureTemplates.TREE, TownFixture.treeAt + new Vector3(0.3f, 0, -0.2f), 0, -1500));
            var zone = new SceneObject("Zone");
            zone.transform.position = new Vector3(10, 0.5f, 10);
            // Centred on (10, 10) and 2 wide, the zone spans 9 to 11 on both axes, so it covers
            // the rock at its centre and the palm at (9.4, 9.6).
            zone.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
            Wiring.Zone(zone, false, false);
            LayoutBuilder.Place(new Placement(NatureTemplates.ROCK, new Vector3(10, 0, 10), 0, -2500));
            LayoutBuilder.Place(new Placement(NatureTemplates.PALM_TREE, new Vector3(9.4f, 0, 9.6f), 0, -1501));
            LayoutBuilder.Place(new Placement(NatureTemplates.ROCK, new Vector3(55, 0, 0), 0, -2501));
        });
        // One more step, so that objects which removed themselves at the start are gone before the
        // search.
        run.host.Step();
        var trees = EngineObject.FindObjectsOfType<Tree>().Select(t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID()).OrderBy(i => i).ToArray();
        // The ids are sorted ascending, so −1002 comes before −1001.
        Assert.Equal(new[] { TownFixture.SECOND_TREE_ID, TownFixture.TREE_ID }, trees);
        // Just the fixture's rock is left: the one in the zone has gone, and so has the one at x =
        // 55.
        Assert.Single(EngineObject.FindObjectsOfType<Rock>());
        Assert.Same(TownFixture.Tree(TownFixture.TREE_ID).sceneObject, WorldGrid.itself!.ReturnNodeAtWorldPosition(TownFixture.treeAt)!.ReturnBindedObject());
    }

    [Fact]
    public void The_nearest_standing_source_of_wood_or_stone()
    {
        StartTown();
        // From the player's saved place (1, 0, 1) the two trees are about 2.2 and 8.6 units away.
        Assert.Same(TownFixture.Tree(TownFixture.TREE_ID).transform, WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.WOOD));
        Assert.Same(TownFixture.Rock.transform, WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.STONE));
        // Coins and lives have no source standing on the map, so the answer is null and not some
        // other object.
        Assert.Null(WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.COIN));
        Assert.Null(WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.LIVE));
        // Destroyed at once, without waiting for a step, so that the next search already has to
        // pass it over.
        EngineObject.DestroyImmediate(TownFixture.Tree(TownFixture.TREE_ID).sceneObject);
        Assert.Same(TownFixture.Tree(TownFixture.SECOND_TREE_ID).transform, WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.WOOD));
        EngineObject.DestroyImmediate(TownFixture.Rock.sceneObject);
        Assert.Null(WorldGenerator.FindNearestResourceSource(RESOURCE_TYPE.STONE));
    }

    [Fact]
    public void Trees_hidden_for_a_view_come_back_and_the_tree_list_is_per_scene()
    {
        StartTown();
        var all = Tree.ReturnAllTrees();
        Assert.Equal(2, all.Count);
        // The second call returns the very same list, so the trees are not gathered anew within a
        // scene.
        Assert.Same(all, Tree.ReturnAllTrees());
        Tree.SetDisabledTrees(new List<Tree> { all[0] });
        Assert.False(all[0].sceneObject.activeSelf);
        // Null hides nothing and brings back the trees hidden by the call before.
        Tree.SetDisabledTrees(null);
        Assert.True(all[0].sceneObject.activeSelf);
        GameManager.SkipNextSceneJump();
        GameManager.itself!.next_scene_index = (int)SCENE_INDEX.BAKERY;
        GameManager.itself.LoadNextScene();
        run.host.Step(2);
        // Makes sure the bakery was really reached; the empty list below would otherwise prove
        // nothing about a change of scene.
        Assert.Equal((int)SCENE_INDEX.BAKERY, GameRun.ActiveScene);
        // The list kept from the town must not survive, since its trees went with that scene.
        Assert.Empty(Tree.ReturnAllTrees());
    }

    /// <summary>
    /// The real town map with the axe and pickaxe saved: a tap on a tree walks the player there, four
    /// swings fell it, its logs fly into the HUD, and after quitting and starting again it is gone.
    /// </summary>
    [Fact]
    public void On_the_town_map_a_tapped_tree_is_felled_and_stays_gone_after_a_restart()
    {
        Rng.InitState(99);
        // The tree nearest the player's usual start, and the player saved a few steps in front of it.
        var placement = MainMapLayout.Create().placements.Where(p => p.template.StartsWith("MapObjects/") && p.template.EndsWith("Tree"))
            .OrderBy(p => Vector3.DistanceSquared(p.position, MainMapLayout.playerStart)).First();
        // One unit aside and 2.5 in front, about 2.7 from the tree, so the player has to walk
        // before cutting.
        var start = placement.position + new Vector3(1, 0, -2.5f);
        // TownFixture.Install is not called here, so the map keeps its real content; only the
        // tools and the position are saved.
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () =>
        {
            SavedData.SetJSON(Inventory.SAVE_KEY, "{\"playerResources\":[],\"playerTools\":[1,2]}");
            SavedData.SetJSON(PlayerPositionData.SAVE_KEY, Json.ToJson(new PlayerPositionData { xPos = start.X, yPos = 0, zPos = start.Z }));
        });
        run.host.Step(5);
        var player = GameRun.Player;
        var tree = EngineObject.FindObjectsOfType<Tree>().Single(t => Vector3.Distance(t.transform.position, placement.position) < 0.01f);
        // Read while the tree exists, because it is needed after the restart to tell that this
        // tree is missing.
        int id = tree.GetComponent<ObjectMapData>()!.ReturnPersistentID();
        Assert.Equal(placement.id, id);

        var camera = PlayerCameraController.itself!.m_camera!;
        // Aims 1.2 units above the tree's base, so that the tap falls on the tree and not on the
        // ground at its foot.
        var screen = camera.WorldToScreenPoint(tree.transform.position + new Vector3(0, 1.2f, 0));
        run.host.Input.SetMouse(new System.Numerics.Vector2(screen.X, screen.Y), true);
        // The press has to last a frame: pressed and released without a step between, the mouse
        // would never be seen down.
        run.host.Step();
        run.host.Input.SetMouse(new System.Numerics.Vector2(screen.X, screen.Y), false);
        bool cut = run.host.RunUntil(() => player.playerState == PlayerController.PLAYER_STATE.CUTTING_TREE, 5f);
        Assert.True(cut, $"the player walks to the tree and cuts: {player.playerState} at {player.transform.position}, tree {tree.transform.position}, screen {screen}, target {(player.m_currentInteractableObject != null ? player.m_currentInteractableObject.name : "none")}, menu {UISystem.currentMenuState}, tools {string.Join(",", Inventory.itself!.playerTools!)}");
        // The test calls no HitTree here; the player's own swings must do the felling.
        Assert.True(run.host.RunUntil(() => tree == null, 10f), "four swings fell the tree and it goes");
        // Two wood alone is not enough to go on, as a third log may still be flying or lying on
        // the ground; waiting for both to be empty makes the count final.
        Assert.True(run.host.RunUntil(() => TownRun.Count(RESOURCE_TYPE.WOOD) >= 2 && itself!.m_resourcesAnimations.Count == 0
            && EngineObject.FindObjectsOfType<LootableObject>().Length == 0, 10f), "the logs fly into the HUD");
        int wood = TownRun.Count(RESOURCE_TYPE.WOOD);
        Assert.InRange(wood, 2, 3);
        Assert.Equal(wood.ToString(), itself!.logCountText!.text);

        run.Restart((int)SCENE_INDEX.MAIN_MAP);
        run.host.Step(5);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Tree>(), t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID() == id);
        // The stock comes back unchanged, so the logs were saved once and are not granted again.
        Assert.Equal(wood, TownRun.Count(RESOURCE_TYPE.WOOD));
    }
}
