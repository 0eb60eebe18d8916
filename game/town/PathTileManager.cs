using Engine;

namespace Game;

/// <summary>The path tiles between buildings. Only what the shell calls so far.</summary>
public class PathTileManager : Behaviour
{
    public static void Init() { }

    public static void RefreshPath() { }

    public static void SaveProgress() { }
}
