/*
 * Holds scene lighting as mutable static fields, shared by all code that reads them, until Reset
 * puts the starting values back.
 */
namespace Engine.Rendering;

/// <summary>Scene-wide lighting values: ambient light and distance fog. <see cref="Reset"/> restores the defaults.</summary>
public static class RenderSettings
{
    public static Color ambientLight = Default.ambient;
    public static float ambientIntensity = 1f;
    public static bool fog = true;
    public static Color fogColor = Default.sky;
    public static FogMode fogMode = FogMode.Linear;
    public static float fogDensity = 0.01f;
    public static float fogStartDistance = 40f;
    public static float fogEndDistance = 120f;
    public static Light? sun;

    /// <summary>
    /// A nested class initialises separately, so its colours are ready whenever the outer field
    /// initialisers read them.
    /// </summary>
    static class Default
    {
        public static readonly Color sky = Color.Hex("8ED6F5");
        public static readonly Color ambient = new(0.55f, 0.62f, 0.70f, 1f);
    }

    /// <summary>
    /// Repeats the literals of the field initialisers, so change both together.
    /// </summary>
    public static void Reset()
    {
        ambientLight = Default.ambient; ambientIntensity = 1f;
        fog = true; fogColor = Default.sky; fogMode = FogMode.Linear;
        fogDensity = 0.01f; fogStartDistance = 40f; fogEndDistance = 120f;
        sun = null;
    }
}
