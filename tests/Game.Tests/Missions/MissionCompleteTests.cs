/*
 * Takes a headless game scene through the end of a mission and checks the completion screen while
 * it is up and after continue. Each test starts a scene, puts a short chain in place with Chain or
 * ChainWith, raises the event that completes the first mission, and then reads the screen, the
 * player and the manager through static accessors. Start has to come first, because those
 * accessors and Chain work on objects that the scene creates. Checks made straight after Raise or
 * onClick.Invoke, with no host step between, require the effect to happen within that call. The
 * last test sets a saved position instead and checks which progression switches run from it.
 */
using Engine;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;
using TOOL = Game.PlayerToolManager.PLAYER_TOOLS;

namespace Game.Tests.Missions;

/// <summary>The mission completion screen: what it shows for a reward, how it holds the game, what continue hands out, and the progression switches.</summary>
public sealed class MissionCompleteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case, theory rows included,
    /// gets its own run and Dispose ends it.
    /// </summary>
    readonly MissionRun run = new();

    public void Dispose() => run.Dispose();

    static MissionCompleteUI Screen => MissionCompleteUI.itself!;

    /// <summary>
    /// Reads activeSelf, so a hidden parent is not noticed, and a missing component counts as not
    /// shown.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.sceneObject.activeSelf;

    /// <summary>Two missions; the first, rewarded with <paramref name="reward"/>, completes on a CLICK.</summary>
    static void ChainWith(MissionReward? reward)
    {
        // The two steps wait for different events, so the CLICK that completes this mission cannot
        // also complete the next one's step.
        var first = MissionOf(S.TUTORIAL, Step("Press", EVENT.CLICK));
        first.missionName = "Helping out";
        first.m_missionReward = reward;
        Chain(first, MissionOf(S.TUTORIAL, Step("Next one", EVENT.SPEAK)));
    }

    /// <summary>
    /// An inventory without an entry for the type counts as 0, so callers can compare with an
    /// expected count of zero.
    /// </summary>
    static int Held(RESOURCE type) => Inventory.ReturnResourceFromInventoryByType(type) is { } r ? r.resourceCount : 0;

    /// <summary>
    /// The label is the resource count where there is a resource, so "Stones" with a count of 3
    /// must read "3"; otherwise it is the reward's name. TOOL.EMPTY in the tool column means that
    /// no tool is expected.
    /// </summary>
    public static TheoryData<string, MissionReward?, string?, bool, bool, TOOL, int> Rewards => new()
    {
        // case, reward, label, icon and frame shown, coin shown, tool granted, stone dropped
        { "a tool", new MissionReward { rewardName = "Axe", tool = TOOL.AXE, m_rewardIcon = MissionArt.Axe }, "Axe", true, false, TOOL.AXE, 0 },
        { "three stones", new MissionReward { rewardName = "Stones", rewardResource = new Resource { resourceType = RESOURCE.STONE, resourceCount = 3 } }, "3", false, true, TOOL.EMPTY, 3 },
        { "a name only", new MissionReward { rewardName = "Thanks" }, "Thanks", false, false, TOOL.EMPTY, 0 },
        { "no reward", null, null, false, false, TOOL.EMPTY, 0 },
    };

    [Fact]
    public void The_screen_dims_and_holds_the_build_button_under_it()
    {
        run.Start(S.MAIN_MAP);
        Chain(MissionOf(S.MAIN_MAP, Step("Press", EVENT.CLICK)), MissionOf(S.MAIN_MAP, Step("Next one", EVENT.SPEAK)));
        Raise(EVENT.CLICK);
        // Lets a second of frames pass, so the raycast below tests the screen as it stands after
        // coming up.
        run.host.StepSeconds(1f);
        Assert.True(Screen.IsMissionCompleteEnabled());
        // The button must still be active in the hierarchy: the test is that the screen covers it,
        // not that it is switched off.
        var build = ((Engine.UI.RectTransform)GameRun.Find(BuildingContent.OPEN_BUTTON)).GetScreenRect();
        Assert.True(GameRun.Find(BuildingContent.OPEN_BUTTON).sceneObject.activeInHierarchy);
        // The first raycast hit is the topmost one, the object a tap at the button's centre would
        // reach.
        var top = Engine.UI.EventSystem.RaycastAll(build.center)[0].sceneObject!.transform;
        Assert.True(top.IsChildOf(GameRun.Find(MissionContent.COMPLETE_NAME)), "the top hit is " + top.name);
    }

    [Fact]
    public void On_the_town_map_the_card_covers_the_hud_buttons_the_build_toggle_among_them()
    {
        run.Start(S.MAIN_MAP);
        var toggle = BuildingUI.itself!.m_openUIbutton!;
        Assert.True(toggle.sceneObject.activeInHierarchy);
        // The toggle's place is read before the card appears, so the later raycast aims at where
        // the button stood in normal play.
        var at = toggle.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().center;
        // These missions are located in the tutorial while the town map is loaded; the click must
        // complete the first one all the same.
        ChainWith(null);
        Raise(EVENT.CLICK);
        run.host.StepSeconds(1f);
        Assert.True(Screen.IsMissionCompleteEnabled());
        // The first thing under the toggle's place is the card's dimmer, which neither shows the button nor passes the tap.
        var top = Engine.UI.EventSystem.RaycastAll(at).First().sceneObject!.transform;
        Assert.True(top.IsChildOf(Screen.transform), "on top at the toggle: " + top.name);
    }

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_screen_shows_the_reward_and_continue_hands_it_out(string _, MissionReward? reward, string? label, bool icon, bool coin, TOOL tool, int stones)
    {
        run.Start(S.TUTORIAL);
        ChainWith(reward);
        Raise(EVENT.CLICK);
        Assert.True(Screen.IsMissionCompleteEnabled());
        Assert.Equal("Helping out", Screen.m_missionTitle!.text);
        Assert.Equal(label != null, Shown(Screen.m_rewardItemText));
        if (label != null) Assert.Equal(label, Screen.m_rewardItemText!.text);
        // Icon and frame are joined with &&, so a true row needs both, while a false row passes as
        // soon as either is hidden.
        Assert.Equal(icon, Shown(Screen.m_rewardItemIcon) && Shown(Screen.m_rewardItemCont));
        Assert.Equal(coin, Shown(Screen.m_coinIconImage));
        if (icon) Assert.Same(reward!.m_rewardIcon, Screen.m_rewardItemIcon!.sprite);

        Screen.m_continueBtn!.onClick.Invoke();
        // The question is about the axe whatever the row says, so a row granting another tool
        // would need this line changed too.
        Assert.Equal(tool != TOOL.EMPTY, PlayerToolManager.itself!.PlayerHasRightTool(TOOL.AXE));
        // Counted before any frame runs, so the pieces must be created inside the click. The
        // lootDropAnimation condition leaves out stone loot in the scene that was not dropped this
        // way.
        int pieces = EngineObject.FindObjectsOfType<LootableObject>().Count(l => l.resourceType == RESOURCE.STONE && l.lootDropAnimation);
        Assert.Equal(stones, pieces);
        // Four seconds give the dropped pieces time to reach the inventory: three stones are 3
        // loose pieces first and 3 held afterwards.
        run.host.StepSeconds(4f);
        Assert.Equal(stones, Held(RESOURCE.STONE));
    }

    [Fact]
    public void While_shown_the_game_holds_and_continue_gives_it_back_with_the_next_mission_running()
    {
        run.Start(S.TUTORIAL);
        ChainWith(null);
        Raise(EVENT.CLICK);
        Assert.Equal(UISystem.MENU_STATE.MISSION_COMPLETE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, Hero.playerState);
        Assert.Equal(MissionManager.MISSIONS_STATE.DISABLED, Manager.missionsState);
        Assert.False(Shown(Manager.m_missionHeadlineBubble));
        Assert.True(Screen.m_backgroundImage!.raycastTarget);
        // Events meanwhile advance nothing.
        Raise(EVENT.SPEAK);

        Screen.m_continueBtn!.onClick.Invoke();
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
        Assert.Equal(MissionManager.MISSIONS_STATE.ENABLED, Manager.missionsState);
        Assert.True(Shown(Manager.m_missionHeadlineBubble));
        // The next mission's step waits for SPEAK, so had the SPEAK raised during the hold
        // counted, this name would no longer be current.
        Assert.Equal("Next one", CurrentName);
        Assert.False(Screen.m_backgroundImage.raycastTarget);
    }

    [Fact]
    public void A_second_press_of_continue_while_the_screen_leaves_saves_and_pays_nothing_more()
    {
        run.Start(S.TUTORIAL);
        ChainWith(new MissionReward { rewardName = "Coins", rewardResource = new Resource { resourceType = RESOURCE.COIN, resourceCount = 3 } });
        Raise(EVENT.CLICK);
        Screen.m_continueBtn!.onClick.Invoke();
        // No frame runs between the two presses, so the second arrives while the screen is still
        // on its way out.
        Screen.m_continueBtn.onClick.Invoke();
        // Mission index 1, objective 0: the chain moved on by exactly one mission. The coins below
        // must likewise be 3, not 6.
        Assert.Equal((1, 0), Saved());
        Assert.Equal("Next one", CurrentName);
        run.host.StepSeconds(4f);
        Assert.Equal(3, Held(RESOURCE.COIN));
    }

    [Fact]
    public void A_player_riding_a_mount_keeps_riding_through_the_screen()
    {
        run.Start(S.TUTORIAL);
        ChainWith(null);
        Hero.isMounted = true;
        Hero.ChangeState(PlayerController.PLAYER_STATE.RUNNING, false);
        Raise(EVENT.CLICK);
        Screen.m_continueBtn!.onClick.Invoke();
        // Without a mount the player comes back as IDLE, as the test of the hold shows; a mounted
        // one must still be RUNNING.
        Assert.Equal(PlayerController.PLAYER_STATE.RUNNING, Hero.playerState);
    }

    /// <summary>
    /// The mission index is compared first and the objective only within the same mission. A switch
    /// at (1, 2) acts at (2, 0) although 0 is below 2, and one at (2, 0) does not act at (1, 5)
    /// although 5 is above 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 1, false)]
    [InlineData(1, 2, 1, 2, true)]
    [InlineData(1, 2, 2, 0, true)]
    [InlineData(2, 0, 1, 5, false)]
    public void A_progression_switch_acts_once_the_chain_has_reached_its_point(int mission, int objective, int atMission, int atObjective, bool acts)
    {
        run.Start(S.TUTORIAL);
        // Must precede Chain, which starts the missions from the saved position.
        SetSaved(atMission, atObjective);
        // Six steps make objective index 5, used by the last row, a real position in the middle
        // mission.
        var steps = Enumerable.Range(0, 6).Select(i => Step("Step " + i, EVENT.INTERACT, new SceneObject("sign " + i).transform)).ToArray();
        Chain(MissionOf(S.TUTORIAL, Step("First", EVENT.CLICK)), MissionOf(S.TUTORIAL, steps), MissionOf(S.TUTORIAL, Step("Third", EVENT.SPEAK)));
        var door = new SceneObject("Door");
        var affect = door.AddComponent<AffectObjectInProgression>();
        // The switch's point and listener are set before the first frame runs, so it has them by
        // the time it is first updated.
        affect.missionIndex = mission;
        affect.missionObjectiveIndex = objective;
        int ran = 0;
        affect.m_affectAction.AddListener(() => ran++);
        run.host.Step();
        AffectObjectInProgression.UpdateAffectedObjects();
        // The count must be exactly 1, so a switch that ran its action both in the frame and in
        // the explicit update would fail.
        Assert.Equal(acts ? 1 : 0, ran);
    }
}
