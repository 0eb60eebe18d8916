using Engine;

namespace Game;

/// <summary>
/// A tree the player fells. So far the values its template carries, the hit the cutting animation
/// calls and the hiding the camera asks for.
/// </summary>
public class Tree : Behaviour
{
    /// <summary>The standing model, the model that shakes while it is cut, and the stump with the falling trunk.</summary>
    public SceneObject? m_staticObject, m_dynamicObject, m_cutObject;
    public Engine.Rendering.ParticleSystem? m_leafParticle;
    /// <summary>Where the logs land.</summary>
    public Transform? m_LootDropPlaceholder;
    /// <summary>Part of a house and not on the grid.</summary>
    public bool isBuiltWithHouse;
    /// <summary>Logs dropped; 0 for the default.</summary>
    public int customLootDropCount;

    static readonly List<Tree> disabledTrees = new();

    /// <summary>One axe hit; nothing happens to the tree yet.</summary>
    public void HitTree() { }

    /// <summary>The scene's trees.</summary>
    public static List<Tree> ReturnAllTrees() => new(FindObjectsOfType<Tree>());

    /// <summary>Shows the trees hidden last time, then hides <paramref name="trees"/> (none: hides nothing).</summary>
    public static void SetDisabledTrees(List<Tree>? trees)
    {
        foreach (var tree in disabledTrees)
            if (tree != null) tree.sceneObject.SetActive(true);
        disabledTrees.Clear();
        if (trees == null) return;
        foreach (var tree in trees)
        {
            if (tree == null) continue;
            tree.sceneObject.SetActive(false);
            disabledTrees.Add(tree);
        }
    }

    internal static void ResetStatics() => disabledTrees.Clear();
}
