using Engine;

namespace Game;

/// <summary>
/// The persistent id of an interactable in the scene's map data: fixed in the scene where its changes
/// must survive a reload, else the object's instance id the first time one is needed.
/// </summary>
public class ObjectMapData : Behaviour
{
    public int persistentID;
    public bool isSet;

    public void SetPersistentID()
    {
        if (isSet) return;
        persistentID = sceneObject.GetInstanceID();
        isSet = true;
    }

    public void SetCustomPersistentID(int id)
    {
        persistentID = id;
        isSet = true;
    }

    public int ReturnPersistentID() => persistentID;
}
