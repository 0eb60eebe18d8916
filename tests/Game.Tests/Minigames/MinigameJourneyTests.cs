using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;
using BALL = Game.BallBehavior.BALL_STATE;
using EVENT = Game.EventTracker.EVENT_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Minigames;

/// <summary>From the town to a minigame, its podium and back, paid; and tennis with a controller only, through the sportsman's offer.</summary>
public sealed class MinigameJourneyTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static void Unlocked()
    {
        SavedData.SetInt(SceneList.SceneName(S.TENNIS_MINIGAME) + MinigameButton.SCENE_SAVE_KEY, 1);
        SavedData.SetInt(SceneList.SceneName(S.ZIB_ZIB_MINIGAME) + MinigameButton.SCENE_SAVE_KEY, 1);
    }

    static int Coins => Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN) is { } r ? r.resourceCount : 0;

    void Menu(S game)
    {
        run.Tap(HudContent.MINIGAME_TOGGLE_NAME);
        run.host.StepSeconds(0.4f);
        run.Tap((RectTransform)MinigamesUI.instance!.m_tennisMinigames.Single(b => b.goto_scene == game).transform);
        run.RunUntilScene((int)game);
    }

    void BackToTown(EVENT finish, int paid)
    {
        run.RunUntilScene((int)S.PODIUM, 8f);
        var podium = PodiumScene.itself!;
        Assert.True(run.host.RunUntil(() => podium.m_finishCanvas!.activeSelf || LivesPopUp.m_currentPopUp != null, 4f));
        run.host.StepSeconds(0.4f);
        // A win offers the next match first: the child stops here.
        if (LivesPopUp.m_currentPopUp != null) run.Tap((RectTransform)LivesPopUp.m_currentPopUp.m_declineButton!.transform);
        run.host.StepSeconds(0.4f);
        Assert.True(podium.m_finishCanvas!.activeSelf);
        run.Tap((RectTransform)podium.m_ContinueButton!.transform);
        run.RunUntilScene((int)S.MAIN_MAP, 5f);
        run.host.Step(2);
        Assert.Single(EventTracker.raisedEvents, e => e.eventType == finish);
        Assert.Equal(paid.ToString(), podium.m_moneyText!.text);
    }

    [Fact]
    public void Map_menu_tennis_lost_podium_and_back_to_the_map_with_the_tennis_finish()
    {
        run.Start((int)S.MAIN_MAP, Unlocked, bare: true);
        int start = Coins;
        Menu(S.TENNIS_MINIGAME);
        AdServices.state = AdServices.STATE_DISABLED;
        var match = Tennis.itself!;
        Assert.True(run.host.RunUntil(() => match.gameState == Tennis.GAME_STATE.GAMEPLAY, 5f));
        var ball = match.m_ball!;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(run.host.RunUntil(() => ball.state == BALL.MOVING && ball.taretFieldSideZ == Tennis.PLAYER_Z, 8f));
            var player = GameRun.Player.transform;
            player.position = new Vector3(ball.targetPosition.X > 0 ? -2.5f : 2.5f, player.position.Y, Tennis.PLAYER_Z);
            Assert.True(run.host.RunUntil(() => ball.state == BALL.DEAD, 5f));
        }
        BackToTown(EVENT.FINISH_TENNIS_ACITVITY, 5);
        Assert.Equal(5, Coins - start);
    }

    [Fact]
    public void Map_menu_box_game_won_podium_and_back_to_the_map_with_the_box_game_finish()
    {
        run.Start((int)S.MAIN_MAP, Unlocked, bare: true);
        int start = Coins;
        Menu(S.ZIB_ZIB_MINIGAME);
        var game = EngineObject.FindObjectOfType<ZibZib>()!;
        Assert.True(run.host.RunUntil(() => game.state == ZibZib.GAME_STATE.START, 30f));
        game.gift_boxes.Single(b => b.character == game.characters[0]).Click();
        BackToTown(EVENT.FINISH_ZIBZIB, 5);
        // The coin pieces of the right box are counted as they land; the podium paid its 5.
        Assert.True(Coins - start >= 5);
        Assert.Equal(0, SavedData.GetInt(PodiumScene.ZIBZIB_KEY, -1));
    }

    [Fact]
    public void With_a_controller_the_hud_is_hidden_and_tennis_comes_through_the_sportsmans_offer_steered_by_the_stick()
    {
        Application.isHandheld = false;
        run.Start((int)S.MAIN_HOUSE, Unlocked, input: i => i.controllerConnected = true);
        // The town is entered with the controller already there.
        GameManager.SkipNextSceneJump();
        SceneManager.LoadScene((int)S.MAIN_MAP);
        run.RunUntilScene((int)S.MAIN_MAP);
        Assert.False(UISystem.itself!.m_leftSideButtonGroup!.activeInHierarchy);
        var sportsman = EngineObject.FindObjectsOfType<Character>().Single(c => c.npcType == Character.NPC_TYPE.SPORTSMAN);
        Assert.NotNull(sportsman.m_dialogAccept);
        sportsman.m_dialogAccept!();
        run.RunUntilScene((int)S.TENNIS_MINIGAME);
        var match = Tennis.itself!;
        Assert.True(run.host.RunUntil(() => match.gameState == Tennis.GAME_STATE.GAMEPLAY, 5f));
        float x = GameRun.Player.transform.position.X;
        run.host.Input.SetAxis(TennisPlayer.HORIZONTAL_AXIS, 1f);
        run.host.StepSeconds(0.5f);
        Assert.True(GameRun.Player.transform.position.X > x + 0.5f, "the stick steers the player");
        run.host.Input.SetAxis(TennisPlayer.HORIZONTAL_AXIS, 0f);
        run.host.StepSeconds(0.2f);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
    }
}
