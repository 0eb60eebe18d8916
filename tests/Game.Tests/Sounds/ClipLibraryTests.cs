/*
 * Checks the game's sound clips both as data and as they are wired into the scene's sound player.
 * Two tests start a scene through SoundRun and compare the player's fields with the clip table and
 * the shared library. The others read the samples straight from ClipLibrary.Shared and measure
 * peak, loudness, length and the loop seam. The Music and Loops name lists decide which limits
 * apply to a clip, so a new looping clip has to be added there to be measured as one.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Sounds;

public sealed class ClipLibraryTests : IDisposable
{
    /// <summary>
    /// Has to stay above Loops: static fields are initialised in the order they are written, and
    /// Loops spreads this array into itself.
    /// </summary>
    static readonly string[] Music = ["intro_music", "main_map_music", "inside_music", "minigame_music"];
    /// <summary>
    /// Clips named here are excused from the effects' length limit and have their seam checked
    /// instead. Any other clip counts as a short effect.
    /// </summary>
    static readonly string[] Loops = [.. Music, "dialog_clip", "ambient_forest", "ambient_beach", "ambient_river",
        "car_engine", "car_tyres", "photo_zoom", "fishing_waiting_to_pull", "bath_water_loop", "bath_bubbles", "bath_sponge", "bath_shower"];

    readonly SoundRun run = new();

    public void Dispose() => run.Dispose();

    static float[] Samples(AudioClip clip)
    {
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>
    /// Root mean square: the root of the average squared sample, a measure of how loud a clip is
    /// over its whole length. A steady value of 0.5 gives 0.5. The sum is kept in double so that
    /// many small squares are not lost to rounding.
    /// </summary>
    static float Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (var x in Samples(clip)) sum += x * x;
        return (float)Math.Sqrt(sum / clip.samples);
    }

    [Fact]
    public void The_template_fills_every_clip_field_with_the_clip_of_its_name_and_every_recipe_has_a_field()
    {
        var sound = run.Start(SceneList.SCENE_INDEX.MAIN_MAP);
        // These three names are entered by hand because their clips sit on audio sources of their
        // own, which are checked further down.
        var used = new HashSet<string> { "ambient_forest", "ambient_beach", "ambient_river" };

        foreach (var field in SoundtrackContent.ClipFields)
        {
            used.Add(field.Name);
            if (field.GetValue(sound) is AudioClip clip) Assert.Equal(field.Name, clip.name);
            else
            {
                // A field that does not hold a single clip must hold a set of three or four
                // variants, numbered from 1: the field's name followed by _1, _2 and so on.
                var set = Assert.IsType<AudioClip[]>(field.GetValue(sound));
                Assert.InRange(set.Length, 3, 4);
                for (int i = 0; i < set.Length; i++) Assert.Equal(field.Name + "_" + (i + 1), set[i].name);
            }
        }
        foreach (var field in SoundtrackContent.BathClipFields)
        {
            used.Add(field.Name);
            Assert.Equal(field.Name, Assert.IsType<AudioClip>(field.GetValue(sound.bath_sounds)).name);
        }
        // Compared in both directions: a recipe without a field and a field without a recipe both
        // fail. The table side is a plain list, so a name entered twice in it fails too.
        Assert.Equal(used.Order(), ClipLibrary.Table.Select(e => e.name).Order());

        Assert.Equal("ambient_forest", sound.ambient_forest!.clip!.name);
        Assert.Equal("ambient_beach", sound.ambient_beach!.clip!.name);
        Assert.Equal("ambient_river", sound.ambient_river!.clip!.name);
        foreach (var source in new[] { sound.audio_source, sound.soundtrack_source, sound.effects_source, sound.activity_source, sound.foot_step_source })
            Assert.True(source != null && source.sceneObject.transform.parent == sound.transform);
    }

    [Fact]
    public void The_clips_are_made_once_per_run_and_shared_by_every_sound_player()
    {
        var first = run.Start(SceneList.SCENE_INDEX.MAIN_MAP);
        var click = first.ui_click;
        // Ends the first run early to show that the clips outlive it. The class's own Dispose ends
        // the same run again after the test, so SoundRun has to bear a second call.
        run.Dispose();
        using var again = new SoundRun();

        Assert.Same(click, again.Start(SceneList.SCENE_INDEX.BAKERY).ui_click);
        Assert.Same(ClipLibrary.Shared["ui_click"][0], click);
    }

    [Fact]
    public void Effects_are_short_and_never_clip_and_the_music_sits_under_them()
    {
        var library = ClipLibrary.Shared;
        var effectRms = new List<float>();
        foreach (var (name, clips) in library)
        {
            foreach (var clip in clips)
            {
                // The peak is the largest absolute sample. The limit of 0.85 holds for loops and
                // music as well, since the loops are skipped after this line.
                Assert.True(Samples(clip).Max(MathF.Abs) <= 0.85f, clip.name + " is too loud");
                if (Loops.Contains(name)) continue;
                Assert.True(clip.length <= 1.5f, clip.name + " is too long");
                effectRms.Add(Rms(clip));
            }
        }
        effectRms.Sort();
        // After sorting, the middle entry is the median, so a few very loud or very quiet effects
        // do not shift the mark. Music, scaled by its playing volume, must stay below half of it.
        float typicalEffect = effectRms[effectRms.Count / 2];
        foreach (var name in Music)
            Assert.True(Rms(library[name][0]) * SoundtrackContent.MUSIC_VOLUME < typicalEffect / 2f, name + " is not quiet under the effects");
    }

    [Theory]
    [InlineData("intro_music", 100f)]
    [InlineData("main_map_music", 112f)]
    [InlineData("inside_music", 88f)]
    [InlineData("minigame_music", 140f)]
    public void The_music_loops_are_eight_bars_at_their_tempo(string name, float bpm)
    {
        var clip = ClipLibrary.Shared[name][0];
        // Eight bars of four beats are 32 beats of 60 / bpm seconds each. At 100 beats a minute
        // that makes 19.2 seconds, and at 140 about 13.71, compared to two decimals.
        Assert.Equal(32 * 60f / bpm, clip.length, 2);
    }

    [Fact]
    public void Loops_join_their_end_to_their_start_without_a_click()
    {
        foreach (var name in Loops)
        {
            var data = Samples(ClipLibrary.Shared[name][0]);
            // The step across the seam is no bigger than the steps inside the clip.
            float seam = MathF.Abs(data[0] - data[^1]), inside = 0;
            // The largest step between neighbouring samples is the clip's own measure of a normal
            // jump. A seam within it does not stand out, and the small margin added below absorbs
            // rounding.
            for (int i = 1; i < data.Length; i++) inside = MathF.Max(inside, MathF.Abs(data[i] - data[i - 1]));
            Assert.True(seam <= inside + 1e-4f, name + ": seam " + seam + " > " + inside);
        }
    }
}
