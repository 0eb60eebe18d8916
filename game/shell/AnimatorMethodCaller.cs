using Engine;

namespace Game;

/// <summary>The bridge from animation events to event lists: clip events call these by name.</summary>
public class AnimatorMethodCaller : Behaviour
{
    /// <summary>The hit or finish hook of the current animation (the player replaces it by code).</summary>
    public EventList m_event = new();
    public EventList m_secondEvent = new();

    public void Callback() => m_event.Invoke();

    public void CallbackSecond() => m_event.Invoke();

    public void CallSecondEvent() => m_secondEvent.Invoke();
}
