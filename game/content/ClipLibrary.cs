using Engine.Audio;

namespace Game;

/// <summary>
/// Every clip of the sound player, synthesised from one table of name and recipe, built once per
/// run. The sounds are short, soft and pitched (pops, plinks, woody knocks, gentle whooshes, low-passed
/// rustles); the music is simple looping melodies in major keys. A set is several recipes under one
/// name; its clips are named "name_1", "name_2", ...
/// </summary>
public static class ClipLibrary
{
    /// <summary>Makes one clip of the given name.</summary>
    public delegate AudioClip Recipe(string name);

    /// <summary>A recipe placed at a time (seconds) inside a layer or a loop.</summary>
    public readonly record struct Part(Recipe recipe, float at)
    {
        public static implicit operator Part(Recipe recipe) => new(recipe, 0f);
    }

    const int Rate = AudioSynth.SampleRate;

    static readonly Lazy<IReadOnlyDictionary<string, AudioClip[]>> shared = new(Build);

    /// <summary>The library of this run (built on first use).</summary>
    public static IReadOnlyDictionary<string, AudioClip[]> Shared => shared.Value;

    /// <summary>Field names of the sound player and their recipes; one recipe per clip, several for a set.</summary>
    public static readonly (string name, Recipe[] recipes)[] Table =
    [
        // Music: quiet loops, one per kind of scene.
        ("intro_music", [Music(100f, Waveform.Triangle, Envelope.Pluck, 0.30f,
            "C5 E5 G5 E5 | F5 A5 G5:2 | E5 G5 C6 G5 | F5 E5 D5:2 | C5 E5 G5 E5 | F5 A5 G5 F5 | E5 D5 C5 D5 | C5:3 R",
            "C3:2 G3:2 | F3:2 C3:2 | C3:2 E3:2 | F3:2 G3:2 | C3:2 G3:2 | F3:2 D3:2 | C3:2 G3:2 | C3:4")]),
        ("main_map_music", [Music(112f, Waveform.Triangle, Envelope.Pluck, 0.28f,
            "B4:.5 D5:.5 G5 F#5:.5 E5:.5 D5 | E5:.5 D5:.5 B4 A4 G4 | B4:.5 D5:.5 G5 A5:.5 G5:.5 F#5 | E5 F#5 G5:2 | "
            + "C5:.5 E5:.5 G5 E5:.5 C5:.5 D5 | B4:.5 D5:.5 G5 D5 B4 | A4:.5 B4:.5 C5 D5:.5 E5:.5 F#5 | G5:2 D5 R",
            "G2 D3 G2 D3 | E2 B2 D3 D2 | G2 D3 G2 D3 | C3 D3 G2:2 | C3 G3 C3 G2 | G2 D3 G2 D3 | C3 A2 D3 D2 | G2:2 D3 G2",
            bassWave: Waveform.Sine)]),
        ("inside_music", [Music(88f, Waveform.Sine, new Envelope(0.04f, 0.3f, 0.5f, 0.4f), 0.20f,
            "A4 C5 F5:2 | E5 D5 C5:2 | Bb4 D5 G5:2 | F5 E5 C5:2 | A4 C5 F5 A5 | G5 E5 C5:2 | D5 Bb4 G4 E4 | F4:3 R",
            "F2:4 | C3:4 | Bb2:4 | C3:4 | F2:4 | C3:4 | Bb2:2 C3:2 | F2:4",
            bassWave: Waveform.Sine, bassEnvelope: Envelope.Pad)]),
        ("minigame_music", [Music(140f, Waveform.Square, Envelope.Pluck, 0.16f,
            "D5:.5 F#5:.5 A5:.5 F#5:.5 D5:.5 F#5:.5 A5 | B5:.5 A5:.5 G5:.5 F#5:.5 E5 A4 | D5:.5 F#5:.5 A5:.5 D6:.5 C#6:.5 A5:.5 F#5 | G5:.5 F#5:.5 E5:.5 C#5:.5 D5:2 | "
            + "D5:.5 A4:.5 D5:.5 F#5:.5 E5:.5 D5:.5 E5 | F#5:.5 G5:.5 A5 B5:.5 A5:.5 F#5 | G5:.5 B5:.5 A5:.5 F#5:.5 E5:.5 G5:.5 F#5 | E5:.5 C#5:.5 E5 D5:2",
            "D3 A2 D3 A2 | G2 A2 A2:2 | D3 A2 D3 A2 | G2 A2 D3:2 | D3 A2 D3 A2 | D3 F#2 G2 A2 | G2 D3 A2 A2 | A2 A2 D3:2",
            softenHz: 1800f)]),
        ("dialog_clip", [Blips(480f, "A5 E5 C#6 R B5 F#5 A5 R")]),

        // Ambient beds of the town map (loops).
        ("ambient_forest", [Bed(6f, 450f, 0.10f, Chirp(2200f, 2900f, 0.7f), Chirp(2600f, 3100f, 1.0f), Chirp(2400f, 2800f, 3.6f), Chirp(2900f, 3300f, 3.8f))]),
        ("ambient_beach", [Waves(8f)]),
        ("ambient_river", [Bed(5f, 900f, 0.12f, Bubble(900f, 0.4f), Bubble(1250f, 1.3f), Bubble(1050f, 2.2f), Bubble(1400f, 3.1f), Bubble(980f, 4.2f))]),

        // HUD and rewards.
        ("ui_click", [Pop(700f, 1000f, 0.05f)]),
        ("ui_collect", [Jingle("E6:.5 B6:1", 600f, Waveform.Sine)]),
        ("popup_in", [Pop(400f, 900f, 0.12f, 0.35f)]),
        ("popup_out", [Pop(900f, 400f, 0.12f, 0.30f)]),
        ("quest_complete", [Jingle("C5:.5 E5:.5 G5:.5 C6:1.5", 300f)]),
        ("item_received", [Jingle("G5:.5 C6:1", 420f, Waveform.Sine)]),
        ("not_enought_resources", [Jingle("E4:.5 C4:1", 300f, Waveform.Sine, 0.35f)]),

        // Player.
        ("char_pickup", [Pop(500f, 800f, 0.09f), Pop(550f, 880f, 0.09f), Pop(600f, 950f, 0.09f), Pop(480f, 760f, 0.10f)]),
        ("char_eats", [Layer(Thump(700f, 3, 0.06f), Delayed(0.12f, Thump(650f, 4, 0.06f)), Delayed(0.24f, Thump(750f, 5, 0.06f)))]),
        ("grass_footsteps", [Thump(420f, 11), Thump(460f, 12), Thump(400f, 13), Thump(480f, 14)]),
        ("sand_footsteps", [Swish(1100f, 21), Swish(1250f, 22), Swish(1000f, 23)]),
        ("wood_footsteps", [Knock(190f, 0.30f), Knock(210f, 0.30f), Knock(175f, 0.30f), Knock(225f, 0.30f)]),
        ("butterfly_net_swing", [Whoosh(0.25f, 1200f)]),
        ("butterfly_catched", [Jingle("C6:.5 E6:.5 G6:1", 520f, Waveform.Sine)]),

        // Building.
        ("ui_contruct", [Layer(Knock(260f), Delayed(0.15f, Knock(300f)))]),
        ("ui_build", [Layer(Knock(240f), Delayed(0.12f, Knock(280f)), Delayed(0.24f, Knock(320f)))]),
        ("building_starts", [Layer(Whoosh(0.35f, 900f), Delayed(0.25f, Jingle("G4:.5 C5:1", 360f)))]),

        // Trees and rocks.
        ("wood_cutting", [Knock(160f), Knock(175f), Knock(150f)]),
        ("tree_falls", [Layer(Whoosh(0.5f, 700f, 0.22f), Delayed(0.45f, Thump(260f, 31, 0.12f, 0.6f)))]),
        ("wood_collect", [Jingle("A5:.5 D6:1", 520f, Waveform.Triangle, 0.32f)]),
        ("stone_cutting", [Knock(420f, 0.35f), Knock(460f, 0.35f), Knock(390f, 0.35f)]),
        ("stone_explodes", [Poof(0.30f)]),
        ("stone_collect", [Jingle("D5:.5 A5:1", 520f, Waveform.Triangle, 0.32f)]),

        // Fishing.
        ("fishing_start", [Whoosh(0.3f, 1400f)]),
        ("fishing_floater_hit", [Layer(Pop(900f, 300f, 0.12f, 0.35f), Thump(600f, 41, 0.08f, 0.25f))]),
        ("fishing_bite", [Pop(500f, 700f, 0.06f, 0.35f)]),
        ("fishing_hooked", [Jingle("E5:.5 G5:.5 B5:1", 480f, Waveform.Sine)]),
        ("fishing_waiting_to_pull", [Pulse(0.6f, "A5", "E5")]),
        ("fishing_pull", [Pop(300f, 1100f, 0.25f, 0.40f)]),
        ("fishing_catch", [Jingle("C5:.5 E5:.5 G5:.5 E5:.5 C6:1.5", 400f)]),

        // Cars and garage.
        ("car_enter", [Layer(Knock(300f), Delayed(0.1f, Pop(500f, 700f, 0.08f, 0.3f)))]),
        ("car_engine", [Hum(1f, 70f, 0.20f)]),
        ("car_tyres", [Bed(1f, 350f, 0.20f)]),
        ("car_new_wheels", [Layer(Pop(400f, 800f, 0.1f), Delayed(0.12f, Pop(500f, 1000f, 0.1f)))]),
        ("car_new_color", [Jingle("G5:.5 B5:.5 D6:1", 560f, Waveform.Sine)]),
        ("car_new_selected", [Jingle("C5:.5 G5:1", 480f), Jingle("D5:.5 A5:1", 480f), Jingle("E5:.5 B5:1", 480f)]),

        // Home and photo.
        ("cooking", [Layer(Bed(1.5f, 1600f, 0.08f), Bubble(700f, 0.3f), Bubble(850f, 0.8f), Bubble(760f, 1.2f))]),
        ("photo_zoom", [Hum(0.5f, 440f, 0.08f, Waveform.Triangle)]),
        ("photo_button", [Knock(800f, 0.30f)]),
        ("photo_made", [Layer(Whoosh(0.2f, 2500f, 0.15f), Pop(1200f, 1600f, 0.06f, 0.3f))]),
        ("photo_stored", [Jingle("E6:.5 A6:1", 600f, Waveform.Sine, 0.3f)]),

        // Bath and toilet (the bath's sound record).
        ("bath_water_in", [Layer(Whoosh(0.35f, 900f, 0.22f), Bubble(600f, 0.1f), Bubble(820f, 0.25f))]),
        ("bath_water_loop", [Bed(1.5f, 700f, 0.08f, Bubble(900f, 0.3f), Bubble(1100f, 0.9f))]),
        ("bath_water_out", [Layer(Whoosh(0.3f, 1100f, 0.2f), Bubble(1000f, 0.05f))]),
        ("bath_jump_out", [Layer(Pop(500f, 900f, 0.12f, 0.3f), Delayed(0.14f, Thump(500f, 61, 0.06f, 0.4f)))]),
        ("bath_bubbles", [Bed(1.2f, 2200f, 0.03f, Bubble(1300f, 0.1f), Bubble(1600f, 0.4f), Bubble(1450f, 0.7f), Bubble(1750f, 1.0f))]),
        ("bath_sponge", [Bed(0.8f, 1500f, 0.12f)]),
        ("bath_shower", [Bed(1.5f, 3000f, 0.12f)]),
        ("wc_lid", [Knock(340f, 0.35f)]),
        ("wc_action", [Layer(Pop(700f, 500f, 0.1f, 0.25f), Delayed(0.2f, Plink("E6", 0.2f, 0.2f)))]),
        ("wc_flush", [Layer(Whoosh(0.9f, 1300f, 0.28f), Bubble(700f, 0.3f), Bubble(560f, 0.55f), Bubble(820f, 0.7f))]),

        // Tennis.
        ("tennis_hit_ball", [Knock(520f, 0.4f), Knock(560f, 0.4f), Knock(490f, 0.4f), Knock(600f, 0.4f)]),
        ("tennis_ball_bounces", [Pop(400f, 250f, 0.07f, 0.35f)]),
        ("tennis_misses", [Whoosh(0.3f, 1000f, 0.2f)]),
        ("tennis_cheer", [Jingle("C5:.5 E5:.5 G5:.5 C6:.5 E6:1", 520f)]),
        ("tennis_boo", [Jingle("G4:1 E4:1 C4:2", 300f, Waveform.Sine, 0.3f)]),
        ("tennis_win", [Jingle("G4:.5 C5:.5 E5:.5 G5:1 E5:.5 G5:2", 360f)]),
        ("tennis_lose", [Jingle("E5:1 D5:1 C5:2", 240f, Waveform.Sine, 0.3f)]),
        ("tennis_versus", [Jingle("C5:.5 C5:.5 G5:1.5", 300f, Waveform.Triangle, 0.3f)]),

        // Podium.
        ("podium_jump_up", [Pop(300f, 900f, 0.18f)]),
        ("podium_jump_down", [Pop(800f, 300f, 0.18f)]),
        ("podium_reward", [Jingle("C5:.5 E5:.5 G5:.5 C6:.5 G5:.5 C6:1.5", 420f)]),
        ("podium_reward_finished", [Jingle("G5:.5 C6:1.5", 360f, Waveform.Sine)]),

        // Race.
        ("boost_pick_up", [Jingle("C6:.5 G6:1", 640f, Waveform.Sine)]),
        ("boost_rocket", [Layer(Whoosh(0.4f, 1500f, 0.22f), Pop(300f, 700f, 0.3f, 0.25f))]),
        ("boost_speed", [Pop(300f, 1200f, 0.35f, 0.35f, Waveform.Triangle)]),
        ("boost_mine", [Layer(Knock(200f), Delayed(0.08f, Pop(600f, 400f, 0.1f, 0.3f)))]),
        ("boost_rocket_explotion", [Poof(0.40f)]),
        ("boost_bomb_explotion", [Poof(0.45f, 240f)]),
        ("race_finish", [Jingle("C5:.5 E5:.5 G5:.5 C6:.5 E6:.5 G6:1.5", 480f)]),

        // Countdown.
        ("game_countdown", [Plink("A5", 0.25f)]),
        ("game_go", [Plink("A6", 0.5f)]),

        // Box game.
        ("zib_jump_in", [Pop(300f, 800f, 0.15f)]),
        ("zib_close_boxes", [Layer(Knock(240f), Delayed(0.1f, Knock(200f)))]),
        ("zib_correct", [Jingle("C5:.5 E5:.5 G5:1", 480f)]),
        ("zib_wrong", [Jingle("D4:.5 C4:1", 300f, Waveform.Sine, 0.3f)]),
        ("zib_empty", [Pop(500f, 350f, 0.12f, 0.3f)]),
    ];

    /// <summary>
    /// Synthesises every clip of the table (a fresh library; the run shares <see cref="Shared"/>).
    /// Recipes are independent and pure, so they are made side by side.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip[]> Build()
    {
        var made = new AudioClip[Table.Length][];
        Parallel.For(0, Table.Length, t =>
        {
            var (name, recipes) = Table[t];
            var clips = new AudioClip[recipes.Length];
            for (int i = 0; i < recipes.Length; i++)
                clips[i] = recipes[i](recipes.Length == 1 ? name : name + "_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            made[t] = clips;
        });
        var library = new Dictionary<string, AudioClip[]>(Table.Length, StringComparer.Ordinal);
        for (int t = 0; t < Table.Length; t++) library.Add(Table[t].name, made[t]);
        return library;
    }

    // ---- Recipes -----------------------------------------------------------------------------

    /// <summary>A pitched blip gliding between two frequencies.</summary>
    static Recipe Pop(float fromHz, float toHz, float seconds, float volume = 0.4f, Waveform wave = Waveform.Sine) =>
        name => AudioSynth.Sweep(name, fromHz, toHz, seconds, wave, new Envelope(0.003f, seconds, 0f, 0.03f), volume);

    /// <summary>A bell-like note: fundamental and octave, plucked.</summary>
    static Recipe Plink(string note, float seconds, float volume = 0.4f) =>
        name =>
        {
            float f = AudioSynth.NoteFrequency(note);
            return AudioSynth.Chord(name, [f, 2f * f], seconds, Waveform.Sine, new Envelope(0.003f, seconds, 0f, 0.08f), volume);
        };

    /// <summary>A woody knock: a short sine and its inharmonic overtone.</summary>
    static Recipe Knock(float hz, float volume = 0.45f) =>
        name => AudioSynth.Chord(name, [hz, 2.76f * hz], 0.05f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0f, 0.04f), volume);

    /// <summary>A short notes sequence, plucked.</summary>
    static Recipe Jingle(string notes, float bpm, Waveform wave = Waveform.Triangle, float volume = 0.4f) =>
        name => AudioSynth.Melody(name, notes, bpm, wave, Envelope.Pluck, volume);

    /// <summary>A gentle whoosh: low-passed noise swelling and fading.</summary>
    static Recipe Whoosh(float seconds, float cutoff, float volume = 0.25f) =>
        name => AudioSynth.Noise(name, seconds * 0.6f, cutoff, new Envelope(seconds * 0.4f, seconds * 0.2f, 0.6f, seconds * 0.4f), volume);

    /// <summary>A soft muffled step (grass, chewing, a landing).</summary>
    static Recipe Thump(float cutoff, int seed, float seconds = 0.04f, float volume = 0.5f) =>
        name => AudioSynth.Noise(name, seconds, cutoff, new Envelope(0.004f, seconds, 0f, 0.04f), volume, seed);

    /// <summary>A light swish of sand underfoot.</summary>
    static Recipe Swish(float cutoff, int seed) =>
        name => AudioSynth.Noise(name, 0.06f, cutoff, new Envelope(0.02f, 0.04f, 0.2f, 0.05f), 0.3f, seed);

    /// <summary>A soft "poof" in place of a bang: a falling low tone under muffled noise.</summary>
    static Recipe Poof(float seconds, float cutoff = 320f) =>
        Layer(new(n => AudioSynth.Sweep(n, 220f, 60f, seconds, Waveform.Sine, new Envelope(0.005f, seconds, 0f, 0.1f), 0.4f), 0f),
            new(n => AudioSynth.Noise(n, seconds * 0.5f, cutoff, new Envelope(0.005f, seconds * 0.5f, 0.3f, seconds * 0.5f), 0.5f, 51), 0f));

    /// <summary>Several recipes mixed; each may be delayed.</summary>
    static Recipe Layer(params Part[] parts) =>
        name =>
        {
            var clips = new AudioClip[parts.Length];
            int n = 1;
            for (int i = 0; i < parts.Length; i++)
            {
                clips[i] = parts[i].recipe(name);
                n = Math.Max(n, (int)(parts[i].at * Rate) + clips[i].samples);
            }
            var data = new float[n];
            for (int i = 0; i < parts.Length; i++) Add(data, clips[i], (int)(parts[i].at * Rate));
            return AudioClip.FromSamples(name, data);
        };

    static Part Delayed(float seconds, Recipe recipe) => new(recipe, seconds);

    // ---- Loops -----------------------------------------------------------------------------

    /// <summary>Melody over bass, one loop long (tails wrap round to the start).</summary>
    static Recipe Music(float bpm, Waveform wave, Envelope envelope, float volume, string melody, string bass,
        Waveform bassWave = Waveform.Triangle, Envelope? bassEnvelope = null, float softenHz = 0f) =>
        name =>
        {
            string lead = melody.Replace("|", " ", StringComparison.Ordinal);
            string low = bass.Replace("|", " ", StringComparison.Ordinal);
            float seconds = Beats(lead) * 60f / bpm;
            var leadClip = AudioSynth.Melody(name, lead, bpm, wave, envelope, volume);
            var bassClip = AudioSynth.Melody(name, low, bpm, bassWave, bassEnvelope ?? Envelope.Pad, volume * 0.8f);
            var data = Wrap(seconds, new(_ => leadClip, 0f), new(_ => bassClip, 0f));
            if (softenHz > 0f) LowPass(data, softenHz);
            return AudioClip.FromSamples(name, data);
        };

    /// <summary>Dialog blips: one short soft pop per note, looping.</summary>
    static Recipe Blips(float bpm, string notes) =>
        name =>
        {
            float seconds = Beats(notes) * 60f / bpm;
            return AudioClip.FromSamples(name, Wrap(seconds, new Part(n => AudioSynth.Melody(n, notes, bpm, Waveform.Sine, new Envelope(0.003f, 0.04f, 0f, 0.02f), 0.3f), 0f)));
        };

    /// <summary>A continuous low-passed bed with events on top, looping seamlessly.</summary>
    static Recipe Bed(float seconds, float cutoff, float volume, params Part[] events) =>
        name =>
        {
            // The noise fades in and out over the same time, and the fade-out wraps onto the fade-in.
            const float fade = 0.5f;
            var parts = new Part[events.Length + 1];
            parts[0] = new(n => AudioSynth.Noise(n, seconds, cutoff, new Envelope(fade, 0f, 1f, fade), volume, 61), 0f);
            events.CopyTo(parts, 1);
            return AudioClip.FromSamples(name, Wrap(seconds, parts));
        };

    /// <summary>Waves on the shore: two slow swells of muffled noise per loop.</summary>
    static Recipe Waves(float seconds) =>
        name =>
        {
            float half = seconds / 2f;
            var swell = new Envelope(half * 0.45f, half * 0.3f, 0.5f, half * 0.55f);
            return AudioClip.FromSamples(name, Wrap(seconds,
                new(n => AudioSynth.Noise(n, half * 0.6f, 600f, swell, 0.35f, 71), 0f),
                new(n => AudioSynth.Noise(n, half * 0.6f, 520f, swell, 0.30f, 72), half)));
        };

    /// <summary>A steady soft tone (an engine's purr, a zoom motor), looping.</summary>
    static Recipe Hum(float seconds, float hz, float volume, Waveform wave = Waveform.Sine) =>
        name =>
        {
            const float fade = 0.1f;
            return AudioClip.FromSamples(name, Wrap(seconds,
                new Part(n => AudioSynth.Chord(n, [hz, hz * 1.5f, hz * 2f], seconds, wave, new Envelope(fade, 0f, 1f, fade), volume), 0f)));
        };

    /// <summary>Two alternating soft notes, looping (waiting for the pull).</summary>
    static Recipe Pulse(float seconds, string high, string low) =>
        name =>
        {
            return AudioClip.FromSamples(name, Wrap(seconds,
                new(n => AudioSynth.Tone(n, AudioSynth.NoteFrequency(high), seconds * 0.2f, Waveform.Sine, Envelope.Pluck, 0.25f), 0f),
                new(n => AudioSynth.Tone(n, AudioSynth.NoteFrequency(low), seconds * 0.2f, Waveform.Sine, Envelope.Pluck, 0.25f), seconds / 2f)));
        };

    /// <summary>A faint bird call at a time in the loop.</summary>
    static Part Chirp(float fromHz, float toHz, float at) =>
        new(name => AudioSynth.Sweep(name, fromHz, toHz, 0.08f, Waveform.Sine, new Envelope(0.01f, 0.07f, 0f, 0.03f), 0.08f), at);

    /// <summary>A faint rising bubble at a time in the loop.</summary>
    static Part Bubble(float hz, float at) =>
        new(name => AudioSynth.Sweep(name, hz, hz * 1.6f, 0.05f, Waveform.Sine, new Envelope(0.005f, 0.05f, 0f, 0.02f), 0.07f), at);

    // ---- Sample helpers ----------------------------------------------------------------------

    static float Beats(string notes)
    {
        float beats = 0;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            beats += colon < 0 ? 1f : float.Parse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
        }
        return beats;
    }

    static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>Parts placed in a loop of the given length; what runs past the end wraps round to the start.</summary>
    static float[] Wrap(float seconds, params Part[] parts)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds * Rate));
        var data = new float[n];
        foreach (var part in parts)
        {
            var src = Samples(part.recipe(""));
            int start = (int)MathF.Round(part.at * Rate) % n;
            for (int i = 0; i < src.Length; i++) data[(start + i) % n] += src[i];
        }
        return data;
    }

    static void Add(float[] data, AudioClip clip, int start)
    {
        var src = Samples(clip);
        for (int i = 0; i < src.Length && start + i < data.Length; i++) data[start + i] += src[i];
    }

    /// <summary>One-pole low-pass in place, to round off bright waveforms.</summary>
    static void LowPass(float[] data, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), y = 0f;
        // Two passes so the loop's end feeds its start.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < data.Length; i++)
            {
                y += a * (data[i] - y);
                if (pass == 1) data[i] = y;
            }
    }
}
