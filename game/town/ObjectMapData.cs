using Engine;

namespace Game;

/// <summary>
/// The persistent id of an interactable in the scene's map data: fixed in the scene where its changes
/// must survive a reload, else the object's instance id the first time one is needed. Instance ids
/// repeat from run to run, so only a fixed id can ever match a stored record.
/// </summary>
public class ObjectMapData : Behaviour
{
    public int persistentID;
    public bool isSet;

    /// <summary>The id is this run's instance id, not one fixed in the scene (copied along with a clone).</summary>
    bool fromInstance;

    /// <summary>True when the id was fixed in the scene or given from a stored record.</summary>
    public bool HasFixedID => isSet && !fromInstance;

    public void SetPersistentID()
    {
        if (isSet) return;
        persistentID = sceneObject.GetInstanceID();
        isSet = true;
        fromInstance = true;
    }

    public void SetCustomPersistentID(int id)
    {
        persistentID = id;
        isSet = true;
        fromInstance = false;
    }

    public int ReturnPersistentID() => persistentID;
}
