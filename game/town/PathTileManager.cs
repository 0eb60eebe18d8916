using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The path tiles between buildings. So far the scene values its content sets and what the shell calls.</summary>
public class PathTileManager : Behaviour
{
    /// <summary>The tile template.</summary>
    public SceneObject? m_pathNode;
    public Material? m_matPathTSection, m_matPathX, m_matPathCorner, m_matPathStraight, m_matPathEnd;
    /// <summary>The scene's bridges: a path between the two sides of x = 0 crosses at one.</summary>
    public List<SceneObject> m_bridges = new();

    public static void Init() { }

    public static void RefreshPath() { }

    public static void SaveProgress() { }
}
