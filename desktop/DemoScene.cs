using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// The scene the window shows until the game's own scenes are registered: a grass patch with trees,
/// houses and a character under the game's orthographic diorama camera, with a title and a button.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Sky = Color.Hex("8ED6F5");
    public static readonly Color Grass = Color.Hex("7BC96F");

    public static void Register(int buildIndex) => SceneTable.Register(buildIndex, Name, Build);

    static Material? s_lit;

    public static void Build(Scene scene)
    {
        s_lit = new Material(Engine.Rendering.Shader.Lit) { name = "Demo-Lit" };
        RenderSettings.ambientLight = new Color(0.68f, 0.72f, 0.78f);
        RenderSettings.fogColor = Sky;

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 6.5f;
        c.nearClipPlane = -40f;
        c.farClipPlane = 100f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Sky;
        cam.transform.rotation = Mathx.Euler(38f, 45f, 0f);
        cam.transform.position = new Vector3(0, 1, 0) - cam.transform.forward * 20f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);
        light.intensity = 0.5f;
        light.shadowStrength = 0.55f;

        Part("Grass", MeshGenerator.RoundedBox(new Vector3(18, 1, 14), 0.45f, 3), Grass, new Vector3(0, -0.5f, 0), Vector3.One, 0.035f);
        Part("Grass Edge", MeshGenerator.RoundedBox(new Vector3(18.4f, 0.8f, 14.4f), 0.4f, 3), Color.Hex("5FB35A"), new Vector3(0, -0.75f, 0), Vector3.One, 0.03f);
        Part("Path", MeshGenerator.RoundedBox(new Vector3(2.2f, 0.12f, 14), 0.05f, 1), Color.Hex("F2D7A0"), new Vector3(0.5f, 0.02f, 0), Vector3.One, 0.03f);

        Tree(new Vector3(-5.5f, 0, 3.5f), 1.1f);
        Tree(new Vector3(-6.5f, 0, -2.5f), 0.9f);
        Tree(new Vector3(5.5f, 0, -4.5f), 1.2f);
        Tree(new Vector3(-2.5f, 0, -5f), 0.8f);
        Tree(new Vector3(7f, 0, 4.5f), 1f);

        House(new Vector3(-3f, 0, 1.5f), Color.Hex("FFF4E0"), Color.Hex("E8574F"), 0f);
        House(new Vector3(4f, 0, 1f), Color.Hex("FFE1B3"), Color.Hex("6C8CE3"), 90f);
        House(new Vector3(3.5f, 0, -3.5f), Color.Hex("FFF4E0"), Color.Hex("F29E4C"), -90f);

        var hero = Character(new Vector3(0.5f, 0, -1f));
        new SceneObject("Demo HUD").AddComponent<DemoHud>().character = hero.transform;
    }

    static SceneObject Part(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, float variation = 0.04f, Transform? parent = null, Quaternion? rotation = null)
    {
        MeshGenerator.Tint(mesh, color, variation);
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = s_lit;
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = position;
        o.transform.localScale = scale;
        if (rotation.HasValue) o.transform.localRotation = rotation.Value;
        return o;
    }

    static void Tree(Vector3 at, float size)
    {
        var root = new SceneObject("Tree");
        root.transform.position = at;
        root.transform.localScale = new Vector3(size);
        Part("Trunk", MeshGenerator.Cylinder(0.22f, 1.4f, 10), Color.Hex("9A6A42"), new Vector3(0, 0.7f, 0), Vector3.One, 0.04f, root.transform);
        Part("Leaves", MeshGenerator.Sphere(0.9f, 14, 10), Color.Hex("3FA34D"), new Vector3(0, 1.9f, 0), Vector3.One, 0.05f, root.transform);
        Part("Leaves Top", MeshGenerator.Sphere(0.6f, 12, 8), Color.Hex("6CC04A"), new Vector3(0.15f, 2.6f, -0.1f), Vector3.One, 0.05f, root.transform);
    }

    static void House(Vector3 at, Color wall, Color roof, float yaw)
    {
        var root = new SceneObject("House");
        root.transform.position = at;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);
        Part("Walls", MeshGenerator.RoundedBox(new Vector3(2.6f, 2f, 2.2f), 0.18f, 3), wall, new Vector3(0, 1f, 0), Vector3.One, 0.03f, root.transform);
        Part("Roof", MeshGenerator.Cone(2.3f, 1.5f, 4), roof, new Vector3(0, 2.75f, 0), new Vector3(1f, 1f, 0.9f), 0.04f, root.transform, Mathx.Euler(0, 45, 0));
        Part("Door", MeshGenerator.RoundedBox(new Vector3(0.7f, 1.1f, 0.12f), 0.05f, 2), Color.Hex("C98B55"), new Vector3(0, 0.55f, -1.1f), Vector3.One, 0.03f, root.transform);
        Part("Window", MeshGenerator.RoundedBox(new Vector3(0.55f, 0.55f, 0.1f), 0.08f, 2), Color.Hex("8FD3F4"), new Vector3(0.85f, 1.3f, -1.1f), Vector3.One, 0.02f, root.transform);
        Part("Chimney", MeshGenerator.RoundedBox(new Vector3(0.35f, 0.8f, 0.35f), 0.06f, 2), Color.Hex("9AA3AD"), new Vector3(-0.7f, 3f, 0.3f), Vector3.One, 0.03f, root.transform);
    }

    static SceneObject Character(Vector3 at)
    {
        var root = new SceneObject("Character");
        root.transform.position = at;
        root.transform.rotation = Mathx.Euler(0, 225, 0);
        Part("Body", MeshGenerator.Capsule(0.38f, 1.1f, 16, 6), Color.Hex("FF7BAC"), new Vector3(0, 0.6f, 0), Vector3.One, 0.02f, root.transform);
        Part("Head", MeshGenerator.Sphere(0.45f, 18, 12), Color.Hex("FFE1B3"), new Vector3(0, 1.45f, 0), Vector3.One, 0.01f, root.transform);
        Part("Eye L", MeshGenerator.Sphere(0.09f, 10, 6), Color.Hex("2B2D42"), new Vector3(-0.16f, 1.5f, 0.4f), new Vector3(1, 1.3f, 1), 0f, root.transform);
        Part("Eye R", MeshGenerator.Sphere(0.09f, 10, 6), Color.Hex("2B2D42"), new Vector3(0.16f, 1.5f, 0.4f), new Vector3(1, 1.3f, 1), 0f, root.transform);
        Part("Arm L", MeshGenerator.Capsule(0.11f, 0.6f, 8, 3), Color.Hex("FF7BAC"), new Vector3(-0.45f, 0.75f, 0), Vector3.One, 0.02f, root.transform, Mathx.Euler(0, 0, 20));
        Part("Arm R", MeshGenerator.Capsule(0.11f, 0.6f, 8, 3), Color.Hex("FF7BAC"), new Vector3(0.45f, 0.75f, 0), Vector3.One, 0.02f, root.transform, Mathx.Euler(0, 0, -20));
        return root;
    }
}
