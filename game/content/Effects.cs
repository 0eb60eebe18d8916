using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>Soft particle effects in the palette: bursts of confetti, leaves, sparks, bubbles and hearts.</summary>
public static class Effects
{
    /// <summary>
    /// A one-shot burst of <paramref name="count"/> particles thrown up and out at <paramref name="speed"/>,
    /// coloured between the first two colours (or the one), stopped until played unless <paramref name="playOnAwake"/>.
    /// </summary>
    public static SceneObject Burst(string name, Transform? parent, Color[] colours, int count, float speed, float size,
        float gravity = 1f, float lifetime = 1.2f, bool playOnAwake = false, Vector3? at = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        if (at.HasValue) o.transform.localPosition = at.Value;
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.playOnAwake = playOnAwake;
        ps.main.startLifetime = new MinMaxCurve(lifetime * 0.7f, lifetime);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.6f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.15f, size * 0.25f);
        ps.main.gravityModifier = gravity;
        ps.main.startColor = colours.Length > 1 ? new MinMaxGradient(colours[0], colours[1]) : new MinMaxGradient(colours[0]);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = count;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0, count)]);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0, 1, 1, 0));
        return o;
    }

    /// <summary>A gentle looping drift (steam, bubbles, glitter), rising slowly.</summary>
    public static SceneObject Drift(string name, Transform? parent, Color colour, float rate, float size, Vector3? at = null, float speed = 0.4f)
    {
        var o = Burst(name, parent, [colour], (int)(rate * 3) + 4, speed, size, -0.05f, 2.5f, true, at);
        var ps = o.GetComponent<ParticleSystem>()!;
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.emission.SetBursts([]);
        ps.emission.rateOverTime = rate;
        ps.shape.radius = 0.15f;
        return o;
    }
}
