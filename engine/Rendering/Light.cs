namespace Engine.Rendering;

/// <summary>
/// A light. The backend lights the scene with the first enabled directional light (shining along the
/// transform's +Z) and takes its shadows from it; other light types are kept for scene code.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.Hex("FFF1DC");
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.Soft;
    public float shadowStrength = 0.6f;
    public float range = 10f;
    public float spotAngle = 30f;
    public int cullingMask = -1;

    internal override void EngineEnable() { RenderRegistry.Add(RenderRegistry.lights, this); base.EngineEnable(); }
    internal override void EngineDisable() { RenderRegistry.Remove(RenderRegistry.lights, this); base.EngineDisable(); }

    /// <summary>The light that lights the scene: <see cref="RenderSettings.sun"/> when set and live, else the first directional light.</summary>
    public static Light? main
    {
        get
        {
            var sun = RenderSettings.sun;
            if (sun != null && sun.isActiveAndEnabled) return sun;
            foreach (var l in RenderRegistry.lights)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    public static Light[] GetLights(LightType type) => RenderRegistry.lights.Where(l => l.type == type && l.isActiveAndEnabled).ToArray();
}
