using Engine.Rendering;

namespace Engine.UI;

/// <summary>Sprites a selectable's target image shows in each state (none keeps the image's own sprite).</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}
