/*
 * Runs the HUD of a scene and holds the static menu state and HUD visibility that other code can
 * read. Init must run first in each scene: it finds the instance, resets the shared state and
 * wires the buttons to static handlers, which look up their target at click time. After that,
 * Update turns joystick input into targeting and throwing while no menu is open, and ages the
 * pointer hit that IsOverUI stores. SetCheatToggle flips the visibility of the whole HUD, and the
 * methods that show single groups check that flag so they cannot bring a group back while the HUD
 * is hidden.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The HUD of a gameplay scene and the owner of the global menu state: world input and player
/// movement run only while the state is <see cref="MENU_STATE.NONE"/>. It also answers whether the
/// pointer is over a HUD element.
/// </summary>
public class UISystem : Behaviour
{
    /// <summary>
    /// One static field holds the state, so a single menu counts as open at a time; NONE is 0 and
    /// therefore also the field's starting value.
    /// </summary>
    public enum MENU_STATE
    {
        NONE = 0,
        BUILDING_MODE = 1,
        PHOTO_MODE = 2,
        COLLECTION_BOOK = 3,
        DIALOG = 4,
        PAUSE = 5,
        FISHING = 6,
        MISSION_COMPLETE = 7,
        DRESS_UP = 8,
        TUTORIAL = 9,
        MINIGAME_MENU = 10,
        HOUSE_DECOR = 11,
        POP_UP = 12,
    }

    public enum UI_CHEAT_TOGGLE { UI_DISABLED = 0, UI_ENABLED = 1 }

    /// <summary>How long a found HUD hit answers <see cref="IsOverUI"/>, seconds of game time.</summary>
    public const float CLICK_CACHE_TIME = 0.1f;
    public const string NO_TRANSITION_MESSAGE = "You need to assign transition animator!";

    public static UISystem? itself;
    public static MENU_STATE currentMenuState;
    public static UI_CHEAT_TOGGLE uiToggle = UI_CHEAT_TOGGLE.UI_ENABLED;

    public Animator? m_transition_animator;
    public UITouchButton? m_throwButton;
    public Button? m_eatButton;
    public UITouchButton? m_fishing_button;
    public SceneObject? m_zoomPlaceholder;
    public Button? m_zoomInBtn;
    public Button? m_zoomOutBtn;
    public SceneObject? m_leftSideButtonGroup;
    public Image? m_miniPanel;
    public Button? m_uiToggleCheat;
    public SceneObject? m_decorationUI;
    public GraphicRaycaster[] m_Raycaster = Array.Empty<GraphicRaycaster>();

    public List<BuildingTimer>? m_buildingTimersOnScreen;
    public bool buildingTimersEnabled;
    /// <summary>
    /// The remembered HUD hit: non-null means IsOverUI answers true without a raycast, until Update
    /// clears it.
    /// </summary>
    public PointerEventData? m_currentClick;
    public float currentDeltaClickRefresh;
    /// <summary>
    /// Set once the throw button is wired, so later EnableThrowItemButton calls leave its listeners
    /// alone.
    /// </summary>
    public bool isTouchButtonCallbacks;
    public PlayerController? m_player;
    public PointerEventData? m_PointerEventData;
    public EventSystem? m_EventSystem;
    public SoundEffects? sound_effects;

    // The eat click takes the item carried when it is clicked; with none carried it does nothing.
    static readonly Action eatHandler = () =>
    {
        var player = GameManager.ReturnPlayerRefrence();
        var item = player != null ? player.ReturnPickedItem() : null;
        if (item != null) item.Eat();
    };

    static readonly Action toggleHandler = () =>
    {
        if (itself != null) itself.SetCheatToggle();
    };

    static readonly Action zoomInHandler = () =>
    {
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ZoomIn();
    };

    static readonly Action zoomOutHandler = () =>
    {
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ZoomOut();
    };

    /// <summary>
    /// Reused by each IsOverUI call to avoid a new list per raycast; it has to be emptied before
    /// the next use, as a leftover entry would read as a hit.
    /// </summary>
    readonly List<RaycastResult> hits = new();

    /// <summary>Sets up the scene's HUD (the game manager calls it while the scene wakes); a scene without one is skipped.</summary>
    public static void Init()
    {
        // The search result replaces any earlier instance, even with null. In a scene without a
        // HUD the method stops here, so the menu state and uiToggle keep their previous values.
        itself = FindObjectOfType<UISystem>();
        if (itself == null) return;
        var hud = itself;
        currentMenuState = MENU_STATE.NONE;
        hud.EnableThrowItemButton(false);
        hud.m_EventSystem = FindObjectOfType<EventSystem>();
        if (hud.m_zoomInBtn != null)
        {
            // The handler is a single static delegate, so removing it before adding leaves one
            // registration however often Init runs; a new lambda here could not be removed again
            // and clicks would zoom several times.
            hud.m_zoomInBtn.onClick.RemoveListener(zoomInHandler);
            hud.m_zoomInBtn.onClick.AddListener(zoomInHandler);
        }
        if (hud.m_zoomOutBtn != null)
        {
            hud.m_zoomOutBtn.onClick.RemoveListener(zoomOutHandler);
            hud.m_zoomOutBtn.onClick.AddListener(zoomOutHandler);
        }
        hud.buildingTimersEnabled = true;
        hud.ShowFishingButton(false);
        // Has to come before the joystick check below: SetCheatToggle flips the current value, so
        // starting from UI_ENABLED makes a connected joystick hide the HUD.
        uiToggle = UI_CHEAT_TOGGLE.UI_ENABLED;
        if (hud.m_uiToggleCheat != null)
        {
            hud.m_uiToggleCheat.onClick.RemoveListener(toggleHandler);
            hud.m_uiToggleCheat.onClick.AddListener(toggleHandler);
        }
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected()) hud.SetCheatToggle();
        PauseScreen.Init();
        MinigamesUI.Init();
        hud.sound_effects = manager != null ? manager.sound_effects : null;
    }

    public void PlayTransitionToNextScene()
    {
        if (m_transition_animator == null)
        {
            Log.Warning(NO_TRANSITION_MESSAGE);
            return;
        }
        // Siblings are drawn in order, so the last one covers the rest of its parent's children.
        m_transition_animator.transform.SetAsLastSibling();
        // The trigger only starts the animation; its clip calls Transition.LoadScene at the end.
        // Without an animator the method has already returned, and nothing here loads the scene.
        m_transition_animator.SetTrigger(Transition.PLAY_TRIGGER);
    }

    /// <summary>
    /// Shows or hides the throw button; while an eatable item is carried the eat button shows too,
    /// and its click eats whatever the player carries at that moment.
    /// </summary>
    public void EnableThrowItemButton(bool state)
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || m_throwButton == null) return;
        // Wiring waits for the first call that finds both a player and the button, since the
        // listeners are bound to that player.
        if (!isTouchButtonCallbacks) AssignThrowTriggers(player);
        m_throwButton.sceneObject.SetActive(state);
        var item = player.ReturnPickedItem();
        if (state && item != null)
        {
            // A throwable item needs only the throw button, so the eat button is left as it is; an
            // item of another action type goes on to show it.
            if (item.ReturnActionType() == PickableItem.ACTION_TYPE.THROWABLE) return;
            if (m_eatButton != null)
            {
                m_eatButton.sceneObject.SetActive(true);
                // This runs on each call with such an item, so the list is emptied first;
                // otherwise one click would call Eat several times.
                m_eatButton.onClick.RemoveAllListeners();
                m_eatButton.onClick.AddListener(eatHandler);
            }
            return;
        }
        if (m_eatButton != null) m_eatButton.sceneObject.SetActive(false);
    }

    /// <summary>The throw button aims on touch-down and throws on release.</summary>
    public void AssignThrowTriggers(PlayerController player)
    {
        if (m_throwButton == null) return;
        // Both lists are emptied before the new listeners go in, so a call with another player
        // replaces the old binding instead of making two players throw.
        m_throwButton.OnTouchDown.RemoveAllListeners();
        m_throwButton.OnTouchDown.AddListener(player.StartAiming);
        m_throwButton.OnTouchUp.RemoveAllListeners();
        m_throwButton.OnTouchUp.AddListener(player.Throw);
        isTouchButtonCallbacks = true;
    }

    public void ShowFishingButton(bool val)
    {
        if (m_fishing_button != null) m_fishing_button.sceneObject.SetActive(val);
    }

    public UITouchButton? ReturnFishingButton() => m_fishing_button;
    public UITouchButton? GetFishingButton() => m_fishing_button;
    public Button? ReturnZoomInButton() => m_zoomInBtn;
    public Button? ReturnZoomOutButton() => m_zoomOutBtn;

    /// <summary>Hides or shows the whole HUD (and what other screens keep on it).</summary>
    public void SetCheatToggle()
    {
        bool hide = uiToggle == UI_CHEAT_TOGGLE.UI_ENABLED;
        if (m_decorationUI != null) m_decorationUI.SetActive(!hide);
        // Flipped before the groups are updated, because SetZoomPlaceholderActive and
        // SetLeftSideGroupButtonsActive read it and would refuse to show anything while it still
        // says UI_DISABLED.
        uiToggle = hide ? UI_CHEAT_TOGGLE.UI_DISABLED : UI_CHEAT_TOGGLE.UI_ENABLED;
        var missions = MissionManager.itself;
        var resources = GameManager.itself != null ? GameManager.itself.m_resourceSystem : null;
        if (hide)
        {
            if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(false);
            SetZoomPlaceholderActive(false);
            if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(false);
            if (missions != null) missions.SetMissionUIActive(false);
            if (resources != null) resources.SetResourceUIActive(false);
            SetLeftSideGroupButtonsActive(false);
            return;
        }
        SetZoomPlaceholderActive(true);
        SetLeftSideGroupButtonsActive(true);
        if (missions != null)
        {
            missions.missionsState = MissionManager.MISSIONS_STATE.ENABLED;
            missions.SetMissionUIActive(true);
        }
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        if (resources != null) resources.SetResourceUIActive(true);
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(true);
    }

    /// <summary>The zoom buttons, on the town map and in the tutorial only, and never while the HUD is hidden.</summary>
    public void SetZoomPlaceholderActive(bool state)
    {
        if (m_zoomPlaceholder == null) return;
        // Without a game manager the scene counts as the main map, so the zoom buttons may show.
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;
        bool zoomScene = scene is SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL;
        m_zoomPlaceholder.SetActive(zoomScene && state && uiToggle == UI_CHEAT_TOGGLE.UI_ENABLED);
    }

    /// <summary>Shows or hides the left button column; showing is refused while the HUD is hidden.</summary>
    public void SetLeftSideGroupButtonsActive(bool state)
    {
        if (m_leftSideButtonGroup == null) return;
        // Only showing is refused; hiding goes through in either state, which SetCheatToggle needs
        // since it has already set UI_DISABLED when it hides the column.
        if (state && uiToggle == UI_CHEAT_TOGGLE.UI_DISABLED) return;
        m_leftSideButtonGroup.SetActive(state);
    }

    /// <summary>The panel behind the photo and book toggles shows while either of them does.</summary>
    public void RefreshMiniPanel()
    {
        if (m_miniPanel == null || m_leftSideButtonGroup == null) return;
        var group = m_leftSideButtonGroup.transform;
        bool any = false;
        // Looks at children 1 and 2 by position, so reordering the column changes what the panel
        // follows. A group of two children has only child 1 checked, and activeSelf ignores
        // whether the column itself is hidden.
        for (int i = 1; i <= 2 && i < group.childCount; i++)
            any |= group.GetChild(i).sceneObject.activeSelf;
        m_miniPanel.enabled = any;
    }

    /// <summary>
    /// Only lists the timer: buildingTimersEnabled is not applied to it, and adding the same timer
    /// twice gives two entries, of which RemoveBuildTimer takes out one per call.
    /// </summary>
    public void AddBuildTimer(BuildingTimer timer)
    {
        m_buildingTimersOnScreen ??= new List<BuildingTimer>();
        m_buildingTimersOnScreen.Add(timer);
    }

    public void RemoveBuildTimer(BuildingTimer timer)
    {
        if (m_buildingTimersOnScreen != null) m_buildingTimersOnScreen.Remove(timer);
    }

    /// <summary>
    /// The list is walked directly, so a timer's SetActive must not add or remove timers, or the
    /// loop throws. The flag is recorded even when no timer has been listed yet.
    /// </summary>
    public void SetBuildingTimersActive(bool state)
    {
        if (m_buildingTimersOnScreen != null)
            foreach (var timer in m_buildingTimersOnScreen)
                if (timer != null) timer.SetActive(state);
        buildingTimersEnabled = state;
    }

    /// <summary>True when the mouse is over a HUD graphic; a hit is remembered for <see cref="CLICK_CACHE_TIME"/>.</summary>
    public bool IsOverUI()
    {
        // Hits are remembered but misses are not: after a miss the next call casts again, while
        // after a hit the answer stays true even if the pointer has moved away.
        if (m_currentClick != null) return true;
        // Built once with the event system known at the first call; later calls change only its
        // position.
        m_PointerEventData ??= new PointerEventData(m_EventSystem);
        m_PointerEventData.position = Input.mousePosition;
        hits.Clear();
        foreach (var caster in m_Raycaster)
        {
            if (caster == null) continue;
            caster.Raycast(m_PointerEventData, hits);
            if (hits.Count == 0) continue;
            hits.Clear();
            m_currentClick = m_PointerEventData;
            currentDeltaClickRefresh = 0;
            return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (m_player == null) m_player = GameManager.ReturnPlayerRefrence();
        var manager = GameManager.itself;
        // Joystick control needs a player, no open menu and a connected pad; otherwise only the
        // ageing of the pointer hit below runs.
        if (m_player != null && currentMenuState == MENU_STATE.NONE && manager != null && manager.CheckIfJoystickConnected())
        {
            InteractableObject.FindNearestObject();
            InteractableObject.RefreshTarget();
            if (m_player.ReturnIfItemIsPicked())
            {
                // Pressing enters the THROWING state and releasing throws. Both return early, so
                // the remembered pointer hit does not age on those frames.
                if (Input.GetKeyDown(KeyCode.JoystickButton0))
                {
                    m_player.ChangeState(PlayerController.PLAYER_STATE.THROWING, true);
                    return;
                }
                if (Input.GetKeyUp(KeyCode.JoystickButton0))
                {
                    m_player.Throw();
                    return;
                }
            }
        }
        if (m_currentClick == null) return;
        // With frames of 0.04 s the age goes 0.04, 0.08, 0.12, so the hit is dropped on the third
        // Update.
        currentDeltaClickRefresh += Time.deltaTime;
        if (currentDeltaClickRefresh >= CLICK_CACHE_TIME) m_currentClick = null;
    }

    /// <summary>
    /// Puts the static fields back to their starting values, as they would otherwise outlive the
    /// HUD object.
    /// </summary>
    internal static void ResetStatics()
    {
        itself = null;
        currentMenuState = MENU_STATE.NONE;
        uiToggle = UI_CHEAT_TOGGLE.UI_ENABLED;
    }
}
