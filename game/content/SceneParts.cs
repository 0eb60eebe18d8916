using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Pieces every kind of scene uses: door zones with their mat and prompt, and the scene's name label.</summary>
public static class SceneParts
{
    public const string LABEL_CANVAS = "SceneLabel";

    /// <summary>
    /// A door zone leading to <paramref name="to"/>: a mat, and an arrow that shows once the door is armed.
    /// Its forward (the yaw) is the way a player walks in through it.
    /// </summary>
    public static TransitionRadius Door(Vector3 at, float yaw, SceneList.SCENE_INDEX to, float radiusMultiplier = 0, Transform? parent = null)
    {
        var door = new SceneObject("Door to " + SceneList.SceneName(to));
        if (parent != null) door.transform.SetParent(parent, false);
        door.transform.localPosition = at;
        door.transform.localRotation = Mathx.Euler(0, yaw, 0);
        Props.Part("Mat", MeshGenerator.RoundedBox(new Vector3(1.3f, 0.06f, 0.9f), 0.03f, 1), Palette.pink, new Vector3(0, 0.03f, 0), door.transform, variation: 0.02f);
        // A flat golden arrow on the mat, pointing the way through the door (its back).
        var prompt = new ModelBuilder()
            .Add(MeshGenerator.Cone(0.32f, 0.36f, 3), Palette.coin, new Vector3(0, 0, -0.16f), new Vector3(1, 1, 0.12f), Mathx.Euler(-90, 0, 0) , 0.02f)
            .Add(MeshGenerator.RoundedBox(new Vector3(0.2f, 0.04f, 0.3f), 0.02f, 1), Palette.coin, new Vector3(0, 0, 0.15f), variation: 0.02f)
            .Build("Prompt", door.transform, new Vector3(0, 0.09f, 0), castShadows: false);
        var zone = door.AddComponent<TransitionRadius>();
        zone.to_scene = to;
        zone.cont = prompt;
        zone.radiusMultiplier = radiusMultiplier;
        return zone;
    }

    /// <summary>An empty child marking a place (a seat, a camera pose, where loot lands).</summary>
    public static Transform Marker(string name, Transform parent, Vector3 at, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        if (rotation.HasValue) o.transform.localRotation = rotation.Value;
        return o.transform;
    }

    public const float TITLE_SIZE = 84;
    /// <summary>Room kept between the title and the resource row's icons, on each side.</summary>
    const float TITLE_CLEARANCE = 16;

    /// <summary>
    /// The scene's name in big outlined letters at the top of the screen, made smaller where it would
    /// run out of the middle the HUD keeps free between the corner buttons and the resource row.
    /// </summary>
    public static Label Label(string title)
    {
        var canvas = UIFactory.CreateCanvas(LABEL_CANVAS, 5);
        float width = 2 * (ResourceHudLayout.CENTRE_CLEAR - TITLE_CLEARANCE);
        var label = UIFactory.CreateLabel("Title", canvas.transform, "<b>" + title + "</b>", TITLE_SIZE, TextAnchor.MiddleCenter, Color.white, new Vector2(width, 130));
        label.outlineWidth = 5f;
        label.outlineColor = Palette.roofBlue;
        UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(width, 130));
        float wide = label.preferredWidth + 2 * label.outlineWidth;
        if (wide > width) label.fontSize = MathF.Floor(TITLE_SIZE * width / wide);
        return label;
    }
}
