using Engine;

namespace Game;

/// <summary>The collection book. Only what the dialog box and the mission completion screen call so far.</summary>
public class CollectionUI : Behaviour
{
    public static CollectionUI? itself;

    /// <summary>Shows or hides the book's HUD toggle.</summary>
    public void SetCollectionToggleState(bool state) { }

    /// <summary>Opens or closes the book.</summary>
    public void ToggleCollectionUI(bool state) { }
}
