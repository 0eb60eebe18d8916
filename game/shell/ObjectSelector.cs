using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Turns pointer and stick input in the town and in interiors into player actions: a tap on the
/// ground walks the player there along a path on the world grid, a tap on a usable object uses it at
/// once or walks there first, holding and dragging leads the player toward the finger, and a game
/// controller's stick steers the player directly.
/// </summary>
public class ObjectSelector : Behaviour
{
    public enum CLICK_STATE { IDLE = 0, CLICK = 1, DRAG = 2 }
    public enum JOYSTICK_STATE { IDLE = 0, USED = 1 }

    /// <summary>A press that travels this far (pixels) is a drag, not a tap.</summary>
    public const float DRAG_THRESHOLD = 10f;
    public const float RAY_LENGTH = 300f;
    /// <summary>A drag leads the player only to points farther than √0.7 (squared horizontal distance).</summary>
    public const float DRAG_STOP_DISTANCE_SQUARED = 0.7f;

    public static ObjectSelector? itself;

    public Camera? m_camera;
    public PlayerController? m_player;
    /// <summary>The usable object last chosen by a tap.</summary>
    public InteractableObject? m_currentInteractable;
    public Vector3 last_hit_point;
    /// <summary>Layer numbers (not masks).</summary>
    public int interactableMask, interactableNonColidableMask, walkableMask;
    public int interactableTopLayerMask;
    public int combinedLayerMask;
    public CLICK_STATE clickState;
    public JOYSTICK_STATE joystickState;
    /// <summary>The pointer at the press; while the stick is used, its (horizontal, vertical) axes.</summary>
    public Vector2 clickMousePos;
    public RaycastHit currentHit;
    public float magnitude;
    /// <summary>Taps on the ground count only inside this box (none: everywhere).</summary>
    public BoxCollider? m_walkableClickZone;

    // The two points a drag shows, filled in place each physics step.
    readonly Vector3[] dragLine = new Vector3[2];

    protected override void Awake()
    {
        itself = this;
        SetUpMasks();
    }

    protected override void Start()
    {
        SetUpMasks();
        if (m_camera == null) m_camera = ReturnCamera();
    }

    void SetUpMasks()
    {
        interactableMask = LayerMask.NameToLayer("Interactable");
        interactableNonColidableMask = LayerMask.NameToLayer("InteractableNonColidable");
        walkableMask = LayerMask.NameToLayer("Walkable");
        interactableTopLayerMask = LayerMask.GetMask("InteractableTopLayer");
        combinedLayerMask = LayerMask.GetMask("Walkable", "Interactable", "InteractableNonColidable", "InteractableTopLayer", "FishingWater");
    }

    /// <summary>The rig's camera, else the main camera.</summary>
    static Camera? ReturnCamera()
    {
        var rig = PlayerCameraController.itself;
        if (rig != null && rig.m_camera != null) return rig.m_camera;
        return Camera.main;
    }

    Camera? SelectorCamera()
    {
        if (m_camera == null) m_camera = ReturnCamera();
        return m_camera;
    }

    // ---- rays ----

    /// <summary>The camera's ray through a screen point.</summary>
    public Ray ScreenToWorld(Vector2 screenPosition)
    {
        var camera = SelectorCamera();
        return camera != null ? camera.ScreenPointToRay(screenPosition) : new Ray(Vector3.Zero, Vector3.UnitZ);
    }

    /// <summary>The pointer's ray, 300 long, against every layer the selector uses; an empty hit when nothing is met.</summary>
    public static RaycastHit ReturnCurrentRaycast() => itself == null ? default : ReturnRaycastInLayer(itself.combinedLayerMask);

    /// <summary>The pointer's ray, 300 long, against <paramref name="mask"/>; an empty hit when nothing is met.</summary>
    public static RaycastHit ReturnRaycastInLayer(int mask)
    {
        if (itself == null) return default;
        var ray = itself.ScreenToWorld(Input.mousePosition);
        return Engine.Physics.Physics.Raycast(ray, out var hit, RAY_LENGTH, mask) ? hit : default;
    }

    public Vector3 GetLastHitPoint() => last_hit_point;

    /// <summary>Forgets the chosen object.</summary>
    public void RefreshInteractableObject() => m_currentInteractable = null;

    /// <summary>The menu state is NONE and the player can be steered (neither frozen nor aiming).</summary>
    public bool CanWalk()
    {
        var player = m_player != null ? m_player : GameManager.ReturnPlayerRefrence();
        if (player == null || UISystem.currentMenuState != UISystem.MENU_STATE.NONE) return false;
        var state = player.ReturnPlayerState();
        return state != PlayerController.PLAYER_STATE.CANT_WALK && state != PlayerController.PLAYER_STATE.THROWING;
    }

    static bool ControllerConnected() => GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();

    // ---- each frame ----

    protected override void Update()
    {
        if (m_player == null) m_player = GameManager.ReturnPlayerRefrence();
        var player = m_player;
        if (player == null || !player.sceneObject.activeInHierarchy) return;
        // A mounted player is steered by its mount.
        if (player.ReturnPlayerState() == PlayerController.PLAYER_STATE.CANT_WALK || player.isMounted || UISystem.currentMenuState != UISystem.MENU_STATE.NONE)
        {
            magnitude = 0;
            clickState = CLICK_STATE.IDLE;
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            clickState = CLICK_STATE.CLICK;
            clickMousePos = Input.mousePosition;
        }

        if (!Input.GetMouseButtonUp(0))
        {
            if (clickState == CLICK_STATE.CLICK)
            {
                magnitude = Vector2.Distance(clickMousePos, Input.mousePosition);
                if (magnitude >= DRAG_THRESHOLD) clickState = CLICK_STATE.DRAG;
            }
            else if (ControllerConnected() && player.ReturnPlayerState() != PlayerController.PLAYER_STATE.THROWING)
                StickStep(player);
            return;
        }

        if (clickState == CLICK_STATE.DRAG)
        {
            if (player.ReturnPlayerState() != PlayerController.PLAYER_STATE.IDLE && player.playerMovementIsEnabled)
            {
                player.ChangeState(PlayerController.PLAYER_STATE.IDLE, false);
                HideCursor();
            }
        }
        else Tap(player);
        magnitude = 0;
        clickState = CLICK_STATE.IDLE;
    }

    void StickStep(PlayerController player)
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        if (h != 0 || v != 0)
        {
            joystickState = JOYSTICK_STATE.USED;
            clickMousePos = new Vector2(h, v);
        }
        else if (joystickState == JOYSTICK_STATE.USED)
        {
            joystickState = JOYSTICK_STATE.IDLE;
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
    }

    void Tap(PlayerController player)
    {
        clickState = CLICK_STATE.IDLE;
        if (m_currentInteractable != null && m_currentInteractable != player.m_currentInteractableObject)
        {
            m_currentInteractable.HighlightObject(false);
            m_currentInteractable = null;
        }
        bool overHud = UISystem.itself != null && UISystem.itself.IsOverUI();
        bool valid = GameManager.itself == null || GameManager.itself.CheckIfClickIsValid();
        if (overHud || !valid || !player.playerMovementIsEnabled)
        {
            HideCursor();
            return;
        }
        var top = ReturnRaycastInLayer(interactableTopLayerMask);
        if (top.collider != null)
        {
            CheckForInteraction(top, null);
            return;
        }
        currentHit = ReturnCurrentRaycast();
        if (currentHit.collider == null || !CheckIfClickIsInZone(currentHit.point)) return;
        int layer = currentHit.layer;
        if (layer == walkableMask) CheckForPathFinding(currentHit);
        else if (layer == interactableMask || layer == interactableNonColidableMask) CheckForInteraction(currentHit, null);
    }

    /// <summary>True without a zone; otherwise when the point lies within the zone's box in x and z (edges included).</summary>
    public bool CheckIfClickIsInZone(Vector3 point)
    {
        if (m_walkableClickZone == null) return true;
        OcuppiedZone.WorldBounds(m_walkableClickZone, out var c, out var e);
        return point.X >= c.X - e.X && point.X <= c.X + e.X && point.Z >= c.Z - e.Z && point.Z <= c.Z + e.Z;
    }

    // ---- the physics step: stick and drag ----

    protected override void FixedUpdate()
    {
        var player = m_player;
        if (player == null || !CanWalk()) return;
        if (joystickState == JOYSTICK_STATE.USED)
        {
            if (player.ReturnPlayerState() != PlayerController.PLAYER_STATE.RUNNING) player.ChangeState(PlayerController.PLAYER_STATE.RUNNING, true);
            player.SetMovingTarget(player.transform.position + new Vector3(clickMousePos.X, 0, clickMousePos.Y));
        }
        // A finger on the on-screen stick steers through the stick, not as a drag.
        if (clickState != CLICK_STATE.DRAG || Analog.state == Analog.AnalogState.CLICKED) return;
        if (player.ReturnPlayerState() != PlayerController.PLAYER_STATE.RUNNING) player.ChangeState(PlayerController.PLAYER_STATE.RUNNING, true);
        var ray = ScreenToWorld(Input.mousePosition);
        if (!Engine.Physics.Physics.Raycast(ray, out var hit, RAY_LENGTH, 1 << walkableMask))
        {
            HideCursor();
            return;
        }
        var p = player.transform.position;
        float dx = hit.point.X - p.X, dz = hit.point.Z - p.Z;
        if (dx * dx + dz * dz > DRAG_STOP_DISTANCE_SQUARED)
        {
            var target = new Vector3(hit.point.X, 0, hit.point.Z);
            player.SetMovingTarget(target);
            dragLine[0] = p;
            dragLine[1] = target;
            if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(true, dragLine, false);
            return;
        }
        if (player.ReturnPlayerState() != PlayerController.PLAYER_STATE.IDLE) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        HideCursor();
    }

    static void HideCursor()
    {
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
    }

    // ---- walking and using ----

    /// <summary>Walks the player along a grid path to the tapped ground point; off the grid or unreachable, nothing.</summary>
    public void CheckForPathFinding(RaycastHit hit)
    {
        last_hit_point = hit.point;
        var player = m_player != null ? m_player : GameManager.ReturnPlayerRefrence();
        var grid = WorldGrid.itself;
        if (player == null || grid == null || Pathfinder.itself == null) return;
        var start = grid.ReturnNodeAtWorldPosition(player.transform.position);
        var end = grid.ReturnNodeAtWorldPosition(hit.point);
        if (start == null || end == null) return;
        var path = Pathfinder.itself.CalculatePath(start, end);
        if (path == null) return;
        var points = WithEnd(path, path.Length == 0 ? player.transform.position : (Vector3?)null, new Vector3(hit.point.X, 0, hit.point.Z));
        var state = player.ReturnPlayerState();
        if (state is not (PlayerController.PLAYER_STATE.RUNNING or PlayerController.PLAYER_STATE.RUNNING_TO_TARGET or PlayerController.PLAYER_STATE.IDLE))
            player.Interrupt();
        // The new walk is handed over after the state change: leaving an object the player was heading
        // for clears the running target, which would otherwise drop this walk at once.
        player.ChangeState(PlayerController.PLAYER_STATE.RUNNING_TO_TARGET, true);
        player.runningTarget = points;
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(true, points, true);
        if (m_currentInteractable != null) m_currentInteractable.HighlightObject(false);
    }

    /// <summary>The path's points (or <paramref name="instead"/> for an empty path) followed by <paramref name="end"/>.</summary>
    static Vector3[] WithEnd(Vector3[] path, Vector3? instead, Vector3 end)
    {
        int n = instead.HasValue ? 1 : path.Length;
        var points = new Vector3[n + 1];
        if (instead.HasValue) points[0] = instead.Value;
        else Array.Copy(path, points, n);
        points[n] = end;
        return points;
    }

    /// <summary>
    /// Chooses a usable object (the given one, else the one on the hit collider or among its children):
    /// one used on click acts at once; a tree or rock needs its tool; within reach it is used at once,
    /// otherwise the player walks there.
    /// </summary>
    public void CheckForInteraction(RaycastHit hit, InteractableObject? interactableObject)
    {
        var target = interactableObject;
        if (target == null && hit.collider != null)
        {
            last_hit_point = hit.point;
            target = hit.collider.GetComponent<InteractableObject>();
            if (target == null) target = hit.collider.GetComponentInChildren<InteractableObject>();
        }
        if (target == null || target == m_currentInteractable) return;
        m_currentInteractable = target;
        if (target.interact_on_click)
        {
            target.Action.Invoke();
            return;
        }
        var player = m_player != null ? m_player : GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        if (target.ReturnPickableItem() == null)
        {
            var tools = player.GetComponent<PlayerToolManager>();
            if (target.GetComponent<Tree>() != null && !SelectTool(tools, PlayerToolManager.PLAYER_TOOLS.AXE)) return;
            if (target.GetComponent<Rock>() != null && !SelectTool(tools, PlayerToolManager.PLAYER_TOOLS.PICKAXE)) return;
            if (target.GetComponent<Butterfly>() != null && tools != null) tools.SelectTool(PlayerToolManager.PLAYER_TOOLS.NET);
            var t = target.transform.position;
            var p = player.transform.position;
            if (new Vector2(t.X - p.X, t.Z - p.Z).Length() < target.interactionRadius)
            {
                player.SetTarget(target, false);
                target.HighlightObject(true);
                target.Action.Invoke();
                // A listener that changed the player's state (a dialog freezing it) released the object.
                if (player.m_currentInteractableObject == target)
                    EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, target.transform, null));
                return;
            }
        }
        DrawPathToInteractable(target, player);
    }

    /// <summary>True when the player owns <paramref name="tool"/>, which is then taken in hand.</summary>
    static bool SelectTool(PlayerToolManager? tools, PlayerToolManager.PLAYER_TOOLS tool)
    {
        if (tools == null || !tools.PlayerHasRightTool(tool)) return false;
        tools.SelectTool(tool);
        return true;
    }

    /// <summary>Rings the object and sends the player along a grid path to it; arrival and use are the player's.</summary>
    public void DrawPathToInteractable(InteractableObject target, PlayerController player)
    {
        target.HighlightObject(true);
        var grid = WorldGrid.itself;
        if (grid == null || Pathfinder.itself == null) return;
        var start = grid.ReturnNodeAtWorldPosition(player.transform.position);
        var end = grid.ReturnNodeAtWorldPosition(target.transform.position);
        if (start == null || end == null) return;
        var path = Pathfinder.itself.CalculatePath(start, end);
        if (path == null) return;
        var t = target.transform.position;
        var points = WithEnd(path, null, new Vector3(t.X, 0, t.Z));
        if (points.Length > 2 && WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(true, points, true);
        player.runningTarget = points;
        // A walk already under way may be past its first points; the new one starts at its beginning.
        player.currentRunningTargetIndex = 0;
        player.m_currentInteractableObject = target;
        player.playerState = PlayerController.PLAYER_STATE.RUNNING_TO_TARGET;
        player.Interrupt();
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }
}
