/*
 * Computes mono clips sample by sample before they are played. Tone is a chord of one note; Chord
 * and Melody add their notes into a buffer through Render, while Noise and Sweep fill theirs in
 * their own loops. Each buffer covers the sounding time plus the envelope's release, so the fade
 * fits in the clip. Random numbers come from seeded generators, so equal arguments give equal
 * sound.
 */
using System.Globalization;

namespace Engine.Audio;

/// <summary>Makes sound clips in code: tones, chords, noise and short melodies, soft by default.</summary>
public static class AudioSynth
{
    /// <summary>
    /// Also the default frequency of AudioClip.FromSamples, which is why the methods here pass
    /// none.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Frequency in Hz of a note name such as "C4", "F#5", "Bb3" (A4 = 440 Hz).</summary>
    public static float NoteFrequency(string note)
    {
        if (string.IsNullOrWhiteSpace(note)) throw new FormatException("empty note name");
        // Semitones above C, indexed from the letter A, because octave numbers change at C and not
        // at A.
        int[] semis = [9, 11, 0, 2, 4, 5, 7];
        char letter = char.ToUpperInvariant(note[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException("bad note '" + note + "'");
        int semi = semis[letter - 'A'];
        int i = 1;
        // Accidentals stack, and the scan starts after the letter, so "b3" is the note B. "Bb3"
        // gives 11 - 1 = 10, then midi 4 * 12 + 10 = 58, about 233 Hz.
        while (i < note.Length && (note[i] == '#' || note[i] == 'b')) { semi += note[i] == '#' ? 1 : -1; i++; }
        // The octave is required: "C" alone leaves an empty span, which does not parse and throws.
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave)) throw new FormatException("bad note '" + note + "'");
        int midi = (octave + 1) * 12 + semi;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
        => Chord(name, [frequency], duration, wave, envelope, volume);

    /// <summary>Several frequencies at once, mixed at equal level.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Pluck;
        int n = Math.Max(1, (int)((duration + env.release) * SampleRate));
        var data = new float[n];
        var rng = new Random(1234);
        // Sharing the volume out keeps the sum within it even when all peaks meet: three notes at
        // 0.5 get about 0.167 each.
        foreach (var f in frequencies)
            Render(data, 0, f, duration, wave, env, volume / frequencies.Length, rng);
        return AudioClip.FromSamples(name, data);
    }

    /// <summary>Noise through a one-pole low-pass (cutoff in Hz): whooshes and rustles rather than hiss.</summary>
    public static AudioClip Noise(string name, float duration, float cutoff = 2000f, Envelope? envelope = null, float volume = 0.3f, int seed = 7)
    {
        var env = envelope ?? Envelope.Pad;
        int n = Math.Max(1, (int)((duration + env.release) * SampleRate));
        var data = new float[n];
        var rng = new Random(seed);
        // The share of the gap to the new random value that y closes per sample. A cutoff of 2000
        // gives about 0.43; a higher one moves it towards 1 and lets more treble through.
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate), y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += a * (x - y);
            data[i] = y * volume * env.Gain((float)i / SampleRate, duration);
        }
        return AudioClip.FromSamples(name, data);
    }

    /// <summary>Tone whose pitch glides from one frequency to another (pops, boings).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Pop;
        int n = Math.Max(1, (int)((duration + env.release) * SampleRate));
        var data = new float[n];
        double phase = 0;
        var rng = new Random(3);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            // The clamp holds the pitch at toHz during the release.
            float f = fromHz + (toHz - fromHz) * Math.Clamp(t / duration, 0f, 1f);
            // Phase is summed in cycles because the frequency changes at each sample. Using f * t
            // instead would make the heard pitch run past toHz.
            phase += f / SampleRate;
            data[i] = Wave(wave, phase, rng) * volume * env.Gain(t, duration);
        }
        return AudioClip.FromSamples(name, data);
    }

    /// <summary>
    /// A melody from text: space-separated notes "C4:1 E4:0.5 R:1" (note or R for a rest, then the
    /// length in beats, default 1).
    /// </summary>
    public static AudioClip Melody(string name, string notes, float beatsPerMinute = 120f, Waveform wave = Waveform.Triangle, Envelope? envelope = null, float volume = 0.4f)
    {
        var env = envelope ?? Envelope.Pluck;
        // Seconds per beat, 0.5 at the default tempo. The floor of 1 keeps a zero or negative
        // tempo from breaking the division.
        float beat = 60f / Math.Max(1f, beatsPerMinute);
        var parsed = new List<(float freq, float start, float len)>();
        float time = 0;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float beats = 1f;
            if (parts.Length > 1 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats)) throw new FormatException("bad length in '" + token + "'");
            float len = beats * beat;
            // A rest adds no note, but time still moves on. At 120 beats per minute, "C4:1 R:1
            // E4:0.5" starts its notes at 0 and 1 second and ends at 1.25.
            if (!parts[0].Equals("R", StringComparison.OrdinalIgnoreCase)) parsed.Add((NoteFrequency(parts[0]), time, len));
            time += len;
        }
        int n = Math.Max(1, (int)((time + env.release) * SampleRate));
        var data = new float[n];
        var rng = new Random(5);
        // Notes are held for 0.9 of their length, and their release may run into the next one. A
        // half-second note with Pluck is held 0.45 s and fades out at 0.6 s, overlapping by 0.1 s.
        foreach (var (f, start, len) in parsed)
            Render(data, (int)(start * SampleRate), f, len * 0.9f, wave, env, volume, rng);
        // Each note has the full volume, so overlapping ones can add up beyond the range.
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return AudioClip.FromSamples(name, data);
    }

    /// <summary>
    /// Adds one note to what the buffer already holds, which is how chords and overlapping releases
    /// mix. The length is cut to the space left after the offset, and a result of zero or less
    /// writes nothing.
    /// </summary>
    static void Render(float[] data, int offset, float freq, float held, Waveform wave, Envelope env, float volume, Random rng)
    {
        int n = Math.Min((int)((held + env.release) * SampleRate), data.Length - offset);
        double step = (double)freq / SampleRate;
        if (wave == Waveform.Sine)
        {
            // A rotating phasor: one complex multiply a sample in place of a sine call (music is
            // most of a run's synthesis), renormalised now and then against rounding drift.
            double w = 2 * Math.PI * step, cw = Math.Cos(w), sw = Math.Sin(w), c = 1, s = 0;
            for (int i = 0; i < n; i++)
            {
                data[offset + i] += (float)s * volume * env.Gain((float)i / SampleRate, held);
                // Turns the point (c, s) by the angle w. The new cosine waits in next because the
                // sine line still needs the old c.
                double next = c * cw - s * sw;
                s = s * cw + c * sw;
                c = next;
                // True at every 1024th sample; scaling the point back to length 1 stops rounding
                // from slowly changing the loudness.
                if ((i & 1023) == 1023)
                {
                    double r = 1.0 / Math.Sqrt(c * c + s * s);
                    c *= r;
                    s *= r;
                }
            }
            return;
        }
        // Counted in cycles, not radians, and restarted for each note.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            data[offset + i] += Wave(wave, phase, rng) * volume * env.Gain((float)i / SampleRate, held);
            phase += step;
        }
    }

    static float Wave(Waveform w, double phase, Random rng)
    {
        // Only the fraction of the cycle matters, and Floor keeps it in 0 to 1 for negative phases
        // too: -0.25 becomes 0.75.
        double p = phase - Math.Floor(phase);
        // Square and saw peak at 0.6, the other shapes at 1. The sine case serves Sweep, as Render
        // handles sine itself, and the last case ignores the phase and draws a new random value
        // per sample.
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Square => p < 0.5 ? 0.6f : -0.6f,
            Waveform.Saw => (float)(2 * p - 1) * 0.6f,
            _ => (float)(rng.NextDouble() * 2 - 1),
        };
    }
}
