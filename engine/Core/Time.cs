namespace Engine;

/// <summary>
/// Frame and physics-step time. The host advances it once per frame; see engine/README.md.
/// </summary>
public static class Time
{
    /// <summary>Frame time after the <see cref="maximumDeltaTime"/> cap, times <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Frame time after the cap, not scaled.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Raw frame time before any cap (seconds).</summary>
    public static float rawDeltaTime { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scaled time since start-up.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    /// <summary>Real time since start-up, from the host's clock (scripted in tests).</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>True while fixed steps run.</summary>
    public static bool inFixedTimeStep { get; internal set; }
}
