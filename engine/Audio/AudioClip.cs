/*
 * Stores a sound in one array whose size is fixed at construction, and measures it in frames, each
 * holding one value per channel. Create gives silence to be filled later, while FromSamples sizes
 * the clip and fills it at once. Both rely on SetData, the one place that writes samples, to clamp
 * values and raise the version.
 */
namespace Engine.Audio;

/// <summary>Sound as floating-point samples (−1..1), channels interleaved.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Stereo frame 3 sits at indexes 6 and 7.
    /// </summary>
    float[] _data;

    public string name;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>
    /// Counts frames, not array elements: 44100 values in two channels are 22050 samples.
    /// </summary>
    public int samples => _data.Length / channels;
    public float length => (float)samples / frequency;
    /// <summary>Grows when the samples change, so a backend re-reads them.</summary>
    public int version { get; private set; }
    internal object? backendHandle;

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        // Channels and frequency must be at least 1 because samples and length divide by them.
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        this.name = name; this.channels = channels; this.frequency = frequency;
        _data = new float[lengthSamples * channels];
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) => new(name, lengthSamples, channels, frequency);

    public static AudioClip FromSamples(string name, float[] data, int channels = 1, int frequency = AudioSynth.SampleRate)
    {
        // The division drops an incomplete last frame: 7 values in two channels make 3 frames, and
        // SetData then copies only 6.
        var c = new AudioClip(name, data.Length / channels, channels, frequency);
        c.SetData(data, 0);
        return c;
    }

    /// <summary>Copies samples starting at the frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        // A start exactly at the end is accepted and copies nothing. When fewer values remain than
        // the array holds, the rest of the array is left as it was.
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>
    /// Writes from a frame offset, cutting off what does not fit, since the clip does not grow. A
    /// rejected offset leaves both the samples and the version unchanged.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        for (int i = 0; i < n; i++) _data[start + i] = Math.Clamp(data[i], -1f, 1f);
        version++;
        return true;
    }

    /// <summary>
    /// A view of the live array without a copy, which AudioMixer.Mix reads directly.
    /// </summary>
    internal ReadOnlySpan<float> sampleSpan => _data;

    public override string ToString() => name;
}
