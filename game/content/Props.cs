using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Toy-diorama props built from primitives in the palette: ground islands, trees, houses, door mats.
/// One lit material serves them all.
/// </summary>
public static class Props
{
    static Material? lit;

    static Material Lit => lit ??= new Material(Engine.Rendering.Shader.Lit) { name = "Props-Lit" };

    /// <summary>A tinted mesh part under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Part(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null,
        Vector3? scale = null, Quaternion? rotation = null, float variation = 0.04f)
    {
        MeshGenerator.Tint(mesh, color, variation);
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = Lit;
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = position;
        if (scale.HasValue) o.transform.localScale = scale.Value;
        if (rotation.HasValue) o.transform.localRotation = rotation.Value;
        return o;
    }

    /// <summary>A soft rounded slab of ground with a darker rim, its top at y = 0, walkable.</summary>
    public static SceneObject Ground(string name, Vector2 size, Color top, Color rim)
    {
        var root = new SceneObject(name) { layer = LayerMask.NameToLayer("Walkable") };
        var floor = root.AddComponent<Engine.Physics.BoxCollider>();
        floor.size = new Vector3(size.X, 1, size.Y);
        floor.center = new Vector3(0, -0.5f, 0);
        Part("Top", MeshGenerator.RoundedBox(new Vector3(size.X, 1, size.Y), 0.45f, 3), top, new Vector3(0, -0.5f, 0), root.transform, variation: 0.035f);
        Part("Rim", MeshGenerator.RoundedBox(new Vector3(size.X + 0.4f, 0.8f, size.Y + 0.4f), 0.4f, 3), rim, new Vector3(0, -0.75f, 0), root.transform, variation: 0.03f);
        return root;
    }

    public static SceneObject Tree(Vector3 at, float size)
    {
        var root = new SceneObject("Tree");
        root.transform.position = at;
        root.transform.localScale = new Vector3(size);
        Part("Trunk", MeshGenerator.Cylinder(0.22f, 1.4f, 10), Palette.trunk, new Vector3(0, 0.7f, 0), root.transform);
        Part("Leaves", MeshGenerator.Sphere(0.9f, 14, 10), Palette.leaves, new Vector3(0, 1.9f, 0), root.transform, variation: 0.05f);
        Part("Leaves Top", MeshGenerator.Sphere(0.6f, 12, 8), Palette.leavesLight, new Vector3(0.15f, 2.6f, -0.1f), root.transform, variation: 0.05f);
        return root;
    }

    /// <summary>A little house; its door faces the house's −z, at local (0, 0, −1.1).</summary>
    public static SceneObject House(string name, Vector3 at, Color wall, Color roof, float yaw)
    {
        var root = new SceneObject(name);
        root.transform.position = at;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);
        Part("Walls", MeshGenerator.RoundedBox(new Vector3(2.6f, 2f, 2.2f), 0.18f, 3), wall, new Vector3(0, 1f, 0), root.transform, variation: 0.03f);
        Part("Roof", MeshGenerator.Cone(2.3f, 1.5f, 4), roof, new Vector3(0, 2.75f, 0), root.transform, new Vector3(1f, 1f, 0.9f), Mathx.Euler(0, 45, 0));
        Part("Door", MeshGenerator.RoundedBox(new Vector3(0.7f, 1.1f, 0.12f), 0.05f, 2), Palette.wood, new Vector3(0, 0.55f, -1.1f), root.transform, variation: 0.03f);
        Part("Window", MeshGenerator.RoundedBox(new Vector3(0.55f, 0.55f, 0.1f), 0.08f, 2), Palette.waterRim, new Vector3(0.85f, 1.3f, -1.1f), root.transform, variation: 0.02f);
        Part("Chimney", MeshGenerator.RoundedBox(new Vector3(0.35f, 0.8f, 0.35f), 0.06f, 2), Palette.rock, new Vector3(-0.7f, 3f, 0.3f), root.transform, variation: 0.03f);
        return root;
    }

    /// <summary>A round stepping stone, flat on the ground.</summary>
    public static SceneObject Stone(Vector3 at, float radius, Transform? parent = null) =>
        Part("Stone", MeshGenerator.Cylinder(radius, 0.08f, 14), Palette.sand, at + new Vector3(0, 0.04f, 0), parent, variation: 0.03f);
}
