using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An RGBA image in memory that shapes are painted into. Row 0 is the bottom row, as in
/// textures; coordinates are in pixels with (0, 0) the bottom-left corner of the image.
/// </summary>
public sealed class PixelBuffer
{
    public readonly int width, height;
    public readonly Color32[] pixels;

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "PixelBuffer needs a positive size");
        this.width = width; this.height = height;
        pixels = new Color32[width * height];
    }

    public Color32 this[int x, int y]
    {
        get => pixels[y * width + x];
        set => pixels[y * width + x] = value;
    }

    /// <summary>
    /// Paints <paramref name="color"/> over the image where the signed distance is negative,
    /// with one pixel of anti-aliasing at the edge. <paramref name="sdf"/> gets pixel centres.
    /// </summary>
    public void Paint(Func<Vector2, float> sdf, Color color) => Paint(sdf, color, 0, 0, width, height);

    /// <summary>
    /// The same within the pixels x in [<paramref name="xMin"/>, <paramref name="xMax"/>) and y in
    /// [<paramref name="yMin"/>, <paramref name="yMax"/>) (clipped to the image): for a shape known to
    /// lie inside them, the rest of the image is not visited.
    /// </summary>
    public void Paint(Func<Vector2, float> sdf, Color color, int xMin, int yMin, int xMax, int yMax)
    {
        xMin = Math.Max(0, xMin); yMin = Math.Max(0, yMin);
        xMax = Math.Min(width, xMax); yMax = Math.Min(height, yMax);
        for (int y = yMin; y < yMax; y++)
        for (int x = xMin; x < xMax; x++)
        {
            float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0) continue;
            Blend(x, y, color, cover);
        }
    }

    /// <summary>Paints a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/> inside the shape.</summary>
    public void PaintGradient(Func<Vector2, float> sdf, Color bottom, Color top)
    {
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height <= 1 ? 0 : y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                float cover = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>Paints a band of <paramref name="thickness"/> pixels just inside the shape's edge.</summary>
    public void Outline(Func<Vector2, float> sdf, Color color, float thickness) => Outline(sdf, color, thickness, 0, 0, width, height);

    /// <summary>The same within a rectangle of pixels, as the bounded <see cref="Paint(Func{Vector2, float}, Color, int, int, int, int)"/>.</summary>
    public void Outline(Func<Vector2, float> sdf, Color color, float thickness, int xMin, int yMin, int xMax, int yMax) =>
        Paint(p => { float d = sdf(p); return Math.Max(d, -(d + thickness)); }, color, xMin, yMin, xMax, yMax);

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = y * width + x;
        Color dst = pixels[i];
        float sa = c.a * cover;
        float oa = sa + dst.a * (1 - sa);
        if (oa <= 0) { pixels[i] = default; return; }
        var o = new Color(
            (c.r * sa + dst.r * dst.a * (1 - sa)) / oa,
            (c.g * sa + dst.g * dst.a * (1 - sa)) / oa,
            (c.b * sa + dst.b * dst.a * (1 - sa)) / oa,
            oa);
        pixels[i] = o;
    }
}
