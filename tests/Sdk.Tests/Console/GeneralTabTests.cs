/*
 * Tests the General tab's switch for the performance pop-up, whose choice is saved, and the
 * outlines it draws over the game's buttons. The constructor sets a game canvas with one button as
 * the scene to build and only then starts the host. Restart builds that scene again over the same
 * data folder, which is how a saved choice is told from a passing one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.Utils.Debug.Console;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The General tab: the pop-up's saved switch and the outlines of the game's buttons.</summary>
public sealed class GeneralTabTests : IDisposable
{
    readonly ConsoleRun run = new(start: false);
    int gameClicks;

    public GeneralTabTests()
    {
        // A game canvas with one button, under the console.
        run.BuildScene = _ =>
        {
            var canvas = UIFactory.CreateCanvas("Game Canvas");
            var play = UIFactory.CreateButton("Play", canvas.transform, "Play");
            UIFactory.Place(play.GetComponent<RectTransform>()!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 112));
            play.onClick.AddListener(() => gameClicks++);
        };
        run.Start();
    }

    public void Dispose() => run.Dispose();

    ContentGeneral general => run.window.content_general!;

    /// <summary>
    /// Looks the window up anew at each read, because a restart replaces it; the pop-up may also
    /// not exist yet.
    /// </summary>
    bool PopUpShown => general.popUp != null && general.popUp.activeInHierarchy;

    [Fact]
    public void The_switch_survives_a_restart_and_the_performance_command_leaves_it_alone()
    {
        run.Unlock();
        run.ShowTab("General");
        run.Click(general.performanceMonitorEnableButton!);
        Assert.True(PopUpShown);
        Assert.Equal(ContentGeneral.TEXT_ENABLED, general.performanceMonitorEnableButtonText!.text);
        // The fallback is the opposite of the expected value here and below, so a missing key
        // cannot pass.
        Assert.Equal(1, Store.GetInt(ContentGeneral.SAVED_DATA_KEY, 0));

        run.Restart();
        Assert.True(PopUpShown);
        Assert.Equal(ContentGeneral.TEXT_ENABLED, general.performanceMonitorEnableButtonText!.text);
        run.ShowTab("General");
        run.Click(general.performanceMonitorEnableButton!);
        Assert.False(PopUpShown);
        Assert.Equal(0, Store.GetInt(ContentGeneral.SAVED_DATA_KEY, 1));

        // Enter types into whichever field has the focus, so the command field is focused first.
        run.console.input_field!.ActivateInputField();
        run.Enter("performance");
        Assert.True(PopUpShown);
        Assert.Equal(0, Store.GetInt(ContentGeneral.SAVED_DATA_KEY, 1));
        // The command showed the pop-up without saving, so the stored 0 decides after the restart.
        run.Restart();
        Assert.False(PopUpShown);
    }

    [Fact]
    public void A_hidden_tab_lets_go_of_its_switch()
    {
        run.Unlock();
        run.ShowTab("General");
        run.ShowTab("Logs");
        // Pressed directly, as the pointer cannot reach a hidden button; nothing happens because
        // the tab stopped listening when it was hidden.
        general.performanceMonitorEnableButton!.Press();
        Assert.False(PopUpShown);
    }

    [Fact]
    public void Outlines_go_on_the_games_buttons_only_and_the_outlined_buttons_still_click()
    {
        run.Unlock();
        general.TryShowAllButtonsClickArea();
        var play = SceneObject.Find("Game Canvas/Play")!;
        var outline = Assert.Single(general.hitboxes);
        Assert.Same(play.transform, outline.transform.parent);
        // An outline that took pointer hits would swallow the click on the game's button below.
        Assert.All(outline.GetComponentsInChildren<Graphic>(), g => Assert.False(g.raycastTarget));
        Assert.Equal(((RectTransform)play.transform).GetScreenRect(), ((RectTransform)outline.transform).GetScreenRect());

        // A second call replaces the outlines; the frame lets the old ones go before the children
        // are counted.
        general.TryShowAllButtonsClickArea();
        run.host.Step();
        Assert.Single(general.hitboxes);
        Assert.Single(play.GetComponentsInChildren<Transform>(), t => t.name.StartsWith("Hitbox", StringComparison.Ordinal));

        run.console.Close(); // the open window covers the game
        run.Click((RectTransform)play.transform);
        Assert.Equal(1, gameClicks);

        general.RemoveAllHitboxes();
        run.host.Step();
        Assert.Empty(general.hitboxes);
        Assert.DoesNotContain(play.GetComponentsInChildren<Transform>(), t => t.name.StartsWith("Hitbox", StringComparison.Ordinal));
    }
}
