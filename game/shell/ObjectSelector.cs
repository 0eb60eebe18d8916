using Engine;

namespace Game;

/// <summary>Turns taps and the stick into player actions. Only the chosen object the player clears so far.</summary>
public class ObjectSelector : Behaviour
{
    public static ObjectSelector? itself;

    /// <summary>The usable object last chosen by a tap.</summary>
    public InteractableObject? m_currentInteractable;

    protected override void Awake() => itself = this;

    /// <summary>Forgets the chosen object.</summary>
    public void RefreshInteractableObject() => m_currentInteractable = null;
}
