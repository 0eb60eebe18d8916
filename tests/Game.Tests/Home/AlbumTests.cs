/*
 * Tests the album over photo mode with real files in the run's data folder. A test writes its
 * photos before Start, because the album reads them as the scene comes up, then presses the
 * album's buttons directly through their onClick events. Photo holds the photo mode's state and
 * Book the album's slots, so each step is checked on both, and on disk where files change.
 * Transitions take time, which is why half a second is stepped after opening or closing.
 */
using Engine.UI;
using static Game.Tests.Home.PhotoRun;
using STATE = Game.PhotoMode.PHOTO_MODE_STATE;

namespace Game.Tests.Home;

/// <summary>The album screen over photo mode: its slots, the enlargement, deleting, closing, and files that are no photos.</summary>
public sealed class AlbumTests : IDisposable
{
    readonly PhotoRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Reads the child's own active flag, not whether it is visible, so slots can be checked while
    /// the album is closed.
    /// </summary>
    static bool Shown(Button slot, string child) => slot.transform.Find(child)!.sceneObject.activeSelf;

    [Fact]
    public void Without_photo_files_every_slot_is_an_empty_mark_nothing_is_interactable_and_photo_mode_stays_off()
    {
        run.Start();
        Assert.Equal(STATE.DISABLED, Photo.state);
        Assert.False(Book.m_album!.activeSelf);
        Assert.Equal(Album.PHOTO_SLOTS, Book.m_photosButtons.Length);
        foreach (var slot in Book.m_photosButtons)
        {
            Assert.True(Shown(slot, Album.EMPTY_MARK));
            Assert.False(slot.interactable);
            Assert.False(Shown(slot, PhotoContent.CLEAR_NAME));
        }
    }

    [Fact]
    public void A_photo_is_enlarged_deleted_by_its_clear_button_and_the_album_closes_out_of_photo_mode()
    {
        // Two photos are needed so that deleting the first can be shown to leave the second alone.
        run.WritePhoto(0);
        run.WritePhoto(1);
        run.Start();
        run.Enter();
        Book.m_albumToggleButton!.onClick.Invoke();
        run.host.StepSeconds(0.5f);
        Assert.Equal(STATE.ALBUM, Photo.state);
        Assert.True(Book.m_album!.activeSelf);
        Assert.False(Photo.m_panel!.activeSelf);
        var first = Book.m_photosButtons[0];
        Assert.True(first.interactable);
        Assert.False(Shown(first, Album.EMPTY_MARK));
        // The slot must show the very texture the album loaded, not an equal copy; the enlargement
        // below shares it too.
        Assert.Same(Book.m_photos[0].m_texture, first.GetComponentInChildren<RawImage>()!.texture);

        first.onClick.Invoke();
        Assert.True(Book.m_enlargement!.activeSelf);
        Assert.Same(Book.m_photos[0].m_texture, Book.m_enlargementImage!.texture);
        // While a photo is enlarged the album's close button is hidden, so the enlargement has to
        // be turned off first.
        Assert.False(Book.m_closeButton!.sceneObject.activeSelf);
        Book.m_turnOffEnlargement!.onClick.Invoke();
        Assert.False(Book.m_enlargement.activeSelf);
        Assert.True(Book.m_closeButton.sceneObject.activeSelf);

        // Deleting removes the file from the disk and empties the slot at once; photo 1 does not
        // move up into it.
        first.transform.Find(PhotoContent.CLEAR_NAME)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(File.Exists(run.PathOf(0)));
        Assert.True(File.Exists(run.PathOf(1)));
        Assert.True(Shown(first, Album.EMPTY_MARK));
        Assert.False(first.interactable);

        // Closing leaves photo mode, so a touch player is never left in the camera without its panel.
        Book.m_closeButton.onClick.Invoke();
        run.host.StepSeconds(0.5f);
        Assert.Equal(STATE.DISABLED, Photo.state);
        Assert.False(Book.m_album.activeSelf);
        Assert.False(Book.m_albumToggleButton.sceneObject.activeSelf);
        Assert.False(Photo.m_fpvCamera!.enabled);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    [Fact]
    public void Back_to_photo_mode_closes_the_album_and_shows_the_panel_again()
    {
        run.Start();
        run.Enter();
        // Opens the album from code instead of through its toggle button; the way back must work
        // just the same.
        Album.SetAlbumActive(true);
        run.host.StepSeconds(0.5f);
        Book.m_backToPhotoModeButton!.onClick.Invoke();
        run.host.StepSeconds(0.5f);
        Assert.Equal(STATE.ENABLED, Photo.state);
        Assert.True(Photo.m_panel!.activeSelf);
        Assert.True(Book.m_albumToggleButton!.sceneObject.activeSelf);
        Assert.False(Book.m_album!.activeSelf);
    }

    [Theory]
    [InlineData("empty", "is empty")]
    [InlineData("garbage", "is not a photo")]
    [InlineData("truncated", "is cut short")]
    [InlineData("folder", "is a folder")]
    [InlineData("huge", "is too large: 5000 x 5000")]
    public void A_file_that_is_no_photo_leaves_its_slot_free_with_one_warning_until_a_capture_replaces_it(string kind, string reason)
    {
        string bad = run.PathOf(0);
        // A valid picture from which the truncated and huge cases are made, so that each differs
        // from a photo in one respect only.
        var good = SmallJpeg();
        switch (kind)
        {
            case "empty": File.WriteAllBytes(bad, []); break;
            case "garbage": File.WriteAllText(bad, "this is not a photo at all"); break;
            // Half the bytes keep a valid start, so the file is recognised as a photo but ends too
            // early.
            case "truncated": File.WriteAllBytes(bad, good[..(good.Length / 2)]); break;
            case "folder": Directory.CreateDirectory(bad); break;
            case "huge": File.WriteAllBytes(bad, WithSize(good, 5000, 5000)); break;
        }
        // A good photo beside the bad file shows that one failure doesn't stop the loading of the
        // rest.
        run.WritePhoto(1);
        run.Start();

        Assert.Equal([false, true], run.Filled[..2]);
        Assert.Contains(reason, Assert.Single(run.game.Warnings, w => w.Contains("Photo-0.jpg")));
        Assert.Empty(run.game.Errors);
        // The unreadable file stays on the disk; loading only skips it.
        Assert.True(kind == "folder" ? Directory.Exists(bad) : File.Exists(bad));
        // Refreshing again reads it no more.
        Book.SetPhotos();
        // Still a single warning after the second refresh, so a bad file can't fill the log.
        Assert.Single(run.game.Warnings, w => w.Contains("Photo-0.jpg"));
        if (kind == "folder") return;

        run.Enter();
        Photo.Capture();
        // The capture takes the first free slot, which is the bad file's, and photo 1 stays where
        // it was.
        Assert.Equal([true, true, false], run.Filled[..3]);
        Assert.Equal((896, 504), SizeOf(bad));
    }

    /// <summary>The photo with its frame header claiming another size.</summary>
    static byte[] WithSize(byte[] jpeg, int width, int height)
    {
        // Works on a copy, so the caller's bytes stay intact.
        var copy = (byte[])jpeg.Clone();
        // Looks for the JPEG frame marker, FF C0 or FF C2. Its two length bytes and one precision
        // byte come next, so the height starts at offset 5 and the width at 7. The loop bound
        // keeps offset 8 inside the array.
        for (int i = 0; i + 8 < copy.Length; i++)
            if (copy[i] == 0xFF && copy[i + 1] is 0xC0 or 0xC2)
            {
                // Sizes are stored high byte first: 5000 is 0x1388, written as 0x13 and then 0x88.
                copy[i + 5] = (byte)(height >> 8);
                copy[i + 6] = (byte)height;
                copy[i + 7] = (byte)(width >> 8);
                copy[i + 8] = (byte)width;
                return copy;
            }
        throw new InvalidOperationException("no frame header");
    }
}
