using System.Text.Json;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The player's saved stock of resources and owned tools, kept in <see cref="itself"/> and saved as
/// one document under "Inventory". Every change of a resource raises the game event COLLECT.
/// </summary>
[Serializable]
public class Inventory
{
    public const string SAVE_KEY = "Inventory";

    public static Inventory? itself;

    /// <summary>At most one record per type (as the operations keep it), in the order the types were first added.</summary>
    public List<Resource> playerResources = new();
    /// <summary>In the order granted; a tool granted twice is listed twice.</summary>
    public List<PlayerToolManager.PLAYER_TOOLS>? playerTools = new();

    public static Inventory Init()
    {
        LoadInventory();
        return itself!;
    }

    /// <summary>
    /// Reads the saved document. A missing one starts an empty inventory; a damaged one keeps what
    /// reads (records of known types with counts of 0 or more, known tools) and logs one line.
    /// </summary>
    public static void LoadInventory()
    {
        string? json = SavedData.GetJSON(SAVE_KEY, null);
        itself = string.IsNullOrEmpty(json) ? new Inventory() : Read(json);
    }

    static Inventory Read(string json)
    {
        var inventory = new Inventory();
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) problem = "it is not an object";
            else
            {
                if (root.TryGetProperty(nameof(playerResources), out var resources))
                    problem = ReadResources(resources, inventory.playerResources);
                if (root.TryGetProperty(nameof(playerTools), out var tools))
                    problem = ReadTools(tools, inventory.playerTools!) ?? problem;
            }
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
        }
        if (problem != null)
            Log.Warning("Inventory.LoadInventory: the saved \"" + SAVE_KEY + "\" was damaged (" + problem + "); kept what could be read");
        return inventory;
    }

    static string? ReadResources(JsonElement array, List<Resource> into)
    {
        if (array.ValueKind != JsonValueKind.Array) return nameof(playerResources) + " is not a list";
        string? problem = null;
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Object
                && element.TryGetProperty(nameof(Resource.resourceType), out var type) && IsInt(type, out int t)
                && Enum.IsDefined((ResourceSystem.RESOURCE_TYPE)t)
                && element.TryGetProperty(nameof(Resource.resourceCount), out var count) && IsInt(count, out int c) && c >= 0)
                into.Add(new Resource { resourceType = (ResourceSystem.RESOURCE_TYPE)t, resourceCount = c });
            else problem = "a resource record that does not read: " + OutsideText.ForLog(element.GetRawText());
        }
        return problem;
    }

    static string? ReadTools(JsonElement array, List<PlayerToolManager.PLAYER_TOOLS> into)
    {
        if (array.ValueKind != JsonValueKind.Array) return nameof(playerTools) + " is not a list";
        string? problem = null;
        foreach (var element in array.EnumerateArray())
        {
            if (IsInt(element, out int tool) && Enum.IsDefined((PlayerToolManager.PLAYER_TOOLS)tool))
                into.Add((PlayerToolManager.PLAYER_TOOLS)tool);
            else problem = "a tool that does not read: " + OutsideText.ForLog(element.GetRawText());
        }
        return problem;
    }

    static bool IsInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    static Inventory Live()
    {
        if (itself == null) LoadInventory();
        return itself!;
    }

    /// <summary>Adds <paramref name="count"/> to the first record of the type (appending one when absent), saves, raises COLLECT.</summary>
    public static void AddItem(ResourceSystem.RESOURCE_TYPE resourceType, int count)
    {
        var inventory = Live();
        var record = ReturnResourceFromInventoryByType(resourceType);
        if (record != null) record.resourceCount += count;
        else
        {
            record = new Resource(resourceType, count);
            inventory.playerResources.Add(record);
        }
        SaveInventory();
        Collect(record);
    }

    /// <summary>
    /// Takes |<paramref name="count"/>| from the first record of the type; the record goes only when it
    /// falls below 0 (one at exactly 0 stays). Without a record nothing changes or is saved. COLLECT
    /// follows in both cases, with the record or with none.
    /// </summary>
    public static void RemoveItem(ResourceSystem.RESOURCE_TYPE resourceType, int count)
    {
        var inventory = Live();
        var record = ReturnResourceFromInventoryByType(resourceType);
        if (record != null)
        {
            record.resourceCount -= Math.Abs(count);
            if (record.resourceCount < 0) inventory.playerResources.Remove(record);
            SaveInventory();
        }
        Collect(record);
    }

    static void Collect(Resource? record) =>
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.COLLECT, null, record));

    /// <summary>Grants a tool (a tool owned already is listed again).</summary>
    public static void AddTool(PlayerToolManager.PLAYER_TOOLS tool)
    {
        var inventory = Live();
        inventory.playerTools ??= new List<PlayerToolManager.PLAYER_TOOLS>();
        inventory.playerTools.Add(tool);
        SaveInventory();
    }

    /// <summary>The first record of the type, or none.</summary>
    public static Resource? ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE type)
    {
        var inventory = Live();
        foreach (var record in inventory.playerResources)
            if (record.resourceType == type) return record;
        return null;
    }

    public static void SaveInventory()
    {
        if (itself != null) SavedData.SetJSON(SAVE_KEY, Json.ToJson(itself));
    }
}
