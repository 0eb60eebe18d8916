using System.Numerics;
using System.Text.Json;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The saved record of the town's buildings and of the unlocked build-menu entries, one JSON document
/// under "Buildings". The main map's buildings are rebuilt from it when the map wakes, each unfinished
/// construction continuing with its time left reduced by the time spent away from the map; a new
/// construction on the map is appended and saved at once.
/// </summary>
[Serializable]
public class BuildingData
{
    public const string SAVE_KEY = "Buildings";
    /// <summary>The packed folder of the building templates.</summary>
    public const string TEMPLATE_FOLDER = "Buildings/";

    public static BuildingData? itself;

    public List<SingleBuilding> m_allBuildings = new();
    /// <summary>The object names of the unlocked build-menu entries.</summary>
    public List<string> unlockedBuildings = new();
    /// <summary>The buildings restored and added on the map during this visit (run time only).</summary>
    [NonSerialized] public List<Building> m_allBuildingsOnMap = new();
    /// <summary>The scene's build-menu entries, found once.</summary>
    [NonSerialized] public BuildButton[]? m_buildButtons;

    /// <summary>One saved building.</summary>
    [Serializable]
    public class SingleBuilding
    {
        public int sceneIndex;
        /// <summary>The footprint cells as grid indices (world x + 40, world z + 40), in footprint order.</summary>
        public Vector2Int[] nodesOccupied = Array.Empty<Vector2Int>();
        public string buildingPrefabName = "";
        public Vector3 buildingPosition;
        public int buildingId;
        /// <summary>Seconds of construction left; 0 or less: finished.</summary>
        public int timeLeft;
    }

    /// <summary>True on the town map and in the tutorial: the scenes that build.</summary>
    public static bool SceneCheck()
    {
        var scene = CurrentScene();
        return scene is SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL;
    }

    static SceneList.SCENE_INDEX? CurrentScene() => GameManager.itself != null ? GameManager.itself.scene_type : null;

    // ---- loading ----

    /// <summary>
    /// Reads the document (the game manager, while the map or the tutorial wakes) and rebuilds the map's
    /// buildings; the time spent away is then consumed. Other scenes' records stay as they are.
    /// </summary>
    public static void LoadBuildingsData()
    {
        if (!SceneCheck()) return;
        var data = ReadDocument();
        itself = data;
        var scene = CurrentScene();
        if (scene == SceneList.SCENE_INDEX.MAIN_MAP)
        {
            long away = (long)Math.Clamp(Math.Truncate((double)GameManager.timeSpentOffMap), 0, int.MaxValue);
            foreach (var record in data.m_allBuildings)
                if (record != null && record.sceneIndex == (int)scene) Restore(data, record, away);
        }
        if (GameManager.timeSpentOffMap != 0)
        {
            SaveBuildingData();
            SavedData.Save();
        }
        GameManager.timeSpentOffMap = 0;
        SetBuildingButtonsUnlocked(false);
    }

    /// <summary>
    /// The stored document. An unreadable one, or one without its lists, gives empty lists and a
    /// warning; a record or name that does not read is left out with a warning and the rest stand.
    /// </summary>
    static BuildingData ReadDocument()
    {
        var data = new BuildingData();
        var json = SavedData.GetJSON(SAVE_KEY, null);
        if (string.IsNullOrEmpty(json)) return data;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Warn("the document is not an object");
                return data;
            }
            if (List(root, nameof(m_allBuildings), out var records))
                foreach (var element in records.EnumerateArray())
                {
                    var record = ReadRecord(element);
                    if (record != null) data.m_allBuildings.Add(record);
                    else Warn("a building record that does not read was left out: " + OutsideText.ForLog(element.GetRawText()));
                }
            if (List(root, nameof(unlockedBuildings), out var names))
                foreach (var element in names.EnumerateArray())
                {
                    if (element.ValueKind == JsonValueKind.String) data.unlockedBuildings.Add(element.GetString()!);
                    else Warn("an unlocked entry that is not a name was left out: " + OutsideText.ForLog(element.GetRawText()));
                }
        }
        catch (JsonException e)
        {
            Warn("the document is not JSON (" + e.Message + "); starting without buildings");
        }
        return data;
    }

    static bool List(JsonElement root, string key, out JsonElement list)
    {
        if (root.TryGetProperty(key, out list) && list.ValueKind == JsonValueKind.Array) return true;
        Warn("the document has no list \"" + key + "\"; it starts empty");
        return false;
    }

    static SingleBuilding? ReadRecord(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        try
        {
            var record = Json.FromJson<SingleBuilding>(element.GetRawText());
            var p = record.buildingPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return null;
            record.buildingPrefabName ??= "";
            record.nodesOccupied ??= Array.Empty<Vector2Int>();
            return record;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static void Warn(string problem) => Log.Warning("BuildingData::LoadBuildingsData: " + problem);

    /// <summary>Rebuilds one record; one naming no template, or with a cell off the grid, is skipped with a warning.</summary>
    static void Restore(BuildingData data, SingleBuilding record, long away)
    {
        var name = record.buildingPrefabName;
        var template = name.Length > 0 ? Resources.Load<SceneObject>(TEMPLATE_FOLDER + name) : null;
        if (template == null || template.GetComponent<Building>() == null)
        {
            Warn("no building template \"" + OutsideText.ForLog(name) + "\"; building " + record.buildingId + " is not restored");
            return;
        }
        var cells = record.nodesOccupied;
        var grid = WorldGrid.itself;
        if (grid != null)
            foreach (var cell in cells)
                if (grid.ReturnNodeByIndex(cell.x, cell.y) == null)
                {
                    Warn("building " + record.buildingId + " stands on cell " + cell + " off the grid; it is not restored");
                    return;
                }
        var o = EngineObject.Instantiate(template);
        var building = o.GetComponent<Building>()!;
        data.m_allBuildingsOnMap.Add(building);
        building.m_itselfBuildable = template;
        o.transform.position = record.buildingPosition;
        int left = (int)Math.Clamp(record.timeLeft - away, int.MinValue, int.MaxValue);
        building.LoadFromData(cells, left, record.buildingId);
    }

    // ---- saving ----

    /// <summary>A construction started on the map is recorded and saved at once (one in the tutorial is not).</summary>
    public static void AddNewBuilding(SingleBuilding record, Building building)
    {
        if (CurrentScene() != SceneList.SCENE_INDEX.MAIN_MAP) return;
        if (itself == null) LoadBuildingsData();
        var data = itself;
        if (data == null) return;
        data.m_allBuildingsOnMap.Add(building);
        data.m_allBuildings.Add(record);
        SaveBuildingData();
    }

    /// <summary>Writes the document into the saved data (its autosave or the next flush puts it on disk).</summary>
    public static void SaveBuildingData()
    {
        if (itself != null) SavedData.SetJSON(SAVE_KEY, Json.ToJson(itself));
    }

    // ---- unlocked entries ----

    /// <summary>Unlocks the entries named in the document, or every entry; nothing is locked again here.</summary>
    public static void SetBuildingButtonsUnlocked(bool unlockAll)
    {
        var data = itself;
        if (!SceneCheck() || data == null) return;
        data.m_buildButtons ??= EngineObject.FindObjectsOfType<BuildButton>(true);
        foreach (var button in data.m_buildButtons)
            if (button != null && (unlockAll || data.unlockedBuildings.Contains(button.sceneObject.name)))
                button.SetBuildingButtonUnlocked(true);
    }

    /// <summary>Adds the entry to the unlocked ones (again if it is there), unlocks and saves.</summary>
    public static void UnlockNewBuilding(BuildButton button)
    {
        if (button == null) return;
        // Outside the building scenes the document is read without rebuilding anything.
        itself ??= ReadDocument();
        itself.unlockedBuildings.Add(button.sceneObject.name);
        SetBuildingButtonsUnlocked(false);
        SaveBuildingData();
    }
}
