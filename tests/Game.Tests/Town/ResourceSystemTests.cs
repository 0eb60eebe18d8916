/*
 * Runs the town scene frame by frame and checks when the resource HUD changes the player's stock.
 * Tests launch gains with AddResourceToUI and payments with RemoveResourceFromUI, step the host,
 * then read the inventory through TownRun.Count and the labels through Hud. A flight changes the
 * count when it lands, or sooner if the scene is left or the game quits. run.Start must come
 * before any use of Hud, and RegisterLoot after it, because that helper ends by calling Init on
 * the running HUD.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using VexaWORKS;
using static Game.ResourceSystem;
using static Game.SceneList;

namespace Game.Tests.Town;

/// <summary>The resource HUD: flights counted on arrival, payments, labels, the get-more offers, and flights that outlive their scene.</summary>
public sealed class ResourceSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a run.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose()
    {
        // The ad state is static and outlives the run, so it is reset here; otherwise a test that
        // turned ads on would leave them on for the next one.
        TownRun.RewardedAdsOff();
        run.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the HUD of the current scene. It is null until
    /// run.Start has built one.
    /// </summary>
    static ResourceSystem Hud => ResourceSystem.itself!;

    [Fact]
    public void A_collected_piece_flies_into_its_slot_and_counts_on_the_37th_step_at_60_frames_a_second()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var slot = (RectTransform)Hud.woodPlaceholderUI!.transform;
        var piece = TownRun.Piece(GameRun.Player.transform.position + new Vector3(2, 0, 1), withDestroyTrigger: true);
        var animator = piece.GetComponent<Animator>()!;
        AddResourceToUI(piece.transform, animator, RESOURCE_TYPE.WOOD, 1);

        // -1 means the trigger has not been seen yet; the check in the loop then keeps only the
        // first step at which it is set.
        int shrinkingFrom = -1;
        // Stops one step short of landing, so the checks below see the last frame in which the
        // piece is still in the air and nothing has been counted.
        for (int step = 1; step <= 36; step++)
        {
            run.host.Step(1, 1f / 60f);
            if (shrinkingFrom < 0 && animator.GetTrigger(DESTROY_TRIGGER)) shrinkingFrom = step;
        }
        Assert.Equal(0, TownRun.Count(RESOURCE_TYPE.WOOD));
        Assert.True(piece != null);
        // t passes 0.75 on step 30: the piece shrinks from then on.
        Assert.Equal(30, shrinkingFrom);
        // Nearly there: on screen the piece is over its slot, nearer the camera than anything in the town.
        var camera = PlayerCameraController.itself!.m_camera!;
        var screen = camera.WorldToScreenPoint(piece.transform.position);
        var r = slot.GetScreenRect();
        Assert.InRange(screen.X, r.x, r.xMax);
        Assert.InRange(screen.Y, r.y, r.yMax);

        run.host.Step(1, 1f / 60f);
        Assert.Equal(1, TownRun.Count(RESOURCE_TYPE.WOOD));
        // The local still holds its reference, so this passes only through the engine's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(piece == null);
        Assert.Equal("1", Hud.logCountText!.text);
        // The test asks for no save, so the landing itself must have put the new count into the
        // stored JSON.
        Assert.Contains("\"resourceCount\":1", SavedData.GetJSON(Inventory.SAVE_KEY, null));
        Assert.Contains(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.COLLECT);
    }

    [Fact]
    public void The_slots_world_point_lies_under_the_slot_just_before_the_camera()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var camera = PlayerCameraController.itself!.m_camera!;
        foreach (var slot in new[] { Hud.woodPlaceholderUI!, Hud.stonePlaceholderUI!, Hud.coinPlaceholderUI! })
        {
            var rt = (RectTransform)slot.transform;
            var r = rt.GetScreenRect();
            // Projects the world point back to the screen: X and Y must hit the slot's centre
            // within half a pixel, and Z is the distance in front of the camera.
            var screen = camera.WorldToScreenPoint(Hud.SlotPoint(rt));
            Assert.Equal(r.x + r.width / 2, screen.X, 0.5f);
            Assert.Equal(r.y + r.height / 2, screen.Y, 0.5f);
            Assert.Equal(SLOT_DEPTH, screen.Z, 0.01f);
        }
    }

    [Fact]
    public void Flights_in_one_frame_all_advance_when_one_of_them_lands()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        var first = TownRun.Piece(Vector3.Zero);
        AddResourceToUI(first.transform, null, RESOURCE_TYPE.STONE, 2);
        // The head start of 10 steps sets the landings apart: after 27 more the first flight has
        // had 37 steps and the others 27, so stone reads 2. Ten steps later both of those land and
        // stone reads 2 + 3 = 5.
        run.host.Step(10, 1f / 60f);
        var second = TownRun.Piece(Vector3.Zero);
        var third = TownRun.Piece(Vector3.Zero);
        AddResourceToUI(second.transform, null, RESOURCE_TYPE.STONE, 3);
        AddResourceToUI(third.transform, null, RESOURCE_TYPE.COIN, 4);
        run.host.Step(27, 1f / 60f); // the first lands on its 37th step
        Assert.Equal(2, TownRun.Count(RESOURCE_TYPE.STONE));
        run.host.Step(10, 1f / 60f); // the two later ones on their 37th, in the same frame
        Assert.Equal(5, TownRun.Count(RESOURCE_TYPE.STONE));
        Assert.Equal(4, TownRun.Count(RESOURCE_TYPE.COIN));
        // Landed flights must also leave the list, including two that finish in the same frame.
        Assert.Empty(Hud.m_resourcesAnimations);
    }

    [Fact]
    public void A_payment_leaves_the_slot_for_its_target_and_is_taken_on_arrival_by_the_inventorys_rule()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        RegisterLoot();
        // Fewer than the 5 paid below, so that the arrival takes the count under zero.
        Inventory.AddItem(RESOURCE_TYPE.WOOD, 3);
        var target = new SceneObject("Site").transform;
        target.position = new Vector3(3, 0, 2);
        RemoveResourceFromUI(RESOURCE_TYPE.WOOD, 5, target);
        // A payment is a flight with a negative count. It is kept in a local so that its piece and
        // starting point can be compared later in the flight.
        var flight = Assert.Single(Hud.m_resourcesAnimations);
        Assert.Equal(-5, flight.countToChange);
        Assert.Equal(Hud.SlotPoint(Hud.woodPlaceholderUI!.transform), flight.animationStartPosition);

        run.host.Step(36, 1f / 60f);
        // Still the full 3 one step before arrival: launching a payment reserves or deducts
        // nothing.
        Assert.Equal(3, TownRun.Count(RESOURCE_TYPE.WOOD));
        // The arc bends through a random point near the player, so only its end is fixed: by now the
        // piece is far nearer the site than the slot it left.
        var piece = flight.m_resourceUIObject!.position;
        Assert.True(Vector3.Distance(piece, target.position) < 0.25f * Vector3.Distance(piece, flight.animationStartPosition));
        run.host.Step(1, 1f / 60f);
        // 3 − 5 falls below 0: the record goes.
        Assert.Null(Inventory.ReturnResourceFromInventoryByType(RESOURCE_TYPE.WOOD));
        Assert.Equal("0", Hud.logCountText!.text);
    }

    [Fact]
    public void Labels_read_0_for_what_was_never_held_and_follow_direct_changes()
    {
        // The stock is written in the saved hook so that the HUD finds it when the scene starts.
        // Only coins have a record, so the other two labels must cope with a missing one.
        run.Start((int)SCENE_INDEX.MAIN_MAP, saved: () => SavedData.SetJSON(Inventory.SAVE_KEY, "{\"playerResources\":[{\"resourceType\":2,\"resourceCount\":7}]}"));
        Assert.Equal(("0", "0", "7"), (Hud.logCountText!.text, Hud.stoneCountText!.text, Hud.coinCountText!.text));
        // RefreshLoot changes the stock with no flight, so the labels must follow without a step:
        // stone 0 + 4 = 4, coins 7 − 2 = 5.
        RefreshLoot(RESOURCE_TYPE.STONE, 4);
        RefreshLoot(RESOURCE_TYPE.COIN, -2);
        Assert.Equal(("0", "4", "5"), (Hud.logCountText.text, Hud.stoneCountText.text, Hud.coinCountText.text));
        // The effect belongs to the slot that changed; wood was not touched, so its particles stay
        // still.
        Assert.True(Hud.stonePlaceholderParticle!.isPlaying);
        Assert.False(Hud.logPlaceholderParticle!.isPlaying);
    }

    [Fact]
    public void Flights_in_the_air_when_the_scene_is_left_are_counted_before_the_store_is_saved()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        RegisterLoot();
        Inventory.AddItem(RESOURCE_TYPE.COIN, 10);
        AddResourceToUI(TownRun.Piece(Vector3.Zero).transform, null, RESOURCE_TYPE.WOOD, 2);
        // A payment without a target is settled like the others when the scene ends: 10 − 4 leaves
        // 6 coins.
        RemoveResourceFromUI(RESOURCE_TYPE.COIN, 4, null);
        // Five steps leave both flights well short of landing, so the counts below can only come
        // from leaving the scene.
        run.host.Step(5);
        GameManager.itself!.LoadNextScene();
        Assert.Equal(2, TownRun.Count(RESOURCE_TYPE.WOOD));
        Assert.Equal(6, TownRun.Count(RESOURCE_TYPE.COIN));
        // Waits up to ten seconds for pending writes, since the file is read straight from disk on
        // the next line.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        var file = File.ReadAllText(Path.Combine(run.folder, "saved_data.json"));
        // The inventory is stored as a JSON string inside the outer JSON, which is why its quotes
        // appear escaped in the file.
        Assert.Contains("\\\"resourceType\\\":0,\\\"resourceCount\\\":2", file);
    }

    [Fact]
    public void Flights_in_the_air_when_the_game_quits_are_counted()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        AddResourceToUI(TownRun.Piece(Vector3.Zero).transform, null, RESOURCE_TYPE.STONE, 3);
        run.host.Step(5);
        // Quitting goes by a different way than LoadNextScene, so it needs its own check that the
        // three stones are not lost.
        run.host.Quit();
        Assert.Equal(3, TownRun.Count(RESOURCE_TYPE.STONE));
    }

    /// <summary>
    /// Each row gives the slot's object name, the resource, the number of pieces granted and the
    /// text shown in the pop-up.
    /// </summary>
    public static TheoryData<string, RESOURCE_TYPE, int, string> Offers => new()
    {
        { ResourceUI.LOG_GO_NAME, RESOURCE_TYPE.WOOD, 10, "Get Free Wood!" },
        { ResourceUI.STONE_GO_NAME, RESOURCE_TYPE.STONE, 10, "Get Free Stone!" },
        { ResourceUI.COIN_GO_NAME, RESOURCE_TYPE.COIN, 60, "Get Free Coins!" },
    };

    /// <summary>Each slot's "+" opens its offer; a completed ad drops the pieces beside the player, and they fly in.</summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void A_get_more_button_offers_its_resource_and_the_granted_pieces_fly_in(string slot, RESOURCE_TYPE type, int amount, string message)
    {
        // Turned on before the scene starts, because the get-more buttons are hidden while
        // rewarded ads are off.
        TownRun.RewardedAdsOn();
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        RegisterLoot();
        AdServices.OnAdFinished? answer = null;
        // Stands in for the ad: returning true reports that it was shown, and the callback is kept
        // so the test decides when the ad ends.
        LivesPopUp.showAd = (location, done) => { answer = done; return true; };
        run.Tap((RectTransform)GameRun.Find(slot).transform.Find("AddButton")!);
        var popUp = LivesPopUp.m_currentPopUp!;
        Assert.Equal(message, popUp.message_text!.text);
        Assert.Equal("", popUp.title_text!.text);
        Assert.Equal(amount.ToString(), popUp.add_count_text!.text);
        Assert.Equal(Vector3.Zero, popUp.transform.GetChild(0).localPosition);

        run.host.StepSeconds(0.5f); // popped in
        run.Tap((RectTransform)LivesPopUp.m_currentPopUp!.m_acceptButton!.transform);
        // Ends the ad as completed. The callback is set only if the accept tap reached showAd, so
        // a tap that missed fails here.
        answer!(true);
        // Leaves time for the pieces to drop and for their flights to land, as the stock grows
        // only on arrival.
        run.host.StepSeconds(3);
        Assert.Equal(amount, TownRun.Count(type));
        Assert.True(LivesPopUp.m_currentPopUp == null);
    }

    [Fact]
    public void With_rewarded_ads_off_the_get_more_buttons_are_hidden_and_do_nothing()
    {
        run.Start((int)SCENE_INDEX.MAIN_MAP);
        run.host.Step();
        foreach (var ui in EngineObject.FindObjectsOfType<ResourceUI>())
        {
            Assert.False(ui.add_button!.sceneObject.activeSelf);
            // Called directly as well, since a hidden button alone would not prove that the offer
            // refuses to open.
            ui.ShowGetMore();
        }
        Assert.True(LivesPopUp.m_currentPopUp == null);
    }

    /// <summary>Loot templates of wood, stone and coins for scenes the town content has not filled.</summary>
    static void RegisterLoot()
    {
        foreach (var (name, type) in new[] { ("Log", RESOURCE_TYPE.WOOD), ("Stone", RESOURCE_TYPE.STONE), ("Coin", RESOURCE_TYPE.COIN) })
        {
            // Templates already registered are kept, so the helper fills only the gaps.
            if (Resources.Load<LootableObject>(LOOT_FOLDER + name) != null) continue;
            var t = type;
            Resources.Register(LOOT_FOLDER + name, () =>
            {
                var o = new SceneObject(name);
                o.AddComponent<LootableObject>().resourceType = t;
                return o;
            });
        }
        // Runs after the loop so that the HUD is set up again with all three templates in place.
        Hud.Init();
    }
}
