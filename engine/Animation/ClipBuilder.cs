using System.Numerics;

namespace Engine.Animation;

/// <summary>Small helpers that write smooth keyframe tracks for procedural clips.</summary>
public sealed class ClipBuilder
{
    readonly AnimationClip clip;
    readonly float length;

    public ClipBuilder(string name, float length, bool loop)
    {
        this.length = length;
        clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Clamp, length = length };
    }

    public AnimationClip clipValue => clip;

    /// <summary>offset + amplitude × sin(2π (cycles × t / length + phase)) on one rotation axis (degrees).</summary>
    public ClipBuilder Swing(string path, char axis, float amplitude, float offset = 0, float phase = 0, int cycles = 1)
        => Wave(path, "localEulerAngles." + axis, amplitude, offset, phase, cycles);

    /// <summary>The same wave on a local position axis (units).</summary>
    public ClipBuilder Bob(string path, char axis, float amplitude, float offset = 0, float phase = 0, int cycles = 1)
        => Wave(path, "localPosition." + axis, amplitude, offset, phase, cycles);

    ClipBuilder Wave(string path, string property, float amplitude, float offset, float phase, int cycles)
    {
        int samples = 8 * Math.Max(1, cycles);
        var keys = new Keyframe[samples + 1];
        float w = 2 * MathF.PI * cycles / length;
        for (int i = 0; i <= samples; i++)
        {
            float t = length * i / samples;
            float a = w * t + 2 * MathF.PI * phase;
            float slope = amplitude * w * MathF.Cos(a);
            keys[i] = new Keyframe(t, offset + amplitude * MathF.Sin(a), slope, slope);
        }
        clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(keys));
        return this;
    }

    /// <summary>A rotation axis through given (time as a fraction of the length, degrees) poses, eased between them.</summary>
    public ClipBuilder Pose(string path, char axis, params (float at, float degrees)[] poses)
        => Keys(path, "localEulerAngles." + axis, poses);

    /// <summary>A position axis through given (fraction, units) poses.</summary>
    public ClipBuilder Move(string path, char axis, params (float at, float value)[] poses)
        => Keys(path, "localPosition." + axis, poses);

    ClipBuilder Keys(string path, string property, (float at, float value)[] poses)
    {
        var keys = poses.Select(p => new Keyframe(p.at * length, p.value, 0, 0)).ToArray();
        clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(keys));
        return this;
    }

    /// <summary>An event at a fraction of the length (skipped when the name is null or empty).</summary>
    public ClipBuilder Event(float at, string? functionName, object? argument = null)
    {
        if (!string.IsNullOrEmpty(functionName)) clip.AddEvent(at * length, functionName, argument);
        return this;
    }

    public static implicit operator AnimationClip(ClipBuilder b) => b.clip;
}
