namespace Engine.Audio;

/// <summary>
/// Mixes every playing voice into stereo samples. With an audio device the backend pulls samples
/// (<see cref="Mix"/>) and so moves the voices on; without one, sources move on with real time, so
/// playing, looping and ending behave the same in silence.
/// </summary>
public static class AudioMixer
{
    internal static readonly List<AudioVoice> voices = [];

    /// <summary>Set by a backend that pulls samples; false means voices follow the frame clock.</summary>
    public static bool deviceDriven { get; set; }

    /// <summary>Voices their sources have let go of, reused so a sound effect allocates nothing.</summary>
    static readonly Stack<AudioVoice> spare = new();

    internal static AudioVoice Start(AudioClip clip, AudioSource? source, bool loop, bool oneShot, float volumeScale)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.clip = clip;
        v.source = source;
        v.loop = loop;
        v.oneShot = oneShot;
        v.volumeScale = volumeScale;
        v.position = 0;
        v.paused = false;
        v.finished = false;
        voices.Add(v);
        return v;
    }

    internal static void Remove(AudioVoice v) { v.finished = true; voices.Remove(v); }

    /// <summary>Stops a voice its source no longer holds and keeps it for the next <see cref="Start"/>.</summary>
    internal static void Release(AudioVoice v)
    {
        Remove(v);
        v.clip = null!;
        v.source = null;
        spare.Push(v);
    }

    /// <summary>Fills interleaved stereo samples at <paramref name="sampleRate"/> and advances the voices.</summary>
    public static void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        if (AudioListener.pause) return;
        int frames = stereo.Length / 2;
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            var v = voices[vi];
            if (v.finished) { voices.RemoveAt(vi); continue; }
            if (v.paused) continue;
            var data = v.clip.sampleSpan;
            int ch = v.clip.channels, n = v.clip.samples;
            double step = v.Rate / sampleRate;
            float g = v.gain;
            for (int f = 0; f < frames && !v.finished; f++)
            {
                int i0 = (int)v.position;
                float t = (float)(v.position - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : v.loop ? 0 : i0;
                float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
                float r = ch > 1 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * t : l;
                stereo[f * 2] += l * g;
                stereo[f * 2 + 1] += r * g;
                v.position += step;
                v.Wrap();
            }
            if (v.finished) voices.RemoveAt(vi);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    internal static void Reset() { voices.Clear(); spare.Clear(); deviceDriven = false; }
}
