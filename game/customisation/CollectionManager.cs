using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The collection book's saved record: the kinds of butterfly and fish caught, in the order they were
/// caught. Loaded once per process, written to the saved data on every new entry. An entry is one kind,
/// known by its type and index; its name and weight travel with it.
/// </summary>
public class CollectionManager
{
    public enum COLLECTION_OBJECT_TYPE { Butterfly = 0, Fish = 1 }

    public const string SAVE_KEY = "Collection";

    /// <summary>The loaded record; none before <see cref="Init"/> and after a saved-data reset, which makes the next scene load it afresh.</summary>
    public static CollectionManager? itself;

    public List<CollectionObject> m_collectionObjects = new();

    /// <summary>One collected kind. The catches hand over their own records, which the list then keeps.</summary>
    [Serializable]
    public class CollectionObject
    {
        public COLLECTION_OBJECT_TYPE objectType;
        /// <summary>The kind's display name, also the speaker of its catch dialog.</summary>
        public string name = "";
        /// <summary>The kind's number within its type: its cell, its icon and, for butterflies, its material.</summary>
        public int index;
        /// <summary>Kept and saved; nothing reads it.</summary>
        public int weight;

        public CollectionObject() { }

        public CollectionObject(COLLECTION_OBJECT_TYPE objectType, string name, int index, int weight)
        {
            this.objectType = objectType;
            this.name = name;
            this.index = index;
            this.weight = weight;
        }
    }

    /// <summary>Loads the collection once; later calls keep the one loaded.</summary>
    public static void Init()
    {
        if (itself != null) return;
        itself = Load(SavedData.GetJSON(SAVE_KEY, null));
    }

    /// <summary>
    /// The record a stored document holds. A missing or empty document is an empty collection; one that
    /// does not read, is not of this shape or has no list is an empty collection too, with one warning.
    /// </summary>
    static CollectionManager Load(string? json)
    {
        if (string.IsNullOrEmpty(json)) return new CollectionManager();
        CollectionManager? read;
        try
        {
            read = Json.FromJson<CollectionManager>(json);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return Empty("it does not read (" + e.Message + ")");
        }
        if (read == null) return new CollectionManager();
        if (read.m_collectionObjects == null) return Empty("it has no list of entries");
        int dropped = read.m_collectionObjects.RemoveAll(o => o == null);
        if (dropped > 0) Log.Warning("CollectionManager::Init: \"" + SAVE_KEY + "\" holds " + dropped + " empty entries; they are dropped");
        foreach (var entry in read.m_collectionObjects) entry.name ??= "";
        return read;
    }

    static CollectionManager Empty(string why)
    {
        Log.Warning("CollectionManager::Init: \"" + SAVE_KEY + "\" is not a collection: " + why + "; the book starts empty");
        return new CollectionManager();
    }

    /// <summary>True when a kind of the same type and index is collected.</summary>
    public static bool CheckIfUnlockedType(CollectionObject entry)
    {
        if (itself == null) return false;
        foreach (var o in itself.m_collectionObjects)
            if (o.objectType == entry.objectType && o.index == entry.index) return true;
        return false;
    }

    /// <summary>
    /// Collects a kind not collected yet: it joins the list, the scene's book (if any) shows it and the
    /// collection is saved. A kind already collected changes nothing.
    /// </summary>
    public static void AddCollectionObject(CollectionObject entry, out bool alreadyUnlocked)
    {
        if (itself == null) Init();
        if (CheckIfUnlockedType(entry))
        {
            alreadyUnlocked = true;
            return;
        }
        alreadyUnlocked = false;
        itself!.m_collectionObjects.Add(entry);
        if (CollectionUI.itself != null) CollectionUI.itself.RefreshCollection(entry);
        SaveCollection();
    }

    public static void SaveCollection()
    {
        if (itself == null) return;
        SavedData.SetJSON(SAVE_KEY, Json.ToJson(itself));
        SavedData.Save();
    }
}
