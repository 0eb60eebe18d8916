/*
 * Plain value data with no logic: assigning a block copies it, so editing the copy leaves the
 * source unchanged.
 */
namespace Engine.UI;

/// <summary>Colours a selectable's target graphic takes in each state (multiplied into its colour).</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on each read; start from this, because default(ColorBlock) leaves
    /// colorMultiplier at 0 instead of 1. Only disabledColor is translucent, at alpha 0.5.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1, fadeDuration = 0.1f,
    };
}
