/*
 * Plays the build menu as a player would: each test starts a game through BuildingRun, taps HUD
 * elements, steps the host's clock and then reads what BuildingUI, the entries and the HUD have
 * become. The screen is reached through the static BuildingUI.itself, so run.Start comes before
 * any use of Screen. xUnit makes a new instance for each test case and disposes it afterwards,
 * which gives every case a run of its own. Where exact prices matter, EntryAsking builds a private
 * entry, so the menu's own prices don't decide the result.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Buildings;

/// <summary>The build menu's entries, prices and locks, and what the screen switches on the HUD.</summary>
public sealed class BuildingScreenTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    static BuildingUI Screen => BuildingUI.itself!;

    /// <summary>
    /// Single throws when no entry or more than one carries the name, so a menu with a missing or
    /// doubled entry fails here and not in a later assertion.
    /// </summary>
    static BuildButton Entry(string template) => EngineObject.FindObjectsOfType<BuildButton>(true).Single(b => b.sceneObject.name == BuildingContent.EntryName(template));

    /// <summary>An entry of its own over a copy of <paramref name="template"/> asking for the given prices.</summary>
    static BuildButton EntryAsking(string template, params (RESOURCE type, int count)[] prices)
    {
        // The prices go on a copy, since writing them to the template would change it for whatever
        // else refers to it, such as the menu's own entry.
        var copy = EngineObject.Instantiate(BuildingRun.Template(template));
        copy.SetActive(false);
        copy.GetComponent<Building>()!.m_resourceNeeded = prices.Select(p => new Resource { resourceType = p.type, resourceCount = p.count }).ToList();
        var entry = EngineObject.Instantiate(Entry(template).sceneObject, Entry(template).transform.parent).GetComponent<BuildButton>()!;
        entry.m_buildingToBuild = copy;
        entry.SetBuildingButtonUnlocked(true);
        return entry;
    }

    /// <summary>
    /// Two prices fill a row and rows are 108 units apart, with the last at y 37. The height is 216
    /// plus 108 for each row: five prices need three rows, at 253, 145 and 37, and 216 + 3 × 108 =
    /// 540. A pair stands at x −65 and 65, a lone last icon at 0.
    /// </summary>
    public static TheoryData<int, string, float> PriceRows() => new()
    {
        { 1, "(0, 37)", 324 },
        { 2, "(-65, 37) (65, 37)", 324 },
        { 3, "(-65, 145) (65, 145) (0, 37)", 432 },
        { 4, "(-65, 145) (65, 145) (-65, 37) (65, 37)", 432 },
        { 5, "(-65, 253) (65, 253) (-65, 145) (65, 145) (0, 37)", 540 },
    };

    [Theory]
    [MemberData(nameof(PriceRows))]
    public void Price_icons_stand_in_pairs_under_the_picture_a_last_odd_one_centred(int prices, string positions, float height)
    {
        run.Start();
        // Wood and stone come twice but each count differs, so the label check would notice two
        // icons changing places.
        var all = new[] { (RESOURCE.WOOD, 1), (RESOURCE.STONE, 2), (RESOURCE.COIN, 3), (RESOURCE.WOOD, 4), (RESOURCE.STONE, 5) };
        var entry = EntryAsking("Cottage", all.Take(prices).ToArray());
        entry.InitButtonData();
        var placed = entry.m_resourcePlaceholderClones.Select(c => ((RectTransform)c.transform).anchoredPosition);
        Assert.Equal(positions, string.Join(" ", placed.Select(p => "(" + p.X + ", " + p.Y + ")")));
        Assert.Equal(height, ((RectTransform)entry.transform).sizeDelta.Y);
        Assert.Equal(all.Take(prices).Select(p => p.Item2.ToString()), entry.m_resourceCountText.Select(t => t.text));
        // The counts go on the icons' own labels: the marks still read "!".
        Assert.All(entry.m_resourcePlaceholderClones, c => Assert.Equal("<b>!</b>", c.transform.GetChild(2).GetComponentInChildren<Label>(true)!.text));
        for (int i = 0; i < prices; i++)
            Assert.Same(ResourceSystem.itself!.ReturnSpriteByResourceType(all[i].Item1), entry.m_resourcePlaceholderClones[i].transform.GetChild(1).GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_price_the_player_lacks_is_marked_and_shakes_on_a_click_while_an_affordable_entry_starts_building_mode()
    {
        // Ten wood meets a price of ten exactly, and four stone is one short of five, so the case
        // sits on the border between enough and lacking.
        run.Start(wood: 10, stone: 4, coins: 0);
        var entry = EntryAsking("Cottage", (RESOURCE.WOOD, 10), (RESOURCE.STONE, 5));
        run.game.Tap(BuildingContent.OPEN_BUTTON);
        run.host.StepSeconds(0.5f);
        entry.RefreshInfo();
        var wood = entry.m_resourcePlaceholderClones[0];
        var stone = entry.m_resourcePlaceholderClones[1];
        Assert.False(wood.transform.GetChild(2).sceneObject.activeSelf);
        Assert.True(stone.transform.GetChild(2).sceneObject.activeSelf);
        Assert.Equal(new[] { stone.GetComponent<Animator>() }, entry.m_animatorsNotEnough);
        run.game.Tap((RectTransform)entry.transform);
        Assert.Null(Screen.m_currentBuildable);
        // The tap requests the shake and the animator enters that state as frames run, so the
        // state is read after a step.
        run.host.Step();
        Assert.True(stone.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(BuildButton.NOT_ENOUGH_TRIGGER));
        Assert.False(wood.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(BuildButton.NOT_ENOUGH_TRIGGER));

        // With a fifth stone the same entry starts building mode.
        Inventory.AddItem(RESOURCE.STONE, 1);
        // The table is closed and opened again, with time for each movement, before the entry
        // recomputes its marks. The same clone is tapped as before, so the added stone is what
        // makes the difference.
        Screen.CloseTable();
        run.host.StepSeconds(0.3f);
        run.game.Tap(BuildingContent.OPEN_BUTTON);
        run.host.StepSeconds(0.5f);
        entry.RefreshInfo();
        Assert.False(stone.transform.GetChild(2).sceneObject.activeSelf);
        run.game.Tap((RectTransform)entry.transform);
        Assert.NotNull(Screen.m_currentBuildable);
    }

    [Fact]
    public void A_locked_entry_shows_its_lock_and_does_nothing_until_it_is_unlocked()
    {
        run.Start();
        var bath = Entry("BathHouse");
        run.game.Tap(BuildingContent.OPEN_BUTTON);
        run.host.StepSeconds(0.5f);
        // The second row is further down the list.
        Screen.m_scrollContent!.verticalNormalizedPosition = 0;
        // The tap goes to the entry's place on the screen, so a frame has to move the scrolled
        // list first.
        run.host.Step();
        Assert.True(bath.m_maskLocked!.activeSelf);
        Assert.False(Entry("GuestHouse").m_maskLocked!.activeSelf);
        run.game.Tap((RectTransform)bath.transform);
        Assert.Null(Screen.m_currentBuildable);
        Screen.UnlockNewBuilding(bath);
        bath.RefreshInfo();
        Assert.False(bath.m_maskLocked.activeSelf);
        run.game.Tap((RectTransform)bath.transform);
        // The preview keeps a link to the template it was copied from, and that link tells which
        // building the entry started.
        Assert.Same(BuildingRun.Template("BathHouse"), Screen.m_currentBuildable!.m_itselfBuildable);
    }

    [Fact]
    public void The_table_and_the_building_mode_take_the_HUD_over_and_give_it_back()
    {
        run.Start();
        var hud = UISystem.itself!;
        var resources = ResourceSystem.itself!;
        run.game.Tap(BuildingContent.OPEN_BUTTON);
        Assert.True(Screen.IsBuildUIActive());
        Assert.False(resources.woodPlaceholderUI!.activeSelf);
        Assert.True(Screen.m_logPlaceholder!.activeSelf);
        Assert.Equal(BuildingRun.PLENTY.ToString(), Screen.m_logPlaceholder.GetComponentInChildren<Label>()!.text);
        Assert.False(hud.m_zoomPlaceholder!.activeSelf);
        run.host.StepSeconds(0.5f);
        run.game.Tap(BuildingContent.EntryName("CottageSmall"));
        Assert.False(Screen.IsBuildUIActive());
        Assert.False(Screen.m_togglePanelCont!.activeSelf);
        Assert.False(resources.woodPlaceholderUI.activeSelf);
        Assert.True(Screen.m_confirmButton!.sceneObject.activeSelf);
        Assert.True(TransparentFXCamera.buildingMode);
        var preview = Screen.m_currentBuildable!;
        Assert.All(preview.m_buildingPlaceholder!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => Assert.Equal(LayerMask.NameToLayer("TransparentFX"), r.sceneObject.layer));
        // The preview starts over the player: free, so it is green and confirm works.
        Assert.Equal(BuildingContent.freeTint, (Color32)Screen.m_AvailabilityMaterial!.color);
        Assert.True(Screen.m_confirmButton.interactable);
        // Replaces the pointer's hit with a place far off the grid; BuildingTests has a footprint
        // refused at x 39.2 already. It has to be set before the colour is recomputed from it.
        Screen.lastHitPosition = new Vector3(50, 0, 0);
        Screen.SetBuildingAvailabilityColor();
        Assert.Equal(BuildingContent.takenTint, (Color32)Screen.m_AvailabilityMaterial.color);
        Assert.False(Screen.m_confirmButton.interactable);

        run.game.Tap(BuildingContent.DECLINE_BUTTON);
        run.host.Step();
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would look at the bare reference.
        Assert.True(preview == null);
        Assert.False(TransparentFXCamera.buildingMode);
        Assert.True(Screen.m_togglePanelCont.activeSelf);
        Assert.True(resources.woodPlaceholderUI.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, GameRun.Player.playerState);
        Assert.Equal(PlayerCameraController.CAMERA_STATE.ZOOM_IN, PlayerCameraController.itself!.cameraState);
    }

    [Fact]
    public void Entering_building_mode_tests_the_footprint_half_a_building_from_the_player()
    {
        run.Start();
        GameRun.Player.transform.position = new Vector3(2, 0, 3);
        var preview = EngineObject.Instantiate(BuildingRun.Template("CottageSmall")).GetComponent<Building>()!;
        preview.buildingSize = new Vector2Int(4, 2);
        // Half the size is added to the player's position on each axis: 2 + 4 / 2 = 4 in x and 3 +
        // 2 / 2 = 4 in z.
        Screen.SetBuildingModeActive(true, preview);
        Assert.Equal(new Vector3(4, 0, 4), Screen.lastHitPosition);
    }

    [Theory]
    [InlineData(S.MAIN_MAP, false, true)]
    [InlineData(S.TUTORIAL, false, true)]
    [InlineData(S.MAIN_MAP, true, false)]
    public void The_build_toggle_shows_on_the_map_and_in_the_tutorial_but_never_with_a_controller_or_a_hidden_HUD(S scene, bool controller, bool shown)
    {
        run.Start(scene);
        if (controller)
        {
            GameManager.itself!.isMobile = false;
            run.host.Input.controllerConnected = true;
            run.host.Step();
        }
        Screen.SetBuildingToggleActive(true);
        Assert.Equal(shown, Screen.m_togglePanelCont!.activeSelf);
        if (!shown) return;
        // Hides the HUD, and a later request to show the toggle has to be refused while it is
        // hidden. The controller case has returned already, as its toggle was not shown to begin
        // with.
        UISystem.itself!.SetCheatToggle();
        Assert.False(Screen.m_togglePanelCont.activeSelf);
        Screen.SetBuildingToggleActive(true);
        Assert.False(Screen.m_togglePanelCont.activeSelf);
    }
}
