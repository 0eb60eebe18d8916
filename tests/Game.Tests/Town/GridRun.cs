using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Town;

/// <summary>A headless host holding one scene with a world grid and its pathfinder, for grid and search tests.</summary>
public sealed class GridRun : IDisposable
{
    public readonly EngineHost host;

    public GridRun()
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        host = new EngineHost(new EngineHostOptions());
        new SceneObject("WorldGrid").AddComponent<WorldGrid>();
        WorldGrid.Init();
    }

    public static WorldGrid Grid => WorldGrid.itself!;

    public static WorldGrid.Node Node(int x, int z) => Grid.ReturnAtPosition(x, z)!;

    public static void Block(params (int x, int z)[] cells)
    {
        foreach (var (x, z) in cells) Node(x, z).SetOccupied(null, true, true, false);
    }

    /// <summary>A zone of one box collider at <paramref name="centre"/> with <paramref name="size"/>.</summary>
    public static OcuppiedZone Zone(Vector3 centre, Vector3 size, bool walkable = false, bool canBuildPath = false)
    {
        var o = new SceneObject("Zone");
        o.transform.position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        var zone = o.AddComponent<OcuppiedZone>();
        zone.m_occupiedZone = new List<BoxCollider> { box };
        zone.isWalkable = walkable;
        zone.canBuildPath = canBuildPath;
        return zone;
    }

    public void Dispose()
    {
        host.Dispose();
        EngineHost.ResetStatics();
        GameStatics.Reset();
    }
}
