/*
 * Drives photo mode on the town map and checks both what the player sees and what lands on the
 * disk. PhotoRun supplies the running game, the Photo and Book singletons and the paths of the
 * slot files; most tests call Start, then Enter, and only then act. Files written before Start
 * count as photos from an earlier run, while files written after it are not yet known to the
 * album, and several tests rely on that order. Input goes in through the host's simulated mouse,
 * keys and axes and takes effect on the next step.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.Tests.Home.PhotoRun;
using STATE = Game.PhotoMode.PHOTO_MODE_STATE;

namespace Game.Tests.Home;

/// <summary>Photo mode on the town map: the view, the zoom, the controller, and captures into the album's files.</summary>
public sealed class PhotoModeTests : IDisposable
{
    readonly PhotoRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(1920, 1080, 1344, 756)]
    [InlineData(1125, 2436, 787, 1705)]
    public void A_capture_writes_a_photo_of_seven_tenths_of_the_screen_into_slot_0_and_leaves_no_part_file(int width, int height, int photoWidth, int photoHeight)
    {
        run.Start(width, height);
        run.Enter();
        Photo.Capture();

        Assert.Equal((photoWidth, photoHeight), SizeOf(run.PathOf(0)));
        Assert.False(File.Exists(run.PathOf(0) + PhotoMode.PART_SUFFIX));
        Assert.Equal([true, false, false, false, false, false, false, false, false], run.Filled);
        // The flash is on its way and the button is hidden until the flash's end brings it back.
        Assert.False(Photo.m_captureButton!.sceneObject.activeSelf);
        run.host.StepSeconds(0.5f);
        Assert.True(Photo.m_captureButton.sceneObject.activeSelf);
        Assert.True(Photo.m_photoTakenImage!.sceneObject.activeSelf);
        Assert.Equal(STATE.ENABLED, Photo.state);
    }

    [Fact]
    public void A_deleted_slot_is_filled_first_and_the_photos_are_there_after_a_restart()
    {
        run.Start();
        run.Enter();
        for (int i = 0; i < 3; i++) Photo.Capture();
        // Slots 0 and 1 stay filled, so the next capture has to go to the freed slot 2 and not on
        // to slot 3.
        Book.ClearPhoto(2);
        Assert.False(File.Exists(run.PathOf(2)));
        Assert.Equal([true, true, false], run.Filled[..3]);

        Photo.Capture();
        Assert.True(File.Exists(run.PathOf(2)));
        Assert.False(File.Exists(run.PathOf(3)));

        // The restart forgets the textures in memory, so the filled slots seen afterwards must
        // have come from the files.
        run.game.Restart((int)SceneList.SCENE_INDEX.MAIN_MAP);
        run.host.Step();
        Assert.Equal([true, true, true, false], run.Filled[..4]);
    }

    [Fact]
    public void A_full_album_shows_its_notice_and_a_capture_writes_nothing()
    {
        for (int i = 0; i < Album.PHOTO_SLOTS; i++) run.WritePhoto(i);
        // The write times give away an overwritten file even if the new photo had the same bytes.
        var stamps = Enumerable.Range(0, Album.PHOTO_SLOTS).Select(i => File.GetLastWriteTimeUtc(run.PathOf(i))).ToArray();
        run.Start();
        run.Enter();
        Assert.True(run.Filled.All(f => f));

        Photo.Capture();
        Assert.True(Book.m_albumIsFull!.activeSelf);
        // A capture that succeeds hides this button for the flash; a refused one must leave it in
        // place.
        Assert.True(Photo.m_captureButton!.sceneObject.activeSelf);
        Assert.Equal(stamps, Enumerable.Range(0, Album.PHOTO_SLOTS).Select(i => File.GetLastWriteTimeUtc(run.PathOf(i))));
        // The pattern "is var n" matches any number and only names it, so this compares the file
        // count with PHOTO_SLOTS. Part files would be counted too, as their names also begin with
        // "Photo-".
        Assert.Equal([Album.PHOTO_SLOTS], Directory.GetFiles(run.game.folder, "Photo-*").Length is var n ? new[] { n } : []);

        // Yes opens the album to make room.
        Book.m_albumIsFullAccept!.onClick.Invoke();
        Assert.False(Book.m_albumIsFull.activeSelf);
        Assert.Equal(STATE.ALBUM, Photo.state);
    }

    [Fact]
    public void A_photo_that_cannot_be_written_tells_the_player_and_loses_nothing()
    {
        // A folder where the photo's file would go makes the write fail, whoever runs the test.
        var other = run.WritePhoto(1);
        run.Start();
        // Made after Start, when the album has already loaded with slot 0 empty, so the capture
        // picks slot 0 and runs into the folder.
        Directory.CreateDirectory(run.PathOf(0));
        string saved = Path.Combine(run.game.folder, "saved_data.json");
        SavedData.Save();
        // Waits for queued writes to reach the disk; otherwise a late one could change the file
        // after its bytes are read for the comparison.
        SavedData.DrainWrites(TimeSpan.FromSeconds(5));
        var savedBefore = File.ReadAllBytes(saved);
        run.Enter();
        // The warning count below is exact, so anything logged before the capture has to go.
        run.game.ClearLog();

        Photo.Capture();
        run.host.Step();

        Assert.True(Photo.m_saveFailed!.activeSelf);
        Assert.Equal(PhotoMode.SAVE_FAILED_TEXT, Photo.m_saveFailed.GetComponentInChildren<Engine.UI.Label>()!.text);
        Assert.True(run.game.Warnings.Length == 1, string.Join(" | ", run.game.Warnings));
        var warning = run.game.Warnings[0];
        Assert.Contains("Photo-0.jpg", warning);
        Assert.Empty(run.game.Errors);
        Assert.Equal([false, true], run.Filled[..2]);
        Assert.Equal(other, File.ReadAllBytes(run.PathOf(1)));
        Assert.Equal(savedBefore, File.ReadAllBytes(saved));
        Assert.Empty(Directory.GetFiles(run.game.folder, "*" + PhotoMode.PART_SUFFIX));
        Assert.Equal(STATE.ENABLED, Photo.state);
        Assert.True(Photo.m_captureButton!.sceneObject.activeSelf);

        Photo.m_saveFailedAccept!.onClick.Invoke();
        Assert.False(Photo.m_saveFailed.activeSelf);
    }

    [Fact]
    public void The_reset_deletes_the_files_of_slots_0_to_8_only()
    {
        run.Start();
        for (int i = 0; i <= 10; i++) run.WritePhoto(i);
        // Its number also reads as 1, but the name is not the one slot 1 uses, so the reset has to
        // leave it alone.
        File.WriteAllText(Path.Combine(run.game.folder, "Photo-01.jpg"), "x");

        Album.ClearAllPhotos();

        var left = Directory.GetFiles(run.game.folder, "Photo-*").Select(Path.GetFileName).Order();
        // The names are sorted as text, which puts 10 before 9.
        Assert.Equal(["Photo-01.jpg", "Photo-10.jpg", "Photo-9.jpg"], left);
    }

    [Theory]
    [InlineData(5000f)]
    [InlineData(-5000f)]
    [InlineData(36f)]
    public void A_drag_turns_the_player_and_keeps_the_pitch_within_15_degrees(float up)
    {
        run.Start();
        run.Enter();
        var player = GameRun.Player;
        float yaw = player.transform.eulerAngles.Y;
        var from = new Vector2(640, 360);
        run.host.Input.SetMouse(from, true);
        run.host.Step();
        run.host.Input.SetMouse(from + new Vector2(128, up), true);
        // The pointer rests for the second and third step. The angles must follow from the whole
        // distance dragged, so these steps may not add to them.
        run.host.Step(3);

        // A tenth of the screen's width to the right turns the player 30° to the right; the pitch follows the drag, within ±15°.
        float expected = Math.Clamp(-up / 720f * PhotoMode.SENSITIVITY_Y, -15, 15);
        Assert.Equal(expected, Photo.currentXAngle, 3);
        // Euler angles may come back as 0 to 360, where a pitch of −5° reads 355. DeltaAngle turns
        // that into −5 again.
        Assert.Equal(expected, Mathx.DeltaAngle(0, Photo.m_fpvCamera!.transform.localEulerAngles.X), 2);
        Assert.Equal(30f, Mathx.DeltaAngle(yaw, player.transform.eulerAngles.Y), 1);
        run.host.Input.SetMouse(from, false);
        run.host.Step();
        Assert.Equal(PhotoMode.CLICK_STATE.IDLE, Photo.clickState);
    }

    [Fact]
    public void The_view_switches_to_the_character_and_back_to_the_eyes_where_the_character_is_unseen()
    {
        run.Start();
        var camera = Photo.m_fpvCamera!;
        Assert.Same(GameRun.Player.transform, camera.transform.parent);
        Assert.Equal(0.05f, camera.nearClipPlane);
        // The culling mask has one bit per layer: layer 8, for example, would be 1 << 8 = 256. A
        // result of 0 from the & means the camera does not draw that layer.
        int player = 1 << LayerMask.NameToLayer("Player");

        Photo.SwitchCamera();
        // Positions are local to the player, the camera's parent: this one is 2 units in front of
        // the character, the other one at its eyes.
        Assert.Equal(new Vector3(0, 0.8f, 2), camera.transform.localPosition);
        Assert.True(Photo.IsLookingBack());
        Assert.NotEqual(0, camera.cullingMask & player);

        Photo.SwitchCamera();
        Assert.Equal(new Vector3(0, 1, 0), camera.transform.localPosition);
        Assert.False(Photo.IsLookingBack());
        Assert.Equal(0, camera.cullingMask & player);
    }

    [Fact]
    public void On_and_off_swap_the_cameras_and_the_HUD_and_hold_the_menu_state_and_the_player()
    {
        run.Start();
        var follow = PlayerCameraController.itself!.m_camera!;
        Assert.Equal(STATE.DISABLED, Photo.state);
        Assert.True(Photo.m_toggleButton!.sceneObject.activeSelf);
        Assert.Same(UISystem.itself!.m_leftSideButtonGroup!.transform.GetChild(1), Photo.m_toggleButton.transform);

        Photo.m_toggleButton.onClick.Invoke();
        run.host.Step();
        Assert.True(Photo.m_fpvCamera!.enabled);
        Assert.False(follow.enabled);
        Assert.True(Photo.m_panel!.activeSelf);
        Assert.True(Book.m_albumToggleButton!.sceneObject.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.PHOTO_MODE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.playerState);

        Photo.m_closeButton!.onClick.Invoke();
        run.host.Step();
        Assert.Equal(STATE.DISABLED, Photo.state);
        Assert.False(Photo.m_fpvCamera.enabled);
        Assert.True(follow.enabled);
        Assert.False(Photo.m_panel.activeSelf);
        Assert.False(Book.m_albumToggleButton.sceneObject.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
    }

    [Fact]
    public void A_slider_change_eases_the_view_once_over_a_third_of_a_second()
    {
        run.Start();
        run.Enter();
        // Longer than one ease, so the view is at rest before the slider moves.
        run.host.StepSeconds(0.5f);
        Assert.Equal(60f, Photo.m_fpvCamera!.fieldOfView, 3);

        Photo.m_zoomSlider!.value = 45;
        // The slider goes from 15 to 45 while the view goes from 60° to 30°: the two add up to 75
        // at both ends.
        Assert.Equal((15f, 45f, 0f), (Photo.deltaZoom, Photo.zoomTarget, Photo.deltaTimeZoom));
        run.host.Step(10);
        // Halfway between 60 and 30. The 11 steps that follow are one more than the other half
        // needs, so the ease is surely over.
        Assert.Equal(45f, Photo.m_fpvCamera.fieldOfView, 1);
        run.host.Step(11);
        Assert.Equal(30f, Photo.m_fpvCamera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void The_d_pad_enters_photo_mode_only_when_pressed_fully(float dpad, bool enters)
    {
        run.Start(controller: true);
        run.host.Input.SetAxis(PhotoMode.DPAD_AXIS, dpad);
        run.host.Step();
        Assert.Equal(enters ? STATE.ENABLED : STATE.DISABLED, Photo.state);
    }

    [Fact]
    public void Controller_button_2_leaves_and_the_d_pad_zoom_of_that_frame_still_applies()
    {
        run.Start(controller: true);
        run.Enter();
        run.host.StepSeconds(0.5f);
        float before = Photo.m_zoomSlider!.value;

        run.host.Input.SetAxis(PhotoMode.DPAD_AXIS, 1);
        // Set in the same frame as the d-pad, because the test is about the order in which one
        // update handles the two.
        run.host.Input.SetKey(KeyCode.JoystickButton0 + PhotoMode.LEAVE_BUTTON, true);
        run.host.Step();

        Assert.Equal(STATE.DISABLED, Photo.state);
        Assert.Equal(before + 1, Photo.m_zoomSlider.value);
        // Moved without its event, then eased once from where it stood.
        Assert.Equal((before, before + 1), (Photo.deltaZoom, Photo.zoomTarget));
    }

    [Fact]
    public void Controller_button_3_opens_the_album_and_button_2_there_returns_to_photo_mode()
    {
        run.Start(controller: true);
        run.Enter();
        run.host.Input.SetKey(KeyCode.JoystickButton0 + PhotoMode.ALBUM_BUTTON, true);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.JoystickButton0 + PhotoMode.ALBUM_BUTTON, false);
        run.host.Step();
        Assert.Equal(STATE.ALBUM, Photo.state);
        Assert.False(Photo.m_panel!.activeSelf);

        // The same button leaves photo mode altogether when pressed in the ENABLED state; from
        // ALBUM it goes back only one level.
        run.host.Input.SetKey(KeyCode.JoystickButton0 + PhotoMode.LEAVE_BUTTON, true);
        run.host.Step();
        Assert.Equal(STATE.ENABLED, Photo.state);
        Assert.True(Photo.m_panel.activeSelf);
    }
}
