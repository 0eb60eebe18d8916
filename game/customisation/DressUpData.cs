namespace Game;

/// <summary>
/// The saved outfit document ("dress_up_data"): the items owned, shared by every character, and the
/// outfit each character skin wears. Items are child positions in their type's container.
/// </summary>
[Serializable]
public class DressUpData
{
    public const string SAVE_KEY = "dress_up_data";

    public List<int>? hats_unlocked = new();
    public List<int>? glasses_unlocked = new();
    public List<int>? tops_unlocked = new();
    public List<int>? pants_unlocked = new();
    public List<int>? shoes_unlocked = new();
    public List<DressUpCurrentData>? current_items = new();
    // Kept in the document for its readers; always 0, the outfits live in current_items.
    public int current_hat;
    public int current_glasses;
    public int current_top;
    public int current_pants;
    public int current_shoes;

    /// <summary>The outfit of <paramref name="skin"/>; a new record of zeros is added when it has none.</summary>
    public DressUpCurrentData GetCurrentData(Skin.CHARACTER_SKIN skin)
    {
        current_items ??= new List<DressUpCurrentData>();
        foreach (var record in current_items)
            if (record != null && record.skin_name == skin) return record;
        var added = new DressUpCurrentData { skin_name = skin };
        current_items.Add(added);
        return added;
    }

    public bool CheckIfThereIsCurrentData(Skin.CHARACTER_SKIN skin)
    {
        if (current_items == null) return false;
        foreach (var record in current_items)
            if (record != null && record.skin_name == skin) return true;
        return false;
    }

    /// <summary>Puts item <paramref name="index"/> on <paramref name="skin"/> and owns it. The cost is not charged.</summary>
    public void AddItem(Skin.CHARACTER_SKIN skin, CustomizationItem.CUSTOMIZATION_ITEM_TYPE type, int index, int cost)
    {
        if (!IsClothing(type)) return;
        GetCurrentData(skin).Set(type, index);
        var list = Unlocked(type, create: true)!;
        if (!list.Contains(index)) list.Add(index);
    }

    public bool ChechIfOwned(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type, int index)
    {
        var list = Unlocked(type, create: false);
        return list != null && list.Contains(index);
    }

    /// <summary>The worn index of that type on <paramref name="skin"/> (0 for a type that is not clothing).</summary>
    public int GetCurrent(Skin.CHARACTER_SKIN skin, CustomizationItem.CUSTOMIZATION_ITEM_TYPE type) =>
        IsClothing(type) ? GetCurrentData(skin).Get(type) : 0;

    public static bool IsClothing(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type) =>
        type is >= CustomizationItem.CUSTOMIZATION_ITEM_TYPE.GLASSES and <= CustomizationItem.CUSTOMIZATION_ITEM_TYPE.SHOES;

    List<int>? Unlocked(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type, bool create)
    {
        switch (type)
        {
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.HATS: return create ? hats_unlocked ??= new() : hats_unlocked;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.GLASSES: return create ? glasses_unlocked ??= new() : glasses_unlocked;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.TOPS: return create ? tops_unlocked ??= new() : tops_unlocked;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.PANTS: return create ? pants_unlocked ??= new() : pants_unlocked;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.SHOES: return create ? shoes_unlocked ??= new() : shoes_unlocked;
            default: return null;
        }
    }
}

/// <summary>The outfit one character skin wears: the child index of each type's item, −1 for none.</summary>
[Serializable]
public class DressUpCurrentData
{
    public Skin.CHARACTER_SKIN skin_name;
    public int current_hat;
    public int current_glasses;
    public int current_top;
    public int current_pants;
    public int current_shoes;

    public int Get(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type) => type switch
    {
        CustomizationItem.CUSTOMIZATION_ITEM_TYPE.HATS => current_hat,
        CustomizationItem.CUSTOMIZATION_ITEM_TYPE.GLASSES => current_glasses,
        CustomizationItem.CUSTOMIZATION_ITEM_TYPE.TOPS => current_top,
        CustomizationItem.CUSTOMIZATION_ITEM_TYPE.PANTS => current_pants,
        CustomizationItem.CUSTOMIZATION_ITEM_TYPE.SHOES => current_shoes,
        _ => 0,
    };

    public void Set(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type, int index)
    {
        switch (type)
        {
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.HATS: current_hat = index; break;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.GLASSES: current_glasses = index; break;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.TOPS: current_top = index; break;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.PANTS: current_pants = index; break;
            case CustomizationItem.CUSTOMIZATION_ITEM_TYPE.SHOES: current_shoes = index; break;
        }
    }
}
