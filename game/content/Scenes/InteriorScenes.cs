using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.InteriorLayouts;

namespace Game;

/// <summary>
/// The interiors (4–9, 13, 14): a wooden floor, cream walls open to the camera, a rug, the room's
/// furniture over occupied zones (used pieces on "Interactable", the rest on "Default"), its people
/// and things, the exit to the town map and a fixed camera that frames the whole room.
/// </summary>
public static class InteriorScenes
{
    public static readonly Vector3 cameraTarget = new(0, 0, 0.4f);
    public const float CAMERA_SIZE = 4.7f;

    public static void Build(GameplaySceneKit kit)
    {
        var room = Of(kit.spec.index);
        var scenery = new StaticBatch(40f);
        Shell(scenery, room);
        var colliders = new SceneObject("Room Colliders").transform;
        Terrain.Walkable("Floor", colliders, -HALF_WIDTH, HALF_WIDTH, -HALF_DEPTH, HALF_DEPTH);
        LayoutBuilder.Box("Back Wall", colliders, "Default", new Vector3(0, WALL_HEIGHT / 2, HALF_DEPTH + 0.2f), new Vector3(2 * HALF_WIDTH + 1, WALL_HEIGHT, 0.4f), false);
        foreach (float x in new[] { -1f, 1f })
        {
            LayoutBuilder.Box("Side Wall", colliders, "Default", new Vector3(x * (HALF_WIDTH + 0.2f), WALL_HEIGHT / 2, 0), new Vector3(0.4f, WALL_HEIGHT, 2 * HALF_DEPTH + 1), false);
            // The open front keeps the player in, but for the way out.
            LayoutBuilder.Box("Front", colliders, "Default", new Vector3(x * (HALF_WIDTH + 1.1f) / 2, 0.6f, -HALF_DEPTH - 0.15f), new Vector3(HALF_WIDTH - 1.1f, 1.2f, 0.3f), false);
        }
        var pieces = new SceneObject("Furniture").transform;
        foreach (var f in room.furniture) Piece(scenery, f, pieces);
        Extras(scenery, room, kit.spec.index);
        scenery.Build(MainMapScene.SCENERY);
        var built = LayoutBuilder.Build(room.layout);
        Dress(room, built);
        SceneCamera.Place(kit, cameraTarget, CAMERA_SIZE);
    }

    /// <summary>Floor planks, the back and side walls with a skirting board and windows, the rug.</summary>
    static void Shell(StaticBatch s, RoomLayout room)
    {
        float w = 2 * HALF_WIDTH, d = 2 * HALF_DEPTH;
        for (int i = 0; i < 10; i++)
        {
            float z = -HALF_DEPTH + (i + 0.5f) * d / 10;
            s.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.2f, d / 10 - 0.04f), 0.03f, 1), i % 2 == 0 ? Palette.wood : Palette.Lighter(Palette.wood, 0.1f), new Vector3(0, -0.1f, z), variation: 0.04f);
        }
        s.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.6f, 0.5f, d + 0.6f), 0.2f, 2), Palette.Darker(Palette.wood, 0.3f), new Vector3(0, -0.42f, 0), variation: 0.03f);
        var wall = Palette.wall;
        s.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.8f, WALL_HEIGHT, 0.4f), 0.12f, 2), wall, new Vector3(0, WALL_HEIGHT / 2, HALF_DEPTH + 0.2f), variation: 0.02f);
        foreach (float x in new[] { -1f, 1f })
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, WALL_HEIGHT, d + 0.8f), 0.12f, 2), Palette.Darker(wall, 0.04f), new Vector3(x * (HALF_WIDTH + 0.2f), WALL_HEIGHT / 2, 0), variation: 0.02f);
        s.Add(MeshGenerator.Box(new Vector3(w, 0.25f, 0.06f)), Palette.Lighter(Palette.wood, 0.2f), new Vector3(0, 0.12f, HALF_DEPTH - 0.02f), variation: 0.02f);
        foreach (float x in new[] { -1f, 1f })
            s.Add(MeshGenerator.Box(new Vector3(0.06f, 0.25f, d)), Palette.Lighter(Palette.wood, 0.2f), new Vector3(x * (HALF_WIDTH - 0.02f), 0.12f, 0), variation: 0.02f);
        // Windows on the side walls, and a little picture on the back wall.
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1.6f, 1.4f })
            {
                s.Add(MeshGenerator.RoundedBox(new Vector3(0.1f, 1.1f, 1.1f), 0.1f, 1), Palette.white, new Vector3(x * (HALF_WIDTH - 0.03f), 1.8f, z), variation: 0.01f);
                s.Add(MeshGenerator.RoundedBox(new Vector3(0.12f, 0.85f, 0.85f), 0.08f, 1), Palette.sky, new Vector3(x * (HALF_WIDTH - 0.04f), 1.8f, z), variation: 0.02f);
            }
        s.Add(MeshGenerator.RoundedBox(new Vector3(0.9f, 0.7f, 0.08f), 0.06f, 1), Palette.coin, new Vector3(1.9f, 2.2f, HALF_DEPTH - 0.02f), variation: 0.02f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.5f, 0.09f), 0.05f, 1), room.rug, new Vector3(1.9f, 2.2f, HALF_DEPTH - 0.03f), variation: 0.02f);
        s.Add(MeshGenerator.Cylinder(1f, 0.04f, 28), Palette.Lighter(room.rug, 0.35f), new Vector3(0.4f, 0.02f, 0.2f), new Vector3(2.2f, 1, 1.6f), variation: 0.02f);
        s.Add(MeshGenerator.Cylinder(1f, 0.045f, 28), room.rug, new Vector3(0.4f, 0.02f, 0.2f), new Vector3(1.8f, 1, 1.25f), variation: 0.02f);
    }

    /// <summary>
    /// A piece of furniture: a used piece is an object of its own on "Interactable" with its model,
    /// collider, interactable and the markers its activity reads; the rest bakes into the room and
    /// leaves a collider on "Default".
    /// </summary>
    static void Piece(StaticBatch s, Furniture f, Transform parent)
    {
        if (f.kind == FurnitureModels.Kind.None) return;
        var model = FurnitureModels.Model(f.kind, f.size);
        var rotation = Mathx.Euler(0, f.yaw, 0);
        if (!f.usable)
        {
            s.Add(model, f.position, f.yaw);
            var box = LayoutBuilder.Box(f.name, parent, "Default", Vector3.Zero, f.size, false);
            box.transform.position = f.position + new Vector3(0, f.size.Y / 2, 0);
            box.transform.rotation = rotation;
            return;
        }
        var o = new SceneObject(f.name) { layer = LayerMask.NameToLayer("Interactable") };
        o.transform.SetParent(parent, false);
        o.transform.position = f.position;
        o.transform.rotation = rotation;
        model.Build("Model", o.transform);
        var collider = o.AddComponent<BoxCollider>();
        collider.size = f.size;
        collider.center = new Vector3(0, f.size.Y / 2, 0);
        var interactable = Wiring.Usable(o, f.radius);
        // Where the player stands to use it and where it sits or lies.
        Marker("Target", o.transform, new Vector3(0, 0, -f.size.Z / 2 - 0.6f), Mathx.Euler(0, 180, 0));
        Marker("Seat", o.transform, new Vector3(0, Math.Min(f.size.Y, 0.55f), 0));
        Marker("CameraPose", o.transform, new Vector3(0, 2.0f, -3.2f), Mathx.Euler(25, 0, 0));
        switch (f.kind)
        {
            case FurnitureModels.Kind.Fireplace:
                Effects.Drift("Fire", o.transform, Palette.roofOrange, 14f, 0.9f, new Vector3(0, 0.35f, -0.2f), 0.7f);
                break;
            case FurnitureModels.Kind.Wardrobe:
                // Each door hangs on its outer edge, so it swings open from there.
                foreach (var (name, x) in new[] { ("DoorL", -1f), ("DoorR", 1f) })
                    new ModelBuilder().Add(MeshGenerator.RoundedBox(new Vector3(f.size.X / 2 - 0.05f, f.size.Y - 0.15f, 0.06f), 0.04f, 1), Palette.Lighter(Palette.wood, 0.12f), new Vector3(-x * f.size.X / 4, 0, 0), variation: 0.02f)
                        .Build(name, o.transform, new Vector3(x * f.size.X / 2, f.size.Y / 2, -f.size.Z / 2 - 0.03f));
                break;
        }
        interactable.m_objectToHighlight = o.transform;
    }

    static Transform Marker(string name, Transform parent, Vector3 at, Quaternion? rotation = null) => SceneParts.Marker(name, parent, at, rotation);

    /// <summary>What a room has besides its furniture: the main house's decoration and pet corner, the shop's awnings.</summary>
    static void Extras(StaticBatch s, RoomLayout room, SceneList.SCENE_INDEX index)
    {
        switch (index)
        {
            case SceneList.SCENE_INDEX.BAKERY:
            case SceneList.SCENE_INDEX.MALL:
            case SceneList.SCENE_INDEX.FUEL_STATION:
                // Bunting along the back wall.
                for (int i = 0; i < 14; i++)
                    s.Add(MeshGenerator.Cone(0.18f, 0.35f, 3), new[] { Palette.pink, Palette.coin, Palette.roofBlue, Palette.leavesLight }[i % 4],
                        new Vector3(-4.55f + i * 0.7f, 2.6f, HALF_DEPTH - 0.05f), rotation: Mathx.Euler(180, 0, 0), variation: 0f);
                break;
        }
    }

    /// <summary>Dresses the main house's pet corner: its rug and the trigger that opens the pet panel.</summary>
    static void Dress(RoomLayout room, BuiltLayout built)
    {
        if (room.index != SceneList.SCENE_INDEX.MAIN_HOUSE) return;
        var corner = built.Spot(PET_CORNER);
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(1.0f, 0.04f, 24), Palette.Lighter(Palette.pink, 0.4f), new Vector3(0, 0.02f, 0), variation: 0.02f)
            .Add(PlayerSkinContent.Torus(0.45f, 0.15f, 18, 8), Palette.lilac, new Vector3(-0.3f, 0.15f, 0.2f), variation: 0.02f)
            .Add(MeshGenerator.Cylinder(0.2f, 0.1f, 12), Palette.roofBlue, new Vector3(0.5f, 0.05f, -0.3f), variation: 0.02f)
            .Build("Rug", corner);
        var trigger = LayoutBuilder.Box("Trigger", corner, "Default", Vector3.Zero, new Vector3(1.6f, 1.5f, 1.6f), true);
        trigger.transform.localPosition = new Vector3(0, 0.75f, 0);
        Marker("DressUpTarget", corner, Vector3.Zero);
    }
}
