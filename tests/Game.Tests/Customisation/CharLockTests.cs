/*
 * Plays the start screen in a headless run and checks each friend's way from padlock to gift to
 * unlocked to picked. Each test starts the scene through the shared GameRun, acts by simulated
 * taps, ad results or controller input, steps frames, then reads both the live CharLockUI or
 * CharacterSelection and the saved values. Saved data a test depends on is written in the callback
 * given to Start, so the scene comes up with it. Time moves only when the host is stepped, so the
 * order and length of the steps are part of what is tested.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VexaWORKS;
using LOCK = Game.CharLockUI.LOCK_STATE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The start screen's friends: their locks, the gifts, the padlocks' ads and the pick that swings the camera.</summary>
public sealed class CharLockTests : IDisposable
{
    readonly GameRun run = new();
    /// <summary>
    /// Stays null in tests that show no ad; the padlock test installs it, and Dispose then takes it
    /// down before the run.
    /// </summary>
    RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    /// <summary>
    /// The null-forgiving operators mean that a wrong skin name ends in a null reference here, not
    /// in a failed assertion.
    /// </summary>
    static CharLockUI Lock(string skin) => SceneObject.Find(ChoiceScreenContent.ROW + "/Friend " + skin)!.GetComponent<CharLockUI>()!;

    static string GiftState(CharLockUI l) => StateOf(l.GetComponent<CharSelectable>()!.gift_animator!);

    /// <summary>The state an animator is in or blending into.</summary>
    static string StateOf(Animator animator) =>
        (animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0)).name;

    /// <summary>A tap on the screen where the friend stands.</summary>
    void TapFriend(string skin)
    {
        var friend = SceneObject.Find(ChoiceScreenContent.ROW + "/Friend " + skin)!.transform;
        // Aims one unit above the friend's origin, so the tap falls on the body and not at the
        // feet.
        var at = CharacterSelection.itself!.m_camera!.WorldToScreenPoint(friend.position + new Vector3(0, 1f, 0));
        // Press and release each get a frame of their own, so one tap moves the game on by two
        // frames.
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), true);
        run.host.Step();
        run.host.Input.SetMouse(new Vector2(at.X, at.Y), false);
        run.host.Step();
    }

    /// <summary>
    /// With nothing unlocked (0), DARK starts as a gift but ROBOT behind a padlock, so 0 alone does
    /// not decide the state. A stored 1 makes both a gift, and 2 or more, such as 7, makes both
    /// unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, "DARK", LOCK.IN_GIFT)]
    [InlineData(0, "ROBOT", LOCK.LOCKED)]
    [InlineData(1, "DARK", LOCK.IN_GIFT)]
    [InlineData(1, "ROBOT", LOCK.IN_GIFT)]
    [InlineData(2, "DARK", LOCK.UNLOCKED)]
    [InlineData(2, "ROBOT", LOCK.UNLOCKED)]
    [InlineData(7, "DARK", LOCK.UNLOCKED)]
    [InlineData(7, "ROBOT", LOCK.UNLOCKED)]
    public void The_stored_unlock_value_and_the_ad_lock_give_the_starting_state(int stored, string skin, LOCK expected)
    {
        run.Start((int)S.START_SCREEN, () => SavedData.SetInt(skin + CharCell.CHAR_LOCK_KEY, stored));
        var l = Lock(skin);
        Assert.Equal(expected, l.state);
        // An unpadlocked friend may have no lock object at all or a hidden one; both pass.
        Assert.Equal(expected == LOCK.LOCKED, l.lock_object != null && l.lock_object.activeSelf);
        // The column goes with the padlock only: a friend still in a gift already stands on the
        // unlocked one.
        Assert.Equal(expected != LOCK.LOCKED, l.collum!.sharedMesh == l.unlocked_collum);
    }

    [Fact]
    public void A_first_run_shows_five_gifts_and_four_padlocks()
    {
        run.Start((int)S.START_SCREEN);
        var locks = EngineObject.FindObjectsOfType<CharLockUI>();
        // Compares sequences, so the locks must also be found in the order of the row.
        Assert.Equal(ChoiceScreenContent.order.Select(s => s.ToString()), locks.Select(l => l.player_name));
        Assert.Equal(5, locks.Count(l => l.state == LOCK.IN_GIFT));
        Assert.Equal(new[] { "MOONPUFF", "BRISKO", "TANSEL", "ROBOT" }, locks.Where(l => l.state == LOCK.LOCKED).Select(l => l.player_name));
    }

    [Fact]
    public void Three_taps_shake_the_gift_and_the_fourth_stores_2_before_it_is_open_then_unlocks()
    {
        run.Start((int)S.START_SCREEN);
        var l = Lock("DARK");
        for (int i = 1; i <= 3; i++)
        {
            TapFriend("DARK");
            Assert.Equal(GiftContent.SHAKE_STATE, GiftState(l));
            Assert.Equal(LOCK.IN_GIFT, l.state);
            // Waits between taps so that the next iteration sees a newly started shake and not the
            // rest of this one.
            run.host.StepSeconds(0.6f);
        }
        Assert.Equal(0, SavedData.GetInt("DARK" + CharCell.CHAR_LOCK_KEY, 0));

        TapFriend("DARK");
        // The value is stored by the tap itself, before the animation ends. As 2 starts as
        // unlocked, leaving the screen during the opening does not lose the friend.
        Assert.Equal(2, SavedData.GetInt("DARK" + CharCell.CHAR_LOCK_KEY, 0));
        Assert.Equal(LOCK.GIFT_OPENING, l.state);
        Assert.NotEqual(CharLockUI.GIFT_OPEN_STATE, GiftState(l));
        TapFriend("DARK"); // opening: a tap does nothing
        Assert.Equal(LOCK.GIFT_OPENING, l.state);

        run.host.StepSeconds(1.2f);
        Assert.Equal(CharLockUI.GIFT_OPEN_STATE, GiftState(l));
        Assert.Equal(LOCK.UNLOCKED, l.state);
        // Unlocking is not picking: the saved character stays absent until a further tap.
        Assert.Null(SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));
    }

    [Fact]
    public void A_padlock_asks_for_a_video_and_only_a_completed_one_turns_it_into_a_gift()
    {
        run.Start((int)S.START_SCREEN);
        ads = RewardedAdFake.Install();
        var l = Lock("ROBOT");

        ads.accept = false; // no network can show it
        TapFriend("ROBOT");
        // The request was made although nothing could be shown, and the friend stays locked.
        Assert.Equal(new[] { "watch_ad_button" }, ads.asked);
        Assert.Equal(LOCK.LOCKED, l.state);

        ads.accept = true;
        TapFriend("ROBOT");
        ads.Finish(false);
        Assert.Equal(LOCK.LOCKED, l.state);
        // HasKey tells an absent value from a stored 0, so a video broken off must write nothing
        // at all.
        Assert.False(SavedData.HasKey("ROBOT" + CharCell.CHAR_LOCK_KEY));

        TapFriend("ROBOT");
        ads.Finish(true);
        Assert.Equal(LOCK.IN_GIFT, l.state);
        Assert.Equal(1, SavedData.GetInt("ROBOT" + CharCell.CHAR_LOCK_KEY, 0));
        // Gives the animator two frames to start the pop; StateOf counts a state that is still
        // being blended into.
        run.host.Step(2);
        Assert.Equal(GiftContent.PADLOCK_POP, StateOf(l.ad_lock_animator!));
    }

    [Fact]
    public void A_pick_stores_the_friend_closes_the_camera_in_and_resumes_the_last_place_two_seconds_later()
    {
        run.Start((int)S.START_SCREEN, () =>
        {
            // Both friends are unlocked beforehand, so the later tap on BOY can only be refused
            // because GIRL was already picked.
            SavedData.SetInt("GIRL" + CharCell.CHAR_LOCK_KEY, 2);
            SavedData.SetInt("BOY" + CharCell.CHAR_LOCK_KEY, 2);
        });
        var selection = CharacterSelection.itself!;
        TapFriend("GIRL");
        Assert.Equal("GIRL", SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));
        Assert.False(selection.m_text!.activeSelf);
        Assert.True(selection.m_selectionParticle!.activeSelf);

        run.host.StepSeconds(0.5f);
        Assert.Equal(CharacterSelection.ZOOM_TARGET, selection.m_camera!.fieldOfView, 3);
        TapFriend("BOY"); // a second pick is not possible
        Assert.Equal("GIRL", SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));

        // The waits add up to 0.5 + 1.3 = 1.8 seconds plus a few tap frames, just short of the two
        // seconds, so the scene must not have changed yet.
        run.host.StepSeconds(1.3f);
        Assert.Equal((int)S.START_SCREEN, GameRun.ActiveScene);
        run.RunUntilScene((int)S.MAIN_MAP);
    }

    /// <summary>Holds the input for a second, frame by frame: the highlight's moves and the times between them.</summary>
    static List<(int from, int to, float at)> Moves(EngineHost host, CharacterSelection selection)
    {
        var moves = new List<(int, int, float)>();
        for (int frame = 0; frame < 60; frame++)
        {
            int before = selection.selectedCharacter;
            host.Step();
            // The time is read after the step, so it is that of the frame in which the highlight
            // moved.
            if (selection.selectedCharacter != before) moves.Add((before, selection.selectedCharacter, Time.time));
        }
        return moves;
    }

    [Fact]
    public void The_controller_moves_the_highlight_at_most_once_each_0_2_s_both_ways_with_wrapping_and_button_1_picks()
    {
        Application.isHandheld = false;
        run.Start((int)S.START_SCREEN, input: i => i.controllerConnected = true);
        var selection = CharacterSelection.itself!;
        var input = run.host.Input;
        run.host.Step();
        Assert.True(selection.m_arrow!.activeSelf);

        // There are nine friends, so one step back is (from + 8) % 9, which takes 0 to 8.
        input.SetAxis(CharacterSelection.DPAD_AXIS, 1); // toward the start: wraps to the last
        var back = Moves(run.host, selection);
        Assert.Equal((0, 8), (back[0].from, back[0].to));
        Assert.All(back, m => Assert.Equal((m.from + 8) % 9, m.to));

        input.SetAxis(CharacterSelection.DPAD_AXIS, 0);
        input.SetAxis(CharacterSelection.HORIZONTAL_AXIS, 1); // toward the end
        var on = Moves(run.host, selection);
        Assert.All(on, m => Assert.Equal((m.from + 1) % 9, m.to));
        // The second hold goes on from where the first ended. Four moves back leave the highlight
        // at 5, and the fourth move forward is then 8 to 0.
        Assert.Contains(on, m => m.from == 8 && m.to == 0);
        foreach (var moves in new[] { back, on })
        {
            // One second holds at most five waits of 0.2 s; four is accepted because moves fall on
            // whole frames and a hold may begin during an earlier wait.
            Assert.InRange(moves.Count, 4, 5);
            // The small tolerance absorbs float rounding in the time difference.
            for (int i = 1; i < moves.Count; i++) Assert.True(moves[i].at - moves[i - 1].at >= 0.2f - 1e-4f);
        }
        Assert.Equal(selection.m_characters[selection.selectedCharacter].position.X, selection.m_arrow.transform.position.X, 3);

        input.SetAxis(CharacterSelection.HORIZONTAL_AXIS, 0);
        run.host.StepSeconds(0.3f);
        // Read after the stick has been centred and before the press, so the expected friend is
        // the one button 1 acts on.
        int highlighted = selection.selectedCharacter;
        input.controllerButtons[1] = true; // picks the highlighted friend, gift or not
        run.host.Step();
        Assert.Equal(ChoiceScreenContent.order[highlighted].ToString(), SavedData.GetString(Skin.SAVED_CHARACTER_KEY, null));
        Assert.True(selection.characterSelected);
    }
}
