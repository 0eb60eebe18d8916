using Engine;

namespace Game;

/// <summary>
/// The saved decoration of the main house ("FurnitureData"): the names of the pieces unlocked and of
/// those on show. The first visit, with nothing stored, counts every piece without an ad lock as
/// unlocked and the pieces shown as authored as the ones on show.
/// </summary>
[Serializable]
public class FurnitureData
{
    public const string SAVE_KEY = "FurnitureData";

    public static FurnitureData? instance;

    public List<string>? selectedFurnitures = new();
    public List<string>? unlockedFurnitures = new();

    [NonSerialized] public List<FurnitureItem> m_furnitureItemsInScene = new();
    /// <summary>True only for a record made because none was stored (or the stored one was unreadable).</summary>
    [NonSerialized] public bool firstTimeLoad;

    /// <summary>Reads the record, finds the house's pieces and sets their flags from it. Nothing is written.</summary>
    public static void Init()
    {
        instance = SavedDocument.Read<FurnitureData>(SAVE_KEY);
        if (instance == null) instance = new FurnitureData { firstTimeLoad = true };
        instance.selectedFurnitures ??= new List<string>();
        instance.unlockedFurnitures ??= new List<string>();
        instance.m_furnitureItemsInScene = EngineObject.FindObjectsOfType<FurnitureItem>(true).ToList();
        instance.LoadItems();
    }

    public void LoadItems()
    {
        foreach (var item in m_furnitureItemsInScene)
        {
            var model = item.m_CharModel;
            if (model == null) continue;
            if (firstTimeLoad && !model.locked_with_ad)
            {
                SetUnlocked(item);
                if (model.isSelected) SetSelected(item);
                continue;
            }
            if (!unlockedFurnitures!.Contains(item.itemName)) continue;
            model.locked_with_ad = false;
            model.isSelected = selectedFurnitures!.Contains(item.itemName);
        }
    }

    public void SetUnlocked(FurnitureItem item) => AddOnce(unlockedFurnitures!, item.itemName);

    public bool IsUnlocked(FurnitureItem item) => unlockedFurnitures!.Contains(item.itemName);

    public void SetSelected(FurnitureItem item) => AddOnce(selectedFurnitures!, item.itemName);

    public void DeselectItem(FurnitureItem item) => selectedFurnitures!.Remove(item.itemName);

    public void SaveFurniture() => SavedDocument.Write(SAVE_KEY, this);

    static void AddOnce(List<string> list, string name)
    {
        if (!list.Contains(name)) list.Add(name);
    }

    internal static void ResetStatics() => instance = null;
}
