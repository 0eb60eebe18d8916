using Engine;

namespace Game;

/// <summary>The player's tools. Only the tool numbers the inventory stores so far.</summary>
public class PlayerToolManager : Behaviour
{
    public enum PLAYER_TOOLS { EMPTY = 0, AXE = 1, PICKAXE = 2, FISHING_ROD = 3, TENNIS_RACKET = 4, NET = 5 }
}
