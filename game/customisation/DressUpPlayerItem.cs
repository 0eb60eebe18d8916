using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A clothing item on a character model: the icon the dress-up grid shows for it.</summary>
public class DressUpPlayerItem : Behaviour
{
    Sprite? sprite;

    /// <summary>Paints the icon the first time it is asked for, so models that are only worn never paint one.</summary>
    public Func<Sprite>? paint_sprite;

    public Sprite? item_sprite
    {
        get
        {
            if (sprite == null && paint_sprite != null) sprite = paint_sprite();
            return sprite;
        }
        set => sprite = value;
    }
}
