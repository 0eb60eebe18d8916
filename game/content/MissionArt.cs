/*
 * Turns small painting routines into sprites and keeps them for reuse. Paint looks a key up in the
 * shared cache and, on a miss, runs the painter on a pixel buffer, copies the pixels to a texture
 * and stores the sprite. The painters describe shapes as signed distances, negative inside, and
 * Fill colours them one over another, so the order of calls decides what covers what. MinigameArt
 * draws through the same helpers and cache.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The mission chain's pictures, painted in code from the palette: the givers' portraits for the
/// headline card, the axe and pickaxe for the completion screen, and its star burst. Each is painted
/// once on first use.
/// </summary>
public static class MissionArt
{
    public const int SIZE = 160;

    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    /// <summary>How a giver's portrait looks: fur, ear kind, the hat's colour (none: bare head).</summary>
    public sealed record Face(Color fur, Color inner, string ears, Color? cap, Color? sprout);

    /// <summary>
    /// Only the name goes into the key: a later call with the same name and another face gets the
    /// first portrait back.
    /// </summary>
    public static Sprite Portrait(string name, Face face) => Paint("portrait_" + name, b => PaintFace(b, face));

    public static Sprite Axe => Paint("axe", PaintAxe);
    public static Sprite Pickaxe => Paint("pickaxe", PaintPickaxe);
    public static Sprite StarBurst => Paint("star_burst", PaintBurst);

    /// <summary>
    /// The lock covers the lookup, the painting and the store, so two threads asking for one key
    /// cannot both paint it. If the painter throws, nothing is stored and the next request tries
    /// again.
    /// </summary>
    internal static Sprite Paint(string key, Action<PixelBuffer> paint)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            var pixels = new PixelBuffer(SIZE, SIZE);
            paint(pixels);
            var texture = new Texture2D(SIZE, SIZE) { name = "mission_" + key };
            texture.SetPixels32(pixels.pixels);
            texture.Apply();
            sprite = Sprite.Create(texture, 100f, Vector4.Zero);
            sprite.name = key;
            cache[key] = sprite;
            return sprite;
        }
    }

    // Shapes in unit coordinates (0..1, y up), scaled to the picture; each gets a darker rim.
    internal static void Fill(PixelBuffer b, Func<Vector2, float> shape, Color colour, float rim = 0.03f)
    {
        const float s = SIZE;
        // The distance is scaled back up after the shape is evaluated in unit coordinates, so it
        // is in pixels like the rim: the default 0.03 becomes 4.8 pixels at a size of 160.
        Func<Vector2, float> px = p => shape(p / s) * s;
        b.Paint(px, colour);
        if (rim > 0) b.Outline(px, Palette.Darker(colour, 0.28f), rim * s);
    }

    internal static float Circle(Vector2 p, float x, float y, float r) => Vector2.Distance(p, new Vector2(x, y)) - r;

    internal static float Ellipse(Vector2 p, float x, float y, float rx, float ry)
    {
        // Measures in a space where the ellipse is a unit circle, then scales by the smaller
        // radius. The edge is exact, but distances along the longer axis come out short: with
        // radii 0.32 and 0.29, a point 0.32 beyond the side gives 0.29. Both radii must be above
        // zero.
        var q = new Vector2((p.X - x) / rx, (p.Y - y) / ry);
        return (q.Length() - 1) * MathF.Min(rx, ry);
    }

    internal static float Segment(Vector2 p, float ax, float ay, float bx, float by, float r) =>
        Sdf.Segment(p, new Vector2(ax, ay), new Vector2(bx, by), r);

    // ---- pictures ----

    static void PaintFace(PixelBuffer b, Face f)
    {
        Fill(b, p => Circle(p, 0.5f, 0.5f, 0.48f), Palette.Lighter(Palette.sky, 0.35f), 0.02f);
        // Any other value draws no ears. They come before the head so that it covers their lower
        // part.
        if (f.ears == "round")
            foreach (float x in new[] { 0.25f, 0.75f })
            {
                Fill(b, p => Circle(p, x, 0.74f, 0.12f), f.fur);
                Fill(b, p => Circle(p, x, 0.74f, 0.06f), f.inner, 0);
            }
        Fill(b, p => Ellipse(p, 0.5f, 0.45f, 0.32f, 0.29f), f.fur);
        if (f.cap is Color cap)
        {
            // 0.58f - p.Y is negative above y 0.58, so only the ellipse's upper part remains as
            // the crown; the brim then hides its straight cut.
            Fill(b, p => Sdf.Intersect(Ellipse(p, 0.5f, 0.53f, 0.33f, 0.26f), 0.58f - p.Y), cap);
            Fill(b, p => Ellipse(p, 0.5f, 0.58f, 0.36f, 0.05f), Palette.Darker(cap, 0.12f));
        }
        if (f.sprout is Color leaf)
        {
            Fill(b, p => Segment(p, 0.5f, 0.72f, 0.5f, 0.82f, 0.015f), leaf, 0);
            Fill(b, p => Ellipse(p, 0.42f, 0.84f, 0.08f, 0.035f), leaf);
            Fill(b, p => Ellipse(p, 0.58f, 0.84f, 0.08f, 0.035f), leaf);
        }
        Fill(b, p => Ellipse(p, 0.5f, 0.36f, 0.14f, 0.09f), f.inner, 0);
        foreach (float x in new[] { 0.39f, 0.61f })
        {
            Fill(b, p => Ellipse(p, x, 0.47f, 0.04f, 0.055f), Palette.text, 0);
            Fill(b, p => Circle(p, x + 0.012f, 0.49f, 0.013f), Palette.white, 0);
            Fill(b, p => Ellipse(p, x + (x < 0.5f ? -0.06f : 0.06f), 0.37f, 0.045f, 0.025f), Palette.Lighter(Palette.pink, 0.3f), 0);
        }
        // Keeps the part of the circle below y 0.345, which leaves a smile between 0.30 and 0.345.
        Fill(b, p => Sdf.Intersect(Circle(p, 0.5f, 0.36f, 0.06f), p.Y - 0.345f), Palette.text, 0);
        Fill(b, p => Ellipse(p, 0.5f, 0.41f, 0.03f, 0.02f), Palette.text, 0);
    }

    static void PaintAxe(PixelBuffer b)
    {
        Fill(b, p => Segment(p, 0.3f, 0.12f, 0.58f, 0.82f, 0.055f), Palette.wood);
        // The blade: a half disc right of the handle's top, its cutting edge lighter.
        Fill(b, p => Math.Min(Math.Max(Circle(p, 0.58f, 0.7f, 0.27f), 0.6f - p.X), Sdf.RoundedBox(p, new Vector2(0.58f, 0.7f), new Vector2(0.08f, 0.11f), 0.03f)), Palette.rock);
        Fill(b, p => Math.Max(Circle(p, 0.58f, 0.7f, 0.24f), 0.76f - p.X), Palette.Lighter(Palette.rock, 0.45f), 0);
        Fill(b, p => Circle(p, 0.58f, 0.72f, 0.04f), Palette.Darker(Palette.rock, 0.25f), 0);
    }

    /// <summary>
    /// The head is a ring about (0.66, 0.42) between radii 0.35 and 0.45, cut by a polygon to an
    /// arc with pointed ends. It is painted after the handle to cover its top.
    /// </summary>
    static void PaintPickaxe(PixelBuffer b)
    {
        Fill(b, p => Segment(p, 0.32f, 0.12f, 0.6f, 0.76f, 0.055f), Palette.wood);
        // The head: a curved bar across the top of the handle, pointed at both ends.
        Fill(b, p => Sdf.Intersect(
                Math.Abs(Vector2.Distance(p, new Vector2(0.66f, 0.42f)) - 0.4f) - 0.05f,
                Sdf.Polygon(p, new[] { new Vector2(0.14f, 0.62f), new Vector2(0.6f, 1.0f), new Vector2(1.0f, 0.46f), new Vector2(0.9f, 0.36f), new Vector2(0.6f, 0.84f), new Vector2(0.24f, 0.54f) })),
            Palette.rock);
        Fill(b, p => Circle(p, 0.6f, 0.78f, 0.06f), Palette.Darker(Palette.rock, 0.15f), 0.02f);
    }

    static void PaintBurst(PixelBuffer b)
    {
        var rays = new List<Vector2>();
        const int n = 12;
        for (int i = 0; i < 2 * n; i++)
        {
            // The 24 corners lie 15 degrees apart and alternate between radius 0.5 and 0.3, which
            // makes 12 rays. Corner 0 is at (1.0, 0.5), on the picture's edge, so a longer ray
            // would be cut off.
            float a = i * MathF.PI / n;
            float r = i % 2 == 0 ? 0.5f : 0.3f;
            rays.Add(new Vector2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r));
        }
        var points = rays.ToArray();
        Fill(b, p => Sdf.Polygon(p, points), Palette.Lighter(Palette.coin, 0.35f), 0);
        Fill(b, p => Circle(p, 0.5f, 0.5f, 0.24f), Palette.Lighter(Palette.coin, 0.55f), 0);
    }
}
