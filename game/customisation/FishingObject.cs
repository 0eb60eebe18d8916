using Engine;

namespace Game;

/// <summary>The catch on a fish template: its kind for the collection book and the lines of its catch dialog.</summary>
public class FishingObject : Behaviour
{
    public List<string> dialog_after_catched = new();
    /// <summary>The kind, of type Fish; one with an empty name is caught and carried but not collected.</summary>
    public CollectionManager.CollectionObject? m_collectionObject;

    public CollectionManager.CollectionObject? ReturnCollectionObject() => m_collectionObject;
}
