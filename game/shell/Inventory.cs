using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The player's saved stock of resources and owned tools, kept in <see cref="itself"/> and saved as
/// one document under "Inventory".
/// </summary>
[Serializable]
public class Inventory
{
    public const string SAVE_KEY = "Inventory";

    public static Inventory? itself;

    public List<Resource> playerResources = new();
    public List<PlayerToolManager.PLAYER_TOOLS>? playerTools = new();

    public static Inventory Init()
    {
        LoadInventory();
        return itself!;
    }

    /// <summary>Reads the saved document; a missing or unreadable one starts an empty inventory.</summary>
    public static void LoadInventory()
    {
        string? json = SavedData.GetJSON(SAVE_KEY, null);
        Inventory? loaded = null;
        if (!string.IsNullOrEmpty(json))
        {
            try { loaded = Json.FromJson<Inventory>(json); }
            catch (FormatException e) { Log.Warning("Inventory.LoadInventory: unreadable document, starting empty (" + e.Message + ")"); }
        }
        if (loaded != null)
        {
            loaded.playerResources ??= new List<Resource>();
            loaded.playerResources.RemoveAll(r => r == null);
        }
        itself = loaded ?? new Inventory();
    }

    /// <summary>Grants a tool (a tool owned already is listed again).</summary>
    public static void AddTool(PlayerToolManager.PLAYER_TOOLS tool)
    {
        if (itself == null) LoadInventory();
        itself!.playerTools ??= new List<PlayerToolManager.PLAYER_TOOLS>();
        itself.playerTools.Add(tool);
        SaveInventory();
    }

    public static void SaveInventory()
    {
        if (itself != null) SavedData.SetJSON(SAVE_KEY, Json.ToJson(itself));
    }
}
