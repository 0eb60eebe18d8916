/*
 * Paints shapes into an array of float pixels and turns the result into a PNG. Each shape method
 * describes its outline as a signed distance, negative inside, and hands it to Shape, which turns
 * distance into coverage for the pixels near the shape; Blend then lays the colour over what is
 * there. Calls therefore stack in order, later ones on top. Nothing is rounded to bytes before
 * EncodePng, so many translucent layers can overlap without adding up rounding errors.
 */
using StbImageWriteSharp;

namespace DevServer;

/// <summary>
/// A small picture painter for the house-ads creatives: soft, anti-aliased shapes (circles, ellipses,
/// rounded boxes, stars, triangles) and vertical gradients over RGBA pixels, top row first, each
/// shape touching only the pixels of its own bounding box.
/// </summary>
internal sealed class HouseAdsPainter
{
    public readonly int width, height;
    /// <summary>
    /// Four floats per pixel, row by row, starting as transparent black. Colour is stored
    /// multiplied by its alpha; once an opaque gradient covers the picture, alpha stays 1 and the
    /// stored values are the plain colours.
    /// </summary>
    readonly float[] rgba;

    public HouseAdsPainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        rgba = new float[width * height * 4];
    }

    public readonly record struct Colour(float r, float g, float b, float a = 1f)
    {
        public static Colour Hex(string hex, float alpha = 1f)
        {
            // Expects six hex digits without a leading sign such as #, which the conversion
            // rejects. "8ED6F5" gives red 0x8E = 142, stored as 142 / 255 = 0.557.
            int v = Convert.ToInt32(hex, 16);
            return new Colour(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
        }

        public Colour WithAlpha(float alpha) => this with { a = alpha };

        public Colour Darker(float amount) => new(r * (1 - amount), g * (1 - amount), b * (1 - amount), a);

        /// <summary>
        /// Moves each channel the given share of the way to white: 0.2 lightened by 0.5 becomes
        /// 0.6. Alpha is kept.
        /// </summary>
        public Colour Lighter(float amount) => new(r + (1 - r) * amount, g + (1 - g) * amount, b + (1 - b) * amount, a);
    }

    /// <summary>A vertical gradient over a band of rows (the whole picture by default).</summary>
    public void Gradient(Colour top, Colour bottom, int fromRow = 0, int toRow = -1)
    {
        // toRow is exclusive, and a negative value stands for the picture's height.
        if (toRow < 0) toRow = height;
        for (int y = Math.Max(0, fromRow); y < Math.Min(height, toRow); y++)
        {
            // Measured on the band as asked for, not as clipped, so a band that starts above the
            // picture keeps its shades. A band of one row takes the top colour, which avoids
            // dividing by zero.
            float t = toRow - fromRow <= 1 ? 0 : (y - fromRow) / (float)(toRow - fromRow - 1);
            var c = new Colour(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, top.a + (bottom.a - top.a) * t);
            for (int x = 0; x < width; x++) Blend(x, y, c, 1f);
        }
    }

    public void Circle(float cx, float cy, float radius, Colour c) => Ellipse(cx, cy, radius, radius, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Colour c)
    {
        // Scaling by the shorter radius makes the distance exact for circles but too small along
        // an ellipse's long axis, where the edge gets softer: with radii 10 and 2, a point one
        // pixel beyond the long end gives (1.1 - 1) * 2 = 0.2.
        float k = Math.Min(rx, ry);
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * k;
        }, c);
    }

    public void RoundedBox(float x0, float y0, float x1, float y1, float radius, Colour c)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        // A radius larger than half the shorter side would leave no straight core to measure from,
        // so it is cut down; the box then ends in half circles.
        radius = Math.Min(radius, Math.Min(hx, hy));
        Shape(x0, y0, x1, y1, (x, y) =>
        {
            // Measures from a core box shrunk by the radius. For a 10 × 10 box with radius 2, the
            // corner point has qx = qy = 2, so the distance is 2.83 - 2 = 0.83: outside, which
            // rounds the corner.
            float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public void Star(float cx, float cy, float outer, float inner, Colour c)
    {
        var points = new (float x, float y)[10];
        for (int i = 0; i < 10; i++)
        {
            // Rows count downwards, so -90° points up. Points follow every 36°, alternating
            // between the outer and inner radius.
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = (cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        Polygon(points, c);
    }

    public void Triangle(float ax, float ay, float bx, float by, float qx, float qy, Colour c) => Polygon(new[] { (ax, ay), (bx, by), (qx, qy) }, c);

    /// <summary>Any simple polygon: the signed distance to its edges, negative inside (even-odd rule).</summary>
    public void Polygon((float x, float y)[] p, Colour c)
    {
        float minX = p.Min(v => v.x), maxX = p.Max(v => v.x), minY = p.Min(v => v.y), maxY = p.Max(v => v.y);
        Shape(minX, minY, maxX, maxY, (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                float ex = p[i].x - p[j].x, ey = p[i].y - p[j].y;
                float wx = x - p[j].x, wy = y - p[j].y;
                // Finds the nearest place on the edge from p[j] to p[i], held between its two
                // ends. Neighbouring points must differ, because the squared edge length is the
                // divisor.
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                float dx = wx - ex * t, dy = wy - ey * t;
                best = MathF.Min(best, dx * dx + dy * dy);
                // Flips once for each edge crossed by a ray going right from the point. Comparing
                // both ends with the same strict test counts a shared corner once and skips level
                // edges, so ey is not zero in the division.
                if ((p[i].y > y) != (p[j].y > y) && x < ex * (y - p[j].y) / ey + p[j].x) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, c);
    }

    /// <summary>Paints where <paramref name="sdf"/> is negative, with a pixel of soft edge, inside the box grown by a pixel.</summary>
    void Shape(float x0, float y0, float x1, float y1, Func<float, float, float> sdf, Colour c)
    {
        // Clipping to the picture here is what keeps Blend's index in range, as Blend does not
        // check it. A shape wholly outside gives an empty loop.
        int ax = Math.Max(0, (int)MathF.Floor(x0) - 1), bx = Math.Min(width - 1, (int)MathF.Ceiling(x1) + 1);
        int ay = Math.Max(0, (int)MathF.Floor(y0) - 1), by = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                // Sampled at the pixel's centre: a distance of -0.5 or less covers it fully, 0
                // covers half, and 0.5 or more leaves it untouched.
                float cover = Math.Clamp(0.5f - sdf(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover > 0) Blend(x, y, c, cover);
            }
    }

    void Blend(int x, int y, Colour c, float cover)
    {
        int i = (y * width + x) * 4;
        float a = c.a * cover, keep = 1 - a;
        rgba[i] = c.r * a + rgba[i] * keep;
        rgba[i + 1] = c.g * a + rgba[i + 1] * keep;
        rgba[i + 2] = c.b * a + rgba[i + 2] * keep;
        rgba[i + 3] = a + rgba[i + 3] * keep;
    }

    /// <summary>Draws another painter's picture at (x, y).</summary>
    public void Paste(HouseAdsPainter other, int x, int y)
    {
        for (int row = 0; row < other.height; row++)
        {
            int ty = y + row;
            if (ty < 0 || ty >= height) continue;
            for (int col = 0; col < other.width; col++)
            {
                int tx = x + col;
                if (tx < 0 || tx >= width) continue;
                // Copies all four channels over the target instead of blending, so transparent
                // source pixels also replace what was there.
                Array.Copy(other.rgba, (row * other.width + col) * 4, rgba, (ty * width + tx) * 4, 4);
            }
        }
    }

    public byte[] EncodePng()
    {
        var bytes = new byte[rgba.Length];
        // Clamping before the cast matters, since a value just above 255 would otherwise wrap
        // round to a dark byte.
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        using var stream = new MemoryStream(bytes.Length / 4);
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
