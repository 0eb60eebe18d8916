/*
 * Scrolls a content rectangle inside a view by changing its anchored position, in answer to drags,
 * the wheel, assigned normalised positions and its own motion each frame. These paths work out a
 * new position and hand it to SetContentAnchoredPosition, which holds locked axes and raises the
 * change event. Bounds measures both rectangles in the view's space, and CalculateOffset turns
 * that into the correction that brings the content back within its limits. OnBeginDrag must store
 * the start points before OnDrag can measure from them; LateUpdate samples the speed during a drag
 * and plays it out afterwards.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A view onto a larger content rectangle, moved by dragging (mouse or touch) and by the wheel,
/// with inertia after a fling and an elastic pull back at the ends. Normalised positions run
/// from 0 (bottom, left) to 1 (top, right).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time (seconds) the elastic pull back roughly takes.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Pixels of content movement per wheel step.</summary>
    public float scrollSensitivity = 30f;
    public EventList<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 m_velocity;
    [NonSerialized] private bool m_dragging;
    [NonSerialized] private Vector2 m_pointerStartLocal;
    [NonSerialized] private Vector2 m_contentStartPosition;
    /// <summary>
    /// Holds the content position from the end of the last LateUpdate. It counts only while
    /// m_hasPrev is true; OnDisable clears that flag so a move made while disabled is not taken for
    /// speed.
    /// </summary>
    [NonSerialized] private Vector2 m_prevPosition;
    [NonSerialized] private bool m_hasPrev;

    public Vector2 velocity { get => m_velocity; set => m_velocity = value; }
    public bool isDragging => m_dragging;

    public RectTransform? viewRect => viewport != null ? viewport : transform as RectTransform;

    public void StopMovement() => m_velocity = Vector2.Zero;

    // ---- bounds ----

    [ThreadStatic] private static Vector3[]? s_corners;

    /// <summary>View and (padded) content rectangles in the view's local space.</summary>
    private bool Bounds(out Rect view, out Rect contentRect)
    {
        // On false there is nothing to measure: callers then use a zero offset, report a
        // normalised position of 0, or leave the content alone.
        view = contentRect = default;
        var vr = viewRect;
        if (content == null || vr == null) return false;
        vr!.SyncChain();
        // A view scaled to nothing (a panel popping in from zero) has no bounds to scroll within.
        if (MathF.Abs(vr.localToWorldMatrix.GetDeterminant()) < 1e-12f) return false;
        view = vr.rect;
        var corners = s_corners ??= new Vector3[4];
        content!.GetWorldCorners(corners);
        var inv = vr.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The extremes of the four transformed corners give an upright box even when the content
        // is rotated against the view.
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inv);
            x0 = MathF.Min(x0, l.X); x1 = MathF.Max(x1, l.X); y0 = MathF.Min(y0, l.Y); y1 = MathF.Max(y1, l.Y);
        }
        var (cx, cw) = ScrollMath.PadToView(x0, x1 - x0, view.width, content.pivot.X);
        var (cy, ch) = ScrollMath.PadToView(y0, y1 - y0, view.height, content.pivot.Y);
        contentRect = new Rect(cx, cy, cw, ch);
        return true;
    }

    /// <summary>
    /// Tests where the content would stand after moving by delta, without moving it, and returns
    /// what to add to bring it back. Unrestricted movement, locked axes and missing bounds give
    /// zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !Bounds(out var view, out var c)) return Vector2.Zero;
        var off = Vector2.Zero;
        if (horizontal) off.X = ScrollMath.Offset(view.x, view.width, c.x + delta.X, c.width);
        if (vertical) off.Y = ScrollMath.Offset(view.y, view.height, c.y + delta.Y, c.height);
        return off;
    }

    // ---- normalised positions ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so one assignment can raise onValueChanged twice.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var c)) return 0;
        return axis == 0 ? ScrollMath.Normalized(view.x, view.width, c.x, c.width) : ScrollMath.Normalized(view.y, view.height, c.y, c.height);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var c)) return;
        float shift = axis == 0 ? ScrollMath.ContentShift(view.x, view.width, c.x, c.width, value) : ScrollMath.ContentShift(view.y, view.height, c.y, c.height, value);
        if (Math.Abs(shift) < 0.0001f) return;
        // the shift is in view space; content moves in its parent's space
        var ap = content!.anchoredPosition;
        var localShift = ViewToContentParent(axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift));
        SetContentAnchoredPosition(ap + localShift);
        // Only the speed along the set axis is dropped; a fling along the other one carries on.
        m_velocity = axis == 0 ? new Vector2(0, m_velocity.Y) : new Vector2(m_velocity.X, 0);
    }

    /// <summary>
    /// Converts a displacement by way of world space, so rotation and scale count but position does
    /// not. If the content's parent has half the view's scale, 10 units in the view become 20 in
    /// the parent.
    /// </summary>
    private Vector2 ViewToContentParent(Vector2 v)
    {
        var vr = viewRect!;
        var world = Vector3.TransformNormal(new Vector3(v, 0), vr.localToWorldMatrix);
        var p = content!.parent;
        if (p == null) return new Vector2(world.X, world.Y);
        var local = Vector3.TransformNormal(world, p.worldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// A locked axis keeps its present coordinate whatever the caller asks, and an unchanged
    /// position returns before the event is raised.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var ap = content!.anchoredPosition;
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        if (position == ap) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null) return;
        // Measured from the press, so the movement that started the drag is not lost.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, out m_pointerStartLocal)) return;
        m_contentStartPosition = content!.anchoredPosition;
        m_dragging = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.button != PointerButton.Left || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        var pointerDelta = ViewToContentParent(local - m_pointerStartLocal);
        // Built from the start position and the whole pointer travel rather than summed event by
        // event, so errors do not pile up and the content comes back when the pointer does.
        var position = m_contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic && Bounds(out var view, out _))
        {
            // Adding the offset has put the content at its limit; taking the rubber amount off
            // again lets it stretch past the end.
            if (offset.X != 0) position.X -= ScrollMath.RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= ScrollMath.RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var delta = eventData.scrollDelta;
        delta.Y *= -1; // wheel up shows what is above: the content moves down
        if (vertical && !horizontal)
        {
            // With one free axis, the stronger wheel direction drives it: a sideways step of 2
            // against an upright one of 1 scrolls vertically by 2 * 30 = 60 units at the default
            // sensitivity.
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content!.anchoredPosition + ViewToContentParent(delta * scrollSensitivity);
        // Elastic mode is not corrected here, so a wheel step may pass the end until LateUpdate
        // pulls the content back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    protected override void OnDisable() { m_dragging = false; m_velocity = Vector2.Zero; m_hasPrev = false; }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content!.anchoredPosition;
        // During a drag the pointer owns the position, so neither glide nor pull back runs.
        // SmoothDamp divides by dt, which must therefore be above zero.
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero) && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_velocity.X : m_velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Past an end the spring replaces inertia on this axis but starts from the current
                // speed, so a fling overshoots, slows and returns. It works with inertia off as
                // well.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt keeps the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to about 367 in half a second. The decay only
                    // approaches zero, so speeds under 1 are cut off below.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { m_velocity.X = v; position.X = p; } else { m_velocity.Y = v; position.Y = p; }
            }
            if (movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(position - content.anchoredPosition);
                position += o;
            }
            SetContentAnchoredPosition(position);
        }
        if (m_dragging && inertia && dt > 0 && m_hasPrev)
        {
            var newVelocity = (content.anchoredPosition - m_prevPosition) / dt;
            // Blends in the newest speed by ten times dt: a 0.02 s frame counts for 20 percent,
            // one of 0.1 s or more replaces the old value. Holding still before release thus lets
            // the fling fade.
            m_velocity = Vector2.Lerp(m_velocity, newVelocity, Math.Min(1, dt * 10));
        }
        m_prevPosition = content.anchoredPosition;
        m_hasPrev = true;
    }

    /// <summary>
    /// Steps a critically damped spring, with exp approximating e to the power -x. Going from 0 to
    /// 100 at rest, with smoothTime 0.1 and dt 0.02, x is 0.4 and exp about 0.67, so the first step
    /// reaches about 6.2 with a velocity near 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two comparisons agree when the output has reached or passed the target, from either
        // side; it then lands on the target with zero velocity.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
