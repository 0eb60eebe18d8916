/*
 * Builds the static surroundings of the selection rooms and the minigames from generated meshes,
 * choosing the set by the scene index in the kit's spec. The three selection rooms share one
 * shell, which collects meshes in a batch, builds it, registers the walkable floor, creates the
 * parent for the displayed models and places the camera. Each room then adds its furniture through
 * a second batch named "Room". Minigames take another path that lays open ground with rims, a
 * title label and a camera at the start position, while the tutorial is handed to TutorialScene.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.SceneList;

namespace Game;

/// <summary>
/// The stages: the dress-up room (2), the pet room (16), the car showroom's turntable (17), the
/// tutorial island (18), and for the minigames (10, 11, 12, 15) their ground, the kit and a name
/// label, on which the minigame issues build their track, court, steps and boxes (the runner's road,
/// 22, is a scene of its own: <see cref="RunnerContent"/>).
/// </summary>
public static class StageScenes
{
    /// <summary>Where a selection stage's models stand: the selection screen's models go under it.</summary>
    public const string MODELS = "CharModels";
    /// <summary>
    /// Name given to the object that Showroom creates and parents the models to; the other rooms
    /// have no object of this name.
    /// </summary>
    public const string TURNTABLE = "Turntable";
    /// <summary>
    /// Half the side of the square island, so 12 gives x and z from -12 to 12. TutorialScene
    /// derives its ground, walls and sea from it, but its trees and items stand at fixed
    /// coordinates.
    /// </summary>
    public const float TUTORIAL_HALF = 12f;
    /// <summary>
    /// Name of the spot that TutorialScene's layout puts at the fenced plot.
    /// </summary>
    public const string PLOT = "Plot";

    public static void Build(GameplaySceneKit kit)
    {
        var index = kit.spec.index;
        switch (index)
        {
            case SCENE_INDEX.CHARACTER_SELECTION: DressUpRoom(kit); break;
            case SCENE_INDEX.PET_SELECTION: PetRoom(kit); break;
            case SCENE_INDEX.CAR_SELECTION: Showroom(kit); break;
            case SCENE_INDEX.TUTORIAL: TutorialScene.Build(kit); break;
            // Takes every index not listed above, so a scene added without its own case gets plain
            // minigame ground instead of an error.
            default: MinigameGround(kit); break;
        }
    }

    // ---- selection rooms ----

    /// <summary>A small round stage in a room: a carpet, a pedestal, the models' parent on it, a fixed camera.</summary>
    static Transform Stage(GameplaySceneKit kit, Color floor, Color walls, Color accent)
    {
        var s = new StaticBatch(40f);
        // The slab is 0.4 thick and centred at -0.2, which puts its top at y 0, the height the
        // furniture and pedestal stand on.
        s.Add(MeshGenerator.RoundedBox(new Vector3(14, 0.4f, 10), 0.2f, 2), floor, new Vector3(0, -0.2f, 0), variation: 0.03f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(14.6f, 4.5f, 0.4f), 0.15f, 2), walls, new Vector3(0, 2.25f, 4.95f), variation: 0.02f);
        // The factor 0.99 moves the wall's centre in to 7.227; less half its thickness, its inner
        // face is near 7.03, just outside the walkable edge at 7.
        foreach (float x in new[] { -7.3f, 7.3f })
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, 4.5f, 10.6f), 0.15f, 2), Palette.Darker(walls, 0.04f), new Vector3(x * 0.99f, 2.25f, 0), variation: 0.02f);
        // Height 0.3 centred at 0.15 puts the top at y 0.3, the height the models' parent gets
        // below; change them together. The wider, lower white disc that follows shows as a step
        // round the foot.
        s.Add(MeshGenerator.Cylinder(1.6f, 0.3f, 32), accent, new Vector3(0, 0.15f, 1), variation: 0.02f);
        s.Add(MeshGenerator.Cylinder(1.75f, 0.12f, 32), Palette.white, new Vector3(0, 0.06f, 1), variation: 0.01f);
        // Garland lights along the back wall.
        for (int i = 0; i < 16; i++)
            s.Add(MeshGenerator.Sphere(0.12f, 8, 6), new[] { Palette.coin, Palette.pink, Palette.waterRim, Palette.leavesLight }[i % 4],
                new Vector3(-6.4f + i * 0.85f, 3.6f - 0.25f * MathF.Sin(i * 0.8f), 4.95f), variation: 0f, material: Props.GlowMaterial);
        s.Build(MainMapScene.SCENERY);
        // Matches the 14 by 10 floor slab, so a change of the room's size has to be made here too.
        Terrain.Walkable("Floor", null, -7, 7, -5, 5);
        var models = new SceneObject(MODELS).transform;
        models.position = new Vector3(0, 0.3f, 1);
        // The models face the camera.
        models.rotation = Mathx.Euler(0, 180, 0);
        SceneCamera.Place(kit, new Vector3(0, 0.8f, 0.8f), 4f);
        // The rig may be absent, in which case the room is still built and only the interior mode
        // is skipped.
        var rig = kit.rig;
        if (rig != null) rig.interior_mode = true;
        return models;
    }

    static void DressUpRoom(GameplaySceneKit kit)
    {
        // The returned models' parent is not needed here, since it stays where Stage put it; only
        // Showroom moves it under something else.
        Stage(kit, Palette.Lighter(Palette.pink, 0.55f), Palette.wall, Palette.pink);
        var s = new StaticBatch(40f);
        // The mirror is 0.3 deep and centred at z 4.6, so its back is at 4.75, exactly the inner
        // face of the back wall (4.95 less half of 0.4).
        s.Add(FurnitureModels.Model(FurnitureModels.Kind.Mirror, new Vector3(1.8f, 2.6f, 0.3f)), new Vector3(-3.6f, 0, 4.6f));
        s.Add(FurnitureModels.Model(FurnitureModels.Kind.ClothesRack, new Vector3(2.6f, 1.6f, 0.8f)), new Vector3(3.8f, 0, 3.6f));
        s.Add(FurnitureModels.Model(FurnitureModels.Kind.Wardrobe, new Vector3(1.4f, 2.3f, 0.8f)), new Vector3(5.8f, 0, 4.4f));
        s.Build("Room");
    }

    static void PetRoom(GameplaySceneKit kit)
    {
        Stage(kit, Palette.Lighter(Palette.leavesLight, 0.5f), Palette.wallWarm, Palette.roofBlue);
        var s = new StaticBatch(40f);
        foreach (var (x, z, c) in new[] { (-4.5f, 3.5f, Palette.lilac), (4.5f, 3.5f, Palette.pink), (-5.5f, -2.5f, Palette.coin) })
        {
            // The ring's tube radius equals its height of 0.18, so it rests on the floor; the flat
            // disc below fills the hole in a lighter shade of the same colour.
            s.Add(PlayerSkinContent.Torus(0.55f, 0.18f, 18, 8), c, new Vector3(x, 0.18f, z), variation: 0.02f);
            s.Add(MeshGenerator.Cylinder(0.55f, 0.08f, 16), Palette.Lighter(c, 0.4f), new Vector3(x, 0.05f, z), variation: 0.02f);
        }
        foreach (var (x, z) in new[] { (2.8f, -2.5f), (-2.6f, 3.9f) })
        {
            // Turning the capsule 90 degrees about z lays it along x, and the knobs at 0.25 either
            // side sit at the ends of its 0.5 length, which makes a bone.
            s.Add(MeshGenerator.Capsule(0.07f, 0.5f, 6, 2), Palette.white, new Vector3(x, 0.08f, z), rotation: Mathx.Euler(0, 0, 90), variation: 0f);
            foreach (float dx in new[] { -0.25f, 0.25f })
                s.Add(MeshGenerator.Sphere(0.09f, 6, 4), Palette.white, new Vector3(x + dx, 0.08f, z), variation: 0f);
        }
        s.Add(MeshGenerator.Sphere(0.25f, 12, 8), Palette.roofRed, new Vector3(5.5f, 0.25f, -1.5f), variation: 0.02f);
        s.Build("Room");
    }

    static void Showroom(GameplaySceneKit kit)
    {
        var models = Stage(kit, Palette.Lighter(Palette.roofBlue, 0.55f), Palette.white, Palette.rock);
        // The turntable the chosen car turns on: a disc with stripes, under the models.
        var table = new SceneObject(TURNTABLE);
        // At 0.31 the 0.06 thick disc spans y 0.28 to 0.34, sunk slightly into the pedestal's top
        // at 0.3. The stripes are 0.065 high, so they stand 0.0025 proud of the disc and don't
        // flicker against its surface.
        table.transform.position = new Vector3(0, 0.31f, 1);
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(1.5f, 0.06f, 32), Palette.Lighter(Palette.rock, 0.3f), Vector3.Zero, variation: 0.02f)
            .Add(MeshGenerator.Box(new Vector3(2.9f, 0.065f, 0.12f)), Palette.coin, Vector3.Zero, variation: 0f)
            .Add(MeshGenerator.Box(new Vector3(0.12f, 0.065f, 2.9f)), Palette.coin, Vector3.Zero, variation: 0f)
            .Build("Disc", table.transform);
        // From here the models turn with the table. Both were placed at x 0, z 1, so the car spins
        // on the spot; moving one without the other would make it swing in a circle.
        models.SetParent(table.transform, true);
        var s = new StaticBatch(40f);
        foreach (float x in new[] { -4.5f, 4.5f })
        {
            // The pole runs from the floor to y 3.2, and the glowing bulb, radius 0.25 at 2.95,
            // just reaches that height.
            s.Add(MeshGenerator.Cylinder(0.08f, 3.2f, 8), Palette.text, new Vector3(x, 1.6f, 3.5f), variation: 0f);
            s.Add(MeshGenerator.Cone(0.45f, 0.5f, 12), Palette.text, new Vector3(x, 3.2f, 3.5f), rotation: Mathx.Euler(180, 0, 0), variation: 0f);
            s.Add(MeshGenerator.Sphere(0.25f, 8, 6), Palette.Lighter(Palette.coin, 0.5f), new Vector3(x, 2.95f, 3.5f), variation: 0f, material: Props.GlowMaterial);
        }
        TyreStack(s, new Vector3(-5.6f, 0, 1.5f));
        TyreStack(s, new Vector3(5.6f, 0, 1.0f));
        s.Build("Room");
    }

    static void TyreStack(StaticBatch s, Vector3 at) =>
        s.Add(FurnitureModels.Model(FurnitureModels.Kind.Tyres, Vector3.One), at);

    // ---- minigame grounds ----

    static void MinigameGround(GameplaySceneKit kit)
    {
        var index = kit.spec.index;
        var s = new StaticBatch();
        switch (index)
        {
            case SCENE_INDEX.TENNIS_MINIGAME:
                // Grass to z 20, sand beyond: the footsteps follow the same line.
                Terrain.Ground(s, -16, 16, -12, 20, Palette.grass);
                Terrain.Ground(s, -16, 16, 20, 28, Palette.sand, variation: 0.03f);
                Terrain.Walkable("Ground", null, -16, 16, -12, 28);
                break;
            default:
                // Only this one minigame gets sand; the others that land here share the grass.
                var colour = index == SCENE_INDEX.ZIB_ZIB_MINIGAME ? Palette.sand : Palette.grass;
                Terrain.Ground(s, -16, 16, -14, 14, colour, variation: 0.04f);
                Terrain.Walkable("Ground", null, -16, 16, -14, 14);
                break;
        }
        // Two opposite corners of the ground, from which the edges below take their ends. The far
        // z has to follow the ground laid above: 28 where the sand strip ends for tennis, 14
        // otherwise.
        var rim = (new Vector3(-16, 0, -14), new Vector3(16, 0, index == SCENE_INDEX.TENNIS_MINIGAME ? 28 : 14));
        // The three calls close the two long edges and the low z edge, each dropping from just
        // above the ground to -1.4.
        Terrain.Side(s, rim.Item1, new Vector3(rim.Item1.X, 0, rim.Item2.Z), 0.05f, -1.4f, Palette.grassDark);
        Terrain.Side(s, new Vector3(rim.Item2.X, 0, rim.Item1.Z), rim.Item2, 0.05f, -1.4f, Palette.grassDark);
        Terrain.Side(s, rim.Item1, new Vector3(rim.Item2.X, 0, rim.Item1.Z), 0.05f, -1.4f, Palette.grassDark);
        s.Build(MainMapScene.SCENERY);
        SceneParts.Label(kit.spec.title);
        SceneCamera.Place(kit, PlayerSkinContent.START_POSITION);
    }
}
