using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The scene's town grid: 80 × 80 cells of one unit centred on the world origin, each recording what
/// stands on it and whether characters may walk through it or a path tile may be laid on it. It is
/// rebuilt on every scene load and never saved; trees, rocks, characters, buildings and occupied
/// zones mark it as they wake.
/// </summary>
public class WorldGrid : Behaviour
{
    public const int NODE_SIZE = 1;
    public const int GRID_SIZE_X = 80;
    public const int GRID_SIZE_Z = 80;
    /// <summary>Array index of a cell = its world coordinate + this.</summary>
    public const int HALF_SIZE = GRID_SIZE_X / 2;

    /// <summary>The scene's grid, or none in scenes without one.</summary>
    public static WorldGrid? itself;

    /// <summary>Offsets of the neighbours in the order every search visits them.</summary>
    internal static readonly (int dx, int dz)[] neighbourOffsets =
    {
        (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1),
    };

    /// <summary>The cells, indexed [x + 40, z + 40].</summary>
    public Node[,]? m_grid;
    /// <summary>The same cells in one flat array, [(x + 40) × 80 + z + 40], for the search's inner loop.</summary>
    internal Node[]? cells;

    /// <summary>
    /// Finds the scene's grid and builds its 6,400 cells; then, in every case, creates the scene's
    /// pathfinder over it (over none where the scene has no grid).
    /// </summary>
    public static void Init()
    {
        itself = FindObjectOfType<WorldGrid>();
        if (itself != null) itself.BuildNodes();
        new Pathfinder(itself);
    }

    void BuildNodes()
    {
        m_grid = new Node[GRID_SIZE_X, GRID_SIZE_Z];
        cells = new Node[GRID_SIZE_X * GRID_SIZE_Z];
        for (int i = 0; i < GRID_SIZE_X; i++)
            for (int j = 0; j < GRID_SIZE_Z; j++)
                cells[i * GRID_SIZE_Z + j] = m_grid[i, j] = new Node(i - HALF_SIZE, j - HALF_SIZE);
    }

    /// <summary>The cell under a world point: x and z rounded to the nearest integer (halves to even), y ignored.</summary>
    public Node? ReturnNodeAtWorldPosition(Vector3 position) =>
        ReturnAtPosition(Mathx.RoundToInt(position.X), Mathx.RoundToInt(position.Z));

    /// <summary>The cell at integer world coordinates, or none outside −40 … 39.</summary>
    public Node? ReturnAtPosition(int x, int z) => ReturnNodeByIndex(x + HALF_SIZE, z + HALF_SIZE);

    /// <summary>The cell at an array index, or none outside 0 … 79.</summary>
    public Node? ReturnNodeByIndex(int ix, int iz)
    {
        if (m_grid == null || (uint)ix >= GRID_SIZE_X || (uint)iz >= GRID_SIZE_Z) return null;
        return m_grid[ix, iz];
    }

    /// <summary>10 × (|Δx| + |Δz|), so a diagonal step costs 20; 0 when either cell is absent.</summary>
    public static int ReturnNodeDistance(Node? a, Node? b)
    {
        if (a == null || b == null) return 0;
        return 10 * (Math.Abs(a.nodePosition.x - b.nodePosition.x) + Math.Abs(a.nodePosition.z - b.nodePosition.z));
    }

    /// <summary>The existing cells around <paramref name="centre"/> (itself excluded), in the fixed search order.</summary>
    public List<Node> SelectNeighbors(Node centre)
    {
        var list = new List<Node>(8);
        foreach (var (dx, dz) in neighbourOffsets)
        {
            var node = ReturnAtPosition(centre.nodePosition.x + dx, centre.nodePosition.z + dz);
            if (node != null) list.Add(node);
        }
        return list;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    internal static void ResetStatics()
    {
        itself = null;
        Pathfinder.itself = null;
    }

    /// <summary>Integer world coordinates of a cell; the second is the world z.</summary>
    public struct NodePosition
    {
        public int x;
        public int z;

        public NodePosition(int x, int z)
        {
            this.x = x;
            this.z = z;
        }

        public override readonly string ToString() => "(" + x + ", " + z + ")";
    }

    /// <summary>One cell of the grid. The A* search keeps its working values on it.</summary>
    public class Node
    {
        public NodePosition nodePosition;
        public bool isOccupied;
        public bool isWalkable = true;
        public bool canBuildPath = true;
        public SceneObject? m_objectBinded;
        public Building? m_buildingBinded;
        public Node? m_parentNode;
        public int gCost;
        public int hCost;

        public Node(int x, int z) => nodePosition = new NodePosition(x, z);

        public int fCost => gCost + hCost;

        /// <summary>Binds an object and sets the three flags in one step (the bound building is kept).</summary>
        public void SetOccupied(SceneObject? bindObject, bool isOccupied, bool canBuildPath, bool isWalkable)
        {
            m_objectBinded = bindObject;
            this.isOccupied = isOccupied;
            this.canBuildPath = canBuildPath;
            this.isWalkable = isWalkable;
        }

        public (int x, int z) ReturnNodeIndex() => (nodePosition.x + HALF_SIZE, nodePosition.z + HALF_SIZE);
        public (int x, int z) ReturnNodePosition() => (nodePosition.x, nodePosition.z);
        public void SetBuildingBinded(Building? building) => m_buildingBinded = building;
        public Building? ReturnBuilding() => m_buildingBinded;
        public bool IsOccupied() => isOccupied;
        public SceneObject? ReturnBindedObject() => m_objectBinded;

        public override string ToString() => "Node" + nodePosition;
    }
}
