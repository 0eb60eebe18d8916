/*
 * Follows a gift box on the map from waking to opening: talk to it, accept, watch a rewarded
 * video, and the box opens and stays open through its saved key. Start places the box and chooses
 * between a fake ad service and none, which decides whether it wakes closed. The fake lets a test
 * finish the video as completed or abandoned. Camera, player state, saved file and the popped
 * treat are then checked as frames run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Customisation;
using VexaWORKS;

namespace Game.Tests.Town;

public sealed class GiftBoxTests : IDisposable
{
    /// <summary>
    /// Serves both as the placed object's name and as the save key, because the box stores its
    /// state under its own name.
    /// </summary>
    const string NAME = MainMapLayout.GIFT_HILL;
    readonly PeopleRun run = new();
    /// <summary>
    /// Stays null when ads are off, so Dispose has to check it before taking the fake down.
    /// </summary>
    RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    /// <summary>The map with one gift box two units ahead of the player; <paramref name="adsOn"/> serves rewarded ads.</summary>
    RewardBoxMainMap Start(bool adsOn, string? saved = null)
    {
        run.Start(
            place: _ => LayoutBuilder.Place(new Placement(MiscTemplates.GIFT_BOX, new Vector3(0, 0, 2), 180, name: NAME)),
            saved: () =>
            {
                // Key and ad service are set up in this callback so that they are in place when
                // the box wakes and decides whether it is open.
                if (saved != null) SavedData.SetString(NAME, saved);
                if (adsOn) ads = RewardedAdFake.Install();
                else TownRun.RewardedAdsOff();
            });
        run.Frames(2);
        return EngineObject.FindObjectOfType<RewardBoxMainMap>()!;
    }

    /// <summary>
    /// Anything but the two resting states gives "other", so a lid still in some other animation
    /// fails the comparison.
    /// </summary>
    static string State(RewardBoxMainMap box) => box.m_animator!.GetCurrentAnimatorStateInfo(0).IsName("Closed") ? "Closed"
        : box.m_animator.GetCurrentAnimatorStateInfo(0).IsName("Opened") ? "Opened" : "other";

    /// <summary>
    /// With ads on, only the number 1 opens the box: "2" and the unreadable "open" count as closed.
    /// With ads off it opens without any key.
    /// </summary>
    [Theory]
    [InlineData(true, "1", true, "Opened")]
    [InlineData(true, null, false, "Closed")]
    [InlineData(true, "2", false, "Closed")]
    [InlineData(true, "open", false, "Closed")]
    [InlineData(false, null, true, "Opened")]
    public void A_box_wakes_open_when_saved_as_1_or_with_rewarded_ads_off_and_any_other_key_reads_closed(bool adsOn, string? saved, bool open, string state)
    {
        var box = Start(adsOn, saved);
        Assert.Equal(NAME, box.giftName);
        Assert.Equal(open, box.isUnlocked);
        run.Frames(30);
        Assert.Equal(state, State(box));
        // An open box has detached its reward, freed the ground it blocked and can no longer be
        // used; a closed one is the reverse in each respect.
        Assert.Equal(open, box.m_reward!.parent == null);
        Assert.Equal(!open, box.m_ocuppiedZone!.activeSelf);
        Assert.Equal(!open, box.GetComponent<InteractableObject>()!.enabled);
        // Opening without an ad stores nothing.
        if (!adsOn) Assert.False(SavedData.HasKey(NAME));
    }

    [Fact]
    public void A_completed_video_opens_the_box_for_good_flushes_it_and_gives_the_camera_back_after_1_9_s()
    {
        var box = Start(true);
        var rig = PlayerCameraController.itself!;
        // Taken before the interaction, which moves the camera, so the end of the test can check
        // that it came back.
        var restPosition = rig.transform.position;
        box.GetComponent<InteractableObject>()!.Action.Invoke();
        var dialog = DialogUI.itself!;
        Assert.Equal(RewardBoxMainMap.SPEAKER, dialog.characterName);
        Assert.Equal(new[] { MiscTemplates.GIFT_LINE }, dialog.dialogLines);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.ReturnPlayerState());
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, rig.cameraState);

        dialog.ReturnAcceptBtn()!.onClick.Invoke();
        Assert.Equal(new[] { "reward_coins" }, ads!.asked);
        ads.Finish(true);
        Assert.Equal(1, SavedData.GetInt(NAME));
        // Saving is written out in the background; waiting for it makes the file read below
        // reliable. The value in memory was already 1.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        Assert.Contains(NAME, File.ReadAllText(Path.Combine(run.game.folder, SavedData.SAVED_DATA_FILE)));
        Assert.False(box.GetComponent<InteractableObject>()!.enabled);

        // The two runs bracket the 1.9 s hold: still cinematic at 1.8 s, released by 2.0 s.
        run.Run(1.8f);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, rig.cameraState);
        // The lid's animation popped a treat out of the box.
        Assert.NotNull(box.m_currentFoodItem);
        run.Run(0.2f);
        Assert.NotEqual(PlayerCameraController.CAMERA_STATE.CINEMATIC, rig.cameraState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.ReturnPlayerState());
        // Release only starts the way back, so the camera gets two more seconds to come within
        // half a unit of its resting place.
        run.Run(2f);
        Assert.True(Vector3.Distance(restPosition, rig.transform.position) < 0.5f);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_box_closed_and_usable_again()
    {
        var box = Start(true);
        box.GetComponent<InteractableObject>()!.Action.Invoke();
        DialogUI.itself!.ReturnAcceptBtn()!.onClick.Invoke();
        ads!.Finish(false);
        run.Frames(30);
        Assert.False(box.isUnlocked);
        Assert.False(SavedData.HasKey(NAME));
        Assert.NotEqual(DialogUI.DIALOG_STATE.ACTIVE, DialogUI.itself.state);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.ReturnPlayerState());
        box.GetComponent<InteractableObject>()!.Action.Invoke();
        Assert.Equal(DialogUI.DIALOG_STATE.ACTIVE, DialogUI.itself.state);
    }

    [Fact]
    public void A_second_treat_waits_until_the_first_is_gone_and_pops_up_to_1_2_then_settles_at_1()
    {
        // Without ads the box wakes open, so treats can be spawned directly with no dialog or
        // video.
        var box = Start(false);
        box.SpawnFoodItem();
        var first = box.m_currentFoodItem!;
        box.SpawnFoodItem();
        Assert.Same(first, box.m_currentFoodItem);
        Assert.Single(EngineObject.FindObjectsOfType<PickableItem>(), p => p.sceneObject == first);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            run.Frames(1);
            // Scale is sampled on each frame because the overshoot is brief. The top of 1.2 can
            // fall between two frames, so any peak from 1.1 passes.
            peak = MathF.Max(peak, first.transform.localScale.X);
        }
        Assert.InRange(peak, 1.1f, 1.21f);
        Assert.Equal(1f, first.transform.localScale.X, 2);
        Assert.True(box.animFoodApearAnimFinished);
    }
}
