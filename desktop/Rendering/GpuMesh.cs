using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU: per sub-mesh, one or more raylib meshes. raylib draws 16-bit indices, so a
/// sub-mesh that uses more than 65,535 vertices is split into chunks, each with its own vertices.
/// </summary>
internal sealed class GpuMesh
{
    public readonly List<Raylib_cs.Mesh[]> subMeshes = [];
    public int version;
    /// <summary>The uploader (and so the GL context) the buffers belong to.</summary>
    public object? owner;

    public void Unload()
    {
        foreach (var chunks in subMeshes)
            foreach (var m in chunks) Raylib.UnloadMesh(m);
        subMeshes.Clear();
    }
}
