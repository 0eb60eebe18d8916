using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>Flat shapes with thickness that the primitives lack: stars and hearts for glasses and hubs.</summary>
public static class PartShapes
{
    /// <summary>A flat shape in the XY plane (a convex outline round its centre), <paramref name="thickness"/> deep along Z.</summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, float thickness)
    {
        var b = new MeshBuilder();
        float h = thickness / 2;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        foreach (var (z, n) in new[] { (h, Vector3.UnitZ), (-h, -Vector3.UnitZ) })
        {
            int c = b.Vertex(new Vector3(centre, z), n, new Vector2(0.5f, 0.5f));
            var ring = new int[outline.Count];
            for (int i = 0; i < outline.Count; i++) ring[i] = b.Vertex(new Vector3(outline[i], z), n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < outline.Count; i++) b.Triangle(c, ring[i], ring[(i + 1) % outline.Count]);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            if (Vector2.Dot(new Vector2(n.X, n.Y), (p + q) / 2 - centre) < 0) n = -n;
            b.Quad(b.Vertex(new Vector3(p, h), n, default), b.Vertex(new Vector3(q, h), n, default),
                b.Vertex(new Vector3(q, -h), n, default), b.Vertex(new Vector3(p, -h), n, default));
        }
        return b.ToMesh("Slab");
    }

    /// <summary>A five-pointed star outline of outer radius <paramref name="r"/>, a point up.</summary>
    public static Vector2[] Star(float r, float inner = 0.45f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float k = i % 2 == 0 ? r : r * inner;
            pts[i] = new Vector2(MathF.Cos(a) * k, MathF.Sin(a) * k);
        }
        return pts;
    }

    /// <summary>A heart outline of about <paramref name="r"/> half-width, its point down.</summary>
    public static Vector2[] Heart(float r, int samples = 28)
    {
        var pts = new Vector2[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = 2 * MathF.PI * i / samples;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x, y + 2) * (r / 16f);
        }
        return pts;
    }
}
