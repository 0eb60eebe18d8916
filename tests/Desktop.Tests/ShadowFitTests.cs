/*
 * Checks ShadowFit without a window, purely on numbers. View builds a camera, Fit turns it and the
 * town's bounds into one or two regions of a 2048-texel atlas, and the helpers Visible and Within
 * judge independently whether a point is seen and whether a region covers it. Other tests compare
 * two fits through Holds, look at a view without receivers, and place a caster far up the light's
 * path.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

/// <summary>The light's box fitted to a camera's view: it holds what the view sees, with texels no larger than the old fixed box gave.</summary>
public sealed class ShadowFitTests
{
    /// <summary>
    /// The direction the light travels, pointing down; its negative leads back toward the light.
    /// </summary>
    static readonly Vector3 Sun = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(50f, 10f, 0f));
    // A town: a 60 x 60 ground slab and houses 4 high on a grid.
    static readonly Bounds[] Town = MakeTown();

    static Bounds[] MakeTown()
    {
        // The slab is centred half a unit down so that its top, the ground, lies at y = 0; the
        // houses stand on it from 0 to 4.
        var list = new List<Bounds> { new(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)) };
        // Six steps each way, -25 to 25, give 36 houses, so the town has 37 bounds with the slab.
        for (int x = -25; x <= 25; x += 10)
            for (int z = -25; z <= 25; z += 10) list.Add(new Bounds(new Vector3(x, 2, z), new Vector3(3, 4, 3)));
        return [.. list];
    }
    const int Atlas = 2048, Height = 720;

    /// <summary>
    /// Builds a camera yawed 45 degrees that looks at target from back units away. sizeOrFov is the
    /// half height in world units when orthographic, otherwise the full vertical field of view in
    /// degrees.
    /// </summary>
    static ShadowView View(bool ortho, float sizeOrFov, float pitch, Vector3 target, float back)
    {
        var rot = Mathx.Euler(pitch, 45f, 0f);
        var eye = target - Vector3.Transform(Vector3.UnitZ, rot) * back;
        // In perspective halfHeight is the half height at distance 1: pi / 360 halves the angle
        // and turns it into radians, so 60 degrees gives tan 30 = 0.577. The matrix rotates first
        // and then moves to the eye, as row vectors need. The negative orthographic near plane
        // also takes in what lies behind the eye.
        return new ShadowView
        {
            cameraToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye),
            orthographic = ortho,
            halfHeight = ortho ? sizeOrFov : MathF.Tan(sizeOrFov * MathF.PI / 360f),
            aspect = 16f / 9f,
            near = ortho ? -40f : 0.3f,
            far = ortho ? 100f : 200f,
            pixelHeight = Height,
        };
    }

    /// <summary>The old fixed box: 2048 texels over 2 × (size × aspect × 1.6 + 2) (orthographic) or 60 units (perspective).</summary>
    static float OldTexel(in ShadowView v) => v.orthographic ? 2f * (v.halfHeight * v.aspect * 1.6f + 2f) / 2048f : 60f / 2048f;

    /// <summary>
    /// Name, orthographic or not, size or field of view, and pitch in degrees. For the first row
    /// the old texel is 2 x (6.5 x 1.778 x 1.6 + 2) / 2048, about 0.02 units.
    /// </summary>
    public static TheoryData<string, bool, float, float> Views => new()
    {
        { "demo diorama", true, 6.5f, 38f },
        { "follow camera", true, 4f, 38f },
        { "wide follow", true, 5f, 38f },
        { "start screen", false, 60f, 15f },
        { "zoomed pick", false, 10f, 10f },
        { "race chase", false, 60f, 20f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_box_holds_every_visible_ground_point_with_texels_no_larger_than_before(string name, bool ortho, float size, float pitch)
    {
        var view = View(ortho, size, pitch, new Vector3(3, 0, -2), ortho ? 20f : 8f);
        Span<ShadowCascade> regions = stackalloc ShadowCascade[2];
        int n = ShadowFit.Fit(view, Sun, Town, Town, Atlas, regions);
        // An orthographic view gets a single region; a perspective view gets two, the near one
        // first.
        Assert.Equal(ortho ? 1 : 2, n);

        // The 0.1 % margin absorbs float rounding when the new texel comes out equal to the old.
        Assert.True(regions[0].texel <= OldTexel(view) * 1.001f, $"{name}: texel {regions[0].texel} against {OldTexel(view)} before");
        if (ortho) Assert.True(regions[0].texel <= view.PixelSize(0), $"{name}: a texel is larger than a pixel");
        else Assert.True(regions[0].texel < regions[1].texel, name + ": the near region is the finer");
        for (int i = 0; i < n; i++)
        {
            var r = regions[i];
            // Regions are in atlas texels, and must stay inside it and side by side, or one would
            // overwrite the other's depths.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= Atlas && r.y + r.height <= Atlas, name + ": region outside the atlas");
            if (i > 0) Assert.True(r.x >= regions[0].x + regions[0].width, name + ": regions overlap");
        }

        // Ground and rooftop points the camera sees (inside its view, within the shadow distance) land inside a region.
        int seen = 0;
        // Samples a half-unit grid on the top face of each receiver: y = 0 for the slab, y = 4 for
        // a house, whose Contains drops grid points beside it.
        for (float x = -30; x <= 30; x += 0.5f)
            for (float z = -30; z <= 30; z += 0.5f)
                foreach (var receiver in Town)
                {
                    var p = new Vector3(x, receiver.max.Y, z);
                    if (!receiver.Contains(p) || !Visible(view, p)) continue;
                    seen++;
                    bool held = false;
                    for (int i = 0; i < n && !held; i++) held = Within(regions[i], p);
                    Assert.True(held, $"{name}: visible point {p} is outside the shadow map");
                }
        // Without this count the loop would also pass if no point were visible.
        Assert.True(seen > 100, name + ": the view sees the ground");
    }

    /// <summary>
    /// Takes the point into view space, where z is the distance ahead of the eye. In perspective
    /// the half height grows with z: at 10 units and 60 degrees it is 5.77, and the half width
    /// 10.26. Only there is the far limit cut to the shadow distance, as shadows are not expected
    /// beyond it.
    /// </summary>
    static bool Visible(in ShadowView v, Vector3 world)
    {
        Matrix4x4.Invert(v.cameraToWorld, out var toView);
        var p = Vector3.Transform(world, toView);
        float far = v.orthographic ? v.far : Math.Min(v.far, ShadowFit.ShadowDistance);
        if (p.Z < v.near || p.Z > far) return false;
        float h = v.orthographic ? v.halfHeight : v.halfHeight * p.Z;
        return MathF.Abs(p.Y) <= h && MathF.Abs(p.X) <= h * v.aspect;
    }

    /// <summary>
    /// The sample matrix maps a world point to 0..1 across the whole atlas, so the result is scaled
    /// to texels before comparing with the region's rectangle; z is the depth and must stay within
    /// 0..1 too.
    /// </summary>
    static bool Within(in ShadowCascade r, Vector3 world)
    {
        var q = Vector4.Transform(new Vector4(world, 1f), r.sample);
        float u = q.X * Atlas, t = q.Y * Atlas;
        return u >= r.x && u <= r.x + r.width && t >= r.y && t <= r.y + r.height && q.Z >= 0f && q.Z <= 1f;
    }

    [Fact]
    public void A_box_with_slack_serves_small_camera_moves_and_not_large_moves_or_zooms()
    {
        // held is fitted once with slack and kept, while needed is refitted without slack for each
        // new camera and overwritten.
        Span<ShadowCascade> held = stackalloc ShadowCascade[2], needed = stackalloc ShadowCascade[2];
        var start = View(true, 4f, 38f, Vector3.Zero, 20f);
        ShadowFit.Fit(start, Sun, Town, Town, Atlas, held, slack: 0.12f);
        Assert.True(held[0].texel <= OldTexel(start), "the room to spare keeps texels no larger than before");

        // This move is 0.5 units long, small enough for the 0.12 slack to cover.
        ShadowFit.Fit(View(true, 4f, 38f, new Vector3(0.4f, 0, 0.3f), 20f), Sun, Town, Town, Atlas, needed);
        Assert.True(ShadowFit.Holds(held[0], needed[0]), "a step of the follow camera keeps the box");
        ShadowFit.Fit(View(true, 4f, 38f, new Vector3(6f, 0, 0), 20f), Sun, Town, Town, Atlas, needed);
        Assert.False(ShadowFit.Holds(held[0], needed[0]), "six units away the box no longer holds the view");
        ShadowFit.Fit(View(true, 5f, 38f, Vector3.Zero, 20f), Sun, Town, Town, Atlas, needed);
        Assert.False(ShadowFit.Holds(held[0], needed[0]), "a zoom changes the texel");
    }

    [Fact]
    public void A_view_that_sees_no_receiver_gets_no_region()
    {
        Span<ShadowCascade> regions = stackalloc ShadowCascade[2];
        // Half a thousand units off on both axes, out of reach of either camera, so Fit has
        // nothing to shadow and returns 0.
        var away = new Bounds(new Vector3(500, 0, 500), new Vector3(2, 2, 2));
        Assert.Equal(0, ShadowFit.Fit(View(true, 4f, 38f, Vector3.Zero, 20f), Sun, [away], [away], Atlas, regions));
        Assert.Equal(0, ShadowFit.Fit(View(false, 60f, 20f, Vector3.Zero, 8f), Sun, [away], [away], Atlas, regions));
    }

    [Fact]
    public void A_caster_toward_the_light_outside_the_view_still_fits_in_depth()
    {
        Span<ShadowCascade> regions = stackalloc ShadowCascade[2];
        var view = View(true, 4f, 38f, Vector3.Zero, 20f);
        // A tall tower up the light's path from the middle of the view: its top is far toward the light.
        var tower = new Bounds(-Sun * 30f + new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        // The tower is passed as a caster only. It must not widen the fitted area as a receiver
        // would, yet the depth range has to reach up to it, or its shadow would be cut off.
        ShadowFit.Fit(view, Sun, Town, [.. Town, tower], Atlas, regions);
        var q = Vector4.Transform(new Vector4(tower.center, 1f), regions[0].sample);
        Assert.InRange(q.Z, 0f, 1f);
    }
}
