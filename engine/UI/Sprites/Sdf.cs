using System.Numerics;

namespace Engine.UI;

/// <summary>Signed distances (negative inside) of the basic shapes the UI art is built from.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Rounded box centred at <paramref name="c"/> with half size <paramref name="h"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        r = Math.Min(r, Math.Min(h.X, h.Y));
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A line from a to b with round ends, <paramref name="r"/> pixels thick on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * t).Length() - r;
    }

    /// <summary>Distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = Math.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if (c1 && c2 && c3 || !c1 && !c2 && !c3) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Corner points of a star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>A heart of about <paramref name="size"/> pixels across, centred at c.</summary>
    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        float s = size * 0.5f;
        var q = (p - c) / s;
        q.X = Math.Abs(q.X);
        // two lobes and a point below
        float lobe = Vector2.Distance(q, new Vector2(0.45f, 0.3f)) - 0.5f;
        var tri = new[] { new Vector2(0, -0.95f), new Vector2(0.92f, 0.12f), new Vector2(0, 0.45f), new Vector2(-0.92f, 0.12f) };
        float point = Polygon(new Vector2(q.X, q.Y), tri);
        return Math.Min(lobe, point) * s;
    }

    public static float Union(float a, float b) => Math.Min(a, b);
    public static float Subtract(float a, float b) => Math.Max(a, -b);
    public static float Intersect(float a, float b) => Math.Max(a, b);
}
