using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The per-scene record of world changes. So far it keeps the current scene's records in memory as
/// items and resources report them; loading, replaying and saving come with the town ground.
/// </summary>
[Serializable]
public class MapData
{
    /// <summary>The loaded document, none when not loaded.</summary>
    public static MapData? instance;

    public List<InstanceData> affectedInstances = new();
    [NonSerialized] public InstanceData? m_currentInstance;

    public static void Init() { }

    public static void SaveData() { }

    public static void Reset() => instance = null;

    /// <summary>The entry of <paramref name="scene"/>, appended when the document has none.</summary>
    public InstanceData ReturnCurrentInstanceObject(SceneList.SCENE_INDEX scene)
    {
        foreach (var entry in affectedInstances)
            if (entry.instanceType == scene) return entry;
        var created = new InstanceData { instanceType = scene };
        affectedInstances.Add(created);
        return created;
    }

    /// <summary>
    /// Records a change of <paramref name="interactable"/> in the current scene: a record of the same
    /// object takes the new pose and keeps its state and type; otherwise a record is appended.
    /// </summary>
    public static void AddEntry(InteractableObject interactable, MapObject.MAP_OBJECT_STATE state, MapObject.MAP_OBJECT_TYPE type)
    {
        var data = interactable.SetMapObjectDataReference();
        var t = interactable.transform;
        var p = t.position;
        var e = t.eulerAngles;
        instance ??= new MapData();
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;
        if (instance.m_currentInstance == null || instance.m_currentInstance.instanceType != scene)
            instance.m_currentInstance = instance.ReturnCurrentInstanceObject(scene);
        var records = instance.m_currentInstance.affectedObjects;
        int id = data.ReturnPersistentID();
        foreach (var record in records)
        {
            if (record.index != id) continue;
            record.position = new[] { p.X, p.Y, p.Z };
            record.eulerAngles = new[] { e.X, e.Y, e.Z };
            return;
        }
        var template = interactable.m_prefabInstance;
        records.Add(new MapObject
        {
            index = id,
            name = template != null ? template.name : "",
            position = new[] { p.X, p.Y, p.Z },
            eulerAngles = new[] { e.X, e.Y, e.Z },
            objectState = state,
            objectType = type,
        });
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
