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
    /// <summary>The events in time order (a shared array: do not modify).</summary>
    public AnimationEvent[] events => sortedEvents ??= eventList.OrderBy(e => e.time).ToArray();

    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        curves.RemoveAll(c => c.path == relativePath && c.type == type && c.property == propertyName);
        if (curve is not null) curves.Add(new ClipCurve { path = relativePath, type = type, property = propertyName, curve = curve });
    }

    public void ClearCurves() => curves.Clear();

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
        var values = new Dictionary<ChannelKey, float>();
        Sample(time, values);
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

    /// <summary>Writes every channel's value at a clip-local time (seconds, already wrapped) into <paramref name="into"/>.</summary>
    internal void Sample(float localTime, Dictionary<ChannelKey, float> into)
    {
        foreach (var c in curves) into[new ChannelKey(c.path, c.type, c.property)] = c.curve.Evaluate(localTime);
    }
}

/// <summary>Identifies one animated value.</summary>
internal readonly record struct ChannelKey(string path, Type type, string property);

/// <summary>Finds the targets of channels below a root and writes sampled values to them.</summary>
internal sealed class ClipBinder
{
    readonly Transform root;
    readonly Dictionary<string, Transform?> paths = new();
    readonly Dictionary<Transform, Vector3> restEuler = new(ReferenceEqualityComparer.Instance);

    public ClipBinder(Transform root) { this.root = root; }

    /// <summary>Forgets the bound paths and rest poses, as a new binder would (the hierarchy is looked up afresh).</summary>
    public void Forget()
    {
        paths.Clear();
        restEuler.Clear();
    }

    Transform? Find(string path)
    {
        if (!paths.TryGetValue(path, out var t))
        {
            t = path.Length == 0 ? root : root.Find(path);
            paths[path] = t;
            if (t != null) restEuler[t] = Mathx.ToEuler(t.localRotation);
        }
        return t != null ? t : null;
    }

    // Reused every frame: grouping per target so a rotation is written once.
    readonly Dictionary<Transform, (Vector3 v, bool x, bool y, bool z)> pos = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, (Vector3 v, bool x, bool y, bool z)> euler = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, Vector4> quat = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, (Vector3 v, bool x, bool y, bool z)> scale = new(ReferenceEqualityComparer.Instance);

    // "localScale.x" split once per property name, not every frame.
    readonly Dictionary<string, (string prop, string axis)> split = new(StringComparer.Ordinal);

    (string prop, string axis) Split(string property)
    {
        if (split.TryGetValue(property, out var parts)) return parts;
        int dot = property.LastIndexOf('.');
        parts = dot < 0 ? ("", "") : (property[..dot], property[(dot + 1)..]);
        split[property] = parts;
        return parts;
    }

    public void Apply(Dictionary<ChannelKey, float> values)
    {
        pos.Clear(); euler.Clear(); quat.Clear(); scale.Clear();
        foreach (var (key, value) in values)
        {
            var t = Find(key.path);
            if (t == null) continue;
            if (typeof(Transform).IsAssignableFrom(key.type))
            {
                var (prop, axis) = Split(key.property);
                if (prop.Length == 0) continue;
                switch (prop)
                {
                    case "localPosition": Put(pos, t, axis, value, t.localPosition); break;
                    case "localEulerAngles": Put(euler, t, axis, value, restEuler.TryGetValue(t, out var re) ? re : Vector3.Zero); break;
                    case "localScale": Put(scale, t, axis, value, t.localScale); break;
                    case "localRotation":
                        {
                            var q = quat.TryGetValue(t, out var cur) ? cur : new Vector4(t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
                            if (axis == "x") q.X = value; else if (axis == "y") q.Y = value; else if (axis == "z") q.Z = value; else if (axis == "w") q.W = value;
                            quat[t] = q;
                            break;
                        }
                }
            }
            else
            {
                var c = t.sceneObject.GetComponent(key.type);
                if (c == null) continue;
                if (c is IAnimatedProperties target) target.SetAnimatedFloat(key.property, value);
                else if (c is Engine.Rendering.Renderer renderer) SetMaterialValue(renderer, key.property, value);
            }
        }
        foreach (var (t, e) in pos) t.localPosition = e.v;
        foreach (var (t, e) in euler) t.localRotation = Mathx.Euler(e.v);
        foreach (var (t, q) in quat)
        {
            var n = q.LengthSquared() > 1e-12f ? Vector4.Normalize(q) : new Vector4(0, 0, 0, 1);
            t.localRotation = new Quaternion(n.X, n.Y, n.Z, n.W);
        }
        foreach (var (t, e) in scale) t.localScale = e.v;
    }

    /// <summary>"material._Alpha" sets a float; "material._Color.r" one channel of a colour (the renderer's own material).</summary>
    static void SetMaterialValue(Engine.Rendering.Renderer renderer, string property, float value)
    {
        const string prefix = "material.";
        if (!property.StartsWith(prefix, StringComparison.Ordinal)) return;
        var m = renderer.material;
        if (m is null) return;
        string name = property[prefix.Length..];
        int dot = name.LastIndexOf('.');
        if (dot > 0 && name.Length - dot == 2 && "rgba".Contains(name[^1]))
        {
            string colour = name[..dot];
            var c = m.GetColor(colour);
            switch (name[^1]) { case 'r': c.r = value; break; case 'g': c.g = value; break; case 'b': c.b = value; break; default: c.a = value; break; }
            m.SetColor(colour, c);
        }
        else m.SetFloat(name, value);
    }

    static void Put(Dictionary<Transform, (Vector3 v, bool x, bool y, bool z)> map, Transform t, string axis, float value, Vector3 start)
    {
        (Vector3 v, bool x, bool y, bool z) e = map.TryGetValue(t, out var cur) ? cur : (start, false, false, false);
        if (axis == "x") { e.v.X = value; e.x = true; }
        else if (axis == "y") { e.v.Y = value; e.y = true; }
        else if (axis == "z") { e.v.Z = value; e.z = true; }
        map[t] = e;
    }
}
