using Engine;

namespace Game;

/// <summary>A prop that runs its list when tapped (and, when draggable, while dragged over).</summary>
public class ClickableObject : Behaviour
{
    public bool draggable;
    public EventList callback_event = new();

    public void Clicked() => callback_event.Invoke();
}
