/*
 * Plays the fishing activity from cast to catch through simulated input and stepped frames, then
 * reads the outcome. A test calls run.Start first, places a fish where it needs one, casts, and
 * steps the host until a state is reached or a time has passed. The results come from static state
 * that the tests read directly: Activity, UISystem.currentMenuState, DialogUI.itself,
 * CollectionRun.Book and EventTracker.raisedEvents. Time limits are checked from both sides, with
 * one step ending just short of the limit and the next just past it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Missions;
using static Game.FishingActivity;
using static Game.PlayerController;
using EVENT = Game.EventTracker.EVENT_TYPE;

namespace Game.Tests.Collection;

/// <summary>Casting at the pond, the river fish's bites, the pull in time, too early or too late, and what refuses a cast.</summary>
public sealed class FishingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, each InlineData row included, so no
    /// two cases share a run, and Dispose ends it even when an assertion fails.
    /// </summary>
    readonly CollectionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up again on each use, so nothing is read before run.Start has been called.
    /// </summary>
    static FishingActivity Activity => CollectionRun.Activity;

    /// <summary>
    /// A snapshot in the order raised: call it again after stepping further. Contains on it proves
    /// at least one such event, not exactly one.
    /// </summary>
    static List<EVENT> Raised() => EventTracker.raisedEvents.Select(e => e.eventType).ToList();

    /// <summary>A fish 2 units short of the cast point, facing it, that comes to the floater once it rests.</summary>
    static RiverFish NearFish() => CollectionRun.Fish(CollectionRun.castPoint + new Vector3(0, -0.1f, -2), 0);

    /// <summary>
    /// The limit is an upper bound, not an expected duration: the run stops at the first frame
    /// where the condition holds, and the test fails with the given text if none does.
    /// </summary>
    void RunUntil(Func<bool> condition, float limit, string what) =>
        Assert.True(run.host.RunUntil(condition, limit, CollectionRun.Frame), what);

    [Fact]
    public void A_tap_casts_the_floater_which_lands_after_the_hold_and_the_flight_and_names_the_objectives_object()
    {
        run.Start();
        // The mission step is tied to this bare object before the tap, so that the cast's event
        // can be checked for carrying that same object.
        var target = new SceneObject("Spot").transform;
        MissionRun.Chain(MissionRun.MissionOf(SceneList.SCENE_INDEX.MAIN_MAP, MissionRun.Step("Cast", EVENT.START_FISHING, target)));
        run.Tap(CollectionRun.castPoint);
        Assert.Equal(FISHING_STATE.START_FISHING, Activity.state);
        Assert.Equal(UISystem.MENU_STATE.FISHING, UISystem.currentMenuState);
        Assert.Equal(PLAYER_STATE.CANT_WALK, CollectionRun.Player.ReturnPlayerState());
        Assert.False(CollectionRun.Book.m_collectionButton!.sceneObject.activeSelf);
        Assert.True(CollectionRun.Tools.PlayerHasRightTool(PlayerToolManager.PLAYER_TOOLS.FISHING_ROD));
        Assert.False(Activity.floater_target!.sceneObject.activeSelf);
        // 0.3 s at the rod tip, then a 1 s flight.
        run.Seconds(1.2f);
        Assert.Equal(FISHING_STATE.START_FISHING, Activity.state);
        var floater = Activity.added_floater!;
        Assert.True(floater.transform.position.Y > 0.2f, "the floater flies in an arc");
        // Brings the total to 1.2 + 0.16 = 1.36 s, just past the landing at 0.3 + 1 = 1.3 s; the
        // step before ended 0.1 s short of it.
        run.Seconds(0.16f);
        Assert.Equal(FISHING_STATE.IDLE_FISHING, Activity.state);
        // The cast point went through screen coordinates on its way to the activity, so the two
        // are compared with a tolerance.
        Assert.True(Vector3.Distance(CollectionRun.castPoint, Activity.end_position) < 0.3f);
        // Single fails on a second event as well as on none: one cast counts once for the mission.
        var cast = EventTracker.raisedEvents.Single(e => e.eventType == EVENT.START_FISHING);
        Assert.Same(target, cast.eventObject);
        Assert.True(UISystem.itself!.m_fishing_button!.sceneObject.activeSelf);
    }

    [Fact]
    public void Three_bites_hook_the_fish_and_a_pull_in_time_collects_it_opens_the_fish_page_and_puts_it_in_the_hand()
    {
        run.Start();
        var fish = NearFish();
        // Taken before the cast, because the fish leaves this place for the floater and must be
        // back here at the end.
        var start = fish.transform.position;
        run.Cast();
        RunUntil(() => Activity.state == FISHING_STATE.TRY_TO_CATH, 12f, "no hook");
        Assert.Equal(3, Activity.bite_count);
        Assert.Equal(RiverFish.FISH_STATE.CATCHING, fish.state);
        Assert.Contains(EVENT.FISH_HOOKED, Raised());

        // The same tap that cast before now pulls, because the state is TRY_TO_CATH. It must come
        // within 5 s of the hook.
        run.Tap(CollectionRun.castPoint);
        Assert.Equal(FISHING_STATE.END_FISHING, Activity.state);
        Assert.Equal(RiverFish.FISH_STATE.CATCHED, fish.state);
        Assert.False(fish.fish_obj!.activeSelf);
        Assert.Contains(EVENT.CATCHED, Raised());
        // The catch is an object of its own, apart from the river fish, which only hides its
        // fish_obj and keeps counting towards its return.
        var caught = Activity.catched_fish!;
        var kind = caught.GetComponent<FishingObject>()!.m_collectionObject!;
        var dialog = DialogUI.itself!;
        RunUntil(() => dialog.state == DialogUI.DIALOG_STATE.ACTIVE, 2f, "no catch dialog");
        // The expected texts are built from the kind that was drawn, so the test holds whichever
        // fish comes up.
        Assert.Equal(kind.name, dialog.characterName);
        Assert.Equal(new[] { "Wow, a " + kind.name + "!" }, dialog.dialogLines.Take(1));
        // The entry, the open book and the fish in hand are checked only after the dialog has been
        // finished and a second has run.
        dialog.FinishDialogUI();
        run.Seconds(1f);

        Assert.Contains(CollectionRun.Entries, e => e.objectType == CollectionManager.COLLECTION_OBJECT_TYPE.Fish && e.index == kind.index);
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.ENABLED, CollectionRun.Book.collectionBookState);
        Assert.Equal(CollectionUI.SELECTED_FIELD.FISHES, CollectionRun.Book.selectedField);
        Assert.Same(caught.GetComponent<PickableItem>(), CollectionRun.Player.ReturnPickedItem());
        Assert.Equal(FISHING_STATE.DISABLED, Activity.state);
        Assert.Equal(UISystem.MENU_STATE.COLLECTION_BOOK, UISystem.currentMenuState);
        Assert.True(Activity.added_floater == null);

        // Closing the book lets go of the fish; the fish in the river is back where it started 10 s after the pull.
        CollectionRun.Book.ToggleCollectionUI(false);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.True(CollectionRun.Player.ReturnPickedItem() == null);
        // reset_timer holds the seconds already counted since the pull. If it stands at 2.5, this
        // runs 7.3 more and ends at 9.8, still short of 10; the 0.4 s allowed next then brackets
        // the return between 9.8 and 10.2.
        run.Seconds(9.8f - fish.reset_timer);
        Assert.Equal(RiverFish.FISH_STATE.CATCHED, fish.state);
        RunUntil(() => fish.state == RiverFish.FISH_STATE.IDLE_SWIMMING, 0.4f, "the fish did not come back");
        Assert.True(fish.fish_obj.activeSelf);
        Assert.True(Vector3.Distance(start, fish.transform.position) < 0.05f);
    }

    [Fact]
    public void A_fish_whose_kind_is_collected_leaves_the_book_closed_and_the_fish_in_hand()
    {
        run.Start();
        // Which fish will be drawn is not known in advance, so every kind is entered beforehand.
        for (int i = 0; i < CollectionKinds.fishes.Count; i++) CollectionManager.AddCollectionObject(CollectionKinds.FishEntry(i), out _);
        NearFish();
        run.Cast();
        RunUntil(() => Activity.state == FISHING_STATE.TRY_TO_CATH, 12f, "no hook");
        run.Tap(CollectionRun.castPoint);
        var caught = Activity.catched_fish!;
        RunUntil(() => DialogUI.itself!.state == DialogUI.DIALOG_STATE.ACTIVE, 2f, "no catch dialog");
        DialogUI.itself!.FinishDialogUI();
        run.Seconds(1f);
        // The same steps open the book in the test above; the entries added at the start are the
        // only difference in the setup.
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.DISABLED, CollectionRun.Book.collectionBookState);
        Assert.Same(caught.GetComponent<PickableItem>(), CollectionRun.Player.ReturnPickedItem());
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    [Fact]
    public void A_pull_after_two_bites_fails_and_sends_the_fish_away()
    {
        run.Start();
        var fish = NearFish();
        run.Cast();
        // Stops one bite short of the three that hook a fish.
        RunUntil(() => Activity.bite_count == 2, 12f, "no second bite");
        // The key is down for exactly one frame. It pulls here although the run was not started
        // with a controller.
        run.host.Input.SetKey(KeyCode.JoystickButton1, true);
        run.host.Step(1, CollectionRun.Frame);
        run.host.Input.SetKey(KeyCode.JoystickButton1, false);
        Assert.Equal(FISHING_STATE.FAILED_FISHING, Activity.state);
        Assert.Equal(RiverFish.FISH_STATE.IDLE_SWIMMING, fish.state);
        Assert.True(Activity.fish == null);
        // The activity stays in FAILED_FISHING for a while before it shuts down, so the player,
        // menu and buttons are checked after this wait.
        run.Seconds(1.1f);
        Assert.Equal(FISHING_STATE.DISABLED, Activity.state);
        Assert.Contains(EVENT.HOOK_FAILED, Raised());
        Assert.Equal(PLAYER_STATE.IDLE, CollectionRun.Player.ReturnPlayerState());
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.True(Activity.floater_target!.sceneObject.activeSelf);
        Assert.True(CollectionRun.Book.m_collectionButton!.sceneObject.activeSelf);
    }

    [Fact]
    public void No_pull_within_5_s_loses_that_fish_for_good_and_the_floater_waits_on()
    {
        run.Start();
        var fish = NearFish();
        run.Cast();
        RunUntil(() => Activity.state == FISHING_STATE.TRY_TO_CATH, 12f, "no hook");
        // Counted from the frame of the hook: 4.9 s is still inside the 5 s window, and the 0.2 s
        // that follow end at 5.1 s, outside it.
        run.Seconds(4.9f);
        Assert.Equal(FISHING_STATE.TRY_TO_CATH, Activity.state);
        run.Seconds(0.2f);
        Assert.Equal(FISHING_STATE.IDLE_FISHING, Activity.state);
        // The local variable is never reassigned, so this holds only through the engine's own ==
        // operator, which reports a destroyed object as null. Assert.Null looks at the bare
        // reference and would fail here.
        Assert.True(fish == null, "the fish is gone");
        Assert.Contains(EVENT.HOOK_FAILED, Raised());
        // A missed hook, unlike a pull that comes too early, leaves the activity running with its
        // floater out.
        Assert.True(Activity.added_floater != null);
        Assert.Empty(CollectionRun.Entries);
    }

    [Fact]
    public void With_a_controller_the_fish_prompt_casts_on_button_3_and_button_1_pulls_the_hooked_fish()
    {
        run.Start(controller: true);
        var input = run.host.Input;
        // Within 4 units of the player, facing along the pond's near side.
        var fish = CollectionRun.Fish(new Vector3(0, -0.1f, 3.5f), 90);
        run.host.Step(1, CollectionRun.Frame);
        var prompt = RiverFish.m_fishingPopUp!;
        Assert.True(prompt.activeSelf);
        Assert.Same(UISystem.itself!.transform, prompt.transform.parent);
        Assert.Contains(prompt.GetComponentsInChildren<Label>(), t => t.text.Contains(UiTemplates.FISHING_PROMPT));
        // Showing the prompt must not start anything by itself; only the button press below does.
        Assert.Equal(FISHING_STATE.DISABLED, Activity.state);

        input.SetKey(KeyCode.JoystickButton3, true);
        run.host.Step(1, CollectionRun.Frame);
        input.SetKey(KeyCode.JoystickButton3, false);
        Assert.Equal(FISHING_STATE.START_FISHING, Activity.state);
        Assert.False(prompt.activeSelf);
        Assert.True(RiverFish.m_currentFish == null);
        // Compared with start_position, since the fish itself has been swimming in the meantime.
        Assert.True(Vector3.Distance(fish.start_position, Activity.end_position) < 0.5f, "the cast aims at the fish");

        RunUntil(() => Activity.state == FISHING_STATE.TRY_TO_CATH, 12f, "no hook");
        Assert.Same(fish, Activity.fish);
        input.SetKey(KeyCode.JoystickButton1, true);
        run.host.Step(1, CollectionRun.Frame);
        input.SetKey(KeyCode.JoystickButton1, false);
        Assert.Equal(FISHING_STATE.END_FISHING, Activity.state);
        Assert.Equal(RiverFish.FISH_STATE.CATCHED, fish.state);
    }

    [Fact]
    public void With_a_controller_but_no_rod_no_prompt_shows()
    {
        run.Start(rod: false, controller: true);
        CollectionRun.Fish(new Vector3(0, -0.1f, 3.5f), 90);
        // Gives a prompt several frames in which it could wrongly appear before its absence is
        // checked.
        run.Seconds(0.2f);
        Assert.False(RiverFish.m_fishingPopUp!.activeSelf);
        // Pressed although no prompt shows, to prove that the button alone does not cast either.
        run.host.Input.SetKey(KeyCode.JoystickButton3, true);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(FISHING_STATE.DISABLED, Activity.state);
    }

    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.45f, 0f, true)]
    public void A_press_and_release_on_the_water_casts_only_within_half_a_unit(float slide, float hold, bool casts)
    {
        run.Start();
        // The limit itself is excluded: a slide of 0.5 is refused and 0.45 casts. The hold is 0 in
        // both rows, so the slide alone decides.
        run.Tap(CollectionRun.castPoint, hold, slide);
        Assert.Equal(casts ? FISHING_STATE.START_FISHING : FISHING_STATE.DISABLED, Activity.state);
    }

    [Fact]
    public void A_hold_on_the_water_casts_before_the_release()
    {
        run.Start();
        run.host.Input.SetMouse(CollectionRun.Screen(CollectionRun.castPoint), true);
        run.Seconds(0.25f);
        Assert.Equal(FISHING_STATE.START_FISHING, Activity.state);
        // The release that ends the hold must neither cancel the cast nor start another, so the
        // state is expected unchanged.
        run.host.Input.SetMouse(CollectionRun.Screen(CollectionRun.castPoint), false);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(FISHING_STATE.START_FISHING, Activity.state);
    }

    /// <summary>
    /// Each value breaks a single condition and leaves the others met, so a refusal can be put down
    /// to that one.
    /// </summary>
    public enum Refusal { NoRod, Menu, CantWalk, Dialog }

    [Theory]
    [InlineData(Refusal.NoRod)]
    [InlineData(Refusal.Menu)]
    [InlineData(Refusal.CantWalk)]
    [InlineData(Refusal.Dialog)]
    public void A_cast_is_refused_without_the_rod_in_a_menu_while_frozen_or_in_a_dialog(Refusal why)
    {
        // NoRod is settled here, which is why the switch has no case for it.
        run.Start(rod: why != Refusal.NoRod);
        switch (why)
        {
            case Refusal.Menu: UISystem.currentMenuState = UISystem.MENU_STATE.BUILDING_MODE; break;
            case Refusal.CantWalk: CollectionRun.Player.ChangeState(PLAYER_STATE.CANT_WALK, false); break;
            case Refusal.Dialog: DialogUI.itself!.state = DialogUI.DIALOG_STATE.ACTIVE; break;
        }
        // Called directly instead of through a tap, so the refusal has to come from StartFishing
        // itself and not from the input handling before it.
        Activity.StartFishing(CollectionRun.castPoint);
        Assert.Equal(FISHING_STATE.DISABLED, Activity.state);
        Assert.True(Activity.added_floater == null);
        Assert.DoesNotContain(EVENT.START_FISHING, Raised());
    }

    [Fact]
    public void During_a_mission_only_the_first_twelve_templates_are_drawn_and_fewer_templates_never_overrun()
    {
        run.Start();
        MissionRun.Chain(MissionRun.MissionOf(SceneList.SCENE_INDEX.MAIN_MAP, MissionRun.Step("Fish", EVENT.CATCHED)));
        var all = Activity.catched_fishes;
        Assert.Equal(13, all.Length);
        var seen = new HashSet<int>();
        // Were the draw even, the chance of 400 draws missing any of the 12 would be about 12 ×
        // (11/12)^400, roughly 1 in 10^14, so the comparison does not fail by luck. It also shows
        // that index 12, the thirteenth template, never came up.
        for (int i = 0; i < 400; i++) seen.Add(Activity.DrawFish());
        Assert.Equal(Enumerable.Range(0, 12), seen.Order());
        // With five templates the cap of twelve has to give way to the array's length: an index
        // from 5 to 11 would lie outside the array.
        Activity.catched_fishes = all[..5];
        seen.Clear();
        for (int i = 0; i < 200; i++) seen.Add(Activity.DrawFish());
        Assert.Equal(Enumerable.Range(0, 5), seen.Order());
    }
}
