using Engine;

namespace Game;

/// <summary>The scene's trees and rocks. Only what the shell calls so far.</summary>
public class WorldGenerator : Behaviour
{
    public static void Init() { }
}
