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

    SceneList.SCENE_INDEX sceneType => GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;

    protected override void Start()
    {
    }

    protected override void Update()
    {
    }

    public void RefreshSettings()
    {
    }

    public void SetSoundtrack()
    {
    }

    public void PlayOneShot(AudioClip? clip)
    {
    }

    public void PlayRandomOneShot(AudioClip[]? clips)
    {
    }

    public void PlayFootStep()
    {
    }

    public void StartActivityLoop(AudioClip? clip)
    {
    }

    public void StoptActivityLoop()
    {
    }

    public void StartLoopSound(AudioClip? clip)
    {
    }

    public void StopLoopSound(AudioClip? clip)
    {
    }

    public void StartDialog()
    {
    }

    public void StopDialog()
    {
    }
}
