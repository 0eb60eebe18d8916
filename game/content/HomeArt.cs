using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The pictures of photo mode, the album and the bath, painted in code from the palette: the album's
/// photo stack, the view switch, an empty slot's dashed frame and the shower's water drop. White
/// shapes take the colour of the image that shows them. Each is painted once on first use.
/// </summary>
public static class HomeArt
{
    public const int ICON = 128;
    /// <summary>The empty mark's size, a slot's 16:9.</summary>
    public const int FRAME_WIDTH = 320, FRAME_HEIGHT = 180;

    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    public static Sprite PhotoStack => Paint("photo_stack", ICON, ICON, PaintStack);
    public static Sprite SwitchView => Paint("switch_view", ICON, ICON, PaintSwitch);
    public static Sprite DashedFrame => Paint("dashed_frame", FRAME_WIDTH, FRAME_HEIGHT, PaintDashes);
    public static Sprite Drop => Paint("drop", ICON, ICON, PaintDrop);
    /// <summary>A white rounded border, hollow, nine-sliced: it frames a photo drawn under it.</summary>
    public static Sprite PhotoFrame => Paint("photo_frame", 64, 64, PaintFrame, new Vector4(24, 24, 24, 24));

    static Sprite Paint(string key, int width, int height, Action<PixelBuffer> paint, Vector4 border = default)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            var pixels = new PixelBuffer(width, height);
            paint(pixels);
            var texture = new Texture2D(width, height) { name = "home_" + key };
            texture.SetPixels32(pixels.pixels);
            texture.Apply();
            sprite = Sprite.Create(texture, 100f, border);
            sprite.name = key;
            cache[key] = sprite;
            return sprite;
        }
    }

    static Vector2 At(float x, float y) => new(x * ICON, y * ICON);

    /// <summary>Two photos, the back one tilted, the front one a little sunny landscape.</summary>
    static void PaintStack(PixelBuffer b)
    {
        const float s = ICON;
        var tilt = Matrix3x2.CreateRotation(0.3f, At(0.5f, 0.5f));
        Matrix3x2.Invert(tilt, out var untilt);
        b.Paint(p => Sdf.RoundedBox(Vector2.Transform(p, untilt), At(0.56f, 0.56f), At(0.3f, 0.24f), 0.05f * s), new Color(1, 1, 1, 0.6f));
        b.Paint(p => Sdf.RoundedBox(p, At(0.44f, 0.42f), At(0.32f, 0.25f), 0.05f * s), Color.white);
        var inside = new Func<Vector2, float>(p => Sdf.RoundedBox(p, At(0.44f, 0.42f), At(0.25f, 0.18f), 0.03f * s));
        b.Paint(inside, Palette.Lighter(Palette.sky, 0.2f));
        b.Paint(p => Sdf.Intersect(inside(p), Sdf.Circle(p, At(0.34f, 0.12f), 0.26f * s)), Palette.grass);
        b.Paint(p => Sdf.Intersect(inside(p), Sdf.Circle(p, At(0.62f, 0.16f), 0.2f * s)), Palette.grassDark);
        b.Paint(p => Sdf.Circle(p, At(0.58f, 0.5f), 0.06f * s), Palette.coin);
    }

    /// <summary>Two curved arrows chasing each other round: turn the view about.</summary>
    static void PaintSwitch(PixelBuffer b)
    {
        const float s = ICON;
        var c = At(0.5f, 0.5f);
        float r = 0.28f * s;
        foreach (float start in new[] { 0f, 180f })
        {
            float from = start + 20f, to = start + 150f;
            b.Paint(p =>
            {
                var d = p - c;
                float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                float rel = ((a - from) % 360f + 360f) % 360f;
                float ring = MathF.Abs(d.Length() - r) - 0.065f * s;
                return rel <= to - from ? ring : Math.Max(ring, 0.06f * s);
            }, Color.white);
            float end = to * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;
            var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
            var outward = new Vector2(MathF.Cos(end), MathF.Sin(end));
            var head = new[] { tip + along * 0.16f * s, tip + outward * 0.15f * s, tip - outward * 0.15f * s };
            b.Paint(p => Sdf.Polygon(p, head) - 0.015f * s, Color.white);
        }
    }

    /// <summary>A dashed rounded frame round a faint camera: nothing here yet.</summary>
    static void PaintDashes(PixelBuffer b)
    {
        const float w = FRAME_WIDTH, h = FRAME_HEIGHT, inset = 12, radius = 22, dash = 26;
        var centre = new Vector2(w / 2, h / 2);
        var half = new Vector2(w / 2 - inset, h / 2 - inset);
        b.Paint(p =>
        {
            float edge = MathF.Abs(Sdf.RoundedBox(p, centre, half, radius)) - 3.5f;
            // Dashes along the frame: alternate stretches of its outline, by the distance round it.
            var d = p - centre;
            float along = MathF.Abs(d.X) / half.X > MathF.Abs(d.Y) / half.Y ? d.Y : d.X;
            float phase = ((along % (2 * dash)) + 2 * dash) % (2 * dash);
            return phase < dash ? edge : Math.Max(edge, 2f);
        }, new Color(1, 1, 1, 0.85f));
        float s = 70;
        var c = centre;
        b.Paint(p => Math.Min(Sdf.RoundedBox(p, c, new Vector2(0.4f * s, 0.26f * s), 0.08f * s),
            Sdf.RoundedBox(p, c + new Vector2(0, 0.28f * s), new Vector2(0.14f * s, 0.07f * s), 0.03f * s)), new Color(1, 1, 1, 0.45f));
        b.Paint(p => Sdf.Circle(p, c, 0.13f * s), new Color(0, 0, 0, 0.15f));
    }

    static void PaintFrame(PixelBuffer b)
    {
        var c = new Vector2(32, 32);
        b.Paint(p => Sdf.Subtract(Sdf.RoundedBox(p, c, new Vector2(31, 31), 16), Sdf.RoundedBox(p, c, new Vector2(23, 23), 8)), Color.white);
    }

    /// <summary>A fat water drop with a shine.</summary>
    static void PaintDrop(PixelBuffer b)
    {
        const float s = ICON;
        var bottom = At(0.5f, 0.38f);
        float r = 0.24f * s;
        var top = At(0.5f, 0.86f);
        b.Paint(p =>
        {
            float round = Sdf.Circle(p, bottom, r);
            // The point: a triangle from the circle's sides up to the tip, rounded a little.
            var cone = new[] { bottom + new Vector2(-r * 0.94f, r * 0.34f), top, bottom + new Vector2(r * 0.94f, r * 0.34f) };
            return Math.Min(round, Sdf.Polygon(p, cone) - 0.01f * s);
        }, Color.white);
        b.Paint(p => Sdf.Circle(p, At(0.42f, 0.4f), 0.06f * s), new Color(0.55f, 0.8f, 0.95f, 0.9f));
    }
}
