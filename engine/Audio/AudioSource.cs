namespace Engine.Audio;

/// <summary>Plays a clip (optionally looping) and any number of overlapping one-shots, at its volume and pitch.</summary>
public sealed class AudioSource : Behaviour
{
    [NonSerialized] AudioVoice? _main;
    // Sized ahead so the first one-shots of a scene do not grow it.
    [NonSerialized] readonly List<AudioVoice> _shots = new(4);

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public float spatialBlend;

    /// <summary>The main clip is playing (not paused, not ended).</summary>
    public bool isPlaying => _main != null && !_main.finished && !_main.paused;

    /// <summary>Place in the main clip, in seconds.</summary>
    public float time
    {
        get => _main != null && !_main.finished ? (float)(_main.position / _main.clip.frequency) : 0f;
        set { if (_main != null && !_main.finished) { _main.position = Math.Clamp(value, 0f, _main.clip.length) * _main.clip.frequency; _main.Wrap(); } }
    }

    public int timeSamples => _main != null && !_main.finished ? (int)_main.position : 0;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (playOnAwake && clip != null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        StopShots();
        base.EngineDisable();
    }

    public void Play()
    {
        if (clip == null) return;
        Stop();
        _main = AudioMixer.Start(clip, this, loop, false, 1f);
    }

    public void Stop()
    {
        if (_main != null) { AudioMixer.Release(_main); _main = null; }
    }

    public void Pause() { if (_main != null) _main.paused = true; }
    public void UnPause() { if (_main != null) _main.paused = false; }

    /// <summary>Plays a clip over whatever else plays; one-shots end on their own and ignore <see cref="loop"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        for (int i = _shots.Count - 1; i >= 0; i--)
            if (_shots[i].finished) { AudioMixer.Release(_shots[i]); _shots.RemoveAt(i); }
        _shots.Add(AudioMixer.Start(oneShot, this, false, true, volumeScale));
    }

    /// <summary>Plays a clip once from a short-lived object at <paramref name="position"/>, gone when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, System.Numerics.Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var o = new SceneObject("One shot audio");
        o.transform.position = position;
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.Play();
        Destroy(o, clip.length + 0.05f);
    }

    void StopShots()
    {
        foreach (var s in _shots) AudioMixer.Release(s);
        _shots.Clear();
    }

    protected override void Update()
    {
        if (_main != null) _main.loop = loop;
        if (AudioMixer.deviceDriven || AudioListener.pause) return;
        double dt = Time.unscaledDeltaTime;
        if (_main != null) { _main.Advance(dt); if (_main.finished) AudioMixer.Remove(_main); }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            _shots[i].Advance(dt);
            if (_shots[i].finished) { AudioMixer.Release(_shots[i]); _shots.RemoveAt(i); }
        }
    }
}
