using System.Numerics;
using System.Text.Json;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The per-scene record of world changes: items moved or removed, trees felled, rocks broken. Each
/// record is keyed by the object's fixed persistent id and replayed when its scene wakes: added objects
/// are created again, moved ones put back where they were left, removed ones taken out. Saved under
/// "MapData" when a scene is left or the game quits.
/// </summary>
[Serializable]
public class MapData
{
    public const string SAVE_KEY = "MapData";
    /// <summary>Where the templates of added objects live (added objects are always pickable items).</summary>
    public const string PICKABLE_FOLDER = "MapObjects/PickableObjects/";

    /// <summary>The loaded document, none when not loaded.</summary>
    public static MapData? instance;
    /// <summary>The scene's interactables when the document was applied.</summary>
    public static InteractableObject[] m_interactables = Array.Empty<InteractableObject>();

    public List<InstanceData> affectedInstances = new();
    [NonSerialized] public InstanceData? m_currentInstance;

    static SceneList.SCENE_INDEX CurrentScene =>
        GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)SceneManager.GetActiveScene().buildIndex;

    /// <summary>Loads the document and replays the current scene's records (the game manager, while the scene wakes).</summary>
    public static void Init()
    {
        var loaded = Read(SavedData.GetJSON(SAVE_KEY, null));
        if (loaded == null)
        {
            instance = new MapData();
            instance.m_currentInstance = instance.ReturnCurrentInstanceObject(CurrentScene);
            return;
        }
        instance = loaded;
        InteractableObject.RefreshInteractableObjects();
        m_interactables = InteractableObject.ReturnAllInteractables();
        instance.m_currentInstance = instance.ReturnCurrentInstanceObject(CurrentScene);
        foreach (var record in instance.m_currentInstance.affectedObjects.ToArray())
        {
            switch (record.objectState)
            {
                case MapObject.MAP_OBJECT_STATE.ADDED: instance.AddObject(record); break;
                case MapObject.MAP_OBJECT_STATE.EDIT: instance.AffectObjectFromScene(record, MapObject.MAP_OBJECT_STATE.EDIT); break;
                case MapObject.MAP_OBJECT_STATE.REMOVED: instance.AffectObjectFromScene(record, MapObject.MAP_OBJECT_STATE.REMOVED); break;
            }
        }
    }

    /// <summary>Writes the document into the saved data and forgets it; nothing when none is loaded.</summary>
    public static void SaveData()
    {
        if (instance == null) return;
        SavedData.SetJSON(SAVE_KEY, Json.ToJson(instance));
        instance = null;
    }

    /// <summary>Forgets the loaded document (the saved-data reset).</summary>
    public static void Reset()
    {
        instance = null;
        m_interactables = Array.Empty<InteractableObject>();
    }

    /// <summary>The entry of <paramref name="scene"/>, appended when the document has none.</summary>
    public InstanceData ReturnCurrentInstanceObject(SceneList.SCENE_INDEX scene)
    {
        foreach (var entry in affectedInstances)
            if (entry.instanceType == scene) return entry;
        var created = new InstanceData { instanceType = scene };
        affectedInstances.Add(created);
        return created;
    }

    /// <summary>Applies a record to the first interactable of the scene with its id: moves it back (EDIT) or removes it (REMOVED).</summary>
    public void AffectObjectFromScene(MapObject record, MapObject.MAP_OBJECT_STATE effect)
    {
        foreach (var interactable in m_interactables)
        {
            if (interactable == null) continue;
            var data = interactable.SetMapObjectDataReference();
            if (!data.HasFixedID || data.ReturnPersistentID() != record.index) continue;
            if (effect == MapObject.MAP_OBJECT_STATE.EDIT)
                interactable.transform.SetPositionAndRotation(Position(record), Mathx.Euler(record.eulerAngles[0], record.eulerAngles[1], record.eulerAngles[2]));
            else if (effect == MapObject.MAP_OBJECT_STATE.REMOVED)
                EngineObject.Destroy(interactable.sceneObject);
            return;
        }
    }

    /// <summary>Creates an added item again from its template, at its pose and with its id; skipped when the template is gone.</summary>
    public void AddObject(MapObject record)
    {
        var template = Resources.Load<SceneObject>(PICKABLE_FOLDER + record.name);
        if (template == null)
        {
            Log.Warning("MapData.AddObject: no template \"" + PICKABLE_FOLDER + OutsideText.ForLog(record.name) + "\"; record " + record.index + " skipped");
            return;
        }
        var o = EngineObject.Instantiate(template, Position(record), Mathx.Euler(record.eulerAngles[0], record.eulerAngles[1], record.eulerAngles[2]));
        o.name = template.name;
        var data = o.GetComponent<ObjectMapData>();
        if (data == null) data = o.AddComponent<ObjectMapData>();
        data.SetCustomPersistentID(record.index);
        var interactable = o.GetComponent<InteractableObject>();
        if (interactable != null)
        {
            interactable.m_objectData = data;
            if (interactable.m_prefabInstance == null) interactable.m_prefabInstance = template;
        }
    }

    static Vector3 Position(MapObject record) => new(record.position[0], record.position[1], record.position[2]);

    /// <summary>
    /// Records a change of <paramref name="interactable"/> in the current scene. A record of the same
    /// object takes the new pose; a removal also marks it removed (anything else keeps its state, so an
    /// added item stays added). Objects without a fixed id, and changes made while no document is
    /// loaded (the scene is being left), are not recorded: they could never be matched again.
    /// </summary>
    public static void AddEntry(InteractableObject interactable, MapObject.MAP_OBJECT_STATE state, MapObject.MAP_OBJECT_TYPE type)
    {
        var document = instance;
        if (document == null || interactable == null) return;
        var data = interactable.SetMapObjectDataReference();
        if (!data.HasFixedID) return;
        var t = interactable.transform;
        var p = t.position;
        var e = t.eulerAngles;
        var scene = CurrentScene;
        if (document.m_currentInstance == null || document.m_currentInstance.instanceType != scene)
            document.m_currentInstance = document.ReturnCurrentInstanceObject(scene);
        var records = document.m_currentInstance.affectedObjects;
        int id = data.ReturnPersistentID();
        foreach (var record in records)
        {
            if (record.index != id) continue;
            record.position = Array3(p);
            record.eulerAngles = Array3(e);
            if (state == MapObject.MAP_OBJECT_STATE.REMOVED) record.objectState = MapObject.MAP_OBJECT_STATE.REMOVED;
            return;
        }
        var template = interactable.m_prefabInstance;
        records.Add(new MapObject
        {
            index = id,
            name = template != null ? template.name : "",
            position = Array3(p),
            eulerAngles = Array3(e),
            objectState = state,
            objectType = type,
        });
    }

    // Adding 0 turns a negative zero into 0, so the saved text never reads "-0".
    static float[] Array3(Vector3 v) => new[] { v.X + 0f, v.Y + 0f, v.Z + 0f };

    // ---- reading ----

    /// <summary>
    /// The stored document, or none (with one warning) when it is unreadable or has no list of scenes.
    /// A scene entry or record that does not read is left out with a warning; the rest stand.
    /// </summary>
    static MapData? Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(nameof(affectedInstances), out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Warn("it holds no list of scenes");
                return null;
            }
            var data = new MapData();
            foreach (var entry in list.EnumerateArray())
            {
                var read = ReadInstance(entry);
                if (read != null) data.affectedInstances.Add(read);
            }
            return data;
        }
        catch (JsonException e)
        {
            Warn("it is not JSON (" + e.Message + ")");
            return null;
        }
    }

    static void Warn(string problem) =>
        Log.Warning("MapData.Init: the saved \"" + SAVE_KEY + "\" does not read (" + problem + "); starting an empty record");

    static InstanceData? ReadInstance(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(nameof(InstanceData.instanceType), out var type) || !type.TryGetInt32(out int scene)
            || !entry.TryGetProperty(nameof(InstanceData.affectedObjects), out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Warning("MapData.Init: a scene entry that does not read was left out: " + OutsideText.ForLog(entry.GetRawText()));
            return null;
        }
        var read = new InstanceData { instanceType = (SceneList.SCENE_INDEX)scene };
        foreach (var element in objects.EnumerateArray())
        {
            var record = ReadRecord(element);
            if (record != null) read.affectedObjects.Add(record);
            else Log.Warning("MapData.Init: a record that does not read was skipped: " + OutsideText.ForLog(element.GetRawText()));
        }
        return read;
    }

    static MapObject? ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Int(e, nameof(MapObject.index), out int index)) return null;
        if (!e.TryGetProperty(nameof(MapObject.name), out var name) || name.ValueKind != JsonValueKind.String) return null;
        var position = Three(e, nameof(MapObject.position));
        var euler = Three(e, nameof(MapObject.eulerAngles));
        if (position == null || euler == null) return null;
        if (!Int(e, nameof(MapObject.objectState), out int state) || !Enum.IsDefined((MapObject.MAP_OBJECT_STATE)state)) return null;
        if (!Int(e, nameof(MapObject.objectType), out int kind) || !Enum.IsDefined((MapObject.MAP_OBJECT_TYPE)kind)) return null;
        return new MapObject
        {
            index = index,
            name = name.GetString()!,
            position = position,
            eulerAngles = euler,
            objectState = (MapObject.MAP_OBJECT_STATE)state,
            objectType = (MapObject.MAP_OBJECT_TYPE)kind,
        };
    }

    static bool Int(JsonElement e, string key, out int value)
    {
        value = 0;
        return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>An array of exactly three finite numbers, or none.</summary>
    static float[]? Three(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != 3) return null;
        var values = new float[3];
        int i = 0;
        foreach (var v in array.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) return null;
            values[i++] = f;
        }
        return values;
    }

    [Serializable]
    public class InstanceData
    {
        public SceneList.SCENE_INDEX instanceType;
        public List<MapObject> affectedObjects = new();
    }

    [Serializable]
    public class MapObject
    {
        public enum MAP_OBJECT_STATE { ADDED = 0, REMOVED = 1, EDIT = 2 }
        public enum MAP_OBJECT_TYPE { PICKABLE = 0, RESOURCE = 1 }

        public int index;
        public string name = "";
        public float[] position = new float[3];
        public float[] eulerAngles = new float[3];
        public MAP_OBJECT_STATE objectState;
        public MAP_OBJECT_TYPE objectType;
    }
}
