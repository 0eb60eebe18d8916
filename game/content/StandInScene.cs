/*
 * Builds a simple placeholder scene from the kit's spec: Build picks a layout by scene kind, then
 * writes the spec's title across the top. The map and the room each end with a door made by Door,
 * which leads from the map to the bakery and from the room to the map. Other kinds get an open
 * field without a door.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A scene that is not built yet: its kit, a floor and its name. Interiors have the door back to the
/// town map; the town map has the bakery with its door.
/// </summary>
public static class StandInScene
{
    public const string LABEL_CANVAS = "SceneLabel";
    /// <summary>Where the room's way out lies; walking in goes along +z.</summary>
    public static readonly Vector3 interiorExit = new(0, 0, -3.1f);
    /// <summary>
    /// Must stay above bakeryDoor: static initialisers run in textual order, and the door is worked
    /// out from this value as (-2.5, 0, 0.3).
    /// </summary>
    public static readonly Vector3 bakeryPosition = new(-2.5f, 0, 2f);
    /// <summary>The bakery's door zone on the map, in front of its door.</summary>
    public static readonly Vector3 bakeryDoor = bakeryPosition + new Vector3(0, 0, -1.7f);

    public static void Build(GameplaySceneKit kit)
    {
        switch (kit.spec.kind)
        {
            case ContentRegistry.SceneKind.Map: Map(); break;
            case ContentRegistry.SceneKind.Interior: Room(); break;
            // Kinds other than map and interior share one layout; a minigame differs from the rest
            // just by its sand-coloured ground.
            default: Field(kit.spec.kind == ContentRegistry.SceneKind.Minigame ? Palette.sand : Palette.grass); break;
        }
        Label(kit.spec.title);
    }

    static void Map()
    {
        Props.Ground("Grass", new Vector2(20, 16), Palette.grass, Palette.grassDark);
        // The path is 9 long and centred on z = -4.2, so its far end lies at z = 0.3, right at
        // bakeryDoor. Move the two together.
        Props.Part("Path", Engine.Rendering.MeshGenerator.RoundedBox(new Vector3(2f, 0.12f, 9), 0.05f, 1), Palette.sand, new Vector3(-2.5f, 0.02f, -4.2f), variation: 0.03f);
        Props.House("Bakery", bakeryPosition, Palette.wallWarm, Palette.roofRed, 0);
        Props.House("House", new Vector3(4f, 0, 3f), Palette.wall, Palette.roofBlue, 90);
        foreach (var (at, size) in new[] { (new Vector3(-7, 0, 5), 1.1f), (new Vector3(-7.5f, 0, -3), 0.9f), (new Vector3(6.5f, 0, -4.5f), 1.2f), (new Vector3(1.5f, 0, 6), 0.8f), (new Vector3(7.5f, 0, 5.5f), 1f) })
            Props.Tree(at, size);
        Door(bakeryDoor, 0, SceneList.SCENE_INDEX.BAKERY);
    }

    static void Room()
    {
        Props.Ground("Floor", new Vector2(10, 8), Palette.wood, Palette.Darker(Palette.wood, 0.15f));
        var wall = Palette.wall;
        // The wall is 0.4 thick and centred on z = 4.2, which puts its inner face at z = 4, half
        // the floor's depth of 8. The side wall meets the floor's edge at x = 5 in the same way.
        Props.Part("Back Wall", Engine.Rendering.MeshGenerator.RoundedBox(new Vector3(10.4f, 3.2f, 0.4f), 0.15f, 2), wall, new Vector3(0, 1.6f, 4.2f), variation: 0.02f);
        Props.Part("Side Wall", Engine.Rendering.MeshGenerator.RoundedBox(new Vector3(0.4f, 3.2f, 8.4f), 0.15f, 2), wall, new Vector3(5.2f, 1.6f, 0), variation: 0.02f);
        // Centred 0.02 in front of the wall's inner face and 0.1 thick, so the pane stands 0.07
        // out of the wall and is not buried in it.
        Props.Part("Window", Engine.Rendering.MeshGenerator.RoundedBox(new Vector3(1.6f, 1.1f, 0.1f), 0.12f, 2), Palette.waterRim, new Vector3(-1.5f, 1.9f, 3.98f), variation: 0.02f);
        Props.Part("Rug", Engine.Rendering.MeshGenerator.Cylinder(1.8f, 0.06f, 24), Palette.lilac, new Vector3(0.5f, 0.03f, 0.5f), variation: 0.02f);
        Door(interiorExit, 0, SceneList.SCENE_INDEX.MAIN_MAP);
    }

    static void Field(Engine.Color colour)
    {
        Props.Ground("Ground", new Vector2(16, 12), colour, Palette.Darker(colour, 0.12f));
        Props.Tree(new Vector3(-5.5f, 0, 3.5f), 1f);
        Props.Tree(new Vector3(5f, 0, 4f), 0.9f);
    }

    /// <summary>A door zone leading to <paramref name="to"/>: a mat, and an arrow that shows once the door is armed.</summary>
    public static TransitionRadius Door(Vector3 at, float yaw, SceneList.SCENE_INDEX to)
    {
        // The mat and the arrow are children of this object, so their positions are relative to
        // the door and follow its place and yaw.
        var door = new SceneObject("Door to " + SceneList.SceneName(to));
        door.transform.position = at;
        door.transform.rotation = Mathx.Euler(0, yaw, 0);
        Props.Part("Mat", Engine.Rendering.MeshGenerator.RoundedBox(new Vector3(1.3f, 0.06f, 0.9f), 0.03f, 1), Palette.pink, new Vector3(0, 0.03f, 0), door.transform, variation: 0.02f);
        // The half turn about x makes the cone point down at the mat.
        var prompt = Props.Part("Prompt", Engine.Rendering.MeshGenerator.Cone(0.3f, 0.5f, 12), Palette.coin, new Vector3(0, 1.6f, 0), door.transform,
            rotation: Mathx.Euler(180, 0, 0));
        var zone = door.AddComponent<TransitionRadius>();
        zone.to_scene = to;
        // Hands the arrow to the zone, which is what shows or hides it.
        zone.cont = prompt;
        return zone;
    }

    static void Label(string title)
    {
        var canvas = UIFactory.CreateCanvas(LABEL_CANVAS, 5);
        var label = UIFactory.CreateLabel("Title", canvas.transform, "<b>" + title + "</b>", 84, TextAnchor.MiddleCenter, Color.white, new Vector2(1000, 130));
        label.outlineWidth = 5f;
        label.outlineColor = Palette.roofBlue;
        UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 130));
    }
}
