/*
 * Lays path tiles on a grid and reads them back from PathTileManager.m_pathGrid. The constructor
 * builds a manager with a plain tile and one material for each kind of piece, so tests can tell
 * the pieces apart by reference, and calls Init once these are in place. Single runs go through
 * DrawPathBetweenPoints, while RefreshPath joins the buildings that House has put down. TileAt
 * looks up one tile by world position and Laid lists them all as text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Town;

namespace Game.Tests.Buildings;

/// <summary>Runs of path tiles, their pieces and turns, what they clear and refuse, and how buildings are joined.</summary>
public sealed class PathTileTests : IDisposable
{
    readonly GridRun run = new();
    readonly PathTileManager paths;

    public PathTileTests()
    {
        paths = new SceneObject("Paths").AddComponent<PathTileManager>();
        var tile = new SceneObject("Tile");
        tile.AddComponent<MeshRenderer>();
        paths.m_pathNode = tile;
        paths.m_matPathEnd = new Material(Shader.Lit) { name = "End" };
        paths.m_matPathStraight = new Material(Shader.Lit) { name = "Straight" };
        paths.m_matPathCorner = new Material(Shader.Lit) { name = "Corner" };
        paths.m_matPathTSection = new Material(Shader.Lit) { name = "T" };
        paths.m_matPathX = new Material(Shader.Lit) { name = "X" };
        PathTileManager.Init();
    }

    public void Dispose() => run.Dispose();

    MeshRenderer? TileAt(int x, int z)
    {
        var (gx, gz) = PathTileManager.ConvertPositionToGrid(new Vector3(x, 0, z));
        return paths.m_pathGrid![gx, gz];
    }

    /// <summary>
    /// The grid is scanned by x and then by z, so the text is sorted by place and doesn't show the
    /// order of laying. It is empty when nothing is laid.
    /// </summary>
    string Laid()
    {
        var cells = new List<string>();
        for (int gx = 0; gx < PathTileManager.PATH_GRID_SIZE; gx++)
            for (int gz = 0; gz < PathTileManager.PATH_GRID_SIZE; gz++)
            {
                var tile = paths.m_pathGrid![gx, gz];
                if (tile != null) cells.Add("(" + tile.transform.position.X + ", " + tile.transform.position.Z + ")");
            }
        return string.Join(" ", cells);
    }

    /// <summary>
    /// Tiles are two units apart. From (0, 0) to (3, 3) the run reaches z 2, where another step
    /// would pass 3, and then x 2 likewise. Going back from (6, 4) to (0, 0) puts the corner at (6,
    /// 0) instead of (0, 4), because z is again walked first. Equal ends give one tile.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 6, 4, "(0, 0) (0, 2) (0, 4) (2, 4) (4, 4) (6, 4)")]
    [InlineData(0, 0, 3, 3, "(0, 0) (0, 2) (2, 2)")]
    [InlineData(6, 4, 0, 0, "(0, 0) (2, 0) (4, 0) (6, 0) (6, 2) (6, 4)")]
    [InlineData(-3, 5, -3, 5, "(-3, 5)")]
    public void A_run_goes_along_z_first_then_along_x_stopping_short_on_odd_distances(int x1, int z1, int x2, int z2, string laid)
    {
        paths.DrawPathBetweenPoints(x1, z1, x2, z2);
        Assert.Equal(laid, Laid());
        Assert.All(paths.m_pathGrid!.Cast<MeshRenderer?>().Where(t => t != null), t => Assert.Equal(PathTileManager.TILE_HEIGHT, t!.transform.position.Y));
    }

    [Fact]
    public void Tiles_are_dressed_by_their_neighbours_and_laid_flat()
    {
        paths.DrawPathBetweenPoints(0, 0, 6, 4);
        Assert.Same(paths.m_matPathEnd, TileAt(0, 0)!.sharedMaterial);
        Assert.Same(paths.m_matPathStraight, TileAt(0, 2)!.sharedMaterial);
        Assert.Same(paths.m_matPathCorner, TileAt(0, 4)!.sharedMaterial);
        Assert.Same(paths.m_matPathStraight, TileAt(2, 4)!.sharedMaterial);
        Assert.Same(paths.m_matPathEnd, TileAt(6, 4)!.sharedMaterial);
        // A straight run along z is turned 0, along x −90; the corner joining −z and +x is not turned; the end opening to +z is turned 180.
        Assert.Equal(Mathx.Euler(90, 0, 0), TileAt(0, 2)!.transform.rotation);
        Assert.Equal(Mathx.Euler(90, 0, -90), TileAt(2, 4)!.transform.rotation);
        Assert.Equal(Mathx.Euler(90, 0, 0), TileAt(0, 4)!.transform.rotation);
        Assert.Equal(Mathx.Euler(90, 0, 180), TileAt(0, 0)!.transform.rotation);
        // A crossing run makes a T and, where four meet, a cross.
        paths.DrawPathBetweenPoints(-2, 2, 2, 2);
        // With both runs laid, (0, 2) has tiles on all four sides. (2, 4) becomes a T through (2,
        // 2), the end of the first crossing run, so laying a tile also changes the dress of those
        // around it.
        paths.DrawPathBetweenPoints(0, 2, 0, -2);
        Assert.Same(paths.m_matPathX, TileAt(0, 2)!.sharedMaterial);
        Assert.Same(paths.m_matPathTSection, TileAt(2, 4)!.sharedMaterial);
    }

    /// <summary>
    /// The two values give the side on which the neighbours lie: (0, 1) is the end opening to +z,
    /// turned 180, and (1, −1) the corner between +x and −z, not turned. The pair (2, 0) gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90)]
    [InlineData(1, 1, 90)]
    [InlineData(-1, 1, 180)]
    [InlineData(0, 1, 180)]
    [InlineData(-1, -1, -90)]
    [InlineData(-1, 0, -90)]
    [InlineData(0, -1, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(2, 0, 0)]
    public void The_turn_of_a_piece_follows_its_neighbours(int xVal, int zVal, float angle) =>
        Assert.Equal(angle, PathTileManager.CalculateNodeAngle(xVal, zVal));

    /// <summary>
    /// The index is x / 2 rounded, plus 20, kept within 0 to 39. So 3 gives 1.5, then 2, then 22,
    /// and 5 gives 2.5, also 2, then 22. −41 gives −20.5, which rounds to −20 and lands on 0, while
    /// 100 would be 70 and is held at 39.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(-1, 20)]
    [InlineData(3, 22)]
    [InlineData(5, 22)]
    [InlineData(-39, 0)]
    [InlineData(-41, 0)]
    [InlineData(100, 39)]
    public void World_positions_fall_on_two_unit_tiles_rounded_half_to_even_and_kept_on_the_grid(float x, int gx) =>
        Assert.Equal((gx, gx), PathTileManager.ConvertPositionToGrid(new Vector3(x, 0, x)));

    [Fact]
    public void A_tile_touching_a_cell_that_refuses_paths_is_not_laid_but_a_tree_in_its_way_is_cleared_anyway()
    {
        var tree = new SceneObject("Tree");
        tree.AddComponent<InteractableObject>();
        // The tile at (0, 0) covers the cells x −1 … 0, z −1 … 0.
        GridRun.Node(-1, 0).SetOccupied(tree, true, true, false);
        GridRun.Node(0, 0).SetOccupied(null, true, false, false);
        // One refusing cell of the four drops the first tile, but the run goes on and lays the
        // next. Clearing doesn't depend on that outcome, so the tree goes and its cell is freed
        // though no tile comes.
        paths.DrawPathBetweenPoints(0, 0, 0, 4);
        Assert.Null(TileAt(0, 0));
        Assert.NotNull(TileAt(0, 2));
        run.host.Step();
        Assert.True(tree == null);
        Assert.False(GridRun.Node(-1, 0).isOccupied);
        // An object that is not usable stays, and its tile is laid.
        var post = new SceneObject("Post");
        GridRun.Node(-1, 5).SetOccupied(post, true, true, false);
        paths.DrawPathBetweenPoints(0, 4, 0, 6);
        run.host.Step();
        Assert.True(post != null);
        Assert.NotNull(TileAt(0, 6));
    }

    Building House(Vector3 at, Building.BUILDING_STATE state = Building.BUILDING_STATE.BUILT)
    {
        var o = new SceneObject("House");
        o.transform.position = at;
        var b = o.AddComponent<Building>();
        b.buildingState = state;
        return b;
    }

    [Fact]
    public void Each_building_joins_the_one_before_it_skipping_those_still_planned()
    {
        var first = House(new Vector3(2, 0, 10));
        var planned = House(new Vector3(8, 0, 10), Building.BUILDING_STATE.PLANNING);
        var third = House(new Vector3(8, 0, 2));
        PathTileManager.RefreshPath();
        Assert.Null(first.m_connectedWith);
        Assert.Null(planned.m_connectedWith);
        // The planned one serves as the start of the next.
        Assert.Same(planned, third.m_connectedWith);
        Assert.Equal("(8, 2) (8, 4) (8, 6) (8, 8) (8, 10)", Laid());
        // Leaving PLANNING is enough to be joined, without waiting for BUILT.
        planned.buildingState = Building.BUILDING_STATE.CONSTRUCTION;
        PathTileManager.RefreshPath();
        Assert.Same(first, planned.m_connectedWith);
        Assert.Equal("(2, 10) (4, 10) (6, 10) (8, 2) (8, 4) (8, 6) (8, 8) (8, 10)", Laid());
    }

    [Fact]
    public void Buildings_on_both_sides_of_the_river_meet_at_the_bridge_nearest_the_earlier_one()
    {
        foreach (var z in new[] { 8f, -6f })
        {
            var bridge = new SceneObject("Bridge " + z);
            bridge.transform.position = new Vector3(0.4f, 0, z + 0.6f);
            paths.m_bridges.Add(bridge);
        }
        House(new Vector3(-6, 0, -4));
        // Seen from this house the bridge at z 8 is nearer, 4 away in z against 10 for the one at
        // −6, so the result shows that the earlier house decides. Each run starts at its own house
        // and goes along z first.
        var east = House(new Vector3(6, 0, 4));
        PathTileManager.RefreshPath();
        Assert.NotNull(east.m_connectedWith);
        // Both runs end on the bridge cell (0, −6), the one nearer to the west house.
        Assert.Equal("(-6, -6) (-6, -4) (-4, -6) (-2, -6) (0, -6) (2, -6) (4, -6) (6, -6) (6, -4) (6, -2) (6, 0) (6, 2) (6, 4)", Laid());
    }

    [Fact]
    public void A_building_whose_path_would_start_off_the_grid_stays_unjoined()
    {
        House(new Vector3(0, 0, 0));
        var b = House(new Vector3(0, 0, 38));
        // Four units on from z 38 is 42, past the grid, so no tile of the run is laid.
        b.pathConnectionNode = new Vector2Int(0, 4);
        PathTileManager.RefreshPath();
        Assert.Equal("", Laid());
    }
}
