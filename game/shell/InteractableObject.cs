using Engine;

namespace Game;

/// <summary>
/// A usable world object: its interaction radius, the lists that start and stop its use, and the
/// object last highlighted. Only what the player and the doors call so far.
/// </summary>
public class InteractableObject : Behaviour
{
    /// <summary>The object last highlighted or selected.</summary>
    public static InteractableObject? m_selectedObject;

    /// <summary>The player uses the object from within this horizontal distance.</summary>
    public float interactionRadius = 1f;
    public EventList Action = new();
    public EventList InterruptAction = new();
    /// <summary>Where the selection ring is drawn; without it the object is never ringed.</summary>
    public Transform? m_objectToHighlight;

    /// <summary>Makes this the selected object (also when un-highlighting).</summary>
    public void HighlightObject(bool state) => m_selectedObject = this;

    public static void ResetSelectedObject() => m_selectedObject = null;
}
