/*
 * Simulates a garden hose as a rope of 20 points along a curved path and checks its shape, its
 * tube mesh and how its ends follow scene objects. NewHose wires the chain: PathCreator holds the
 * curve, PathAutoEndPoints ties the curve's ends to objects, and Hose reads that and fills a mesh
 * filter. The tests step the engine host and then read the points or the curve. A second class
 * loads the main map and checks the hose and water jet placed there.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Visuals;

public sealed class HoseTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());

    public void Dispose() => host.Dispose();

    /// <summary>A tap at (-4, 2, 0), a nozzle at (4, 1, 0) and a path between them that dips to the ground.</summary>
    static Hose NewHose(out Transform tap)
    {
        tap = new SceneObject("Tap").transform;
        tap.position = new Vector3(-4, 2, 0);
        var path = new SceneObject("HosePath").AddComponent<PathCreator>();
        // The path object sits at the origin, so these coordinates are world positions too, and
        // the first equals the tap's.
        path.bezierPath = new BezierPath([new(-4, 2, 0), new(0, 0, 1), new(4, 1, 0)]);
        var ends = path.sceneObject.AddComponent<PathAutoEndPoints>();
        ends.pathCreator = path;
        // No target is set, so the far end keeps the path's own last point, (4, 1, 0).
        ends.origin = tap;
        var hose = new SceneObject("Hose").AddComponent<Hose>();
        hose.pathInfo = ends;
        hose.meshFilter = new SceneObject("HoseMesh").AddComponent<MeshFilter>();
        return hose;
    }

    [Fact]
    public void The_hose_hangs_between_its_pins_above_the_ground_and_follows_its_start()
    {
        var hose = NewHose(out var tap);
        host.StepSeconds(5f);

        var p = hose.points;
        Assert.Equal(20, p.Length);
        Assert.Equal(new Vector3(-4, 2, 0), p[0]);
        Assert.Equal(new Vector3(4, 1, 0), p[^1]);
        // Below 1 the middle is lower than both ends, which are at heights 2 and 1, so the rope
        // really sags.
        Assert.True(p[10].Y < 1f, "middle at " + p[10]);
        for (int i = 1; i < p.Length - 1; i++) Assert.True(p[i].Y >= 0.5f - 1e-4f, "point " + i + " at " + p[i]);
        // The rope rests at its path's length over the number of points.
        Assert.Equal(hose.pathLength / 20, hose.pointSpacing, 5);

        // The tube is world-placed on a mesh object at the origin.
        Assert.Equal(20 * 5, hose.meshFilter!.sharedMesh!.vertexCount);
        Assert.Same(hose.mesh, hose.meshFilter.sharedMesh);
        Assert.Equal(Vector3.Zero, hose.meshFilter.transform.position);

        tap.position = new Vector3(-5, 3, 0);
        // One fixed step must put the pinned point exactly on the moved tap, not merely bring it
        // closer.
        host.Step(1, Time.fixedDeltaTime);
        Assert.Equal(new Vector3(-5, 3, 0), hose.points[0]);
    }

    [Fact]
    public void Free_ends_fall_while_pinned_ones_stay()
    {
        var hose = NewHose(out _);
        hose.pinEnd = false;
        host.Step();
        // The reference height is read after a first step, once the rope's points have been laid
        // out.
        float start = hose.points[^1].Y;
        host.StepSeconds(2f);
        Assert.Equal(new Vector3(-4, 2, 0), hose.points[0]);
        Assert.True(hose.points[^1].Y < start - 0.2f, "free end at " + hose.points[^1]);
    }

    [Fact]
    public void The_end_points_follow_their_objects_only_when_asked_to_in_play()
    {
        var hose = NewHose(out var tap);
        var ends = hose.pathInfo!;
        ends.pathCreator!.transform.position = new Vector3(0, 0, 10);
        ends.target = new SceneObject("Nozzle").transform;
        ends.target.position = new Vector3(6, 0, 0);
        host.Step();
        var path = ends.pathCreator.bezierPath;
        // The tap's place in the moved path's space would be z -10, so an unchanged z 0 shows that
        // nothing followed.
        Assert.Equal(new Vector3(-4, 2, 0), path.GetPoint(0));

        ends.runInPlayMode = true;
        host.Step();
        // Anchors are kept in the path object's own space.
        Assert.Equal(new Vector3(-4, 2, -10), path.GetPoint(0));
        Assert.Equal(new Vector3(6, 0, -10), path.GetPoint(path.NumPoints - 1));
        int version = path.version;
        host.Step();
        // With the end objects at rest the path must not be edited again; a version rising each
        // frame would signal a change where there is none.
        Assert.Equal(version, path.version);
    }
}

/// <summary>The town map's garden patch as the scene builds it.</summary>
public sealed class GardenPatchTests
{
    [Fact]
    public void The_town_maps_garden_patch_has_a_hanging_hose_and_a_jet_landing_on_the_lawn()
    {
        using var run = new GameRun();
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Two seconds let the hose sag and the jet form before both are measured.
        run.host.StepSeconds(2f);

        var hose = EngineObject.FindObjectOfType<Hose>()!;
        var jet = EngineObject.FindObjectOfType<WaterStream>()!;
        Assert.Equal(GardenHoseContent.PATCH, hose.transform.position);
        Assert.Equal(20, hose.points.Length);
        Assert.True(hose.points[10].Y < hose.points[0].Y);
        var landing = jet.points[^1];
        Assert.Equal(0f, landing.Y, 2);
        Assert.InRange(Vector3.Distance(landing, GardenHoseContent.PATCH), 3f, 8f);
    }
}
