using Engine;

namespace Game;

/// <summary>The world grid. Only what the shell calls so far.</summary>
public class WorldGrid : Behaviour
{
    public static void Init() { }
}
