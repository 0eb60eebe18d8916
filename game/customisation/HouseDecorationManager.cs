using Engine;

namespace Game;

/// <summary>The main house's decoration screen. Only what the shared grid cells call so far.</summary>
public class HouseDecorationManager : Behaviour
{
    public enum DECORATION_CATEGORY { FIRST = 0, SECOND = 1, THIRD = 2, FOURTH = 3, FIFTH = 4 }

    public void SelectFurnitureFromCategory(CharCell cell) { }
}
