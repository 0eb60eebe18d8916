/*
 * Holds the screen's size, density and orientation as static state, with Set correcting unusable
 * values and Reset restoring the defaults.
 */
namespace Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The window (or the headless host's screen) in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; internal set; } = 160f;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// A width or height below 1 becomes 1; a density that is not above 0, NaN included, becomes
    /// 160.
    /// </summary>
    internal static void Set(int w, int h, float dotsPerInch)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        dpi = dotsPerInch > 0f ? dotsPerInch : 160f;
    }

    internal static void Reset()
    {
        Set(1280, 720, 160f);
        orientation = ScreenOrientation.LandscapeLeft;
    }
}
