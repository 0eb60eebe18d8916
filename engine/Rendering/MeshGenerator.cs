/*
 * Builds primitive meshes by laying out grids, rings or fans of vertices in a MeshBuilder, whose
 * ToMesh returns a new Mesh. Vertices must be added first, since Quad and Triangle take the
 * indices that Vertex returns. The builder flips triangles to agree with their vertex normals and
 * drops those with almost no area, so the loops here depend on correct normals, not on winding,
 * and may emit collapsed quads. Cylinder and Cone share Frustum, which closes its ends with Cap.
 * Tint instead recolours a finished mesh in place.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Primitive meshes centred on the origin, Y up, with unit normals and white vertex colours.</summary>
public static class MeshGenerator
{
    /// <summary>24 vertices, 36 indices; flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The tangents may point either way along their axes; the builder's winding check
            // makes up for that. Each face adds four corners of its own, so the three faces
            // meeting at a box corner keep separate normals.
            var (u, v) = Tangents(n);
            var c = n * h;
            var du = u * h; var dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>UV sphere: (rings + 1) × (segments + 1) vertices, 6 × segments × (rings − 1) indices.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // Smaller counts would enclose no volume, and zero would divide by zero below.
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        // The extra column repeats the first one's place with u = 1 instead of 0; sharing vertices
        // there would squeeze the whole texture backwards into the last segment.
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                // Exact poles, so the rings there collapse to one point and their slivers are dropped.
                float sp = r == 0 || r == rings ? 0f : MathF.Sin(phi), cp = r == 0 ? 1f : r == rings ? -1f : MathF.Cos(phi);
                var n = new Vector3(sp * MathF.Cos(th), cp, sp * MathF.Sin(th));
                grid[r, s] = b.Vertex(n * radius, n, new((float)s / segments, 1f - (float)r / rings));
            }
        }
        // In the first and last rows two corners of each quad coincide, so one of its triangles is
        // dropped. The default 24 segments and 16 rings give 2 × 24 + 14 × 48 = 720 triangles, or
        // 2160 indices.
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], grid[r + 1, s]);
        return b.ToMesh("Sphere");
    }

    /// <summary>Capsule along Y; <paramref name="height"/> is the full height including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius gives 0, so the result is a sphere of that radius, taller than the
        // height passed in.
        float half = Math.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = capRings * 2 + 2;
        var grid = new int[rows, segments + 1];
        for (int r = 0; r < rows; r++)
        {
            // The top cap's rings then the bottom cap's; the two middle rows bound the cylinder.
            bool top = r <= capRings;
            // The angle from the top pole runs from 0 to π/2 over the top rows and from π/2 to π
            // over the bottom ones. With capRings 8, rows 8 and 9 both lie at π/2 but at +half and
            // −half, so the quads between them form the cylinder wall.
            float phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1 + (float)(r - capRings - 1) / capRings);
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                float sp = r == 0 || r == rows - 1 ? 0f : MathF.Sin(phi), cp = r == 0 ? 1f : r == rows - 1 ? -1f : MathF.Cos(phi);
                var n = new Vector3(sp * MathF.Cos(th), cp, sp * MathF.Sin(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                grid[r, s] = b.Vertex(p, n, new((float)s / segments, height > 0 ? p.Y / height + 0.5f : 0.5f));
            }
        }
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], grid[r + 1, s]);
        return b.ToMesh("Capsule");
    }

    /// <summary>Cylinder along Y with flat caps: 4 × (segments + 1) + 2 vertices.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
        => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>Cone along Y, base at −height/2, tip at +height/2, with a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
        => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>Flat plane in XZ facing +Y: (subdivisions + 1)² vertices.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var grid = new int[subdivisions + 1, subdivisions + 1];
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                // The texture spans the plane once, whatever the subdivisions: u follows X and v
                // follows Z.
                grid[z, x] = b.Vertex(new((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new(u, v));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
                b.Quad(grid[z, x], grid[z, x + 1], grid[z + 1, x + 1], grid[z + 1, x]);
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// Box with rounded edges and corners of <paramref name="radius"/> (clamped to half the smallest side):
    /// each face is a grid whose points are pushed onto the rounded surface, so faces meet seamlessly.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        radius = Math.Min(radius, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        // Rounding needs a radius above zero, as the normals below come from an offset of about
        // that length. Negative radii and boxes with a flat side also end here.
        if (radius <= 1e-5f) { var box = Box(size); box.name = "RoundedBox"; return box; }
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var (u, v) = Tangents(n);
            // Each dot product picks the component of the half size that lies along a tangent; Abs
            // is needed because a tangent may be negative.
            float hu = MathF.Abs(Vector3.Dot(h, u)), hv = MathF.Abs(Vector3.Dot(h, v));
            float iu = MathF.Abs(Vector3.Dot(inner, u)), iv = MathF.Abs(Vector3.Dot(inner, v));
            var cu = Steps(hu, iu, radius, segments);
            var cv = Steps(hv, iv, radius, segments);
            var grid = new int[cv.Length, cu.Length];
            float hn = MathF.Abs(Vector3.Dot(h, n));
            for (int j = 0; j < cv.Length; j++)
                for (int i = 0; i < cu.Length; i++)
                {
                    var p = n * hn + u * cu[i] + v * cv[j];
                    // The nearest point of the inner box is the centre of rounding. With half size
                    // 1 and radius 0.25, p = (1, 0.95, 0) gives q = (0.75, 0.75, 0) and an offset
                    // of (0.25, 0.2, 0), which is then rescaled to length 0.25. On the flat part
                    // the offset is already the face normal times the radius.
                    var q = Vector3.Clamp(p, -inner, inner);
                    var nn = Vector3.Normalize(p - q);
                    grid[j, i] = b.Vertex(q + nn * radius, nn, new((cu[i] / hu + 1) * 0.5f, (cv[j] / hv + 1) * 0.5f));
                }
            for (int j = 0; j < cv.Length - 1; j++)
                for (int i = 0; i < cu.Length - 1; i++)
                    b.Quad(grid[j, i], grid[j, i + 1], grid[j + 1, i + 1], grid[j + 1, i]);
        }
        return b.ToMesh("RoundedBox");
    }

    // Coordinates across one face: the rounded band at each side sampled by angle, flat between.
    static float[] Steps(float half, float inner, float radius, int segments)
    {
        // For half 1, inner 0.75, radius 0.25 and 2 segments the result is about −1, −0.927,
        // −0.75, 0.75, 0.927, 1.
        var list = new List<float>();
        for (int k = 0; k <= segments; k++) list.Add(-inner - radius * MathF.Cos(MathF.PI * 0.5f * k / segments));
        for (int k = segments; k >= 0; k--) list.Add(inner + radius * MathF.Cos(MathF.PI * 0.5f * k / segments));
        // With no flat part, −inner and +inner coincide, so the second is removed to avoid a strip
        // of zero width.
        if (inner <= 1e-6f) list.RemoveAt(segments + 1);
        // Exact ends, free of rounding error, make neighbouring faces compute the same points
        // along their shared edge.
        list[0] = -half; list[^1] = half;
        return [.. list];
    }

    static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // The Y part of the side normal, before the builder normalises it. A cone of radius 0.5
        // and height 1 gives 0.5, and (1, 0.5) is perpendicular to its side line (−0.5, 1).
        float slope = height > 1e-6f ? (bottomRadius - topRadius) / height : 0f;
        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            var n = new Vector3(cx, slope, cz);
            bottom[s] = b.Vertex(new(cx * bottomRadius, y0, cz * bottomRadius), n, new((float)s / segments, 0));
            top[s] = b.Vertex(new(cx * topRadius, y1, cz * topRadius), n, new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // At a tip the top vertices share one place but keep a normal per segment, so one
            // triangle replaces the quad and no top cap is added.
            if (topRadius > 1e-6f) b.Quad(bottom[s], bottom[s + 1], top[s + 1], top[s]);
            else b.Triangle(bottom[s], bottom[s + 1], top[s]);
        }
        Cap(b, y0, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 1e-6f) Cap(b, y1, topRadius, Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    static void Cap(MeshBuilder b, float y, float radius, Vector3 n, int segments)
    {
        // The rim gets new vertices rather than the side's, because a vertex holds one normal and
        // the cap's must point along n to keep the edge hard.
        int centre = b.Vertex(new(0, y, 0), n, new(0.5f, 0.5f));
        var ring = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            ring[s] = b.Vertex(new(cx * radius, y, cz * radius), n, new(cx * 0.5f + 0.5f, cz * 0.5f + 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, ring[s], ring[s + 1]);
    }

    static uint Mix(uint x)
    {
        // Relies on uint multiplication wrapping. Each step is reversible (the multipliers are
        // odd), so different inputs give different outputs.
        x ^= x >> 16; x *= 0x7feb352du; x ^= x >> 15; x *= 0x846ca68bu; x ^= x >> 16;
        return x;
    }

    static (Vector3 u, Vector3 v) Tangents(Vector3 n)
    {
        // Starts from an axis that is not parallel to n, as a parallel one would make the cross
        // product zero. For n = +Y this gives u = +X and v = −Z.
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        u = Vector3.Cross(v, n);
        return (Vector3.Normalize(u), Vector3.Normalize(v));
    }

    /// <summary>
    /// Multiplies the vertex colours by <paramref name="color"/> with a gentle per-vertex brightness
    /// variation (0.04 = ±4 %), repeatable for a given seed.
    /// </summary>
    public static Mesh Tint(Mesh mesh, Color color, float variation = 0f, int seed = 1)
    {
        // Existing colours are multiplied, so tinting twice compounds; a mesh without a colour per
        // vertex starts from white.
        var cols = mesh.colorSpan.Length == mesh.vertexCount ? mesh.colors : Enumerable.Repeat(Color.white, mesh.vertexCount).ToArray();
        var verts = mesh.vertexSpan;
        for (int i = 0; i < cols.Length; i++)
        {
            float k = 1f;
            if (variation > 0)
            {
                // Hash of the position so vertices that share a place share a shade (no cracks).
                var p = verts[i];
                // Positions are rounded to hundredths, so 1.231 and 1.234 both count as 123 and
                // tiny differences do not change the shade.
                uint hsh = Mix((uint)(int)MathF.Round(p.X * 100) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 100) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 100) * 83492791u ^ (uint)seed);
                // The remainder 0 to 2000 maps to −1 to 1: with variation 0.04, a remainder of
                // 1500 gives 1.02.
                k = 1f + variation * ((hsh % 2001) / 1000f - 1f);
            }
            var c = cols[i] * color;
            cols[i] = new Color(c.r * k, c.g * k, c.b * k, c.a);
        }
        // The getter returned a copy, so the colours must be assigned back; this also raises the
        // mesh's version.
        mesh.colors = cols;
        return mesh;
    }
}
