/*
 * Starts the game from GameStartup.CreateOptions, without the shortcuts GameRun takes, and plays
 * through to the map. The constructor clears the engine, SDK and settings statics before the host
 * exists, and Dispose clears them again for the next test. The single test goes in order from the
 * intro to the start screen, then taps Play and waits for the map.
 */
using Engine;
using VexaWORKS.DeepLinking;
using Root = VexaWORKS.VexaWORKS;

namespace Game.Tests;

/// <summary>The executable's start, headless: intro at 0, then the game's build index 1.</summary>
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// A random suffix keeps runs at the same time out of each other's saved data.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-game-" + Guid.NewGuid().ToString("N")[..8]);

    public GameStartTests()
    {
        Directory.CreateDirectory(folder);
        EngineHost.ResetStatics();
        VexaWORKS.SdkStatics.Reset();
        Settings.Reset();
        // No configuration host answers: the packed document is used.
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        Settings.Set("sdk.metrics_host", "http://127.0.0.1:9");
    }

    public void Dispose()
    {
        // Pending saves get up to ten seconds to finish before the folder they write to is
        // deleted.
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        EngineHost.ResetStatics();
        VexaWORKS.SdkStatics.Reset();
        // The launch link is static and would otherwise be seen by a later test.
        DeepLinkingManager.SetLaunchLink(null);
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_start_goes_through_the_intro_to_the_start_screen_and_Play_covers_the_screen_into_the_map()
    {
        // Must be set before the host starts, as it stands for the link the game was opened with.
        DeepLinkingManager.SetLaunchLink("vexatown://open/shop?item=3");
        var options = GameStartup.CreateOptions();
        options.DataPath = folder;
        using var host = new EngineHost(options);

        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 10f));

        Assert.True(Root.instance);
        Assert.True(DeepLinkingManager.instance);
        Assert.Equal("vexatown://open/shop?item=3", DeepLinkingManager.absoluteURL);
        Assert.True(VexaWORKS.SavedData.initialized);
        Assert.Equal(SceneList.SCENE_INDEX.START_SCREEN, GameManager.itself!.scene_type);

        host.StepSeconds(0.5f);
        // The start panel waits: the packed configuration has no "start_panel" placement.
        var panel = Assert.Single(EngineObject.FindObjectsOfType<PanelAdController>());
        Assert.Equal((true, true, PanelAdController.STATE_WAITING), (panel.autoShow, panel.autoClose, panel.state));
        Assert.True(VexaWORKS.TestAdsController.instance);
        var play = ((Engine.UI.RectTransform)SceneObject.Find(StartScreenScene.CANVAS_NAME + "/" + StartScreenScene.PLAY_BUTTON)!.transform).GetScreenRect();
        // Taps the centre of the Play button: one frame pressed, then released, as a click needs
        // both.
        var at = new System.Numerics.Vector2(play.x + play.width / 2, play.y + play.height / 2);
        host.Input.SetMouse(at, true);
        host.Step();
        host.Input.SetMouse(at, false);
        host.Step(10);
        // the cover closes first; the map loads at its end
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 3, 2f));
        Assert.Equal("MainMap", SceneManager.GetActiveScene().name);
        host.Quit();
    }
}
