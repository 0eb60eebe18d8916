using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The scene's mission chain: loads the saved position when the scene wakes, starts the current
/// mission, keeps the mission headline on the HUD, steers the quest arrow in the physics step and
/// saves the position under "CurrentMission". After the last mission the chain starts again at its
/// second one.
/// </summary>
public class MissionManager : Behaviour
{
    public enum MISSIONS_STATE { ENABLED = 0, DISABLED = 1 }

    public const string SAVE_KEY = "CurrentMission";
    public const string POP_TRIGGER = "Pop";
    public const string POP_OFF_TRIGGER = "PopOff";
    public const string REFRESH_TRIGGER = "Refresh";
    /// <summary>A collection target gives way to a new nearest source only when that one is farther than this from it.</summary>
    public const float SOURCE_SWITCH_DISTANCE = 2f;

    public static MissionManager? itself;

    public MISSIONS_STATE missionsState;
    /// <summary>The chain, as authored for the scene.</summary>
    public Mission[] m_missions = Array.Empty<Mission>();
    /// <summary>The position in the chain and the running mission.</summary>
    public CurrentMission? m_currentMission;

    // the HUD's headline card
    public Animator? m_missionHeadlineBubble;
    public Label? m_missionHeadline;
    public Label? m_missionObjective;
    public Image? m_missionCollectionIcon;
    public Image? m_missionGiverIcon;

    /// <summary>The quest arrow's current target.</summary>
    public Transform? m_arrowTarget;
    /// <summary>While set, a house-entrance objective keeps the arrow's target.</summary>
    public Transform? m_HouseEntranceTarget;
    public EventTracker.EVENT_TYPE[] eventsWithArrow = Array.Empty<EventTracker.EVENT_TYPE>();
    /// <summary>Where <see cref="CreateObject"/> puts new objects.</summary>
    public Transform? m_objectCreationPos;

    static readonly EventTracker.EVENT_TYPE[] arrowEvents =
    {
        EventTracker.EVENT_TYPE.INTERACT, EventTracker.EVENT_TYPE.SPEAK, EventTracker.EVENT_TYPE.START_FISHING,
        EventTracker.EVENT_TYPE.ACCEPT_ACTIVITY, EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY, EventTracker.EVENT_TYPE.ENTER_DRESSUP,
        EventTracker.EVENT_TYPE.GO_OUTSIDE, EventTracker.EVENT_TYPE.EAT, EventTracker.EVENT_TYPE.CATCH_BUTTERFLY,
    };

    /// <summary>Finds the scene's manager and starts the saved mission (the game manager, while the scene wakes).</summary>
    public static void Init()
    {
        var manager = FindObjectOfType<MissionManager>();
        if (manager == null) return;
        itself = manager;
        if (GameManager.gameMode == GameManager.GAME_MODE.SANDOBX)
        {
            manager.missionsState = MISSIONS_STATE.DISABLED;
            manager.SetMissionBubbleInActive();
            return;
        }
        manager.eventsWithArrow = (EventTracker.EVENT_TYPE[])arrowEvents.Clone();
        manager.m_currentMission = CurrentMission.LoadCurrentMissionFromSavedData();
        int index = manager.m_currentMission.currentMissionIndex;
        if (index < manager.m_missions.Length)
        {
            manager.m_currentMission.SetMissionByIndex(manager.m_missions[index], true);
            return;
        }
        if (manager.m_missions.Length > 0)
            Log.Warning("MissionManager::Init: the saved mission " + index + " is past the chain's " + manager.m_missions.Length + " missions; missions are off in this scene");
        manager.DisableMissions();
    }

    /// <summary>Missions stop for the scene and the headline hides.</summary>
    internal void DisableMissions()
    {
        missionsState = MISSIONS_STATE.DISABLED;
        SetMissionUIActive(false);
    }

    // ---- the headline ----

    /// <summary>Shows or hides the headline card; hidden whatever is asked while missions are off or in sandbox mode.</summary>
    public void SetMissionUIActive(bool active)
    {
        if (missionsState == MISSIONS_STATE.DISABLED || GameManager.gameMode == GameManager.GAME_MODE.SANDOBX) active = false;
        if (m_missionHeadlineBubble == null) return;
        var bubble = m_missionHeadlineBubble.sceneObject;
        if (bubble.activeSelf != active) bubble.SetActive(active);
    }

    public void SetMissionBubbleActive(string missionName, string objectiveName)
    {
        if (m_missionHeadlineBubble != null) m_missionHeadlineBubble.SetTrigger(POP_TRIGGER);
        if (m_missionHeadline != null) m_missionHeadline.text = missionName;
        if (m_missionObjective != null) m_missionObjective.text = objectiveName;
    }

    public void SetMissionBubbleInActive()
    {
        if (m_missionHeadlineBubble != null) m_missionHeadlineBubble.SetTrigger(POP_OFF_TRIGGER);
    }

    /// <summary>Shows a new objective line; the arrow's target is chosen again, the collection icon only stays for a collection.</summary>
    public void UpdateObjective(string text, bool animate)
    {
        if (animate && m_missionHeadlineBubble != null) m_missionHeadlineBubble.SetTrigger(REFRESH_TRIGGER);
        m_arrowTarget = null;
        if (m_missionObjective != null) m_missionObjective.text = text;
        var condition = CurrentCondition();
        if (condition == null || condition.eventType != EventTracker.EVENT_TYPE.COLLECT) SetIcon(false, null);
    }

    public void SetIcon(bool visible, Sprite? sprite)
    {
        if (m_missionCollectionIcon == null) return;
        if (visible && sprite != null) m_missionCollectionIcon.sprite = sprite;
        m_missionCollectionIcon.sceneObject.SetActive(visible);
    }

    public void SetMissionGiverIcon(Sprite? sprite)
    {
        if (m_missionGiverIcon == null) return;
        if (sprite != null) m_missionGiverIcon.sprite = sprite;
        m_missionGiverIcon.sceneObject.SetActive(sprite != null);
    }

    EventTracker.GameEvent? CurrentCondition()
    {
        var mission = m_currentMission != null ? m_currentMission.m_mission : null;
        var objective = mission != null ? mission.ReturnCurrentObjective() : null;
        return objective != null ? objective.m_objectiveCompletionEvent : null;
    }

    // ---- saving ----

    public CurrentMission? ReturnCurrentMission() => m_currentMission;

    /// <summary>
    /// With <paramref name="missionCompleted"/> the chain moves to the next mission (after the last, to
    /// the second) and starts it; then the position is written when the current objective may be saved.
    /// </summary>
    public void SaveProgress(bool missionCompleted)
    {
        if (m_currentMission == null) return;
        if (missionCompleted)
        {
            var finished = m_currentMission.m_mission;
            var last = finished != null ? finished.ReturnCurrentObjective() : null;
            bool start = last == null || last.m_objectiveCompletionEvent == null
                || last.m_objectiveCompletionEvent.eventType != EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE;
            int next = m_currentMission.currentMissionIndex + 1;
            bool wrapped = next >= m_missions.Length;
            if (wrapped) next = 1;
            m_currentMission = new CurrentMission { currentMissionIndex = next, currentObjective = 0 };
            if (next < m_missions.Length) m_currentMission.SetMissionByIndex(m_missions[next], start);
            else DisableMissions();
            if (wrapped) Write();
        }
        var mission = m_currentMission.m_mission;
        var objective = mission != null ? mission.ReturnCurrentObjective() : null;
        if (objective == null || !objective.canSaveObjective) return;
        m_currentMission.currentObjective = mission!.currentObjective;
        Write();
    }

    void Write()
    {
        if (m_currentMission != null) SavedData.SetJSON(SAVE_KEY, Json.ToJson(m_currentMission));
    }

    // ---- the quest arrow, in the physics step ----

    protected override void FixedUpdate()
    {
        var arrow = QuestArrow.itself;
        if (arrow == null) return;
        var mission = m_currentMission != null ? m_currentMission.m_mission : null;
        if (mission == null || missionsState == MISSIONS_STATE.DISABLED)
        {
            arrow.SetQuestArrowVisible(false);
            return;
        }
        if (arrow.CanRefreshTarget())
        {
            var objective = mission.ReturnCurrentObjective();
            SetArrowTarget(objective != null ? objective.m_objectiveCompletionEvent : null, mission);
            if (m_arrowTarget == null)
            {
                arrow.SetQuestArrowVisible(false);
                return;
            }
            arrow.SetQuestArrowVisible(true);
            arrow.RefreshTarget(m_arrowTarget);
        }
        arrow.RefreshAngle();
    }

    /// <summary>Chooses the arrow's target for the current condition.</summary>
    public void SetArrowTarget(EventTracker.GameEvent? condition, Mission mission)
    {
        if (condition == null) return;
        switch (condition.eventType)
        {
            case EventTracker.EVENT_TYPE.PICK_UP_ITEM:
            {
                if (condition.eventObject == null) return;
                var item = condition.eventObject.GetComponent<PickableItem>();
                if (item != null) m_arrowTarget = PickableItem.ReturnNearestPickableItemByType(item.ReturnItemType());
                return;
            }
            case EventTracker.EVENT_TYPE.COLLECT:
            {
                if (condition.needsToCollect == null) return;
                var source = WorldGenerator.FindNearestResourceSource(condition.needsToCollect.resourceType);
                if (source == null) m_arrowTarget = null;
                else if (m_arrowTarget == null) m_arrowTarget = source;
                else if (source != m_arrowTarget && HorizontalDistance(source.position, m_arrowTarget.position) > SOURCE_SWITCH_DISTANCE)
                    m_arrowTarget = source;
                return;
            }
            case EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE:
                if (m_HouseEntranceTarget == null) m_arrowTarget = mission.m_houseEntrance;
                return;
        }
        if (Array.IndexOf(eventsWithArrow, condition.eventType) >= 0) m_arrowTarget = condition.eventObject;
    }

    static float HorizontalDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- scene actions, bound in mission and objective event lists ----

    public void AddTool(PlayerToolManager.PLAYER_TOOLS tool)
    {
        if (PlayerToolManager.itself != null) PlayerToolManager.itself.AddNewTool(tool, true);
    }

    /// <summary>Starts <paramref name="mission"/> at objective 0 when no position has been saved yet.</summary>
    public void SetCurrentMission(Mission mission)
    {
        if (SavedData.HasKey(SAVE_KEY)) return;
        int index = Array.IndexOf(m_missions, mission);
        m_currentMission = new CurrentMission { currentMissionIndex = Math.Max(index, 0), currentObjective = 0 };
        m_currentMission.SetMissionByIndex(mission, true);
    }

    public void DestroyObject(SceneObject? o)
    {
        if (o != null) Destroy(o);
    }

    public void SetObjectActive(SceneObject? o)
    {
        if (o != null) o.SetActive(true);
    }

    public void SetObjectInActive(SceneObject? o)
    {
        if (o != null) o.SetActive(false);
    }

    public void SetQuestArrowActive(bool state)
    {
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(state);
    }

    public void SetCreatingObjectPosition(Transform? t) => m_objectCreationPos = t;

    public void CreateObject(SceneObject? template)
    {
        if (template == null) return;
        var copy = Instantiate(template);
        if (m_objectCreationPos != null) copy.transform.position = m_objectCreationPos.position;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    /// <summary>The saved position in the chain, with the mission running at that position.</summary>
    [Serializable]
    public class CurrentMission
    {
        public int currentMissionIndex;
        public int currentObjective;
        [NonSerialized] public Mission? m_mission;

        /// <summary>The saved position; {0, 0} when there is none, it does not read, or its mission index is negative.</summary>
        public static CurrentMission LoadCurrentMissionFromSavedData()
        {
            string? json = SavedData.GetJSON(SAVE_KEY, null);
            if (string.IsNullOrEmpty(json)) return new CurrentMission();
            CurrentMission? read = null;
            try
            {
                read = Json.FromJson<CurrentMission>(json);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or OverflowException)
            {
                Log.Warning("MissionManager::LoadCurrentMissionFromSavedData: the saved position does not read (" + e.Message + "); the chain starts at its first mission");
            }
            if (read == null) return new CurrentMission();
            if (read.currentMissionIndex < 0)
            {
                Log.Warning("MissionManager::LoadCurrentMissionFromSavedData: the saved mission index " + read.currentMissionIndex + " is negative; the chain starts at its first mission");
                return new CurrentMission();
            }
            return read;
        }

        /// <summary>Makes <paramref name="mission"/> the running one at the saved objective and, with <paramref name="start"/>, starts it.</summary>
        public void SetMissionByIndex(Mission mission, bool start)
        {
            m_mission = mission;
            mission.currentObjective = currentObjective;
            var manager = itself;
            var scene = GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX?)null;
            if (scene != SceneList.SCENE_INDEX.MAIN_MAP && scene != SceneList.SCENE_INDEX.TUTORIAL && scene != mission.missionLocation)
            {
                if (manager != null) manager.DisableMissions();
                if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(false);
                return;
            }
            if (start)
            {
                mission.StartMission();
                var target = mission.ReturnCurrentObjective();
                var condition = target != null ? target.m_objectiveCompletionEvent : null;
                if (QuestArrow.itself != null && condition != null) QuestArrow.itself.RefreshTarget(condition.eventObject);
            }
            var current = mission.ReturnCurrentObjective();
            var currentCondition = current != null ? current.m_objectiveCompletionEvent : null;
            if (manager != null && (currentCondition == null || currentCondition.eventType != EventTracker.EVENT_TYPE.COLLECT))
            {
                manager.SetIcon(false, null);
                manager.SetMissionGiverIcon(mission.m_missionGiverImage);
            }
        }
    }
}
