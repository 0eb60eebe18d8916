using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>Tinted primitive parts baked into one single-material mesh (a car body, a wheel set, a clothing item).</summary>
public sealed class PartBaker
{
    readonly List<CombineInstance> parts = new();
    static Material? lit;

    /// <summary>The lit material the baked parts share.</summary>
    public static Material Lit => lit ??= new Material(Engine.Rendering.Shader.Lit) { name = "Customisation-Lit" };

    public PartBaker Add(Mesh mesh, Color colour, Vector3 position, Vector3? scale = null, Quaternion? rotation = null, float variation = 0.03f)
    {
        MeshGenerator.Tint(mesh, colour, variation);
        parts.Add(new CombineInstance(mesh, 0, Pose(position, scale, rotation)));
        return this;
    }

    public static Matrix4x4 Pose(Vector3 position, Vector3? scale = null, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    public Mesh Bake(string name)
    {
        var mesh = new Mesh(name);
        mesh.CombineMeshes(parts.ToArray(), true, true);
        return mesh;
    }

    /// <summary>An object drawing the baked mesh with <paramref name="material"/> (the props' lit one by default).</summary>
    public SceneObject Build(string name, Transform parent, Vector3 localPosition, Material? material = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        o.AddComponent<MeshFilter>().sharedMesh = Bake(name);
        o.AddComponent<MeshRenderer>().sharedMaterial = material != null ? material : Lit;
        return o;
    }
}
