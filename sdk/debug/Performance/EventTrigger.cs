using Engine;

namespace VexaWORKS.Utils.Debug;

/// <summary>Raises its lists whenever its object is enabled or disabled (lists set with the scene; absent ones are skipped).</summary>
public class EventTrigger : Behaviour
{
    public EventList? EnabledEvent;
    public EventList? DisabledEvent;

    protected override void OnEnable()
    {
        if (EnabledEvent != null) EnabledEvent.Invoke();
    }

    protected override void OnDisable()
    {
        if (DisabledEvent != null) DisabledEvent.Invoke();
    }
}
