/*
 * Runs the mission manager on short chains made for the test. A test starts a scene, builds
 * missions with MissionOf, Step and Given, installs them with Chain, then raises events or changes
 * the inventory and reads the objective, the headline and the saved position. Chain resumes from a
 * saved position if there is one, so calling it again acts as a restart, and a test that wants the
 * beginning has to delete the key first. Meeting a mission's last objective opens the completion
 * screen, whose continue button leads to the next mission.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using ITEM = Game.PickableItem.ITEM_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Missions;

/// <summary>The mission chain on small test chains: speak-with objectives, advancing, counting, stepping back, saving, scenes and bad saved data.</summary>
public sealed class MissionChainTests : IDisposable
{
    readonly MissionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A mission given by <paramref name="giver"/> with a one-line start and finish dialog around <paramref name="objectives"/>.</summary>
    static Mission Given(Character giver, S location, params Objective[] objectives)
    {
        var mission = MissionOf(location, objectives);
        mission.m_missionGiver = giver;
        // The dialogs are not objectives yet. Starting the mission wraps them around the given
        // ones, so two objectives become four, with a talk to the giver at both ends.
        mission.startDialog = new List<string> { "Hello there!" };
        mission.finishDialog = new List<string> { "Thank you!" };
        return mission;
    }

    /// <summary>
    /// Gives a chain a next mission that stays put: its condition names its own badge, so a click
    /// without an object or on something else does not meet it.
    /// </summary>
    static Mission Second() => MissionOf(S.TUTORIAL, Step("Second mission", EVENT.CLICK, new SceneObject("badge").transform));

    static string[] Names(Mission m) => m.m_objectives.Select(o => o.objectiveName).ToArray();

    [Fact]
    public void A_givers_dialogs_become_speak_with_objectives_around_the_authored_ones_once_however_often_it_starts()
    {
        run.Start(S.TUTORIAL);
        var ada = Giver("Ada", new Vector3(3, 0, 3));
        Chain(Given(ada, S.TUTORIAL, Step("Press", EVENT.CLICK), Step("Use", EVENT.INTERACT, new SceneObject("sign").transform)), Second());
        string[] expected = { "Speak with Ada", "Press", "Use", "Speak with Ada" };
        Assert.Equal(expected, Names(Current));
        var speak = Current.m_objectives[0];
        Assert.Equal(EVENT.SPEAK, speak.m_objectiveCompletionEvent!.eventType);
        Assert.Same(ada.transform, speak.m_objectiveCompletionEvent.eventObject);
        Assert.Equal(new[] { "Hello there!" }, speak.objectiveDialogs);
        Assert.True(speak.canSaveObjective);
        Assert.Equal("Test TUTORIAL", Manager.m_missionHeadline!.text);
        Assert.Equal("Speak with Ada", Manager.m_missionObjective!.text);

        // A mission can be started again, for example after a reload. The list must still have
        // four entries and not grow to six.
        Current.StartMission();
        Assert.Equal(expected, Names(Current));
    }

    /// <summary>
    /// SPEAK meets "Speak with Ada" and makes "Press" current at once. "Press" waits for a click on
    /// anything in this scene, so the CLICK that follows from the same button press meets it too,
    /// and the mission stands at "Use" without the player having pressed anything else.
    /// </summary>
    [Fact]
    public void Finishing_the_speak_with_dialog_raises_SPEAK_then_CLICK_and_the_click_meets_the_objective_the_speech_started()
    {
        run.Start(S.TUTORIAL);
        var ada = Giver("Ada", Hero.transform.position + new Vector3(1, 0, 0));
        Chain(Given(ada, S.TUTORIAL, Step("Press", EVENT.CLICK), Step("Use", EVENT.INTERACT, new SceneObject("sign").transform)), Second());
        run.host.Step();
        ada.Interact();
        Assert.Equal(DialogUI.DIALOG_STATE.ACTIVE, Dialog.state);
        // Taken after the box has opened, so the comparison covers just what the end of the
        // conversation raises.
        int before = EventTracker.raisedEvents.Count;

        run.ContinueToTheEnd();
        var raised = EventTracker.raisedEvents.Skip(before).Select(e => e.eventType).ToArray();
        Assert.Equal(new[] { EVENT.SPEAK, EVENT.CLICK }, raised);
        Assert.Equal("Use", CurrentName);
    }

    [Fact]
    public void Counted_objectives_show_what_is_missing_advance_when_held_and_move_back_when_spent_below_on_the_next_matching_change()
    {
        run.Start(S.TUTORIAL);
        Chain(MissionOf(S.TUTORIAL, Step("Collect wood", EVENT.COLLECT, null, RESOURCE.WOOD, 5), Step("Collect stone", EVENT.COLLECT, null, RESOURCE.STONE, 3),
            Step("Show", EVENT.INTERACT, new SceneObject("sign").transform)), Second());
        Assert.Equal("Collect wood 5", Manager.m_missionObjective!.text);
        var icon = Manager.m_missionCollectionIcon!;
        Assert.True(icon.sceneObject.activeSelf);
        Assert.Same(ResourceSystem.itself!.woodSprite, icon.sprite);

        // The text shows the shortfall and not the total: 5 wanted less 3 held leaves 2.
        Inventory.AddItem(RESOURCE.WOOD, 3);
        Assert.Equal("Collect wood 2", Manager.m_missionObjective.text);
        Inventory.AddItem(RESOURCE.WOOD, 2);
        Assert.Equal("Collect stone", CurrentName);
        Assert.Equal("Collect stone 3", Manager.m_missionObjective.text);
        Assert.Same(ResourceSystem.itself.stoneSprite, icon.sprite);

        // Leaves 4 wood, one too few, but the current objective counts stone and ignores a change
        // of wood, so nothing moves yet.
        Inventory.RemoveItem(RESOURCE.WOOD, 1);
        Assert.Equal("Collect stone", CurrentName);
        // A change of stone makes the chain look at its counts again. Wood is short by 5 - 4 = 1,
        // so it goes back to that objective even though the stone itself was wanted.
        Inventory.AddItem(RESOURCE.STONE, 1);
        Assert.Equal("Collect wood", CurrentName);
        Assert.Equal("Collect wood 1", Manager.m_missionObjective.text);

        // The fifth wood leads forward to the stone objective, where 1 of 3 is already held. Two
        // more complete it, and the icon goes off because "Show" counts nothing.
        Inventory.AddItem(RESOURCE.WOOD, 1);
        Inventory.AddItem(RESOURCE.STONE, 2);
        Assert.Equal("Show", CurrentName);
        Assert.False(icon.sceneObject.activeSelf);
    }

    /// <summary>
    /// Eating needs the item in hand, so losing it leads back to the pick-up. For INTERACT the
    /// chain stays where it is after the drop.
    /// </summary>
    [Theory]
    [InlineData(EVENT.EAT, "Pick up a carrot")]
    [InlineData(EVENT.INTERACT, "Then")]
    public void Dropping_the_item_just_picked_up_steps_back_to_the_pick_up_unless_the_next_objective_is_a_use(EVENT next, string after)
    {
        run.Start(S.TUTORIAL);
        var carrot = Item("Carrot", ITEM.CARROT, Hero.transform.position + new Vector3(0.5f, 0, 0));
        var other = Item("Other carrot", ITEM.CARROT, new Vector3(20, 0, 20));
        run.host.Step();
        // The condition names the far carrot while the hero picks the near one. The pick-up still
        // counts, since items are matched by kind.
        Chain(MissionOf(S.TUTORIAL, Step("Pick up a carrot", EVENT.PICK_UP_ITEM, other.transform), Step("Then", next, new SceneObject("pot").transform)), Second());
        carrot.PickItem();
        Assert.Equal("Then", CurrentName);
        Hero.DeselectPickedItem();
        Assert.Equal(after, CurrentName);
    }

    [Fact]
    public void The_position_is_saved_while_the_objective_may_be_saved_and_a_restart_resumes_there()
    {
        run.Start(S.TUTORIAL);
        var first = Step("First", EVENT.CLICK);
        var unsaved = Step("Unsaved", EVENT.SPEAK);
        unsaved.canSaveObjective = false;
        var third = Step("Third", EVENT.INTERACT, new SceneObject("sign").transform);
        Chain(MissionOf(S.TUTORIAL, first, unsaved, third), Second());
        // Starting a chain on its first objective writes nothing; a position is written when the
        // chain moves on.
        Assert.Null(Saved());
        Raise(EVENT.CLICK);
        // The click led to "Unsaved", which may not be saved, so there is still no position and a
        // restart here would begin at the first objective.
        Assert.Null(Saved());
        Raise(EVENT.SPEAK);
        Assert.Equal((0, 2), Saved());

        // New missions of the same shape stand in for a restart. The saved pair (0, 2) selects the
        // third objective, so the first two are not asked for again.
        Chain(MissionOf(S.TUTORIAL, Step("First", EVENT.CLICK), Step("Unsaved", EVENT.SPEAK), Step("Third", EVENT.INTERACT, new SceneObject("sign").transform)), Second());
        Assert.Equal("Third", CurrentName);
    }

    /// <summary>
    /// The three missions have indices 0, 1 and 2. After the last one the chain goes to index 1, so
    /// the first mission is not played again.
    /// </summary>
    [Fact]
    public void After_the_last_mission_the_chain_wraps_to_the_second_and_saves_that_at_once()
    {
        run.Start(S.TUTORIAL);
        // The second mission's objective may not be saved: only the wrap writes its position.
        var second = MissionOf(S.TUTORIAL, Step("Second mission", EVENT.SPEAK));
        second.m_objectives[0].canSaveObjective = false;
        Chain(MissionOf(S.TUTORIAL, Step("First mission", EVENT.CLICK)), second, MissionOf(S.TUTORIAL, Step("Last mission", EVENT.INTERACT)));
        var screen = MissionCompleteUI.itself!;

        Raise(EVENT.CLICK);
        screen.m_continueBtn!.onClick.Invoke();
        Assert.Same(second, Current);
        // The second mission is running, but its objective may not be saved, so moving on to it
        // wrote nothing.
        Assert.Null(Saved());
        Raise(EVENT.SPEAK);
        screen.m_continueBtn.onClick.Invoke();
        Assert.Equal((2, 0), Saved());
        Raise(EVENT.INTERACT);
        screen.m_continueBtn.onClick.Invoke();
        // The same objective that left no position before has one now: the wrap writes it
        // regardless of the objective's own flag. Without that, a restart would resume at the last
        // mission, (2, 0).
        Assert.Equal((1, 0), Saved());
        Assert.Same(second, Current);
        Assert.Equal("Second mission", Manager.m_missionObjective!.text);
    }

    [Theory]
    [InlineData(S.MAIN_MAP, true)]
    [InlineData(S.BAKERY, true)]
    [InlineData(S.GARAGE, false)]
    public void A_bakery_mission_runs_on_the_map_and_in_the_bakery_and_elsewhere_missions_stop_with_headline_and_arrow_hidden(S scene, bool runs)
    {
        run.Start(scene);
        var sign = new SceneObject("sign");
        sign.transform.position = Hero.transform.position + new Vector3(6, 0, 0);
        Chain(MissionOf(S.BAKERY, Step("Use the sign", EVENT.INTERACT, sign.transform)), Second());
        run.host.StepSeconds(1f);
        Assert.Equal(runs ? MissionManager.MISSIONS_STATE.ENABLED : MissionManager.MISSIONS_STATE.DISABLED, Manager.missionsState);
        Assert.Equal(runs, Manager.m_missionHeadlineBubble!.sceneObject.activeSelf);
        Assert.Equal(runs, QuestArrow.itself!.isArrowEnabled && QuestArrow.itself.currentArrowVisibleState);
        // The mission has a single objective, so where missions run this event opens the
        // completion screen. In the garage the event must be ignored and the screen stay closed.
        Raise(EVENT.INTERACT, sign.transform);
        Assert.Equal(runs, MissionCompleteUI.itself!.IsMissionCompleteEnabled());
    }

    [Fact]
    public void A_build_objective_whose_building_already_stands_completes_as_the_mission_starts()
    {
        run.Start(S.TUTORIAL);
        var template = new SceneObject("House template");
        var house = new SceneObject("House").AddComponent<Building>();
        // The objective names the template and not the building in the scene. This link is how the
        // standing house is recognised as the one asked for.
        house.m_itselfBuildable = template;
        house.buildingState = Building.BUILDING_STATE.BUILT;
        Chain(MissionOf(S.TUTORIAL, Step("Build a house", EVENT.BUILD, template.transform), Step("Then", EVENT.SPEAK)), Second());
        Assert.Equal("Then", CurrentName);

        // A building still under construction does not count as standing, so the objective has to
        // wait for its event.
        house.buildingState = Building.BUILDING_STATE.CONSTRUCTION;
        // The first chain moved on to objective 1. Without deleting the position the second chain
        // could resume at "Then" and never look at the building.
        SavedData.DeleteKey(MissionManager.SAVE_KEY);
        Chain(MissionOf(S.TUTORIAL, Step("Build a house", EVENT.BUILD, template.transform), Step("Then", EVENT.SPEAK)), Second());
        Assert.Equal("Build a house", CurrentName);
    }

    [Fact]
    public void In_sandbox_mode_missions_stay_off_and_progression_switches_act_without_a_chain()
    {
        run.Start(S.TUTORIAL);
        // The mode is set after the scene has started but before Chain, and the current mission is
        // cleared, so the null check below shows that Chain itself started none.
        GameManager.gameMode = GameManager.GAME_MODE.SANDOBX;
        Manager.m_currentMission = null;
        Chain(MissionOf(S.TUTORIAL, Step("First", EVENT.CLICK)), Second());
        Assert.Equal(MissionManager.MISSIONS_STATE.DISABLED, Manager.missionsState);
        Assert.Null(Manager.m_currentMission);
        // Asking for the mission display directly must not bring the headline back in this mode.
        Manager.SetMissionUIActive(true);
        Assert.False(Manager.m_missionHeadlineBubble!.sceneObject.activeSelf);
        var affect = new SceneObject("Door").AddComponent<AffectObjectInProgression>();
        affect.missionIndex = 2;
        int ran = 0;
        affect.m_affectAction.AddListener(() => ran++);
        // The switch is set to mission 2 although no mission is running. Its action still runs,
        // exactly once.
        affect.UpdateAffectedObject();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// A bad objective costs only the objective: {1, 7} keeps mission 1 and restarts it at 0. A
    /// negative mission or unreadable text goes back to the very beginning. A mission index past
    /// the two-mission chain is kept as 5, and missions are switched off.
    /// </summary>
    public static TheoryData<string, string?, int, int, MissionManager.MISSIONS_STATE, bool> BadSaves => new()
    {
        // case, saved document, mission and objective that run, state, warned
        { "nothing saved", null, 0, 0, MissionManager.MISSIONS_STATE.ENABLED, false },
        { "not a document", "{mission 1", 0, 0, MissionManager.MISSIONS_STATE.ENABLED, true },
        { "a negative mission", "{\"currentMissionIndex\":-1,\"currentObjective\":1}", 0, 0, MissionManager.MISSIONS_STATE.ENABLED, true },
        { "an objective past the list", "{\"currentMissionIndex\":1,\"currentObjective\":7}", 1, 0, MissionManager.MISSIONS_STATE.ENABLED, true },
        { "a mission past the chain", "{\"currentMissionIndex\":5,\"currentObjective\":0}", 5, 0, MissionManager.MISSIONS_STATE.DISABLED, true },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_saved_position_falls_back_with_a_warning_and_never_fails(string _, string? saved, int mission, int objective, MissionManager.MISSIONS_STATE state, bool warned)
    {
        run.Start(S.TUTORIAL);
        // Has to be written before Chain, which reads the position when it starts the missions.
        if (saved != null) SavedData.SetJSON(MissionManager.SAVE_KEY, saved);
        // The start of the scene may have logged warnings of its own, so the test looks at whether
        // the number grows.
        int warnings = run.game.Warnings.Length;
        Chain(MissionOf(S.TUTORIAL, Step("First", EVENT.CLICK), Step("Next", EVENT.SPEAK)), Second());
        Assert.Equal(mission, Manager.m_currentMission!.currentMissionIndex);
        Assert.Equal(state, Manager.missionsState);
        // With index 5 there is no such mission in the chain whose objective could be read, so
        // this is compared only while missions are enabled.
        if (state == MissionManager.MISSIONS_STATE.ENABLED) Assert.Equal(objective, Current.currentObjective);
        Assert.Equal(warned, run.game.Warnings.Length > warnings);
    }
}
