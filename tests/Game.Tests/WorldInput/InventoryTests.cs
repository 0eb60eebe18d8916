/*
 * Checks the inventory through the JSON text it stores under Inventory.SAVE_KEY as well as through
 * the record in memory. Each test starts a GameRun on the main map, changes the static Inventory,
 * and compares the saved key, the lists and the COLLECT events. To prove that a call saves, a test
 * first deletes the key and then looks whether it is back. The round trip also needs the writes
 * drained and the statics reset before the second start.
 */
using VexaWORKS;
using static Game.ResourceSystem;

namespace Game.Tests.WorldInput;

/// <summary>The saved inventory: its document, adding and removing, tools, and damaged documents.</summary>
public sealed class InventoryTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The default is null, so a missing key gives null here in spite of the non-null return type.
    /// </summary>
    static string Saved() => SavedData.GetJSON(Inventory.SAVE_KEY, null)!;

    static int Collects() => EventTracker.raisedEvents.Count(e => e.eventType == EventTracker.EVENT_TYPE.COLLECT);

    [Fact]
    public void Twelve_wood_and_the_axe_are_saved_as_exactly_this_document_and_a_new_host_reads_it()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Starting from an empty record: the scene's tool manager has granted the racket already.
        Inventory.itself = new Inventory();
        Inventory.AddItem(RESOURCE_TYPE.WOOD, 12);
        Inventory.AddTool(PlayerToolManager.PLAYER_TOOLS.AXE);
        Assert.Equal("{\"playerResources\":[{\"resourceType\":0,\"resourceCount\":12}],\"playerTools\":[1]}", Saved());
        // The two additions above together raise a single COLLECT.
        Assert.Equal(1, Collects());

        SavedData.Save();
        // The write must have finished before the host goes, since the second start reads what was
        // stored.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        run.host.Dispose();
        EngineHostReset();
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        var wood = Inventory.ReturnResourceFromInventoryByType(RESOURCE_TYPE.WOOD)!;
        Assert.Equal(12, wood.resourceCount);
        Assert.Equal(PlayerToolManager.PLAYER_TOOLS.AXE, Inventory.itself!.playerTools![0]);
    }

    static void EngineHostReset()
    {
        // Clears what the first host left in static fields, so that the wood and the axe found
        // afterwards come from the saved document and not from memory.
        Engine.EngineHost.ResetStatics();
        GameStatics.Reset();
    }

    /// <summary>
    /// The columns are the count passed, the amount left of 5, and whether the key is written. A
    /// left of -1 means that no record is expected: 5 - 6 is below zero, while 5 - 5 keeps a record
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]   // nothing taken, still saved and COLLECT
    [InlineData(5, 0, true)]   // exactly the held amount: the record stays at 0
    [InlineData(6, -1, true)]  // one more: the record goes
    [InlineData(-2, 3, true)]  // the magnitude is taken
    public void RemoveItem_takes_the_magnitude_and_drops_a_record_only_below_zero(int count, int left, bool saved)
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        Inventory.AddItem(RESOURCE_TYPE.STONE, 5);
        // AddItem has saved already; without this delete the HasKey check below would pass even if
        // RemoveItem wrote nothing.
        SavedData.DeleteKey(Inventory.SAVE_KEY);
        int before = Collects();
        Inventory.RemoveItem(RESOURCE_TYPE.STONE, count);
        var record = Inventory.ReturnResourceFromInventoryByType(RESOURCE_TYPE.STONE);
        if (left < 0) Assert.Null(record);
        else Assert.Equal(left, record!.resourceCount);
        Assert.Equal(saved, SavedData.HasKey(Inventory.SAVE_KEY));
        Assert.Equal(before + 1, Collects());
    }

    [Fact]
    public void Removing_an_absent_type_saves_nothing_but_raises_COLLECT_without_a_resource_and_re_adding_appends()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        Inventory.AddItem(RESOURCE_TYPE.WOOD, 1);
        Inventory.AddItem(RESOURCE_TYPE.COIN, 3);
        SavedData.DeleteKey(Inventory.SAVE_KEY);
        Inventory.RemoveItem(RESOURCE_TYPE.LIVE, 1);
        Assert.False(SavedData.HasKey(Inventory.SAVE_KEY));
        Assert.Null(EventTracker.raisedEvents[^1].needsToCollect);

        // 1 - 2 is below zero, so the wood record goes. The next AddItem makes a new one at the
        // end, which puts WOOD after COIN.
        Inventory.RemoveItem(RESOURCE_TYPE.WOOD, 2);
        Inventory.AddItem(RESOURCE_TYPE.WOOD, 4);
        Assert.Equal(new[] { RESOURCE_TYPE.COIN, RESOURCE_TYPE.WOOD }, Inventory.itself!.playerResources.Select(r => r.resourceType));
        Inventory.AddTool(PlayerToolManager.PLAYER_TOOLS.NET);
        Inventory.AddTool(PlayerToolManager.PLAYER_TOOLS.NET);
        // Tools are not merged: adding NET twice leaves two entries.
        Assert.Equal(2, Inventory.itself.playerTools!.Count(t => t == PlayerToolManager.PLAYER_TOOLS.NET));
    }

    /// <summary>
    /// Each row gives a document, the resources expected as type:count, and the tools expected.
    /// Entries are judged one by one: type 9, tool 77, the count -3 and the quoted "7" are dropped
    /// while their neighbours stay. A list that is null, absent or of the wrong kind becomes an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData("{not json", "", "")]
    [InlineData("[1,2]", "", "")]
    [InlineData("{\"playerResources\":null,\"playerTools\":null}", "", "")]
    [InlineData("{\"playerResources\":\"wood\",\"playerTools\":[1,\"x\",2]}", "", "1,2")]
    [InlineData("{\"playerResources\":[{\"resourceType\":9,\"resourceCount\":1},{\"resourceType\":1,\"resourceCount\":4}],\"playerTools\":[77,5]}", "1:4", "5")]
    [InlineData("{\"playerResources\":[{\"resourceType\":0,\"resourceCount\":-3},{\"resourceType\":2,\"resourceCount\":\"7\"},{\"resourceType\":3,\"resourceCount\":2}]}", "3:2", "")]
    public void A_damaged_document_keeps_what_reads_and_logs_one_line_naming_the_key(string document, string resources, string tools)
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        SavedData.SetJSON(Inventory.SAVE_KEY, document);
        // Starting the scene may log warnings too, so just those added after this point are
        // examined.
        int before = run.Warnings.Length;
        Inventory.LoadInventory();
        var inventory = Inventory.itself!;
        Assert.Equal(resources, string.Join(",", inventory.playerResources.Select(r => (int)r.resourceType + ":" + r.resourceCount)));
        Assert.Equal(tools, string.Join(",", inventory.playerTools!.Select(t => (int)t)));
        var logged = run.Warnings.Skip(before).ToArray();
        // One line is logged per load, even where a document has several bad entries.
        Assert.Single(logged);
        Assert.StartsWith("Inventory.LoadInventory", logged[0]);
        Assert.Contains("\"Inventory\"", logged[0]);
    }
}
