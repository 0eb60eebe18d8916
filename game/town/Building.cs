using Engine;

namespace Game;

/// <summary>A building on the map. Only what the scene doors read so far.</summary>
public class Building : Behaviour
{
    /// <summary>The template the building was made from; its transform is the object of building events.</summary>
    public SceneObject? m_itselfBuildable;
}
