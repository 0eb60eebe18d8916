using Engine;

namespace Game;

/// <summary>
/// A developer aid on the town map for the setting "collection.demo": "book" fills a few cells and opens
/// the book on the butterflies, "fishes" on the fish.
/// </summary>
public class CollectionDemo : DeveloperAid
{
    public const string SETTING = "collection.demo";

    /// <summary>Adds the aid to the scene being built when the setting asks for it.</summary>
    public static void AddWhenAsked() => AddWhenAsked<CollectionDemo>(SETTING);

    protected override void Act()
    {
        var book = CollectionUI.itself;
        if (mode is "book" or "fishes")
        {
            foreach (int i in new[] { 0, 3, 7, 11 }) CollectionManager.AddCollectionObject(CollectionKinds.ButterflyEntry(i), out _);
            foreach (int i in new[] { 0, 2, 6 }) CollectionManager.AddCollectionObject(CollectionKinds.FishEntry(i), out _);
            if (book == null) return;
            book.ToggleCollectionUI(true);
            book.ChangeSelection(mode == "fishes" ? CollectionUI.SELECTED_FIELD.FISHES : CollectionUI.SELECTED_FIELD.BUTTERFLIES);
        }
    }
}
