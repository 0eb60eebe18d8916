/*
 * Checks the camera's conversions between world, screen and clip space, and the choice of the main
 * camera. The host fixes the screen at 1280 × 720, which the expected pixel values rest on, and it
 * is created and disposed with each test case. MakeCamera builds a camera for either projection,
 * and the tests compare its results with values worked out by hand or send a point out and back.
 * Pixel coordinates start at the bottom left, and depth is measured forward from the camera.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraMathTests : IDisposable
{
    readonly EngineHost _host = new(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets both the orthographic size and the field of view, though a projection uses just one of
    /// them. The camera is left without the MainCamera tag, which the test of Camera.main relies
    /// on.
    /// </summary>
    static Camera MakeCamera(bool ortho, float near, float far, Rect viewport, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Camera");
        var c = o.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 4f;
        c.fieldOfView = 50f;
        c.nearClipPlane = near;
        c.farClipPlane = far;
        c.rect = viewport;
        o.transform.position = position;
        o.transform.rotation = Mathx.Euler(euler);
        return c;
    }

    /// <summary>
    /// Negative near planes appear only with orthographic cameras, since a perspective projection
    /// needs a near plane in front of the eye. The second row's viewport works out as the pixel
    /// rectangle 640, 180, 640, 360.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float> Cases => new()
    {
        // ortho, near, far, viewport x, y, w, h
        { false, 0.3f, 1000f, 0f, 0f, 1f, 1f },
        { false, 1f, 50f, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0.3f, 1000f, 0f, 0f, 1f, 1f },
        { true, -40f, 100f, 0f, 0f, 1f, 1f },
        { true, -3f, 20f, 0.1f, 0.2f, 0.3f, 0.6f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Screen_points_and_rays_are_inverse(bool ortho, float near, float far, float vx, float vy, float vw, float vh)
    {
        var cam = MakeCamera(ortho, near, far, new Rect(vx, vy, vw, vh), new Vector3(3, 8, -6), new Vector3(35, 30, 0));
        var pr = cam.pixelRect;
        // The centre plus three points just inside the corners, at uneven offsets, so a swapped
        // axis or a missing viewport offset cannot cancel out.
        Vector2[] points = [pr.center, new(pr.xMin + 1, pr.yMin + 1), new(pr.xMax - 2, pr.yMin + 10), new(pr.xMin + 17, pr.yMax - 3)];
        foreach (var s in points)
        {
            var ray = cam.ScreenPointToRay(new Vector3(s, 0));
            // Any distance along the ray must project back to the same pixel. In the last case 30
            // units from a near plane at -3 ends at depth 27, beyond the far plane of 20, and must
            // still project.
            foreach (var d in new[] { 0.5f, 5f, 30f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.Equal(s.X, back.X, 2);
                Assert.Equal(s.Y, back.Y, 2);
            }
            // The third component is a depth along the view axis, so it has to come back unchanged
            // in Z.
            var world = cam.ScreenToWorldPoint(new Vector3(s, 12f));
            var again = cam.WorldToScreenPoint(world);
            Assert.Equal(s.X, again.X, 2);
            Assert.Equal(s.Y, again.Y, 2);
            Assert.Equal(12f, again.Z, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Origin_is_bottom_left_and_y_grows_upward(bool ortho)
    {
        var cam = MakeCamera(ortho, 0.3f, 100f, new Rect(0, 0, 1, 1), Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(above.Y > centre.Y, "up in the world is up on screen");
        Assert.True(right.X > centre.X, "+X is to the right (left-handed world, not mirrored)");
        if (ortho)
        {
            // Size is half the view height: the top edge is 4 units up.
            Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 4, 10)).Y, 2);
        }
    }

    [Fact]
    public void Orthographic_ray_starts_on_a_negative_near_plane_behind_the_camera()
    {
        var cam = MakeCamera(true, -40f, 100f, new Rect(0, 0, 1, 1), new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.Equal(50f, ray.origin.Y, 3); // 40 units behind a camera at y = 10 looking down
        Assert.Equal(-1f, ray.direction.Y, 4);
        // Changing the near plane at run time moves the ray's start.
        cam.nearClipPlane = -3f;
        // Now 3 units behind the camera: 10 + 3 = 13, which fails if the ray is built from an
        // outdated near plane.
        Assert.Equal(13f, cam.ScreenPointToRay(new Vector3(640, 360, 0)).origin.Y, 3);
    }

    [Fact]
    public void Viewport_and_render_texture_set_the_pixel_rectangle()
    {
        var cam = MakeCamera(false, 0.3f, 100f, new Rect(0.5f, 0f, 0.5f, 0.5f), Vector3.Zero, Vector3.Zero);
        // Half of 1280 and half of 720 give a 640 × 360 area starting at x = 640, so its centre
        // lies at 640 + 320 = 960 and 180.
        Assert.Equal(new Rect(640, 0, 640, 360), cam.pixelRect);
        Assert.Equal(640f / 360f, cam.aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(960f, centre.X, 2);
        Assert.Equal(180f, centre.Y, 2);
        cam.targetTexture = new RenderTexture(256, 128);
        // The viewport is a fraction of the current target; left at its old value it would cover
        // just 128 × 64 of the texture.
        cam.rect = new Rect(0, 0, 1, 1);
        Assert.Equal(new Rect(0, 0, 256, 128), cam.pixelRect);
        Assert.Equal(2f, cam.aspect, 4);
    }

    [Fact]
    public void Projection_matrix_maps_near_and_far_to_the_depth_range()
    {
        foreach (var ortho in new[] { false, true })
        {
            var cam = MakeCamera(ortho, ortho ? -40f : 0.5f, 60f, new Rect(0, 0, 1, 1), Vector3.Zero, Vector3.Zero);
            var p = cam.projectionMatrix;
            // The camera sits at the origin without rotation, so a point at z on the axis is z
            // units deep in view space. Vector4.Transform multiplies it as a row vector.
            Vector4 Clip(float z) => Vector4.Transform(new Vector4(0, 0, z, 1), p);
            var n = Clip(cam.nearClipPlane); var f = Clip(60f);
            // Depth runs from -1 at the near plane to 1 at the far plane, after division by W; the
            // perspective case needs that division.
            Assert.Equal(-1f, n.Z / n.W, 4);
            Assert.Equal(1f, f.Z / f.W, 4);
        }
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera()
    {
        var a = MakeCamera(false, 0.3f, 100f, new Rect(0, 0, 1, 1), Vector3.Zero, Vector3.Zero);
        // An enabled camera without the tag does not count.
        Assert.Null(Camera.main);
        a.tag = "MainCamera";
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Null(Camera.main);
    }
}
