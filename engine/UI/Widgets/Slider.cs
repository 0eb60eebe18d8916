/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle. Presses and
 * drags go through UpdateDrag, which turns the pointer position into a fraction for
 * normalizedValue; that setter and the other ways to change the value end in Set, which limits it,
 * redraws and then notifies. The direction matters only between screen and fraction, so the stored
 * value knows nothing of it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float m_minValue;
    private float m_maxValue = 1f;
    private float m_value;

    /// <summary>Stretched from the low end to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public bool wholeNumbers;
    public EventList<float> onValueChanged = new();

    /// <summary>
    /// Changing a bound can move the value without raising onValueChanged. From 0 in the range 0 to
    /// 1, setting minValue to 5 gives 1, and then maxValue to 10 gives 5.
    /// </summary>
    public float minValue { get => m_minValue; set { m_minValue = value; Set(m_value, false); } }
    public float maxValue { get => m_maxValue; set { m_maxValue = value; Set(m_value, false); } }

    public float value { get => m_value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range would divide by zero, so it reads as 0. A reversed range works: from 10
        // to 0, a value of 2.5 gives 0.75.
        get => Math.Abs(m_maxValue - m_minValue) < 1e-6f ? 0 : Math.Clamp((m_value - m_minValue) / (m_maxValue - m_minValue), 0, 1);
        set => this.value = m_minValue + (m_maxValue - m_minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float input, bool notify)
    {
        // Sorting the bounds matters because Math.Clamp throws when the minimum exceeds the
        // maximum.
        float lo = Math.Min(m_minValue, m_maxValue), hi = Math.Max(m_minValue, m_maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        bool changed = v != m_value;
        m_value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable() { base.OnEnable(); Set(m_value, false); }

    /// <summary>
    /// Without the threshold, the handle follows the pointer from its first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) UpdateDrag(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        // Measures along the parent of the fill, or else of the handle, since their anchors are
        // fractions of that parent. In a width of 200, a press 50 from the left gives 0.25, or
        // 0.75 when reversed.
        var area = fillRect != null && fillRect!.parent is RectTransform fp ? fp
                 : handleRect != null && handleRect!.parent is RectTransform hp ? hp
                 : transform as RectTransform;
        if (area == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local)) return;
        var r = area!.rect;
        float t = axis == 0 ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = reversed ? 1 - t : t;
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int a = axis;
        if (fillRect != null)
        {
            var amin = fillRect!.anchorMin; var amax = fillRect.anchorMax;
            // Only the anchors along the slider's axis change. At 0.25 the fill spans 0 to 0.25,
            // or 0.75 to 1 when reversed, so it grows from the low end.
            if (a == 0) { amin.X = reversed ? 1 - t : 0; amax.X = reversed ? 1 : t; }
            else { amin.Y = reversed ? 1 - t : 0; amax.Y = reversed ? 1 : t; }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            float p = reversed ? 1 - t : t;
            var amin = handleRect!.anchorMin; var amax = handleRect.anchorMax;
            if (a == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }
}
