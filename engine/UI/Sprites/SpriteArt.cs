/*
 * Turns a UIIcon value into a newly painted PixelBuffer. SpriteArt.Paint picks the method for the
 * icon; that method builds distance functions from Sdf, in pixels with y pointing up, and hands
 * them to PixelBuffer.Paint and Outline, which run them at once for each pixel centre. Later
 * layers cover earlier ones, so the order of the calls is part of the drawing. Painting can only
 * add opacity, so a transparent hole must be cut into the distance function before it is painted.
 * No state is kept between calls.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>The icons of the interface, each drawn into a pixel buffer from simple shapes.</summary>
public enum UIIcon
{
    /// <summary>
    /// Values are numbered by their place in the list, so inserting one in the middle shifts those
    /// after it. A new value also needs its own arm in SpriteArt.Paint, or it comes out as a plain
    /// white disc.
    /// </summary>
    RoundedRect, RoundedPanel, Circle, Ring, Star, Heart, ArrowRight, ArrowLeft, ArrowUp, ArrowDown,
    Tick, Lock, Coin, WoodLog, Stone, Camera, Book, House, Car, Gear, Close, Plus, Minus, Pause,
    Play, Hand, Knob, SpeakerOn, SpeakerOff, NoteOn, NoteOff, Home, Eye, Reset,
}

/// <summary>
/// Paints the interface art. White shapes are meant to be tinted by the image colour; the
/// resource icons (coin, log, stone) and the heart and star carry their own palette colours.
/// </summary>
public static class SpriteArt
{
    /// <summary>Pixel size of the square icons.</summary>
    public const int IconSize = 128;
    /// <summary>Corner radius of the nine-sliced rounded rectangle (its border on every side).</summary>
    public const int RoundedRadius = 24;

    /// <summary>
    /// Each call paints from scratch and returns a buffer that the caller owns. The two rounded
    /// rectangles are 64 pixels square, while the other icons use IconSize. An unlisted value falls
    /// through to the white disc instead of throwing.
    /// </summary>
    public static PixelBuffer Paint(UIIcon icon) => icon switch
    {
        UIIcon.RoundedRect => RoundedRect(64, 64, RoundedRadius, Color.white, null, 0),
        UIIcon.RoundedPanel => RoundedRect(64, 64, RoundedRadius, Color.white, new Color(0, 0, 0, 0.18f), 4),
        UIIcon.Circle => Circle(IconSize, Color.white),
        UIIcon.Ring => Ring(IconSize, 14, Color.white),
        UIIcon.Star => Star(IconSize, Palette.coin, Palette.Darker(Palette.coin, 0.3f)),
        UIIcon.Heart => Heart(IconSize, Palette.pink, Palette.Darker(Palette.pink, 0.3f)),
        UIIcon.ArrowRight => Arrow(IconSize, 0),
        UIIcon.ArrowUp => Arrow(IconSize, 90),
        UIIcon.ArrowLeft => Arrow(IconSize, 180),
        UIIcon.ArrowDown => Arrow(IconSize, 270),
        UIIcon.Tick => Tick(IconSize, Color.white),
        UIIcon.Lock => Lock(IconSize),
        UIIcon.Coin => Coin(IconSize),
        UIIcon.WoodLog => WoodLog(IconSize),
        UIIcon.Stone => Stone(IconSize),
        UIIcon.Camera => Camera(IconSize),
        UIIcon.Book => Book(IconSize),
        UIIcon.House => House(IconSize),
        UIIcon.Car => Car(IconSize),
        UIIcon.Gear => Gear(IconSize),
        UIIcon.Close => Cross(IconSize, 45),
        UIIcon.Plus => Cross(IconSize, 0),
        UIIcon.Minus => Minus(IconSize),
        UIIcon.Pause => Pause(IconSize),
        UIIcon.Play => Play(IconSize),
        UIIcon.Hand => Hand(IconSize),
        UIIcon.Knob => Knob(IconSize),
        UIIcon.SpeakerOn => Speaker(IconSize, true),
        UIIcon.SpeakerOff => Speaker(IconSize, false),
        UIIcon.NoteOn => Note(IconSize, true),
        UIIcon.NoteOff => Note(IconSize, false),
        UIIcon.Home => Home(IconSize),
        UIIcon.Eye => Eye(IconSize),
        UIIcon.Reset => Reset(IconSize),
        _ => Circle(IconSize, Color.white),
    };

    /// <summary>
    /// Corners keep their shape under nine-slicing only while the radius fits the slice border.
    /// With radius 24 in a 64 pixel image, 64 - 2 * 24 = 16 pixels remain in the middle to stretch.
    /// </summary>
    public static PixelBuffer RoundedRect(int w, int h, float radius, Color fill, Color? border, float borderWidth)
    {
        var b = new PixelBuffer(w, h);
        // The half size stops half a pixel short of the image edge. At 64 pixels it is 31.5, so
        // the outermost pixel centres lie on the straight edge at distance 0 and get half cover,
        // which smooths the border.
        var c = new Vector2(w / 2f, h / 2f); var half = c - new Vector2(0.5f);
        b.Paint(p => Sdf.RoundedBox(p, c, half, radius), fill);
        // The border goes over the fill, so it must come second. It is skipped when the colour is
        // null or the width is not positive. For RoundedPanel, black at alpha 0.18 over white
        // leaves a rim of grey 0.82.
        if (border is { } bc && borderWidth > 0) b.Outline(p => Sdf.RoundedBox(p, c, half, radius), bc, borderWidth);
        return b;
    }

    public static PixelBuffer Circle(int size, Color fill)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f);
        // The radius is one pixel less than half the size, 63 for a 128 pixel icon, so the
        // smoothed edge is not cut off by the image border.
        b.Paint(p => Sdf.Circle(p, c, size / 2f - 1), fill);
        return b;
    }

    public static PixelBuffer Ring(int size, float thickness, Color fill)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f);
        float r = size / 2f - 1;
        // Removing a smaller circle leaves a band measured inwards from the outer edge. With size
        // 128 and thickness 14 it runs from radius 49 to 63, and the middle stays transparent.
        b.Paint(p => Sdf.Subtract(Sdf.Circle(p, c, r), Sdf.Circle(p, c, r - thickness)), fill);
        return b;
    }

    public static PixelBuffer Star(int size, Color fill, Color outline)
    {
        var b = new PixelBuffer(size, size);
        // The centre sits below the middle because a five-pointed star reaches further up than
        // down. At 128 pixels the top tip is near y = 122 and the two lowest tips are near y = 10.
        var pts = Sdf.StarPoints(new Vector2(size / 2f, size * 0.47f), size * 0.48f, size * 0.22f);
        // Subtracting a constant from a polygon's distance grows it by that many pixels and rounds
        // its outer corners. The same trick softens the other polygon icons.
        Func<Vector2, float> f = p => Sdf.Polygon(p, pts) - size * 0.02f;
        b.Paint(f, fill);
        // Outline draws inwards from the edge, so it has to follow the fill, which would otherwise
        // hide it. The star's total size does not grow.
        b.Outline(f, outline, size * 0.05f);
        return b;
    }

    public static PixelBuffer Heart(int size, Color fill, Color outline)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f, size * 0.47f);
        // Both the fill and the outline use this one function, so they share the same edge.
        Func<Vector2, float> f = p => Sdf.Heart(p, c, size * 0.92f);
        b.Paint(f, fill);
        b.Outline(f, outline, size * 0.05f);
        // A translucent white spot on the upper left lobe serves as a highlight. It is painted
        // last so that the fill does not cover it.
        b.Paint(p => Sdf.Circle(p, c + new Vector2(-size * 0.2f, size * 0.18f), size * 0.07f), new Color(1, 1, 1, 0.6f));
        return b;
    }

    /// <summary>A chunky arrow pointing at <paramref name="degrees"/> (0 = right, 90 = up).</summary>
    public static PixelBuffer Arrow(int size, float degrees)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f);
        float a = degrees * MathF.PI / 180f;
        var rot = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Takes an offset from the centre in fractions of the size, turns it counter-clockwise and
        // scales it to pixels. At 90 degrees rot is (0, 1), so the head's point (0.42, 0) becomes
        // (0, 0.42), straight up.
        Vector2 R(float x, float y) => c + new Vector2(x * rot.X - y * rot.Y, x * rot.Y + y * rot.X) * size;
        // The shaft runs to x = 0.05 while the head starts at 0.02, and this overlap keeps a seam
        // from showing between them at any angle.
        var shaft = new[] { R(-0.4f, -0.12f), R(0.05f, -0.12f), R(0.05f, 0.12f), R(-0.4f, 0.12f) };
        var head = new[] { R(0.02f, -0.36f), R(0.42f, 0), R(0.02f, 0.36f) };
        b.Paint(p => Math.Min(Sdf.Polygon(p, shaft), Sdf.Polygon(p, head)) - size * 0.03f, Color.white);
        return b;
    }

    public static PixelBuffer Tick(int size, Color fill)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        var p0 = new Vector2(0.18f * s, 0.52f * s); var p1 = new Vector2(0.42f * s, 0.26f * s); var p2 = new Vector2(0.84f * s, 0.76f * s);
        // Both strokes end at p1, where their round ends merge into a smooth joint. The radius
        // counts on each side, so a stroke is 0.16 of the size wide, about 20 pixels at 128.
        b.Paint(p => Math.Min(Sdf.Segment(p, p0, p1, s * 0.08f), Sdf.Segment(p, p1, p2, s * 0.08f)), fill);
        return b;
    }

    public static PixelBuffer Lock(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        var body = new Vector2(0.5f * s, 0.33f * s);
        var gold = Palette.coin; var dark = Palette.Darker(gold, 0.35f);
        // Cuts the inner circle out of the outer one to get a ring, then removes a box whose top
        // is at 0.3 + 0.28 = 0.58, the ring's centre height. Only the upper half, the arch,
        // remains.
        Func<Vector2, float> shackle = p => Sdf.Subtract(
            Sdf.Subtract(Sdf.Circle(p, new Vector2(0.5f * s, 0.58f * s), 0.26f * s), Sdf.Circle(p, new Vector2(0.5f * s, 0.58f * s), 0.15f * s)),
            Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.3f * s), new Vector2(0.4f * s, 0.28f * s), 0));
        // The block added under the arch reaches from 0.35 to 0.59 of the height. The gold body,
        // painted later, reaches up to 0.60 and covers it, so the arch seems to go into the body.
        b.Paint(p => Math.Min(shackle(p), Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.47f * s), new Vector2(0.26f * s, 0.12f * s), 0)) , Palette.rock);
        b.Paint(p => Sdf.Subtract(Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.47f * s), new Vector2(0.26f * s, 0.12f * s), 0), Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.47f * s), new Vector2(0.15f * s, 0.2f * s), 0)), Palette.rock);
        Func<Vector2, float> f = p => Sdf.RoundedBox(p, body, new Vector2(0.36f * s, 0.27f * s), 0.08f * s);
        b.Paint(f, gold);
        b.Outline(f, dark, s * 0.04f);
        // The keyhole is a disc joined with a short downward stroke. Both are placed relative to
        // the body's centre, so they move with it.
        b.Paint(p => Math.Min(Sdf.Circle(p, body + new Vector2(0, 0.04f * s), 0.07f * s), Sdf.Segment(p, body + new Vector2(0, 0.03f * s), body - new Vector2(0, 0.12f * s), 0.035f * s)), dark);
        return b;
    }

    public static PixelBuffer Coin(int size)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f); float r = size / 2f - 2;
        var gold = Palette.coin; var dark = Palette.Darker(gold, 0.3f);
        b.Paint(p => Sdf.Circle(p, c, r), dark);
        // The gold face is smaller than the dark disc and shifted up, which makes the rim look
        // thicker below. At 128 pixels the rim is about 3.6 pixels at the top and 8.8 at the
        // bottom.
        b.Paint(p => Sdf.Circle(p, c + new Vector2(0, size * 0.02f), r * 0.9f), gold);
        b.Paint(p => Sdf.Subtract(Sdf.Circle(p, c, r * 0.68f), Sdf.Circle(p, c, r * 0.58f)), Palette.Darker(gold, 0.15f));
        // The outer radius of 0.42 r keeps the star clear of the engraved ring, whose inner edge
        // is at 0.58 r.
        var star = Sdf.StarPoints(c, r * 0.42f, r * 0.2f);
        b.Paint(p => Sdf.Polygon(p, star), Palette.Lighter(gold, 0.45f));
        return b;
    }

    public static PixelBuffer WoodLog(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        var bark = Palette.trunk; var wood = Palette.wood;
        var a = new Vector2(0.22f * s, 0.4f * s); var e = new Vector2(0.72f * s, 0.6f * s);
        // A thick line with round ends forms the whole log, and its end at e is the centre for the
        // cut face and the year rings.
        Func<Vector2, float> body = p => Sdf.Segment(p, a, e, 0.22f * s);
        b.Paint(body, bark);
        b.Outline(body, Palette.Darker(bark, 0.3f), s * 0.035f);
        // the cut end with its year rings
        b.Paint(p => Sdf.Circle(p, e, 0.2f * s), wood);
        b.Paint(p => Sdf.Subtract(Sdf.Circle(p, e, 0.13f * s), Sdf.Circle(p, e, 0.1f * s)), Palette.Darker(wood, 0.2f));
        b.Paint(p => Sdf.Circle(p, e, 0.045f * s), Palette.Darker(wood, 0.2f));
        // Drawn after the wood disc and its rings so that the dark edge stays visible around the
        // cut face.
        b.Outline(p => Sdf.Circle(p, e, 0.2f * s), Palette.Darker(bark, 0.2f), s * 0.03f);
        // A groove in the bark, placed relative to a. It ends at (0.47, 0.6), which is 0.25 from
        // e, so even with its round end it stays clear of the cut face of radius 0.2.
        b.Paint(p => Sdf.Segment(p, a + new Vector2(0.05f * s, 0.1f * s), a + new Vector2(0.25f * s, 0.2f * s), 0.025f * s), Palette.Darker(bark, 0.25f));
        return b;
    }

    public static PixelBuffer Stone(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        // Corners are written as fractions of the size and scaled once into an array, because
        // Sdf.Polygon walks through them again for every pixel.
        var pts = new[] { new Vector2(0.12f, 0.3f), new Vector2(0.3f, 0.14f), new Vector2(0.72f, 0.12f), new Vector2(0.9f, 0.32f), new Vector2(0.82f, 0.66f), new Vector2(0.56f, 0.84f), new Vector2(0.26f, 0.76f), new Vector2(0.1f, 0.54f) }
            .Select(v => v * s).ToArray();
        Func<Vector2, float> f = p => Sdf.Polygon(p, pts) - 0.04f * s;
        b.Paint(f, Palette.rock);
        // Intersecting with the stone's own shape keeps the shadow of the large circle at the
        // lower right from spilling over the edge.
        b.Paint(p => Sdf.Intersect(f(p), Sdf.Circle(p, new Vector2(0.62f * s, 0.1f * s), 0.5f * s)), Palette.Darker(Palette.rock, 0.12f));
        b.Outline(f, Palette.Darker(Palette.rock, 0.35f), s * 0.035f);
        b.Paint(p => Sdf.Circle(p, new Vector2(0.38f * s, 0.62f * s), 0.08f * s), Palette.Lighter(Palette.rock, 0.5f));
        return b;
    }

    public static PixelBuffer Camera(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size; var c = new Vector2(0.5f * s, 0.45f * s);
        // The hump starts at 0.66 of the height, below the body's top edge at 0.71, so the two
        // join without a gap.
        b.Paint(p => Math.Min(Sdf.RoundedBox(p, c, new Vector2(0.4f * s, 0.26f * s), 0.08f * s),
                              Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.73f * s), new Vector2(0.14f * s, 0.07f * s), 0.03f * s)), Color.white);
        // Translucent black over white gives a neutral grey of 0.65, which still takes on a tint.
        // The white disc that follows leaves only a ring of it between radius 0.11 and 0.17.
        b.Paint(p => Sdf.Circle(p, c, 0.17f * s), new Color(0, 0, 0, 0.35f));
        b.Paint(p => Sdf.Circle(p, c, 0.11f * s), Color.white);
        return b;
    }

    public static PixelBuffer Book(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        // The left page ends at x = 0.52 and the right one starts at 0.48, so they overlap at the
        // spine while their rounded corners leave a small notch there.
        b.Paint(p => Sdf.RoundedBox(p, new Vector2(0.32f * s, 0.5f * s), new Vector2(0.2f * s, 0.32f * s), 0.04f * s), Color.white);
        b.Paint(p => Sdf.RoundedBox(p, new Vector2(0.68f * s, 0.5f * s), new Vector2(0.2f * s, 0.32f * s), 0.04f * s), Color.white);
        for (int i = 0; i < 3; i++)
        {
            // Lines of text from top to bottom at 0.62, 0.50 and 0.38 of the height, each drawn on
            // both pages in one call.
            float y = (0.62f - i * 0.12f) * s;
            b.Paint(p => Math.Min(Sdf.Segment(p, new Vector2(0.2f * s, y), new Vector2(0.42f * s, y), 0.018f * s),
                                  Sdf.Segment(p, new Vector2(0.58f * s, y), new Vector2(0.8f * s, y), 0.018f * s)), new Color(0, 0, 0, 0.3f));
        }
        return b;
    }

    public static PixelBuffer House(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        var roof = new[] { new Vector2(0.1f * s, 0.52f * s), new Vector2(0.5f * s, 0.88f * s), new Vector2(0.9f * s, 0.52f * s) };
        // The walls reach up to 0.56, above the roof's base line at 0.52, so roof and walls form
        // one silhouette.
        b.Paint(p => Math.Min(Sdf.Polygon(p, roof) - 0.03f * s, Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.34f * s), new Vector2(0.3f * s, 0.22f * s), 0.04f * s)), Color.white);
        b.Paint(p => Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.24f * s), new Vector2(0.08f * s, 0.13f * s), 0.03f * s), new Color(0, 0, 0, 0.35f));
        return b;
    }

    public static PixelBuffer Car(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        // The cabin's lower edge at 0.48 lies below the body's top at 0.55, so the two boxes merge
        // into one outline.
        b.Paint(p => Math.Min(Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.42f * s), new Vector2(0.42f * s, 0.13f * s), 0.08f * s),
                              Sdf.RoundedBox(p, new Vector2(0.47f * s, 0.6f * s), new Vector2(0.22f * s, 0.12f * s), 0.08f * s)), Color.white);
        b.Paint(p => Sdf.RoundedBox(p, new Vector2(0.47f * s, 0.61f * s), new Vector2(0.15f * s, 0.06f * s), 0.03f * s), new Color(0, 0, 0, 0.3f));
        foreach (var x in new[] { 0.27f, 0.73f })
        {
            // Wheels are opaque and come after the body so that they cover its lower edge. Being
            // nearly black, they stay dark under a tint, while the white hubs take it on.
            b.Paint(p => Sdf.Circle(p, new Vector2(x * s, 0.28f * s), 0.11f * s), new Color(0.17f, 0.18f, 0.26f, 1));
            b.Paint(p => Sdf.Circle(p, new Vector2(x * s, 0.28f * s), 0.045f * s), Color.white);
        }
        return b;
    }

    public static PixelBuffer Gear(int size)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f); float s = size;
        b.Paint(p =>
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X);
            // The cosine of eight times the angle peaks eight times per turn, giving eight teeth.
            // It exceeds 0.3 for about 18 of every 45 degrees, so the teeth are narrower than the
            // gaps; a higher threshold makes them narrower still.
            float teeth = MathF.Cos(a * 8) > 0.3f ? 0.44f * s : 0.34f * s;
            // The radius for this direction acts as the rim, and the axle hole is cut in the same
            // step so that it stays transparent.
            return Sdf.Subtract(d.Length() - teeth, Sdf.Circle(p, c, 0.14f * s));
        }, Color.white);
        return b;
    }

    public static PixelBuffer Cross(int size, float degrees)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f); float s = size;
        // d2 is d1 turned by 90 degrees, so the two bars stay perpendicular at any angle: 0
        // degrees gives the plus and 45 the closing cross.
        float a = degrees * MathF.PI / 180f; var d1 = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.32f * s; var d2 = new Vector2(-d1.Y, d1.X);
        b.Paint(p => Math.Min(Sdf.Segment(p, c - d1, c + d1, 0.085f * s), Sdf.Segment(p, c - d2, c + d2, 0.085f * s)), Color.white);
        return b;
    }

    public static PixelBuffer Minus(int size)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f); float s = size;
        // Uses the same half length and stroke radius as Cross, so that the minus matches the plus
        // when they stand side by side.
        b.Paint(p => Sdf.Segment(p, c - new Vector2(0.32f * s, 0), c + new Vector2(0.32f * s, 0), 0.085f * s), Color.white);
        return b;
    }

    public static PixelBuffer Pause(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        // The bars cover x from 0.26 to 0.44 and from 0.56 to 0.74, symmetric about the middle
        // with a gap of 0.12, about 15 pixels at 128.
        b.Paint(p => Math.Min(Sdf.RoundedBox(p, new Vector2(0.35f * s, 0.5f * s), new Vector2(0.09f * s, 0.3f * s), 0.04f * s),
                              Sdf.RoundedBox(p, new Vector2(0.65f * s, 0.5f * s), new Vector2(0.09f * s, 0.3f * s), 0.04f * s)), Color.white);
        return b;
    }

    public static PixelBuffer Play(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        var tri = new[] { new Vector2(0.3f * s, 0.2f * s), new Vector2(0.8f * s, 0.5f * s), new Vector2(0.3f * s, 0.8f * s) };
        // Growing the triangle by 0.04 rounds its corners and widens it to x from 0.26 to 0.84,
        // which has to be counted in when moving the points.
        b.Paint(p => Sdf.Polygon(p, tri) - 0.04f * s, Color.white);
        return b;
    }

    /// <summary>A pointing finger (pointing up) for tutorial hints.</summary>
    public static PixelBuffer Hand(int size)
    {
        var b = new PixelBuffer(size, size);
        float s = size;
        // Finger and fist are joined in one function so that the outline runs around the whole
        // hand. Outlining them separately would draw a line across the place where they meet.
        Func<Vector2, float> f = p => Math.Min(Sdf.Segment(p, new Vector2(0.45f * s, 0.5f * s), new Vector2(0.45f * s, 0.88f * s), 0.08f * s),
                                                Sdf.RoundedBox(p, new Vector2(0.52f * s, 0.33f * s), new Vector2(0.2f * s, 0.22f * s), 0.1f * s));
        b.Paint(f, Color.white);
        b.Outline(f, Palette.text, s * 0.035f);
        return b;
    }

    /// <summary>The stick's knob: a soft white disc with a darker rim.</summary>
    public static PixelBuffer Knob(int size)
    {
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f);
        b.Paint(p => Sdf.Circle(p, c, size / 2f - 1), new Color(1, 1, 1, 0.9f));
        // The rim is black at alpha 0.2 over white at alpha 0.9, which blends to a grey of about
        // 0.78 at alpha 0.92.
        b.Outline(p => Sdf.Circle(p, c, size / 2f - 1), new Color(0, 0, 0, 0.2f), size * 0.06f);
        return b;
    }

    /// <summary>A loudspeaker with sound waves (on) or struck through (off).</summary>
    public static PixelBuffer Speaker(int size, bool on)
    {
        float s = size;
        var cone = new[] { new Vector2(0.16f * s, 0.38f * s), new Vector2(0.3f * s, 0.38f * s), new Vector2(0.5f * s, 0.2f * s),
                           new Vector2(0.5f * s, 0.8f * s), new Vector2(0.3f * s, 0.62f * s), new Vector2(0.16f * s, 0.62f * s) };
        // Shared by both variants, so the loudspeaker itself does not change or shift when the
        // icon switches between on and off.
        Func<Vector2, float> body = p => Sdf.Polygon(p, cone) - 0.035f * s;
        if (on)
        {
            var c = new Vector2(0.5f * s, 0.5f * s);
            // Both arcs are centred on the cone's wide edge. The inner one starts at radius 0.17 -
            // 0.045 = 0.125, which leaves a clear gap to the cone.
            Func<Vector2, float> waves = p => Math.Min(Arc(p, c, 0.17f * s, 0.045f * s, 50), Arc(p, c, 0.31f * s, 0.045f * s, 50));
            return Glyph(size, p => Math.Min(body(p), waves(p)), null);
        }
        return Glyph(size, body, StrikeLine(s));
    }

    /// <summary>A pair of musical notes (on) or struck through (off).</summary>
    public static PixelBuffer Note(int size, bool on)
    {
        float s = size;
        // Two heads, two stems and a slanting beam. The stems stand 0.08 to the right of the head
        // centres, inside the head radius of 0.11, so they connect, and the beam ends exactly at
        // the stem tops.
        Func<Vector2, float> notes = p => Math.Min(
            Math.Min(Sdf.Circle(p, new Vector2(0.3f * s, 0.28f * s), 0.11f * s), Sdf.Circle(p, new Vector2(0.7f * s, 0.34f * s), 0.11f * s)),
            Math.Min(Math.Min(Sdf.Segment(p, new Vector2(0.38f * s, 0.3f * s), new Vector2(0.38f * s, 0.78f * s), 0.04f * s),
                              Sdf.Segment(p, new Vector2(0.78f * s, 0.36f * s), new Vector2(0.78f * s, 0.84f * s), 0.04f * s)),
                     Sdf.Segment(p, new Vector2(0.38f * s, 0.78f * s), new Vector2(0.78f * s, 0.84f * s), 0.06f * s)));
        return Glyph(size, notes, on ? null : StrikeLine(s));
    }

    /// <summary>A round little house with a heart on its door: home.</summary>
    public static PixelBuffer Home(int size)
    {
        float s = size;
        var roof = new[] { new Vector2(0.12f * s, 0.5f * s), new Vector2(0.5f * s, 0.86f * s), new Vector2(0.88f * s, 0.5f * s) };
        Func<Vector2, float> house = p => Math.Min(Sdf.Polygon(p, roof) - 0.05f * s,
            Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.32f * s), new Vector2(0.28f * s, 0.2f * s), 0.06f * s));
        var b = new PixelBuffer(size, size);
        // The heart is subtracted instead of painted, so the background shows through the door,
        // unlike the grey door of House.
        b.Paint(p => Sdf.Subtract(house(p), Sdf.Heart(p, new Vector2(0.5f * s, 0.3f * s), 0.3f * s)), Color.white);
        return b;
    }

    /// <summary>An open eye: shows or hides the HUD.</summary>
    public static PixelBuffer Eye(int size)
    {
        float s = size;
        var c = new Vector2(0.5f * s, 0.5f * s);
        // the almond: two large circles overlapping
        Func<Vector2, float> almond = p => Sdf.Intersect(Sdf.Circle(p, c + new Vector2(0, 0.3f * s), 0.5f * s), Sdf.Circle(p, c - new Vector2(0, 0.3f * s), 0.5f * s));
        var b = new PixelBuffer(size, size);
        // The circles have radius 0.5 and centres 0.3 above and below c, so the almond reaches 0.2
        // up and down and 0.4 to each side. The hole of 0.17 therefore leaves a lid of only 0.03;
        // a hole of 0.2 would break through.
        b.Paint(p => Sdf.Subtract(almond(p), Sdf.Circle(p, c, 0.17f * s)), Color.white);
        b.Paint(p => Sdf.Circle(p, c, 0.1f * s), Color.white);
        return b;
    }

    /// <summary>A round arrow: start again.</summary>
    public static PixelBuffer Reset(int size)
    {
        float s = size;
        var c = new Vector2(0.5f * s, 0.5f * s);
        float r = 0.3f * s;
        // a ring open at the top right, with the arrow head at the gap's end
        Func<Vector2, float> ring = p =>
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float ringDist = MathF.Abs(d.Length() - r) - 0.07f * s;
            // Inside the gap the distance is held at 0.05 of the size or more, far enough from the
            // edge that nothing is painted. Atan2 gives angles from -180 to 180, so a gap from 20
            // to 80 needs no wrap-around.
            return a > 20f && a < 80f ? Math.Max(ringDist, 0.05f * s) : ringDist;
        };
        // The point on the ring's centre line where the gap ends, and the base of the arrow head,
        // which points right from here into the gap. Its 80 degrees must match the upper limit in
        // ring.
        var tip = c + new Vector2(MathF.Cos(80f * MathF.PI / 180f), MathF.Sin(80f * MathF.PI / 180f)) * r;
        var head = new[] { tip + new Vector2(0.02f * s, 0.17f * s), tip + new Vector2(0.2f * s, 0), tip + new Vector2(0.02f * s, -0.17f * s) };
        var b = new PixelBuffer(size, size);
        b.Paint(p => Math.Min(ring(p), Sdf.Polygon(p, head) - 0.02f * s), Color.white);
        return b;
    }

    /// <summary>The part of a ring within ±<paramref name="halfAngle"/> degrees of the +x axis.</summary>
    static float Arc(Vector2 p, Vector2 c, float radius, float thickness, float halfAngle)
    {
        var d = p - c;
        // The thickness counts on each side of the radius, so the band is twice as wide: 0.045
        // gives about 11.5 pixels at size 128.
        float ring = MathF.Abs(d.Length() - radius) - thickness;
        float a = MathF.Abs(MathF.Atan2(d.Y, d.X)) * 180f / MathF.PI;
        // Past the angle limit, the arc length back to the limit serves as the distance. At radius
        // 40 one degree is about 0.7 pixels, already beyond the smoothed edge, so the arc ends
        // sharply.
        return a <= halfAngle ? ring : Math.Max(ring, (a - halfAngle) * MathF.PI / 180f * radius);
    }

    /// <summary>
    /// Runs from upper left to lower right. It returns a function because Glyph evaluates the
    /// stroke twice, once widened for the gap and once as it is.
    /// </summary>
    static Func<Vector2, float> StrikeLine(float s) => p => Sdf.Segment(p, new Vector2(0.18f * s, 0.84f * s), new Vector2(0.84f * s, 0.16f * s), 0.05f * s);

    /// <summary>A white shape, optionally struck through with a gap cut around the stroke.</summary>
    static PixelBuffer Glyph(int size, Func<Vector2, float> shape, Func<Vector2, float>? strike)
    {
        var b = new PixelBuffer(size, size);
        if (strike == null)
        {
            b.Paint(shape, Color.white);
            return b;
        }
        float gap = size * 0.05f;
        // Subtracts the stroke widened by the gap from the shape, then adds the stroke itself.
        // This must be a single paint call, because a second one could not make pixels transparent
        // again. At 128 pixels the gap is 6.4 pixels on each side.
        b.Paint(p => Math.Min(Sdf.Subtract(shape(p), strike(p) - gap), strike(p)), Color.white);
        return b;
    }
}
