/*
 * Keeps the shared colours as static values, each parsed once when the type is initialised, and
 * derives shades from them on demand. Darker scales red, green and blue towards 0 and Lighter
 * moves them towards 1, each by the given fraction and with alpha unchanged, so one base colour
 * can serve for fill, outline and highlight. SpriteArt paints its coloured icons from these
 * values, so a change here also changes that art.
 */
namespace Engine.UI;

/// <summary>The game's colours (sRGB), shared by the UI art and the widgets' default looks.</summary>
public static class Palette
{
    public static readonly Color sky = Color.Hex("8ED6F5");
    public static readonly Color grass = Color.Hex("7BC96F");
    public static readonly Color grassDark = Color.Hex("5FB35A");
    public static readonly Color sand = Color.Hex("F2D7A0");
    public static readonly Color water = Color.Hex("4FB4E8");
    public static readonly Color waterRim = Color.Hex("8FD3F4");
    public static readonly Color leaves = Color.Hex("3FA34D");
    public static readonly Color leavesLight = Color.Hex("6CC04A");
    public static readonly Color trunk = Color.Hex("9A6A42");
    public static readonly Color rock = Color.Hex("9AA3AD");
    public static readonly Color roofRed = Color.Hex("E8574F");
    public static readonly Color roofOrange = Color.Hex("F29E4C");
    public static readonly Color roofBlue = Color.Hex("6C8CE3");
    public static readonly Color wall = Color.Hex("FFF4E0");
    public static readonly Color wallWarm = Color.Hex("FFE1B3");
    public static readonly Color wood = Color.Hex("C98B55");
    /// <summary>
    /// Base colour of the star, lock and coin icons. Their rims come from Darker, which at amount
    /// 0.3 keeps 70 percent of each channel.
    /// </summary>
    public static readonly Color coin = Color.Hex("F7C548");
    public static readonly Color pink = Color.Hex("FF7BAC");
    public static readonly Color lilac = Color.Hex("B48CF2");
    /// <summary>Body text on light panels.</summary>
    public static readonly Color text = Color.Hex("2B2D42");
    public static readonly Color white = Color.white;

    /// <summary>A darker shade for outlines and shadows.</summary>
    public static Color Darker(Color c, float amount = 0.25f) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);

    /// <summary>A lighter shade for highlights.</summary>
    public static Color Lighter(Color c, float amount = 0.25f) => new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);
}
