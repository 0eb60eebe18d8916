namespace Engine.Rendering;

public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve }

/// <summary>A particle setting that is a constant, a random pick between two constants, or a curve over the normalised age.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curve = null; curveMultiplier = 1; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curve = null; curveMultiplier = 1; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { mode = ParticleSystemCurveMode.Curve; constantMin = constantMax = 0; this.curve = curve; curveMultiplier = multiplier; }

    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; } }

    /// <summary>Value at normalised time <paramref name="t"/> (curves) with a random pick <paramref name="lerp"/> in 0..1 (two constants).</summary>
    public readonly float Evaluate(float t, float lerp = 1f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => curve is null ? 0 : curve.Evaluate(t) * curveMultiplier,
        _ => constantMax,
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
