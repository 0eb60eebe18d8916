using System.Numerics;

namespace Engine.Rendering;

/// <summary>One source of a mesh combination: a mesh, one of its sub-meshes and its local-to-world matrix.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, int subMeshIndex, Matrix4x4 transform)
    {
        this.mesh = mesh; this.subMeshIndex = subMeshIndex; this.transform = transform;
    }
}
