/*
 * Checks how changes to scene objects are recorded, saved as text and replayed when the map is
 * entered again. StartTown puts an optional saved document in place while the run starts, so it is
 * there for the map data to read. Tests then call MapData.AddEntry after moving or removing an
 * object, and either look at the records, compare the saved text or call Reload to see the effect
 * in a rebuilt scene. Objects are matched by a fixed persistent id, so lookups go through ById.
 * MapData.SaveData also drops the loaded instance, after which changes are ignored.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.SceneList;
using MapObject = Game.MapData.MapObject;

namespace Game.Tests.Town;

/// <summary>The map data: records of the current scene, replay at wake, the saved text, and documents that do not read.</summary>
public sealed class MapDataTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// With no document the town starts without saved changes. The fixture is installed in the same
    /// callback, so its objects with fixed ids exist when records are replayed, and the closing
    /// step lets the scene's objects start.
    /// </summary>
    void StartTown(string? document = null)
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () =>
        {
            TownFixture.Install();
            if (document != null) SavedData.SetJSON(MapData.SAVE_KEY, document);
        });
        run.host.Step();
    }

    /// <summary>
    /// Searches the scene on each use, so after a Reload it gives the new apple and not the one
    /// from before.
    /// </summary>
    static InteractableObject Apple => ById(TownFixture.APPLE_ID)!;

    /// <summary>The usable object of the scene with the fixed id, or none.</summary>
    static InteractableObject? ById(int id) =>
        EngineObject.FindObjectsOfType<ObjectMapData>().Where(d => d.HasFixedID && d.ReturnPersistentID() == id).Select(d => d.GetComponent<InteractableObject>()).SingleOrDefault();

    /// <summary>Leaves the town map and comes back to it, the way the game does (saving on the way out).</summary>
    void Reload()
    {
        GameManager.SkipNextSceneJump();
        // The next scene is the current one, so this leaves and re-enters the same map, with a
        // save and a replay in between.
        GameManager.itself!.next_scene_index = (int)SCENE_INDEX.MAIN_MAP;
        GameManager.itself.LoadNextScene();
        run.host.Step(2);
    }

    /// <summary>
    /// The raw text under the map data's key. The null fallback is asserted away, so read it only
    /// once something has been saved.
    /// </summary>
    static string Saved => SavedData.GetJSON(MapData.SAVE_KEY, null)!;

    [Fact]
    public void An_item_moved_twice_keeps_one_record_at_its_last_place_and_comes_back_there()
    {
        StartTown();
        var apple = Apple;
        apple.transform.position = new Vector3(5, 0.25f, 5);
        // AddEntry takes the position from the transform at the time of the call, so the object
        // must be moved first.
        MapData.AddEntry(apple, MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        apple.transform.SetPositionAndRotation(new Vector3(6, 0.5f, -2), Mathx.Euler(0, 90, 0));
        MapData.AddEntry(apple, MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        // Records are keyed by the object's id: the second call updates the first record and does
        // not add another.
        var record = Assert.Single(MapData.instance!.m_currentInstance!.affectedObjects);
        Assert.Equal((TownFixture.APPLE_ID, "Apple", MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE),
            (record.index, record.name, record.objectState, record.objectType));
        Assert.Equal(new[] { 6f, 0.5f, -2f }, record.position);
        // Angles are stored in degrees as x, y, z, so the turn of 90 about the vertical axis is at
        // index 1.
        Assert.Equal(90f, record.eulerAngles[1], 0.01f);

        Reload();
        Assert.True(Vector3.Distance(new Vector3(6, 0.5f, -2), Apple.transform.position) < 0.01f);
        Assert.Equal(90f, Apple.transform.eulerAngles.Y, 0.1f);
    }

    [Fact]
    public void An_item_thrown_then_eaten_stays_away()
    {
        StartTown();
        var apple = Apple;
        apple.transform.position = new Vector3(5, 0.25f, 5);
        MapData.AddEntry(apple, MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        MapData.AddEntry(apple, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        // The removal takes over the record of the earlier move, leaving nothing that would put
        // the apple back.
        Assert.Equal(MapObject.MAP_OBJECT_STATE.REMOVED, Assert.Single(MapData.instance!.m_currentInstance!.affectedObjects).objectState);
        Reload();
        Assert.Null(ById(TownFixture.APPLE_ID));
        // On this second trip the scene has no apple to record from, so the removal must survive
        // being loaded and written out again.
        Reload();
        Assert.Null(ById(TownFixture.APPLE_ID));
    }

    [Fact]
    public void The_saved_text_holds_the_members_in_order_and_scenes_apart()
    {
        // The Cake record belongs to scene 4, not to the town's 3. It must be neither replayed
        // here nor lost on saving.
        StartTown("{\"affectedInstances\":[{\"instanceType\":4,\"affectedObjects\":[{\"index\":-5,\"name\":\"Cake\",\"position\":[1,2,3],\"eulerAngles\":[0,0,0],\"objectState\":1,\"objectType\":0}]}]}");
        var tree = TownFixture.Tree(TownFixture.TREE_ID);
        tree.transform.position = new Vector3(3, 0, 2.5f);
        MapData.AddEntry(tree.m_interactable!, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.RESOURCE);
        MapData.SaveData();
        // Saving ends the life of the loaded data; later calls find no instance.
        Assert.Null(MapData.instance);
        // The loaded scene comes first and unchanged, and the town's group is appended. The tree's
        // record shows state 1 for REMOVED and type 1 for RESOURCE, with whole numbers written
        // without a decimal part.
        Assert.Equal(
            "{\"affectedInstances\":[" +
            "{\"instanceType\":4,\"affectedObjects\":[{\"index\":-5,\"name\":\"Cake\",\"position\":[1,2,3],\"eulerAngles\":[0,0,0],\"objectState\":1,\"objectType\":0}]}," +
            "{\"instanceType\":3,\"affectedObjects\":[{\"index\":-1001,\"name\":\"Tree\",\"position\":[3,0,2.5],\"eulerAngles\":[0,0,0],\"objectState\":1,\"objectType\":1}]}]}",
            Saved);
    }

    [Fact]
    public void An_added_record_with_a_missing_template_is_skipped_and_the_rest_replay()
    {
        // One record for each outcome: an added item without a template, an added cake (state 0),
        // a removed tree (state 1) and a moved apple (state 2). The bad one comes first, so
        // stopping there would lose the other three.
        StartTown("{\"affectedInstances\":[{\"instanceType\":3,\"affectedObjects\":[" +
                  "{\"index\":-9001,\"name\":\"Unicorn\",\"position\":[1,0,1],\"eulerAngles\":[0,0,0],\"objectState\":0,\"objectType\":0}," +
                  "{\"index\":-9002,\"name\":\"Cake\",\"position\":[4,0.1,-4],\"eulerAngles\":[0,45,0],\"objectState\":0,\"objectType\":0}," +
                  "{\"index\":-1001,\"name\":\"Tree\",\"position\":[3,0,2],\"eulerAngles\":[0,0,0],\"objectState\":1,\"objectType\":1}," +
                  "{\"index\":-3001,\"name\":\"Apple\",\"position\":[-2,0.05,7],\"eulerAngles\":[0,0,0],\"objectState\":2,\"objectType\":0}]}]}");
        Assert.Contains(run.Warnings, w => w.Contains("Unicorn"));
        var cake = ById(-9002)!;
        Assert.Equal("Cake", cake.sceneObject.name);
        Assert.True(Vector3.Distance(new Vector3(4, 0.1f, -4), cake.transform.position) < 0.01f);
        var data = cake.GetComponent<ObjectMapData>()!;
        Assert.True(data.HasFixedID);
        Assert.Equal(-9002, data.ReturnPersistentID());
        // The cake was made from a template, so it gets its id from the record. Its cached map
        // data must be that same component, or a later change would be recorded under another id.
        Assert.Same(data, cake.GetComponent<InteractableObject>()!.m_objectData);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Tree>(), t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID() == TownFixture.TREE_ID);
        Assert.True(Vector3.Distance(new Vector3(-2, 0.05f, 7), Apple.transform.position) < 0.01f);

        // The added item keeps its record: moved, it stays added where it was left.
        cake.transform.position = new Vector3(0, 0.1f, 9);
        MapData.AddEntry(cake.GetComponent<InteractableObject>()!, MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        var record = MapData.instance!.m_currentInstance!.affectedObjects.Single(r => r.index == -9002);
        // EDIT was asked for, yet the record stays ADDED with the new position. The scene has no
        // cake of its own, so a plain edit would find nothing to move on the next visit.
        Assert.Equal(MapObject.MAP_OBJECT_STATE.ADDED, record.objectState);
        Assert.Equal(new[] { 0f, 0.1f, 9f }, record.position);
    }

    /// <summary>Objects whose id is this run's instance id could never be found again: nothing is recorded for them, nor replayed onto them.</summary>
    [Fact]
    public void Objects_without_a_fixed_id_are_never_recorded_nor_matched()
    {
        StartTown();
        // A copy made straight from the template, with no fixed id given to it.
        var loose = EngineObject.Instantiate(Resources.Load<SceneObject>(ItemTemplates.PathOf("CAKE"))!, new Vector3(2, 0.1f, -2), Quaternion.Identity);
        run.host.Step();
        var interactable = loose.GetComponent<InteractableObject>()!;
        MapData.AddEntry(interactable, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        Assert.Empty(MapData.instance!.m_currentInstance!.affectedObjects);
        int instanceId = interactable.SetMapObjectDataReference().ReturnPersistentID();

        // Replays a removal that carries the cake's current instance id. Were the number alone
        // compared, the cake would be taken away.
        MapData.instance.AffectObjectFromScene(new MapObject { index = instanceId, position = new float[3], eulerAngles = new float[3] }, MapObject.MAP_OBJECT_STATE.REMOVED);
        // Gives a removal time to take effect before the cake is looked at.
        run.host.Step();
        Assert.True(loose != null);
    }

    [Fact]
    public void A_change_while_the_scene_is_being_left_writes_nothing()
    {
        StartTown();
        var apple = Apple;
        // Plays the save on the way out of the scene. The apple was fetched before and still
        // exists, as objects do that change while their scene is closing.
        MapData.SaveData();
        string saved = Saved;
        MapData.AddEntry(apple, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        // With no instance loaded, neither the new entry nor this second save may touch the text,
        // and neither may bring the instance back.
        MapData.SaveData();
        Assert.Null(MapData.instance);
        Assert.Equal(saved, Saved);
    }

    /// <summary>
    /// Each row pairs a document with what survives of it. The first four fail as a whole: text cut
    /// short, a list at the root, an object in place of a list, and plain words. In the last, three
    /// apple records fail singly, on a position of two numbers, a coordinate that is text, and
    /// state 7.
    /// </summary>
    public static TheoryData<string, string?> BadDocuments => new()
    {
        { "{\"affectedInstances\":[{\"instanceType\":3,\"affectedObjects\":[{\"index\":-1001", null },
        { "[1,2,3]", null },
        { "{\"affectedInstances\":{\"instanceType\":3}}", null },
        { "not json at all", null },
        // Records that do not read are skipped; the good one (the felled tree) still replays.
        { "{\"affectedInstances\":[{\"instanceType\":3,\"affectedObjects\":[" +
          "{\"index\":-3001,\"name\":\"Apple\",\"position\":[1,2],\"eulerAngles\":[0,0,0],\"objectState\":2,\"objectType\":0}," +
          "{\"index\":-3001,\"name\":\"Apple\",\"position\":[1,\"x\",3],\"eulerAngles\":[0,0,0],\"objectState\":2,\"objectType\":0}," +
          "{\"index\":-3001,\"name\":\"Apple\",\"position\":[1,2,3],\"eulerAngles\":[0,0,0],\"objectState\":7,\"objectType\":0}," +
          "{\"index\":-1001,\"name\":\"Tree\",\"position\":[3,0,2],\"eulerAngles\":[0,0,0],\"objectState\":1,\"objectType\":1}]}]}", "tree" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_document_that_does_not_read_starts_empty_with_a_warning_and_bad_records_are_skipped(string document, string? survivor)
    {
        StartTown(document);
        var warnings = run.Warnings.Where(w => w.StartsWith("MapData.", StringComparison.Ordinal)).ToArray();
        // A document refused as a whole gives 1 warning; the readable one gives 3, one for each
        // skipped apple record.
        Assert.Equal(survivor == null ? 1 : 3, warnings.Length);
        // No apple record was good, so the apple stands where the fixture put it.
        Assert.True(Vector3.Distance(TownFixture.appleAt, Apple.transform.position) < 0.01f);
        bool treeStands = EngineObject.FindObjectsOfType<Tree>().Any(t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID() == TownFixture.TREE_ID);
        // The felled tree is the one good record: it is missing when that record survives and
        // stands when the whole document was refused.
        Assert.Equal(survivor == null, treeStands);
        Assert.NotNull(MapData.instance);
        // Even after a refused document the current scene has a group of its own, so new changes
        // can be recorded.
        Assert.Equal(SCENE_INDEX.MAIN_MAP, MapData.instance!.m_currentInstance!.instanceType);
    }

    [Fact]
    public void Reset_forgets_the_loaded_document()
    {
        StartTown();
        MapData.Reset();
        Assert.Null(MapData.instance);
        // An entry after Reset must not create the data anew; it is dropped.
        MapData.AddEntry(Apple, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.PICKABLE);
        Assert.Null(MapData.instance);
    }
}
