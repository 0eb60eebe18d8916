/*
 * A colour setting with no mode field: a non-null gradient wins and is sampled at t, otherwise
 * lerp blends colorMin to colorMax. A single colour is stored in both ends, so lerp makes no
 * difference to it.
 */
namespace Engine.Rendering;

/// <summary>A particle colour: one colour, a random pick between two, or a gradient over the normalised age.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color) { colorMin = colorMax = color; gradient = null; }
    public MinMaxGradient(Color min, Color max) { colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient gradient) { colorMin = colorMax = Color.white; this.gradient = gradient; }

    /// <summary>
    /// The gradient has to be cleared here, or Evaluate would go on using it and ignore the new
    /// colour.
    /// </summary>
    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; gradient = null; } }

    public readonly Color Evaluate(float t, float lerp = 1f)
        => gradient is not null ? gradient.Evaluate(t) : Color.Lerp(colorMin, colorMax, lerp);

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
