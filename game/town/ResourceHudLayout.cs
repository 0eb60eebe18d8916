using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Places the wood, stone and coin row of the HUD for the canvas it is in: on the corner buttons' line,
/// right of a middle kept free for the scenes' top-centre titles (the runner's metres, stage names),
/// shrunk a little if it must; where even that does not fit, on a line of its own under the corner buttons.
/// </summary>
public class ResourceHudLayout : Behaviour
{
    /// <summary>Half the width kept free at the top centre for titles.</summary>
    public const float CENTRE_CLEAR = 170;
    /// <summary>Below this the row would be too small to tap; it takes its own line instead.</summary>
    public const float MIN_SCALE = 0.8f;
    public const float CORNER_GAP = 16;
    /// <summary>Where a row of its own starts, down from the canvas top: under the corner buttons.</summary>
    public const float SECOND_LINE_TOP = HudContent.MARGIN + HudContent.CORNER_BUTTON + CORNER_GAP;
    /// <summary>How far in from the right the row keeps clear on the corner buttons' line: past the HUD toggle.</summary>
    public const float CORNER_CLEAR = HudContent.MARGIN + HudContent.CORNER_BUTTON + CORNER_GAP;

    /// <summary>A scene with more at its top centre (the runner's countdown bar) moves the row of its own lower.</summary>
    public float secondLineTop = SECOND_LINE_TOP;
    /// <summary>A scene with more buttons on the corner line (the race's) keeps the row clear of them too.</summary>
    public float cornerClear = CORNER_CLEAR;

    /// <summary>The right edge (from the canvas's right) of corner button <paramref name="slot"/> on the top line, the HUD toggle being 0.</summary>
    public static float CornerSlotRight(int slot) => -(HudContent.MARGIN + slot * (HudContent.CORNER_BUTTON + CORNER_GAP));

    public static float RowWidth => 3 * ResourceHudContent.SLOT_WIDTH + 2 * ResourceHudContent.SLOT_GAP;

    Vector2 m_laidOutFor = new(-1, -1);
    float m_laidOutLine, m_laidOutClear;

    /// <summary>The row's top-right corner (from the canvas's top-right) and its scale on a canvas of <paramref name="canvas"/> units.</summary>
    public static (Vector2 topRight, float scale) Fit(Vector2 canvas, float secondLineTop = SECOND_LINE_TOP, float cornerClear = CORNER_CLEAR)
    {
        float margin = HudContent.MARGIN, corner = HudContent.CORNER_BUTTON, height = ResourceHudContent.SLOT_HEIGHT;
        float inset = cornerClear;
        float scale = Math.Min(1f, (canvas.X / 2 - CENTRE_CLEAR - inset) / RowWidth);
        if (scale >= MIN_SCALE) return (new Vector2(-inset, -margin - (corner - height * scale) / 2), scale);
        scale = Math.Min(1f, (canvas.X - 2 * margin) / RowWidth);
        return (new Vector2(-margin, -secondLineTop), scale);
    }

    /// <summary>The canvas rectangles (x right, y down from the top-left) the three slots take on a canvas of <paramref name="canvas"/> units.</summary>
    public static Rect[] SlotRects(Vector2 canvas, float secondLineTop = SECOND_LINE_TOP, float cornerClear = CORNER_CLEAR)
    {
        var (topRight, scale) = Fit(canvas, secondLineTop, cornerClear);
        float left = canvas.X + topRight.X - RowWidth * scale, top = -topRight.Y;
        var rects = new Rect[3];
        for (int i = 0; i < 3; i++)
            rects[i] = new Rect(left + i * (ResourceHudContent.SLOT_WIDTH + ResourceHudContent.SLOT_GAP) * scale, top,
                ResourceHudContent.SLOT_WIDTH * scale, ResourceHudContent.SLOT_HEIGHT * scale);
        return rects;
    }

    protected override void Start() => LayOut();

    // The window can be resized at any time; the row moves only when the canvas size changes.
    protected override void LateUpdate() => LayOut();

    void LayOut()
    {
        var rt = transform as RectTransform;
        var canvas = rt != null ? rt.parent as RectTransform : null;
        if (rt == null || canvas == null) return;
        var size = canvas.rect.size;
        if (size == m_laidOutFor && secondLineTop == m_laidOutLine && cornerClear == m_laidOutClear) return;
        m_laidOutFor = size;
        m_laidOutLine = secondLineTop;
        m_laidOutClear = cornerClear;
        var (topRight, scale) = Fit(size, secondLineTop, cornerClear);
        rt.anchoredPosition = topRight;
        rt.localScale = new Vector3(scale, scale, 1);
    }
}
