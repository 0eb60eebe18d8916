namespace Engine.Rendering;

/// <summary>A renderer with its own mesh reference. Characters animate by moving their parts, so the mesh draws rigidly.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    internal override Mesh? GetMesh(Camera? camera) => sharedMesh == null || sharedMesh.isDestroyed ? null : sharedMesh;
}
