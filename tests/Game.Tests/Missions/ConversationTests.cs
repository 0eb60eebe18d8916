/*
 * Plays conversations with town characters in a started scene. A test starts the run, moves the
 * hero or calls a character's Interact, then reads the dialog box, the headline and the mission
 * manager. Named looks a character up by object name, TalkTo plays a whole conversation, and
 * Continue presses the completion screen's button, after which the next mission is current. The
 * dialog, hero and managers are reached through static accessors, so a test has to start the run
 * before it touches them.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;
using TOOL = Game.PlayerToolManager.PLAYER_TOOLS;

namespace Game.Tests.Missions;

/// <summary>Talking to town characters, and the game's first missions with their givers on the town map.</summary>
public sealed class ConversationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and disposes it afterwards, so no
    /// test sees the scene or the saved data of another through this field.
    /// </summary>
    readonly MissionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Works once a scene is running. A wrong name or an object without a Character ends in a null
    /// reference here or at the caller, which fails the test.
    /// </summary>
    static Character Named(string name) => SceneObject.Find(name)!.GetComponent<Character>()!;

    static bool Waving(Character c) => c.m_animator!.GetBool(Character.WAVING_BOOL);

    /// <summary>
    /// Joins mission title and objective, so one comparison checks both. A counted objective
    /// carries the missing number in its text, as in "Wood for the town / Collect wood 6".
    /// </summary>
    static string Headline => Manager.m_missionHeadline!.text + " / " + Manager.m_missionObjective!.text;

    /// <summary>Talks to <paramref name="who"/> and presses continue through what it says.</summary>
    void TalkTo(string who)
    {
        // Interact is called directly, so the hero need not stand near the character. The way
        // there by tap and walk is played in the first test.
        Named(who).Interact();
        run.ContinueToTheEnd();
    }

    /// <summary>
    /// Presses the completion screen's button by invoking its click. The check comes first so that
    /// a mission that did not complete fails here, and not later on a wrong headline.
    /// </summary>
    void Continue()
    {
        Assert.True(MissionCompleteUI.itself!.IsMissionCompleteEnabled(), "the completion screen is up");
        MissionCompleteUI.itself.m_continueBtn!.onClick.Invoke();
    }

    [Fact]
    public void On_fresh_data_the_town_map_asks_to_speak_with_Mo_who_waves_under_the_arrow_and_a_tap_on_Mo_frames_both_and_types_the_lines()
    {
        run.Start(S.MAIN_MAP);
        var mo = Named(MissionGivers.MO);
        run.host.StepSeconds(1f);
        Assert.Equal("Welcome to Vexa Town / Speak with Mo", Headline);
        Assert.True(Manager.m_missionGiverIcon!.sceneObject.activeSelf);
        Assert.Same(mo.transform, QuestArrow.itself!.m_currentTarget);
        Assert.Equal(QuestArrow.ARROW_STATE.HORIZONTAL, QuestArrow.itself.arrowState);
        Assert.True(QuestArrow.itself.m_arrowAnimator!.GetBool(QuestArrow.ENABLED_BOOL));
        Assert.True(Waving(mo));

        // Near Mo, with the camera settled, a tap on Mo walks the player there and starts the conversation.
        Hero.transform.position = mo.transform.position + new Vector3(1.5f, 0, -3f);
        // The tap position is projected through the camera as it stands, so the camera has to come
        // to rest near the hero's new place before the projection is made.
        run.host.StepSeconds(2f);
        var camera = PlayerCameraController.itself!;
        // Aims 0.6 above the character's origin, so the tap lands on the body and not at the feet.
        // X and Y of the result are the screen position; the depth is dropped.
        var at = camera.m_camera!.WorldToScreenPoint(mo.transform.position + new Vector3(0, 0.6f, 0));
        // Press and release are set on either side of a step, so one frame sees the button down
        // and the next sees it up.
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), true);
        run.host.Step();
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), false);
        // The hero stands about 3.4 units away (1.5 sideways, 3 in depth) and has to walk first,
        // so this waits for the box with a limit of 8 seconds.
        Assert.True(run.host.RunUntil(() => Dialog.state == DialogUI.DIALOG_STATE.ACTIVE, 8f), "the conversation opens");
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, camera.cameraState);
        Assert.Equal("Mo", Dialog.m_characterNameText!.text);
        Assert.Same(mo, Dialog.m_characterSpeakingWith);
        Assert.False(Waving(mo));
        // The typewriter shows a letter a frame, so the 33 characters of this line need a little
        // over half a second at 60 frames a second. After 1.5 s the full text can be compared.
        run.host.StepSeconds(1.5f);
        Assert.Equal("Hi! I'm Mo. Welcome to Vexa Town!", Dialog.m_dialogText!.text);

        Dialog.m_continueButton!.onClick.Invoke();
        run.host.StepSeconds(1.5f);
        Assert.Equal("You look hungry. Take an apple from the orchard!", Dialog.m_dialogText.text);
        // This press ends the conversation, and the objective advances inside the click: the
        // headline is compared with no frame in between. The camera and the menu state are read
        // after two more seconds.
        Dialog.m_continueButton.onClick.Invoke();
        Assert.Equal("Welcome to Vexa Town / Pick up an apple", Headline);
        run.host.StepSeconds(2f);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.IDLE, camera.cameraState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    /// <summary>
    /// Plays the first three missions in one run. Events act at once, so most headlines are read
    /// directly after the action; time is stepped where eating, a scene load or the coins need it.
    /// </summary>
    [Fact]
    public void A_new_player_is_led_through_the_first_missions_to_the_axe_the_pickaxe_and_the_coins_and_on_to_dinner_and_the_position_survives_a_restart()
    {
        run.Start(S.MAIN_MAP);
        TalkTo(MissionGivers.MO);
        var apple = SceneObject.Find(MissionGivers.ORCHARD_APPLE)!.GetComponent<PickableItem>()!;
        Hero.transform.position = apple.transform.position + new Vector3(0.5f, 0, 0);
        apple.PickItem();
        Assert.Equal("Welcome to Vexa Town / Eat the apple", Headline);
        apple.Eat();
        run.host.StepSeconds(1f);
        Assert.Equal("Welcome to Vexa Town / Speak with Mo", Headline);
        // The pair is mission index and objective index, both from zero. Speak, pick up and eat
        // are objectives 0 to 2, so the second talk with Mo is objective 3.
        Assert.Equal((0, 3), Saved());

        // A restart goes on where the chain stood.
        SceneManager.LoadScene((int)S.MAIN_MAP);
        run.host.Step(2);
        Assert.Equal("Welcome to Vexa Town / Speak with Mo", Headline);
        TalkTo(MissionGivers.MO);
        Assert.Equal("Welcome to Vexa Town", MissionCompleteUI.itself!.m_missionTitle!.text);
        Assert.Equal("Axe", MissionCompleteUI.itself.m_rewardItemText!.text);
        Continue();
        Assert.True(PlayerToolManager.itself!.PlayerHasRightTool(TOOL.AXE));
        Assert.Equal("Wood for the town / Speak with Pip", Headline);

        TalkTo(MissionGivers.PIP);
        Assert.Equal("Wood for the town / Collect wood 6", Headline);
        // Adding the wood raises the change that the counted objective listens to. Six held of six
        // wanted advances it within the call.
        Inventory.AddItem(RESOURCE.WOOD, 6);
        Assert.Equal("Wood for the town / Speak with Pip", Headline);
        TalkTo(MissionGivers.PIP);
        Continue();
        Assert.True(PlayerToolManager.itself.PlayerHasRightTool(TOOL.PICKAXE));

        Assert.Equal("Stones for the road / Speak with Pip", Headline);
        TalkTo(MissionGivers.PIP);
        Inventory.AddItem(RESOURCE.STONE, 4);
        TalkTo(MissionGivers.PIP);
        // A coin reward shows its amount with the coin icon, where an item reward such as the axe
        // shows its name.
        Assert.Equal("10", MissionCompleteUI.itself.m_rewardItemText.text);
        Assert.True(MissionCompleteUI.itself.m_coinIconImage!.sceneObject.activeSelf);
        Continue();
        // The coins are counted after four more seconds, so this does not require them to be in
        // the inventory at the moment of the press.
        run.host.StepSeconds(4f);
        Assert.Equal(10, Inventory.ReturnResourceFromInventoryByType(RESOURCE.COIN)!.resourceCount);
        // The guest house's mission follows.
        Assert.Equal((3, 0), Saved());
    }

    /// <summary>
    /// Checks the chain's definitions against the missions built from them on the map, pair by
    /// pair. A new mission has to keep these rules: an existing giver, at least one objective,
    /// reachable targets and counted objectives side by side.
    /// </summary>
    [Fact]
    public void The_chain_follows_its_rules_on_the_town_map_and_its_second_mission_is_speak_collect_speak()
    {
        run.Start(S.MAIN_MAP);
        var missions = Manager.m_missions;
        // Zip stops at the shorter list without complaint, so equal lengths are checked first;
        // otherwise a missing mission would go unnoticed.
        Assert.Equal(MissionChain.missions.Count, missions.Length);
        foreach (var (def, mission) in MissionChain.missions.Zip(missions))
        {
            Assert.NotNull(mission.m_missionGiver);
            Assert.Equal(def.giver, mission.m_missionGiver!.sceneObject.name);
            Assert.NotEmpty(def.objectives);
            // A target is a scene object (a hidden menu entry too) or a template.
            Assert.All(def.objectives, o => Assert.True(o.target == null || SceneObject.Find(o.target) != null || Resources.Load<SceneObject>(o.target) != null
                || EngineObject.FindObjectsOfType<SceneObject>(includeInactive: true).Any(x => x.name == o.target), o.name + "'s target is on the map"));
            var built = mission.m_objectives;
            // Only the steps a reload cannot stand on are left out of the saved position.
            Assert.All(built.Zip(def.objectives), x => Assert.True(x.First.m_objectiveCompletionEvent != null && x.First.canSaveObjective == x.Second.saved, x.First.objectiveName));
            // Counted objectives stand together.
            var counted = built.Select((o, i) => (o, i)).Where(x => Objective.IsCounted(x.o.m_objectiveCompletionEvent)).Select(x => x.i).ToArray();
            // Indices without a gap span as many places as there are entries: 1 and 2 give 2 - 1 +
            // 1 = 2, while 1 and 3 would give 3 for two entries and fail.
            if (counted.Length > 0) Assert.Equal(counted.Length, counted[^1] - counted[0] + 1);
        }
        var second = missions[1];
        // On fresh data the first mission is the one that has started, so the speaking objectives
        // of the second are added by hand before its list is compared.
        second.AssignDialogs();
        Assert.Equal(new[] { "Speak with Pip", "Collect wood", "Speak with Pip" }, second.m_objectives.Select(o => o.objectiveName));
        var mo = Named(MissionGivers.MO);
        var pip = Named(MissionGivers.PIP);
        Assert.All(new[] { mo, pip }, g => Assert.True(g.isSitting && g.npcType == Character.NPC_TYPE.CASUAL));
        // Mo sits by the orchard, Pip by the forest.
        Assert.True(Vector3.Distance(mo.transform.position, new Vector3(-14, 0, 10)) < 8);
        Assert.True(pip.transform.position.X < -20);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_character_without_lines_greets_with_a_seeded_random_greeting_and_one_with_lines_says_them(int seed)
    {
        run.Start(S.TUTORIAL);
        // With no current mission no objective can claim the character, so Interact falls back to
        // what the character says by itself.
        Manager.m_currentMission = null;
        var lou = Giver("Lou", Hero.transform.position + new Vector3(1, 0, 0));
        run.host.Step();
        // The first seeding predicts the greeting and the second rewinds the generator for
        // Interact. This holds as long as Interact draws the greeting first and over the same
        // range; an extra draw before it would shift the result.
        Rng.InitState(seed);
        string expected = Character.GREETINGS[Rng.Range(0, Character.GREETINGS.Length)];
        Rng.InitState(seed);
        lou.Interact();
        Assert.Equal(new[] { expected }, Dialog.dialogLines);
        Assert.Null(Dialog.m_characterSpeakingWith);
        run.ContinueToTheEnd();
        // A greeting is no speech with a character: nothing raises SPEAK.
        Assert.DoesNotContain(EventTracker.raisedEvents, e => e.eventType == EVENT.SPEAK);

        // Own lines take the place of the random greeting and are shown whole and in order.
        lou.customDialogLines = new List<string> { "I like boats.", "Do you?" };
        lou.Interact();
        Assert.Equal(lou.customDialogLines, Dialog.dialogLines);
    }

    /// <summary>
    /// On fresh data the objective names Mo, so Pip answers with his own lines, and finishing them
    /// must not count as the talk the mission waits for.
    /// </summary>
    [Fact]
    public void Talking_to_a_giver_off_its_objective_greets_and_leaves_the_mission_alone()
    {
        run.Start(S.MAIN_MAP);
        var pip = Named(MissionGivers.PIP);
        pip.Interact();
        Assert.Equal(pip.customDialogLines, Dialog.dialogLines);
        run.ContinueToTheEnd();
        Assert.Equal("Welcome to Vexa Town / Speak with Mo", Headline);
    }
}
