using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The lists of the scene's trees and rocks, taken when the scene wakes, and the nearest one still
/// standing: where the quest arrow points for wood or stone.
/// </summary>
public class WorldGenerator : Behaviour
{
    /// <summary>Farther sources than this squared distance are never chosen.</summary>
    public const float SEARCH_BOUND = 100000f;

    public static WorldGenerator? itself;
    /// <summary>The player's transform, found on first need.</summary>
    public static Transform? m_player;

    public List<Transform> m_trees = new();
    public List<Transform> m_rocks = new();

    /// <summary>Finds the scene's generator and, when there is one, stores its trees and rocks (the game manager, while the scene wakes).</summary>
    public static void Init()
    {
        itself = FindObjectOfType<WorldGenerator>();
        m_player = null;
        if (itself == null) return;
        itself.m_trees = FindObjectsOfType<Tree>().Select(t => t.transform).ToList();
        itself.m_rocks = FindObjectsOfType<Rock>().Select(r => r.transform).ToList();
    }

    /// <summary>The tree (wood) or rock (stone) still standing nearest the player in x and z; none for other types or without a player.</summary>
    public static Transform? FindNearestResourceSource(ResourceSystem.RESOURCE_TYPE type)
    {
        var generator = itself;
        if (generator == null) return null;
        if (m_player == null)
        {
            var player = GameManager.ReturnPlayerRefrence();
            m_player = player != null ? player.transform : null;
        }
        if (m_player == null) return null;
        List<Transform> sources;
        if (type == ResourceSystem.RESOURCE_TYPE.WOOD) sources = generator.m_trees;
        else if (type == ResourceSystem.RESOURCE_TYPE.STONE) sources = generator.m_rocks;
        else return null;
        var p = m_player.position;
        Transform? nearest = null;
        float best = SEARCH_BOUND;
        foreach (var source in sources)
        {
            if (source == null) continue;
            var at = source.position;
            float dx = at.X - p.X, dz = at.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                nearest = source;
            }
        }
        return nearest;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    internal static void ResetStatics()
    {
        itself = null;
        m_player = null;
    }
}
