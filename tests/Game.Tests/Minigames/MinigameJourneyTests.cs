using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;
using BALL = Game.BallBehavior.BALL_STATE;
using EVENT = Game.EventTracker.EVENT_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Minigames;

/// <summary>
/// From the town to a minigame, its podium and back, paid; tennis with a controller only, through the
/// sportsman's offer; and the race, through the car selection, driven to the finish with the pointer and
/// with a controller.
/// </summary>
public sealed class MinigameJourneyTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static void Unlocked()
    {
        SavedData.SetInt(SceneList.SceneName(S.TENNIS_MINIGAME) + MinigameButton.SCENE_SAVE_KEY, 1);
        SavedData.SetInt(SceneList.SceneName(S.ZIB_ZIB_MINIGAME) + MinigameButton.SCENE_SAVE_KEY, 1);
        // The race's button opens once the car selection has been seen.
        SavedData.SetInt(SceneList.SceneName(S.CAR_SELECTION) + MinigameButton.SCENE_SAVE_KEY, 1);
    }

    static int Coins => Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN) is { } r ? r.resourceCount : 0;

    void Menu(S game)
    {
        run.Tap(HudContent.MINIGAME_TOGGLE_NAME);
        run.host.StepSeconds(0.4f);
        run.Tap((RectTransform)MinigamesUI.instance!.m_tennisMinigames.Single(b => b.goto_scene == game).transform);
        run.RunUntilScene((int)game);
    }

    void BackToTown(EVENT finish, int paid, Action? decline = null, Action? next = null)
    {
        run.RunUntilScene((int)S.PODIUM, 8f);
        var podium = PodiumScene.itself!;
        Assert.True(run.host.RunUntil(() => podium.m_finishCanvas!.activeSelf || LivesPopUp.m_currentPopUp != null, 4f));
        run.host.StepSeconds(0.4f);
        // A win offers the next match first: the child stops here.
        if (LivesPopUp.m_currentPopUp != null)
        {
            if (decline != null) decline();
            else run.Tap((RectTransform)LivesPopUp.m_currentPopUp.m_declineButton!.transform);
        }
        run.host.StepSeconds(0.4f);
        Assert.True(podium.m_finishCanvas!.activeSelf);
        if (next != null) next();
        else run.Tap((RectTransform)podium.m_ContinueButton!.transform);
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

    /// <summary>
    /// Drives the race from the countdown to the finish as a child would: <paramref name="steer"/> gets
    /// −1, 0 or 1 each frame toward the road 12 m ahead, and <paramref name="fire"/> is called whenever a
    /// weapon waits on the button.
    /// </summary>
    NewRaceManager RaceToTheFinish(Action<int> steer, Action fire)
    {
        var race = NewRaceManager.itself!;
        Assert.True(run.host.RunUntil(() => race.state == NewRaceManager.RACE_STATE.RACE, 8f), "the countdown never ended");
        var car = race.player_car!;
        var guide = car.race_guide!;
        var line = guide.path_creator!.path;
        int fired = 0;
        for (int frame = 0; frame < 150 * 60 && race.state == NewRaceManager.RACE_STATE.RACE; frame++)
        {
            var ahead = line.GetPointAtDistance(guide.distance_travelled + 12f) - car.transform.position;
            float a = Mathx.SignedAngle(car.transform.forward, new Vector3(ahead.X, 0, ahead.Z), Vector3.UnitY);
            steer(MathF.Abs(a) < 5 ? 0 : Math.Sign(a));
            var weapon = race.boost_btn!;
            if (weapon.sceneObject.activeSelf)
            {
                fire();
                Assert.False(weapon.sceneObject.activeSelf, "the weapon was not fired");
                fired++;
            }
            run.host.Step();
            // Off the road means the steering fought the car.
            var off = car.transform.position - guide.transform.position;
            Assert.True(new Vector2(off.X, off.Z).Length() < RaceContent.ROAD_WIDTH / 2, "off the road at " + guide.distance_travelled);
        }
        steer(0);
        Assert.Equal(NewRaceManager.RACE_STATE.FINISH, race.state);
        Assert.True(fired > 0, "no weapon picked up in two laps");
        Assert.True(race.finish_pop_up!.activeSelf);
        return race;
    }

    /// <summary>The unlock panel of the finish pop-up moves on to the podium.</summary>
    void ContinueFromTheFinish(NewRaceManager race)
    {
        var unlock = race.finish_pop_up!.GetComponentInChildren<CarsUnlockManager>()!;
        run.host.StepSeconds(0.5f);
        if (unlock.sceneObject.activeInHierarchy)
            run.Tap((RectTransform)unlock.GetComponentsInChildren<Button>().Single(b => b.name == GarageContent.CONTINUE).transform);
    }

    [Fact]
    public void Map_menu_car_selection_race_steered_with_the_pointer_won_podium_and_back_to_the_map_with_the_race_finish()
    {
        run.Start((int)S.MAIN_MAP, Unlocked, bare: true);
        AdServices.state = AdServices.STATE_DISABLED;
        Menu(S.CAR_SELECTION);
        run.Tap(SelectionRoomsContent.PLAY);
        run.RunUntilScene((int)S.RACE_MINIGAME);
        var race = NewRaceManager.itself!;
        Assert.Equal(CarModel.CAR_MODEL.TRUCK, race.player_car!.GetComponent<CarModel>()!.car_model);
        var steering = race.player_car.mouse_screen_controls!;
        bool steered = false;
        RaceToTheFinish(side =>
        {
            // Holding the left or the right part of the screen, clear of the buttons.
            var at = new Vector2(Screen.width * (side < 0 ? 0.2f : 0.85f), Screen.height * 0.5f);
            run.host.Input.SetMouse(at, side != 0);
            steered |= steering.state == MouseScreenControls.STATE.MOUSE_DOWN && steering.delta_x != 0;
        }, () =>
        {
            // The steering finger lifts, then taps the weapon.
            run.host.Input.SetMouse(Vector2.Zero, false);
            run.host.Step();
            run.Tap((RectTransform)race.boost_btn!.transform);
        });
        Assert.True(steered, "the pointer never steered");
        ContinueFromTheFinish(race);
        BackToTown(EVENT.RACE_FINISHED, 5);
    }

    [Fact]
    public void With_a_controller_the_garage_mechanics_offer_leads_through_the_car_selection_to_a_race_driven_with_the_stick_and_button_1_then_to_the_map()
    {
        Application.isHandheld = false;
        // In the town's garage, where the mechanic offers the race.
        run.Start((int)S.GARAGE, Unlocked, input: i => i.controllerConnected = true);
        AdServices.state = AdServices.STATE_DISABLED;
        run.host.Step();
        var mechanic = EngineObject.FindObjectsOfType<Character>().Single(c => c.npcType == Character.NPC_TYPE.MECHANIC);
        mechanic.m_dialogAccept!();
        run.RunUntilScene((int)S.CAR_SELECTION);
        // The car selection takes no controller input: its Play is pressed on the screen.
        run.Tap(SelectionRoomsContent.PLAY);
        run.RunUntilScene((int)S.RACE_MINIGAME);
        var input = run.host.Input;
        input.SetAxis("Throttle", 1f);
        var car = NewRaceManager.itself!.player_car!;
        bool full = false;
        var race = RaceToTheFinish(side =>
        {
            input.SetAxis("Horizontal", side);
            // The controller's throttle, not the half throttle the race keeps without one.
            full |= car.input_y >= 1f;
        }, () =>
        {
            input.SetKey(KeyCode.JoystickButton1, true);
            run.host.Step();
            input.SetKey(KeyCode.JoystickButton1, false);
        });
        input.SetAxis("Throttle", 0f);
        Assert.True(full, "the throttle was not read");
        ContinueFromTheFinish(race);
        static void Press(KeyCode key, GameRun run)
        {
            run.host.Input.SetKey(key, true);
            run.host.Step();
            run.host.Input.SetKey(key, false);
            run.host.Step();
        }
        // On the podium: button 2 turns the next race down, button 1 presses continue.
        BackToTown(EVENT.RACE_FINISHED, 5, () => Press(KeyCode.JoystickButton2, run), () => Press(KeyCode.JoystickButton1, run));
    }
}
