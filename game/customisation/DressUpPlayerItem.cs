using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A clothing item on a character model: the icon the dress-up grid shows for it.</summary>
public class DressUpPlayerItem : Behaviour
{
    public Sprite? item_sprite;
}
