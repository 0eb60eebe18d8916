using System.Numerics;

namespace Engine.Rendering;

/// <summary>Accumulates vertices and triangles; triangles are oriented to face along their vertices' normals.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _pos = [];
    readonly List<Vector3> _nor = [];
    readonly List<Vector2> _uv = [];
    readonly List<Color32> _col = [];
    readonly List<int> _tri = [];

    public Color32 color = new(255, 255, 255, 255);
    public int vertexCount => _pos.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _pos.Add(position);
        float l = normal.Length();
        _nor.Add(l > 1e-12f ? normal / l : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(color);
        return _pos.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners when needed so that cross(b - a, c - a) agrees with the normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (face.LengthSquared() < 1e-20f) return;
        var n = _nor[a] + _nor[b] + _nor[c];
        _tri.Add(a);
        if (Vector3.Dot(face, n) >= 0) { _tri.Add(b); _tri.Add(c); }
        else { _tri.Add(c); _tri.Add(b); }
    }

    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.Assign([.. _pos], [.. _nor], [.. _uv], [.. _col], [[.. _tri]]);
        return m;
    }
}
