using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The flat path tiles between buildings: a coarse grid of 2 × 2 tiles, L-shaped runs laid between
/// consecutive buildings (over a bridge when they stand on opposite sides of x = 0), trees and rocks
/// in the way cleared, every tile dressed as an end, straight, corner, T or cross piece turned to its
/// neighbours. Tiles are laid again each time the scene starts; nothing of them is saved. It also
/// carries the progress save of the building records.
/// </summary>
public class PathTileManager : Behaviour
{
    /// <summary>World units per tile.</summary>
    public const int CELL_SIZE = 2;
    public const int PATH_GRID_SIZE = 40;
    /// <summary>How high tiles lie over the ground.</summary>
    public const float TILE_HEIGHT = 0.005f;
    /// <summary>Only bridges closer than this to the earlier building are considered.</summary>
    const float BRIDGE_SEARCH_DISTANCE = 100f;

    public static PathTileManager? itself;

    /// <summary>The tile template.</summary>
    public SceneObject? m_pathNode;
    public Material? m_matPathTSection, m_matPathX, m_matPathCorner, m_matPathStraight, m_matPathEnd;
    /// <summary>The scene's bridges: a path between the two sides of x = 0 crosses at one.</summary>
    public List<SceneObject> m_bridges = new();

    /// <summary>The laid tiles, [gx, gz]; none where no tile lies.</summary>
    [NonSerialized] public MeshRenderer?[,]? m_pathGrid;

    /// <summary>Finds the scene's manager and gives it an empty tile grid (the game manager, right after the world grid).</summary>
    public static void Init()
    {
        itself = FindObjectOfType<PathTileManager>();
        if (itself != null) itself.m_pathGrid = new MeshRenderer?[PATH_GRID_SIZE, PATH_GRID_SIZE];
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    // ---- joining buildings ----

    /// <summary>
    /// Lays the missing paths: each building not yet joined and past planning is joined to the building
    /// before it in the scene's order. A building whose construction has just started is still
    /// planning, so it is joined at the next refresh.
    /// </summary>
    public static void RefreshPath()
    {
        var manager = itself;
        if (manager == null || manager.m_pathGrid == null) return;
        var buildings = FindObjectsOfType<Building>(true);
        if (buildings.Length < 2) return;
        // Each run would dress every tile again; the dressing depends only on the tiles laid, so once at the end gives the same result.
        manager.dressingDeferred = true;
        try { JoinAll(manager, buildings); }
        finally { manager.dressingDeferred = false; }
        manager.RefreshPathMaterial();
    }

    static void JoinAll(PathTileManager manager, Building[] buildings)
    {
        for (int i = 1; i < buildings.Length; i++)
        {
            var b = buildings[i];
            if (b.m_connectedWith != null || b.buildingState == Building.BUILDING_STATE.PLANNING) continue;
            var p = buildings[i - 1];
            float px = p.transform.position.X, bx = b.transform.position.X;
            if ((px < 0 && bx > 0) || (px > 0 && bx < 0))
            {
                var bridge = manager.NearestBridge(p.transform.position);
                if (bridge != null)
                {
                    int cx = Mathx.FloorToInt(bridge.transform.position.X), cz = Mathx.FloorToInt(bridge.transform.position.Z);
                    manager.DrawFromBuilding(p, cx, cz);
                    manager.DrawFromBuilding(b, cx, cz);
                }
            }
            else
            {
                var end = b.ReturnPathStartNode();
                if (end != null) manager.DrawFromBuilding(p, end.nodePosition.x, end.nodePosition.z);
            }
            b.m_connectedWith = p;
        }
    }

    /// <summary>A run from the building's path start to a cell; nothing when its start cell is off the grid.</summary>
    void DrawFromBuilding(Building b, int x2, int z2)
    {
        var start = b.ReturnPathStartNode();
        if (start == null) return;
        DrawPathBetweenPoints(start.nodePosition.x, start.nodePosition.z, x2, z2);
    }

    /// <summary>The bridge nearest to <paramref name="from"/> in the x–z plane (the first on a tie), of those closer than 100; else the first.</summary>
    SceneObject? NearestBridge(Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = BRIDGE_SEARCH_DISTANCE;
        SceneObject? first = null;
        foreach (var bridge in m_bridges)
        {
            if (bridge == null) continue;
            if (first == null) first = bridge;
            var at = bridge.transform.position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(from.X, from.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = bridge;
            }
        }
        return best != null ? best : first;
    }

    /// <summary>
    /// One L-shaped run: along z at x1 in steps of 2, then along x at the last z. An odd distance
    /// stops the run one unit short of the target along that axis. Then every tile is dressed again.
    /// </summary>
    public void DrawPathBetweenPoints(int x1, int z1, int x2, int z2)
    {
        int a = Math.Abs(x2 - x1), b = Math.Abs(z2 - z1);
        int zStep = z2 < z1 ? -CELL_SIZE : CELL_SIZE;
        int xStep = x2 < x1 ? -CELL_SIZE : CELL_SIZE;
        int zLast = z1;
        for (int k = 0; k <= b / 2; k++)
        {
            zLast = z1 + k * zStep;
            PutTile(new Vector3(x1, TILE_HEIGHT, zLast));
        }
        for (int k = 0; k <= a / 2; k++)
            PutTile(new Vector3(x1 + k * xStep, TILE_HEIGHT, zLast));
        if (!dressingDeferred) RefreshPathMaterial();
    }

    [NonSerialized] bool dressingDeferred;

    void PutTile(Vector3 at)
    {
        if (m_pathGrid == null) return;
        var (gx, gz) = ConvertPositionToGrid(at);
        if (m_pathGrid[gx, gz] == null) CreatePathAtPosition(gx, gz, at);
    }

    /// <summary>The tile index of a world position: 20 + half the coordinate, rounded half to even, kept inside the grid.</summary>
    public static (int gx, int gz) ConvertPositionToGrid(Vector3 position) =>
        (Math.Clamp(Mathx.RoundToInt(20 + position.X * 0.5f), 0, PATH_GRID_SIZE - 1),
         Math.Clamp(Mathx.RoundToInt(20 + position.Z * 0.5f), 0, PATH_GRID_SIZE - 1));

    /// <summary>
    /// Lays one tile unless one of its four world cells refuses paths; a tree, a rock or another usable
    /// object standing on those cells is cleared first, even when the tile is then refused.
    /// </summary>
    public void CreatePathAtPosition(int gx, int gz, Vector3 worldPosition)
    {
        if (m_pathGrid == null) return;
        var grid = WorldGrid.itself;
        int fx = Mathx.FloorToInt(worldPosition.X), fz = Mathx.FloorToInt(worldPosition.Z);
        bool refused = false;
        if (grid != null)
            for (int dx = -1; dx <= 0; dx++)
                for (int dz = -1; dz <= 0; dz++)
                {
                    var node = grid.ReturnAtPosition(fx + dx, fz + dz);
                    if (node == null) continue;
                    var bound = node.m_objectBinded;
                    if (node.isOccupied && bound != null && bound.GetComponentInChildren<InteractableObject>(true) != null)
                    {
                        Building.RemoveFromMap(bound);
                        node.SetOccupied(null, false, true, true);
                    }
                    if (!node.canBuildPath) refused = true;
                }
        if (refused || m_pathNode == null) return;
        var tile = Instantiate(m_pathNode, transform);
        tile.transform.position = worldPosition;
        m_pathGrid[gx, gz] = tile.GetComponent<MeshRenderer>();
    }

    // ---- dressing ----

    /// <summary>Dresses every tile by its neighbours, in order of gx then gz.</summary>
    public void RefreshPathMaterial()
    {
        if (m_pathGrid == null) return;
        for (int gx = 0; gx < PATH_GRID_SIZE; gx++)
            for (int gz = 0; gz < PATH_GRID_SIZE; gz++)
                if (m_pathGrid[gx, gz] != null) CheckNeighborAndSetMaterial(gx, gz);
    }

    static readonly (int dx, int dz)[] sides = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>
    /// Counts the four orthogonal neighbours (index clamped into the grid, so at the border the tile can
    /// count itself) and picks the piece and its turn; the tile lies flat at (90, 0, angle).
    /// </summary>
    public void CheckNeighborAndSetMaterial(int gx, int gz)
    {
        var tile = m_pathGrid![gx, gz];
        if (tile == null) return;
        int count = 0, vertical = 0, horizontal = 0, xVal = 0, zVal = 0;
        foreach (var (dx, dz) in sides)
        {
            int nx = Math.Clamp(gx + dx, 0, PATH_GRID_SIZE - 1), nz = Math.Clamp(gz + dz, 0, PATH_GRID_SIZE - 1);
            if (m_pathGrid[nx, nz] == null) continue;
            count++;
            if (nz != gz)
            {
                vertical++;
                zVal += Math.Sign(nz - gz);
            }
            if (nx != gx)
            {
                horizontal++;
                xVal += Math.Sign(nx - gx);
            }
        }
        float angle = 0;
        Material? material = null;
        switch (count)
        {
            case 1:
                material = m_matPathEnd;
                angle = CalculateNodeAngle(xVal, zVal);
                break;
            case 2 when vertical == 1 && horizontal == 1:
                material = m_matPathCorner;
                angle = CalculateNodeAngle(xVal, zVal);
                break;
            case 2:
                material = m_matPathStraight;
                angle = vertical > horizontal ? 0 : -90;
                break;
            case 3:
                material = m_matPathTSection;
                angle = CalculateNodeAngle(xVal, zVal);
                break;
            case 4:
                material = m_matPathX;
                break;
        }
        if (material != null) tile.sharedMaterial = material;
        tile.transform.rotation = Mathx.Euler(90, 0, angle);
    }

    /// <summary>The turn of a tile from the sums of its neighbours' directions.</summary>
    public static float CalculateNodeAngle(int xVal, int zVal)
    {
        if (xVal == 1 && (zVal == 0 || zVal == 1)) return 90;
        if (xVal == -1 && zVal == 1) return 180;
        if (xVal == 0 && zVal == 1) return 180;
        if (xVal == -1 && (zVal == -1 || zVal == 0)) return -90;
        return 0;
    }

    // ---- the progress save ----

    /// <summary>Copies every countdown into its building's record and saves the records (the game manager's progress save).</summary>
    public static void SaveProgress()
    {
        var data = BuildingData.itself;
        if (data == null) return;
        var buildings = FindObjectsOfType<Building>(true);
        foreach (var record in data.m_allBuildings)
        {
            if (record == null) continue;
            foreach (var building in buildings)
                if (building.buildTimeLeft >= 0 && record.buildingId == building.buildingId)
                    record.timeLeft = building.buildTimeLeft;
        }
        BuildingData.SaveBuildingData();
    }
}
