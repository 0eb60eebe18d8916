/*
 * Keeps one AnimationState per clip name and plays a single one at a time. Play finds the state,
 * rewinds it and poses the hierarchy at once; LateUpdate then moves its time on, sends the events
 * passed and samples again through ClipBinder and a reused PoseBuffer. The playing field ties
 * these together: it is null when nothing runs, and a clamped clip clears it on reaching its end.
 * State time grows without wrapping, and LocalTime folds it into the clip only for sampling.
 */
namespace Engine.Animation;

/// <summary>Playback state of one clip of a legacy <see cref="Animation"/>.</summary>
[Serializable]
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; wrapMode = clip.wrapMode; }
    public string name { get; }
    public AnimationClip clip { get; }
    public float time;
    public float speed = 1f;
    public float weight = 1f;
    public bool enabled;
    public WrapMode wrapMode;
    public float length => clip.length;
    /// <summary>
    /// Not wrapped: on a 2 s clip a time of 3 reads as 1.5, and setting 0.25 gives 0.5 s.
    /// </summary>
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }
}

/// <summary>The legacy single-clip player: plays one clip at a time on this object's hierarchy.</summary>
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> states = new();
    [NonSerialized] AnimationState? playing;
    [NonSerialized] ClipBinder? binder;
    [NonSerialized] readonly PoseBuffer values = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;
    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;

    public bool isPlaying => playing is not null && playing.enabled;
    public bool IsPlaying(string name) => isPlaying && playing!.name == name;
    public AnimationState? this[string name] => Get(name);

    AnimationState? Get(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
    public int GetClipCount() => states.Count;

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A state already under this name is replaced, so changes made to its speed or wrap mode
        // are lost.
        states.RemoveAll(s => s.name == newName);
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string name) { states.RemoveAll(s => s.name == name); if (playing is not null && playing.name == name) playing = null; }

    public bool Play()
    {
        if (clip is null) return false;
        if (Get(clip.name) is null) AddClip(clip, clip.name);
        return Play(clip.name);
    }

    public bool Play(string name)
    {
        var s = Get(name);
        if (s is null) { Log.Warning("Animation on \"" + sceneObject.name + "\": no clip \"" + name + "\"."); return false; }
        if (playing is not null && !ReferenceEquals(playing, s)) playing.enabled = false;
        playing = s;
        s.time = 0;
        s.enabled = true;
        Sample();
        return true;
    }

    /// <summary>The legacy blend is a switch here: the new clip starts at once.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        // Only the state is rewound; nothing is sampled, so the hierarchy keeps its last pose.
        if (playing is not null) { playing.enabled = false; playing.time = 0; }
        playing = null;
    }

    public void Stop(string name) { if (playing is not null && playing.name == name) Stop(); }

    /// <summary>Writes the current pose now.</summary>
    public void Sample()
    {
        if (playing is null) return;
        binder ??= new ClipBinder(transform);
        values.Clear();
        binder.Sample(playing.clip, LocalTime(playing), values);
        binder.Apply(values);
    }

    float LocalTime(AnimationState s)
    {
        // A state that loops or ping-pongs decides for itself; a Clamp state takes the component's
        // mode.
        var mode = s.wrapMode != WrapMode.Clamp ? s.wrapMode : wrapMode;
        float len = s.length;
        if (len <= 0) return 0;
        return mode switch
        {
            WrapMode.Loop => Mathx.Repeat(s.time, len),
            WrapMode.PingPong => Mathx.PingPong(s.time, len),
            _ => Math.Clamp(s.time, 0, len),
        };
    }

    protected override void Start()
    {
        // A clip already playing before Start is not restarted.
        if (playAutomatically && clip is not null && playing is null) Play();
    }

    protected override void LateUpdate()
    {
        var s = playing;
        if (s is null || !s.enabled) return;
        float prev = s.time;
        s.time += Time.deltaTime * s.speed;
        // Receivers run before the new pose is written, with the state's time already moved on.
        FireEvents(s, prev, s.time);
        var mode = s.wrapMode != WrapMode.Clamp ? s.wrapMode : wrapMode;
        bool done = mode == WrapMode.Clamp && s.time >= s.length;
        // Must come before playing is cleared, as Sample returns early without it and the end pose
        // would not be written.
        Sample();
        if (done) { s.enabled = false; playing = null; }
    }

    void FireEvents(AnimationState s, float from, float to)
    {
        float len = s.length;
        var evs = s.clip.events;
        if (evs.Length == 0 || len <= 0 || to <= from) return;
        var mode = s.wrapMode != WrapMode.Clamp ? s.wrapMode : wrapMode;
        var due = new List<(float at, AnimationEvent e)>();
        if (mode == WrapMode.Clamp)
        {
            // Steps are half-open, so an event on a boundary fires once. An event at 1 s of a 1 s
            // clip also fires on the step from 0.9 to 1.0 that lands on the end, since the clip
            // stops there.
            foreach (var e in evs) if (e.time >= from && (e.time < to || (to >= len && e.time >= len && from < len))) due.Add((e.time, e));
        }
        else
        {
            // An event at the clip's end falls on the start of the next pass, so one earlier pass
            // is searched: with a 2 s clip and a step from 4.0 to 4.1, first is 1 and that event
            // comes out at 4.0.
            int first = Math.Max(0, (int)MathF.Floor(from / len) - 1), last = (int)MathF.Floor(to / len);
            for (int k = first; k <= last; k++)
                foreach (var e in evs)
                {
                    float at = k * len + e.time;
                    if (at >= from && at < to) due.Add((at, e));
                }
        }
        foreach (var (_, e) in due.OrderBy(d => d.at))
            if (sceneObject.activeInHierarchy) sceneObject.SendMessage(e.functionName, e.argument);
    }
}
