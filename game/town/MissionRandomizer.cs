using Engine;

namespace Game;

/// <summary>The map's findable things: the usable objects whose kinds of food the town's characters may ask for.</summary>
public class MissionRandomizer : Behaviour
{
    public static MissionRandomizer? itself;

    public List<InteractableObject> m_objectsToFind = new();

    protected override void Awake() => itself = this;

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    public List<InteractableObject> ReturnObjectsToFind() => m_objectsToFind;
}
