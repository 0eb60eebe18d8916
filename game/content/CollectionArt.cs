/*
 * Paints small pictures pixel by pixel at run time and keeps them for reuse. Each picture member
 * hands a string key and a painting function to Picture, which returns the cached pair or, on the
 * first request, paints a new buffer under a lock. The painting functions stack calls to Fill,
 * later ones covering earlier ones. A shape is a signed distance function, negative inside and
 * positive outside, so MathF.Min unites two shapes and Sdf.Intersect keeps what both share.
 * Colours and markings are looked up by index in CollectionKinds.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.CollectionKinds;

namespace Game;

/// <summary>
/// The collection's pictures, painted in code from the palette: each kind's icon for the book and its
/// soft grey silhouette, the butterflies' wing textures (the same drawing, edge to edge), the book's
/// tabs, the fishing button's two looks and the rod of the mission reward. Shapes are drawn in unit
/// coordinates, −1..1 with y up; each picture is painted once.
/// </summary>
public static class CollectionArt
{
    public const int ICON_SIZE = 128;
    public const int WING_TEXTURE_SIZE = 64;
    /// <summary>The silhouette of a kind not caught yet.</summary>
    public static readonly Color silhouette = Color.Hex("D9DEE8");

    /// <summary>
    /// Entries are never removed, so a kind's colours are read only when its picture is first
    /// painted. The key alone identifies a picture: two different drawings must not share one,
    /// hence the separate "shadow" and "wings" prefixes.
    /// </summary>
    static readonly Dictionary<string, (Sprite sprite, Texture2D texture)> cache = new();
    /// <summary>
    /// Held through the whole painting, not just the lookup, so two threads asking for the same key
    /// can't both paint it.
    /// </summary>
    static readonly object gate = new();

    // ---- the butterfly's outline, shared with its 3D wings ----

    /// <summary>The four wings: centre, radii and tilt (degrees) in unit coordinates.</summary>
    public static readonly (Vector2 centre, Vector2 radii, float tilt)[] wings =
    {
        (new Vector2(0.48f, 0.24f), new Vector2(0.46f, 0.36f), 22f),
        (new Vector2(-0.48f, 0.24f), new Vector2(0.46f, 0.36f), -22f),
        (new Vector2(0.32f, -0.36f), new Vector2(0.3f, 0.28f), -25f),
        (new Vector2(-0.32f, -0.36f), new Vector2(0.3f, 0.28f), 25f),
    };

    /// <summary>
    /// An approximate signed distance: exactly zero on the border, but scaled by the smaller radius
    /// elsewhere. With radii 0.46 and 0.36 the centre gives -0.36, and a point 0.1 beyond the long
    /// end gives about 0.08, so widths measured with it vary a little around the ellipse. Both
    /// radii must be above zero.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float tilt = 0)
    {
        var d = p - centre;
        if (tilt != 0)
        {
            // Turns the point by the opposite angle instead of turning the ellipse, so a positive
            // tilt is counter-clockwise. With a tilt of 90, the offset (0, 1) becomes (1, 0) and
            // is measured against radii.X.
            float a = -tilt * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            d = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
        }
        var q = new Vector2(d.X / radii.X, d.Y / radii.Y);
        return (q.Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// The nearest of the four ellipses wins, which makes the overlapping wings one shape: rims and
    /// edge markings follow the joint outline and don't cross where wings overlap.
    /// </summary>
    public static float Wing(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var (c, r, t) in wings) d = MathF.Min(d, Ellipse(p, c, r, t));
        return d;
    }

    static float Body(Vector2 p) => MathF.Min(Sdf.Segment(p, new Vector2(0, -0.62f), new Vector2(0, 0.42f), 0.08f), Sdf.Circle(p, new Vector2(0, 0.52f), 0.11f));

    // ---- pictures ----

    public static Sprite ButterflyIcon(int index) => Picture("butterfly_" + index, ICON_SIZE, b => PaintButterfly(b, butterflies[index], false)).sprite;

    /// <summary>
    /// Repeats the icon's painting before greying it, so the silhouette has the icon's exact
    /// outline, feelers included. The index must be a valid place in butterflies.
    /// </summary>
    public static Sprite ButterflySilhouette(int index) => Picture("butterfly_shadow_" + index, ICON_SIZE, b =>
    {
        PaintButterfly(b, butterflies[index], false);
        Flatten(b);
    }).sprite;

    /// <summary>The wing pattern across the whole square, for the 3D wings' texture coordinates.</summary>
    public static Texture2D WingTexture(int index) => Picture("wings_" + index, WING_TEXTURE_SIZE, b => PaintButterfly(b, butterflies[index], true)).texture;

    public static Sprite FishIcon(int index) => Picture("fish_" + index, ICON_SIZE, b => PaintFish(b, fishes[index])).sprite;

    public static Sprite FishSilhouette(int index) => Picture("fish_shadow_" + index, ICON_SIZE, b =>
    {
        PaintFish(b, fishes[index]);
        Flatten(b);
    }).sprite;

    /// <summary>A book tab: on show, a bright disc with the white shape; else a pale disc with the shape in colour.</summary>
    public static Sprite Tab(bool fish, bool shown) => Picture("tab_" + (fish ? "fish_" : "butterfly_") + shown, ICON_SIZE, b =>
    {
        var colour = fish ? Palette.roofBlue : Palette.lilac;
        Fill(b, p => Sdf.Circle(p, Vector2.Zero, 0.96f), shown ? colour : Palette.Lighter(colour, 0.75f), 0.06f);
        var glyph = shown ? Palette.white : colour;
        if (fish)
        {
            // Multiplying the point shrinks the fish 1.7 times, and dividing the result turns it
            // back into a distance in the disc's own units. Without the division, Fill would get
            // distances 1.7 times too long.
            Fill(b, p => FishBody(p * 1.7f) / 1.7f, glyph, 0);
            Fill(b, p => Sdf.Circle(p, new Vector2(0.2f, 0.07f), 0.07f), shown ? colour : Palette.white, 0);
        }
        else
        {
            // Wings and body are filled as one glyph first, then the body is painted again in a
            // contrasting colour so that it stands out from the wings.
            Fill(b, p => MathF.Min(Wing(p * 1.6f), Body(p * 1.6f)) / 1.6f, glyph, 0);
            Fill(b, p => Body(p * 1.6f) / 1.6f, shown ? colour : Palette.Darker(colour, 0.3f), 0);
        }
    }).sprite;

    /// <summary>The action button before the hook: a soft grey disc with a white arrow up.</summary>
    public static Sprite PullButtonWaiting => Picture("pull_wait", ICON_SIZE, b =>
    {
        Fill(b, p => Sdf.Circle(p, Vector2.Zero, 0.96f), Color.Hex("B4BBC8"), 0.06f);
        Fill(b, p => MathF.Min(Sdf.Polygon(p, new[] { new Vector2(0, 0.55f), new Vector2(0.42f, 0.08f), new Vector2(-0.42f, 0.08f) }),
            Sdf.RoundedBox(p, new Vector2(0, -0.2f), new Vector2(0.14f, 0.32f), 0.06f)), Palette.white, 0);
    }).sprite;

    /// <summary>The action button once hooked: a green disc with a white "!".</summary>
    public static Sprite PullButtonNow => Picture("pull_now", ICON_SIZE, b =>
    {
        Fill(b, p => Sdf.Circle(p, Vector2.Zero, 0.96f), Palette.grassDark, 0.06f);
        // The stroke's round end reaches down to y = -0.24 and the dot starts at -0.33, which
        // leaves the gap in the "!".
        Fill(b, p => MathF.Min(Sdf.Segment(p, new Vector2(0, 0.5f), new Vector2(0, -0.1f), 0.14f), Sdf.Circle(p, new Vector2(0, -0.48f), 0.15f)), Palette.white, 0);
    }).sprite;

    /// <summary>The fishing rod of the mission reward.</summary>
    public static Sprite Rod => Picture("rod", ICON_SIZE, b =>
    {
        Fill(b, p => Sdf.Segment(p, new Vector2(-0.7f, -0.75f), new Vector2(0.55f, 0.8f), 0.07f), Palette.roofBlue);
        Fill(b, p => Sdf.Circle(p, new Vector2(-0.45f, -0.38f), 0.17f), Palette.rock);
        Fill(b, p => Sdf.Segment(p, new Vector2(0.55f, 0.8f), new Vector2(0.62f, -0.2f), 0.015f), Palette.text, 0);
        // Painted after the line, whose lower end at y = -0.2 lies within this circle (top at
        // -0.16), so the line seems to run into the float.
        Fill(b, p => Sdf.Circle(p, new Vector2(0.62f, -0.32f), 0.16f), Palette.roofRed);
        // The second term is negative only below y = -0.32, the float's centre, so just the lower
        // half turns white. The smaller radius, 0.13 against 0.16, leaves a red ring around it.
        Fill(b, p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0.62f, -0.32f), 0.13f), p.Y + 0.32f - 0.0f), Palette.white, 0);
    }).sprite;

    // ---- painting ----

    static (Sprite sprite, Texture2D texture) Picture(string key, int size, Action<PixelBuffer> paint)
    {
        lock (gate)
        {
            // A hit ignores size and paint, so those matter only on the first request for a key.
            if (cache.TryGetValue(key, out var done)) return done;
            var pixels = new PixelBuffer(size, size);
            paint(pixels);
            var texture = new Texture2D(size, size) { name = "collection_" + key };
            texture.SetPixels32(pixels.pixels);
            texture.Apply();
            var sprite = Sprite.Create(texture, 100f, Vector4.Zero);
            sprite.name = key;
            // Stored last: if painting throws, for example on an index outside the list, nothing
            // is cached and the next request tries again.
            cache[key] = (sprite, texture);
            return (sprite, texture);
        }
    }

    /// <summary>Paints a unit-coordinate shape with a darker rim of <paramref name="rim"/> units.</summary>
    static void Fill(PixelBuffer b, Func<Vector2, float> shape, Color colour, float rim = 0.05f)
    {
        // Both axes are scaled by the width alone, so the buffer has to be square. At 128 pixels
        // half is 64, and a rim of 0.05 units becomes 3.2 pixels.
        float half = b.width / 2f;
        // Pixel 0 maps to -1 and pixel 128 to 1. The result is multiplied back by half because
        // Paint and Outline are given distances in pixels.
        Func<Vector2, float> px = p => shape(new Vector2(p.X / half - 1, p.Y / half - 1)) * half;
        b.Paint(px, colour);
        if (rim > 0) b.Outline(px, Palette.Darker(colour, 0.28f), rim * half);
    }

    /// <summary>Every painted pixel becomes the soft silhouette grey, keeping its coverage.</summary>
    static void Flatten(PixelBuffer b)
    {
        Color32 grey = silhouette;
        for (int i = 0; i < b.pixels.Length; i++)
        {
            byte a = b.pixels[i].a;
            // Keeping the alpha preserves the softness of partly covered border pixels.
            b.pixels[i] = a == 0 ? default : new Color32(grey.r, grey.g, grey.b, a);
        }
    }

    static void PaintButterfly(PixelBuffer b, ButterflyKind kind, bool texture)
    {
        // The texture is the wing colour edge to edge, so the 3D wings' borders never sample the background.
        if (texture) Fill(b, _ => -1, kind.wing, 0);
        // The texture has half the icon's resolution, so its rim is wider in units: 0.06 gives
        // 1.92 pixels there, against 3.2 on the icon.
        Fill(b, Wing, kind.wing, texture ? 0.06f : 0.05f);
        Markings(b, kind.marking, kind.wing, kind.accent, Wing, butterfly: true);
        Fill(b, Body, Palette.text, 0);
        // Feelers and the glint on the head belong to the flat icon only.
        if (texture) return;
        foreach (float s in new[] { -1f, 1f })
        {
            Fill(b, p => Sdf.Segment(p, new Vector2(0.03f * s, 0.6f), new Vector2(0.24f * s, 0.9f), 0.022f), Palette.text, 0);
            Fill(b, p => Sdf.Circle(p, new Vector2(0.25f * s, 0.91f), 0.05f), Palette.text, 0);
        }
        Fill(b, p => Sdf.Circle(p, new Vector2(0.035f, 0.55f), 0.025f), Palette.white, 0);
    }

    /// <summary>The fish seen from the side, facing right: body, tail and fin.</summary>
    static float FishBody(Vector2 p) => MathF.Min(Ellipse(p, new Vector2(0.08f, 0), new Vector2(0.6f, 0.4f)),
        MathF.Min(Sdf.Polygon(p, new[] { new Vector2(-0.4f, 0), new Vector2(-0.9f, 0.38f), new Vector2(-0.78f, 0), new Vector2(-0.9f, -0.38f) }),
            Sdf.Polygon(p, new[] { new Vector2(-0.15f, 0.3f), new Vector2(0.05f, 0.56f), new Vector2(0.3f, 0.32f) })));

    /// <summary>
    /// The fish without tail and fin. It also serves as the boundary for Markings, which keeps
    /// patterns off the fins.
    /// </summary>
    static float FishTrunk(Vector2 p) => Ellipse(p, new Vector2(0.08f, 0), new Vector2(0.6f, 0.4f));

    static void PaintFish(PixelBuffer b, FishKind kind)
    {
        // Tail and back fin go first, so the trunk covers the ends where they join it.
        Fill(b, p => Sdf.Polygon(p, new[] { new Vector2(-0.4f, 0), new Vector2(-0.92f, 0.4f), new Vector2(-0.8f, 0), new Vector2(-0.92f, -0.4f) }), kind.fins);
        Fill(b, p => Sdf.Polygon(p, new[] { new Vector2(-0.18f, 0.3f), new Vector2(0.02f, 0.6f), new Vector2(0.3f, 0.32f) }), kind.fins);
        Fill(b, FishTrunk, kind.body);
        Markings(b, kind.marking, kind.body, kind.fins, FishTrunk, butterfly: false);
        Fill(b, p => Ellipse(p, new Vector2(0.0f, -0.2f), new Vector2(0.16f, 0.09f), -20), kind.fins);
        Fill(b, p => Sdf.Circle(p, new Vector2(0.42f, 0.08f), 0.11f), Palette.white, 0.02f);
        Fill(b, p => Sdf.Circle(p, new Vector2(0.45f, 0.07f), 0.06f), Palette.text, 0);
        Fill(b, p => Sdf.Circle(p, new Vector2(0.47f, 0.1f), 0.02f), Palette.white, 0);
        Fill(b, p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0.6f, -0.1f), 0.06f), -(p.Y + 0.1f)), Palette.Darker(kind.body, 0.4f), 0);
    }

    /// <summary>
    /// Draws the pattern over an already filled shape. The inside function is that shape's
    /// distance, used both to clip the pattern and to follow its border.
    /// </summary>
    static void Markings(PixelBuffer b, Marking marking, Color main, Color accent, Func<Vector2, float> inside, bool butterfly)
    {
        switch (marking)
        {
            case Marking.Spots:
                foreach (var c in butterfly
                             ? new[] { new Vector2(0.62f, 0.34f), new Vector2(0.36f, 0.12f), new Vector2(0.3f, -0.4f) }
                             : new[] { new Vector2(-0.1f, 0.12f), new Vector2(0.12f, -0.12f), new Vector2(-0.25f, -0.1f) })
                    foreach (float s in butterfly ? new[] { -1f, 1f } : new[] { 1f })
                    {
                        var at = new Vector2(c.X * s, c.Y);
                        Fill(b, p => Sdf.Intersect(Sdf.Circle(p, at, butterfly ? 0.09f : 0.08f), inside(p)), accent, 0);
                    }
                break;
            case Marking.Stripes:
                // Repeat minus 0.12 measures from the middle of each 0.24-wide period, and 0.045
                // is half a stripe's width. Butterfly stripes are centred at |x| = 0.12, 0.36 and
                // so on; the fish's shift puts them at 0.07, 0.31. Adding 0.02 to inside stops
                // them just short of the border.
                Fill(b, p => Sdf.Intersect(MathF.Abs(Repeat(MathF.Abs(p.X) + (butterfly ? 0 : 0.05f), 0.24f) - 0.12f) - 0.045f, inside(p) + 0.02f), accent, 0);
                break;
            case Marking.Eyes:
                foreach (var c in butterfly ? new[] { new Vector2(0.5f, 0.26f), new Vector2(-0.5f, 0.26f) } : new[] { new Vector2(-0.12f, 0.02f) })
                {
                    var at = c;
                    // Largest circle first, or it would hide the smaller ones. These are not
                    // clipped by inside, so a moved centre has to stay well within the shape.
                    Fill(b, p => Sdf.Circle(p, at, 0.16f), accent, 0);
                    Fill(b, p => Sdf.Circle(p, at, 0.09f), Palette.white, 0);
                    Fill(b, p => Sdf.Circle(p, at, 0.045f), Palette.text, 0);
                }
                break;
            case Marking.Edge:
                // Keeps the points whose distance lies between -0.1 and 0 (-0.12 for fish), a band
                // running along the inner side of the border.
                Fill(b, p => Sdf.Intersect(inside(p), -(inside(p) + (butterfly ? 0.1f : 0.12f))), accent, 0);
                // Fish also get the accent on the belly, everything in the trunk below y = -0.12.
                if (!butterfly) Fill(b, p => Sdf.Intersect(inside(p), p.Y + 0.12f), accent, 0);
                break;
            case Marking.Rainbow:
                var bands = new[] { Palette.roofRed, Palette.roofOrange, Palette.coin, Palette.leavesLight, Palette.roofBlue, Palette.lilac };
                // Counts down so that bigger discs are painted first and each smaller one leaves a
                // ring showing. At i = 5 the radius is 0.95 with bands[0], the red outside; at i =
                // 0 it is 0.35 with bands[5], the lilac centre.
                for (int i = bands.Length - 1; i >= 0; i--)
                {
                    float r = 0.35f + 0.12f * i;
                    Fill(b, p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0, -0.05f), r), inside(p) + 0.01f), bands[bands.Length - 1 - i], 0);
                }
                break;
            case Marking.Stars:
                foreach (var c in butterfly
                             ? new[] { new Vector2(0.55f, 0.3f), new Vector2(0.3f, 0.05f), new Vector2(0.3f, -0.38f), new Vector2(0.72f, 0.12f) }
                             : new[] { new Vector2(-0.15f, 0.12f), new Vector2(0.15f, -0.15f), new Vector2(-0.3f, -0.12f) })
                    foreach (float s in butterfly ? new[] { -1f, 1f } : new[] { 1f })
                    {
                        var points = Sdf.StarPoints(new Vector2(c.X * s, c.Y), 0.1f, 0.045f);
                        Fill(b, p => Sdf.Intersect(Sdf.Polygon(p, points), inside(p)), accent, 0);
                    }
                break;
        }
        // Patterns may have covered the rim drawn by the earlier Fill, so a 0.045 line is drawn
        // again along the border. Edge is left out because this line would darken the outer part
        // of its accent band.
        if (marking != Marking.Edge) Fill(b, p => Sdf.Intersect(inside(p), -(inside(p) + 0.045f)), Palette.Darker(main, 0.22f), 0);
    }

    /// <summary>
    /// Floor, unlike the % operator, keeps the result from 0 up to length for negative input too:
    /// Repeat(-0.05, 0.24) is 0.19. The length must not be zero.
    /// </summary>
    static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;
}
