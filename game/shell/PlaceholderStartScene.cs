using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Build index 1 until the start screen exists: a patch of grass under the diorama camera with the
/// game's title, which the intro hands over to.
/// </summary>
public static class PlaceholderStartScene
{
    public const int BUILD_INDEX = 1;
    public const string NAME = "StartScreen";
    public const string TITLE = "Vexa Town";

    public static void Register() => SceneTable.Register(BUILD_INDEX, NAME, Build);

    static void Build(Scene scene)
    {
        var sky = Color.Hex("8ED6F5");
        RenderSettings.fogColor = sky;

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 6.5f;
        camera.nearClipPlane = -40f;
        camera.farClipPlane = 100f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = sky;
        cam.transform.rotation = Mathx.Euler(38f, 45f, 0f);
        cam.transform.position = new Vector3(0, 1, 0) - cam.transform.forward * 20f;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 0.6f;
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);

        var grass = new SceneObject("Grass");
        grass.transform.position = new Vector3(0, -0.5f, 0);
        grass.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Tint(MeshGenerator.RoundedBox(new Vector3(16, 1, 12), 0.45f, 3), Color.Hex("7BC96F"), 0.03f);
        grass.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Lit);

        var canvas = UIFactory.CreateCanvas("StartCanvas");
        var title = UIFactory.CreateLabel("Title", canvas.transform, "<b>" + TITLE + "</b>", 120, TextAnchor.MiddleCenter, Color.white, new Vector2(1200, 180));
        title.outlineWidth = 5f;
        title.outlineColor = Color.Hex("6C8CE3");
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1200, 180));

        Log.Info("StartScreen: placeholder start screen loaded");
    }
}
