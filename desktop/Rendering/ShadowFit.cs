using System.Numerics;
using Engine;
using ECamera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>What the shadow map is fitted to: a camera's view volume and its size on screen.</summary>
internal struct ShadowView
{
    public Matrix4x4 cameraToWorld;
    public bool orthographic;
    /// <summary>Half the view height (orthographic) or the tangent of half the vertical field of view.</summary>
    public float halfHeight;
    public float aspect, near, far;
    public int pixelHeight;

    public static ShadowView Of(ECamera cam)
    {
        var (n, f) = cam.ClipPlanes();
        return new ShadowView
        {
            cameraToWorld = cam.cameraToWorldMatrix,
            orthographic = cam.orthographic,
            halfHeight = cam.orthographic ? Math.Max(cam.orthographicSize, 1e-5f) : MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * MathF.PI / 360f),
            aspect = cam.aspect, near = n, far = f,
            pixelHeight = Math.Max(1, cam.pixelHeight),
        };
    }

    /// <summary>The eight corners of the slice between view depths <paramref name="z0"/> and <paramref name="z1"/> (near four, then far four).</summary>
    public readonly void Corners(float z0, float z1, Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
        {
            float z = i < 4 ? z0 : z1;
            float h = orthographic ? halfHeight : halfHeight * z, w = h * aspect;
            var p = new Vector3((i & 1) == 0 ? -w : w, (i & 2) == 0 ? -h : h, z);
            into[i] = Vector3.Transform(p, cameraToWorld);
        }
    }

    /// <summary>World size of one screen pixel at view depth <paramref name="z"/>.</summary>
    public readonly float PixelSize(float z) => 2f * halfHeight * (orthographic ? 1f : Math.Max(z, near)) / pixelHeight;
}

/// <summary>One shadow map region: its light box, where it lies in the atlas and its texel size.</summary>
internal struct ShadowCascade
{
    /// <summary>World to the shadow pass's clip space (row vectors).</summary>
    public Matrix4x4 lightViewProjection;
    /// <summary>World to atlas coordinates (x, y in 0..1) and map depth (z in 0..1).</summary>
    public Matrix4x4 sample;
    /// <summary>The region in atlas texels.</summary>
    public int x, y, width, height;
    /// <summary>World size of one texel, and world depth that map depth 0..1 spans.</summary>
    public float texel, depthRange;
    /// <summary>Light-space depth at map depth 0 and 1.</summary>
    public float zNear, zFar;
    /// <summary>Light-space box (x, y) the region covers, and the part of it the view sees.</summary>
    public Vector2 boxMin, boxMax, seenMin, seenMax;
}

/// <summary>
/// Fits the directional light's orthographic box to what a camera sees: its view volume (up to a
/// shadow distance for perspective views) cut down to the bounds of each visible receiver, so the map
/// spends its texels on what is on screen. Texels are about the size of a screen pixel where the view
/// starts (in steps of a sixteenth of an octave), and the box lies on whole texels, so the shadow edges
/// do not crawl as the camera moves. Orthographic views get one region, perspective views two: a fine
/// one near the eye and a coarse one out to the shadow distance. With <c>slack</c> the box is fitted
/// with room to spare, so a camera can move a while inside it before the map needs a new box.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Perspective views cast shadows up to this far (or their far plane).</summary>
    public const float ShadowDistance = 60f;
    /// <summary>Texels per screen pixel side where the region starts: a little under one, as the old fixed map gave the demo.</summary>
    const float TexelPerPixel = 1.1f;
    /// <summary>Texels kept round each region for the filter's taps.</summary>
    const int Margin = 3;
    const int Round = 16;

    /// <summary>The light's rotation (light space: x right, y up, z along the light).</summary>
    public static Matrix4x4 LightRotation(Vector3 dir)
    {
        var rot = Mathx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
    }

    /// <summary>View depths splitting a perspective view's shadowed range in two (the blend of even and logarithmic splits).</summary>
    public static float Split(float near, float far)
    {
        float log = near * MathF.Pow(far / near, 0.5f), even = near + (far - near) * 0.5f;
        return 0.75f * log + 0.25f * even;
    }

    /// <summary>
    /// Fits the regions for <paramref name="view"/> into an atlas of <paramref name="atlas"/>² texels.
    /// <paramref name="receivers"/> are the bounds of what is visible and takes shadows; <paramref name="casters"/>
    /// are every shadow caster's world bounds (they set how far toward the light the box reaches).
    /// Returns the number of regions (0: nothing to shadow).
    /// </summary>
    public static int Fit(in ShadowView view, Vector3 lightDir, ReadOnlySpan<Bounds> receivers, ReadOnlySpan<Bounds> casters, int atlas, Span<ShadowCascade> into, float slack = 0f)
    {
        var light = LightRotation(Vector3.Normalize(lightDir));
        if (view.orthographic)
            return Region(view, view.near, view.far, light, receivers, casters, 0, 0, atlas, atlas, atlas, slack, out into[0]) ? 1 : 0;
        float far = Math.Min(view.far, ShadowDistance), split = Split(view.near, far);
        int half = atlas / 2, n = 0;
        if (Region(view, view.near, split, light, receivers, casters, 0, 0, half, atlas, atlas, slack, out into[n])) n++;
        if (Region(view, split, far, light, receivers, casters, n == 0 ? 0 : half, 0, half, atlas, atlas, slack, out into[n])) n++;
        return n;
    }

    /// <summary>
    /// Whether <paramref name="held"/> still serves where <paramref name="needed"/> was fitted: texels the
    /// same or as much coarser as the room to spare may have cost (a zoom in beyond that fits anew), the
    /// box and depth range holding the needed ones.
    /// </summary>
    public static bool Holds(in ShadowCascade held, in ShadowCascade needed)
    {
        // What the view sees, with the filter's margin, inside the held box.
        var m = new Vector2(Margin * held.texel);
        return held.texel >= needed.texel && held.texel <= needed.texel * 1.35f
            && held.boxMin.X <= needed.seenMin.X - m.X && held.boxMin.Y <= needed.seenMin.Y - m.Y
            && held.boxMax.X >= needed.seenMax.X + m.X && held.boxMax.Y >= needed.seenMax.Y + m.Y
            && held.zNear <= needed.zNear && held.zFar >= needed.zFar && held.x == needed.x && held.y == needed.y;
    }

    static bool Region(in ShadowView view, float z0, float z1, Matrix4x4 light, ReadOnlySpan<Bounds> receivers, ReadOnlySpan<Bounds> casters,
        int ax, int ay, int maxW, int maxH, int atlas, float slack, out ShadowCascade c)
    {
        c = default;
        Span<Vector3> corners = stackalloc Vector3[8];
        view.Corners(z0, z1, corners);
        // Light-space box of the slice cut by each receiver's bounds (a town's ground slab and its
        // houses fit far tighter one by one than in one box).
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        Span<Vector4> planes = stackalloc Vector4[6];
        SlicePlanes(corners, planes);
        bool any = false;
        foreach (var r in receivers) any |= ClipToBox(corners, planes, r, light, ref lo, ref hi);
        if (!any) return false;

        // In steps, so a zoom or a camera moving in depth does not change the texel every frame.
        float texel = Step(view.PixelSize(z0) / TexelPerPixel, up: false);
        float size = Math.Max(hi.X - lo.X, hi.Y - lo.Y);
        int room = Math.Max(Round, Math.Min(maxW, maxH) - 2 * Margin);
        // A view larger than the budget (with its room to spare) gets coarser texels.
        float need = size * (1f + 2f * slack) / room;
        if (need > texel) texel = Step(need, up: true);
        float x0, y0;
        int rw, rh;
        for (int tries = 0; ; tries++)
        {
            // The room to spare, as far as the budget allows; the box, with its margins, on whole texels.
            float spare = Math.Max(0f, Math.Min(slack * size, (room * texel - size) * 0.5f));
            x0 = (MathF.Floor((lo.X - spare) / texel) - Margin) * texel;
            y0 = (MathF.Floor((lo.Y - spare) / texel) - Margin) * texel;
            rw = Up((int)MathF.Ceiling((hi.X + spare - x0) / texel) + Margin);
            rh = Up((int)MathF.Ceiling((hi.Y + spare - y0) / texel) + Margin);
            if ((rw <= maxW && rh <= maxH) || tries == 8) break;
            // Rounding took it past the budget: a step coarser.
            texel = Step(texel * 1.01f, up: true);
        }
        rw = Math.Min(rw, maxW); rh = Math.Min(rh, maxH);
        float x1 = x0 + rw * texel, y1 = y0 + rh * texel;

        // Depth: from the nearest caster over the box (toward the light) to the farthest receiver point.
        float zNear = lo.Z, zFar = hi.Z;
        Span<Vector3> bc = stackalloc Vector3[8];
        foreach (var b in casters)
        {
            var (cl, ch) = LightBounds(b, light, bc);
            if (ch.X < x0 || cl.X > x1 || ch.Y < y0 || cl.Y > y1 || cl.Z > zFar) continue;
            zNear = Math.Min(zNear, cl.Z);
        }
        // Depth in whole steps too (with the slack, a step more), so small moves keep the box.
        float zStep = 4f + slack * (zFar - zNear);
        zNear = (MathF.Floor(zNear / 4f) - 1f) * 4f - (slack > 0 ? zStep : 0f);
        zFar = (MathF.Ceiling(zFar / 4f) + 1f) * 4f + (slack > 0 ? zStep : 0f);

        var proj = OrthoOffCenter(x0, x1, y0, y1, zNear, zFar);
        c.lightViewProjection = light * proj;
        // Clip space to the region's atlas coordinates, depth to 0..1.
        float sx = rw * 0.5f / atlas, sy = rh * 0.5f / atlas;
        var toAtlas = new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 0.5f, 0,
            ax / (float)atlas + sx, ay / (float)atlas + sy, 0.5f, 1);
        c.sample = c.lightViewProjection * toAtlas;
        c.x = ax; c.y = ay; c.width = rw; c.height = rh;
        c.texel = texel; c.depthRange = zFar - zNear;
        c.zNear = zNear; c.zFar = zFar;
        c.boxMin = new Vector2(x0, y0); c.boxMax = new Vector2(x1, y1);
        c.seenMin = new Vector2(lo.X, lo.Y); c.seenMax = new Vector2(hi.X, hi.Y);
        return true;
    }

    static int Up(int n) => (n + Round - 1) / Round * Round;

    /// <summary>The nearest power of 2^(1/16) below (or above) <paramref name="v"/>.</summary>
    static float Step(float v, bool up)
    {
        float e = MathF.Log2(Math.Max(v, 1e-6f)) * 16f;
        return MathF.Pow(2f, (up ? MathF.Ceiling(e - 1e-4f) : MathF.Floor(e + 1e-4f)) / 16f);
    }

    /// <summary>Off-centre orthographic projection for the left-handed light space (depth −1 at near, +1 at far).</summary>
    public static Matrix4x4 OrthoOffCenter(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, 2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    static (Vector3 lo, Vector3 hi) LightBounds(Bounds b, Matrix4x4 light, Span<Vector3> scratch)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        var mn = b.min; var mx = b.max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            var q = Vector3.Transform(p, light);
            lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q);
        }
        return (lo, hi);
    }

    // Frustum slice edges: near quad, far quad, and the four joining them.
    static readonly (int, int)[] s_edges = [(0, 1), (1, 3), (3, 2), (2, 0), (4, 5), (5, 7), (7, 6), (6, 4), (0, 4), (1, 5), (2, 6), (3, 7)];

    /// <summary>
    /// Grows the light-space box [lo, hi] by the intersection of the slice and the box: its corners lie on
    /// the slice's edges clipped to the box and the box's edges clipped to the slice.
    /// </summary>
    static bool ClipToBox(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector4> planes, Bounds box, Matrix4x4 light, ref Vector3 lo, ref Vector3 hi)
    {
        bool any = false;
        var mn = box.min; var mx = box.max;
        foreach (var (a, b) in s_edges)
            if (ClipSegmentToBox(corners[a], corners[b], mn, mx, out var p, out var q)) { Add(p, q, light, ref lo, ref hi); any = true; }

        Span<Vector3> bc = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) bc[i] = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
        foreach (var (a, b) in s_boxEdges)
            if (ClipSegmentToPlanes(bc[a], bc[b], planes, out var p, out var q)) { Add(p, q, light, ref lo, ref hi); any = true; }
        return any;

        static void Add(Vector3 p, Vector3 q, Matrix4x4 light, ref Vector3 lo, ref Vector3 hi)
        {
            var a = Vector3.Transform(p, light); var b = Vector3.Transform(q, light);
            lo = Vector3.Min(lo, Vector3.Min(a, b)); hi = Vector3.Max(hi, Vector3.Max(a, b));
        }
    }

    static readonly (int, int)[] s_boxEdges = [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    /// <summary>Inward planes (xyz normal, w offset) of a slice from its corners.</summary>
    static void SlicePlanes(ReadOnlySpan<Vector3> c, Span<Vector4> into)
    {
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p;
        centre /= 8f;
        // Each face by three of its corners; the normal is turned to face the centre.
        ReadOnlySpan<int> faces = [0, 1, 2, 4, 6, 5, 0, 2, 4, 1, 5, 3, 0, 4, 1, 2, 3, 6];
        for (int f = 0; f < 6; f++)
        {
            Vector3 a = c[faces[f * 3]], b = c[faces[f * 3 + 1]], d = c[faces[f * 3 + 2]];
            var n = Vector3.Cross(b - a, d - a);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            float w = -Vector3.Dot(n, a);
            if (Vector3.Dot(n, centre) + w < 0) { n = -n; w = -w; }
            into[f] = new Vector4(n, w);
        }
    }

    static bool ClipSegmentToBox(Vector3 a, Vector3 b, Vector3 mn, Vector3 mx, out Vector3 p, out Vector3 q)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float s = i == 0 ? a.X : i == 1 ? a.Y : a.Z, v = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z, hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(v) < 1e-12f) { if (s < lo || s > hi) { p = q = default; return false; } continue; }
            float ta = (lo - s) / v, tb = (hi - s) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = Math.Max(t0, ta); t1 = Math.Min(t1, tb);
            if (t0 > t1) { p = q = default; return false; }
        }
        p = a + d * t0; q = a + d * t1;
        return true;
    }

    static bool ClipSegmentToPlanes(Vector3 a, Vector3 b, ReadOnlySpan<Vector4> planes, out Vector3 p, out Vector3 q)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        foreach (var pl in planes)
        {
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float da = Vector3.Dot(n, a) + pl.W, dd = Vector3.Dot(n, d);
            if (MathF.Abs(dd) < 1e-12f) { if (da < 0) { p = q = default; return false; } continue; }
            float t = -da / dd;
            if (dd > 0) t0 = Math.Max(t0, t); else t1 = Math.Min(t1, t);
            if (t0 > t1) { p = q = default; return false; }
        }
        p = a + d * t0; q = a + d * t1;
        return true;
    }
}
