/*
 * Draws a sprite or plain colour as one quad, as a bordered frame, or cut down to a fraction, and
 * reports the sprite's size to layouts. OnDraw is the entry: it picks the sprite through
 * activeSprite, may shrink the rectangle to the sprite's proportions, then branches on type. Plain
 * and filled drawing go through Quad, which cuts the same 0..1 part out of the rectangle and the
 * sprite, so picture and shape stay in step. Radial fills ask RadialCovers cell by cell which
 * parts to send. PixelsPerUnit links sprite pixels to canvas units for native size, preferred size
 * and border thickness.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a sprite (or a plain colour): whole, nine-sliced, or partly filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>
    /// fillOrigin holds the plain number of one of these origin enums, so member order matters. The
    /// same number means another place per method: 1 is Right for Horizontal, Top for Vertical and
    /// TopLeft for Radial90. A number that the current method doesn't know falls back to its first
    /// member.
    /// </summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>
    /// The setter keeps this in 0..1 and stores NaN as 0, since Math.Clamp would let NaN through.
    /// </summary>
    private float m_fillAmount = 1f;

    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts; the value of the origin enum that fits <see cref="fillMethod"/>.</summary>
    public int fillOrigin;
    /// <summary>
    /// Read by the radial methods alone; Horizontal and Vertical grow away from their origin edge
    /// whatever this says.
    /// </summary>
    public bool fillClockwise = true;
    /// <summary>
    /// Has no effect on the Sliced type, even when a missing border makes it draw as one plain
    /// quad.
    /// </summary>
    public bool preserveAspect;
    /// <summary>Sliced: draw the middle part too.</summary>
    public bool fillCenter = true;
    /// <summary>Sliced: canvas units per sprite pixel of the border, times the canvas's reference ratio.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Filled: the part shown, 0..1.</summary>
    public float fillAmount { get => m_fillAmount; set => m_fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Drawing, native size and preferred size all read this, so setting an override can change the
    /// layout as well as the picture.
    /// </summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public override void SetNativeSize()
    {
        var s = activeSprite;
        var rt = rectTransform;
        if (s is null || rt == null) return;
        float ratio = PixelsPerUnit(s);
        // Brings the anchors together so that sizeDelta is the size itself, not an amount added to
        // the stretch between them.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ratio, s.rect.height / ratio);
    }

    // Sprite pixels per canvas unit.
    private float PixelsPerUnit(Sprite s)
    {
        var c = canvas;
        // Without a canvas the reference is 100. A sprite of 200 pixels per unit then gives 2, so
        // 64 sprite pixels take 32 canvas units.
        float reference = c == null ? 100f : c!.referencePixelsPerUnit;
        return s.pixelsPerUnit / Math.Max(0.0001f, reference);
    }

    protected override void OnDraw(UiDrawList list, Color color)
    {
        var rt = rectTransform!;
        var r = rt.rect;
        var s = activeSprite;
        // Runs before the switch so a fill is measured on the fitted rectangle, not on the empty
        // bands beside it. The Max avoids dividing by a zero sprite height.
        if (preserveAspect && s is not null && type is Type.Simple or Type.Filled) r = FitAspect(r, s.rect.width / Math.Max(1, s.rect.height), rt.pivot);

        switch (type)
        {
            // Without a sprite or a border there is nothing to slice, and the case falls to the
            // default whole quad.
            case Type.Sliced when s is not null && s.border != Vector4.Zero:
                // Screen pixels per sprite pixel: at 3 screen pixels per unit, 2 sprite pixels per
                // unit and multiplier 1, a 10 pixel border is 15 pixels thick on screen.
                float scale = ScreenScale() / PixelsPerUnit(s) * pixelsPerUnitMultiplier;
                if (fillCenter) list.NineSlice(ToScreen(r), s.texture, s.border, color, scale, s.rect);
                else DrawSlicedFrame(list, r, s, color, scale);
                break;
            case Type.Filled:
                DrawFilled(list, r, s, color);
                break;
            default:
                Quad(list, r, s, color, new Rect(0, 0, 1, 1));
                break;
        }
    }

    // Sliced without its centre: the eight border pieces as quads.
    private void DrawSlicedFrame(UiDrawList list, Rect r, Sprite s, Color color, float scale)
    {
        var screen = ToScreen(r);
        var b = s.border;
        // The border is stored as left, bottom, right, top. The stops below run from left to right
        // and bottom to top in the same order for screen and sprite, so index i or j means the
        // same piece in both.
        float l = b.X * scale, bo = b.Y * scale, ri = b.Z * scale, t = b.W * scale;
        float[] xs = { screen.xMin, screen.xMin + l, screen.xMax - ri, screen.xMax };
        float[] ys = { screen.yMin, screen.yMin + bo, screen.yMax - t, screen.yMax };
        float[] us = { 0, b.X / s.rect.width, 1 - b.Z / s.rect.width, 1 };
        float[] vs = { 0, b.Y / s.rect.height, 1 - b.W / s.rect.height, 1 };
        var uv = s.uvRect;
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1) continue;
            var dst = Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]);
            // Borders wider than the rectangle cross over: 20 + 20 in a width of 30 gives stops 0,
            // 20, 10, 30, and the middle column of -10 is dropped.
            if (dst.width <= 0 || dst.height <= 0) continue;
            // The stops are fractions of the sprite, so they are scaled into uvRect, the sprite's
            // own area of its texture.
            list.Quad(dst, color, s.texture, Rect.MinMaxRect(uv.x + us[i] * uv.width, uv.y + vs[j] * uv.height, uv.x + us[i + 1] * uv.width, uv.y + vs[j + 1] * uv.height), material);
        }
    }

    // A part of the rectangle with the matching part of the sprite (part given in 0..1 of the rectangle).
    private void Quad(UiDrawList list, Rect r, Sprite? s, Color color, Rect part)
    {
        // For a rectangle from x = -100 with width 200, a part starting at 0.5 with width 0.5
        // covers x = 0 to 100, and the right half of the sprite goes with it.
        var local = new Rect(r.x + part.x * r.width, r.y + part.y * r.height, part.width * r.width, part.height * r.height);
        if (local.width <= 0 || local.height <= 0) return;
        if (s is null) { list.Quad(ToScreen(local), color, null, null, material); return; }
        var uv = s.uvRect;
        list.Quad(ToScreen(local), color, s.texture, new Rect(uv.x + part.x * uv.width, uv.y + part.y * uv.height, part.width * uv.width, part.height * uv.height), material);
    }

    private void DrawFilled(UiDrawList list, Rect r, Sprite? s, Color color)
    {
        float f = m_fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                Quad(list, r, s, color, fillOrigin == (int)OriginHorizontal.Right ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1));
                return;
            case FillMethod.Vertical:
                Quad(list, r, s, color, fillOrigin == (int)OriginVertical.Top ? new Rect(0, 1 - f, 1, f) : new Rect(0, 0, 1, f));
                return;
        }
        // A full radial fill needs no angle tests, so one quad replaces the columns.
        if (f >= 1) { Quad(list, r, s, color, new Rect(0, 0, 1, 1)); return; }
        // Radial fills go out as thin columns, each split where the swept angle starts and stops.
        var screen = ToScreen(r);
        // Cells are about 2 screen pixels wide: 100 pixels give 50 columns. The cap of 128 bounds
        // the work, so beyond 256 pixels the cells grow and the edge gets coarser.
        int columns = Math.Clamp((int)MathF.Ceiling(screen.width / 2f), 1, 128);
        int rows = Math.Clamp((int)MathF.Ceiling(screen.height / 2f), 1, 128);
        for (int i = 0; i < columns; i++)
        {
            float u0 = i / (float)columns, u1 = (i + 1) / (float)columns;
            int start = -1;
            // Goes one step past the last row, where inside is false, so a run that reaches the
            // top edge is still closed and drawn. One column may hold several runs.
            for (int j = 0; j <= rows; j++)
            {
                bool inside = j < rows && RadialCovers((u0 + u1) * 0.5f, (j + 0.5f) / rows, f);
                if (inside && start < 0) start = j;
                else if (!inside && start >= 0)
                {
                    Quad(list, r, s, color, Rect.MinMaxRect(u0, start / (float)rows, u1, j / (float)rows));
                    start = -1;
                }
            }
        }
    }

    /// <summary>Whether a point (0..1 in the rectangle) is inside the radial fill of <paramref name="amount"/>.</summary>
    internal bool RadialCovers(float u, float v, float amount)
    {
        // Angles are taken in the 0..1 square, not in pixels, so a half-filled Radial90 ends on
        // the rectangle's diagonal whatever its proportions.
        Vector2 centre, start; float sweep;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                (centre, start) = fillOrigin switch
                {
                    (int)Origin90.TopLeft => (new Vector2(0, 1), new Vector2(1, 0)),
                    (int)Origin90.TopRight => (new Vector2(1, 1), new Vector2(0, -1)),
                    (int)Origin90.BottomRight => (new Vector2(1, 0), new Vector2(-1, 0)),
                    _ => (new Vector2(0, 0), new Vector2(0, 1)),
                };
                sweep = 90; break;
            case FillMethod.Radial180:
                (centre, start) = fillOrigin switch
                {
                    (int)Origin180.Left => (new Vector2(0, 0.5f), new Vector2(0, 1)),
                    (int)Origin180.Top => (new Vector2(0.5f, 1), new Vector2(1, 0)),
                    (int)Origin180.Right => (new Vector2(1, 0.5f), new Vector2(0, -1)),
                    _ => (new Vector2(0.5f, 0), new Vector2(-1, 0)),
                };
                sweep = 180; break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                start = fillOrigin switch
                {
                    (int)Origin360.Right => new Vector2(1, 0),
                    (int)Origin360.Top => new Vector2(0, 1),
                    (int)Origin360.Left => new Vector2(-1, 0),
                    _ => new Vector2(0, -1),
                };
                sweep = 360; break;
        }
        var d = new Vector2(u, v) - centre;
        // The centre itself has no direction, so it counts as covered.
        if (d.LengthSquared() < 1e-8f) return true;
        float a0 = MathF.Atan2(start.Y, start.X), a = MathF.Atan2(d.Y, d.X);
        float deg = (fillClockwise ? a0 - a : a - a0) * 180f / MathF.PI;
        // Wraps the angle into 0..360. With the start at the bottom (-90) and a point due left
        // (180), clockwise gives -270, which becomes 90: covered from an amount of 0.25 on.
        deg = ((deg % 360) + 360) % 360;
        // Rounding can put such a point just below zero, which wraps to nearly 360 and would leave
        // it out.
        if (sweep < 360 && deg > 359.9f) deg = 0; // a point on the start edge
        return deg <= amount * sweep;
    }

    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (aspect <= 0 || r.width <= 0 || r.height <= 0) return r;
        float w = r.width, h = r.height;
        // Only the side that is too long shrinks. A 200 x 100 rectangle with aspect 1 becomes 100
        // x 100, and the pivot shares out the spare 100: pivot 0.5 moves x by 50.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y + (r.height - h) * pivot.Y, w, h);
    }

    // Layout: an image wishes for its sprite's size.
    public float minWidth => 0;
    /// <summary>
    /// Zero without a sprite, so a plain colour asks for no room of its own.
    /// </summary>
    public float preferredWidth => activeSprite is Sprite s ? s.rect.width / PixelsPerUnit(s) : 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => activeSprite is Sprite s ? s.rect.height / PixelsPerUnit(s) : 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
