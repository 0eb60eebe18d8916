using Engine;

namespace Game;

/// <summary>
/// A developer aid on the town map, switched on by the setting "collection.demo", acting one second in:
/// "book" fills a few cells and opens the book on the butterflies, "fishes" on the fish. Nothing of it
/// exists without the setting.
/// </summary>
public class CollectionDemo : Behaviour
{
    public const string SETTING = "collection.demo";
    public const float DELAY = 1f;

    public string mode = "";
    float elapsed;
    bool done;

    public static void AddWhenAsked()
    {
        var mode = Settings.GetString(SETTING, "");
        if (mode.Length > 0) new SceneObject("CollectionDemo").AddComponent<CollectionDemo>().mode = mode;
    }

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.deltaTime;
        if (elapsed < DELAY) return;
        done = true;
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
