/*
 * Runs the dress-up room on a headless host and checks outfits, their saved JSON and the grid
 * buttons. DressUpRoom holds the run, an optional rewarded-ad fake and the lookups; both test
 * classes derive from it, and xUnit builds a new instance for each test case, so no run is carried
 * from one case to the next. A test first calls Room, or run.Start for the town, because the
 * lookups read live scene objects and the DressUpManager singleton. It then opens a grid, clicks
 * buttons and compares the models, the buttons and the Stored JSON.
 */
using Engine;
using Engine.UI;
using VexaWORKS;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Customisation;

/// <summary>The dress-up room on a headless host, with its screen, the selected outfit and the grid buttons at hand.</summary>
public abstract class DressUpRoom : IDisposable
{
    protected readonly GameRun run = new();
    /// <summary>
    /// Stays null unless a test installs the fake in the callback it gives to Room, which is how a
    /// test chooses between rewarded ads on and off.
    /// </summary>
    protected RewardedAdFake? ads;

    public void Dispose()
    {
        if (ads != null) ads.Dispose();
        run.Dispose();
    }

    protected static SelectionScreenManager Manager => SceneObject.Find(SelectionRoomsContent.MANAGER)!.GetComponent<SelectionScreenManager>()!;
    protected static DressUpManager Screen => DressUpManager.itself!;
    protected static PlayerDressUp Worn => Screen.GetPlayerDressup()!;

    /// <summary>
    /// Finds a button by item type and by its place among its siblings, so index 2 is the third
    /// child of that grid. Inactive buttons are searched too, since closed grids and surplus items
    /// are hidden; Single throws if none or two match.
    /// </summary>
    protected static CustomizationItem Button(ITEM type, int index) => EngineObject.FindObjectsOfType<CustomizationItem>(includeInactive: true)
        .Single(i => i.type == type && i.transform.GetSiblingIndex() == index);

    /// <summary>
    /// Gives the index of the first active child, or -1 when all are hidden, which is how an outfit
    /// slot without an item reads.
    /// </summary>
    protected static int Shown(Transform? cont)
    {
        for (int i = 0; i < cont!.childCount; i++) if (cont.GetChild(i).sceneObject.activeSelf) return i;
        return -1;
    }

    /// <summary>
    /// The callback goes to run.Start, so saved values and the ad fake are in place for the scene's
    /// own start-up. The two frames afterwards let the screen and the worn outfit settle before a
    /// test reads them.
    /// </summary>
    protected void Room(Action? saved = null)
    {
        run.Start((int)S.CHARACTER_SELECTION, saved);
        run.host.Step(2);
    }

    /// <summary>
    /// Opens the grid and steps two frames before clicking, so the button is live. No frame runs
    /// after the click, so what a test reads next is the click's immediate effect.
    /// </summary>
    protected void Pick(ITEM type, int index)
    {
        Screen.ToggleGrid(type);
        run.host.Step(2);
        Button(type, index).ClickButton();
    }

    protected static string? Stored => SavedData.GetJSON(DressUpData.SAVE_KEY, null);
}

/// <summary>Outfits on the character models: the first run, choosing, the pop-in, a bad saved index and several characters.</summary>
public sealed class DressUpTests : DressUpRoom
{

    [Fact]
    public void A_first_run_records_each_models_defaults_and_writes_nothing_until_an_item_is_chosen()
    {
        Room();
        Assert.Null(Stored);
        var data = Worn.GetData();
        var outfit = data.GetCurrentData(Skin.CHARACTER_SKIN.DARK);
        // The order is hat, glasses, top, pants, shoes; 0 is the first child in each container.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, new[] { outfit.current_hat, outfit.current_glasses, outfit.current_top, outfit.current_pants, outfit.current_shoes });
        Assert.Equal(new[] { 0 }, data.hats_unlocked);
        Assert.Equal(0, Shown(Worn.tops_cont));
    }

    [Fact]
    public void Choosing_an_item_pops_it_on_with_sparkles_and_a_reaction_and_writes_the_outfit()
    {
        Room();
        Pick(ITEM.HATS, 2);
        Assert.Equal(2, Shown(Worn.hats_cont));
        var crown = Worn.hats_cont!.GetChild(2);
        Assert.NotNull(crown.GetComponent<DressUpAnimation>());
        // The scale is still 0 because no frame has run since the click; the pop-in grows it from
        // there.
        Assert.Equal(0f, crown.localScale.X);
        Assert.Single(EngineObject.FindObjectsOfType<EffectLifetime>(), e => e.sceneObject.name.StartsWith("ItemSparkle", StringComparison.Ordinal));
        var animator = Worn.GetComponent<Engine.Animation.Animator>()!;
        // Any one of the three reactions is accepted, so the test does not depend on which one was
        // picked.
        Assert.Contains(new[] { PlayerDressUp.TRIGGER_CLAP, PlayerDressUp.TRIGGER_DRESS_UP, PlayerDressUp.TRIGGER_WAVE_ONCE }, t => animator.GetTrigger(t));
        // Index 0 was unlocked by default and the click added 2. In the next check the skin is
        // stored as its enum number.
        Assert.Contains("\"hats_unlocked\":[0,2]", Stored);
        Assert.Contains("{\"skin_name\":2,\"current_hat\":2,", Stored);
        Assert.True(Button(ITEM.HATS, 2).m_equippedTick!.activeSelf);
        Assert.False(Button(ITEM.HATS, 0).m_equippedTick!.activeSelf);

        // The same item again while it pops: full size at once, no second effect, no write.
        SavedData.SetJSON(DressUpData.SAVE_KEY, "{\"untouched\":1}");
        // The marker has just replaced the stored outfit, so any write caused by this click would
        // overwrite it and fail the comparison below.
        Button(ITEM.HATS, 2).ClickButton();
        Assert.Equal(1f, crown.localScale.X);
        Assert.Equal("{\"untouched\":1}", Stored);
        Assert.Single(EngineObject.FindObjectsOfType<EffectLifetime>(), e => e.sceneObject.name.StartsWith("ItemSparkle", StringComparison.Ordinal));

        // By 1.2 seconds the pop-in must have removed its own component and left the item at full
        // size.
        run.host.StepSeconds(1.2f);
        Assert.Null(crown.GetComponent<DressUpAnimation>());
        Assert.Equal(1f, crown.localScale.X);
    }

    [Fact]
    public void Dressing_one_character_then_another_keeps_both_outfits()
    {
        Room();
        Manager.SelectChar(Manager.char_cells.Single(c => c.sceneObject.name == "Cell GIRL"));
        Pick(ITEM.HATS, 1);
        Manager.SelectChar(Manager.char_cells.Single(c => c.sceneObject.name == "Cell BOY"));
        Pick(ITEM.GLASSES, 2);

        // Both characters are read from one stored record, so a save for the second that dropped
        // the first would fail here.
        var saved = Json.FromJson<DressUpData>(Stored!);
        Assert.Equal(1, saved.GetCurrent(Skin.CHARACTER_SKIN.GIRL, ITEM.HATS));
        Assert.Equal(2, saved.GetCurrent(Skin.CHARACTER_SKIN.BOY, ITEM.GLASSES));
        // Unlocked lists belong to the whole record, not to a character: the girl's hat 1 and the
        // boy's glasses 2 each join the default 0.
        Assert.Equal(new[] { 0, 1 }, saved.hats_unlocked);
        Assert.Equal(new[] { 0, 2 }, saved.glasses_unlocked);
    }

    [Fact]
    public void A_saved_outfit_is_worn_again_in_the_next_run_and_in_town_and_an_index_past_the_items_shows_none()
    {
        // Hat 4 and pants 1 have models, while top 9 is listed as unlocked but lies past the last
        // top. The expected results are therefore 4, 1 and -1, the last with a warning.
        const string saved = "{\"hats_unlocked\":[0,4],\"tops_unlocked\":[0,9],\"current_items\":[{\"skin_name\":2,\"current_hat\":4,\"current_glasses\":0,\"current_top\":9,\"current_pants\":1,\"current_shoes\":0}]}";
        run.Start((int)S.MAIN_MAP, () => SavedData.SetJSON(DressUpData.SAVE_KEY, saved));
        run.host.Step(2);
        var dressUp = GameRun.Player.GetComponent<PlayerDressUp>()!;
        Assert.Equal(4, Shown(dressUp.hats_cont));
        Assert.Equal(1, Shown(dressUp.pants_cont));
        Assert.Equal(-1, Shown(dressUp.tops_cont));
        Assert.Contains(run.Warnings, w => w == PlayerDressUp.NO_ITEM_MESSAGE);
        Assert.Equal(saved, Stored); // loading writes nothing
    }

    [Fact]
    public void The_screen_opens_on_the_hats_coming_from_the_mall_and_on_the_characters_otherwise()
    {
        Room(() => SavedData.SetInt(SceneList.LAST_LEFT_SCENE_KEY, (int)S.MALL));
        Assert.Same(Screen.hat_grid, Screen.active_grid);
        Assert.Same(SelectionUI.TabOn, Screen.hat_toggle!.GetComponent<Image>()!.sprite);
        Assert.Same(SelectionUI.TabOff, Screen.chars_toggle!.GetComponent<Image>()!.sprite);
        Assert.False(Screen.chars_grid!.activeSelf);
        // The first run must end before the second starts, since Screen reads a static singleton.
        // Dispose calls run.Dispose again after the test, so GameRun has to accept a second call.
        run.Dispose();

        using var other = new GameRun();
        other.Start((int)S.CHARACTER_SELECTION);
        other.host.Step(2);
        Assert.Same(Screen.chars_grid, Screen.active_grid);
    }

}

/// <summary>The dress-up screen's grid buttons: costs, video items, hidden surplus and scrolling.</summary>
public sealed class CustomizationItemTests : DressUpRoom
{
    /// <summary>
    /// The cost is ten times the place: 0, 30 and 50 for places 0, 3 and 5. With ads on, place 5
    /// becomes a locked video item and shows 0 instead of 50.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 30, 0, true)]
    [InlineData(false, 0, 30, 50, false)]
    public void Costs_show_ten_a_place_nothing_for_a_video_item_and_are_never_charged(bool adsOn, int first, int fourth, int last, bool lastLocked)
    {
        Room(() => { if (adsOn) ads = RewardedAdFake.Install(); });
        Screen.ToggleGrid(ITEM.HATS);
        run.host.Step(2);
        Assert.Equal(new[] { first.ToString(), fourth.ToString(), last.ToString() },
            new[] { 0, 3, 5 }.Select(i => Button(ITEM.HATS, i).m_costText!.text));
        Assert.Equal(lastLocked, Button(ITEM.HATS, 5).locked);
        Assert.Equal(lastLocked, Button(ITEM.HATS, 5).m_ads_lock!.activeSelf);

        // Place 3 shows a cost of 30, yet one click wears it and no inventory record is written,
        // so nothing was taken from the player.
        Button(ITEM.HATS, 3).ClickButton();
        Assert.Equal(3, Shown(Worn.hats_cont));
        Assert.False(SavedData.HasKey(Inventory.SAVE_KEY));
    }

    [Fact]
    public void A_video_item_asks_for_the_dress_up_ad_and_a_completed_one_unlocks_and_wears_it()
    {
        Room(() => ads = RewardedAdFake.Install());
        Pick(ITEM.SHOES, 3);
        Assert.Equal(new[] { "dressup_item" }, ads!.asked);
        // Asking for the ad changes nothing by itself; the old shoes stay on until Finish reports
        // the outcome.
        Assert.Equal(0, Shown(Worn.shoes_cont));
        ads.Finish(false);
        Assert.Equal(0, Shown(Worn.shoes_cont));
        Assert.True(Button(ITEM.SHOES, 3).locked);

        // A refused ad leaves the button usable, so a second click asks again and this time the
        // completed ad both unlocks and wears the shoes.
        Button(ITEM.SHOES, 3).ClickButton();
        ads.Finish(true);
        Assert.Equal(3, Shown(Worn.shoes_cont));
        Assert.False(Button(ITEM.SHOES, 3).locked);
        Assert.False(Button(ITEM.SHOES, 3).m_ads_lock!.activeSelf);
        Assert.True(Worn.GetData().ChechIfOwned(ITEM.SHOES, 3));
    }

    [Fact]
    public void A_character_with_fewer_tops_hides_the_surplus_and_the_grid_keeps_at_least_one_row()
    {
        Room();
        Screen.ToggleGrid(ITEM.TOPS);
        run.host.Step(2);
        var grid = Screen.tops_cont!;
        var layout = grid.GetComponent<GridLayoutGroup>()!;
        // Expected grid height: four spacings of padding plus one cell and one spacing for each
        // row. Five visible tops need two rows and three need one.
        float Row(int rows) => 4 * layout.spacing.Y + (layout.cellSize.Y + layout.spacing.Y) * rows;
        Assert.Equal(5, Screen.top_items.Count(i => i.sceneObject.activeSelf));
        Assert.Equal(Row(2), grid.sizeDelta.Y);

        Manager.SelectChar(Manager.char_cells.Single(c => c.sceneObject.name == "Cell MOONPUFF"));
        Screen.RefreshButtons(ITEM.TOPS);
        Assert.Equal(new[] { true, true, true, false, false }, Screen.top_items.Select(i => i.sceneObject.activeSelf));
        Assert.Equal(Row(1), grid.sizeDelta.Y);

        // With no button active the row count would come to zero, but the height must stay at one
        // row.
        foreach (var item in Screen.top_items) item.sceneObject.SetActive(false);
        Screen.ResizeCont(grid);
        Assert.Equal(Row(1), grid.sizeDelta.Y);
    }

    [Fact]
    public void Fifty_presses_of_either_scroll_button_keep_the_grid_within_its_ends_and_an_empty_grid_stays()
    {
        Room();
        Screen.ToggleGrid(ITEM.HATS);
        run.host.Step(2);
        var scroll = Screen.active_scroll!;
        // Fifty presses go far past the end without a frame between them, so the position must be
        // limited however many presses pile up. The loop below does the same in the other
        // direction.
        for (int i = 0; i < 50; i++) Screen.MoveCurrentItemsScroll(1);
        run.host.Step();
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
        for (int i = 0; i < 50; i++) Screen.MoveCurrentItemsScroll(-1);
        run.host.Step();
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);

        // A content height of zero leaves nothing to scroll, so a press must keep the position
        // exactly as it was.
        Screen.hat_cont!.sizeDelta = new System.Numerics.Vector2(Screen.hat_cont.sizeDelta.X, 0);
        float before = scroll.verticalNormalizedPosition;
        Screen.MoveCurrentItemsScroll(1);
        Assert.Equal(before, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void More_coins_offers_the_items_cost_in_the_rewarded_pop_up_and_accepting_drops_that_many_coins_by_the_player()
    {
        run.Start((int)S.MAIN_MAP);
        run.host.Step(2);
        var item = new SceneObject("Offer").AddComponent<CustomizationItem>();
        run.host.Step();
        // The cost is set after the frame in which the component starts, so its start-up cannot
        // replace the 30.
        item.cost = 30;
        item.ShowMoreCoins();
        var popUp = LivesPopUp.m_currentPopUp!;
        Assert.Equal(CustomizationItem.MORE_COINS_MESSAGE, popUp.message_text!.text);
        Assert.Contains(CustomizationItem.MORE_COINS_TITLE, popUp.title_text!.text);
        run.host.StepSeconds(0.5f);
        // Counted just before the tap, so loot already lying in the town does not affect the
        // result; one object is expected per coin, 30 more in all.
        int before = EngineObject.FindObjectsOfType<LootableObject>().Length;
        run.Tap((RectTransform)popUp.m_acceptButton!.transform); // rewarded ads are off here: the offer is granted at once
        Assert.Equal(before + 30, EngineObject.FindObjectsOfType<LootableObject>().Length);
    }
}
