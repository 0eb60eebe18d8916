using Engine;

namespace Game;

/// <summary>A usable world object. Only the action list the scene doors run so far.</summary>
public class InteractableObject : Behaviour
{
    public EventList Action = new();
}
