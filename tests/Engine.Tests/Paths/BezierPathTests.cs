/*
 * Checks curved paths made from anchor points, and the sampling by distance that is built from
 * them. A BezierPath holds anchors and handles, and a VertexPath made from it answers queries by
 * distance or by fraction of length. The tests pick shapes with known answers, such as an oval or
 * a straight ten-unit line, and compare positions, directions and normals with them. The last test
 * steps a host to see a follower travel along a path owned by another scene object.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Paths;

public sealed class BezierPathTests
{
    /// <summary>
    /// The anchors are the axis ends in travel order, so by symmetry the third one lies halfway
    /// round the loop.
    /// </summary>
    static BezierPath Oval() => new(new[] { new Vector3(10, 0, 0), new Vector3(0, 0, 5), new Vector3(-10, 0, 0), new Vector3(0, 0, -5) }, isClosed: true, PathSpace.xz);

    [Fact]
    public void Closest_distance_on_a_closed_oval()
    {
        var path = new VertexPath(Oval(), 0.05f);
        Assert.True(path.isClosedLoop);
        Assert.InRange(path.length, 45f, 52f); // an ellipse with semi-axes 10 and 5 is about 48.4 long
        foreach (float d in new[] { 0.3f, 7f, 20f, 33.3f, path.length - 0.5f })
        {
            Vector3 on = path.GetPointAtDistance(d);
            Vector3 outward = path.GetNormalAtDistance(d);
            // Points beside the track (within its curvature) map back to the same distance.
            foreach (float side in new[] { -1f, 1f })
            {
                float found = path.GetClosestDistanceAlongPath(on + outward * side);
                float diff = MathF.Abs(found - d);
                // Distances wrap at the seam of the loop. On a length of 48.4, the values 0.02 and
                // 48.38 differ by 48.36 directly but by only 0.04 across the start, so the shorter
                // way round counts.
                diff = MathF.Min(diff, path.length - diff);
                Assert.True(diff < 0.1f, $"distance {d}: found {found}");
            }
            // The oval lies in the xz plane, so lifting the probe along y must not change which
            // point is closest.
            Assert.True(Vector3.Distance(on, path.GetClosestPointOnPath(on + Vector3.UnitY * 3)) < 0.01f);
        }
        // The start anchor is at distance 0 and the far anchor at about half the length.
        Assert.True(path.GetClosestDistanceAlongPath(new Vector3(12, 0, 0)) is < 0.1f or > 48f);
        // Dividing by the length keeps this check independent of how long the sampled curve turns
        // out to be.
        Assert.InRange(path.GetClosestDistanceAlongPath(new Vector3(-12, 0, 0)) / path.length, 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, 2f)]
    public void Evenly_spaced_points_are_evenly_spaced(bool closed, float spacing)
    {
        var b = new BezierPath(new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 8), new Vector3(12, 2, 9), new Vector3(15, 0, -4) }, closed);
        var pts = b.CalculateEvenlySpacedPoints(spacing);
        Assert.True(pts.Length > 10);
        // The loop stops before the last gap, which may be a shorter remainder. The straight line
        // between two points cannot be longer than the curve between them, so the lower bound
        // leaves 3% for bending and the upper one only rounding: 0.485 to 0.5005 for a spacing of
        // 0.5.
        for (int i = 1; i < pts.Length - 1; i++)
            Assert.InRange(Vector3.Distance(pts[i - 1], pts[i]), spacing * 0.97f, spacing * 1.001f);
        Assert.Equal(Vector3.Zero, pts[0]);
        if (!closed) Assert.Equal(new Vector3(15, 0, -4), pts[^1]);
    }

    [Fact]
    public void Position_direction_and_rotation_along_a_straight_path_and_end_rules()
    {
        // On a straight line from the origin along z, distance and z are the same number, so
        // expected points can be read off directly.
        var b = new BezierPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) }, false, PathSpace.xz);
        var path = new VertexPath(b, 0.1f);
        Assert.Equal(10f, path.length, 2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), path.GetPointAtDistance(4)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, path.GetDirectionAtDistance(4)) < 1e-3f);
        var rot = path.GetRotationAtDistance(4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rot)) < 1e-3f, "forward along the path");
        // In the xz space the frame's up axis follows the path normal, which is horizontal, so the
        // rotated y axis has no height left.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, rot).Y) < 1e-3f, "up along the horizontal normal");
        // Distance 13 overshoots the length of 10 by 3: Stop clamps to 10, Loop starts over at 13
        // - 10 = 3, and Reverse walks back to 10 - 3 = 7.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), path.GetPointAtDistance(13, EndOfPathInstruction.Stop)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), path.GetPointAtDistance(13, EndOfPathInstruction.Loop)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7), path.GetPointAtDistance(13, EndOfPathInstruction.Reverse)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), path.GetPointAtTime(0.5f)) < 1e-3f);
    }

    [Fact]
    public void Flipped_normals_point_right_of_travel_and_stand_the_frame_upright()
    {
        var b = new BezierPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) }, false, PathSpace.xz);
        Assert.Equal(-1f, new VertexPath(b).GetNormalAtDistance(5).X, 3);
        // Read before the flip, because the check needs the number from before the change.
        int version = b.version;
        b.flipNormals = true;
        Assert.NotEqual(version, b.version); // cached samplings rebuild
        var path = new VertexPath(b);
        Assert.Equal(1f, path.GetNormalAtDistance(5).X, 3);
        // Forward +z, up +x: the frame's right axis is world down, so its negative right is world up.
        var rotation = path.GetRotationAtDistance(5);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.True(Vector3.Distance(-right, Vector3.UnitY) < 1e-3f, right.ToString());
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.UnitZ) < 1e-3f);
    }

    [Fact]
    public void Anchors_and_handles_can_be_edited()
    {
        var b = new BezierPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) });
        Assert.Equal(1, b.NumSegments);
        Assert.Equal(2, b.NumAnchorPoints);
        b.AddSegmentToEnd(new Vector3(10, 0, 10));
        Assert.Equal(2, b.NumSegments);
        Assert.Equal(new Vector3(10, 0, 10), b.Evaluate(1, 1f));
        // Closing adds one segment from the last anchor back to the first, so two segments become
        // three and segment 2 ends at the origin.
        b.isClosed = true;
        Assert.Equal(3, b.NumSegments);
        Assert.Equal(Vector3.Zero, b.Evaluate(2, 1f));
        b.controlMode = ControlMode.Free;
        // Vector3 is a value type, so this keeps the handle's old position. Moving anchor 0 up by
        // one must carry its handle by the same offset.
        var handle = b[1];
        b.MovePoint(0, new Vector3(0, 1, 0));
        Assert.Equal(handle + Vector3.UnitY, b[1]);
        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero }));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.CalculateEvenlySpacedPoints(0));
    }

    [Fact]
    public void Path_follower_travels_along_a_path_creator_in_world_space()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var track = new SceneObject("Track");
        // The path's points are local to the track. With the track at x = 100, a follower using
        // them unconverted would end up at x = 0.
        track.transform.position = new Vector3(100, 0, 0);
        var creator = track.AddComponent<PathCreator>();
        creator.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 20) }, false, PathSpace.xz);
        var car = new SceneObject("Car");
        car.transform.position = new Vector3(100, 0, 0);
        var follower = car.AddComponent<PathFollower>();
        follower.pathCreator = creator;
        follower.speed = 4f;
        follower.endOfPathInstruction = EndOfPathInstruction.Stop;
        host.StepSeconds(2f, 0.05f);
        // Speed 4 for 2 seconds gives 8. The margin of 0.4 is two frames of travel at 0.2 each.
        Assert.InRange(car.transform.position.Z, 7.6f, 8.4f);
        Assert.Equal(100f, car.transform.position.X, 3);
        // Twelve seconds at speed 4 would cover 48 units, so the Stop rule has to hold the car at
        // the end, z = 20.
        host.StepSeconds(10f, 0.05f);
        Assert.Equal(20f, car.transform.position.Z, 2);
    }
}
