using Engine;

namespace Game;

/// <summary>The mission chain. Only what the shell and the world input call so far.</summary>
public class MissionManager : Behaviour
{
    public enum MISSIONS_STATE { ENABLED = 0, DISABLED = 1 }

    public static MissionManager? itself;

    public MISSIONS_STATE missionsState;
    /// <summary>The position in the chain and the running mission.</summary>
    public CurrentMission? m_currentMission;

    public static void Init() { }

    public void SetMissionUIActive(bool active) { }

    public CurrentMission? ReturnCurrentMission() => m_currentMission;

    /// <summary>The saved position in the chain, with the mission running at that position.</summary>
    [Serializable]
    public class CurrentMission
    {
        public int currentMissionIndex;
        public int currentObjective;
        [NonSerialized] public Mission? m_mission;
    }
}

/// <summary>One mission of the chain. Only what a dropped item asks of it so far.</summary>
[Serializable]
public class Mission
{
    public List<Objective> m_objectives = new();
    public int currentObjective;
    /// <summary>The scene in which the mission is played.</summary>
    public SceneList.SCENE_INDEX missionLocation;

    public SceneList.SCENE_INDEX ReturnMissionLocation() => missionLocation;
    public int ReturnCurrentObjectiveIndex() => currentObjective;

    /// <summary>The current objective, its index clamped into the list; none for an empty list.</summary>
    public Objective? ReturnCurrentObjective() =>
        m_objectives.Count == 0 ? null : m_objectives[Math.Clamp(currentObjective, 0, m_objectives.Count - 1)];

    public Objective? ReturnObjectiveByIndex(int index) => index >= 0 && index < m_objectives.Count ? m_objectives[index] : null;

    /// <summary>Makes <paramref name="index"/> current; nothing without a player or past the end of the list.</summary>
    public void SetObjectiveIndex(int index)
    {
        if (GameManager.ReturnPlayerRefrence() == null || currentObjective >= m_objectives.Count) return;
        currentObjective = index;
    }
}

/// <summary>One objective of a mission: the game event that completes it. Only what a dropped item asks so far.</summary>
[Serializable]
public class Objective
{
    public EventTracker.GameEvent? m_objectiveCompletionEvent;

    public Objective() { }

    public Objective(EventTracker.GameEvent condition) => m_objectiveCompletionEvent = condition;

    /// <summary>
    /// True when the running mission has moved past a pickup of an item of <paramref name="item"/>'s
    /// kind to an objective that is not a use: dropping that item steps the mission back.
    /// </summary>
    public bool CheckIfItemDroppedIsObjective(PickableItem item)
    {
        var manager = MissionManager.itself;
        var mission = manager != null && manager.m_currentMission != null ? manager.m_currentMission.m_mission : null;
        if (mission == null || mission.currentObjective < 1) return false;
        var current = mission.ReturnCurrentObjective();
        if (current == null || current.m_objectiveCompletionEvent == null
            || current.m_objectiveCompletionEvent.eventType == EventTracker.EVENT_TYPE.INTERACT) return false;
        var previous = mission.ReturnObjectiveByIndex(mission.currentObjective - 1);
        var condition = previous != null ? previous.m_objectiveCompletionEvent : null;
        if (condition == null || condition.eventType != EventTracker.EVENT_TYPE.PICK_UP_ITEM || condition.eventObject == null) return false;
        var wanted = condition.eventObject.GetComponent<PickableItem>();
        return wanted != null && wanted.ReturnItemType() == item.ReturnItemType();
    }
}
