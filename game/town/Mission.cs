using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// One mission of the chain: a giver, a name, ordered objectives, optional start and finish dialogs
/// (played as speak-with objectives inserted around the authored ones), a reward and the scene in
/// which it is played. The records are scene data: every scene load builds them afresh.
/// </summary>
[Serializable]
public class Mission
{
    public const string SPEAK_WITH_PREFIX = "Speak with ";
    public const string MISSION_STARTED = "Mission Started";

    public string missionName = "";
    /// <summary>The character who gives the mission; may be absent.</summary>
    public Character? m_missionGiver;
    /// <summary>The giver's portrait on the HUD; absent hides it.</summary>
    public Sprite? m_missionGiverImage;
    public List<string> startDialog = new();
    public List<string> finishDialog = new();
    public bool startDialogChoice;
    public bool finishDialogChoice;
    /// <summary>The objectives, inserted speak-with objectives included once the mission started.</summary>
    public List<Objective> m_objectives = new();
    /// <summary>Index into <see cref="m_objectives"/>.</summary>
    public int currentObjective;
    /// <summary>Scene actions run when the mission starts.</summary>
    public EventList m_missionTriggerEvent = new();
    public MissionReward? m_missionReward;
    public SceneList.SCENE_INDEX missionLocation;
    public bool showCompletionAnimation = true;
    public bool transitionToSceneAfterComplete;
    public bool missionStarted;
    /// <summary>The door of the building the current GO_INSIDE_HOUSE objective targets (run time).</summary>
    public Transform? m_houseEntrance;

    // The list as authored: every start builds the speak-with objectives around it again, so a mission
    // started twice in one scene (the wrap of the chain) has them once.
    [NonSerialized] List<Objective>? authoredObjectives;

    // ---- accessors ----

    /// <summary>The current objective, its index clamped into the list; none for an empty list.</summary>
    public Objective? ReturnCurrentObjective() =>
        m_objectives.Count == 0 ? null : m_objectives[Math.Clamp(currentObjective, 0, m_objectives.Count - 1)];

    public Objective? ReturnObjectiveByIndex(int index) => index >= 0 && index < m_objectives.Count ? m_objectives[index] : null;
    public int ReturnCurrentObjectiveIndex() => currentObjective;
    public int ReturnObjectiveCount() => m_objectives.Count;
    public MissionReward? ReturnReward() => m_missionReward;
    public Character? ReturnMissionGiver() => m_missionGiver;
    public string ReturnMissionName() => missionName;
    public SceneList.SCENE_INDEX ReturnMissionLocation() => missionLocation;
    public bool IsTransit() => transitionToSceneAfterComplete;

    public void SetMissionName(string name) => missionName = name;

    public void SetMissionObjectives(List<Objective> objectives)
    {
        m_objectives = objectives;
        authoredObjectives = null;
    }

    public void SetMissionReward(MissionReward? reward) => m_missionReward = reward;

    /// <summary>A scene-action target: destroys the object.</summary>
    public void DestroyObject(SceneObject? o)
    {
        if (o != null) EngineObject.Destroy(o);
    }

    static SceneList.SCENE_INDEX? CurrentScene() => GameManager.itself != null ? GameManager.itself.scene_type : null;

    /// <summary>Missions run on the town map, in the tutorial and in their own scene.</summary>
    bool RunsInCurrentScene()
    {
        var scene = CurrentScene();
        return scene == SceneList.SCENE_INDEX.MAIN_MAP || scene == SceneList.SCENE_INDEX.TUTORIAL || scene == missionLocation;
    }

    // ---- starting ----

    /// <summary>Starts the mission at <see cref="currentObjective"/> (a saved index outside the list restarts at 0).</summary>
    public void StartMission()
    {
        var manager = MissionManager.itself;
        AssignDialogs();
        if (manager != null) manager.SetMissionGiverIcon(m_missionGiverImage);
        if (currentObjective < 0 || currentObjective >= m_objectives.Count)
        {
            if (currentObjective != 0) Log.Warning("Mission::StartMission: objective " + currentObjective + " of \"" + missionName + "\" is out of range; it starts again at 0");
            currentObjective = 0;
        }
        if (!RunsInCurrentScene())
        {
            missionStarted = false;
            if (manager != null) manager.DisableMissions();
            return;
        }
        if (manager != null) manager.missionsState = MissionManager.MISSIONS_STATE.ENABLED;
        missionStarted = true;
        var objective = ReturnCurrentObjective();
        if (manager != null) manager.SetMissionBubbleActive(missionName, objective != null ? objective.objectiveName : "");
        AnalyticsWrapper.TrackMissionProgress(missionName, MISSION_STARTED);
        m_missionTriggerEvent.Invoke();
        RefreshRequirement();
        objective = ReturnCurrentObjective();
        if (objective == null) return;
        objective.CallTriggerAction();
        objective.CallTutorial();
        var condition = objective.m_objectiveCompletionEvent;
        if (condition == null) return;
        if (condition.eventType == EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE) FindRightBuildingTransitionInScene(condition.eventObject);
        else if (condition.eventType == EventTracker.EVENT_TYPE.BUILD) RaiseBuildWhenAlreadyBuilt(condition.eventObject);
    }

    /// <summary>A building objective whose building already stands completes at once.</summary>
    static void RaiseBuildWhenAlreadyBuilt(Transform? target)
    {
        if (target == null) return;
        foreach (var building in EngineObject.FindObjectsOfType<Building>())
        {
            if (building.m_itselfBuildable == null || building.m_itselfBuildable.transform != target) continue;
            if (building.buildingState == Building.BUILDING_STATE.BUILT)
                EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.BUILD, target, null));
            return;
        }
    }

    /// <summary>With a giver, the start dialog becomes a speak-with objective first and the finish dialog one last.</summary>
    public void AssignDialogs()
    {
        authoredObjectives ??= new List<Objective>(m_objectives);
        var objectives = new List<Objective>(authoredObjectives.Count + 2);
        bool giver = m_missionGiver != null;
        if (giver && startDialog.Count > 0) objectives.Add(CreateSpeakWithObjective(startDialog, startDialogChoice));
        objectives.AddRange(authoredObjectives);
        if (giver && finishDialog.Count > 0) objectives.Add(CreateSpeakWithObjective(finishDialog, finishDialogChoice));
        m_objectives = objectives;
    }

    /// <summary>An objective met by talking to the giver, who waves while it is current; the giver's food request is switched off.</summary>
    public Objective CreateSpeakWithObjective(List<string> lines, bool choice)
    {
        var giver = m_missionGiver!;
        var objective = new Objective(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.SPEAK, giver.transform, null))
        {
            objectiveName = SPEAK_WITH_PREFIX + giver.sceneObject.name,
            objectiveDialogs = new List<string>(lines),
            choiceDialog = choice,
            canSaveObjective = true,
        };
        objective.m_ObjectiveTriggerAction.AddListener(() =>
        {
            if (giver != null) giver.Wave(true);
        });
        var request = giver.GetComponent<NPCMiniInteraction>();
        if (request != null) request.DisableNPCInteraction();
        return objective;
    }

    /// <summary>Takes the door of the scene's building made from <paramref name="target"/> as the house entrance.</summary>
    public void FindRightBuildingTransitionInScene(Transform? target)
    {
        if (target == null || target.GetComponent<Building>() == null) return;
        foreach (var building in EngineObject.FindObjectsOfType<Building>())
        {
            if (building.m_itselfBuildable == null || building.m_itselfBuildable.transform != target) continue;
            var door = building.GetComponentInChildren<TransitionRadius>(true);
            if (door != null) m_houseEntrance = door.transform;
            return;
        }
    }

    // ---- advancing ----

    /// <summary>The current objective is complete: the next one becomes current, or the mission completes.</summary>
    public void NextObjective()
    {
        var manager = MissionManager.itself;
        if (GameManager.ReturnPlayerRefrence() == null || manager == null || manager.missionsState == MissionManager.MISSIONS_STATE.DISABLED) return;
        var done = ReturnCurrentObjective();
        if (done == null) return;
        if (TutorialUI.itself != null) TutorialUI.itself.SetTutorialFillActive(null, false);
        Log.Info("Objective completed: " + done.objectiveName);
        done.CallCompleteAction();

        currentObjective = Math.Min(currentObjective + 1, m_objectives.Count);
        if (currentObjective >= m_objectives.Count)
        {
            CompleteMission();
            return;
        }
        var next = m_objectives[currentObjective];
        AnalyticsWrapper.TrackMissionProgress(missionName, next.objectiveName);
        next.CallTriggerAction();
        next.CallTutorial();
        var butterfly = Butterfly.m_catchedButterfly;
        if (butterfly != null)
        {
            butterfly.EndInteraction();
            CloseDialog(true);
        }
        AffectObjectInProgression.UpdateAffectedObjects();
        manager.UpdateObjective(next.objectiveName, true);
        var condition = next.m_objectiveCompletionEvent;
        var arrow = QuestArrow.itself;
        if (condition == null || condition.eventType is not (EventTracker.EVENT_TYPE.BUILD or EventTracker.EVENT_TYPE.CONSTRUCT))
        {
            if (condition != null && condition.eventType == EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE) FindRightBuildingTransitionInScene(condition.eventObject);
            if (arrow != null)
            {
                arrow.SetQuestArrowVisible(true);
                arrow.SetQuestArrowYOffset(condition);
            }
        }
        else if (arrow != null) arrow.SetQuestArrowVisible(false);
        if (Objective.IsCounted(condition)) RefreshRequirement();
        manager.SaveProgress(false);
    }

    /// <summary>
    /// Counts resources for the collection objectives: the first counted objective the player does not
    /// meet becomes current (also an earlier one) and shows what is missing; with all met, the mission advances.
    /// </summary>
    public void RefreshRequirement()
    {
        var manager = MissionManager.itself;
        if (manager == null || manager.missionsState == MissionManager.MISSIONS_STATE.DISABLED || currentObjective >= m_objectives.Count) return;
        var condition = ReturnCurrentObjective()!.m_objectiveCompletionEvent;
        var arrow = QuestArrow.itself;
        if (arrow != null)
        {
            arrow.SetQuestArrowVisible(true);
            arrow.SetQuestArrowYOffset(condition);
        }
        if (condition == null || condition.eventType != EventTracker.EVENT_TYPE.COLLECT) return;
        for (int i = 0; i < m_objectives.Count; i++)
        {
            var need = m_objectives[i].m_objectiveCompletionEvent;
            if (!Objective.IsCounted(need)) continue;
            var held = Inventory.ReturnResourceFromInventoryByType(need!.needsToCollect!.resourceType);
            int holding = held != null ? held.resourceCount : 0;
            if (holding >= need.needsToCollect.resourceCount) continue;
            if (i != currentObjective) SetObjectiveIndex(i);
            manager.UpdateObjective(m_objectives[i].objectiveName + " " + (need.needsToCollect.resourceCount - holding), false);
            var resources = ResourceSystem.itself;
            manager.SetIcon(true, resources != null ? resources.ReturnSpriteByResourceType(need.needsToCollect.resourceType) : null);
            return;
        }
        NextObjective();
    }

    /// <summary>Makes <paramref name="index"/> current and saves; nothing without a player, or past the end of the list.</summary>
    public void SetObjectiveIndex(int index)
    {
        if (GameManager.ReturnPlayerRefrence() == null || currentObjective >= m_objectives.Count) return;
        if (index < 0 || index >= m_objectives.Count)
        {
            Log.Warning("Mission::SetObjectiveIndex: no objective " + index + " in \"" + missionName + "\"");
            return;
        }
        currentObjective = index;
        var objective = m_objectives[index];
        objective.CallTriggerAction();
        objective.CallTutorial();
        var manager = MissionManager.itself;
        if (manager != null) manager.UpdateObjective(objective.objectiveName, true);
        if (Objective.IsCounted(objective.m_objectiveCompletionEvent)) RefreshRequirement();
        if (manager != null) manager.SaveProgress(false);
    }

    /// <summary>Ends the mission: the completion screen shows it (and saves when dismissed), or the chain moves on at once.</summary>
    public void CompleteMission()
    {
        CloseDialog(true);
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowVisible(false);
        if (BuildingUI.itself != null) BuildingUI.itself.SetDeclineButtonActive(true);
        var screen = MissionCompleteUI.itself;
        if (showCompletionAnimation && screen != null)
        {
            screen.SetMissionCompletionUIActive(this);
            return;
        }
        // Without a completion screen in the scene nothing would ever dismiss it: the chain saves now.
        if (MissionManager.itself != null) MissionManager.itself.SaveProgress(true);
    }

    static void CloseDialog(bool cameraReturns)
    {
        if (DialogUI.itself != null) DialogUI.itself.SetDialogUIActive(false, null, null, null, null, cameraReturns);
    }
}

/// <summary>One objective: the game event that completes it, what the target says meanwhile, and its scene actions.</summary>
[Serializable]
public class Objective
{
    /// <summary>The HUD line and the analytics objective name.</summary>
    public string objectiveName = "";
    /// <summary>What the target character says when the player talks to it during this objective.</summary>
    public List<string> objectiveDialogs = new();
    public bool choiceDialog;
    /// <summary>The condition: event type, target object (may be absent) and, for collection, the amount to hold.</summary>
    public EventTracker.GameEvent? m_objectiveCompletionEvent;
    /// <summary>HUD elements the spotlight leads through.</summary>
    public List<Transform> m_tutorialTargets = new();
    public EventList m_ObjectiveTriggerAction = new();
    public EventList m_ObjectiveCompletionAction = new();
    /// <summary>The position in the chain is saved while this objective is current.</summary>
    public bool canSaveObjective;

    public Objective() { }

    public Objective(EventTracker.GameEvent condition) => m_objectiveCompletionEvent = condition;

    public void CallTriggerAction()
    {
        if (m_ObjectiveTriggerAction != null) m_ObjectiveTriggerAction.Invoke();
    }

    public void CallCompleteAction()
    {
        if (m_ObjectiveCompletionAction != null) m_ObjectiveCompletionAction.Invoke();
    }

    /// <summary>Starts the spotlight on <see cref="m_tutorialTargets"/> when the scene has a tutorial screen.</summary>
    public void CallTutorial()
    {
        if (TutorialUI.itself == null) TutorialUI.Init();
        if (m_tutorialTargets.Count > 0 && TutorialUI.itself != null) TutorialUI.itself.SetTutorialFillActive(m_tutorialTargets, true);
    }

    /// <summary>A condition that asks for an amount of a resource.</summary>
    public static bool IsCounted(EventTracker.GameEvent? condition) =>
        condition != null && condition.needsToCollect != null && condition.needsToCollect.resourceCount != 0;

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

/// <summary>What a finished mission hands out: a tool, or a number of resource pieces, with its name and icon.</summary>
[Serializable]
public class MissionReward
{
    public string rewardName = "";
    /// <summary><see cref="PlayerToolManager.PLAYER_TOOLS.EMPTY"/>: no tool.</summary>
    public PlayerToolManager.PLAYER_TOOLS tool;
    public Resource? rewardResource;
    public Sprite? m_rewardIcon;
}
