using Engine;

namespace Game;

/// <summary>
/// A town character. So far its presence, which the player's interrupt asks about, and the scene's
/// list of characters, which the runner bends with its world.
/// </summary>
public class Character : Behaviour
{
    /// <summary>The scene's town characters; none until the first one wakes, and none again after <see cref="ClearKittens"/>.</summary>
    public static List<Character>? m_allKittens;

    protected override void Awake()
    {
        m_allKittens ??= new List<Character>();
        m_allKittens.Add(this);
    }

    protected override void OnDestroy()
    {
        if (m_allKittens != null) m_allKittens.Remove(this);
    }

    /// <summary>Forgets the list (a scene leaving for one that keeps no characters).</summary>
    public static void ClearKittens() => m_allKittens = null;
}
