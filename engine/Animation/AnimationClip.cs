using System.Numerics;

namespace Engine.Animation;

/// <summary>One animated value of a clip: a property of the transform or component found at a path below the animated object.</summary>
public sealed class ClipCurve
{
    public required string path;
    public required Type type;
    public required string property;
    public required AnimationCurve curve;
}

/// <summary>
/// Keyframe tracks on child transforms (by path, "" for the animated object itself) and on named
/// component values, with events. Transform properties: "localPosition.x|y|z",
/// "localEulerAngles.x|y|z" (degrees), "localRotation.x|y|z|w", "localScale.x|y|z". Renderer
/// properties: "material.NAME" (a float) and "material.NAME.r|g|b|a" (a colour channel). Any other
/// component type receives its values through <see cref="IAnimatedProperties"/>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    readonly List<AnimationEvent> eventList = new();
    AnimationEvent[]? sortedEvents;
    float? explicitLength;

    public string name;
    public float frameRate = 30f;
    /// <summary>Loop: the clip repeats in a state; Clamp: it holds its last pose.</summary>
    public WrapMode wrapMode = WrapMode.Clamp;
    public bool isLooping => wrapMode != WrapMode.Clamp;

    public AnimationClip(string name = "Clip") { this.name = name; }

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float length
    {
        get
        {
            if (explicitLength is float l) return l;
            float max = 0;
            foreach (var c in curves) if (c.curve.length > 0) max = MathF.Max(max, c.curve[c.curve.length - 1].time);
            foreach (var e in eventList) max = MathF.Max(max, e.time);
            return max;
        }
        set => explicitLength = Math.Max(0, value);
    }

    public IReadOnlyList<ClipCurve> Curves => curves;
    internal List<ClipCurve> curveList => curves;
    /// <summary>The events in time order (a shared array: do not modify).</summary>
    public AnimationEvent[] events => sortedEvents ??= eventList.OrderBy(e => e.time).ToArray();

    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        curves.RemoveAll(c => c.path == relativePath && c.type == type && c.property == propertyName);
        if (curve is not null) curves.Add(new ClipCurve { path = relativePath, type = type, property = propertyName, curve = curve });
        version++;
    }

    public void ClearCurves() { curves.Clear(); version++; }

    /// <summary>Bumped when the curves change, so a binder maps the clip's channels again.</summary>
    internal int version;

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException("An animation event needs a method name.", nameof(e));
        eventList.Add(e);
        sortedEvents = null;
    }

    public void AddEvent(float time, string functionName, object? argument = null) => AddEvent(new AnimationEvent(time, functionName, argument));

    /// <summary>Poses <paramref name="root"/>'s hierarchy at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var binder = new ClipBinder(root.transform);
        var values = new PoseBuffer();
        binder.Sample(this, time, values);
        binder.Apply(values);
    }

    /// <summary>Wraps a time in seconds into the clip according to its wrap mode.</summary>
    internal float LocalTime(float seconds)
    {
        float len = length;
        if (len <= 0) return 0;
        return wrapMode switch
        {
            WrapMode.Loop => Mathx.Repeat(seconds, len),
            WrapMode.PingPong => Mathx.PingPong(seconds, len),
            _ => Math.Clamp(seconds, 0, len),
        };
    }
}
