/*
 * Tests audio playback, mixing and synthesis without an audio device. The playback test moves time
 * on by stepping the engine host, while the mixing tests call AudioMixer.Mix themselves and
 * compare the samples it writes. Those use clips of constant value 0.5, so the expected output is
 * simply the sum, over the sounding voices, of 0.5 times their volume.
 */
using Engine;
using Engine.Audio;

namespace Desktop.Tests;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// host and disposes it at the end.
    /// </summary>
    readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Play on awake is turned off so that a sound starts only where a test asks for it.
    /// </summary>
    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var o = new SceneObject("Speaker");
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void Without_a_device_sources_play_and_end_with_real_time()
    {
        var clip = AudioSynth.Tone("plink", 880f, 0.25f, Waveform.Sine, new Envelope(0.01f, 0.05f, 0.5f, 0.05f));
        Assert.Equal(0.3f, clip.length, 2);
        var s = Source(clip);
        s.Play();
        // Four steps of 0.05 s make 0.2 s, still inside the 0.3 s clip; the three steps further
        // down bring it to 0.35 s, past its end.
        _host.Step(4, 0.05f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.1f, 0.21f);
        _host.Step(3, 0.05f);
        Assert.False(s.isPlaying);

        var looping = Source(clip, loop: true);
        looping.Play();
        // One second is more than three times the clip's length, so only a looping source can
        // still be playing.
        _host.Step(20, 0.05f);
        Assert.True(looping.isPlaying);
        looping.Pause();
        float at = looping.time;
        _host.Step(5, 0.05f);
        Assert.Equal(at, looping.time);
        Assert.False(looping.isPlaying);
    }

    [Fact]
    public void Mixing_follows_volume_pitch_master_volume_and_pause()
    {
        // 1000 mono samples at 1000 per second last one second, far longer than the few 10-frame
        // mixes below, so the clip cannot run out during the test.
        var dc = AudioClip.FromSamples("dc", Enumerable.Repeat(0.5f, 1000).ToArray(), 1, 1000);
        var s = Source(dc);
        s.volume = 0.5f;
        s.Play();
        var buf = new float[20];
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.25f, v, 4));
        // The shot is scaled by the source's volume as well: 0.5 × 0.5 × 1 = 0.25, which added to
        // the main clip's 0.25 gives 0.5.
        s.PlayOneShot(dc, 1f);                          // overlaps the main clip
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.5f, v, 4));
        AudioListener.volume = 0.5f;
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.25f, v, 4));
        AudioListener.pause = true;
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0f, v));
        AudioListener.pause = false;
        // Read after the pause is lifted and just before the pitch changes, so the difference
        // below comes from one mix alone.
        float before = s.time;
        s.pitch = 2f;
        AudioMixer.Mix(buf, 1000);                      // 10 frames at double speed = 20 clip samples
        Assert.Equal(before + 0.02f, s.time, 4);
    }

    [Fact]
    public void A_voice_let_go_by_one_source_plays_afresh_for_the_next_and_stopping_a_source_stops_only_its_own()
    {
        var dc = AudioClip.FromSamples("dc", Enumerable.Repeat(0.5f, 1000).ToArray(), 1, 1000);
        var tick = AudioClip.FromSamples("tick", Enumerable.Repeat(0.5f, 10).ToArray(), 1, 1000);
        var a = Source(dc);
        a.volume = 0.5f;
        var b = Source(dc);
        b.volume = 0.5f;
        var buf = new float[20];                        // 10 stereo frames: the tick's length

        a.Play();
        a.Pause();
        a.PlayOneShot(tick);
        AudioMixer.Mix(buf, 1000);                      // the tick plays out
        // The voice given up here was paused, partly played and owned by a. Each of these would
        // show in the next mix if it carried over to b.
        a.Stop();                                       // a paused main voice goes spare
        b.PlayOneShot(dc);                              // reused: from the start, unpaused, at b's volume
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.25f, v, 4));
        a.PlayOneShot(tick);                            // a lets go of the ended tick and plays it again on that voice
        AudioMixer.Mix(buf, 1000);
        // b's long shot still gives 0.25 and a's tick adds 0.5 × 0.5 = 0.25. A tick resumed at its
        // old end would add nothing.
        Assert.All(buf, v => Assert.Equal(0.5f, v, 4));

        a.enabled = false;                              // only a's sounds stop
        AudioMixer.Mix(buf, 1000);
        Assert.All(buf, v => Assert.Equal(0.25f, v, 4));
        a.enabled = true;
        a.Stop();
        b.PlayOneShot(dc);                              // each shot its own voice, none handed out twice
        b.PlayOneShot(dc);
        AudioMixer.Mix(buf, 1000);
        // Three shots of b sound together, the first one and the two new ones: 3 × 0.25 = 0.75. A
        // voice handed out twice would leave the sum at 0.5.
        Assert.All(buf, v => Assert.Equal(0.75f, v, 4));
    }

    [Fact]
    public void Synth_makes_melodies_and_rejects_bad_notes()
    {
        Assert.Equal(440f, AudioSynth.NoteFrequency("A4"), 2);
        Assert.Equal(261.63f, AudioSynth.NoteFrequency("C4"), 1);
        Assert.Equal(AudioSynth.NoteFrequency("F#4"), AudioSynth.NoteFrequency("Gb4"), 3);
        var tune = AudioSynth.Melody("tune", "C4:1 E4:1 G4:2 R:1", 120f);
        // The notes and the rest add up to 1 + 1 + 2 + 1 = 5 beats, which take 2.5 s at 120 beats
        // a minute; the upper bound leaves room for a tail.
        Assert.InRange(tune.length, 2.5f, 2.8f);
        var data = new float[tune.samples];
        tune.GetData(data, 0);
        Assert.Contains(data, v => MathF.Abs(v) > 0.1f);
        Assert.All(data, v => Assert.InRange(v, -1f, 1f));
        // H is not an accepted note letter, and in the next line x is not a number of beats; both
        // must end in a FormatException.
        Assert.Throws<FormatException>(() => AudioSynth.Melody("bad", "H4:1"));
        Assert.Throws<FormatException>(() => AudioSynth.Melody("bad", "C4:x"));
        var noise = AudioSynth.Noise("whoosh", 0.2f);
        Assert.True(noise.samples > 0);
    }
}
