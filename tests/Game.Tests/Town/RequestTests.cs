/*
 * Checks the small item requests that characters make: who may ask, what is asked for, and what
 * handing over an item brings. A test starts the map, registers a findable item of the wanted
 * kind, spawns a character and calls TrySetupNPCInteraction to open the request. The player then
 * picks up an item and the character's Interact either completes the request or throws the item.
 * Closing the dialog is a step of its own, because the reward and the final request state are
 * checked only after FinishDialogUI.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ITEM = Game.PickableItem.ITEM_TYPE;
using QUEST = Game.NPCMiniInteraction.NPC_QUEST_STATE;

namespace Game.Tests.Town;

public sealed class RequestTests : IDisposable
{
    readonly PeopleRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>
    /// The template is looked up by the kind's enum name, so this works only for kinds that have an
    /// item template of that name.
    /// </summary>
    static PickableItem Item(ITEM kind, Vector3 at) =>
        EngineObject.Instantiate(Resources.Load<SceneObject>(ItemTemplates.PathOf(kind.ToString()))!, at, Quaternion.Identity).GetComponent<PickableItem>()!;

    /// <summary>The map's findable food: one item of <paramref name="kind"/> far from everyone.</summary>
    static PickableItem Findable(ITEM kind)
    {
        var item = Item(kind, new Vector3(-30, 0.05f, -30));
        // Requests choose their kind from this list. With a single entry the choice is certain,
        // which lets the tests name the kind they expect.
        MissionRandomizer.itself!.m_objectsToFind.Add(item.GetComponent<InteractableObject>()!);
        return item;
    }

    [Fact]
    public void The_running_missions_giver_loses_its_request_and_its_candidacy_and_others_stay_candidates()
    {
        run.Start();
        Findable(ITEM.APPLE);
        var mia = run.Spawn("Mia", new Vector3(5, 0, 5));
        var leo = run.Spawn("Leo", new Vector3(-5, 0, 5));
        var manager = NPCManager.itself!;
        manager.AssignCharacterInteraction();
        Assert.Contains(mia, manager.m_charactersWithInteraction!);
        Assert.Contains(leo, manager.m_charactersWithInteraction!);
        mia.ReturnMiniInteraction()!.TrySetupNPCInteraction();
        Assert.Equal(QUEST.ENABLED, mia.ReturnMiniInteraction()!.npcQuestState);

        // The mission is put in place by hand, with only its giver set; that is enough for the
        // next assignment to pass over Mia.
        MissionManager.itself!.m_currentMission = new MissionManager.CurrentMission { m_mission = new Mission { m_missionGiver = mia } };
        manager.AssignCharacterInteraction();
        var request = mia.ReturnMiniInteraction()!;
        Assert.Equal(QUEST.DISABLED, request.npcQuestState);
        // Switching the request off also starts its waiting time, so it is unavailable at once and
        // not merely disabled.
        Assert.False(request.ReturnIfInteractionAvailable());
        Assert.DoesNotContain(mia, manager.m_charactersWithInteraction!);
        Assert.Contains(leo, manager.m_charactersWithInteraction!);
        // Each switch-off waits a fresh 5 s.
        run.Run(4.9f);
        Assert.False(request.ReturnIfInteractionAvailable());
        run.Run(0.2f);
        // 4.9 s and 0.2 s make 5.1 s, just past the wait of 5 s, where the check at 4.9 s still
        // fell inside it.
        Assert.True(request.ReturnIfInteractionAvailable());
        manager.AssignCharacterInteraction();
        // The wait is over, but Mia still gives the running mission, and that alone keeps her out
        // of the candidates.
        Assert.DoesNotContain(mia, manager.m_charactersWithInteraction!);
    }

    [Theory]
    [InlineData(ITEM.HOTDOG, "hotdog")]
    [InlineData(ITEM.BANNANA_BREAD, "bannana bread")]
    [InlineData(ITEM.PINECONE, "pinecone")]
    public void A_request_asks_for_its_kind_by_name_and_shows_its_icon_2_above_the_head(ITEM kind, string name)
    {
        run.Start();
        Findable(kind);
        var mia = run.Spawn("Mia", new Vector3(5, 0, 5));
        var request = mia.ReturnMiniInteraction()!;
        request.TrySetupNPCInteraction();
        run.Frames(1);
        // The name is the enum name in lower case with the underscore as a space: BANNANA_BREAD is
        // asked for as "bannana bread".
        Assert.Equal(new[] { "I was wondering... Could you bring me a " + name + "?" }, request.ReturnMiniInteractionLines());
        Assert.Equal(kind, request.ReturnItemType());
        var icon = request.m_questBubble!.GetChild(0).GetComponent<Image>()!;
        // Guards the next check, which would also pass if both sprites were null.
        Assert.NotNull(icon.sprite);
        Assert.Same(NPCManager.ReturnFoodIcon(kind), icon.sprite);
        Assert.True(Vector3.Distance(mia.transform.position + new Vector3(0, 2, 0), request.m_questBubble.position) < 0.05f);
        // A second request while one is open changes nothing.
        var reward = request.m_reward;
        request.TrySetupNPCInteraction();
        // The same reward object shows that the repeated call did not set the request up anew.
        Assert.Same(reward, request.m_reward);
    }

    [Fact]
    public void The_food_icons_cover_the_nine_kinds_and_no_other()
    {
        run.Start();
        // Goes through every kind of the enum; a null icon marks a kind that cannot be shown in a
        // request.
        var shown = Enum.GetValues<ITEM>().Where(k => NPCManager.ReturnFoodIcon(k) != null).ToArray();
        Assert.Equal(new[] { ITEM.CARROT, ITEM.PINECONE, ITEM.APPLE, ITEM.PIE, ITEM.BANNANA, ITEM.HOTDOG, ITEM.MILK, ITEM.SOUP, ITEM.BANNANA_BREAD }.Order(), shown.Order());
        // Nine different sprites, so no two kinds share an icon.
        Assert.Equal(9, shown.Select(NPCManager.ReturnFoodIcon).Distinct().Count());
    }

    [Fact]
    public void An_apple_handed_over_brings_the_thanks_then_a_falling_gift_and_2_to_5_coins_in_the_inventory()
    {
        run.Start();
        Findable(ITEM.APPLE);
        var mia = run.Spawn("Mia", new Vector3(1.5f, 0, 0), 270);
        var request = mia.ReturnMiniInteraction()!;
        request.TrySetupNPCInteraction();
        var apple = Item(ITEM.APPLE, new Vector3(0.5f, 0.05f, 0));
        // Gives the apple and the character a frame to start before the item is picked up.
        run.Frames(1);
        apple.PickItem();
        // Counted before the handover, so the later comparison measures the gain alone.
        int coins = BuildingRunCoins();

        mia.Interact();
        run.Frames(1);
        // The variable is never reassigned, so this holds because the engine's comparison treats a
        // destroyed object as null. The frame above lets the destruction take effect.
        Assert.True(apple == null, "the apple is gone");
        Assert.True(request.isInteractionCompleted);
        var dialog = DialogUI.itself!;
        Assert.Equal(new[] { NPCMiniInteraction.COMPLETION_LINE }, dialog.dialogLines);
        // Closing the thanks is what ends the request; the checks on the switch-off, the coins and
        // the gift come after it.
        dialog.FinishDialogUI();
        Assert.Equal(QUEST.DISABLED, request.npcQuestState);
        Assert.False(request.m_questBubble!.sceneObject.activeSelf);
        // Counts the coins lying in the world before they are collected. The number is drawn at
        // random, so it is kept for the inventory check.
        var dropped = EngineObject.FindObjectsOfType<LootableObject>().Count(l => l.resourceType == ResourceSystem.RESOURCE_TYPE.COIN);
        Assert.InRange(dropped, 2, 5);
        Assert.Contains(EngineObject.FindObjectsOfType<SceneObject>(), o => o.name.StartsWith(MiscTemplates.HEARTS_PARTICLE, StringComparison.Ordinal));
        // The gift is one of the pickables, made at the reward point and falling.
        var gift = EngineObject.FindObjectsOfType<PickableItem>().Single(p => Vector3.Distance(p.transform.position, mia.transform.position + mia.transform.forward * 0.2f + Vector3.UnitY * 0.8f) < 0.05f);
        // A kinematic body would hang at the reward point, 0.8 above the ground.
        Assert.False(gift.m_rigidbody!.isKinematic);
        run.Run(6f);
        // After 6 s each dropped coin must have reached the inventory, whatever number was drawn.
        Assert.Equal(coins + dropped, BuildingRunCoins());
        Assert.True(gift.transform.position.Y < 0.5f, "the gift fell");
    }

    static int BuildingRunCoins() => TownRun.Count(ResourceSystem.RESOURCE_TYPE.COIN);

    [Fact]
    public void A_carried_carrot_for_an_apple_request_is_thrown_and_the_request_stays_open()
    {
        run.Start();
        Findable(ITEM.APPLE);
        var mia = run.Spawn("Mia", new Vector3(1.5f, 0, 0), 270);
        var request = mia.ReturnMiniInteraction()!;
        request.TrySetupNPCInteraction();
        var carrot = Item(ITEM.CARROT, new Vector3(0.5f, 0.05f, 0));
        run.Frames(1);
        carrot.PickItem();
        mia.Interact();
        Assert.False(GameRun.Player.ReturnIfItemIsPicked());
        // The wrong item leaves the player's hands but is not used up, unlike the apple that was
        // asked for.
        Assert.True(carrot != null, "the carrot stays in the world");
        Assert.False(request.isInteractionCompleted);
        // The dialog repeats the request and does not show the completion line.
        Assert.Equal(request.ReturnMiniInteractionLines(), DialogUI.itself!.dialogLines);
        DialogUI.itself.FinishDialogUI();
        // Checked after the dialog has closed, since that is the moment at which a completed
        // request would be switched off.
        Assert.Equal(QUEST.ENABLED, request.npcQuestState);
    }

    [Fact]
    public void The_coin_counts_spread_a_quarter_three_eighths_nine_and_three_thirty_seconds()
    {
        Rng.InitState(11);
        // One slot for each count from 0 to 5; a larger count would fail with an index out of
        // range.
        var counts = new int[6];
        const int draws = 10000;
        for (int i = 0; i < draws; i++) counts[NPCMiniInteraction.CoinCount()]++;
        Assert.Equal(0, counts[0] + counts[1]);
        // The shares for 2 to 5 coins are 0.25, 0.375, 0.28125 and 0.09375, which add up to 1.
        var expected = new[] { 0, 0, 1 / 4f, 3 / 8f, 9 / 32f, 3 / 32f };
        // The tolerance of 0.01 is 100 draws in 10000, so 2 coins must come up between 2400 and
        // 2600 times. The fixed seed makes the outcome repeatable.
        for (int n = 2; n <= 5; n++) Assert.InRange(counts[n] / (float)draws, expected[n] - 0.01f, expected[n] + 0.01f);
    }
}
