using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// Makes a world object usable: characters, trees, rocks, items, furniture, activity spots, doors and
/// gift boxes carry one. It holds the interaction radius and the two lists through which the object's
/// own behaviour starts (<see cref="Action"/>) and stops (<see cref="InterruptAction"/>), the highlight
/// under the selection ring, the controller pop-up and the link to the object's map-data record. A
/// static registry holds the scene's usable objects; with a game controller the nearest one is
/// selected and used with button 1.
/// </summary>
public class InteractableObject : Behaviour
{
    public enum INTERACTION_POPUP_VISIBILITY { VISIBLE = 0, HIDDEN = 1 }
    public enum INTERACTION_POPUP_STATE { DISABLED = 0, ENABLED = 1 }

    public const string POPUP_RESOURCE = "InteractionPopUp";
    /// <summary>How often the controller search runs, seconds.</summary>
    public const float SEARCH_INTERVAL = 0.25f;
    /// <summary>Objects farther than this (horizontally) are never selected.</summary>
    public const float SEARCH_DISTANCE = 10f;
    /// <summary>An object is selectable from its interaction radius plus this.</summary>
    public const float SEARCH_MARGIN = 1.5f;
    /// <summary>The ring lies this high above the ground.</summary>
    public const float RING_HEIGHT = 0.1f;
    /// <summary>The pop-up floats this high over the selected object.</summary>
    public const float POPUP_HEIGHT = 0.5f;

    /// <summary>A tap or controller press uses the object at once, wherever the player stands.</summary>
    public bool interact_on_click;
    /// <summary>The player uses the object from within this horizontal distance.</summary>
    public float interactionRadius = 1f;
    public EventList Action = new();
    public EventList InterruptAction = new();
    /// <summary>The template the object was made from; its name goes into map-data records.</summary>
    public SceneObject? m_prefabInstance;
    /// <summary>Where the selection ring is drawn; without it the object is never ringed.</summary>
    public Transform? m_objectToHighlight;
    /// <summary>The object is used by walking into its trigger volume.</summary>
    public bool interactByTriggerEnter;
    public ObjectMapData? m_objectData;
    public PickableItem? m_pickableItem;
    public bool isInInteraction;

    public static InteractableObject[] allInteractables = Array.Empty<InteractableObject>();
    /// <summary>The object last highlighted, or selected by the controller search.</summary>
    public static InteractableObject? m_selectedObject;
    /// <summary>The controller pop-up over the selection (a HUD object).</summary>
    public static SceneObject? m_interactionControllerButton;
    public static float deltaTimeRefresh;
    public static INTERACTION_POPUP_VISIBILITY visibilityState;
    public static INTERACTION_POPUP_STATE activeState;

    protected override void Start()
    {
        m_pickableItem = GetComponent<PickableItem>();
        RefreshInteractableObjects();
        var data = GetComponent<ObjectMapData>();
        if (data != null) m_objectData = data;
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected() && m_interactionControllerButton == null) CreatePopUp();
    }

    static void CreatePopUp()
    {
        var popUp = HiddenHudPopUp(POPUP_RESOURCE);
        if (popUp == null) return;
        m_interactionControllerButton = popUp;
        activeState = INTERACTION_POPUP_STATE.ENABLED;
    }

    /// <summary>
    /// A copy of the packed template <paramref name="resource"/> on the HUD, named after it, beneath every
    /// other HUD element and hidden; none without a HUD or the template.
    /// </summary>
    public static SceneObject? HiddenHudPopUp(string resource)
    {
        var hud = UISystem.itself;
        var template = Resources.Load<SceneObject>(resource);
        if (hud == null || template == null) return null;
        var popUp = Instantiate(template, hud.transform);
        popUp.name = resource;
        popUp.transform.SetAsFirstSibling();
        popUp.SetActive(false);
        return popUp;
    }

    /// <summary>Rebuilds the registry from every active interactable of the scene.</summary>
    public static void RefreshInteractableObjects() => allInteractables = FindObjectsOfType<InteractableObject>();

    public static InteractableObject[] ReturnAllInteractables() => allInteractables;

    public PickableItem? ReturnPickableItem()
    {
        if (m_pickableItem == null) m_pickableItem = GetComponent<PickableItem>();
        return m_pickableItem;
    }

    /// <summary>Rings (or un-rings) the object and makes it the selected object either way; a character turns to the player.</summary>
    public void HighlightObject(bool state)
    {
        m_selectedObject = this;
        if (m_objectToHighlight == null) return;
        if (state)
        {
            var character = GetComponentInParent<NPCBehaviour>();
            var player = GameManager.ReturnPlayerRefrence();
            if (character != null && player != null) character.StartTalkTo(player.transform);
        }
        var ring = WalkCursor.itself != null ? WalkCursor.itself.m_selectionRadius : null;
        if (ring == null) return;
        if (ring.activeSelf != state) ring.SetActive(state);
        PlaceRing(ring);
    }

    /// <summary>Puts the selection ring under the highlight point.</summary>
    internal void PlaceRing(SceneObject ring)
    {
        var at = m_objectToHighlight!.position;
        ring.transform.position = new Vector3(at.X, RING_HEIGHT, at.Z);
    }

    public static void ResetSelectedObject() => m_selectedObject = null;

    /// <summary>Shows or hides the controller pop-up (screens that take over the input hide it); nothing without a controller.</summary>
    public static void SetInteractionButtonVisible(INTERACTION_POPUP_VISIBILITY visibility)
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected() || m_interactionControllerButton == null) return;
        visibilityState = visibility;
        ShowPopUp(visibility == INTERACTION_POPUP_VISIBILITY.VISIBLE);
    }

    static void ShowPopUp(bool shown)
    {
        var popUp = m_interactionControllerButton;
        if (popUp != null && popUp.activeSelf != shown) popUp.SetActive(shown);
    }

    /// <summary>Takes the object off the selector's layers (to the default layer) and enables or disables it.</summary>
    public void SetNonInteractable(bool state)
    {
        sceneObject.layer = 0;
        enabled = state;
    }

    /// <summary>Gives the object its map-data component (added when missing) with its persistent id.</summary>
    public ObjectMapData SetMapObjectDataReference()
    {
        if (m_objectData == null)
        {
            var data = GetComponent<ObjectMapData>();
            m_objectData = data != null ? data : sceneObject.AddComponent<ObjectMapData>();
        }
        m_objectData.SetPersistentID();
        return m_objectData;
    }

    // ---- the controller selection ----

    /// <summary>
    /// At most every 0.25 s: selects the registered object nearest to the player (horizontally, under 10
    /// and within its radius + 1.5; ties keep the earlier; the carried item never), or clears the selection.
    /// </summary>
    public static void FindNearestObject()
    {
        deltaTimeRefresh += Time.deltaTime;
        if (deltaTimeRefresh < SEARCH_INTERVAL) return;
        deltaTimeRefresh = 0;
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        var carried = player.ReturnPickedItem();
        var p = player.transform.position;
        InteractableObject? nearest = null;
        float best = SEARCH_DISTANCE;
        foreach (var candidate in allInteractables)
        {
            if (candidate == null) continue;
            if (carried != null && candidate.sceneObject == carried.sceneObject) continue;
            var at = candidate.transform.position;
            float dx = at.X - p.X, dz = at.Z - p.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d < best && d < candidate.interactionRadius + SEARCH_MARGIN)
            {
                best = d;
                nearest = candidate;
            }
        }
        if (nearest == null)
        {
            m_selectedObject = null;
            ShowPopUp(false);
            return;
        }
        if (nearest != m_selectedObject) m_selectedObject = nearest;
        ShowPopUp(true);
    }

    /// <summary>Each frame with a controller: keeps the pop-up over the selection and uses it on button 1.</summary>
    public static void RefreshTarget()
    {
        var selected = m_selectedObject;
        if (selected == null)
        {
            ShowPopUp(false);
            return;
        }
        if (UISystem.currentMenuState != UISystem.MENU_STATE.NONE) return;
        var popUp = m_interactionControllerButton;
        var rig = PlayerCameraController.itself;
        var camera = rig != null ? rig.m_camera : null;
        if (popUp != null && camera != null)
        {
            var screen = camera.WorldToScreenPoint(selected.transform.position + new Vector3(0, POPUP_HEIGHT, 0));
            popUp.transform.position = new Vector3(screen.X, screen.Y, 0);
        }
        if (!Input.GetKeyDown(KeyCode.JoystickButton1)) return;
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || player.ReturnPlayerState() == PlayerController.PLAYER_STATE.CANT_WALK) return;
        if (ObjectSelector.itself != null) ObjectSelector.itself.CheckForInteraction(default, selected);
        ShowPopUp(false);
    }

    // ---- use by walking in ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!interactByTriggerEnter || isInInteraction) return;
        isInInteraction = true;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, transform, null));
        Action.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (interactByTriggerEnter) isInInteraction = false;
    }

    internal static void ResetStatics()
    {
        allInteractables = Array.Empty<InteractableObject>();
        m_selectedObject = null;
        m_interactionControllerButton = null;
        deltaTimeRefresh = 0;
        visibilityState = INTERACTION_POPUP_VISIBILITY.VISIBLE;
        activeState = INTERACTION_POPUP_STATE.DISABLED;
    }
}
