/*
 * Supplies the Renderer base with the mesh from its object's MeshFilter.
 */
namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    internal override Mesh? GetMesh(Camera? camera)
    {
        // The cached filter is looked up again while missing or when it belongs to another object.
        if (_filter == null || _filter.sceneObject != sceneObject) _filter = sceneObject.GetComponent<MeshFilter>();
        if (_filter == null) return null;
        var m = _filter.sharedMesh;
        return m == null || m.isDestroyed ? null : m;
    }
}
