using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data with 32-bit indices and sub-meshes. Front faces wind clockwise seen from the
/// front (normal = cross(b - a, c - a)) in the left-handed world. The backend uploads a mesh lazily and
/// uploads it again whenever <see cref="version"/> changes.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    readonly List<int[]> _subMeshes = [[]];
    Bounds _bounds;
    bool _destroyed;

    public string name = "Mesh";

    /// <summary>Raised once when the mesh is destroyed, so the backend frees what it uploaded.</summary>
    public static event Action<Mesh>? released;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Grows on every change of the data; the backend compares it with what it uploaded.</summary>
    public int version { get; private set; }
    public bool isDestroyed => _destroyed;
    /// <summary>Backend-owned upload slot; engine code leaves it alone.</summary>
    internal object? gpuHandle;

    public int vertexCount => _vertices.Length;

    /// <summary>Always 32-bit in storage; setting it changes nothing (there is no vertex limit).</summary>
    public IndexFormat indexFormat { get; set; } = IndexFormat.UInt32;

    public void SetVertices(List<Vector3> list) => vertices = [.. list];

    /// <summary>Sets the vertices from a span, in place when the count is unchanged (a mesh rebuilt every frame then allocates nothing).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (_vertices.Length != values.Length) _vertices = new Vector3[values.Length];
        values.CopyTo(_vertices);
        RecalculateBounds();
        Touch();
    }
    public void SetNormals(List<Vector3> list) => normals = [.. list];
    public void SetUVs(int channel, List<Vector2> list) { if (channel == 0) uv = [.. list]; }
    public void SetColors(List<Color> list) => colors = [.. list];
    /// <summary>Accepted for code that marks meshes it rebuilds often; uploads are the same either way.</summary>
    public void MarkDynamic() { }

    /// <summary>Setting the vertices also refits <see cref="bounds"/>, so culling never hides a mesh built in code.</summary>
    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = Copy(value); RecalculateBounds(); Touch(); } }
    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = Copy(value); Touch(); } }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Touch(); } }
    public Color32[] colors32 { get => (Color32[])_colors.Clone(); set { _colors = Copy(value); Touch(); } }
    public Color[] colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set { _colors = Array.ConvertAll(value ?? [], c => (Color32)c); Touch(); }
    }

    /// <summary>Direct read-only views (no copy) for the backend and combiners.</summary>
    public ReadOnlySpan<Vector3> vertexSpan => _vertices;
    public ReadOnlySpan<Vector3> normalSpan => _normals;
    public ReadOnlySpan<Vector2> uvSpan => _uv;
    public ReadOnlySpan<Color32> colorSpan => _colors;

    /// <summary>All sub-meshes' indices concatenated; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var s in _subMeshes) all.AddRange(s);
            return [.. all];
        }
        set { _subMeshes.Clear(); _subMeshes.Add(CheckIndices(value)); Touch(); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])SubMesh(subMesh).Clone();
    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => SubMesh(subMesh);

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = CheckIndices(indices);
        Touch();
    }

    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _colors = [];
        _subMeshes.Clear(); _subMeshes.Add([]);
        _bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        _bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>Area-weighted smooth normals per vertex; vertices shared by faces get their average.</summary>
    public void RecalculateNormals()
    {
        // The array is the mesh's own (the getter hands out copies), so a rebuilt mesh reuses it.
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        foreach (var s in _subMeshes)
            for (int i = 0; i + 2 < s.Length; i += 3)
            {
                Vector3 a = _vertices[s[i]], b = _vertices[s[i + 1]], c = _vertices[s[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[s[i]] += f; n[s[i + 1]] += f; n[s[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        _normals = n;
        Touch();
    }

    /// <summary>Takes the arrays as they are (no copies); for generators and combiners.</summary>
    internal void Assign(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color32[] colors, List<int[]> subMeshes)
    {
        _vertices = vertices; _normals = normals; _uv = uv; _colors = colors;
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes.Count == 0 ? [[]] : subMeshes);
        RecalculateBounds();
        Touch();
    }

    /// <summary>Marks the data changed after in-place edits through the setters' arrays.</summary>
    public void UploadMeshData() => Touch();

    /// <summary>Frees the backend's copy; the mesh is unusable afterwards.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        released?.Invoke(this);
    }

    int[] SubMesh(int i) => i >= 0 && i < _subMeshes.Count ? _subMeshes[i] : throw new ArgumentOutOfRangeException(nameof(i), "no sub-mesh " + i);

    int[] CheckIndices(int[]? indices)
    {
        indices ??= [];
        if (indices.Length % 3 != 0) throw new ArgumentException("index count must be a multiple of 3", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= _vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), "index " + i + " outside " + _vertices.Length + " vertices");
        return (int[])indices.Clone();
    }

    static T[] Copy<T>(T[]? a) => a == null ? [] : (T[])a.Clone();

    void Touch() => version++;

    public override string ToString() => name;
}
