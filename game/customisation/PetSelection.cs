/*
 * Runs the pet corner as a switch with two states: OnTriggerEnter opens it and the close button
 * wired in Start closes it. Both go through SetUIActive, which changes the HUD, menu state,
 * camera, player and current pet together, so a change made in the opening branch needs its
 * counterpart in the closing one. isEnabled holds the present state.
 */
using Engine.Animation;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The pet corner of the main house: walking onto it opens the pet panel with a staged camera view of
/// the spot, and the panel's close button puts everything back.
/// </summary>
public class PetSelection : Behaviour
{
    public const string ENABLED_BOOL = "Enabled";
    /// <summary>The staged camera: this far in front of the spot, this high, turned this far about the vertical.</summary>
    public const float CAMERA_FORWARD = 3.5f, CAMERA_UP = 0.6f, CAMERA_TURN = 167.5f;

    public bool isEnabled;
    public SceneObject? dress_up_UI;
    public Button? m_closeButton;
    public Transform? dress_up_target;
    public Transform? m_dressupRadiusCont;
    /// <summary>Shown while the panel is open: the corner's glow (start hides it).</summary>
    public SceneObject? m_cornerObject;
    public List<CustomizationItem> m_customizationItems = new();
    public PlayerController? player_controller;
    public Animator? m_animator;

    protected override void Start()
    {
        // The true also finds inactive items, such as those in a panel that is still hidden. Items
        // created after Start are not in the list.
        m_customizationItems = FindObjectsOfType<CustomizationItem>(true).ToList();
        player_controller = GameManager.ReturnPlayerRefrence();
        if (dress_up_UI != null) m_animator = dress_up_UI.GetComponent<Animator>();
        if (m_closeButton != null)
        {
            var close = m_closeButton;
            close.onClick.AddListener(() =>
            {
                SetUIActive(false);
                EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, close.transform, null));
            });
        }
        if (m_cornerObject != null) m_cornerObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Entries by other layers, or while the panel is open, do nothing.
        if (isEnabled || other.sceneObject.layer != LayerMask.NameToLayer("Player")) return;
        SetUIActive(true);
    }

    public void SetUIActive(bool state)
    {
        if (m_cornerObject != null) m_cornerObject.SetActive(true);
        // Looks the player up again if Start ran before there was one.
        var player = player_controller != null ? player_controller : GameManager.ReturnPlayerRefrence();
        if (player != null) player.DeselectPickedItem();
        // These HUD parts show just when the panel does not, hence the negated state.
        if (MissionManager.itself != null) MissionManager.itself.SetMissionUIActive(!state);
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(!state);
        PhotoMode.SetToggleState(!state);
        // Set before the player is moved below, so a trigger entry caused by that move is ignored.
        isEnabled = state;
        // Read on each call, since PetManager.LoadPet can replace the pet while the panel is open;
        // closing then shows the new one.
        var pet = PetManager.m_currentPetSelected;
        var camera = PlayerCameraController.itself;
        if (state)
        {
            if (pet != null) pet.sceneObject.SetActive(false);
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.ENABLED);
            UISystem.currentMenuState = UISystem.MENU_STATE.DRESS_UP;
            if (dress_up_target != null)
            {
                var spot = dress_up_target;
                // For an unrotated spot at the origin with forward along +Z, the camera stands at
                // (0, 0.6, 3.5) and is turned 167.5°, 12.5° short of looking straight back.
                if (camera != null)
                    camera.SetToCinematicCamera(spot.position + CAMERA_FORWARD * spot.forward + CAMERA_UP * Vector3.UnitY,
                        Mathx.AngleAxis(CAMERA_TURN, Vector3.UnitY) * spot.rotation, null, true, 1f);
                if (player != null)
                {
                    // Body and transform get the same pose, so physics does not pull the player
                    // back to the old place.
                    if (player.m_rigidbody != null)
                    {
                        player.m_rigidbody.position = spot.position;
                        player.m_rigidbody.rotation = spot.rotation;
                    }
                    player.transform.position = spot.position;
                    player.transform.rotation = spot.rotation;
                }
            }
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.ENTER_DRESSUP, m_dressupRadiusCont, null));
            // Keeps the player on the spot until the closing branch sets IDLE.
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        }
        else
        {
            if (pet != null) pet.sceneObject.SetActive(true);
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE);
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.DISABLED);
            // Cleared only if it is still DRESS_UP, so a menu state set by other code meanwhile is
            // kept.
            if (UISystem.currentMenuState == UISystem.MENU_STATE.DRESS_UP) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            if (camera != null) camera.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
        }
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowVisible(!state);
        if (m_animator != null) m_animator.SetBool(ENABLED_BOOL, state);
    }

    /// <summary>Re-reads every grid button of the scene (for scene controls).</summary>
    public void RefreshAllButtons()
    {
        // The list dates from Start, so items destroyed since then are skipped.
        foreach (var item in m_customizationItems)
            if (item != null) item.RefreshButton();
    }
}
