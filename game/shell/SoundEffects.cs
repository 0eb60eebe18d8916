using Engine;
using Engine.Audio;
using VexaWORKS;

namespace Game;

/// <summary>
/// The sound player of a gameplay scene, made from the "Soundtrack" template by the game manager:
/// the scene's music, one-shot and random effects, one activity loop, further looping sounds, the
/// dialog blips, footsteps by ground and, on the town map, three ambient beds that follow the
/// player. Its clip fields are the game's sound vocabulary; other code names a sound by its field.
/// With sounds switched off every request but the music is ignored; stopping still works.
/// </summary>
public class SoundEffects : Behaviour
{
    public const string SOUND_ENABLED_KEY = "SoundEnabled";
    public const string MUSIC_ENABLED_KEY = "MusicEnabled";

    /// <summary>How long the dialog blips run on at least once they started, in seconds.</summary>
    public const float DIALOG_TAIL = 0.4f;

    // Sources (template children).
    public AudioSource? audio_source;
    public AudioSource? soundtrack_source;
    public AudioSource? effects_source;
    public AudioSource? activity_source;
    public AudioSource? foot_step_source;
    public AudioSource? ambient_forest;
    public AudioSource? ambient_beach;
    public AudioSource? ambient_river;

    // Music and the dialog blip loop.
    public AudioClip? intro_music;
    public AudioClip? main_map_music;
    public AudioClip? inside_music;
    public AudioClip? minigame_music;
    public AudioClip? dialog_clip;

    // HUD and rewards.
    public AudioClip? ui_click;
    public AudioClip? ui_collect;
    public AudioClip? popup_in;
    public AudioClip? popup_out;
    public AudioClip? quest_complete;
    public AudioClip? item_received;
    public AudioClip? not_enought_resources;

    // Player.
    public AudioClip[]? char_pickup;
    public AudioClip? char_eats;
    public AudioClip[]? grass_footsteps;
    public AudioClip[]? sand_footsteps;
    public AudioClip[]? wood_footsteps;
    public AudioClip? butterfly_net_swing;
    public AudioClip? butterfly_catched;

    // Building.
    public AudioClip? ui_contruct;
    public AudioClip? ui_build;
    public AudioClip? building_starts;

    // Trees and rocks.
    public AudioClip[]? wood_cutting;
    public AudioClip? tree_falls;
    public AudioClip? wood_collect;
    public AudioClip[]? stone_cutting;
    public AudioClip? stone_explodes;
    public AudioClip? stone_collect;

    // Fishing.
    public AudioClip? fishing_start;
    public AudioClip? fishing_floater_hit;
    public AudioClip? fishing_bite;
    public AudioClip? fishing_hooked;
    public AudioClip? fishing_waiting_to_pull;
    public AudioClip? fishing_pull;
    public AudioClip? fishing_catch;

    // Cars and garage.
    public AudioClip? car_enter;
    public AudioClip? car_engine;
    public AudioClip? car_tyres;
    public AudioClip? car_new_wheels;
    public AudioClip? car_new_color;
    public AudioClip[]? car_new_selected;

    // Home and photo.
    public AudioClip? cooking;
    public AudioClip? photo_zoom;
    public AudioClip? photo_button;
    public AudioClip? photo_made;
    public AudioClip? photo_stored;

    // Tennis.
    public AudioClip[]? tennis_hit_ball;
    public AudioClip? tennis_ball_bounces;
    public AudioClip? tennis_misses;
    public AudioClip? tennis_cheer;
    public AudioClip? tennis_boo;
    public AudioClip? tennis_win;
    public AudioClip? tennis_lose;
    public AudioClip? tennis_versus;

    // Podium.
    public AudioClip? podium_jump_up;
    public AudioClip? podium_jump_down;
    public AudioClip? podium_reward;
    public AudioClip? podium_reward_finished;

    // Race.
    public AudioClip? boost_pick_up;
    public AudioClip? boost_rocket;
    public AudioClip? boost_speed;
    public AudioClip? boost_mine;
    public AudioClip? boost_rocket_explotion;
    public AudioClip? boost_bomb_explotion;
    public AudioClip? race_finish;

    // Countdown.
    public AudioClip? game_countdown;
    public AudioClip? game_go;

    // Box game.
    public AudioClip? zib_jump_in;
    public AudioClip? zib_close_boxes;
    public AudioClip? zib_correct;
    public AudioClip? zib_wrong;
    public AudioClip? zib_empty;

    /// <summary>The bath's sound record; the bath fills it.</summary>
    public BathSounds? bath_sounds;

    // Run-time state.
    public bool soundtrack_on;
    public bool sounds_on;
    public List<AudioSource> loop_audio_sources = new();
    public float dialog_timer;
    public bool play_dialog;
    public Transform? player_transform;

    /// <summary>The scene this player serves (the game manager's; the town map when there is none).</summary>
    SceneList.SCENE_INDEX SceneType => GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;

    protected override void Start()
    {
        RefreshSettings();
        SetSoundtrack();
        loop_audio_sources = new List<AudioSource>();
        if (audio_source != null)
        {
            audio_source.clip = dialog_clip;
            audio_source.loop = true;
        }
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player_transform = player.transform;
        if (!sounds_on || SceneType != SceneList.SCENE_INDEX.MAIN_MAP) SetAmbientEnabled(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (play_dialog) dialog_timer += dt;
        else if (audio_source != null && audio_source.isPlaying)
        {
            dialog_timer += dt;
            if (dialog_timer > DIALOG_TAIL)
            {
                audio_source.Pause();
                audio_source.loop = false;
            }
        }

        if (player_transform != null && SceneType == SceneList.SCENE_INDEX.MAIN_MAP)
        {
            var p = player_transform.position;
            if (ambient_river != null) ambient_river.volume = RiverVolume(p.X);
            if (ambient_beach != null) ambient_beach.volume = BeachVolume(p.Z);
        }
    }

    /// <summary>Full at the river (x = 0), silent from 10 units away.</summary>
    internal static float RiverVolume(float x) => MathF.Abs(x) <= 10f ? 1f - MathF.Abs(x) / 10f : 0f;

    /// <summary>Rises from the shore line at z = 20 to full at z = 30 and beyond.</summary>
    internal static float BeachVolume(float z) => z >= 20f ? (MathF.Min(z, 30f) - 20f) / 10f : 0f;

    /// <summary>Reads the saved switches; runs at start and after every switch change.</summary>
    public void RefreshSettings()
    {
        soundtrack_on = SavedData.GetInt(MUSIC_ENABLED_KEY, 1) == 1;
        sounds_on = SavedData.GetInt(SOUND_ENABLED_KEY, 1) == 1;
        if (soundtrack_source != null) soundtrack_source.enabled = soundtrack_on;
        // Switching sounds back on leaves the beds off until the next scene.
        if (!sounds_on && SceneType == SceneList.SCENE_INDEX.MAIN_MAP) SetAmbientEnabled(false);
    }

    /// <summary>The scene's music on the music source.</summary>
    public void SetSoundtrack()
    {
        if (soundtrack_source == null) return;
        soundtrack_source.clip = MusicFor(SceneType);
        // A disabled source stays silent; enabling it again starts the clip.
        if (soundtrack_source.enabled) soundtrack_source.Play();
    }

    internal AudioClip? MusicFor(SceneList.SCENE_INDEX scene) => scene switch
    {
        SceneList.SCENE_INDEX.START_SCREEN or SceneList.SCENE_INDEX.CHARACTER_SELECTION
            or SceneList.SCENE_INDEX.PET_SELECTION or SceneList.SCENE_INDEX.CAR_SELECTION => intro_music,
        SceneList.SCENE_INDEX.MAIN_MAP => main_map_music,
        SceneList.SCENE_INDEX.RACE_MINIGAME or SceneList.SCENE_INDEX.TENNIS_MINIGAME
            or SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME => minigame_music,
        _ => inside_music,
    };

    /// <summary>Plays the clip once on the effects source, over whatever it plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (!sounds_on || effects_source == null) return;
        effects_source.PlayOneShot(clip);
    }

    /// <summary>The clip <paramref name="pick"/> chooses from the current scene's sounds, once; nothing in a scene without them.</summary>
    public static void Play(Func<SoundEffects, AudioClip?> pick)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(pick(sounds));
    }

    /// <summary>One clip of the set <paramref name="pick"/> chooses from the current scene's sounds.</summary>
    public static void PlayRandom(Func<SoundEffects, AudioClip[]?> pick)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayRandomOneShot(pick(sounds));
    }

    /// <summary>One clip of the set, picked uniformly, once on the effects source.</summary>
    public void PlayRandomOneShot(AudioClip[]? clips)
    {
        if (!sounds_on || clips == null || clips.Length == 0) return;
        PlayOneShot(clips[Rng.Range(0, clips.Length)]);
    }

    /// <summary>A step on the ground under the player; never cuts off the step still sounding.</summary>
    public void PlayFootStep()
    {
        if (!sounds_on || foot_step_source == null || foot_step_source.isPlaying) return;
        var set = FootstepsFor(SceneType, player_transform != null ? player_transform.position.Z : 0f);
        if (set == null || set.Length == 0) return;
        foot_step_source.clip = set[Rng.Range(0, set.Length)];
        foot_step_source.Play();
    }

    /// <summary>Grass inland and sand past the shore line (z 20) outdoors; wood floors everywhere else.</summary>
    internal AudioClip[]? FootstepsFor(SceneList.SCENE_INDEX scene, float z)
    {
        if (scene == SceneList.SCENE_INDEX.MAIN_MAP || scene == SceneList.SCENE_INDEX.TENNIS_MINIGAME)
            return z <= 20f ? grass_footsteps : sand_footsteps;
        return wood_footsteps;
    }

    public void StartActivityLoop(AudioClip? clip)
    {
        if (!sounds_on || activity_source == null) return;
        activity_source.clip = clip;
        activity_source.loop = true;
        activity_source.Play();
    }

    public void StoptActivityLoop()
    {
        if (activity_source == null) return;
        activity_source.Stop();
        activity_source.clip = null;
        activity_source.loop = false;
    }

    /// <summary>Loops the clip on a source of its own; a clip already looping is not started twice.</summary>
    public void StartLoopSound(AudioClip? clip)
    {
        if (!sounds_on || clip == null || FindLoop(clip) >= 0) return;
        var source = sceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = true;
        loop_audio_sources.Add(source);
        source.Play();
    }

    /// <summary>Stops and removes the first source looping the clip (also with sounds off).</summary>
    public void StopLoopSound(AudioClip? clip)
    {
        int i = FindLoop(clip);
        if (i < 0) return;
        var source = loop_audio_sources[i];
        loop_audio_sources.RemoveAt(i);
        if (source == null) return;
        source.Stop();
        Destroy(source);
    }

    int FindLoop(AudioClip? clip)
    {
        if (clip == null) return -1;
        for (int i = 0; i < loop_audio_sources.Count; i++)
        {
            var s = loop_audio_sources[i];
            if (s != null && s.clip == clip) return i;
        }
        return -1;
    }

    /// <summary>Dialog blips while the text types; they last at least <see cref="DIALOG_TAIL"/> once started.</summary>
    public void StartDialog()
    {
        if (!sounds_on) return;
        play_dialog = true;
        dialog_timer = 0f;
        if (audio_source == null) return;
        // The tail switches looping off; every dialog loops its blips again.
        audio_source.loop = true;
        audio_source.Play();
    }

    public void StopDialog() => play_dialog = false;

    void SetAmbientEnabled(bool on)
    {
        if (ambient_forest != null) ambient_forest.enabled = on;
        if (ambient_beach != null) ambient_beach.enabled = on;
        if (ambient_river != null) ambient_river.enabled = on;
    }
}
