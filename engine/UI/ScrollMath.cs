namespace Engine.UI;

/// <summary>
/// Normalised scroll positions along one axis: 0 shows the content's low end (bottom or left),
/// 1 its high end. Positions are the minimum edges of the view and the content in one space.
/// </summary>
public static class ScrollMath
{
    /// <summary>
    /// Normalised position of the view over the content. Content no larger than the view cannot
    /// scroll: it reads 0 while its low edge is at or above the view's low edge (all of it is
    /// in sight from the bottom, so a log view counts as at the bottom), otherwise 1.
    /// </summary>
    public static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0.0001f) return viewMin > contentMin + 0.0001f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>How far the content must move so the view shows <paramref name="normalized"/>; 0 when it cannot scroll.</summary>
    public static float ContentShift(float viewMin, float viewSize, float contentMin, float contentSize, float normalized)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0.0001f) return 0f;
        normalized = Math.Clamp(normalized, 0f, 1f);
        float targetContentMin = viewMin - normalized * hidden;
        return targetContentMin - contentMin;
    }

    /// <summary>
    /// Content smaller than the view counts as filling it, placed by its pivot (0 = low end):
    /// a list hanging from the top (pivot 1) rests against the view's top.
    /// </summary>
    public static (float min, float size) PadToView(float contentMin, float contentSize, float viewSize, float pivot)
    {
        float excess = viewSize - contentSize;
        if (excess <= 0) return (contentMin, contentSize);
        return (contentMin - excess * pivot, viewSize);
    }

    /// <summary>The move that brings (padded) content back inside the view's range; 0 when it is inside.</summary>
    public static float Offset(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float minOffset = viewMin - contentMin;
        float maxOffset = viewMin + viewSize - (contentMin + contentSize);
        if (minOffset < -0.001f) return minOffset;
        if (maxOffset > 0.001f) return maxOffset;
        return 0f;
    }

    /// <summary>Rubber-band resistance of a drag past the end: the further out, the less it moves.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);
    }
}
