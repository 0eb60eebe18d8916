/*
 * Builds the tutorial island in two halves: a cached layout that holds the spots, placements,
 * walls and water as data, and the fixed scenery drawn straight into a batch. Build draws the
 * scenery, registers the walkable ground, sets up the path tile manager, and only then passes the
 * layout to LayoutBuilder and places the camera. Both halves take their extents from the same half
 * size and plot centre, so the drawn and described island agree.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The tutorial island (18): 24 × 24 of grass in a ring of sea, a few trees and rocks to fell and
/// break, things to pick up, and a fenced plot where the first house goes.
/// </summary>
public static class TutorialScene
{
    public const float HALF = StageScenes.TUTORIAL_HALF;
    /// <summary>
    /// Centre of the plot. With the 4 by 4 spot size it covers x 2 to 6 and z 1 to 5, and the fence
    /// and sign are placed relative to it.
    /// </summary>
    public static readonly Vector3 plot = new(4, 0, 3);
    /// <summary>
    /// Starting points for the placement ids. Each is decremented before use, so trees get -1101 to
    /// -1108, and the gaps of 1000 keep the three kinds apart.
    /// </summary>
    public const int TREE_IDS = -1100, ROCK_IDS = -2100, ITEM_IDS = -3100;

    static SceneLayout? cached;

    /// <summary>
    /// Created on first use and then shared: every caller gets the same instance, so a change to
    /// its lists is seen by all later callers.
    /// </summary>
    public static SceneLayout Layout() => cached ??= Create();

    static SceneLayout Create()
    {
        var l = new SceneLayout();
        l.spots.Add(new SpotSpec(StageScenes.PLOT, plot, size: new Vector2(4, 4)));
        l.spots.Add(new SpotSpec(MainMapLayout.START, PlayerSkinContent.START_POSITION));
        int tree = TREE_IDS, rock = ROCK_IDS, item = ITEM_IDS;
        // Arguments are evaluated left to right, so the angle uses the counter before its
        // decrement: the first tree gets -1100 * 53 % 360 = -340 degrees and id -1101. Ids and
        // angles follow list order, so inserting an entry shifts those of all later trees.
        foreach (var (p, template) in new[]
                 {
                     (new Vector3(-9, 0, 8), NatureTemplates.TREE), (new Vector3(-5, 0, 9), NatureTemplates.PINE_TREE), (new Vector3(-9, 0, 2), NatureTemplates.PINE_TREE),
                     (new Vector3(-2, 0, 9), NatureTemplates.TREE), (new Vector3(9, 0, 9), NatureTemplates.PALM_TREE), (new Vector3(-9, 0, -3), NatureTemplates.TREE),
                     (new Vector3(9, 0, -8), NatureTemplates.PINE_TREE), (new Vector3(2, 0, -9), NatureTemplates.TREE),
                 })
            l.placements.Add(new Placement(template, p, (tree * 53) % 360, --tree));
        foreach (var p in new[] { new Vector3(8, 0, -3), new Vector3(9, 0, 1), new Vector3(6, 0, -7), new Vector3(-3, 0, -9), new Vector3(-8, 0, -9) })
            l.placements.Add(new Placement(NatureTemplates.ROCK, p, (rock * 41) % 360, --rock));
        foreach (var (kind, p) in new[] { ("APPLE", new Vector3(-6, 0, 6)), ("APPLE", new Vector3(-4, 0, 5)), ("CARROT", new Vector3(-1, 0, -4)), ("CARROT", new Vector3(0, 0, -5)),
                     ("FLOWER", new Vector3(2, 0, 7)), ("FLOWER", new Vector3(3.5f, 0, 8)), ("PINECONE", new Vector3(-7, 0, 0)) })
            l.placements.Add(new Placement(ItemTemplates.PathOf(kind), p + new Vector3(0, 0.05f, 0), (item * 29) % 360, --item));
        const float t = 0.2f;
        // The walls lie wholly outside the island, for example x -12.2 to -12 in the west, so they
        // leave the full walkable square free.
        l.walls.Add(new WallSpec("Rim West", -HALF - t, -HALF, -HALF, HALF));
        l.walls.Add(new WallSpec("Rim East", HALF, HALF + t, -HALF, HALF));
        l.walls.Add(new WallSpec("Rim South", -HALF, HALF, -HALF - t, -HALF));
        l.walls.Add(new WallSpec("Rim North", -HALF, HALF, HALF, HALF + t));
        // Same rectangle and height as the water mesh drawn in Build; keep the two in step.
        l.water.Add(new WaterSpec("Sea", -HALF - 16, HALF + 16, -HALF - 16, HALF + 16, -0.3f));
        return l;
    }

    public static void Build(GameplaySceneKit kit)
    {
        var s = new StaticBatch();
        Terrain.Ground(s, -HALF, HALF, -HALF, HALF, Palette.grass);
        // A sandy beach round the island, then the sea.
        foreach (var (from, to) in new[] { (new Vector3(-HALF, 0, -HALF), new Vector3(HALF, 0, -HALF)), (new Vector3(-HALF, 0, HALF), new Vector3(HALF, 0, HALF)),
                     (new Vector3(-HALF, 0, -HALF), new Vector3(-HALF, 0, HALF)), (new Vector3(HALF, 0, -HALF), new Vector3(HALF, 0, HALF)) })
            Terrain.Side(s, from, to, 0.02f, -0.6f, Palette.sand);
        // The seabed at -0.7 lies just under the beach's lower edge at -0.6 and 0.4 below the
        // water, and reaches 16 beyond the island on each side.
        Terrain.Ground(s, -HALF - 16, HALF + 16, -HALF - 16, HALF + 16, Palette.Darker(Palette.sand, 0.12f), -0.7f, 8f, 0.04f);
        Terrain.Water(s, -HALF - 16, HALF + 16, -HALF - 16, HALF + 16, -0.3f, 8f);
        // The plot: raked sand inside a little fence, with a sign.
        s.Add(MeshGenerator.RoundedBox(new Vector3(4, 0.05f, 4), 0.02f, 1), Palette.Darker(Palette.sand, 0.05f), plot + new Vector3(0, 0.02f, 0), variation: 0.04f);
        // Runs are relative to the plot's centre and stand 0.2 outside its edge. The low z side is
        // split in two, leaving a 1.6 wide entrance between -0.8 and 0.8. Each run gets five posts
        // whatever its length, so they are 0.35 apart on the short runs and 1.1 on the long ones.
        foreach (var (a, b) in new[] { (new Vector3(-2.2f, 0, -2.2f), new Vector3(-0.8f, 0, -2.2f)), (new Vector3(0.8f, 0, -2.2f), new Vector3(2.2f, 0, -2.2f)),
                     (new Vector3(-2.2f, 0, -2.2f), new Vector3(-2.2f, 0, 2.2f)), (new Vector3(2.2f, 0, -2.2f), new Vector3(2.2f, 0, 2.2f)), (new Vector3(-2.2f, 0, 2.2f), new Vector3(2.2f, 0, 2.2f)) })
            for (float k = 0; k <= 1.001f; k += 0.25f)
                s.Add(MeshGenerator.Cylinder(0.06f, 0.5f, 6), Palette.wood, plot + Vector3.Lerp(a, b, k) + new Vector3(0, 0.25f, 0));
        s.Add(MeshGenerator.Cylinder(0.05f, 1.2f, 6), Palette.wood, plot + new Vector3(-2.6f, 0.6f, -2.5f));
        // The board spans y 1.0 to 1.6 and overlaps the top of the 1.2 high post.
        s.Add(MeshGenerator.RoundedBox(new Vector3(0.9f, 0.6f, 0.08f), 0.06f, 1), Palette.wall, plot + new Vector3(-2.6f, 1.3f, -2.5f), variation: 0.01f);
        s.Add(MeshGenerator.Cone(0.25f, 0.3f, 4), Palette.roofRed, plot + new Vector3(-2.6f, 1.35f, -2.55f), rotation: Mathx.Euler(-90, 45, 0), variation: 0f);
        s.Build(MainMapScene.SCENERY);
        Terrain.Walkable("Ground", null, -HALF, HALF, -HALF, HALF);
        var paths = new SceneObject("PathTileManager").AddComponent<PathTileManager>();
        // The list is empty because the island lays no path tiles of its own.
        PathTiles.Configure(paths, new List<SceneObject>());
        LayoutBuilder.Build(Layout());
        SceneCamera.Place(kit, PlayerSkinContent.START_POSITION);
    }
}
