using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Anchor maths of rectangles. All values are in the parent's local space, where the parent's
/// rectangle is given relative to the parent's pivot (as <see cref="RectTransform.rect"/>).
/// </summary>
public static class RectMath
{
    /// <summary>Size of a child: the anchored part of the parent plus the size delta.</summary>
    public static Vector2 Size(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        parent.size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The point in the parent that the anchored position is measured from.</summary>
    public static Vector2 AnchorReference(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parent.position + parent.size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    /// <summary>The child's own rectangle relative to its pivot.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot * size, size);

    /// <summary>Pivot position of the child in the parent's local space.</summary>
    public static Vector2 PivotPosition(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition) =>
        AnchorReference(parent, anchorMin, anchorMax, pivot) + anchoredPosition;

    /// <summary>The child's rectangle in the parent's local space (no scale or rotation).</summary>
    public static Rect RectInParent(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var size = Size(parent, anchorMin, anchorMax, sizeDelta);
        var p = PivotPosition(parent, anchorMin, anchorMax, pivot, anchoredPosition);
        return new Rect(p - pivot * size, size);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) => anchoredPosition - sizeDelta * pivot;

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) => anchoredPosition + sizeDelta * (Vector2.One - pivot);

    /// <summary>Anchored position and size delta that give the two offsets.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) FromOffsets(Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot)
    {
        var sizeDelta = offsetMax - offsetMin;
        return (offsetMin + sizeDelta * pivot, sizeDelta);
    }
}
