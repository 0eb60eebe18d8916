using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// A town character the player talks to. Talking frames the two in a close shot, turns the player
/// toward the character and opens the dialog box with the current objective's lines for this
/// character, or else the character's own lines or a greeting.
/// </summary>
public class Character : Behaviour
{
    public enum NPC_TYPE { CASUAL = 0, FISHERMAN = 1, BAKER = 2, MECHANIC = 3, REFUELLER = 4, WATERKEEPER = 5, SPORTSMAN = 6, BATHMAN = 7, MALL_GIRL = 8, HIDE_N_SEEKER = 9 }

    public const string SIT_TRIGGER = "Sit", WAVING_BOOL = "Waving", DANCE_TRIGGER = "Dance";
    public const string CAMERA_POINT_RESOURCE = "CharacterInteractionCameraPoint";
    public const string HEARTS_RESOURCE = "HeartsParticle";
    public const float LOOK_DISTANCE = 6f, LOOK_ANGLE = 50f, LOOK_SPEED = 10f;
    public static readonly string[] GREETINGS = { "Hey!", "How's it going?", "What's up?", "How's your day?" };

    public NPC_TYPE npcType;
    /// <summary>The name on the dialog's name plate.</summary>
    public string characterName = "";
    /// <summary>What the character says when no mission or request applies; empty: a random greeting.</summary>
    public List<string> customDialogLines = new();
    public bool isSitting;
    public bool isWithNPCBehaviour = true;
    public bool characterHasHouse;
    /// <summary>The conversation's camera template; none: the packed "CharacterInteractionCameraPoint".</summary>
    public Transform? m_characterInteractionCameraPoint;
    public Transform? m_head;
    /// <summary>Hidden when the character wakes.</summary>
    public SceneObject? m_questMark;

    // found or made at run time
    public InteractableObject? m_interactable;
    public Animator? m_animator;
    public CharacterMask? m_mask;
    public NPCMiniInteraction? m_miniInteraction;
    public NPCBehaviour? npc_behaviour;
    public DialogUI.DialogAccept? m_dialogAccept;
    public DialogUI.DialogDecline? m_dialogDecline;
    public Transform? this_transform;

    /// <summary>Every character that woke since the list was last cleared (destroyed ones read as none).</summary>
    public static List<Character>? m_allKittens;
    /// <summary>The casual templates of "Characters/", built on first use and kept for the process.</summary>
    public static List<Character>? m_casualKittens;
    public const string TEMPLATE_FOLDER = "Characters/";

    [NonSerialized] DialogUI.OnDialogFinished? interactionOver;

    protected override void Awake()
    {
        this_transform = transform;
        m_interactable = GetComponentInChildren<InteractableObject>(true);
        m_animator = GetComponent<Animator>();
        if (m_questMark != null) m_questMark.SetActive(false);
        m_mask = GetComponent<CharacterMask>();
        if (m_mask != null) m_mask.m_characterBinded = this;
        m_allKittens ??= new List<Character>();
        m_allKittens.Add(this);
        NPCManager.AddCharacter(this);
    }

    protected override void Start()
    {
        if (npcType == NPC_TYPE.CASUAL && !isSitting && isWithNPCBehaviour && GameManager.itself != null
            && GameManager.itself.scene_type == SceneList.SCENE_INDEX.MAIN_MAP)
        {
            npc_behaviour = GetComponent<NPCBehaviour>();
            if (npc_behaviour == null) npc_behaviour = sceneObject.AddComponent<NPCBehaviour>();
        }
        if (isSitting && m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(SIT_TRIGGER);
        SetDialogActions();
        m_miniInteraction = GetComponent<NPCMiniInteraction>();
        var grid = WorldGrid.itself;
        var node = grid != null ? grid.ReturnNodeAtWorldPosition(transform.position) : null;
        if (node != null) node.SetOccupied(sceneObject, true, true, true);
    }

    // ---- the conversation ----

    /// <summary>The conversation; bound to the character's interactable.</summary>
    public void Interact()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        if (m_interactable != null) m_interactable.HighlightObject(false);
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(false);
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(false);

        if (m_characterInteractionCameraPoint == null)
        {
            var template = Resources.Load<SceneObject>(CAMERA_POINT_RESOURCE);
            if (template != null)
            {
                m_characterInteractionCameraPoint = template.transform;
                Log.Info("ADD POINT TO GAME" + template);
            }
        }

        HandOver(player);

        FrameConversation(player);
        var p = player.transform.position;
        var c = transform.position;
        player.transform.rotation = Mathx.Euler(0, MathF.Atan2(c.X - p.X, c.Z - p.Z) * 57.29578f, 0);

        Wave(false);
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(false);

        var objective = MissionObjectiveForMe();
        var dialog = DialogUI.itself;
        if (objective != null && dialog != null)
        {
            dialog.SetDialogTexts(characterName, objective.objectiveDialogs);
            if (objective.choiceDialog) dialog.SetDialogUIActive(true, this, InteractionOver(), m_dialogAccept, m_dialogDecline, true);
            else dialog.SetDialogUIActive(true, this, null, null, null, true);
            return;
        }
        BasicInteraction();
    }

    /// <summary>A carried item of the kind this character asked for is taken (the thanks follow); any other is thrown.</summary>
    void HandOver(PlayerController player)
    {
        var item = player.ReturnPickedItem();
        if (item == null) return;
        var request = m_miniInteraction;
        if (request != null && request.npcQuestState == NPCMiniInteraction.NPC_QUEST_STATE.ENABLED && item.ReturnItemType() == request.itemType)
        {
            request.isInteractionCompleted = true;
            item.RemoveItem();
        }
        else player.Throw();
    }

    /// <summary>The running mission's current objective when it is about this character and has lines to say.</summary>
    Objective? MissionObjectiveForMe()
    {
        var manager = MissionManager.itself;
        if (manager == null || manager.missionsState != MissionManager.MISSIONS_STATE.ENABLED || manager.m_currentMission == null) return null;
        var mission = manager.m_currentMission.m_mission;
        var objective = mission != null ? mission.ReturnCurrentObjective() : null;
        var condition = objective != null ? objective.m_objectiveCompletionEvent : null;
        if (condition == null || condition.eventObject == null || condition.eventObject != transform) return null;
        return objective!.objectiveDialogs.Count > 0 ? objective : null;
    }

    /// <summary>The camera moves to the template's pose placed between the two (no move for a template without a child).</summary>
    void FrameConversation(PlayerController player)
    {
        var rig = PlayerCameraController.itself;
        if (rig == null || m_characterInteractionCameraPoint == null) return;
        var point = Instantiate(m_characterInteractionCameraPoint.sceneObject);
        point.transform.position = (transform.position + player.transform.position) * 0.5f;
        if (point.transform.childCount > 0)
        {
            var pose = point.transform.GetChild(0);
            rig.SetToCinematicCamera(pose.position, pose.rotation, transform, false, 1f);
        }
        Destroy(point);
    }

    /// <summary>The greeting: the character's own lines, or one of four greetings at random.</summary>
    public void BasicInteraction()
    {
        var request = m_miniInteraction;
        List<string> lines;
        if (request != null && request.npcQuestState == NPCMiniInteraction.NPC_QUEST_STATE.ENABLED)
            lines = request.isInteractionCompleted ? request.ReturnCompletionLines() : new List<string>(request.ReturnMiniInteractionLines());
        else if (customDialogLines.Count > 0) lines = new List<string>(customDialogLines);
        else lines = new List<string> { GREETINGS[Rng.Range(0, GREETINGS.Length)] };
        var dialog = DialogUI.itself;
        if (dialog != null)
        {
            dialog.SetDialogTexts(characterName, lines);
            dialog.SetDialogUIActive(true, null, InteractionOver(), m_dialogAccept, m_dialogDecline, true);
        }
        var player = GameManager.ReturnPlayerRefrence();
        if (npc_behaviour != null && player != null) npc_behaviour.StartTalkTo(player.transform);
    }

    DialogUI.OnDialogFinished InteractionOver() => interactionOver ??= BasicInteractionOver;

    /// <summary>The end of a conversation (its finished callback and its decline): a request asks again, or its thanks end in hearts, a dance and the gift.</summary>
    public void BasicInteractionOver()
    {
        if (npc_behaviour != null) npc_behaviour.state = NPCBehaviour.NPC_STATE.IDLE;
        var request = m_miniInteraction;
        if (request == null || request.npcQuestState != NPCMiniInteraction.NPC_QUEST_STATE.ENABLED) return;
        if (!request.isInteractionCompleted)
        {
            Wave(true);
            return;
        }
        var hearts = Resources.Load<SceneObject>(HEARTS_RESOURCE);
        if (hearts != null) Instantiate(hearts, transform.position, Quaternion.Identity);
        request.CompleteInteraction();
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(DANCE_TRIGGER);
    }

    /// <summary>The offer callbacks of the three hosts: accepting takes the player to their activity's scene.</summary>
    public void SetDialogActions()
    {
        var scene = OfferScene(npcType);
        if (scene == null)
        {
            m_dialogAccept = null;
            m_dialogDecline = null;
            return;
        }
        var target = scene.Value;
        m_dialogAccept = () =>
        {
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.ACCEPT_ACTIVITY, transform, null));
            if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)target, null);
        };
        m_dialogDecline = BasicInteractionOver;
    }

    /// <summary>The activity scene a host's offer leads to; none for characters without an offer.</summary>
    public static SceneList.SCENE_INDEX? OfferScene(NPC_TYPE type) => type switch
    {
        NPC_TYPE.SPORTSMAN => SceneList.SCENE_INDEX.TENNIS_MINIGAME,
        NPC_TYPE.MECHANIC => SceneList.SCENE_INDEX.CAR_SELECTION,
        NPC_TYPE.HIDE_N_SEEKER => SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME,
        _ => null,
    };

    /// <summary>Waving on or off; a waving character is kept visible behind buildings and stops where it is.</summary>
    public void Wave(bool waving)
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
        if (m_mask == null) m_mask = GetComponent<CharacterMask>();
        if (m_mask != null) m_mask.maskState = waving ? CharacterMask.MASK_STATE.ENABLED : CharacterMask.MASK_STATE.DISABLED;
        if (waving && npc_behaviour != null) npc_behaviour.state = NPCBehaviour.NPC_STATE.WAVE;
        if (m_animator == null || !m_animator.isInitialized) return;
        m_animator.SetBool(WAVING_BOOL, waving);
        // The wave ends standing; a sitting character sits down again.
        if (!waving && isSitting) m_animator.SetTrigger(SIT_TRIGGER);
    }

    // ---- turning the head ----

    // The head's turn toward the player, kept apart from the animated pose and laid over it each frame.
    [NonSerialized] Quaternion headLook = Quaternion.Identity;

    /// <summary>The head's turn toward the player, over the animated pose.</summary>
    public Quaternion ReturnHeadLook() => headLook;

    protected override void LateUpdate() => LookAtPlayer();

    /// <summary>
    /// Turns the head toward a player closer than 6 units and at most 50 degrees off the character's
    /// facing (the difference taken the short way round); otherwise turns it back.
    /// </summary>
    public void LookAtPlayer()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || m_head == null) return;
        float fraction = MathF.Min(1f, Time.deltaTime * LOOK_SPEED);
        var p = player.transform.position;
        var c = transform.position;
        if (Vector3.Distance(p, c) < LOOK_DISTANCE)
        {
            float a = Mathx.DeltaAngle(transform.eulerAngles.Y, MathF.Atan2(p.X - c.X, p.Z - c.Z) * 57.29578f);
            if (MathF.Abs(a) <= LOOK_ANGLE)
            {
                headLook = Quaternion.Slerp(headLook, Mathx.Euler(0, Math.Clamp(a, -LOOK_ANGLE, LOOK_ANGLE), 0), fraction);
                ApplyHeadLook();
                return;
            }
        }
        ReturnHeadRotationToZero();
    }

    public void ReturnHeadRotationToZero()
    {
        if (Mathx.Angle(headLook, Quaternion.Identity) > 1f)
            headLook = Quaternion.Slerp(headLook, Quaternion.Identity, MathF.Min(1f, Time.deltaTime * LOOK_SPEED));
        ApplyHeadLook();
    }

    // The pose the turn was laid over, and what was written: a frame the animator leaves the head alone
    // (nothing animates it) must not turn it twice.
    [NonSerialized] Quaternion headBase = Quaternion.Identity, headWritten = Quaternion.Identity;
    [NonSerialized] bool headTurned;

    void ApplyHeadLook()
    {
        if (m_head == null) return;
        var current = m_head.localRotation;
        var pose = headTurned && current == headWritten ? headBase : current;
        headTurned = !headLook.IsIdentity;
        if (!headTurned)
        {
            if (current != pose) m_head.localRotation = pose;
            return;
        }
        headBase = pose;
        m_head.localRotation = headWritten = headLook * pose;
    }

    // ---- residents ----

    /// <summary>
    /// A character for a new house: of a given type, the first in the scene without a house (none when
    /// all have one; a marked copy of the type's first template when the scene has none); a casual one
    /// is an unmarked copy of a random casual template. None when there is nothing to copy.
    /// </summary>
    public static Transform? AssignCharacterToHouse(NPC_TYPE type)
    {
        if (type == NPC_TYPE.CASUAL)
        {
            m_casualKittens ??= Templates().Where(c => c.npcType == NPC_TYPE.CASUAL).ToList();
            if (m_casualKittens.Count == 0) return null;
            return Instantiate(m_casualKittens[Rng.Range(0, m_casualKittens.Count)].sceneObject).transform;
        }
        bool anyOfType = false;
        foreach (var character in FindObjectsOfType<Character>())
        {
            if (character.npcType != type) continue;
            anyOfType = true;
            if (character.characterHasHouse) continue;
            character.characterHasHouse = true;
            return character.transform;
        }
        if (anyOfType) return null;
        var template = Templates().FirstOrDefault(c => c.npcType == type);
        if (template == null) return null;
        var copy = Instantiate(template.sceneObject).GetComponent<Character>()!;
        copy.characterHasHouse = true;
        return copy.transform;
    }

    static IEnumerable<Character> Templates()
    {
        foreach (var template in Resources.LoadAll<SceneObject>(TEMPLATE_FOLDER))
        {
            var character = template.GetComponent<Character>();
            if (character != null) yield return character;
        }
    }

    // ---- accessors ----

    public string ReturnCharacterName() => characterName;
    public NPCMiniInteraction? ReturnMiniInteraction() => m_miniInteraction;
    public InteractableObject? ReturnInteractable() => m_interactable;
    public Transform? ReturnInteractableObject() => m_interactable != null ? m_interactable.transform : null;
    public Transform ReturnTransform() => this_transform != null ? this_transform : transform;
    public static List<Character>? ReturnAllKittens() => m_allKittens;
    public static void ClearKittens() => m_allKittens = null;
    public void SetName(string name) => characterName = name;
}
