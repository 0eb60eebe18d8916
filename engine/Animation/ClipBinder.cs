using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Sampled channel values of one pose, by the binder's slot numbers. Clearing bumps a generation
/// instead of wiping the arrays, and the written slots are listed so blending walks only those.
/// </summary>
internal sealed class PoseBuffer
{
    float[] values = new float[16];
    int[] stamp = new int[16];
    int[] written = new int[16];
    int generation = 1;

    /// <summary>How many slots hold a value; <see cref="SlotAt"/> lists them in the order written.</summary>
    public int count { get; private set; }

    public void Clear()
    {
        count = 0;
        if (++generation == int.MaxValue) { Array.Clear(stamp); generation = 1; }
    }

    public bool Has(int slot) => (uint)slot < (uint)stamp.Length && stamp[slot] == generation;

    public float this[int slot] => values[slot];

    public int SlotAt(int index) => written[index];

    public void Set(int slot, float value)
    {
        if ((uint)slot >= (uint)stamp.Length) Grow(slot + 1);
        if (stamp[slot] != generation)
        {
            stamp[slot] = generation;
            written[count++] = slot;
        }
        values[slot] = value;
    }

    void Grow(int needed)
    {
        int size = Math.Max(needed, stamp.Length * 2);
        Array.Resize(ref values, size);
        Array.Resize(ref stamp, size);
        Array.Resize(ref written, size);
    }
}

/// <summary>
/// Binds clips' channels below a root to numbered slots and their targets once, then writes sampled
/// poses through those slots with no lookups by name. Targets are found again when the root's
/// hierarchy changes (a child added, removed or renamed, a component added or removed below).
/// </summary>
internal sealed class ClipBinder
{
    /// <summary>The objects at one path and the slots of their transform channels (−1: not animated).</summary>
    sealed class Target
    {
        public required string path;
        public Transform? transform;
        public Vector3 restEuler;
        public readonly int[] position = { -1, -1, -1 };
        public readonly int[] euler = { -1, -1, -1 };
        public readonly int[] rotation = { -1, -1, -1, -1 };
        public readonly int[] scale = { -1, -1, -1 };
        public bool warned;
    }

    /// <summary>A named value of a component at a target: a receiver of its own, or a renderer's material value.</summary>
    sealed class ComponentChannel
    {
        public required Target target;
        public required Type type;
        public required string property;
        public required int slot;
        // "material._Color.r": the material value's name and channel (−1: a float), split once.
        public string? materialName;
        public int colourChannel = -1;
        public IAnimatedProperties? receiver;
        public Engine.Rendering.Renderer? renderer;
    }

    sealed class ClipSlots
    {
        public required AnimationClip clip;
        public int version;
        public int[] slots = Array.Empty<int>();
    }

    readonly Transform root;
    readonly List<Target> targets = new();
    readonly List<ComponentChannel> componentChannels = new();
    readonly List<ClipSlots> clips = new();
    // Bind time only: a channel's slot by (path, type, property), a target by path, rest poses by transform.
    readonly Dictionary<(string path, Type type, string property), int> slotOf = new();
    readonly Dictionary<string, Target> targetOf = new(StringComparer.Ordinal);
    readonly Dictionary<Transform, Vector3> restEuler = new(ReferenceEqualityComparer.Instance);
    int slotCount;
    int boundVersion;
    bool resolved;

    public ClipBinder(Transform root) { this.root = root; }

    /// <summary>Forgets the found targets and rest poses, as a new binder would: the hierarchy is looked up afresh on the next write.</summary>
    public void Forget()
    {
        resolved = false;
        restEuler.Clear();
    }

    /// <summary>Maps every clip's channels now, so that playing any of them later allocates nothing.</summary>
    public void Bind(IEnumerable<AnimationClip> clipSet)
    {
        foreach (var clip in clipSet) SlotsOf(clip);
    }

    /// <summary>Writes the clip's channel values at a clip-local time (seconds, already wrapped) into <paramref name="into"/>.</summary>
    public void Sample(AnimationClip clip, float localTime, PoseBuffer into)
    {
        var slots = SlotsOf(clip);
        var curves = clip.curveList;
        for (int i = 0; i < curves.Count; i++) into.Set(slots[i], curves[i].curve.Evaluate(localTime));
    }

    int[] SlotsOf(AnimationClip clip)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (!ReferenceEquals(c.clip, clip)) continue;
            if (c.version != clip.version) Map(c);
            return c.slots;
        }
        var added = new ClipSlots { clip = clip };
        Map(added);
        clips.Add(added);
        return added.slots;
    }

    void Map(ClipSlots c)
    {
        var curves = c.clip.curveList;
        c.slots = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++) c.slots[i] = SlotOf(curves[i]);
        c.version = c.clip.version;
    }

    int SlotOf(ClipCurve curve)
    {
        bool onTransform = typeof(Transform).IsAssignableFrom(curve.type);
        // Every transform type shares one set of channels: two curves on one axis write one slot.
        var key = (curve.path, onTransform ? typeof(Transform) : curve.type, curve.property);
        if (slotOf.TryGetValue(key, out int slot)) return slot;
        slot = slotCount++;
        slotOf[key] = slot;
        if (!targetOf.TryGetValue(curve.path, out var target))
        {
            target = new Target { path = curve.path };
            targetOf[curve.path] = target;
            targets.Add(target);
        }
        if (onTransform) PlaceTransformChannel(target, curve.property, slot);
        else componentChannels.Add(ComponentChannelOf(target, curve.type, curve.property, slot));
        resolved = false;
        return slot;
    }

    static void PlaceTransformChannel(Target target, string property, int slot)
    {
        int dot = property.LastIndexOf('.');
        if (dot < 0) return;
        var axisName = property.AsSpan(dot + 1);
        int axis = axisName.Length != 1 ? -1 : axisName[0] switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (axis < 0) return;
        int[]? slots = property.AsSpan(0, dot) switch
        {
            "localPosition" => target.position,
            "localEulerAngles" => target.euler,
            "localRotation" => target.rotation,
            "localScale" => target.scale,
            _ => null,
        };
        if (slots != null && axis < slots.Length) slots[axis] = slot;
    }

    static ComponentChannel ComponentChannelOf(Target target, Type type, string property, int slot)
    {
        var channel = new ComponentChannel { target = target, type = type, property = property, slot = slot };
        const string prefix = "material.";
        if (property.StartsWith(prefix, StringComparison.Ordinal))
        {
            string name = property[prefix.Length..];
            int dot = name.LastIndexOf('.');
            if (dot > 0 && name.Length - dot == 2 && "rgba".Contains(name[^1]))
            {
                channel.materialName = name[..dot];
                channel.colourChannel = "rgba".IndexOf(name[^1]);
            }
            else channel.materialName = name;
        }
        return channel;
    }

    /// <summary>Finds every target below the root; a path with nothing there is warned about once and skipped.</summary>
    void Resolve()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var t = target.path.Length == 0 ? root : root.Find(target.path);
            target.transform = t;
            if (t == null)
            {
                if (!target.warned)
                {
                    target.warned = true;
                    Log.Warning("Animation below \"" + root.name + "\": nothing at path \"" + target.path + "\"; its curves are skipped.");
                }
                continue;
            }
            if (!restEuler.TryGetValue(t, out target.restEuler))
            {
                target.restEuler = Mathx.ToEuler(t.localRotation);
                restEuler[t] = target.restEuler;
            }
        }
        for (int i = 0; i < componentChannels.Count; i++)
        {
            var channel = componentChannels[i];
            var t = channel.target.transform;
            var c = t == null ? null : t.sceneObject.GetComponent(channel.type);
            channel.receiver = c as IAnimatedProperties;
            channel.renderer = channel.receiver == null && channel.materialName != null ? c as Engine.Rendering.Renderer : null;
        }
        boundVersion = root.hierarchyVersion;
        resolved = true;
    }

    /// <summary>Writes the pose's values to their targets; a transform's rotation is written once however many of its axes move.</summary>
    public void Apply(PoseBuffer values)
    {
        if (!resolved || boundVersion != root.hierarchyVersion) Resolve();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var t = target.transform;
            if (t == null) continue;
            if (Any(values, target.position))
            {
                var p = t.localPosition;
                Fill(values, target.position, ref p);
                t.localPosition = p;
            }
            bool quat = Any(values, target.rotation);
            var q = quat ? t.localRotation : Quaternion.Identity;
            if (Any(values, target.euler))
            {
                var e = target.restEuler;
                Fill(values, target.euler, ref e);
                t.localRotation = Mathx.Euler(e);
            }
            if (quat)
            {
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                var r = target.rotation;
                if (values.Has(r[0])) v.X = values[r[0]];
                if (values.Has(r[1])) v.Y = values[r[1]];
                if (values.Has(r[2])) v.Z = values[r[2]];
                if (values.Has(r[3])) v.W = values[r[3]];
                var n = v.LengthSquared() > 1e-12f ? Vector4.Normalize(v) : new Vector4(0, 0, 0, 1);
                t.localRotation = new Quaternion(n.X, n.Y, n.Z, n.W);
            }
            if (Any(values, target.scale))
            {
                var s = t.localScale;
                Fill(values, target.scale, ref s);
                t.localScale = s;
            }
        }
        for (int i = 0; i < componentChannels.Count; i++)
        {
            var channel = componentChannels[i];
            if (!values.Has(channel.slot)) continue;
            float value = values[channel.slot];
            if (channel.receiver != null)
            {
                if (channel.receiver is Component c && c == null) continue;
                channel.receiver.SetAnimatedFloat(channel.property, value);
            }
            else if (channel.renderer != null) SetMaterialValue(channel, value);
        }
    }

    static bool Any(PoseBuffer values, int[] slots)
    {
        for (int i = 0; i < slots.Length; i++) if (values.Has(slots[i])) return true;
        return false;
    }

    static void Fill(PoseBuffer values, int[] slots, ref Vector3 v)
    {
        if (values.Has(slots[0])) v.X = values[slots[0]];
        if (values.Has(slots[1])) v.Y = values[slots[1]];
        if (values.Has(slots[2])) v.Z = values[slots[2]];
    }

    /// <summary>"material._Alpha" sets a float; "material._Color.r" one channel of a colour (the renderer's own material).</summary>
    static void SetMaterialValue(ComponentChannel channel, float value)
    {
        var renderer = channel.renderer!;
        if (renderer == null) return;
        var m = renderer.material;
        if (m is null) return;
        string name = channel.materialName!;
        if (channel.colourChannel < 0) { m.SetFloat(name, value); return; }
        var c = m.GetColor(name);
        switch (channel.colourChannel) { case 0: c.r = value; break; case 1: c.g = value; break; case 2: c.b = value; break; default: c.a = value; break; }
        m.SetColor(name, c);
    }
}
