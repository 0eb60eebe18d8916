namespace Engine;

/// <summary>
/// Frame and physics-step time. The host advances it once per frame from its clock (scripted in
/// tests); see engine/README.md. Inside a fixed step, <see cref="deltaTime"/> and <see cref="time"/>
/// read the fixed step's values.
/// </summary>
public static class Time
{
    static float frameDelta;
    static double timeD, unscaledTimeD, fixedTimeD, realtimeD;
    static float scale = 1f;
    static float fixedStep = 0.02f;

    /// <summary>Frame time after the <see cref="maximumDeltaTime"/> cap, times <see cref="timeScale"/> (in a fixed step: the fixed step).</summary>
    public static float deltaTime => inFixedTimeStep ? fixedStep : frameDelta;
    /// <summary>Frame time after the cap, not scaled.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Raw frame time before any cap (seconds).</summary>
    public static float rawDeltaTime { get; internal set; }

    /// <summary>Scale of game time; 0 stops scaled time and fixed steps. Negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one fixed step in scaled seconds (default 0.02); 0 (or less) runs no fixed steps.</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (float.IsNaN(value)) { Log.Error("Time.fixedDeltaTime: not a number"); return; }
            fixedStep = value > 0f ? value : 0f;
        }
    }

    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scaled time since start-up (in a fixed step: the fixed time).</summary>
    public static float time => inFixedTimeStep ? (float)fixedTimeD : (float)timeD;
    public static double timeAsDouble => inFixedTimeStep ? fixedTimeD : timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;
    /// <summary>Real time since start-up, from the host's clock (scripted in tests).</summary>
    public static float realtimeSinceStartup => (float)realtimeD;
    public static double realtimeAsDouble => realtimeD;
    public static int frameCount { get; internal set; }
    /// <summary>True while fixed steps run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    static double accumulator;

    internal static void Reset()
    {
        frameDelta = 0f;
        timeD = unscaledTimeD = fixedTimeD = realtimeD = accumulator = 0;
        scale = 1f;
        fixedStep = 0.02f;
        maximumDeltaTime = 1f / 3f;
        unscaledDeltaTime = rawDeltaTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }

    /// <summary>Starts a frame of <paramref name="rawSeconds"/> real time; returns the number of fixed steps to run.</summary>
    internal static int BeginFrame(float rawSeconds)
    {
        if (!float.IsFinite(rawSeconds) || rawSeconds < 0f) rawSeconds = 0f;
        rawDeltaTime = rawSeconds;
        realtimeD += rawSeconds;
        float capped = MathF.Min(rawSeconds, maximumDeltaTime > 0f ? maximumDeltaTime : rawSeconds);
        unscaledDeltaTime = capped;
        frameDelta = capped * scale;
        unscaledTimeD += capped;
        timeD += frameDelta;
        frameCount++;
        // The accumulator works in scaled time; nothing accrues while the scaled step is 0 (or the
        // step itself is 0), so time without steps is not made up in a burst afterwards.
        int steps = 0;
        double step = fixedStep;
        if (step > 0 && frameDelta > 0f)
        {
            accumulator += frameDelta;
            // A small tolerance keeps 0.02 + 0.02 + ... from losing a step to rounding.
            while (accumulator + 1e-9 >= step) { accumulator -= step; steps++; }
            if (accumulator < 0) accumulator = 0;
        }
        return steps;
    }

    internal static void BeginFixedStep()
    {
        fixedTimeD += fixedStep;
        inFixedTimeStep = true;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    /// <summary>Real time that passes outside frames (a paused application).</summary>
    internal static void AdvanceRealtime(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) realtimeD += seconds;
    }
}
