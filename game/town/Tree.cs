using Engine;

namespace Game;

/// <summary>A tree the player fells. Only the hit the cutting animation calls and the hiding the camera asks for so far.</summary>
public class Tree : Behaviour
{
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
