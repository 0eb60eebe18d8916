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
    static Material? lit, water, glow, shadow;

    static Material Lit => LitMaterial;

    /// <summary>The one lit material of opaque props: their colours are vertex colours.</summary>
    public static Material LitMaterial => lit ??= new Material(Engine.Rendering.Shader.Lit) { name = "Props-Lit" };

    /// <summary>Soft see-through water, drawn after the opaque props.</summary>
    public static Material WaterMaterial => water ??= new Material(Engine.Rendering.Shader.Transparent) { name = "Props-Water", color = new Color(1, 1, 1, 0.85f) };

    /// <summary>Unlit and translucent: fog puffs and glows that should not darken in shadow.</summary>
    public static Material GlowMaterial => glow ??= new Material(Engine.Rendering.Shader.Sprite) { name = "Props-Glow", color = new Color(1, 1, 1, 0.75f) };

    /// <summary>A soft dark blot under a house (alpha-blended, casts nothing).</summary>
    public static Material ShadowMaterial => shadow ??= new Material(Engine.Rendering.Shader.Transparent) { name = "Props-Shadow", color = Color.white };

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

    /// <summary>The looks of a tree.</summary>
    public enum TreeLook { Round, Pine, Palm, Apple }

    /// <summary>A tree of about 3 units at size 1, its trunk's foot at the origin.</summary>
    public static ModelBuilder TreeModel(TreeLook look, float size = 1f)
    {
        var b = new ModelBuilder();
        var s = new Vector3(size);
        switch (look)
        {
            case TreeLook.Pine:
                b.Add(MeshGenerator.Cylinder(0.2f, 0.9f, 8), Palette.trunk, new Vector3(0, 0.45f, 0) * size, s);
                b.Add(MeshGenerator.Cone(1.0f, 1.3f, 10), Palette.leaves, new Vector3(0, 1.3f, 0) * size, s, variation: 0.05f);
                b.Add(MeshGenerator.Cone(0.8f, 1.1f, 10), Palette.Lighter(Palette.leaves, 0.1f), new Vector3(0, 2.0f, 0) * size, s, variation: 0.05f);
                b.Add(MeshGenerator.Cone(0.55f, 0.9f, 10), Palette.leavesLight, new Vector3(0, 2.65f, 0) * size, s, variation: 0.05f);
                break;
            case TreeLook.Palm:
                // A trunk leaning a little, in four rings, under a tuft of drooping fronds and three coconuts.
                var top = Vector3.Zero;
                for (int i = 0; i < 4; i++)
                {
                    var at = new Vector3(0.07f * i * i, 0.3f + 0.55f * i, 0);
                    b.Add(MeshGenerator.Cylinder(0.2f - 0.02f * i, 0.6f, 8), i % 2 == 0 ? Palette.trunk : Palette.Lighter(Palette.trunk, 0.2f), at * size, s, Mathx.Euler(0, 0, -4f * i));
                    top = at + new Vector3(0, 0.35f, 0);
                }
                for (int i = 0; i < 6; i++)
                {
                    var dir = Mathx.Euler(0, i * 60f, 0);
                    var frond = Quaternion.Concatenate(Mathx.Euler(18f, 0, 0), dir);
                    var at = top + Vector3.Transform(new Vector3(0, -0.05f, 0.65f), dir);
                    b.Add(MeshGenerator.Sphere(0.5f, 10, 6), i % 2 == 0 ? Palette.leaves : Palette.leavesLight, at * size, new Vector3(0.45f, 0.12f, 1.5f) * size, frond, 0.05f);
                }
                for (int i = 0; i < 3; i++)
                    b.Add(MeshGenerator.Sphere(0.13f, 8, 6), Palette.Darker(Palette.trunk, 0.3f), (top + Vector3.Transform(new Vector3(0, -0.2f, 0.17f), Mathx.Euler(0, i * 120f, 0))) * size, s, variation: 0.02f);
                break;
            default:
                b.Add(MeshGenerator.Cylinder(0.22f, 1.4f, 8), Palette.trunk, new Vector3(0, 0.7f, 0) * size, s);
                b.Add(MeshGenerator.Sphere(0.9f, 12, 8), Palette.leaves, new Vector3(0, 1.9f, 0) * size, s, variation: 0.05f);
                b.Add(MeshGenerator.Sphere(0.6f, 10, 7), Palette.leavesLight, new Vector3(0.15f, 2.6f, -0.1f) * size, s, variation: 0.05f);
                if (look == TreeLook.Apple)
                    foreach (var p in new[] { new Vector3(0.7f, 1.8f, -0.45f), new Vector3(-0.6f, 2.1f, -0.55f), new Vector3(0.2f, 1.55f, -0.8f), new Vector3(-0.75f, 1.6f, 0.3f), new Vector3(0.55f, 2.35f, 0.5f) })
                        b.Add(MeshGenerator.Sphere(0.13f, 8, 6), Palette.roofRed, p * size, s, variation: 0.02f);
                break;
        }
        return b;
    }

    public static SceneObject Tree(Vector3 at, float size, TreeLook look = TreeLook.Round)
    {
        var o = TreeModel(look, size).Build("Tree");
        o.transform.position = at;
        return o;
    }

    /// <summary>The roof shapes of a house.</summary>
    public enum RoofKind { Hip, Gable, Flat }

    /// <summary>
    /// How a house looks: body footprint and wall height, colours, roof, chimney and windows. The door
    /// is on the front, the house's forward (+z).
    /// </summary>
    public sealed record HouseStyle(float width, float depth, float height, Color wall, Color roof, RoofKind roofKind = RoofKind.Hip,
        bool chimney = true, float doorWidth = 0.7f, Color? door = null, float roofHeight = -1f);

    /// <summary>A rounded toy house centred on the origin, standing on y = 0, its door facing +z.</summary>
    public static ModelBuilder HouseModel(HouseStyle s)
    {
        var b = new ModelBuilder();
        float w = s.width, d = s.depth, h = s.height;
        float front = d * 0.5f;
        b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, d), 0.18f, 2), s.wall, new Vector3(0, h * 0.5f, 0), variation: 0.03f);
        b.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.2f, 0.25f, d + 0.2f), 0.1f, 1), Palette.Darker(s.wall, 0.12f), new Vector3(0, 0.12f, 0), variation: 0.03f);
        float rh = s.roofHeight > 0 ? s.roofHeight : Math.Min(w, d) * 0.55f;
        switch (s.roofKind)
        {
            case RoofKind.Hip:
                b.Add(Shapes.Pyramid(w + 0.5f, rh, d + 0.5f), s.roof, new Vector3(0, h + rh * 0.5f, 0), variation: 0.03f);
                break;
            case RoofKind.Gable:
                b.Add(Shapes.Gable(w + 0.5f, rh, d + 0.5f), s.roof, new Vector3(0, h + rh * 0.5f, 0), variation: 0.03f);
                break;
            default:
                rh = 0.3f;
                b.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.4f, rh, d + 0.4f), 0.12f, 2), s.roof, new Vector3(0, h + rh * 0.5f, 0), variation: 0.03f);
                break;
        }
        if (s.chimney)
            b.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, 0.9f, 0.4f), 0.07f, 1), Palette.rock, new Vector3(-w * 0.28f, h + rh * 0.6f, -d * 0.15f), variation: 0.03f);
        float dh = Math.Min(1.2f, h * 0.62f);
        b.Add(MeshGenerator.RoundedBox(new Vector3(s.doorWidth, dh, 0.14f), 0.06f, 1), s.door ?? Palette.wood, new Vector3(0, dh * 0.5f + 0.05f, front + 0.02f), variation: 0.03f);
        b.Add(MeshGenerator.Sphere(0.06f, 6, 4), Palette.coin, new Vector3(s.doorWidth * 0.3f, dh * 0.5f, front + 0.11f), variation: 0f);
        float wy = Math.Min(h - 0.55f, dh * 0.75f + 0.2f);
        foreach (float x in new[] { -w * 0.3f, w * 0.3f })
            if (MathF.Abs(x) - 0.35f > s.doorWidth * 0.5f) Window(b, new Vector3(x, wy, front + 0.04f), 0);
        Window(b, new Vector3(w * 0.5f + 0.04f, wy, 0), 90);
        Window(b, new Vector3(-w * 0.5f - 0.04f, wy, 0), 90);
        return b;
    }

    static void Window(ModelBuilder b, Vector3 at, float yaw)
    {
        var r = Mathx.Euler(0, yaw, 0);
        b.Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.7f, 0.1f), 0.1f, 1), Palette.white, at, rotation: r, variation: 0.01f);
        b.Add(MeshGenerator.RoundedBox(new Vector3(0.5f, 0.5f, 0.12f), 0.08f, 1), Palette.waterRim, at, rotation: r, variation: 0.02f);
    }

    /// <summary>A little house; its door faces the house's −z, at local (0, 0, −1.1).</summary>
    public static SceneObject House(string name, Vector3 at, Color wall, Color roof, float yaw)
    {
        var o = HouseModel(new HouseStyle(2.6f, 2.2f, 2f, wall, roof)).Build(name);
        o.transform.position = at;
        o.transform.rotation = Mathx.Euler(0, yaw + 180, 0);
        return o;
    }

    /// <summary>A round stepping stone, flat on the ground.</summary>
    public static SceneObject Stone(Vector3 at, float radius, Transform? parent = null) =>
        Part("Stone", MeshGenerator.Cylinder(radius, 0.08f, 14), Palette.sand, at + new Vector3(0, 0.04f, 0), parent, variation: 0.03f);
}
