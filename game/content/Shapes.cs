using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>Flat-shaded shapes the primitive generators lack: roofs and wedges, centred on the origin.</summary>
public static class Shapes
{
    /// <summary>A four-sided pyramid (hip roof) over a w × d base at y = −h/2, tip at +h/2.</summary>
    public static Mesh Pyramid(float w, float h, float d)
    {
        var b = new MeshBuilder();
        float x = w * 0.5f, z = d * 0.5f, y0 = -h * 0.5f, y1 = h * 0.5f;
        var top = new Vector3(0, y1, 0);
        Vector3 a = new(-x, y0, -z), bb = new(x, y0, -z), c = new(x, y0, z), e = new(-x, y0, z);
        Face(b, a, bb, top); Face(b, bb, c, top); Face(b, c, e, top); Face(b, e, a, top);
        Face(b, a, e, c, bb, -Vector3.UnitY);
        return b.ToMesh("Pyramid");
    }

    /// <summary>A gable roof: a triangular prism with its ridge along x, base w × d at y = −h/2.</summary>
    public static Mesh Gable(float w, float h, float d)
    {
        var b = new MeshBuilder();
        float x = w * 0.5f, z = d * 0.5f, y0 = -h * 0.5f, y1 = h * 0.5f;
        Vector3 fl = new(-x, y0, -z), fr = new(x, y0, -z), bl = new(-x, y0, z), br = new(x, y0, z);
        Vector3 rl = new(-x, y1, 0), rr = new(x, y1, 0);
        Face(b, fl, fr, rr, rl, null);
        Face(b, br, bl, rl, rr, null);
        Face(b, fl, rl, bl); Face(b, fr, br, rr);
        Face(b, fl, bl, br, fr, -Vector3.UnitY);
        return b.ToMesh("Gable");
    }

    /// <summary>A wedge (ramp) w × h × d rising from −z to +z.</summary>
    public static Mesh Wedge(float w, float h, float d)
    {
        var b = new MeshBuilder();
        float x = w * 0.5f, z = d * 0.5f, y0 = -h * 0.5f, y1 = h * 0.5f;
        Vector3 fl = new(-x, y0, -z), fr = new(x, y0, -z), bl = new(-x, y0, z), br = new(x, y0, z), tl = new(-x, y1, z), tr = new(x, y1, z);
        Face(b, fl, fr, tr, tl, null);
        Face(b, bl, br, tr, tl, Vector3.UnitZ);
        Face(b, fl, tl, bl); Face(b, fr, br, tr);
        Face(b, fl, bl, br, fr, -Vector3.UnitY);
        return b.ToMesh("Wedge");
    }

    // A flat triangle facing away from the shape's centre (the origin).
    static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f) < 0) { (p1, p2) = (p2, p1); n = -n; }
        b.Triangle(b.Vertex(p0, n, new(0, 0)), b.Vertex(p1, n, new(1, 0)), b.Vertex(p2, n, new(0.5f, 1)));
    }

    // A flat quad; its normal points along `outward` when given, else away from the origin.
    static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3? outward)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var want = outward ?? (p0 + p1 + p2 + p3) / 4f;
        if (Vector3.Dot(n, want) < 0) { (p1, p3) = (p3, p1); n = -n; }
        b.Quad(b.Vertex(p0, n, new(0, 0)), b.Vertex(p1, n, new(1, 0)), b.Vertex(p2, n, new(1, 1)), b.Vertex(p3, n, new(0, 1)));
    }
}
