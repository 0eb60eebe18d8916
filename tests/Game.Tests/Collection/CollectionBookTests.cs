/*
 * Checks the saved collection together with the book that shows it. The collection is a static
 * instance that outlives scene loads and writes itself to SavedData as JSON, while the book
 * belongs to the scene and is built anew with it. Tests therefore either add entries after Start
 * and look at the book, or plant saved text through Start's callback and see what is made of it.
 * The rest drive the book by its methods, its buttons or a controller, and check the player state,
 * the menu state and the ad counter it leaves behind.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using VexaWORKS;
using static Game.CollectionManager;
using static Game.PlayerController;

namespace Game.Tests.Collection;

/// <summary>The saved collection and the book screen: identity, the document, the pages, opening and closing, the controller and bad saved data.</summary>
public sealed class CollectionBookTests : IDisposable
{
    readonly CollectionRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up at each use, so after a reload it gives the new scene's book. A test that needs
    /// the old one must keep it in a local first.
    /// </summary>
    static CollectionUI Book => CollectionRun.Book;

    [Fact]
    public void One_entry_per_type_and_index_saved_as_the_documented_text_which_reads_back_the_same()
    {
        run.Start();
        // The out value tells whether the entry was already there. Type and index alone decide
        // that: butterfly 3 under another name and weight is known and changes nothing, while fish
        // 3 is a separate entry.
        AddCollectionObject(new CollectionObject(COLLECTION_OBJECT_TYPE.Butterfly, "Lemon Wing", 3, 0), out bool first);
        AddCollectionObject(new CollectionObject(COLLECTION_OBJECT_TYPE.Butterfly, "Other name", 3, 9), out bool second);
        AddCollectionObject(new CollectionObject(COLLECTION_OBJECT_TYPE.Fish, "Goldie", 3, 200), out bool fish);
        Assert.False(first);
        Assert.True(second);
        Assert.False(fish);
        // The exact text matters because stored collections are read back from it: field names,
        // field order and the type as a number, 0 for a butterfly and 1 for a fish.
        const string text = "{\"m_collectionObjects\":[{\"objectType\":0,\"name\":\"Lemon Wing\",\"index\":3,\"weight\":0},{\"objectType\":1,\"name\":\"Goldie\",\"index\":3,\"weight\":200}]}";
        Assert.Equal(text, SavedData.GetJSON(SAVE_KEY, null));

        // Drops the instance in memory, so the entries compared below can only have come from the
        // saved text.
        itself = null;
        Init();
        Assert.Equal(new[] { ("Lemon Wing", 3, 0), ("Goldie", 3, 200) }, itself!.m_collectionObjects.Select(e => (e.name, e.index, e.weight)));
        Assert.Equal(COLLECTION_OBJECT_TYPE.Fish, itself.m_collectionObjects[1].objectType);
    }

    [Fact]
    public void The_collection_outlives_scene_loads_and_a_reset_then_a_load_starts_it_empty()
    {
        run.Start();
        AddCollectionObject(CollectionKinds.FishEntry(2), out _);
        var kept = itself;
        var book = Book;
        Reload();
        Assert.NotSame(book, CollectionUI.itself);
        Assert.Same(kept, itself);
        // The new book must fill its cells from the kept collection: the cell of fish 2 shows its
        // icon though nothing was added after the load.
        Assert.Same(CollectionUI.itself!.m_fishesIcons[2], CollectionUI.itself.m_fishImage[2]!.sprite);

        // The start screen's reset.
        SavedData.Clear();
        SavedData.Init();
        // Clearing the saved data is not enough. The instance survives the load, so without this
        // line fish 2 would still be in it.
        itself = null;
        Reload();
        Assert.Empty(itself!.m_collectionObjects);
    }

    /// <summary>
    /// Loads the map again and waits until it is running. The load does not take effect at once, so
    /// a marker object is left in the old scene, and its destruction shows that the scene has gone.
    /// Two more frames let the new scene's objects start.
    /// </summary>
    void Reload()
    {
        var marker = new SceneObject("Marker");
        SceneManager.LoadScene((int)SceneList.SCENE_INDEX.MAIN_MAP);
        Assert.True(run.host.RunUntil(() => marker == null, 5f, CollectionRun.Frame), "the map did not load again");
        run.host.Step(2, CollectionRun.Frame);
    }

    [Fact]
    public void Entries_are_saved_in_a_scene_without_a_book()
    {
        run.Start();
        // The destruction is carried out during the next step, so the frame must pass before the
        // book counts as gone.
        EngineObject.Destroy(Book.sceneObject);
        run.host.Step(1, CollectionRun.Frame);
        Assert.True(CollectionUI.itself == null);
        AddCollectionObject(CollectionKinds.ButterflyEntry(0), out bool known);
        Assert.False(known);
        Assert.Contains("Lemon Wing", SavedData.GetJSON(SAVE_KEY, null));
    }

    /// <summary>
    /// A scroll position of 1 is the top of a page and 0 the bottom. Butterfly 7 of 0 to 14 and
    /// fish 6 of 0 to 12 are the middle cells, hence 0.5; 14 and 12 are the last ones, hence 0.
    /// </summary>
    [Theory]
    [InlineData(COLLECTION_OBJECT_TYPE.Butterfly, 7, 0.5f)]
    [InlineData(COLLECTION_OBJECT_TYPE.Fish, 6, 0.5f)]
    [InlineData(COLLECTION_OBJECT_TYPE.Butterfly, 14, 0f)]
    [InlineData(COLLECTION_OBJECT_TYPE.Fish, 12, 0f)]
    public void A_new_entry_shows_its_icon_and_scrolls_its_page_to_its_cell(COLLECTION_OBJECT_TYPE type, int index, float scrolled)
    {
        run.Start();
        bool butterfly = type == COLLECTION_OBJECT_TYPE.Butterfly;
        Book.ChangeSelection(butterfly ? CollectionUI.SELECTED_FIELD.BUTTERFLIES : CollectionUI.SELECTED_FIELD.FISHES);
        var entry = butterfly ? CollectionKinds.ButterflyEntry(index) : CollectionKinds.FishEntry(index);
        AddCollectionObject(entry, out _);
        var view = butterfly ? Book.m_butterflyRect! : Book.m_fishRect!;
        Assert.Equal(scrolled, view.verticalNormalizedPosition, 3);
        var image = (butterfly ? Book.m_butterflyImage : Book.m_fishImage)[index]!;
        Assert.Same((butterfly ? Book.m_butterflyIcons : Book.m_fishesIcons)[index], image.sprite);
        // The book remembers the Animator of the new entry's cell, which is the parent of its
        // image, until ObjectEnabled clears it.
        Assert.Same(image.transform.parent!.GetComponent<Animator>(), Book.latestCollectionObject);
        Book.ObjectEnabled();
        Assert.True(Book.latestCollectionObject == null);
    }

    [Fact]
    public void A_stored_entry_without_a_cell_is_skipped_with_a_warning_and_stays_collected()
    {
        // Index 40 lies beyond the thirteen fish cells. Goldie is stored after it, so her icon
        // shows that the bad entry is skipped without ending the loop, and the count of 2 shows
        // that it is not dropped from the collection.
        run.Start(saved: () => SavedData.SetJSON(SAVE_KEY,
            "{\"m_collectionObjects\":[{\"objectType\":1,\"name\":\"Ghost\",\"index\":40,\"weight\":0},{\"objectType\":1,\"name\":\"Goldie\",\"index\":0,\"weight\":0}]}"));
        Assert.Contains(run.game.Warnings, w => w.Contains("Ghost"));
        Assert.Equal(2, CollectionRun.Entries.Count);
        Assert.Same(Book.m_fishesIcons[0], Book.m_fishImage[0]!.sprite);
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a root that is no object, a list field
    /// holding a string, and a list field holding null.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"m_collectionObjects\":\"many\"}")]
    [InlineData("{\"m_collectionObjects\":null}")]
    public void An_unreadable_collection_starts_empty_with_one_warning_naming_the_key(string stored)
    {
        run.Start(saved: () => SavedData.SetJSON(SAVE_KEY, stored));
        Assert.Empty(CollectionRun.Entries);
        Assert.Single(run.game.Warnings, w => w.Contains("\"" + SAVE_KEY + "\""));
    }

    [Theory]
    [InlineData(PLAYER_STATE.IDLE, PLAYER_STATE.IDLE)]
    [InlineData(PLAYER_STATE.FISHING, PLAYER_STATE.FISHING)]
    public void Closing_drops_the_carried_item_and_gives_back_fishing_or_else_idle(PLAYER_STATE before, PLAYER_STATE after)
    {
        run.Start();
        var player = CollectionRun.Player;
        // The fish lies half a unit beside the player. One frame lets it start before it is
        // picked, and the 1.5 s let the pick-up finish so that the item is really carried.
        var fish = EngineObject.Instantiate(Resources.Load<SceneObject>(FishingContent.PathOf(0))!, player.transform.position + new Vector3(0.5f, 0, 0), Quaternion.Identity);
        run.host.Step(1, CollectionRun.Frame);
        fish.GetComponent<PickableItem>()!.PickItem();
        run.Seconds(1.5f);
        Assert.NotNull(player.ReturnPickedItem());
        // Set after the pick-up, so this is the state the book finds on opening and has to restore
        // on closing.
        player.ChangeState(before, false);
        Book.ToggleCollectionUI(true);
        Assert.Equal(PLAYER_STATE.CANT_WALK, player.ReturnPlayerState());
        Assert.Equal(UISystem.MENU_STATE.COLLECTION_BOOK, UISystem.currentMenuState);
        Book.ToggleCollectionUI(false);
        Assert.True(player.ReturnPickedItem() == null);
        Assert.Equal(after, player.ReturnPlayerState());
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    [Fact]
    public void Each_open_and_close_asks_for_one_interstitial_and_the_start_none()
    {
        run.Start();
        var ads = AdsHandler.itself!;
        // Compared by difference from here on. Opening leaves the counter alone and closing adds
        // one, so an open and a close together ask for one ad. Closing a book that is already shut
        // adds nothing.
        int atStart = ads.interstitial_counter;
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.DISABLED, Book.collectionBookState);
        Book.m_collectionButton!.onClick.Invoke();
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.ENABLED, Book.collectionBookState);
        Assert.Equal(atStart, ads.interstitial_counter);
        Book.m_closeButton!.onClick.Invoke();
        Assert.Equal(atStart + 1, ads.interstitial_counter);
        Book.ToggleCollectionUI(false);
        Assert.Equal(atStart + 1, ads.interstitial_counter);
        Assert.Contains(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.CLICK && e.eventObject == Book.m_closeButton.transform);
    }

    [Fact]
    public void The_dpad_down_opens_the_book_at_the_top_scrolls_a_tenth_a_frame_and_the_buttons_turn_the_page_and_close()
    {
        // Connects a controller and turns the handheld mode off.
        run.Start(controller: true);
        var input = run.host.Input;
        input.SetAxis(CollectionUI.DPAD_AXIS, -1);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.ENABLED, Book.collectionBookState);
        // Let go before the next frame, since a held axis in an open book scrolls and the position
        // would no longer be 1.
        input.SetAxis(CollectionUI.DPAD_AXIS, 0);
        run.host.Step(1, CollectionRun.Frame);
        Assert.Equal(1f, Book.scrollNormalized);
        // Rewritten every frame, it holds once the card has popped in.
        run.Seconds(0.4f);
        Assert.Equal(1f, Book.m_butterflyRect!.verticalNormalizedPosition, 2);
        input.SetAxis(CollectionUI.DPAD_AXIS, -1);
        run.host.Step(2, CollectionRun.Frame);
        // Two frames at a tenth each: 1 - 2 × 0.1 = 0.8.
        Assert.Equal(0.8f, Book.scrollNormalized, 3);

        // The button is down for one step only, so it counts as a single press. Button 0 turns to
        // the fishes; button 2, pressed the same way below, shuts the book.
        input.SetKey(KeyCode.JoystickButton0, true);
        run.host.Step(1, CollectionRun.Frame);
        input.SetKey(KeyCode.JoystickButton0, false);
        Assert.Equal(CollectionUI.SELECTED_FIELD.FISHES, Book.selectedField);
        input.SetAxis(CollectionUI.DPAD_AXIS, 0);
        input.SetKey(KeyCode.JoystickButton2, true);
        run.host.Step(1, CollectionRun.Frame);
        input.SetKey(KeyCode.JoystickButton2, false);
        Assert.Equal(CollectionUI.COLLECTION_BOOK_STATE.DISABLED, Book.collectionBookState);
    }
}
