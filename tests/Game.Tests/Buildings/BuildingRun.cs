using System.Numerics;
using Engine;
using Engine.Physics;
using VexaWORKS;
using EVENT = Game.EventTracker.EVENT_TYPE;

namespace Game.Tests.Buildings;

/// <summary>
/// The town map (or the tutorial) on plain walkable ground: the HUD with the build screen and the
/// spotlight, the grid, a path-tile manager, and whatever a test adds; the player at the origin with
/// plenty of wood, stone and coins.
/// </summary>
public sealed class BuildingRun : IDisposable
{
    public readonly GameRun game = new();
    public EngineHost host => game.host;
    public const int PLENTY = 500;

    /// <summary>Starts at <paramref name="scene"/>; <paramref name="place"/> adds objects to it, <paramref name="saved"/> writes saved data first.</summary>
    public BuildingRun Start(SceneList.SCENE_INDEX scene = SceneList.SCENE_INDEX.MAIN_MAP, Action<GameplaySceneKit>? place = null, Action? saved = null,
        int wood = PLENTY, int stone = PLENTY, int coins = PLENTY)
    {
        this.place = place;
        game.Start((int)scene, () =>
        {
            Ground(scene);
            SavedData.SetJSON(Inventory.SAVE_KEY, "{\"playerResources\":[{\"resourceType\":0,\"resourceCount\":" + wood + "},{\"resourceType\":1,\"resourceCount\":" + stone
                + "},{\"resourceType\":2,\"resourceCount\":" + coins + "}],\"playerTools\":[]}");
            SavedData.SetJSON(PlayerPositionData.SAVE_KEY, "{\"xPos\":0,\"yPos\":0,\"zPos\":0}");
            if (saved != null) saved();
        });
        host.Step();
        return this;
    }

    Action<GameplaySceneKit>? place;

    void Ground(SceneList.SCENE_INDEX scene)
    {
        var extra = place;
        ContentRegistry.ReplaceScene(scene, kit =>
        {
            var ground = new SceneObject("Ground") { layer = LayerMask.NameToLayer("Walkable") };
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
            var paths = new SceneObject("PathTileManager").AddComponent<PathTileManager>();
            PathTiles.Configure(paths, new List<SceneObject>());
            if (extra != null) extra(kit);
        });
    }

    /// <summary>Quits the way the game does, then starts <paramref name="scene"/> again over the same data (the same ground and placed objects).</summary>
    public void Restart(SceneList.SCENE_INDEX scene = SceneList.SCENE_INDEX.MAIN_MAP, Action? before = null)
    {
        host.Quit();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        EngineHost.ResetStatics();
        GameStatics.Reset();
        game.Start((int)scene, () =>
        {
            Ground(scene);
            if (before != null) before();
        });
        host.Step();
    }

    public static SceneObject Template(string name) => Resources.Load<SceneObject>(BuildingTemplates.FOLDER + name)!;

    /// <summary>A building of <paramref name="template"/> standing finished on node (x, z), as the map's own houses do.</summary>
    public static Building PrePlaced(string template, int x, int z)
    {
        var o = EngineObject.Instantiate(Template(template));
        o.transform.position = MainMapLayout.BuildingPosition(x, z);
        var b = o.GetComponent<Building>()!;
        b.buildingState = Building.BUILDING_STATE.BUILT;
        b.m_itselfBuildable = Template(template);
        return b;
    }

    /// <summary>A preview of <paramref name="template"/> placed on node (x, z) and confirmed, as building mode does.</summary>
    public static Building Construct(string template, int x, int z)
    {
        var b = EngineObject.Instantiate(Template(template)).GetComponent<Building>()!;
        b.m_itselfBuildable = Template(template);
        Assert.True(b.CheckIfAvailable(new Vector3(x - 0.5f, 0, z - 0.5f)), template + " cannot stand on " + (x, z));
        b.ConstructAnimation();
        return b;
    }

    public static BuildingData.SingleBuilding Record(string template, int x, int z, int timeLeft, int id, SceneList.SCENE_INDEX scene = SceneList.SCENE_INDEX.MAIN_MAP)
    {
        var def = BuildingTemplates.Find(template);
        var cells = new List<Vector2Int>();
        for (int dx = -def.width / 2; dx < def.width / 2; dx++)
            for (int dz = -def.depth / 2; dz < def.depth / 2; dz++) cells.Add(new Vector2Int(x + dx + 40, z + dz + 40));
        return new BuildingData.SingleBuilding
        {
            sceneIndex = (int)scene,
            nodesOccupied = cells.ToArray(),
            buildingPrefabName = template,
            buildingPosition = MainMapLayout.BuildingPosition(x, z),
            buildingId = id,
            timeLeft = timeLeft,
        };
    }

    public static void SaveRecords(params BuildingData.SingleBuilding[] records) =>
        SavedData.SetJSON(BuildingData.SAVE_KEY, Json.ToJson(new BuildingData { m_allBuildings = records.ToList() }));

    public static BuildingData SavedRecords() => Json.FromJson<BuildingData>(SavedData.GetJSON(BuildingData.SAVE_KEY, null)!);

    public static Building[] Buildings => EngineObject.FindObjectsOfType<Building>();

    public static int Count(ResourceSystem.RESOURCE_TYPE type)
    {
        var record = Inventory.ReturnResourceFromInventoryByType(type);
        return record != null ? record.resourceCount : 0;
    }

    public static bool Raised(EVENT type, Transform? target) => EventTracker.raisedEvents.Any(e => e.eventType == type && e.eventObject == target);

    /// <summary>The tiles laid, by their world cell.</summary>
    public static HashSet<(int x, int z)> Tiles()
    {
        var set = new HashSet<(int, int)>();
        var grid = PathTileManager.itself!.m_pathGrid!;
        foreach (var tile in grid)
            if (tile != null) set.Add(((int)MathF.Round(tile.transform.position.X), (int)MathF.Round(tile.transform.position.Z)));
        return set;
    }

    public void Dispose() => game.Dispose();
}
