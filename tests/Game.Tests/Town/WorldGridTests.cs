/*
 * Checks an 80 by 80 cell grid: how world points, cell positions and array indices map to one
 * another, what neighbours and step costs result, and how zones occupy cells. Positions run from
 * -40 to 39 on both axes and an index is the position plus 40, so indices run from 0 to 79.
 * GridRun supplies the grid and the Node and Zone helpers. The zone tests place boxes, call
 * SetOccupiedZones and then read the flags of the cells; the last test removes the grid before
 * initialising again.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Town;

/// <summary>Cell lookups, neighbours, distances and occupied zones of the world grid.</summary>
public sealed class WorldGridTests : IDisposable
{
    readonly GridRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(39.5f, 0f, false, 0, 0)]   // rounds to 40: off the grid
    [InlineData(39.49f, 0f, true, 39, 0)]
    [InlineData(-40.5f, 0f, true, -40, 0)] // halves go to even: the edge cell
    [InlineData(-40.51f, 0f, false, 0, 0)]
    [InlineData(0.5f, 0f, true, 0, 0)]
    [InlineData(-0.5f, 1.5f, true, 0, 2)]
    [InlineData(2.6f, -7.4f, true, 3, -7)]
    [InlineData(0f, 40f, false, 0, 0)]
    public void A_world_point_maps_to_the_cell_it_rounds_to(float x, float z, bool found, int cx, int cz)
    {
        // The height of 123 shows that y plays no part in the lookup.
        var node = GridRun.Grid.ReturnNodeAtWorldPosition(new Vector3(x, 123f, z));
        Assert.Equal(found, node != null);
        // For points off the grid the test ends here, so the expected cell in those rows is not
        // read.
        if (node == null) return;
        Assert.Equal((cx, cz), node.ReturnNodePosition());
        Assert.Equal((cx + 40, cz + 40), node.ReturnNodeIndex());
        Assert.Same(node, GridRun.Grid.ReturnNodeByIndex(cx + 40, cz + 40));
    }

    [Fact]
    public void Lookups_outside_the_grid_yield_none_and_fresh_cells_are_free()
    {
        var grid = GridRun.Grid;
        // The same pair can be valid in one scheme and not in the other: (40, 0) is off the grid
        // as a position, yet as an index it is the cell at (0, -40).
        foreach (var (x, z) in new[] { (-41, 0), (40, 0), (0, -41), (0, 40) }) Assert.Null(grid.ReturnAtPosition(x, z));
        foreach (var (x, z) in new[] { (-1, 0), (80, 0), (0, -1), (0, 80) }) Assert.Null(grid.ReturnNodeByIndex(x, z));
        var n = GridRun.Node(-40, 39);
        Assert.False(n.IsOccupied());
        Assert.True(n.isWalkable);
        Assert.True(n.canBuildPath);
        Assert.Null(n.ReturnBindedObject());
        Assert.Null(n.ReturnBuilding());
        Assert.Equal(0, n.fCost);
    }

    [Theory]
    [InlineData(-40, -40, "(-40, -39) (-39, -40) (-39, -39)")]
    [InlineData(39, 0, "(38, -1) (38, 0) (38, 1) (39, -1) (39, 1)")]
    [InlineData(0, 0, "(-1, -1) (-1, 0) (-1, 1) (0, -1) (0, 1) (1, -1) (1, 0) (1, 1)")]
    public void Neighbours_come_in_the_fixed_order_and_skip_cells_off_the_grid(int x, int z, string expected)
    {
        var neighbours = GridRun.Grid.SelectNeighbors(GridRun.Node(x, z));
        // Joining to a string makes the order part of the check: x ascends first, then z within
        // it, and the cell itself is left out. A corner has 3 neighbours, an edge 5, an inner cell
        // 8.
        Assert.Equal(expected, string.Join(" ", neighbours.Select(n => n.nodePosition.ToString())));
    }

    [Fact]
    public void A_diagonal_step_costs_20_and_an_absent_cell_0()
    {
        // Each axis adds 10 per cell, so a diagonal step costs 10 + 10 and is no cheaper than two
        // straight ones.
        Assert.Equal(20, WorldGrid.ReturnNodeDistance(GridRun.Node(0, 0), GridRun.Node(1, 1)));
        Assert.Equal(10, WorldGrid.ReturnNodeDistance(GridRun.Node(0, 0), GridRun.Node(0, -1)));
        Assert.Equal(0, WorldGrid.ReturnNodeDistance(GridRun.Node(0, 0), null));
    }

    [Fact]
    public void SetOccupied_keeps_the_bound_building()
    {
        var node = GridRun.Node(3, 3);
        var building = new SceneObject("House").AddComponent<Building>();
        node.SetBuildingBinded(building);
        var tree = new SceneObject("Tree");
        // The bound object and the flags are replaced by this call, while the building is held
        // separately and survives it.
        node.SetOccupied(tree, true, false, false);
        Assert.Same(tree, node.ReturnBindedObject());
        Assert.Same(building, node.ReturnBuilding());
        Assert.True(node.IsOccupied());
        Assert.False(node.canBuildPath);
        Assert.False(node.isWalkable);
    }

    [Theory]
    [InlineData(0.5f, 3f, -1, 1)]  // centre 0.5, half-size 1.5: columns -1, 0, 1
    [InlineData(1f, 2f, 0, 1)]     // edges on 0 and 2: the upper edge's column is not marked
    [InlineData(-39.5f, 4f, -40, -38)] // clipped at the grid's edge
    public void A_zone_marks_the_columns_under_its_box(float centreX, float sizeX, int first, int last)
    {
        // In z the box spans 0 to 1, so row 0 is marked and row 1, on the upper edge, stays free.
        // The third case spans x -41.5 to -37.5 and is cut at -40.
        GridRun.Zone(new Vector3(centreX, 0, 0.5f), new Vector3(sizeX, 1, 1), walkable: false, canBuildPath: true);
        OcuppiedZone.SetOccupiedZones();
        for (int x = -40; x <= 39; x++)
        {
            var node = GridRun.Node(x, 0);
            bool inside = x >= first && x <= last;
            Assert.True(inside == node.IsOccupied(), "column " + x);
            Assert.Equal(!inside, node.isWalkable);
            Assert.True(node.canBuildPath);
            Assert.False(GridRun.Node(x, 1).IsOccupied());
        }
    }

    [Fact]
    public void A_zone_applies_once_and_leaves_and_an_inactive_zone_applies_when_it_first_runs()
    {
        var awake = GridRun.Zone(new Vector3(5, 0, 5), Vector3.One);
        var later = GridRun.Zone(new Vector3(-5, 0, -5), Vector3.One);
        later.sceneObject.SetActive(false);
        var empty = new SceneObject("NoBoxes").AddComponent<OcuppiedZone>();
        OcuppiedZone.SetOccupiedZones();
        // The step lets the applied zone's removal take effect before it is compared with null.
        run.host.Step();
        Assert.True(GridRun.Node(5, 5).IsOccupied());
        Assert.True(awake == null, "the applied zone removes itself");
        Assert.True(empty != null, "a zone without boxes stays");
        Assert.False(GridRun.Node(-5, -5).IsOccupied());

        // Freeing the cell by hand exposes a second application: if the zone were still
        // registered, the next call would occupy the cell again.
        GridRun.Node(5, 5).SetOccupied(null, false, true, true);
        OcuppiedZone.SetOccupiedZones();
        Assert.False(GridRun.Node(5, 5).IsOccupied());

        // No call to SetOccupiedZones follows, so the zone has to apply itself once it becomes
        // active.
        later.sceneObject.SetActive(true);
        run.host.Step();
        Assert.True(GridRun.Node(-5, -5).IsOccupied());
        Assert.True(later == null);
    }

    [Fact]
    public void A_scene_without_a_grid_still_gets_a_pathfinder()
    {
        // Immediate destruction makes the grid gone before Init runs on the next line, instead of
        // at the end of a frame.
        EngineObject.DestroyImmediate(GridRun.Grid.sceneObject);
        WorldGrid.Init();
        Assert.Null(WorldGrid.itself);
        Assert.NotNull(Pathfinder.itself);
        Assert.Null(Pathfinder.itself!.m_worldGrid);
    }
}
