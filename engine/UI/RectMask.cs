namespace Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle on the screen: outside it nothing is drawn
/// and nothing can be hit. Masks nest (the visible area is where all of them overlap).
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Screen rectangle this mask lets through.</summary>
    public Rect screenRect
    {
        get
        {
            var rt = rectTransform;
            return rt != null ? rt.GetScreenRect() : new Rect(0, 0, 0, 0);
        }
    }
}
