/*
 * Checks the geometry a LineRenderer builds for a camera and the way a TrailRenderer ages its
 * points. The line test compares widths, centre and facing of the strip in both projections; the
 * trail test drives the host's clock by hand, so point ages come from fixed steps and not from
 * real time.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RibbonTests : IDisposable
{
    readonly EngineHost _host = new(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Line_is_a_strip_of_the_given_widths_facing_the_camera(bool ortho)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.transform.rotation = Mathx.Euler(38, 45, 0);
        // Backs the camera off 20 units along its own view direction, so it looks at the origin.
        cam.transform.position = -cam.transform.forward * 20f;
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-6, 0.5f, -5));
        line.SetPosition(1, new Vector3(-2, 2.5f, -5));
        line.SetPosition(2, new Vector3(2, 0.5f, -5));
        line.startWidth = 0.4f; line.endWidth = 0.2f;
        var mesh = line.GetMesh(cam)!;
        var v = mesh.vertices;
        // Each point gives two vertices, one per edge: v[0] and v[1] belong to the first point,
        // v[4] and v[5] to the third.
        Assert.Equal(6, v.Length);
        Assert.Equal(0.4f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(0.2f, Vector3.Distance(v[4], v[5]), 3);
        Assert.Equal(new Vector3(-6, 0.5f, -5), (v[0] + v[1]) / 2);
        // The strip's width lies across the view: perpendicular to the camera's line of sight.
        var side = Vector3.Normalize(v[1] - v[0]);
        // Orthographic sight lines all run along forward; in perspective the line runs from the
        // camera to the point itself.
        var sight = ortho ? cam.transform.forward : Vector3.Normalize(new Vector3(-6, 0.5f, -5) - cam.transform.position);
        Assert.Equal(0f, Vector3.Dot(side, sight), 3);
        // Three points make two segments, each of two triangles: 2 * 2 * 3 = 12 indices.
        Assert.Equal(12, mesh.triangles.Length);
    }

    [Fact]
    public void Trail_drops_points_older_than_its_time()
    {
        var o = new SceneObject("Runner");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            o.transform.position = new Vector3(i, 0, 0);
            _host.Step(1, 0.1f);
            trail.PrepareFrame();
        }
        // At 0.1 s a step, ages 0 to 0.5 s cover about six points. The range allows one either
        // way, as summed float steps may fall on either side of the limit.
        Assert.InRange(trail.positionCount, 5, 7);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(trail.positionCount - 1));
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
