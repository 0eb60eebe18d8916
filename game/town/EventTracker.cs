using Engine;

namespace Game;

/// <summary>
/// The game event bus. For now it only keeps what was raised (the mission chain, its one consumer,
/// comes later); the sound step and the objective check grow here.
/// </summary>
public static class EventTracker
{
    public enum EVENT_TYPE
    {
        BUILD = 0,
        CONSTRUCT = 1,
        CLICK = 2,
        PICK_UP_ITEM = 3,
        THROW_ITEM = 4,
        INTERACT = 5,
        COLLECT = 6,
        SPEAK = 7,
        START_FISHING = 8,
        FISH_HOOKED = 9,
        CATCHED = 10,
        HOOK_FAILED = 11,
        EAT = 12,
        GO_INSIDE_HOUSE = 13,
        COOK = 14,
        GO_OUTSIDE = 15,
        FINISH_TENNIS_ACITVITY = 16,
        ACCEPT_ACTIVITY = 17,
        RACE_FINISHED = 18,
        ENTER_DRESSUP = 19,
        FINISH_ZIBZIB = 20,
        CATCH_BUTTERFLY = 21,
        FINISH_RUNNER = 22,
    }

    public sealed class GameEvent
    {
        public EVENT_TYPE eventType;
        public Transform? eventObject;
        public Resource? needsToCollect;

        public GameEvent(EVENT_TYPE eventType, Transform? eventObject, Resource? needsToCollect)
        {
            this.eventType = eventType;
            this.eventObject = eventObject;
            this.needsToCollect = needsToCollect;
        }
    }

    static readonly List<GameEvent> raised = new();

    /// <summary>Every event raised since the last reset, oldest first.</summary>
    internal static IReadOnlyList<GameEvent> raisedEvents => raised;

    public static void CallEvent(GameEvent gameEvent) => raised.Add(gameEvent);

    internal static void ResetStatics() => raised.Clear();
}
