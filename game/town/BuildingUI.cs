using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The building screen on the map and in the tutorial: a HUD toggle opens a table of build-menu
/// entries with their prices; an affordable entry starts building mode, where the camera zooms out
/// and a see-through preview of the house follows the pointer (or the controller's cursor), tinted
/// by whether its footprint is free, with confirm and decline buttons. Confirming pays and starts
/// the construction.
/// </summary>
public class BuildingUI : Behaviour
{
    public enum BUILDING_STATE { DISABLED = 0, SELECTION = 1, BUILDING_MODE = 2 }

    public const string ENABLED_BOOL = "Enabled";
    /// <summary>The preview steps only when the pointer's ground point travels farther than this.</summary>
    public const float MIN_PREVIEW_STEP = 1f;
    /// <summary>Controller: the table's scroll moves by the stick's value over this per frame.</summary>
    public const float CONTROLLER_SCROLL_DIVISOR = 50f;
    public const int CONTROLLER_OPEN_BUTTON = 0, CONTROLLER_CONFIRM_BUTTON = 1, CONTROLLER_BACK_BUTTON = 2;

    public static BuildingUI? itself;

    // Set in the scene.
    public Button? m_closeUIbutton;
    public Button? m_openUIbutton;
    public Button? m_confirmButton;
    public Button? m_declineButton;
    public SceneObject? m_buildingUItable;
    public SceneObject? m_togglePanelCont;
    public SceneObject? m_logPlaceholder;
    public SceneObject? m_stonePlaceholder;
    public SceneObject? m_coinPlaceholder;
    public SceneObject? m_transparentCanvas;
    public Camera? m_transparentCamera;
    public Material? m_AvailabilityMaterial;
    public Color32 availableBuildingTint;
    public Color32 nonAvailableBuildingTint;
    public int walkableMask;
    public ScrollRect? m_scrollContent;

    // Run time.
    public BUILDING_STATE state;
    public Building? m_currentBuildable;
    public Vector3 lastHitPosition;
    public Vector2 lastMousePosition;
    public Color32 currentAvailabilityTint;
    public float currentScrollNormalized;
    public Camera? m_camera;
    public BuildButton[] m_buttons = Array.Empty<BuildButton>();
    public bool isMobile;
    public Animator? m_animator;

    [NonSerialized] Label? logCountText, stoneCountText, coinCountText;
    /// <summary>The table is shown (opened and not closed since).</summary>
    [NonSerialized] bool tableShown;

    static readonly Action openHandler = () => { if (itself != null) itself.OpenTable(); };
    static readonly Action closeHandler = () => { if (itself != null) itself.CloseTable(); };
    static readonly Action declineHandler = () => { if (itself != null) itself.Decline(); };
    static readonly Action confirmHandler = () => { if (itself != null) itself.Build(); };

    protected override void Awake()
    {
        itself = this;
        logCountText = LabelOf(m_logPlaceholder);
        stoneCountText = LabelOf(m_stonePlaceholder);
        coinCountText = LabelOf(m_coinPlaceholder);
        m_buttons = GetComponentsInChildren<BuildButton>(true);
    }

    static Label? LabelOf(SceneObject? o) => o != null ? o.GetComponentInChildren<Label>(true) : null;

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        isMobile = GameManager.itself != null ? GameManager.itself.CheckIfMobile() : Application.isHandheld;
        Wire(m_closeUIbutton, closeHandler);
        Wire(m_openUIbutton, openHandler);
        Wire(m_declineButton, declineHandler);
        Wire(m_confirmButton, confirmHandler);
        var rig = PlayerCameraController.itself;
        m_camera = rig != null ? rig.ReturnCameraObject() : null;
        if (m_confirmButton != null) m_confirmButton.sceneObject.SetActive(false);
        if (m_declineButton != null) m_declineButton.sceneObject.SetActive(false);
        if (m_transparentCanvas != null) m_transparentCanvas.SetActive(false);
        SetBuildingTableUIActive(false);
        RefreshResourcesCount();
        lastMousePosition = new Vector2(Screen.width / 2, Screen.height / 2);
        if (m_animator != null) m_animator.enabled = false;
        if (BuildingData.SceneCheck())
            foreach (var button in m_buttons) button.RefreshInfo();
        if (m_buildingUItable != null) m_buildingUItable.SetActive(false);
        SetBuildingToggleActive(true);
    }

    static void Wire(Button? button, Action handler)
    {
        if (button == null) return;
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    // ---- the table ----

    /// <summary>Opens (with a player) or closes the table; the HUD's resource slots and zoom give way to it.</summary>
    public void SetBuildingTableUIActive(bool state)
    {
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(!state);
        SetResourcesActive(state);
        var hud = UISystem.itself;
        if (hud != null)
        {
            hud.EnableThrowItemButton(false);
            hud.SetZoomPlaceholderActive(!state);
        }
        var player = GameManager.ReturnPlayerRefrence();
        if (!state)
        {
            tableShown = false;
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.DISABLED);
            this.state = BUILDING_STATE.DISABLED;
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE);
            if (UISystem.currentMenuState == UISystem.MENU_STATE.BUILDING_MODE) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        }
        else if (player != null)
        {
            tableShown = true;
            if (m_buildingUItable != null) m_buildingUItable.SetActive(true);
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.ENABLED);
            this.state = BUILDING_STATE.SELECTION;
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            UISystem.currentMenuState = UISystem.MENU_STATE.BUILDING_MODE;
            if (m_animator != null) m_animator.enabled = true;
            player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            foreach (var button in m_buttons) button.RefreshInfo();
            RefreshResourcesCount();
            PlaySound(s => s.popup_in);
        }
        if (m_animator != null && m_animator.isInitialized) m_animator.SetBool(ENABLED_BOOL, state);
    }

    /// <summary>The closing animation's end: the closed table goes out of the scene's way.</summary>
    public void HideTable()
    {
        if (!tableShown && m_buildingUItable != null) m_buildingUItable.SetActive(false);
    }

    /// <summary>The open button (and the controller's button 0).</summary>
    public void OpenTable()
    {
        RaiseClick(m_openUIbutton);
        SetBuildingTableUIActive(true);
    }

    /// <summary>The table's close button (and the controller's button 2).</summary>
    public void CloseTable()
    {
        SetBuildingTableUIActive(false);
        PlaySound(s => s.popup_out);
        SetPlayer(PlayerController.PLAYER_STATE.IDLE);
        RaiseClick(m_closeUIbutton);
    }

    /// <summary>The decline button: the preview goes and the camera comes back.</summary>
    public void Decline()
    {
        SetBuildingModeActive(false, null);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_IN);
        SetPlayer(PlayerController.PLAYER_STATE.IDLE);
        RaiseClick(m_declineButton);
    }

    /// <summary>The confirm action: the preview is paid for and becomes a construction.</summary>
    public void Build()
    {
        var building = m_currentBuildable;
        if (building == null) return;
        AnalyticsWrapper.TrackTrackHouseBuild(building.sceneObject.name);
        building.ConstructAnimation();
        SetBuildingTableUIActive(false);
        m_currentBuildable = null;
        SetBuildingModeActive(false, null);
    }

    /// <summary>Closes everything; with <paramref name="change_player_state"/> the player walks again or stays held.</summary>
    public void SetBuildingUIOff(bool playerCanWalk, bool change_player_state)
    {
        if (change_player_state) SetPlayer(playerCanWalk ? PlayerController.PLAYER_STATE.IDLE : PlayerController.PLAYER_STATE.CANT_WALK);
        SetBuildingModeActive(false, null);
        SetBuildingTableUIActive(false);
        SetBuildingToggleActive(false);
        var scene = Scene();
        if (scene is not (SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.RACE_MINIGAME or SceneList.SCENE_INDEX.TENNIS_MINIGAME))
            SetResourcesActive(true);
    }

    // ---- building mode ----

    /// <summary>Enters building mode with <paramref name="buildable"/> as the preview, or leaves it (the preview, if any, goes).</summary>
    public void SetBuildingModeActive(bool state, Building? buildable)
    {
        SetBuildingTableUIActive(false);
        if (m_confirmButton != null) m_confirmButton.sceneObject.SetActive(state);
        if (m_declineButton != null) m_declineButton.sceneObject.SetActive(state);
        if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(!state);
        TransparentFXCamera.SetBuildingMode(state);
        SetResourcesActive(false);
        var player = GameManager.ReturnPlayerRefrence();
        if (state)
        {
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            this.state = BUILDING_STATE.BUILDING_MODE;
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.BUILD_MODE);
            UISystem.currentMenuState = UISystem.MENU_STATE.BUILDING_MODE;
            if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(false);
            SetBuildingToggleActive(false);
            SetSideToggles(false);
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_OUT);
        }
        else
        {
            this.state = BUILDING_STATE.SELECTION;
            SetSideToggles(true);
            if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(true);
            SetBuildingToggleActive(true);
            if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
            if (m_currentBuildable != null) Destroy(m_currentBuildable.sceneObject);
        }
        m_currentBuildable = buildable;
        if (buildable == null) return;
        if (player != null)
        {
            var size = buildable.buildingSize;
            lastHitPosition = player.transform.position + new Vector3(size.x / 2, 0, size.y / 2);
        }
        buildable.SetRenderersActive(true, true);
        SetBuildingAvailabilityColor();
    }

    static void SetSideToggles(bool state)
    {
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(state);
        PhotoMode.SetToggleState(state);
    }

    /// <summary>Tests the preview's footprint at the last ground point and tints it; confirm works only on a free one.</summary>
    public void SetBuildingAvailabilityColor()
    {
        var building = m_currentBuildable;
        if (building == null) return;
        bool free = building.CheckIfAvailable(lastHitPosition);
        var tint = free ? availableBuildingTint : nonAvailableBuildingTint;
        if (tint.r != currentAvailabilityTint.r || tint.g != currentAvailabilityTint.g || tint.b != currentAvailabilityTint.b)
        {
            currentAvailabilityTint = tint;
            if (m_AvailabilityMaterial != null) m_AvailabilityMaterial.SetColor("_Color", tint);
        }
        if (m_confirmButton != null) m_confirmButton.interactable = free;
    }

    /// <summary>
    /// Casts a ray from the camera through the pointer (the controller's building cursor, the first
    /// finger on a handheld, else the mouse) onto the ground; a point more than 1 unit from the last
    /// moves the preview there.
    /// </summary>
    public void SetBuildingPos()
    {
        if (m_camera == null) return;
        Vector2 point;
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected()) point = JoystickManager.screenPosBuildingModeJoystick;
        else if (isMobile && Input.touchCount > 0) point = Input.GetTouch(0).position;
        else point = Input.mousePosition;
        var ray = m_camera.ScreenPointToRay(new Vector3(point.X, point.Y, 0));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, walkableMask)) return;
        if (Vector3.Distance(hit.point, lastHitPosition) <= MIN_PREVIEW_STEP) return;
        lastMousePosition = point;
        lastHitPosition = hit.point;
        SetBuildingAvailabilityColor();
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected())
        {
            ControllerFrame();
            return;
        }
        if (state == BUILDING_STATE.BUILDING_MODE && Input.GetMouseButton(0) && (manager == null || manager.CheckIfClickIsValid()))
            SetBuildingPos();
    }

    void ControllerFrame()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (Pressed(CONTROLLER_OPEN_BUTTON) && UISystem.currentMenuState == UISystem.MENU_STATE.NONE && player != null && !player.ReturnIfItemIsPicked())
        {
            OpenTable();
            currentScrollNormalized = 1;
        }
        else if (UISystem.currentMenuState == UISystem.MENU_STATE.BUILDING_MODE && state == BUILDING_STATE.SELECTION)
        {
            if (Pressed(CONTROLLER_BACK_BUTTON)) CloseTable();
            else
            {
                float move = (Input.GetAxis("JoystickDPADVertical") + Input.GetAxis("6thAxis")) / CONTROLLER_SCROLL_DIVISOR;
                currentScrollNormalized = Mathx.Clamp01(currentScrollNormalized + move);
                if (m_scrollContent != null) m_scrollContent.verticalNormalizedPosition = currentScrollNormalized;
            }
        }
        if (state != BUILDING_STATE.BUILDING_MODE) return;
        SetBuildingPos();
        if (Pressed(CONTROLLER_CONFIRM_BUTTON) && m_confirmButton != null && m_confirmButton.interactable) Build();
        else if (Pressed(CONTROLLER_BACK_BUTTON) && m_declineButton != null && m_declineButton.interactable) Decline();
    }

    static bool Pressed(int button) => Input.GetKeyDown(KeyCode.JoystickButton0 + button);

    // ---- the HUD ----

    /// <summary>
    /// Shows or hides the build toggle: never outside the map and the tutorial or with a controller;
    /// a request to show it is ignored while the HUD is switched off.
    /// </summary>
    public void SetBuildingToggleActive(bool state)
    {
        if (m_togglePanelCont == null) return;
        var scene = Scene();
        var manager = GameManager.itself;
        if (scene is not (SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL) || (manager != null && manager.CheckIfJoystickConnected()))
        {
            m_togglePanelCont.SetActive(false);
            return;
        }
        if (state && UISystem.uiToggle == UISystem.UI_CHEAT_TOGGLE.UI_DISABLED) return;
        m_togglePanelCont.SetActive(state);
    }

    /// <summary>Shows or hides the table's own resource counters.</summary>
    public void SetResourcesActive(bool state)
    {
        if (m_logPlaceholder != null) m_logPlaceholder.SetActive(state);
        if (m_stonePlaceholder != null) m_stonePlaceholder.SetActive(state);
        if (m_coinPlaceholder != null) m_coinPlaceholder.SetActive(state);
    }

    /// <summary>The table's counters show the inventory's counts ("0" for a resource it holds no record of).</summary>
    public void RefreshResourcesCount()
    {
        SetCount(stoneCountText, ResourceSystem.RESOURCE_TYPE.STONE);
        SetCount(logCountText, ResourceSystem.RESOURCE_TYPE.WOOD);
        SetCount(coinCountText, ResourceSystem.RESOURCE_TYPE.COIN);
    }

    static void SetCount(Label? label, ResourceSystem.RESOURCE_TYPE type)
    {
        if (label == null) return;
        var record = Inventory.ReturnResourceFromInventoryByType(type);
        label.text = record != null ? record.resourceCount.ToString(CultureInfo.InvariantCulture) : "0";
    }

    /// <summary>Is the table shown.</summary>
    public bool IsBuildUIActive() => tableShown;

    /// <summary>Makes the decline button available (again) or not.</summary>
    public void SetDeclineButtonActive(bool state)
    {
        if (m_declineButton != null) m_declineButton.interactable = state;
    }

    /// <summary>Unlocks an entry for good (bound to scene actions, such as a mission's end).</summary>
    public void UnlockNewBuilding(BuildButton entry) => BuildingData.UnlockNewBuilding(entry);

    // ---- helpers ----

    static SceneList.SCENE_INDEX? Scene() => GameManager.itself != null ? GameManager.itself.scene_type : null;

    static void SetPlayer(PlayerController.PLAYER_STATE playerState)
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player.ChangeState(playerState, true);
    }

    internal static void RaiseClick(Component? button)
    {
        if (button != null) EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, button.transform, null));
    }

    /// <summary>Plays one of the scene's sound effects.</summary>
    internal static void PlaySound(Func<SoundEffects, AudioClip?> pick)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(pick(sounds));
    }
}
