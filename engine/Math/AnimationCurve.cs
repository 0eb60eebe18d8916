namespace Engine;

/// <summary>What a curve does outside its keys' time range.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its in and out slopes.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per second); infinity makes the previous segment a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinity makes the next segment a step.</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve through keys joined by cubic Hermite segments, evaluated at any time. Values may go beyond
/// 0..1 (overshoot is allowed); before the first and after the last key the wrap modes apply.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> list = new();

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order; setting sorts them by time.</summary>
    public Keyframe[] keys
    {
        get => list.ToArray();
        set
        {
            list.Clear();
            if (value != null) list.AddRange(value);
            list.Sort((a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => list.Count;

    public Keyframe this[int index] => list[index];

    /// <summary>Adds a key in time order; returns its index, or −1 when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < list.Count && list[i].time < key.time) i++;
        if (i < list.Count && list[i].time == key.time) return -1;
        list.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at index (re-sorted by time); returns its new index, or −1 when another key has that time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = list[index];
        list.RemoveAt(index);
        int i = AddKey(key);
        if (i < 0) list.Insert(index, old);
        return i;
    }

    public void RemoveKey(int index) => list.RemoveAt(index);

    public float Evaluate(float time)
    {
        int n = list.Count;
        if (n == 0) return 0f;
        if (n == 1) return list[0].value;
        float start = list[0].time, end = list[n - 1].time, span = end - start;

        if (time < start) time = Wrap(time, preWrapMode, start, span);
        else if (time > end) time = Wrap(time, postWrapMode, start, span);
        if (time <= start) return list[0].value;
        if (time >= end) return list[n - 1].value;

        // Binary search for the segment [lo, lo + 1] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(list[lo], list[hi], time);
    }

    static float Wrap(float time, WrapMode mode, float start, float span) => mode switch
    {
        WrapMode.Loop when span > 0f => start + Mathx.Repeat(time - start, span),
        WrapMode.PingPong when span > 0f => start + Mathx.PingPong(time - start, span),
        _ => time,
    };

    static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped segment
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
    }

    /// <summary>A straight line between two points (one key when the times are equal).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An ease-in-out between two points (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A constant value over a time range.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value)) : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
