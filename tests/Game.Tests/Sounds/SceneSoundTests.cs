/*
 * Loads real game scenes through GameRun and checks what they set up: music, ambient beds tied to
 * the spawned player, and the ad handler that outlives a scene change. Analytics calls are
 * captured by swapping the static A.trackEvent delegate for one that fills a list. Since that
 * delegate is shared by the whole process, Dispose must put the old one back.
 */
using System.Numerics;
using Engine;
using A = Game.AnalyticsWrapper;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Sounds;

/// <summary>The sound player and the ad glue as the game's own scenes bring them up.</summary>
public sealed class SceneSoundTests : IDisposable
{
    readonly GameRun run = new();
    readonly List<(string category, string action, string? label, int value)> facade = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate as it was
    /// before the swap.
    /// </summary>
    readonly Action<string, string, string?, int> original = A.trackEvent;

    public SceneSoundTests() => A.trackEvent = (c, a, l, v) => facade.Add((c, a, l, v));

    public void Dispose()
    {
        A.trackEvent = original;
        run.Dispose();
    }

    [Fact]
    public void The_map_plays_its_music_and_its_beds_follow_the_spawned_player()
    {
        run.Start((int)S.MAIN_MAP);
        run.host.Step();
        var sound = GameManager.itself!.sound_effects!;

        Assert.Equal("main_map_music", sound.soundtrack_source!.clip!.name);
        Assert.True(sound.soundtrack_source.isPlaying);
        Assert.Same(GameRun.Player.transform, sound.player_transform);

        // Five units from the river line and halfway into the beach fade, so both beds should sit
        // at 0.5.
        GameRun.Player.transform.position = new Vector3(-5f, 0f, 25f);
        run.host.Step();
        Assert.Equal(0.5f, sound.ambient_river!.volume, 3);
        Assert.Equal(0.5f, sound.ambient_beach!.volume, 3);
    }

    [Fact]
    public void Every_scene_start_asks_for_the_interstitial_through_the_one_kept_handler()
    {
        run.Start((int)S.BAKERY);
        run.host.Step();
        var handler = AdsHandler.itself!;
        Assert.Equal(AdsHandler.OBJECT_NAME, handler.sceneObject.name);

        SceneManager.LoadScene((int)S.RACE_MINIGAME);
        run.RunUntilScene((int)S.RACE_MINIGAME);

        Assert.Same(handler, AdsHandler.itself);
        // One request per scene start: the bakery makes it 1, the race 2, which also shows the
        // count survived the load.
        Assert.Equal(2, handler.interstitial_counter);
        Assert.Equal(["BAKERY", "RACE_MINIGAME"], facade.Where(f => f.category == "ads").Select(f => f.label));
        Assert.Single(EngineObject.FindObjectsOfType<AdsHandler>());
        Assert.Equal("minigame_music", GameManager.itself!.sound_effects!.soundtrack_source!.clip!.name);
    }
}
