using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Collects tinted primitive parts and bakes them into one mesh, one sub-mesh per material
/// (<see cref="Mesh.CombineByMaterial"/>), so a prop made of many parts costs one draw call per material.
/// </summary>
public sealed class ModelBuilder
{
    readonly List<(Mesh mesh, Material?[] materials, Matrix4x4 matrix)> parts = new();

    public int count => parts.Count;

    /// <summary>Adds a fresh mesh tinted with <paramref name="colour"/>, placed by position, scale and rotation.</summary>
    public ModelBuilder Add(Mesh mesh, Color colour, Vector3 position, Vector3? scale = null, Quaternion? rotation = null,
        float variation = 0.04f, Material? material = null) =>
        Add(mesh, colour, Pose(position, scale, rotation), variation, material);

    public ModelBuilder Add(Mesh mesh, Color colour, Matrix4x4 matrix, float variation = 0.04f, Material? material = null)
    {
        MeshGenerator.Tint(mesh, colour, variation);
        parts.Add((mesh, [material ?? Props.LitMaterial], matrix));
        return this;
    }

    /// <summary>Adds every part of <paramref name="other"/>, moved by <paramref name="matrix"/>.</summary>
    public ModelBuilder Add(ModelBuilder other, Matrix4x4 matrix)
    {
        foreach (var (mesh, mats, m) in other.parts) parts.Add((mesh, mats, m * matrix));
        return this;
    }

    public static Matrix4x4 Pose(Vector3 position, Vector3? scale = null, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>The baked mesh and its materials (empty when nothing was added).</summary>
    public Mesh Bake(out Material[] materials, string name = "Model") => Mesh.CombineByMaterial(parts, out materials, name);

    /// <summary>An object drawing the baked parts, under <paramref name="parent"/> at its origin (or at the scene root).</summary>
    public SceneObject Build(string name, Transform? parent = null, Vector3? localPosition = null, bool castShadows = true)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        if (localPosition.HasValue) o.transform.localPosition = localPosition.Value;
        var mesh = Bake(out var materials, name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        if (!castShadows) renderer.shadowCastingMode = ShadowCastingMode.Off;
        return o;
    }
}
