/*
 * Builds a small diorama in code: light, camera, ground and props, then a character made of simple
 * meshes and the HUD that moves it. Register hands Build to the scene table under the caller's
 * index. Build makes the character before the HUD, since DemoHud needs its transform and rewrites
 * that transform's height as it updates.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;

namespace Desktop;

/// <summary>
/// The scene the window shows until the game's own scenes are registered: a grass patch with trees,
/// houses and a character under the game's orthographic diorama camera, with a title and a button.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>Developer start index of the demo (<c>--scene 900</c>) when the game has its own scenes.</summary>
    public const int BuildIndex = 900;

    public static readonly Color Sky = Color.Hex("8ED6F5");
    public static readonly Color Grass = Color.Hex("7BC96F");

    public static void Register(int buildIndex) => SceneTable.Register(buildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.68f, 0.72f, 0.78f);
        // The camera's background below uses the same Sky, so fogged geometry blends into the
        // backdrop.
        RenderSettings.fogColor = Sky;

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 6.5f;
        // A negative near plane lies behind the camera. With the camera 20 units back from its
        // target, the range runs from 60 units before the target to 80 beyond it, so props close
        // to the camera are not cut off.
        c.nearClipPlane = -40f;
        c.farClipPlane = 100f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Sky;
        cam.transform.rotation = Mathx.Euler(38f, 45f, 0f);
        // Backing away from (0, 1, 0) along the view direction keeps that point centred; in an
        // orthographic view the distance does not change the apparent size.
        cam.transform.position = new Vector3(0, 1, 0) - cam.transform.forward * 20f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);
        light.intensity = 0.5f;
        light.shadowStrength = 0.55f;

        Props.Ground("Grass", new Vector2(18, 14), Grass, Color.Hex("5FB35A"));
        Props.Part("Path", MeshGenerator.RoundedBox(new Vector3(2.2f, 0.12f, 14), 0.05f, 1), Color.Hex("F2D7A0"), new Vector3(0.5f, 0.02f, 0), variation: 0.03f);

        Props.Tree(new Vector3(-5.5f, 0, 3.5f), 1.1f);
        Props.Tree(new Vector3(-6.5f, 0, -2.5f), 0.9f);
        Props.Tree(new Vector3(5.5f, 0, -4.5f), 1.2f);
        Props.Tree(new Vector3(-2.5f, 0, -5f), 0.8f);
        Props.Tree(new Vector3(7f, 0, 4.5f), 1f);

        Props.House("House", new Vector3(-3f, 0, 1.5f), Color.Hex("FFF4E0"), Color.Hex("E8574F"), 0f);
        Props.House("House", new Vector3(4f, 0, 1f), Color.Hex("FFE1B3"), Color.Hex("6C8CE3"), 90f);
        Props.House("House", new Vector3(3.5f, 0, -3.5f), Color.Hex("FFF4E0"), Color.Hex("F29E4C"), -90f);

        var hero = Character(new Vector3(0.5f, 0, -1f));
        new SceneObject("Demo HUD").AddComponent<DemoHud>().character = hero.transform;
    }

    /// <summary>
    /// The parts are children of one root placed at ground level, so DemoHud can move the whole
    /// figure by writing the root's y.
    /// </summary>
    static SceneObject Character(Vector3 at)
    {
        var root = new SceneObject("Character");
        root.transform.position = at;
        // Yaw 225 is the camera's 45 plus 180, so the face, built on the +Z side, turns towards
        // the viewer.
        root.transform.rotation = Mathx.Euler(0, 225, 0);
        Props.Part("Body", MeshGenerator.Capsule(0.38f, 1.1f, 16, 6), Color.Hex("FF7BAC"), new Vector3(0, 0.6f, 0), root.transform, variation: 0.02f);
        Props.Part("Head", MeshGenerator.Sphere(0.45f, 18, 12), Color.Hex("FFE1B3"), new Vector3(0, 1.45f, 0), root.transform, variation: 0.01f);
        // Each eye's centre is about 0.43 from the head's centre, just inside its 0.45 radius, so
        // the eyes bulge from the surface.
        Props.Part("Eye L", MeshGenerator.Sphere(0.09f, 10, 6), Color.Hex("2B2D42"), new Vector3(-0.16f, 1.5f, 0.4f), root.transform, new Vector3(1, 1.3f, 1), variation: 0f);
        Props.Part("Eye R", MeshGenerator.Sphere(0.09f, 10, 6), Color.Hex("2B2D42"), new Vector3(0.16f, 1.5f, 0.4f), root.transform, new Vector3(1, 1.3f, 1), variation: 0f);
        Props.Part("Arm L", MeshGenerator.Capsule(0.11f, 0.6f, 8, 3), Color.Hex("FF7BAC"), new Vector3(-0.45f, 0.75f, 0), root.transform, rotation: Mathx.Euler(0, 0, 20), variation: 0.02f);
        Props.Part("Arm R", MeshGenerator.Capsule(0.11f, 0.6f, 8, 3), Color.Hex("FF7BAC"), new Vector3(0.45f, 0.75f, 0), root.transform, rotation: Mathx.Euler(0, 0, -20), variation: 0.02f);
        return root;
    }
}
