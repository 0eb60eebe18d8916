using Engine;

namespace Game;

/// <summary>A world item the player can carry. Only what the scene doors call so far.</summary>
public class PickableItem : Behaviour
{
    /// <summary>Carries the item into the next scene; nothing is carried until items exist.</summary>
    public void KeepItemOnSceneLoad() { }
}
