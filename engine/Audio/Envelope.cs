namespace Engine.Audio;

/// <summary>Attack, decay, sustain level and release, in seconds (sustain 0..1).</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Soft plucked sound: quick rise, gentle fall.</summary>
    public static Envelope Pluck => new(0.005f, 0.12f, 0.25f, 0.15f);
    public static Envelope Pad => new(0.08f, 0.2f, 0.7f, 0.3f);
    public static Envelope Pop => new(0.002f, 0.05f, 0f, 0.03f);

    /// <summary>Gain at time t of a note that is held for <paramref name="held"/> seconds then released.</summary>
    public float Gain(float t, float held)
    {
        if (t < 0) return 0;
        float level;
        if (t < held)
        {
            if (t < attack) level = attack > 0 ? t / attack : 1f;
            else if (t < attack + decay) level = 1f - (1f - sustain) * (decay > 0 ? (t - attack) / decay : 1f);
            else level = sustain;
            return level;
        }
        float atRelease = Gain(Math.Max(0, held - 1e-6f), held);
        float r = t - held;
        return release > 0 && r < release ? atRelease * (1f - r / release) : 0f;
    }
}
