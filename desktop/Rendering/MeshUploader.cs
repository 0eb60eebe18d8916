/*
 * Keeps raylib copies of engine meshes for drawing. Get returns the copy held in the mesh's
 * gpuHandle while its owner and version match; otherwise Upload splits each sub-mesh into chunks
 * and Build copies each chunk into native arrays and sends it to the GPU. A release only queues
 * the copy, and Collect, which the scene renderer calls at the start of a frame, unloads it. Get,
 * Collect and Dispose touch GL buffers, so they belong on the thread that holds the context.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>Uploads engine meshes on first use and again when their version changes; frees them when destroyed.</summary>
internal sealed unsafe class MeshUploader : IDisposable
{
    /// <summary>
    /// Local indices then run from 0 to 65,534, so the cast to ushort in Upload cannot wrap.
    /// </summary>
    const int MaxChunkVertices = 65535;
    /// <summary>
    /// Get changes this list without taking the lock, which guards the queue against releasing
    /// threads.
    /// </summary>
    readonly List<GpuMesh> _live = [];
    readonly Queue<GpuMesh> _toFree = new();
    readonly object _lock = new();

    public MeshUploader() { EMesh.released += OnReleased; }

    void OnReleased(EMesh m)
    {
        // The event reaches every subscribed uploader, so the owner test leaves the copy to the
        // one that made it.
        if (m.gpuHandle is GpuMesh g && g.owner == this) { m.gpuHandle = null; lock (_lock) _toFree.Enqueue(g); }
    }

    /// <summary>Frees meshes released since the last frame (releases may come from any thread).</summary>
    public void Collect()
    {
        lock (_lock)
            while (_toFree.Count > 0) { var g = _toFree.Dequeue(); g.Unload(); _live.Remove(g); }
    }

    public GpuMesh? Get(EMesh mesh)
    {
        if (mesh.isDestroyed) return null;
        if (mesh.gpuHandle is GpuMesh g && g.owner == this && g.version == mesh.version) return g;
        // A handle from an earlier window's context is dropped, not freed: that context is gone.
        if (mesh.gpuHandle is GpuMesh old && old.owner == this) { old.Unload(); _live.Remove(old); }
        g = Upload(mesh);
        g.owner = this;
        mesh.gpuHandle = g;
        _live.Add(g);
        return g;
    }

    static GpuMesh Upload(EMesh mesh)
    {
        var g = new GpuMesh { version = mesh.version };
        var pos = mesh.vertexSpan; var nor = mesh.normalSpan; var uv = mesh.uvSpan; var col = mesh.colorSpan;
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        var idx = new List<ushort>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangleSpan(s);
            var chunks = new List<Raylib_cs.Mesh>();
            remap.Clear(); local.Clear(); idx.Clear();
            // One or two indices left over at the end are ignored: 7 indices give 2 triangles.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (!remap.ContainsKey(tris[t + k])) fresh++;
                // A triangle never straddles chunks: with 65,533 vertices held and 3 fresh ones,
                // the chunk is closed and the whole triangle starts the next, where shared
                // vertices are copied again.
                if (local.Count + fresh > MaxChunkVertices)
                {
                    chunks.Add(Build(local, idx, pos, nor, uv, col));
                    remap.Clear(); local.Clear(); idx.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (!remap.TryGetValue(v, out int li)) { li = local.Count; remap[v] = li; local.Add(v); }
                    idx.Add((ushort)li);
                }
            }
            if (idx.Count > 0) chunks.Add(Build(local, idx, pos, nor, uv, col));
            // Added even when empty, so that list positions stay equal to sub-mesh numbers, by
            // which the renderer picks materials.
            g.subMeshes.Add([.. chunks]);
        }
        return g;
    }

    static Raylib_cs.Mesh Build(List<int> local, List<ushort> idx, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nor, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Engine.Color32> col)
    {
        int n = local.Count;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = idx.Count / 3 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int v = local[i];
            var p = pos[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            // Missing attributes get defaults per vertex: normal up, UV zero, colour white.
            var q = v < nor.Length ? nor[v] : Vector3.UnitY;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            var t = v < uv.Length ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = v < col.Length ? col[v] : new Engine.Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        // Writes the GPU buffer ids into m, so the struct is returned only afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        // The static event would otherwise keep this uploader reachable.
        EMesh.released -= OnReleased;
        Collect();
        foreach (var g in _live) g.Unload();
        _live.Clear();
    }
}
