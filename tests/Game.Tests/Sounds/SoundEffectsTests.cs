/*
 * Covers the SoundEffects component: ambient beds, footsteps, music choice, saved switches, loops
 * and dialog blips. Each test starts a SoundRun scene of a given type, places a bare player
 * transform where position matters, calls the component and steps the host so that per-frame work
 * happens. Switches are written to SavedData and take effect in a running scene once
 * RefreshSettings is called. Results are read from the audio sources or, for real silence, from
 * the mixed output.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using VexaWORKS;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Sounds;

public sealed class SoundEffectsTests : IDisposable
{
    readonly SoundRun run = new();

    public void Dispose() => run.Dispose();

    static Transform PlayerAt(float x, float z)
    {
        var player = new SceneObject("Player").transform;
        player.position = new Vector3(x, 0f, z);
        return player;
    }

    /// <summary>
    /// The rows fit a river volume of 1 - |x| / 10 and a beach volume of (z - 20) / 10, both held
    /// within 0 to 1. So x = 5 gives a river of 0.5, z = 25 a beach of 0.5, and z = 40 is capped at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0.5f, 0f)]
    [InlineData(-12f, 0f, 0f, 0f)]
    [InlineData(0f, 25f, 1f, 0.5f)]
    [InlineData(0f, 40f, 1f, 1f)]
    [InlineData(10f, 19f, 0f, 0f)]
    [InlineData(-10f, 30f, 0f, 1f)]
    public void On_the_town_map_river_and_beach_follow_the_player_and_the_forest_keeps_its_volume(float x, float z, float river, float beach)
    {
        var sound = run.Start(S.MAIN_MAP);
        sound.player_transform = PlayerAt(x, z);
        run.host!.Step(1);

        Assert.Equal(river, sound.ambient_river!.volume, 4);
        Assert.Equal(beach, sound.ambient_beach!.volume, 4);
        Assert.Equal(SoundtrackContent.FOREST_VOLUME, sound.ambient_forest!.volume);
        Assert.True(sound.ambient_forest.enabled && sound.ambient_forest.isPlaying);
    }

    [Theory]
    [InlineData(S.BAKERY, 1)]
    [InlineData(S.MAIN_MAP, 0)]
    public void The_beds_are_off_indoors_and_with_sounds_off(S scene, int soundEnabled)
    {
        var sound = run.Start(scene, soundEnabled);
        // On the map with sounds on, this spot gives the river 1 and the beach 0.5, so silence
        // here comes from the scene type or the switch and not from distance.
        sound.player_transform = PlayerAt(0f, 25f);
        run.host!.Step(1);

        foreach (var bed in new[] { sound.ambient_forest!, sound.ambient_beach!, sound.ambient_river! })
            Assert.False(bed.enabled || bed.isPlaying);
    }

    [Fact]
    public void Switching_sounds_back_on_leaves_the_beds_off_until_the_next_scene()
    {
        var sound = run.Start(S.MAIN_MAP);
        SavedData.SetInt(SoundEffects.SOUND_ENABLED_KEY, 0);
        // Writing the key alone does not reach the running component; this call makes it read the
        // switches again.
        sound.RefreshSettings();
        Assert.False(sound.ambient_forest!.enabled);

        SavedData.SetInt(SoundEffects.SOUND_ENABLED_KEY, 1);
        sound.RefreshSettings();
        Assert.True(sound.sounds_on);
        // The switch itself is back on, yet the beds stay disabled: a refresh can turn them off
        // but does not turn them on again.
        Assert.False(sound.ambient_forest.enabled || sound.ambient_beach!.enabled || sound.ambient_river!.enabled);
    }

    /// <summary>
    /// On the map and in tennis the ground turns to sand only beyond z = 20, so 20 is still grass
    /// and 20.1 is sand. The bakery shows that z has no say indoors, where the same 20.1 gives
    /// wood.
    /// </summary>
    [Theory]
    [InlineData(S.MAIN_MAP, 20f, "grass_footsteps")]
    [InlineData(S.MAIN_MAP, 20.1f, "sand_footsteps")]
    [InlineData(S.TENNIS_MINIGAME, -5f, "grass_footsteps")]
    [InlineData(S.TENNIS_MINIGAME, 35f, "sand_footsteps")]
    [InlineData(S.BAKERY, 20.1f, "wood_footsteps")]
    [InlineData(S.RACE_MINIGAME, 0f, "wood_footsteps")]
    public void A_footstep_sounds_the_ground_under_the_player(S scene, float z, string set)
    {
        var sound = run.Start(scene);
        sound.player_transform = PlayerAt(0f, z);

        sound.PlayFootStep();

        Assert.True(sound.foot_step_source!.isPlaying);
        // Only the set's prefix is compared, so whichever clip of the set was picked passes.
        Assert.StartsWith(set + "_", sound.foot_step_source.clip!.name);
    }

    [Fact]
    public void A_step_never_cuts_off_the_one_still_sounding()
    {
        var sound = run.Start(S.MAIN_MAP);
        sound.player_transform = PlayerAt(0f, 0f);
        sound.PlayFootStep();
        var first = sound.foot_step_source!.clip;
        // A short frame moves the playback position on while the step is still sounding, so a
        // restart would show as a changed time.
        run.host!.Step(1, 0.01f);
        float t = sound.foot_step_source.time;

        // The player now stands on sand, so a second step that got through would swap the grass
        // clip for a sand one.
        sound.player_transform.position = new Vector3(0f, 0f, 25f);
        sound.PlayFootStep();

        Assert.Same(first, sound.foot_step_source.clip);
        Assert.Equal(t, sound.foot_step_source.time);
    }

    /// <summary>
    /// The four opening screens share the intro music, while the map and three minigames have their
    /// own. RUNNER_MINIGAME gets the inside music in spite of its name, as do the podium and the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(S.START_SCREEN, "intro_music")]
    [InlineData(S.CHARACTER_SELECTION, "intro_music")]
    [InlineData(S.PET_SELECTION, "intro_music")]
    [InlineData(S.CAR_SELECTION, "intro_music")]
    [InlineData(S.MAIN_MAP, "main_map_music")]
    [InlineData(S.RACE_MINIGAME, "minigame_music")]
    [InlineData(S.TENNIS_MINIGAME, "minigame_music")]
    [InlineData(S.ZIB_ZIB_MINIGAME, "minigame_music")]
    [InlineData(S.BAKERY, "inside_music")]
    [InlineData(S.PODIUM, "inside_music")]
    [InlineData(S.TUTORIAL, "inside_music")]
    [InlineData(S.RUNNER_MINIGAME, "inside_music")]
    public void Each_kind_of_scene_plays_its_music(S scene, string music)
    {
        var sound = run.Start(scene);

        Assert.Equal(music, sound.soundtrack_source!.clip!.name);
        Assert.True(sound.soundtrack_source.isPlaying && sound.soundtrack_source.loop);
    }

    [Fact]
    public void With_music_off_the_music_is_silent_while_effects_play_and_it_comes_back_when_switched_on()
    {
        var sound = run.Start(S.BAKERY, musicEnabled: 0);
        Assert.False(sound.soundtrack_on);
        Assert.False(sound.soundtrack_source!.enabled || sound.soundtrack_source.isPlaying);
        // The mixer is asked as well as the source, so nothing else in the scene may be sounding
        // either.
        Assert.Equal(0f, SoundRun.Peak());

        sound.PlayOneShot(sound.ui_click);
        Assert.True(SoundRun.Peak() > 0.01f);

        SavedData.SetInt(SoundEffects.MUSIC_ENABLED_KEY, 1);
        sound.RefreshSettings();
        Assert.True(sound.soundtrack_source.isPlaying);
        Assert.Equal("inside_music", sound.soundtrack_source.clip!.name);
    }

    [Fact]
    public void With_sounds_off_every_request_but_the_music_is_ignored()
    {
        // Music is off too, because it does not obey the sound switch and would keep Peak above 0.
        var sound = run.Start(S.BAKERY, soundEnabled: 0, musicEnabled: 0);
        sound.player_transform = PlayerAt(0f, 0f);

        sound.PlayOneShot(sound.ui_click);
        sound.PlayRandomOneShot(sound.char_pickup);
        sound.PlayFootStep();
        sound.StartActivityLoop(sound.photo_zoom);
        sound.StartLoopSound(sound.car_engine);
        sound.StartDialog();

        Assert.Equal(0f, SoundRun.Peak());
        Assert.Empty(sound.loop_audio_sources);
        Assert.False(sound.play_dialog);
    }

    [Fact]
    public void A_loop_runs_once_per_clip_and_stops_on_request_even_with_sounds_off()
    {
        var sound = run.Start(S.BAKERY);
        int sourcesBefore = sound.sceneObject.GetComponents<AudioSource>().Length;

        // Stopping a clip that has no loop must do nothing; the counts below would be off if it
        // left a trace.
        sound.StopLoopSound(sound.car_engine);
        sound.StartLoopSound(sound.car_engine);
        sound.StartLoopSound(sound.car_engine);
        sound.StartLoopSound(sound.cooking);

        // Three starts give two sources, because the second request for car_engine finds its loop
        // already running. Each new loop adds one AudioSource to the sound player's object.
        Assert.Equal(2, sound.loop_audio_sources.Count);
        var engine = sound.loop_audio_sources[0];
        Assert.True(engine.isPlaying && engine.loop);
        Assert.Same(sound.car_engine, engine.clip);
        Assert.Equal(sourcesBefore + 2, sound.sceneObject.GetComponents<AudioSource>().Length);

        SavedData.SetInt(SoundEffects.SOUND_ENABLED_KEY, 0);
        sound.RefreshSettings();
        sound.StopLoopSound(sound.car_engine);
        // The stopped source is removed from its object by the next frame, so the host has to step
        // before the check.
        run.host!.Step(1);

        Assert.False(engine.isPlaying);
        // The C# reference is still set, as the line above uses it; the engine's own equality
        // reports a destroyed component as null.
        Assert.True(engine == null);
        Assert.Same(sound.cooking, Assert.Single(sound.loop_audio_sources).clip);
    }

    [Fact]
    public void The_activity_loop_loops_its_clip_and_stopping_clears_it()
    {
        var sound = run.Start(S.MAIN_HOUSE);

        sound.StartActivityLoop(sound.photo_zoom);
        Assert.True(sound.activity_source!.isPlaying && sound.activity_source.loop);

        // Stopping resets the loop flag and the clip as well as playback, so nothing stays behind
        // on the shared source.
        sound.StoptActivityLoop();
        Assert.False(sound.activity_source.isPlaying || sound.activity_source.loop);
        Assert.Null(sound.activity_source.clip);
    }

    [Fact]
    public void Dialog_blips_last_at_least_the_tail_and_every_dialog_loops_them_again()
    {
        var sound = run.Start(S.MAIN_MAP);
        var blips = sound.audio_source!;
        Assert.Same(sound.dialog_clip, blips.clip);
        Assert.False(blips.isPlaying);

        // The second pass shows that StartDialog sets looping anew after the first dialog has
        // ended.
        for (int dialog = 0; dialog < 2; dialog++)
        {
            sound.StartDialog();
            Assert.True(blips.isPlaying && blips.loop);
            run.host!.StepSeconds(1.5f, 0.05f);
            Assert.True(blips.isPlaying);

            sound.StopDialog();
            // After 1.5 s the timer is already past the tail, so the blips end on the very next
            // frame after StopDialog.
            Assert.True(sound.dialog_timer > SoundEffects.DIALOG_TAIL);
            run.host.Step(1, 0.05f);
            Assert.False(blips.isPlaying);
        }

        // Stopped at once, the blips must play out the tail: still heard after 0.3 s and gone by
        // 0.5 s. This also shows that the timer starts over for each dialog, since the previous
        // one had run past the tail.
        sound.StartDialog();
        sound.StopDialog();
        run.host!.StepSeconds(0.3f, 0.05f);
        Assert.True(blips.isPlaying);
        run.host.StepSeconds(0.2f, 0.05f);
        Assert.False(blips.isPlaying || blips.loop);
    }
}
