using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The interface art as sprites, painted once on first use and kept for the whole run.</summary>
public static class UISprites
{
    private static readonly Dictionary<UIIcon, Sprite> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>The sprite of an icon; the rounded rectangles come nine-sliced.</summary>
    public static Sprite Get(UIIcon icon)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(icon, out var s)) return s;
            var pixels = SpriteArt.Paint(icon);
            var tex = new Texture2D(pixels.width, pixels.height) { name = "ui_" + icon };
            tex.SetPixels32(pixels.pixels);
            tex.Apply();
            float b = icon is UIIcon.RoundedRect or UIIcon.RoundedPanel ? SpriteArt.RoundedRadius + 2 : 0;
            s = Sprite.Create(tex, 100f, new Vector4(b, b, b, b));
            s.name = icon.ToString();
            s_cache[icon] = s;
            return s;
        }
    }

    public static Sprite roundedRect => Get(UIIcon.RoundedRect);
    public static Sprite panel => Get(UIIcon.RoundedPanel);
    public static Sprite circle => Get(UIIcon.Circle);
}
