using Engine;

namespace Game;

/// <summary>A piece of furniture in the main house. Only what the shared grid cells hold so far.</summary>
public class FurnitureItem : Behaviour
{
}
