namespace Engine.Audio;

/// <summary>One clip playing: its place in the clip (in clip frames) and how it plays.</summary>
internal sealed class AudioVoice
{
    public AudioClip clip = null!;
    public AudioSource? source;
    public double position;
    public float volumeScale = 1f;
    public bool loop;
    public bool oneShot;
    public bool paused;
    public bool finished;

    float SourceVolume => source != null && !source.mute ? source.volume : source != null ? 0f : 1f;
    float Pitch => source != null ? source.pitch : 1f;

    public float gain => SourceVolume * volumeScale * AudioListener.volume;

    /// <summary>Frames of the clip per output second.</summary>
    public double Rate => clip.frequency * Math.Max(0f, Pitch);

    public void Advance(double seconds)
    {
        if (paused || finished) return;
        position += seconds * Rate;
        Wrap();
    }

    public void Wrap()
    {
        int n = clip.samples;
        if (n == 0) { finished = true; return; }
        if (position >= n)
        {
            if (loop) position %= n;
            else finished = true;
        }
    }
}
