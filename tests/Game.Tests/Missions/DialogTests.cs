/*
 * Drives the dialog box directly, with no mission listening. Start loads the tutorial and clears
 * the current mission and the recorded events; Open fills the box and shows it with callbacks that
 * write their names into calls. The tests then press buttons and compare calls and
 * EventTracker.raisedEvents, two logs that keep their order. A scene has to be started before
 * Open, and steps of 1/60 s make the typewriter's progress countable in frames.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Missions.MissionRun;
using EVENT = Game.EventTracker.EVENT_TYPE;
using ITEM = Game.PickableItem.ITEM_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Missions;

/// <summary>The dialog box: lines and buttons, the order of what a conversation's end does, the typewriter, the controller and reopening.</summary>
public sealed class DialogTests : IDisposable
{
    readonly MissionRun run = new();
    /// <summary>
    /// Names of the callbacks in the order they ran. Whole-list comparisons also catch a callback
    /// that runs twice.
    /// </summary>
    readonly List<string> calls = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Sets the texts before showing the box, so it opens on the new lines. Without an offer both
    /// answer callbacks are null, which leaves continue as the way through. The name "Ada" is just
    /// text: a null speaker still shows it, but gives the end of the conversation no character to
    /// report.
    /// </summary>
    void Open(Character? speaker, bool offer, params string[] lines)
    {
        Dialog.SetDialogTexts("Ada", new List<string>(lines));
        Dialog.SetDialogUIActive(true, speaker, () => calls.Add("finished"),
            offer ? () => calls.Add("accept") : null, offer ? () => calls.Add("decline") : null, true);
    }

    void Start()
    {
        run.Start(S.TUTORIAL);
        // No mission takes the events: only the box is looked at.
        Manager.m_currentMission = null;
        // Comes after the scene has started, because the tests compare the complete event list and
        // anything raised during the start would show up in it.
        EventTracker.ResetStatics();
    }

    /// <summary>
    /// Both read activeSelf, which ignores parents: they tell which of the two controls is switched
    /// on, not whether the box itself is visible.
    /// </summary>
    static bool RowShown => Dialog.m_acceptDeclineCont!.activeSelf;
    static bool ContinueShown => Dialog.m_continueButton!.sceneObject.activeSelf;

    static string[] Events() => EventTracker.raisedEvents.Select(e => e.eventType.ToString()).ToArray();

    public static TheoryData<int, bool, string> Rows => new()
    {
        // lines, offer, per line: c = continue shown, r = accept/decline row shown
        { 1, true, "r" },
        { 3, true, "ccr" },
        { 3, false, "ccc" },
        { 1, false, "c" },
    };

    /// <summary>
    /// Notes the visible control before each press. Three lines with an offer give continue,
    /// continue, row, so "ccr". The row is not pressed, so that conversation stays open, while
    /// without an offer the last continue ends it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void An_offer_shows_accept_and_decline_on_its_last_line_and_continue_before(int lines, bool offer, string expected)
    {
        Start();
        Open(null, offer, Enumerable.Range(1, lines).Select(i => "Line " + i).ToArray());
        var seen = "";
        for (int i = 0; i < lines; i++)
        {
            // The two flags must differ, so a line that shows both controls or neither fails here.
            Assert.NotEqual(RowShown, ContinueShown);
            seen += RowShown ? "r" : "c";
            if (ContinueShown) Dialog.m_continueButton!.onClick.Invoke();
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Decline_runs_its_callback_then_the_end_raises_SPEAK_with_the_character_and_CLICK_and_runs_the_finished_callback()
    {
        Start();
        var ada = Giver("Ada", new Vector3(2, 0, 2));
        // The box gives back the state the player had when it opened, so a known state is set
        // first and looked for after the decline.
        Hero.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        Open(ada, true, "Want to play?");
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, Hero.playerState);
        Assert.Equal(UISystem.MENU_STATE.DIALOG, UISystem.currentMenuState);
        Dialog.m_declineButton!.onClick.Invoke();
        Assert.Equal(new[] { "decline", "finished" }, calls);
        // The end of the conversation is reported the same way whichever button led to it: SPEAK
        // carries the character, and CLICK carries the continue button although decline was
        // pressed.
        Assert.Equal(new[] { "SPEAK", "CLICK" }, Events());
        Assert.Same(ada.transform, EventTracker.raisedEvents[0].eventObject);
        Assert.Same(Dialog.m_continueButton!.transform, EventTracker.raisedEvents[1].eventObject);
        // The player can walk again at once, while the box is still animating out.
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
        Assert.Equal(DialogUI.DIALOG_STATE.ANIM_OUT, Dialog.state);
        // The menu stays the dialog's until the box has popped out.
        Assert.Equal(UISystem.MENU_STATE.DIALOG, UISystem.currentMenuState);
        run.host.StepSeconds(0.5f);
        Assert.Equal(DialogUI.DIALOG_STATE.DISABLED, Dialog.state);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    /// <summary>
    /// Accept differs from decline in that it does not end the conversation. There is no CLICK and
    /// no finished callback, and the box stays active for whatever the accept callback does next.
    /// </summary>
    [Fact]
    public void Accept_with_a_character_raises_SPEAK_before_its_callback_and_leaves_the_box_open()
    {
        Start();
        var ada = Giver("Ada", new Vector3(2, 0, 2));
        Open(ada, true, "Want to play?");
        Dialog.m_acceptButton!.onClick.Invoke();
        Assert.Equal(new[] { "SPEAK" }, Events());
        Assert.Equal(new[] { "accept" }, calls);
        Assert.Equal(DialogUI.DIALOG_STATE.ACTIVE, Dialog.state);
    }

    /// <summary>
    /// SPEAK needs a character to name, so a conversation without one ends with CLICK alone. The
    /// finished callback runs in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "SPEAK", "CLICK" })]
    [InlineData(false, new[] { "CLICK" })]
    public void Continue_after_the_only_line_ends_the_conversation_once(bool withCharacter, string[] events)
    {
        Start();
        Open(withCharacter ? Giver("Ada", new Vector3(2, 0, 2)) : null, false, "Hello!");
        Dialog.m_continueButton!.onClick.Invoke();
        Assert.Equal(events, Events());
        Assert.Equal(new[] { "finished" }, calls);
        // The callback was used up: closing again runs nothing.
        Dialog.SetDialogUIActive(false, null, null, null, null, true);
        Assert.Single(calls);
    }

    /// <summary>
    /// Four frames of 1/60 s make 0.067 s, still under the wait. The fifth reaches 0.083 s and
    /// shows two letters, and each later frame adds one, so "Hello" is complete at the eighth. The
    /// next line starts without a new wait: its first frame already shows both letters of "Hi".
    /// </summary>
    [Fact]
    public void The_first_letter_step_waits_0_07_s_then_every_frame_types_one_letter_on_this_and_the_next_lines()
    {
        Start();
        Open(null, false, "Hello", "Hi");
        var text = Dialog.m_dialogText!;
        run.host.Step(4, 1 / 60f);
        Assert.Equal("", text.text);
        run.host.Step(1, 1 / 60f);
        Assert.Equal("He", text.text);
        run.host.Step(1, 1 / 60f);
        Assert.Equal("Hel", text.text);
        run.host.Step(5, 1 / 60f);
        Assert.Equal("Hello", text.text);
        Dialog.m_continueButton!.onClick.Invoke();
        run.host.Step(1, 1 / 60f);
        Assert.Equal("Hi", text.text);
    }

    /// <summary>
    /// After six frames the timing above has typed three characters of the first line. The press
    /// drops the rest, and three frames then suffice for the four letters of "Next": two, three,
    /// four.
    /// </summary>
    [Fact]
    public void Continue_skips_the_rest_of_a_line_still_typing()
    {
        Start();
        Open(null, false, "A very long first line", "Next");
        run.host.Step(6, 1 / 60f);
        Dialog.m_continueButton!.onClick.Invoke();
        run.host.Step(3, 1 / 60f);
        Assert.Equal("Next", Dialog.m_dialogText!.text);
    }

    /// <summary>
    /// The count takes that many entries from the front of the list, so 0 gives an empty list and 2
    /// gives both lines.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Empty_conversations_and_lines_show_nothing_and_end_through_continue(int count)
    {
        // no lines; one empty line; an empty line before a line of one letter
        var lines = new[] { "", "!" }.Take(count).ToArray();
        Start();
        Open(null, false, lines);
        run.host.Step(10, 1 / 60f);
        Assert.Equal("", Dialog.m_dialogText!.text);
        // Null letters mean that nothing is being typed, both for a missing line and for an empty
        // one.
        Assert.Null(Dialog.currentDialogLineLetters);
        // With no lines there is still one press to make, because even an empty conversation is
        // closed by continue and does not close by itself.
        for (int i = 0; i < Math.Max(1, lines.Length); i++)
        {
            Dialog.m_continueButton!.onClick.Invoke();
            run.host.Step(2, 1 / 60f);
        }
        Assert.Equal(lines.Length == 2 ? "!" : "", Dialog.m_dialogText.text);
        // Two lines get three presses in all, and the finished callback must still have run just
        // once.
        if (lines.Length == 2) Dialog.m_continueButton!.onClick.Invoke();
        Assert.Equal(new[] { "finished" }, calls);
    }

    /// <summary>
    /// At the second opening the player is already held in CANT_WALK. If the box remembered that
    /// state, closing would give it back and the player would stay stuck, so the state from the
    /// first opening has to be kept.
    /// </summary>
    [Fact]
    public void Opening_again_while_open_keeps_the_state_to_give_back_so_the_player_is_free_after()
    {
        Start();
        Hero.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        Open(null, false, "One");
        Open(null, false, "Two");
        Dialog.m_continueButton!.onClick.Invoke();
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, Hero.playerState);
    }

    /// <summary>
    /// The name plate follows SetDialogTexts alone, without the box being shown. The second call
    /// checks that a hidden plate comes back for a speaker with a name.
    /// </summary>
    [Fact]
    public void An_empty_speaker_name_hides_the_name_plate()
    {
        Start();
        Dialog.SetDialogTexts("", new List<string> { "..." });
        Assert.False(Dialog.m_namePlaceholderImage!.sceneObject.activeSelf);
        Dialog.SetDialogTexts("Ada", new List<string> { "..." });
        Assert.True(Dialog.m_namePlaceholderImage.sceneObject.activeSelf);
        Assert.Equal("Ada", Dialog.m_characterNameText!.text);
    }

    [Theory]
    [InlineData(ITEM.FISH, false)]
    [InlineData(ITEM.APPLE, true)]
    public void The_end_of_a_conversation_drops_a_carried_fish_but_not_an_apple(ITEM kind, bool kept)
    {
        Start();
        var item = Item("Held", kind, Hero.transform.position + new Vector3(0.3f, 0, 0));
        run.host.Step();
        item.PickItem();
        Open(null, false, "Nice!");
        Dialog.m_continueButton!.onClick.Invoke();
        // For the fish the comparison is expected to be false: the hero no longer holds it once
        // the conversation has ended.
        Assert.Equal(kept, Hero.ReturnPickedItem() == item);
    }

    /// <summary>
    /// Button 1 does two jobs. On an offer's last line continue is hidden, so it accepts; in a
    /// plain conversation it continues, which here ends the single line and runs the finished
    /// callback.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "accept")]
    [InlineData(true, 1, "accept")]
    [InlineData(false, 1, "finished")]
    public void With_a_controller_buttons_1_and_2_accept_an_offer_and_button_1_continues(bool offer, int button, string call)
    {
        // Set before the scene starts, so that everything in it begins as on a device that is not
        // handheld. The shared Start helper is not used, and the recorded events are not looked
        // at.
        Application.isHandheld = false;
        run.Start(S.TUTORIAL);
        run.host.Input.controllerConnected = true;
        Manager.m_currentMission = null;
        Open(null, offer, "Shall we?");
        // Adding the number to JoystickButton0 selects button 1 or 2. The key is down for one step
        // and up for the next, which makes a single press.
        run.host.Input.SetKey(KeyCode.JoystickButton0 + button, true);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.JoystickButton0 + button, false);
        run.host.Step();
        Assert.Equal(new[] { call }, calls);
    }
}
