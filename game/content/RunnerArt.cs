using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The runner's materials and painted pictures: one bent material for the whole world (its parts carry
/// their colours as vertex colours), bent see-through materials for shadows and warning stripes, the
/// robot's face sheet, the countdown's robot head and a pale heart.
/// </summary>
public static class RunnerArt
{
    public static readonly Color robotBody = Color.Hex("8FE3D5");
    public static readonly Color robotTrim = Color.Hex("5CC8B8");
    public static readonly Color robotScreen = Color.Hex("24424A");
    public static readonly Color robotEyes = Color.Hex("8FF7E6");
    /// <summary>The laser's pink.</summary>
    public static readonly Color laser = Color.Hex("FF5C9E");

    /// <summary>How many expressions the face sheet holds side by side.</summary>
    public const int FACES = 4;
    public const float FACE_DETERMINED = 0f, FACE_GRIN = 0.25f, FACE_HURT = 0.5f, FACE_DIZZY = 0.75f;

    static Material? curved;

    /// <summary>The bent material every runner mesh shares.</summary>
    public static Material Curved => curved ??= new Material(Shader.CurvedWorld) { name = "Runner-Curved", color = Color.white };

    public static Shader CurvedShader => Shader.Find(Shader.CurvedWorld);

    /// <summary>A bent, alpha-blended material showing <paramref name="texture"/>.</summary>
    public static Material CurvedSeeThrough(string name, Texture2D texture) =>
        new(Shader.CurvedWorld) { name = name, mainTexture = texture, color = Color.white, renderQueue = 3000 };

    static Texture2D ToTexture(PixelBuffer b, string name)
    {
        var t = new Texture2D(b.width, b.height) { name = name };
        t.SetPixels32(b.pixels);
        t.Apply();
        return t;
    }

    static Sprite ToSprite(PixelBuffer b, string name, float pixelsPerUnit = 100f)
    {
        var s = Sprite.Create(ToTexture(b, name), pixelsPerUnit);
        s.name = name;
        return s;
    }

    /// <summary>A soft round shadow, darkest in the middle (the runner tints it black).</summary>
    public static Sprite SoftShadow(float worldSize)
    {
        const int size = 64;
        var b = new PixelBuffer(size, size);
        var c = new Vector2(size / 2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / (size / 2f);
                float a = Math.Clamp(1.25f - 1.25f * d * d, 0f, 1f);
                b[x, y] = new Color(1, 1, 1, a);
            }
        return ToSprite(b, "RunnerShadow", size / worldSize);
    }

    /// <summary>Red warning chevrons on a see-through strip, to be stretched along a lane.</summary>
    public static Texture2D WarningStripes()
    {
        const int w = 64, h = 64;
        var b = new PixelBuffer(w, h);
        b.Paint(p => Sdf.RoundedBox(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 4, h / 2f - 1), 10), new Color(1, 0.35f, 0.4f, 0.35f));
        for (int k = 0; k < 2; k++)
        {
            float y0 = 10 + k * 32;
            b.Paint(p => Math.Min(Sdf.Segment(p, new Vector2(12, y0), new Vector2(w / 2f, y0 + 14), 5), Sdf.Segment(p, new Vector2(w - 12, y0), new Vector2(w / 2f, y0 + 14), 5)),
                Palette.roofRed);
        }
        var t = ToTexture(b, "RunnerWarning");
        t.wrapMode = TextureWrapMode.Repeat;
        return t;
    }

    /// <summary>
    /// The robot's four expressions side by side, each a square: determined, a cheeky grin, hurt and
    /// dizzy; a face shows one through a quarter-width texture window.
    /// </summary>
    public static Texture2D FaceSheet()
    {
        const int s = 128;
        var b = new PixelBuffer(s * FACES, s);
        for (int i = 0; i < FACES; i++)
        {
            float x0 = i * s;
            var c = new Vector2(x0 + s / 2f, s / 2f);
            b.Paint(p => p.X >= x0 && p.X < x0 + s ? -1 : 1, robotScreen);
            var eyeL = c + new Vector2(-28, 14);
            var eyeR = c + new Vector2(28, 14);
            switch (i)
            {
                case 0: // determined: round eyes under flat brows, a small smile
                    foreach (var e in new[] { eyeL, eyeR }) b.Paint(p => Sdf.Circle(p, e, 13), robotEyes);
                    b.Paint(p => Math.Min(Sdf.Segment(p, eyeL + new Vector2(-14, 20), eyeL + new Vector2(12, 16), 4), Sdf.Segment(p, eyeR + new Vector2(14, 20), eyeR + new Vector2(-12, 16), 4)), robotEyes);
                    b.Paint(p => Sdf.Subtract(Sdf.Circle(p, c + new Vector2(0, -14), 20), Sdf.Circle(p, c + new Vector2(0, -6), 20)), robotEyes);
                    break;
                case 1: // grin: happy arches and a wide smile
                    foreach (var e in new[] { eyeL, eyeR })
                        b.Paint(p => Sdf.Subtract(Sdf.Circle(p, e, 14), Sdf.Circle(p, e + new Vector2(0, -7), 13)), robotEyes);
                    b.Paint(p => Sdf.Subtract(Sdf.Circle(p, c + new Vector2(0, -10), 30), Sdf.Circle(p, c + new Vector2(0, 2), 32)), robotEyes);
                    break;
                case 2: // hurt: squeezed > < eyes and a wobbly mouth
                    b.Paint(p => Math.Min(Sdf.Segment(p, eyeL + new Vector2(-12, 10), eyeL + new Vector2(10, 0), 4), Sdf.Segment(p, eyeL + new Vector2(-12, -10), eyeL + new Vector2(10, 0), 4)), robotEyes);
                    b.Paint(p => Math.Min(Sdf.Segment(p, eyeR + new Vector2(12, 10), eyeR + new Vector2(-10, 0), 4), Sdf.Segment(p, eyeR + new Vector2(12, -10), eyeR + new Vector2(-10, 0), 4)), robotEyes);
                    b.Paint(p => Math.Min(Math.Min(Sdf.Segment(p, c + new Vector2(-22, -22), c + new Vector2(-8, -16), 4), Sdf.Segment(p, c + new Vector2(-8, -16), c + new Vector2(8, -24), 4)),
                        Sdf.Segment(p, c + new Vector2(8, -24), c + new Vector2(22, -18), 4)), robotEyes);
                    break;
                default: // dizzy: crossed eyes and a little round mouth
                    foreach (var e in new[] { eyeL, eyeR })
                        b.Paint(p => Math.Min(Sdf.Segment(p, e + new Vector2(-11, -11), e + new Vector2(11, 11), 4), Sdf.Segment(p, e + new Vector2(-11, 11), e + new Vector2(11, -11), 4)), robotEyes);
                    b.Paint(p => Sdf.Subtract(Sdf.Circle(p, c + new Vector2(0, -20), 11), Sdf.Circle(p, c + new Vector2(0, -20), 6)), robotEyes);
                    break;
            }
        }
        return ToTexture(b, "RobotFaces");
    }

    /// <summary>The robot's head for the end of the countdown bar.</summary>
    public static Sprite RobotHead()
    {
        const int s = 128;
        var b = new PixelBuffer(s, s);
        var c = new Vector2(s / 2f, s * 0.44f);
        b.Paint(p => Sdf.Segment(p, c + new Vector2(0, 30), c + new Vector2(0, 52), 4), Palette.coin);
        b.Paint(p => Sdf.Circle(p, c + new Vector2(0, 56), 9), Palette.coin);
        Func<Vector2, float> head = p => Sdf.RoundedBox(p, c, new Vector2(48, 36), 16);
        b.Paint(head, robotBody);
        b.Outline(head, Palette.Darker(robotTrim, 0.25f), 5);
        b.Paint(p => Sdf.RoundedBox(p, c, new Vector2(34, 22), 10), robotScreen);
        foreach (var x in new[] { -14f, 14f }) b.Paint(p => Sdf.Circle(p, c + new Vector2(x, 4), 6), robotEyes);
        b.Paint(p => Sdf.Segment(p, c + new Vector2(-10, -10), c + new Vector2(10, -10), 3), robotEyes);
        foreach (var x in new[] { -52f, 52f }) b.Paint(p => Sdf.Circle(p, c + new Vector2(x, 0), 8), Palette.coin);
        return ToSprite(b, "RobotHead");
    }

    /// <summary>A lost heart: the heart's shape, pale.</summary>
    public static Sprite PaleHeart()
    {
        const int s = SpriteArt.IconSize;
        var b = new PixelBuffer(s, s);
        var c = new Vector2(s / 2f, s * 0.47f);
        Func<Vector2, float> f = p => Sdf.Heart(p, c, s * 0.92f);
        b.Paint(f, new Color(1, 0.93f, 0.96f, 0.85f));
        b.Outline(f, new Color(0.85f, 0.6f, 0.7f, 0.9f), s * 0.05f);
        return ToSprite(b, "PaleHeart");
    }
}
