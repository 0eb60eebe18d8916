using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The arrow that guides the player to the current objective's target: farther than 3 units it lies
/// flat around the player, 1.75 ahead, pointing at the target; nearer it stands upright over the
/// target pointing down. The mission manager chooses the target and drives the pose in the physics
/// step; the arrow owns visibility, the 0.5 s target gate, the height over targets and the poses.
/// </summary>
public class QuestArrow : Behaviour
{
    public enum ARROW_STATE { HORIZONTAL = 0, VERTICAL = 1 }

    public const float MISSION_ARROW_REFRESH_TIME = 0.5f;
    public const float ARROW_OFFSET_FORWARD = 1.75f;
    /// <summary>Nearer than this (or exactly this far) the arrow stands over the target.</summary>
    public const float VERTICAL_DISTANCE = 3f;
    /// <summary>The holder's height above the ground.</summary>
    public const float HOLDER_HEIGHT = 0.4f;
    /// <summary>How fast the model tips upright, as a fraction per second of what is left.</summary>
    public const float TIP_SPEED = 20f;
    public const string ENABLED_BOOL = "Enabled";
    public const string VERTICAL_BOOL = "Vertical";
    const string TOP_LAYER = "InteractableTopLayer";

    public static QuestArrow? itself;

    /// <summary>The arrow model's animator; its object is the model, normally a child of the holder.</summary>
    public Animator? m_arrowAnimator;
    public Transform? m_currentTarget;
    public PlayerController? m_player;
    public bool isArrowEnabled;
    public bool currentArrowVisibleState;
    public bool canRefreshTarget;
    public float arrowTargetRefreshDeltaTime;
    public ARROW_STATE arrowState;
    public Vector3 arrowTarget;
    public List<EventTracker.EVENT_TYPE> arrowOffsetBiggerY = new();

    /// <summary>Height of the upright arrow above the target's position.</summary>
    public float yOffset { get; set; }

    // The target's own layer, given back when the arrow moves on.
    [NonSerialized] int targetOwnLayer = -1;

    static readonly Vector3 uprightAngles = new(90, 0, 0);

    protected override void Awake()
    {
        currentArrowVisibleState = true;
        if (itself != null && itself != this)
        {
            Destroy(sceneObject);
            return;
        }
        itself = this;
        isArrowEnabled = true;
        SetQuestArrowVisible(false);
        transform.SetParent(null, true);
        canRefreshTarget = true;
        arrowOffsetBiggerY = new List<EventTracker.EVENT_TYPE>
        {
            EventTracker.EVENT_TYPE.SPEAK, EventTracker.EVENT_TYPE.ACCEPT_ACTIVITY, EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY,
            EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE, EventTracker.EVENT_TYPE.GO_OUTSIDE, EventTracker.EVENT_TYPE.ENTER_DRESSUP,
            EventTracker.EVENT_TYPE.CATCH_BUTTERFLY, EventTracker.EVENT_TYPE.INTERACT,
        };
        m_player = GameManager.ReturnPlayerRefrence();
        // The game manager starts the chain while the scene wakes, which may be before this arrow woke:
        // then the height for the current objective was asked of no arrow, so take it now.
        var chain = MissionManager.itself;
        var mission = chain != null && chain.m_currentMission != null ? chain.m_currentMission.m_mission : null;
        var objective = mission != null ? mission.ReturnCurrentObjective() : null;
        if (objective != null) SetQuestArrowYOffset(objective.m_objectiveCompletionEvent);
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    /// <summary>Whether the arrow may show at all; enabling leaves it hidden until it is next asked to show.</summary>
    public void SetQuestArrowEnabled(bool state)
    {
        isArrowEnabled = state;
        currentArrowVisibleState = !state;
        if (!state && m_arrowAnimator != null) m_arrowAnimator.SetBool(ENABLED_BOOL, false);
    }

    /// <summary>Shows or hides the arrow, only while it is enabled and only on a change.</summary>
    public void SetQuestArrowVisible(bool state)
    {
        if (!isArrowEnabled || state == currentArrowVisibleState) return;
        currentArrowVisibleState = state;
        if (m_arrowAnimator != null) m_arrowAnimator.SetBool(ENABLED_BOOL, state);
    }

    public bool CanRefreshTarget() => canRefreshTarget;

    protected override void Update()
    {
        if (canRefreshTarget) return;
        arrowTargetRefreshDeltaTime += Time.deltaTime;
        if (arrowTargetRefreshDeltaTime < MISSION_ARROW_REFRESH_TIME) return;
        canRefreshTarget = true;
        arrowTargetRefreshDeltaTime = 0;
    }

    /// <summary>
    /// Points at <paramref name="target"/> (at most once every 0.5 s): the target goes on the layer the
    /// world input tests first, the previous one gets its own layer back; none keeps the current target.
    /// </summary>
    public void RefreshTarget(Transform? target)
    {
        if (!canRefreshTarget || SameTarget(target)) return;
        if (m_currentTarget != null && targetOwnLayer >= 0) m_currentTarget.sceneObject.layer = targetOwnLayer;
        if (target != null)
        {
            targetOwnLayer = target.sceneObject.layer;
            target.sceneObject.layer = LayerMask.NameToLayer(TOP_LAYER);
            m_currentTarget = target;
        }
        canRefreshTarget = false;
    }

    bool SameTarget(Transform? target)
    {
        bool none = target == null, noCurrent = m_currentTarget == null;
        if (none || noCurrent) return none && noCurrent;
        return ReferenceEquals(target, m_currentTarget);
    }

    /// <summary>The upright arrow's height for a condition: items low, trees high, characters and doors in between.</summary>
    public void SetQuestArrowYOffset(EventTracker.GameEvent? condition)
    {
        if (condition == null)
        {
            yOffset = 0;
            return;
        }
        yOffset = condition.eventType switch
        {
            EventTracker.EVENT_TYPE.PICK_UP_ITEM or EventTracker.EVENT_TYPE.EAT => 0.5f,
            EventTracker.EVENT_TYPE.COLLECT => condition.needsToCollect != null && condition.needsToCollect.resourceType == ResourceSystem.RESOURCE_TYPE.WOOD ? 2f : 1f,
            _ => arrowOffsetBiggerY.Contains(condition.eventType) ? 1.5f : 0f,
        };
    }

    /// <summary>Places and turns the arrow for the player and target of this physics step.</summary>
    public void RefreshAngle()
    {
        if (m_player == null) m_player = GameManager.ReturnPlayerRefrence();
        if (m_player == null || m_currentTarget == null || !currentArrowVisibleState || !isArrowEnabled)
        {
            SetQuestArrowVisible(false);
            return;
        }
        var target = m_currentTarget.position;
        var player = m_player.transform.position;
        float bearing = MathF.Atan2(target.X - player.X, target.Z - player.Z);
        float distance = Vector3.Distance(player, target);
        transform.position = new Vector3(player.X, HOLDER_HEIGHT, player.Z);
        var model = m_arrowAnimator != null ? m_arrowAnimator.transform : null;

        if (distance > VERTICAL_DISTANCE)
        {
            if (arrowState == ARROW_STATE.VERTICAL || (model != null && model.parent == null))
            {
                arrowState = ARROW_STATE.HORIZONTAL;
                if (m_arrowAnimator != null) m_arrowAnimator.SetBool(VERTICAL_BOOL, false);
                if (model != null) model.SetParent(transform, true);
            }
            transform.rotation = Mathx.Euler(0, bearing * 57.29578f, 0);
            if (model == null) return;
            model.localRotation = Quaternion.Identity;
            model.localPosition = new Vector3(0, 0, ARROW_OFFSET_FORWARD);
            return;
        }

        arrowTarget = new Vector3(target.X, target.Y + yOffset, target.Z);
        arrowState = ARROW_STATE.VERTICAL;
        if (m_arrowAnimator != null) m_arrowAnimator.SetBool(VERTICAL_BOOL, true);
        // The holder stops turning first, so the model lands on the target in this very step.
        transform.rotation = Quaternion.Identity;
        if (model == null) return;
        float f = Mathx.Clamp01(Time.deltaTime * TIP_SPEED);
        var angles = model.localEulerAngles;
        model.localEulerAngles = new Vector3(
            Mathx.LerpAngle(angles.X, uprightAngles.X, f),
            Mathx.LerpAngle(angles.Y, uprightAngles.Y, f),
            Mathx.LerpAngle(angles.Z, uprightAngles.Z, f));
        model.position = arrowTarget;
    }
}
