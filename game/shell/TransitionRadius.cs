/*
 * Arms a door once the player is outside its radius and fires it when the player comes back in,
 * either to change scene or to invoke an interactable. Start works out the radius, may walk the
 * player into the room, and notes whether the player begins on the door. Update then measures the
 * distance, moves the door through justEntered, can_transit and is_transitioning, and calls
 * TransitionToScene when an armed door is entered. The scene branch locks the player and saves
 * before it hands over to GameManager.
 */
using System.Numerics;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// A door zone: once the player has been outside it, walking into it changes the scene (or runs the
/// door's interactable). The zone's radius is 0.8 × (<see cref="radiusMultiplier"/> + 1).
/// </summary>
public class TransitionRadius : Behaviour
{
    public const float DISTANCE = 0.8f;
    /// <summary>How far the player walks into a room through the door back to the map.</summary>
    public const float WALK_IN_DISTANCE = 1.5f;

    public SceneList.SCENE_INDEX to_scene;
    public bool isActionInvoking;
    public InteractableObject? m_interactable;
    /// <summary>The door's prompt, shown while the door is armed.</summary>
    public SceneObject? cont;
    public bool isResponsive = true;
    public float radiusMultiplier;
    public SceneObject? m_radius;

    public float interactionDistance;
    public bool is_transitioning;
    public bool can_transit;
    public bool justEntered;
    public Transform? player_transform;
    public float distance_to_player;

    /// <summary>Arrival on the map through a door: one shared callback.</summary>
    static readonly GameManager.OnTransitionToSceneDelegate goOutside =
        () => EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.GO_OUTSIDE, null, null));

    protected override void Start()
    {
        is_transitioning = false;
        // The field itself is raised, so a set value of 0 gives a radius of 0.8 and 1 gives 1.6;
        // running Start again would widen the zone once more.
        radiusMultiplier += 1;
        interactionDistance = DISTANCE * radiusMultiplier;
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null)
        {
            player_transform = player.transform;
            if (to_scene == SceneList.SCENE_INDEX.MAIN_MAP && !player.isCustomPositionSet) WalkIn(player);
            // Measured after WalkIn, which may have moved the player, so justEntered is judged
            // from where the player really starts.
            distance_to_player = Vector3.Distance(player_transform.position, transform.position);
            if (distance_to_player < DISTANCE) justEntered = true;
        }
        if (cont != null) cont.SetActive(false);
    }

    /// <summary>The player came in through this door: it stands at the door and walks a little into the room.</summary>
    void WalkIn(PlayerController player)
    {
        var door = transform.position;
        var p = player.transform.position;
        player.transform.position = new Vector3(door.X, p.Y, door.Z);
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;
        if (SceneList.ReturnScenesWhereNotWalkForward().Contains(scene)) return;
        player.runningTarget = new[] { door, door + transform.forward * WALK_IN_DISTANCE };
        player.isCustomPositionSet = false;
        player.ChangeState(PlayerController.PLAYER_STATE.RUNNING_TO_TARGET, true);
    }

    protected override void Update()
    {
        if (!isResponsive || player_transform == null) return;
        distance_to_player = Vector3.Distance(player_transform.position, transform.position);
        // A player who began on the door must first get beyond interactionDistance; arming waits
        // for a later Update, as this branch returns.
        if (justEntered)
        {
            if (distance_to_player > interactionDistance) justEntered = false;
            return;
        }
        if (distance_to_player > interactionDistance && !is_transitioning)
        {
            can_transit = true;
            if (cont != null && !cont.activeSelf) cont.SetActive(true);
        }
        // can_transit stays set when TransitionToScene turns the player away, so a driving player
        // inside the radius is tried again on each Update. At exactly interactionDistance the door
        // neither arms nor fires.
        if (can_transit && distance_to_player < interactionDistance) TransitionToScene();
    }

    /// <summary>
    /// Only Update obeys this switch, and can_transit survives it: if the player walks into an
    /// armed door while it is off, the door fires on the first Update after it is on again.
    /// </summary>
    public void SetTransitionResponsive(bool state) => isResponsive = state;

    public void TransitionToScene()
    {
        if (isActionInvoking)
        {
            if (!can_transit) return;
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, transform, null));
            if (m_interactable != null) m_interactable.Action.Invoke();
            // Disarmed so the action runs once per visit; the player has to leave the radius to
            // arm it again.
            can_transit = false;
            return;
        }
        var player = GameManager.ReturnPlayerRefrence();
        if (is_transitioning || player == null) return;
        if (player.playerState is PlayerController.PLAYER_STATE.CANT_WALK or PlayerController.PLAYER_STATE.DRIVING) return;
        var manager = GameManager.itself;
        if (manager == null) return;

        // The checks that can refuse a scene change are all above, so a refused call changes
        // nothing. The scene data names the destination before Save runs.
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        if (player.m_item != null) player.m_item.KeepItemOnSceneLoad();
        SceneList.SetSceneData(new SceneList.SceneData(true, (int)to_scene));
        SavedData.Save();

        var building = GetComponentInParent<Building>();
        if (building != null && building.m_itselfBuildable != null)
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.GO_INSIDE_HOUSE, building.m_itselfBuildable.transform, null));

        if (to_scene == SceneList.SCENE_INDEX.MAIN_MAP)
            manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_MAP, goOutside);
        else
        {
            if (manager.scene_type == SceneList.SCENE_INDEX.MALL && to_scene == SceneList.SCENE_INDEX.CHARACTER_SELECTION)
                EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, transform, null));
            manager.GoToNextScene((int)to_scene);
        }
        // Keeps Update from arming the door again and a further call from starting a second scene
        // change.
        is_transitioning = true;
    }
}
