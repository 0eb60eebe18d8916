using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop;

/// <summary>
/// A developer scene for looking at the SDK's on-screen pieces in a real window (<c>--scene 902</c>):
/// the intro's progress bar at 50 % stays at the bottom while the privacy-policy pop-up (from frame 1),
/// the parental gate (from frame 60) and the in-app browser with the packed policy page (from frame
/// 120) follow one another; take screenshots at frames 40, 100 and 170 to see each.
/// </summary>
internal static class SdkDevScene
{
    public const int BuildIndex = 902;
    public const string SceneName = "SdkDevScene";

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    public static void Build(Scene scene)
    {
        // Under the pieces: a few game-like widgets, so the dimmers show what they cover.
        var back = BuildSkyAndTitle("Game Canvas", "VexaWORKS SDK pieces");
        var play = UIFactory.CreateButton("Play Button", back.transform, "Play", Palette.grassDark, UIIcon.Play);
        UIFactory.Place(play.GetComponent<RectTransform>()!, new Vector2(0, 1), new Vector2(40, -130), new Vector2(320, 112));

        // The pieces' own canvas, as a scene would hold the pop-up and the gate.
        var popups = UIFactory.CreateCanvas("Popup Canvas", 100);

        // The intro's bar, above the dimmers so it stays in view.
        var barCanvas = UIFactory.CreateCanvas("Progress Canvas", 200);
        var (_, bar) = VexaWORKS.IntroScene.BuildProgressBar(barCanvas.transform);

        var stages = new SceneObject("Stages").AddComponent<SdkDevStages>();
        stages.parent = popups.transform;
        stages.bar = bar;
    }

    /// <summary>A developer scene's backdrop: sky-coloured camera, event system, and a canvas with a bold white title.</summary>
    internal static Canvas BuildSkyAndTitle(string canvasName, string titleText)
    {
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Palette.sky;
        camObj.transform.position = new Vector3(0, 0, -10);

        UIFactory.CreateEventSystem();
        var canvas = UIFactory.CreateCanvas(canvasName);
        var title = UIFactory.CreateLabel("Title", canvas.transform, titleText, 56, TextAnchor.MiddleCenter, Color.white, new Vector2(1200, 90));
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 3;
        title.outlineColor = new Color(0, 0, 0, 0.3f);
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1200, 90));
        return canvas;
    }
}
