using Engine;

namespace Game;

/// <summary>A tennis opponent. So far what the podium reads of it.</summary>
public class Opponent : Behaviour
{
    public string opponentName = "";
    public Transform? m_headTransform;
    /// <summary>The head template of its heart bar.</summary>
    public SceneObject? m_headUIprefab;
    /// <summary>The model template of the podium's versus card.</summary>
    public SceneObject? m_characterMeshUIprefab;
}
