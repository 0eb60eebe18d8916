using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop;

/// <summary>What developer scenes of the SDK's screens stand over: the sky, an event system and a few game-like widgets.</summary>
internal static class DevBackdrop
{
    public static void Build(string title)
    {
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Palette.sky;
        camObj.transform.position = new Vector3(0, 0, -10);

        UIFactory.CreateEventSystem();
        // Under the pieces: a few game-like widgets, so the dimmers show what they cover.
        var back = UIFactory.CreateCanvas("Game Canvas");
        var label = UIFactory.CreateLabel("Title", back.transform, title, 56, TextAnchor.MiddleCenter, Color.white, new Vector2(1200, 90));
        label.fontStyle = FontStyle.Bold;
        label.outlineWidth = 3;
        label.outlineColor = new Color(0, 0, 0, 0.3f);
        UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1200, 90));
        var play = UIFactory.CreateButton("Play Button", back.transform, "Play", Palette.grassDark, UIIcon.Play);
        UIFactory.Place(play.GetComponent<RectTransform>()!, new Vector2(0, 1), new Vector2(40, -130), new Vector2(320, 112));
    }
}
