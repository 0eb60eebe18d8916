using Engine;

namespace Game;

/// <summary>
/// The game event bus: every activity reports what the player just did by raising a
/// <see cref="GameEvent"/>. Raising plays the event's sound, then lets the current mission objective
/// decide whether the event completes it (or, for resource changes, refreshes the collection
/// requirement). Synchronous and re-entrant: completing an objective may raise further events
/// before the outer call returns. The mission chain is its only consumer.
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

    /// <summary>
    /// What happened (a raised event), or what an objective waits for (its condition); the two are
    /// compared field by field.
    /// </summary>
    [Serializable]
    public sealed class GameEvent
    {
        public EVENT_TYPE eventType;
        /// <summary>The object the event is about; a destroyed one counts as absent.</summary>
        public Transform? eventObject;
        /// <summary>For COLLECT the inventory's record after the change; in a condition the amount to hold.</summary>
        public Resource? needsToCollect;

        public GameEvent() { }

        public GameEvent(EVENT_TYPE eventType, Transform? eventObject, Resource? needsToCollect)
        {
            this.eventType = eventType;
            this.eventObject = eventObject;
            this.needsToCollect = needsToCollect;
        }
    }

    /// <summary>How many raised events the record keeps (the oldest go first).</summary>
    public const int RECORD_LIMIT = 512;

    static readonly Queue<GameEvent> raised = new();

    /// <summary>The last <see cref="RECORD_LIMIT"/> events raised since the last reset, oldest first (for tests and tools).</summary>
    internal static IReadOnlyList<GameEvent> raisedEvents => raised.ToArray();

    /// <summary>Plays the event's sound, then evaluates it against the current objective.</summary>
    public static void CallEvent(GameEvent gameEvent)
    {
        if (raised.Count >= RECORD_LIMIT) raised.Dequeue();
        raised.Enqueue(gameEvent);
        PlaySound(gameEvent.eventType);

        var manager = MissionManager.itself;
        if (manager == null || manager.m_currentMission == null) return;
        var mission = manager.m_currentMission.m_mission;
        if (mission == null) return;
        var objective = mission.ReturnCurrentObjective();
        var condition = objective != null ? objective.m_objectiveCompletionEvent : null;
        if (condition == null) return;

        switch (gameEvent.eventType)
        {
            case EVENT_TYPE.EAT:
                CheckIfObjectiveIsComplete(gameEvent, condition, mission);
                PickableItem.RefreshPickableItems(true);
                break;
            case EVENT_TYPE.COLLECT:
                if (condition.needsToCollect != null && gameEvent.needsToCollect != null
                    && condition.needsToCollect.resourceType == gameEvent.needsToCollect.resourceType)
                    mission.RefreshRequirement();
                break;
            default:
                CheckIfObjectiveIsComplete(gameEvent, condition, mission);
                break;
        }
    }

    /// <summary>The sound step alone: building, construction and pick-up have sounds, nothing else.</summary>
    public static void PlaySound(EVENT_TYPE type)
    {
        var manager = GameManager.itself;
        var sound = manager != null ? manager.sound_effects : null;
        if (sound == null) return;
        switch (type)
        {
            case EVENT_TYPE.BUILD:
                sound.PlayOneShot(sound.ui_build);
                break;
            case EVENT_TYPE.CONSTRUCT:
                sound.PlayOneShot(sound.ui_contruct);
                break;
            case EVENT_TYPE.PICK_UP_ITEM:
                sound.PlayRandomOneShot(sound.char_pickup);
                break;
        }
    }

    /// <summary>Completes the current objective when the event meets its condition.</summary>
    public static void CheckIfObjectiveIsComplete(GameEvent gameEvent, GameEvent condition, Mission mission)
    {
        // Counted objectives complete only through the collection requirement.
        if (condition.needsToCollect != null && condition.needsToCollect.resourceCount != 0) return;
        if (condition.eventType != gameEvent.eventType) return;
        if (PickupByTypeIsCorrect(gameEvent, condition)
            || SameObject(condition.eventObject, gameEvent.eventObject)
            || (IsAbsent(condition.eventObject) && mission.ReturnMissionLocation() == CurrentScene())
            || gameEvent.eventType is EVENT_TYPE.GO_OUTSIDE or EVENT_TYPE.FINISH_TENNIS_ACITVITY or EVENT_TYPE.RACE_FINISHED)
            mission.NextObjective();
    }

    /// <summary>A pick-up meets a pick-up condition without object, or one whose item is of the picked item's kind.</summary>
    public static bool PickupByTypeIsCorrect(GameEvent gameEvent, GameEvent condition)
    {
        if (gameEvent.eventType != EVENT_TYPE.PICK_UP_ITEM) return false;
        if (IsAbsent(condition.eventObject)) return true;
        if (IsAbsent(gameEvent.eventObject)) return false;
        var wanted = condition.eventObject!.GetComponent<PickableItem>();
        var picked = gameEvent.eventObject!.GetComponent<PickableItem>();
        return wanted != null && picked != null && wanted.ReturnItemType() == picked.ReturnItemType();
    }

    /// <summary>The same scene object; two absent (or destroyed) objects are the same.</summary>
    static bool SameObject(Transform? a, Transform? b)
    {
        bool aAbsent = IsAbsent(a), bAbsent = IsAbsent(b);
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    // Through the engine's comparison, so a destroyed transform reads as absent.
    static bool IsAbsent(Transform? t) => t == null;

    static SceneList.SCENE_INDEX? CurrentScene() => GameManager.itself != null ? GameManager.itself.scene_type : null;

    internal static void ResetStatics() => raised.Clear();
}
