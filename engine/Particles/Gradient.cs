/*
 * Blends colour and alpha over 0..1 from two independent key lists. SetKeys stores both sorted by
 * time, and Evaluate depends on that order: in each list it finds the first key at or after the
 * time and blends from the one before it. The alpha inside a colour key is ignored, since the
 * result takes its alpha from the alpha keys.
 */
namespace Engine.Rendering;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly.</summary>
public sealed class Gradient
{
    GradientColorKey[] colors = { new(Color.white, 0), new(Color.white, 1) };
    GradientAlphaKey[] alphas = { new(1, 0), new(1, 1) };

    /// <summary>
    /// Hands out the stored array itself, so a time edited in place is not sorted again; pass
    /// changed keys through SetKeys.
    /// </summary>
    public GradientColorKey[] colorKeys => colors;
    public GradientAlphaKey[] alphaKeys => alphas;

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Both lists are checked before either is stored, so a rejected call leaves the old
        // gradient whole.
        if (colorKeys is null || colorKeys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        if (alphaKeys is null || alphaKeys.Length == 0) throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphaKeys));
        // OrderBy is stable, so keys that share a time keep the order given.
        colors = colorKeys.OrderBy(k => k.time).ToArray();
        alphas = alphaKeys.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        Color c = colors[0].color;
        // Also covers a list with a single key once its time is reached; before that, the first
        // key's colour set above stands.
        if (time >= colors[^1].time) c = colors[^1].color;
        else
            for (int i = 1; i < colors.Length; i++)
                if (time <= colors[i].time)
                {
                    float span = colors[i].time - colors[i - 1].time;
                    // With keys at 0.2 and 0.6, time 0.3 gives f = 0.25. Two first keys at the
                    // same time would divide by zero, so the later one is taken.
                    float f = span > 0 ? (time - colors[i - 1].time) / span : 1;
                    c = Color.Lerp(colors[i - 1].color, colors[i].color, Math.Clamp(f, 0f, 1f));
                    // Before the first key its colour is held, not extrapolated.
                    if (time < colors[i - 1].time) c = colors[i - 1].color;
                    break;
                }
        float a = alphas[0].alpha;
        if (time >= alphas[^1].time) a = alphas[^1].alpha;
        else
            for (int i = 1; i < alphas.Length; i++)
                if (time <= alphas[i].time)
                {
                    float span = alphas[i].time - alphas[i - 1].time;
                    float f = span > 0 ? (time - alphas[i - 1].time) / span : 1;
                    a = time < alphas[i - 1].time ? alphas[i - 1].alpha : alphas[i - 1].alpha + (alphas[i].alpha - alphas[i - 1].alpha) * Math.Clamp(f, 0f, 1f);
                    break;
                }
        return new Color(c.r, c.g, c.b, a);
    }
}
