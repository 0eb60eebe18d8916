using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Replaces many static mesh renderers by one object with a sub-mesh per distinct material, so a
/// detailed piece of scenery draws with a few draw calls.
/// </summary>
public static class MeshCombiner
{
    /// <summary>The sources that share one material.</summary>
    public sealed class Submesh
    {
        public Material material;
        public List<CombineInstance> combineInstances = new();

        public Submesh(Material material) { this.material = material; }

        public CombineInstance[] ReturnSubmeshes() => [.. combineInstances];
    }

    // Working state of one combination (main thread only); the combined object outlives the clean-up.
    static List<Submesh> m_submeshes = new();
    static SceneObject? m_combinedObject;
    static MeshRenderer? m_combinedMeshRenderer;
    static MeshFilter? m_combinedMeshFilter;

    /// <summary>
    /// Combines <paramref name="renderers"/> into one new object and destroys them at the end of the
    /// frame; their children are moved to the scene root, keeping their world pose.
    /// </summary>
    public static SceneObject CombineMeshFromArray(MeshRenderer[] renderers, string combinedMeshName, bool castShadows, bool generateCollider, int layer, Transform? parent = null)
    {
        m_submeshes = new List<Submesh>();
        bool parentHasRenderer = parent != null && parent.GetComponent<MeshRenderer>() != null;
        foreach (var renderer in renderers)
        {
            if (renderer == null) continue;
            if (parent != null && !parentHasRenderer) DetachChildren(parent);
            DetachChildren(renderer.transform);
            AddRenderer(renderer);
            EngineObject.Destroy(renderer.sceneObject);
        }
        return Finish(combinedMeshName, castShadows, generateCollider, layer, parent);
    }

    /// <summary>
    /// Combines every active mesh renderer of the scene whose object is on <paramref name="layer"/>;
    /// a parent without a renderer of its own is dissolved.
    /// </summary>
    public static void CombineMesh(int layer, bool generateCollider, bool castShadows, string meshName)
    {
        m_submeshes = new List<Submesh>();
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.sceneObject.layer != layer) continue;
            var owner = renderer.transform.parent;
            if (owner != null && owner.GetComponent<MeshRenderer>() == null)
            {
                DetachChildren(owner);
                EngineObject.Destroy(owner.sceneObject);
            }
            DetachChildren(renderer.transform);
            AddRenderer(renderer);
            EngineObject.Destroy(renderer.sceneObject);
        }
        Finish(meshName, castShadows, generateCollider, layer, null);
    }

    static void AddRenderer(MeshRenderer renderer)
    {
        var filter = renderer.GetComponent<MeshFilter>();
        if (filter != null && filter.sharedMesh != null)
            AddMesh(filter.sharedMesh, renderer.sharedMaterials, filter.transform.localToWorldMatrix);
    }

    static SceneObject Finish(string name, bool castShadows, bool generateCollider, int layer, Transform? parent)
    {
        CreateCombinedObjectInScene();
        var result = m_combinedObject!;
        if (generateCollider) result.AddComponent<MeshCollider>().sharedMesh = ReturnCombinedMesh();
        m_combinedMeshFilter!.sharedMesh!.name = name;
        result.name = name;
        if (!castShadows) m_combinedMeshRenderer!.shadowCastingMode = ShadowCastingMode.Off;
        if (parent != null) result.transform.SetParent(parent, true);
        result.layer = layer;
        ClearData();
        return result;
    }

    static void DetachChildren(Transform owner)
    {
        for (int i = owner.childCount - 1; i >= 0; i--) owner.GetChild(i).SetParent(null, true);
    }

    /// <summary>Sub-mesh i of the mesh joins the group of material i; extra sub-meshes or materials are dropped.</summary>
    public static void AddMesh(Mesh mesh, Material?[] materials, Matrix4x4 matrix)
    {
        int n = Math.Min(mesh.subMeshCount, materials.Length);
        for (int i = 0; i < n; i++) AddSubmesh(materials[i], new CombineInstance(mesh, i, matrix));
    }

    /// <summary>Adds the instance to the group of its material (by identity), appending a group on first sight.</summary>
    public static void AddSubmesh(Material? material, CombineInstance instance)
    {
        if (material == null) return;
        foreach (var group in m_submeshes)
            if (ReferenceEquals(group.material, material)) { group.combineInstances.Add(instance); return; }
        var added = new Submesh(material);
        added.combineInstances.Add(instance);
        m_submeshes.Add(added);
    }

    static void CreateCombinedObjectInScene()
    {
        m_combinedObject = new SceneObject("Combined Mesh");
        m_combinedMeshRenderer = m_combinedObject.AddComponent<MeshRenderer>();
        m_combinedMeshFilter = m_combinedObject.AddComponent<MeshFilter>();
        m_combinedMeshRenderer.sharedMaterials = ReturnMaterialArray();
        m_combinedMeshFilter.sharedMesh = ReturnCombinedMesh();
    }

    /// <summary>A new mesh whose sub-mesh k holds every source of group k, in world space.</summary>
    public static Mesh ReturnCombinedMesh()
    {
        // Each instance offered alone with its group's material at its own sub-mesh slot: the engine's
        // combine then meets the materials in group order and keeps one sub-mesh per group.
        var parts = new List<(Mesh, Material?[], Matrix4x4)>();
        foreach (var group in m_submeshes)
            foreach (var instance in group.combineInstances)
            {
                if (instance.mesh == null) continue;
                var slots = new Material?[instance.subMeshIndex + 1];
                slots[instance.subMeshIndex] = group.material;
                parts.Add((instance.mesh, slots, instance.transform));
            }
        return Mesh.CombineByMaterial(parts, out _);
    }

    public static Material[] ReturnMaterialArray() => m_submeshes.ConvertAll(g => g.material).ToArray();

    /// <summary>Forgets the group list and the renderer and filter of the result; the combined object stays the result.</summary>
    public static void ClearData()
    {
        m_submeshes.Clear();
        m_combinedMeshRenderer = null;
        m_combinedMeshFilter = null;
    }
}
