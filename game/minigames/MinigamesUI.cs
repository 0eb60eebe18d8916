using Engine;

namespace Game;

/// <summary>The minigame menu. Only what the shell calls so far.</summary>
public class MinigamesUI : Behaviour
{
    public static void Init() { }
}
