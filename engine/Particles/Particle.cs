using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle. Positions are in the system's simulation space (local or world).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds this particle lives in total.</summary>
    public float startLifetime;
    /// <summary>Seconds left; at zero or below the particle is removed.</summary>
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees about the view axis (billboards).</summary>
    public float rotation;
    public float angularVelocity;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;

    public readonly float GetCurrentSize(ParticleSystem system) => system.SizeOf(this);
    public readonly Color GetCurrentColor(ParticleSystem system) => system.ColorOf(this);
}
