using Engine;

namespace VexaWORKS.Utils;

/// <summary>Frame time for the SDK's per-frame work, never zero and never a whole stall.</summary>
public static class TimeUtils
{
    /// <summary>The unscaled frame time capped at the engine's maximum frame time.</summary>
    public static float capped_unscaled_delta_time => Clamp(Time.rawDeltaTime, float.Epsilon, Time.maximumDeltaTime);

    /// <summary>The unscaled frame time capped at the configuration's cap (5 s until one applies).</summary>
    public static float unscaled_delta_time => GetUnscaledDeltaTime();

    public const float DEFAULT_UNSCALED_DELTA_TIME_CAP = 5f;

    /// <summary>
    /// The applied configuration's <c>unscaled_delta_time_cap</c>, or null while none is applied.
    /// The remote configuration sets this when it first initialises.
    /// </summary>
    internal static Func<float?>? unscaled_delta_time_cap_source;

    static float GetUnscaledDeltaTime()
    {
        float cap = unscaled_delta_time_cap_source?.Invoke() ?? DEFAULT_UNSCALED_DELTA_TIME_CAP;
        return Clamp(Time.rawDeltaTime, float.Epsilon, cap);
    }

    /// <summary>Lower bound first, then the upper bound wins, as the engine's clamp does.</summary>
    internal static float Clamp(float value, float min, float max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }
}
