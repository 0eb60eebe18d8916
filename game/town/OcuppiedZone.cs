using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A blocked area of the world grid outlined by box colliders (water, a building's body, a fence):
/// every cell under the boxes is marked occupied with the zone's two flags. A zone applies once and
/// then removes itself; one whose object is inactive while the scene wakes applies when it first runs.
/// </summary>
public class OcuppiedZone : Behaviour
{
    public List<BoxCollider>? m_occupiedZone;
    public bool canBuildPath;
    public bool isWalkable;

    bool applied;

    /// <summary>Applies every zone active in the scene now (the game manager, after the saved buildings are restored).</summary>
    public static void SetOccupiedZones()
    {
        foreach (var zone in FindObjectsOfType<OcuppiedZone>())
            zone.SetNodesOccupied();
    }

    protected override void Start()
    {
        if (!applied) SetNodesOccupied();
    }

    /// <summary>Marks the cells under the boxes, then removes the zone; a zone without boxes applies nothing and stays.</summary>
    public void SetNodesOccupied()
    {
        if (m_occupiedZone == null || applied) return;
        var grid = WorldGrid.itself;
        if (grid != null)
            foreach (var box in m_occupiedZone)
                if (box != null) Mark(grid, box);
        applied = true;
        Destroy(this);
    }

    void Mark(WorldGrid grid, BoxCollider box)
    {
        WorldBounds(box, out var c, out var e);
        int xMin = Mathx.CeilToInt(c.X - e.X), xMax = Mathx.CeilToInt(c.X + e.X);
        int zMin = Mathx.CeilToInt(c.Z - e.Z), zMax = Mathx.CeilToInt(c.Z + e.Z);
        for (int x = xMin; x < xMax; x++)
            for (int z = zMin; z < zMax; z++)
            {
                var node = grid.ReturnAtPosition(x, z);
                if (node != null) node.SetOccupied(null, true, canBuildPath, isWalkable);
            }
    }

    /// <summary>
    /// The box's world-space bounds taken from its transform rather than the physics shape, which is
    /// padded: an edge that falls on an integer must not mark the cell beyond it.
    /// </summary>
    internal static void WorldBounds(BoxCollider box, out Vector3 centre, out Vector3 extents)
    {
        var t = box.transform;
        var m = t.localToWorldMatrix;
        centre = Vector3.Transform(box.center, m);
        var half = box.size * 0.5f;
        var ax = Vector3.TransformNormal(new Vector3(half.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, half.Y, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, half.Z), m);
        extents = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
    }
}
