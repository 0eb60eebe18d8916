using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Physics;

namespace Game;

/// <summary>
/// The player character's state machine. Its physics step runs the body toward the point the finger
/// or stick leads it to, along waypoints to an interaction target, or turns it for an aimed throw;
/// activities freeze it with <see cref="PLAYER_STATE.CANT_WALK"/> and release it with
/// <see cref="PLAYER_STATE.IDLE"/> through <see cref="ChangeState"/>, which also does each state's entry
/// work. It carries, throws and eats items, catches butterflies, celebrates new tools and keeps the
/// body inside the map.
/// </summary>
public class PlayerController : Behaviour
{
    public enum PLAYER_STATE
    {
        RUNNING = 0,
        RUNNING_TO_TARGET = 1,
        CUTTING_TREE = 2,
        MINING = 3,
        IDLE = 4,
        CANT_WALK = 5,
        THROWING = 6,
        DRIVING = 7,
        FISHING = 8,
        RUNNING_IN_PLACE = 9,
    }

    /// <summary>Units per second at full run.</summary>
    public const float MAX_RUNNING_SPEED = 4f;
    public const float ROTATION_SPEED = 16f;
    /// <summary>Half the map's side: the body is kept within ±40 on every axis.</summary>
    public const float MAP_SIZE = 40f;
    public const float DEFAULT_ACCELERATION = 2.5f;
    public const float TENNIS_ACCELERATION = 24f;
    /// <summary>A waypoint closer than this (x and z) counts as reached.</summary>
    public const float WAYPOINT_REACHED = 0.3f;
    /// <summary>The least throw power that throws; below it the item is dropped.</summary>
    public const float MIN_THROW_POWER = 0.2f;
    /// <summary>Pointer pixels for a full-power throw.</summary>
    public const float THROW_DRAG_PIXELS = 100f;
    /// <summary>How far ahead of the player a full-power throw's marker stands.</summary>
    public const float THROW_MARKER_REACH = 4f;
    public const float FORWARD_CHECK_HEIGHT = 0.3f, FORWARD_CHECK_LENGTH = 0.2f;

    // Animator names.
    public const string SPEED = "Speed";
    public const string WALK_STATE = "Walk", WALK_WITH_ITEM_STATE = "WalkWithItem";
    public const string TRIGGER_INTERRUPT = "Interrupt", TRIGGER_MINING = "Mining", TRIGGER_CUTTING_TREE = "CuttingTree",
        TRIGGER_THROW = "Throw", TRIGGER_PICKUP = "Pickup", TRIGGER_EAT = "Eat", TRIGGER_CATCH = "Catch",
        TRIGGER_SHOW_BUTTERFLY = "ShowButterfly", TRIGGER_HAPPY = "Happy";

    public float ACCELERATION = DEFAULT_ACCELERATION;

    // Set on the template.
    public Transform? m_pickupPlaceholder;
    public Transform? m_head;
    public SceneObject? m_headUIPrefab;
    public ParticleSystem? m_eatParticle;
    public Transform? m_shootingTarget;
    /// <summary>Layers that block walking.</summary>
    public LayerMask walkingLayerMask;
    public PlayerCameraController? m_cameraController;
    /// <summary>Kept for the template; the code does not use it.</summary>
    public Engine.Rendering.Material? m_outlineMaterial;

    public InteractableObject? m_currentInteractableObject;
    public RigidBody? m_rigidbody;
    public Animator? m_animator;
    public AnimatorMethodCaller? m_AnimatorCaller;
    PlayerToolManager? toolManager;

    public Vector3[]? runningTarget;
    public int currentRunningTargetIndex;
    /// <summary>In <see cref="PLAYER_STATE.RUNNING"/>: the point to run toward, replaced in the step by the unit direction to it.</summary>
    public Vector3 movementDirection;
    /// <summary>The player was placed by a scene hand-over.</summary>
    public bool isCustomPositionSet;
    public bool isMounted;
    /// <summary>x and z after each physics step.</summary>
    public Vector2 playerPosition;
    public float currentSpeed;
    /// <summary>The run blend 0..1 (up to 2 running in place), also the animation's "Speed".</summary>
    public float currentDeltaMovement;
    public PLAYER_STATE playerState;
    public PickableItem? m_item;
    public float throwPower;
    /// <summary>Where a pointer aim started; (0, 0) means unset.</summary>
    public Vector2 throwAngleOrigin;

    public bool playerMovementIsEnabled { get; set; }

    // The handlers the animation events call, made once so the entry work allocates nothing.
    Action? celebrationEnd;
    Action? butterflyCaught, butterflyMissed;

    /// <summary>Once per scene, from <see cref="GameManager.ReturnPlayerRefrence"/>.</summary>
    public void Init()
    {
        if (m_cameraController == null) m_cameraController = FindObjectOfType<PlayerCameraController>();
        var manager = GameManager.itself;
        var scene = manager != null ? manager.scene_type : (SceneList.SCENE_INDEX)(-1);
        bool town = scene is SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL;
        if (m_cameraController != null)
        {
            m_cameraController.SetCameraOffset(transform.position);
            if (town)
            {
                var start = manager!.ReturnCustomStartPositionCont();
                if (start == null) SetPlayerStartingPosition();
                else transform.SetPositionAndRotation(start.position, start.rotation);
                var mask = GetComponent<CharacterMask>();
                if (mask != null) mask.maskState = CharacterMask.MASK_STATE.ENABLED;
            }
            else
            {
                // Bitwise, so a mask that already holds one of the layers stays a valid mask.
                walkingLayerMask = walkingLayerMask.value | LayerMask.GetMask("Default", "Interactable");
            }
        }
        else
        {
            var mask = GetComponent<CharacterMask>();
            if (mask != null) DestroyImmediate(mask);
        }
        if (scene == SceneList.SCENE_INDEX.TENNIS_MINIGAME) ACCELERATION = TENNIS_ACCELERATION;

        m_rigidbody = GetComponent<RigidBody>();
        m_animator = GetComponent<Animator>();
        m_AnimatorCaller = GetComponent<AnimatorMethodCaller>();
        toolManager = GetComponent<PlayerToolManager>();
        playerMovementIsEnabled = true;
        if (m_shootingTarget != null && m_shootingTarget.sceneObject.activeSelf) m_shootingTarget.sceneObject.SetActive(false);
        if (scene == SceneList.SCENE_INDEX.MAIN_MAP && m_cameraController != null) m_cameraController.SetCameraPositionToPlayer(transform.position);
        playerState = PLAYER_STATE.IDLE;
    }

    // ---- state changes ----

    /// <summary>The one state change with its entry work.</summary>
    public void ChangeState(PLAYER_STATE playerState, bool interruptable)
    {
        var target = m_currentInteractableObject;
        float facing = 0;
        if (target != null)
        {
            var t = target.transform.position;
            var p = transform.position;
            facing = MathF.Atan2(t.X - p.X, t.Z - p.Z) * (180f / MathF.PI);
        }
        switch (playerState)
        {
            case PLAYER_STATE.CANT_WALK:
                playerMovementIsEnabled = false;
                HideWalkCursor();
                currentDeltaMovement = 0;
                this.playerState = PLAYER_STATE.CANT_WALK;
                if (target != null)
                {
                    target.HighlightObject(false);
                    m_currentInteractableObject = null;
                    if (interruptable) Trigger(TRIGGER_INTERRUPT);
                }
                break;

            case PLAYER_STATE.MINING:
            {
                DeselectPickedItem();
                Trigger(TRIGGER_MINING);
                if (toolManager != null) toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.PICKAXE);
                var rock = target != null ? target.GetComponent<Rock>() : null;
                if (rock == null) return;
                SetHitHandler(rock.Hit);
                Face(facing);
                this.playerState = PLAYER_STATE.MINING;
                break;
            }

            case PLAYER_STATE.CUTTING_TREE:
            {
                Trigger(TRIGGER_CUTTING_TREE);
                if (toolManager != null) toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.AXE);
                var tree = target != null ? target.GetComponent<Tree>() : null;
                if (tree == null) return;
                SetHitHandler(tree.HitTree);
                Face(facing);
                DeselectPickedItem();
                this.playerState = PLAYER_STATE.CUTTING_TREE;
                break;
            }

            default:
                playerMovementIsEnabled = true;
                if (toolManager != null && toolManager.ReturnCurrentTool() != PlayerToolManager.PLAYER_TOOLS.TENNIS_RACKET)
                    toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.EMPTY);
                currentRunningTargetIndex = 0;
                if (m_AnimatorCaller != null) m_AnimatorCaller.m_event.RemoveAllListeners();
                if (target != null)
                {
                    runningTarget = null;
                    target.HighlightObject(false);
                    bool walking = m_animator != null && m_animator.layerCount > 0 && m_animator.GetCurrentAnimatorStateInfo(0).IsName(WALK_STATE);
                    if (!walking && interruptable)
                    {
                        InteractableObject.ResetSelectedObject();
                        Trigger(TRIGGER_INTERRUPT);
                    }
                    target.InterruptAction.Invoke();
                    if (ObjectSelector.itself != null) ObjectSelector.itself.RefreshInteractableObject();
                    m_currentInteractableObject = null;
                }
                this.playerState = playerState;
                break;
        }
    }

    void SetHitHandler(Action hit)
    {
        if (m_AnimatorCaller == null) return;
        m_AnimatorCaller.m_event.RemoveAllListeners();
        m_AnimatorCaller.m_event.AddListener(hit);
    }

    void Face(float yaw) => SetRotation(Mathx.Euler(0, yaw, 0));

    // The transform is the truth: the physics step picks up its pose, and a pose set from outside since
    // the last step is never overwritten by the body's older one.
    void SetRotation(Quaternion rotation) => transform.rotation = rotation;

    void Trigger(string name)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(name);
    }

    static void HideWalkCursor()
    {
        if (WalkCursor.itself != null) WalkCursor.itself.SetWalkingCursorActive(false, null, false);
    }

    /// <summary>
    /// Chooses <paramref name="interactable"/>; with <paramref name="runningToTarget"/> the player runs
    /// along the <see cref="runningTarget"/> the caller set (no entry work), else the path is dropped.
    /// </summary>
    public void SetTarget(InteractableObject? interactable, bool runningToTarget)
    {
        m_currentInteractableObject = interactable;
        if (runningToTarget) playerState = PLAYER_STATE.RUNNING_TO_TARGET;
        else runningTarget = null;
    }

    /// <summary>Drops what the player does, except talking to a character or cooking.</summary>
    public void Interrupt()
    {
        var target = m_currentInteractableObject;
        if (target != null && (target.GetComponent<CookingActivity>() != null || target.GetComponentInParent<Character>() != null)) return;
        DeselectPickedItem();
        Trigger(TRIGGER_INTERRUPT);
        InteractableObject.ResetSelectedObject();
    }

    /// <summary>The throw button's touch-down.</summary>
    public void StartAiming() => playerState = PLAYER_STATE.THROWING;

    // ---- the physics step ----

    protected override void FixedUpdate()
    {
        if (m_rigidbody == null) return;
        CheckPositionInMap();
        float dt = Time.fixedDeltaTime;
        if (playerMovementIsEnabled && UISystem.currentMenuState == UISystem.MENU_STATE.NONE)
        {
            switch (playerState)
            {
                case PLAYER_STATE.RUNNING: RunStep(dt); break;
                case PLAYER_STATE.RUNNING_TO_TARGET: RunToTargetStep(dt); break;
                case PLAYER_STATE.IDLE:
                {
                    currentDeltaMovement = Mathx.Clamp01(currentDeltaMovement - dt * ACCELERATION);
                    var v = m_rigidbody.velocity;
                    if (v.LengthSquared() > 1f) m_rigidbody.velocity = new Vector3(0, v.Y, 0);
                    break;
                }
                case PLAYER_STATE.THROWING: AimStep(dt); break;
                case PLAYER_STATE.RUNNING_IN_PLACE:
                    currentDeltaMovement = Math.Clamp(currentDeltaMovement + dt * ACCELERATION, 0f, 2f);
                    break;
            }
            if (m_cameraController != null) m_cameraController.Follow(transform.position);
        }
        if (m_animator != null && m_animator.isInitialized) m_animator.SetFloat(SPEED, currentDeltaMovement);
        var at = transform.position;
        playerPosition = new Vector2(at.X, at.Z);
        currentSpeed = Mathx.Lerp(0, MAX_RUNNING_SPEED, currentDeltaMovement);
        var velocity = m_rigidbody.velocity;
        m_rigidbody.velocity = new Vector3(0, velocity.Y, 0);
    }

    /// <summary>Keeps the body inside the map: off its sides back to the origin, off its floor or ceiling back to y 0.</summary>
    public void CheckPositionInMap()
    {
        if (m_rigidbody == null) return;
        var p = transform.position;
        if (p.X < -MAP_SIZE || p.X > MAP_SIZE || p.Z < -MAP_SIZE || p.Z > MAP_SIZE) transform.position = Vector3.Zero;
        if (p.Y < -MAP_SIZE || p.Y > MAP_SIZE) transform.position = new Vector3(p.X, 0, p.Z);
    }

    void RunStep(float dt)
    {
        FootStep();
        var toward = movementDirection - transform.position;
        toward.Y = 0;
        movementDirection = Mathx.Normalized(toward);
        float yaw = MathF.Atan2(movementDirection.X, movementDirection.Z) * (180f / MathF.PI);
        SetRotation(Quaternion.Lerp(transform.rotation, Mathx.Euler(0, yaw, 0), Mathx.Clamp01(dt * ROTATION_SPEED * 2)));
        if (CanMoveForward())
        {
            currentDeltaMovement = Mathx.Clamp01(currentDeltaMovement + dt * ACCELERATION);
            m_rigidbody!.MovePosition(transform.position + transform.forward * currentSpeed * dt);
        }
        else currentDeltaMovement = Mathx.Clamp01(currentDeltaMovement - dt * ACCELERATION);
    }

    void RunToTargetStep(float dt)
    {
        var path = runningTarget;
        if (path == null || path.Length == 0)
        {
            HideWalkCursor();
            ChangeState(PLAYER_STATE.IDLE, true);
            return;
        }
        FootStep();
        currentRunningTargetIndex = Math.Clamp(currentRunningTargetIndex, 0, path.Length - 1);
        bool last = currentRunningTargetIndex == path.Length - 1;
        var w = path[currentRunningTargetIndex];
        var p = transform.position;
        float angle = MathF.Atan2(w.X - p.X, w.Z - p.Z);
        currentDeltaMovement = Mathx.Clamp01(currentDeltaMovement + dt * ACCELERATION);
        float d = new Vector2(w.X - p.X, w.Z - p.Z).Length();
        var target = m_currentInteractableObject;
        bool arrived = false;
        if (target != null)
        {
            var t = target.transform.position;
            if (last) angle = MathF.Atan2(t.X - p.X, t.Z - p.Z);
            if (new Vector2(t.X - p.X, t.Z - p.Z).Length() < target.interactionRadius) arrived = true;
            else if (d > WAYPOINT_REACHED)
            {
                MoveItself(angle);
                return;
            }
        }
        else if (d > WAYPOINT_REACHED)
        {
            MoveItself(angle);
            return;
        }

        if (!arrived && !last)
        {
            currentRunningTargetIndex++;
            return;
        }
        if (target != null)
        {
            if (target.Action != null)
            {
                target.Action.Invoke();
                if (ObjectSelector.itself != null) ObjectSelector.itself.RefreshInteractableObject();
                EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.INTERACT, target.transform, null));
                // An action that left the player running would be used again every step: the walk ends
                // here, and the object stays the player's, so a later state change still interrupts it.
                if (playerState == PLAYER_STATE.RUNNING_TO_TARGET && m_currentInteractableObject == target)
                {
                    runningTarget = null;
                    playerState = PLAYER_STATE.IDLE;
                }
            }
            else ChangeState(PLAYER_STATE.IDLE, true);
            HideWalkCursor();
        }
        else if (WalkCursor.itself != null)
        {
            HideWalkCursor();
            ChangeState(PLAYER_STATE.IDLE, true);
        }
    }

    void AimStep(float dt)
    {
        if (throwAngleOrigin.LengthSquared() < 1e-10f) throwAngleOrigin = Input.mousePosition;
        Vector2 aim;
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected())
        {
            aim = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            throwPower = Mathx.Clamp01(aim.Length());
        }
        else
        {
            aim = Input.mousePosition - throwAngleOrigin;
            throwPower = Mathx.Clamp01(aim.Length() / THROW_DRAG_PIXELS);
        }
        float yaw = MathF.Atan2(aim.X, aim.Y) * (180f / MathF.PI);
        if (m_shootingTarget != null)
        {
            bool show = throwPower > MIN_THROW_POWER;
            if (m_shootingTarget.sceneObject.activeSelf != show) m_shootingTarget.sceneObject.SetActive(show);
        }
        SetRotation(Quaternion.Lerp(transform.rotation, Mathx.Euler(0, yaw, 0), Mathx.Clamp01(dt * 4)));
        if (m_shootingTarget != null)
            m_shootingTarget.position = transform.position + Mathx.Normalized(transform.forward) * throwPower * THROW_MARKER_REACH + Vector3.UnitY * 0.1f;
    }

    void FootStep()
    {
        var manager = GameManager.itself;
        if (manager != null && manager.sound_effects != null) manager.sound_effects.PlayFootStep();
    }

    /// <summary>Turns toward yaw <paramref name="angle"/> (radians) and steps forward at the current speed.</summary>
    public void MoveItself(float angle)
    {
        if (!playerMovementIsEnabled || m_rigidbody == null) return;
        float dt = Time.fixedDeltaTime;
        SetRotation(Quaternion.Lerp(transform.rotation, Mathx.Euler(0, angle * (180f / MathF.PI), 0), Mathx.Clamp01(dt * ROTATION_SPEED)));
        m_rigidbody.MovePosition(transform.position + transform.forward * currentSpeed * dt);
    }

    /// <summary>False when a blocking layer stands just ahead of the feet (triggers never block).</summary>
    public bool CanMoveForward()
    {
        var origin = transform.position + Vector3.UnitY * FORWARD_CHECK_HEIGHT;
        if (!Engine.Physics.Physics.Raycast(origin, transform.forward, out var hit, FORWARD_CHECK_LENGTH, walkingLayerMask.value, QueryTriggerInteraction.Collide)) return true;
        return hit.collider.isTrigger;
    }

    // ---- throwing and items ----

    /// <summary>The throw button's release: throws a carried item with the aimed power, or drops it when too weak.</summary>
    public void Throw()
    {
        if (m_item == null) return;
        if (throwPower >= MIN_THROW_POWER)
        {
            m_item.Throw(transform.forward, throwPower);
            Trigger(TRIGGER_THROW);
        }
        else
        {
            DeselectPickedItem();
            Trigger(TRIGGER_INTERRUPT);
        }
        HideShootTarget();
        throwAngleOrigin = Vector2.Zero;
        m_item = null;
        ChangeState(PLAYER_STATE.IDLE, true);
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
    }

    void HideShootTarget()
    {
        if (m_shootingTarget != null && m_shootingTarget.sceneObject.activeSelf) m_shootingTarget.sceneObject.SetActive(false);
    }

    /// <summary>Takes <paramref name="item"/> into the hands, letting go of one already carried.</summary>
    public void PickUpItem(PickableItem item, PickableItem.INTERACTION_ACTION actionType)
    {
        if (m_item != null)
        {
            m_item.Interrupt();
            m_item = null;
        }
        m_item = item;
        Hold(item);
        if (item.rotate_when_picked) item.transform.rotation = Mathx.Euler(0, transform.eulerAngles.Y, 0);
        bool carrying = m_animator != null && m_animator.layerCount > 0 && m_animator.GetCurrentAnimatorStateInfo(0).IsName(WALK_WITH_ITEM_STATE);
        if (!carrying) Trigger(TRIGGER_PICKUP);
        ChangeState(PLAYER_STATE.IDLE, false);
    }

    void Hold(PickableItem item)
    {
        item.transform.SetParent(m_pickupPlaceholder, false);
        item.transform.localPosition = Vector3.Zero;
    }

    /// <summary>Eats <paramref name="item"/>; the item's own eating sequence finishes it.</summary>
    public void Eat(PickableItem item)
    {
        Hold(item);
        ChangeState(PLAYER_STATE.CANT_WALK, false);
        Trigger(TRIGGER_EAT);
        var manager = GameManager.itself;
        if (manager != null && manager.sound_effects != null) manager.sound_effects.PlayOneShot(manager.sound_effects.char_eats);
        if (m_eatParticle != null) m_eatParticle.Play();
        m_item = null;
    }

    /// <summary>Lets go of a carried item: it falls into the world.</summary>
    public void DeselectPickedItem()
    {
        if (m_item == null) return;
        m_item.Interrupt();
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
        HideShootTarget();
        m_item = null;
    }

    /// <summary>Removes a carried item from the game (bound in scenes).</summary>
    public void RemovePickedItem()
    {
        if (m_item == null) return;
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
        Destroy(m_item.sceneObject);
        m_item = null;
        Trigger(TRIGGER_INTERRUPT);
        HideShootTarget();
    }

    // ---- butterflies and celebrations ----

    /// <summary>Swings the net; its animation event ends the catch as <paramref name="success"/> says.</summary>
    public void CatchButterfly(bool success)
    {
        Trigger(TRIGGER_CATCH);
        if (toolManager != null) toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.NET);
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(sounds.butterfly_net_swing);
        ChangeState(PLAYER_STATE.CANT_WALK, false);
        Throw();
        if (m_AnimatorCaller == null) return;
        if (success)
        {
            butterflyCaught ??= () =>
            {
                if (toolManager != null) toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.EMPTY);
                Trigger(TRIGGER_SHOW_BUTTERFLY);
                var s = GameManager.itself != null ? GameManager.itself.sound_effects : null;
                if (s != null) s.PlayOneShot(s.butterfly_catched);
                AnalyticsWrapper.TrackButterflyCatched();
            };
            m_AnimatorCaller.m_event.AddListener(butterflyCaught);
        }
        else
        {
            butterflyMissed ??= () =>
            {
                ChangeState(PLAYER_STATE.IDLE, true);
                if (toolManager != null) toolManager.SelectTool(PlayerToolManager.PLAYER_TOOLS.EMPTY);
            };
            m_AnimatorCaller.m_event.AddListener(butterflyMissed);
            if (ObjectSelector.itself != null) ObjectSelector.itself.RefreshInteractableObject();
        }
    }

    /// <summary>Starts (true) or ends (false) the celebration of a new tool, with its close-up.</summary>
    public void SetCelebrationAnim(bool state)
    {
        var camera = m_cameraController != null ? m_cameraController : PlayerCameraController.itself;
        if (state)
        {
            var forward = transform.forward;
            var at = transform.position + forward * 2 + Vector3.UnitY * 1.4f;
            var look = Mathx.LookRotation(-(forward + Vector3.UnitY * 0.3f), Vector3.UnitY);
            // The pose is the camera's own, not the rig's: the rig carries its camera pitched and set back.
            if (camera != null) camera.SetToCinematicView(at, look, null, false, 1);
            Trigger(TRIGGER_HAPPY);
            if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(false);
            if (m_AnimatorCaller != null)
            {
                celebrationEnd ??= () => SetCelebrationAnim(false);
                m_AnimatorCaller.m_event.AddListener(celebrationEnd);
            }
            if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(false);
            ChangeState(PLAYER_STATE.CANT_WALK, false);
            return;
        }
        if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(true);
        if (camera != null) camera.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(true);
        ChangeState(PLAYER_STATE.IDLE, true);
        Trigger(TRIGGER_INTERRUPT);
    }

    // ---- small questions ----

    /// <summary>Puts the player at its saved position on the map.</summary>
    public void SetPlayerStartingPosition()
    {
        transform.position = PlayerPositionData.GetPlayerPosition();
    }

    public void SetMovingTarget(Vector3 point) => movementDirection = point;
    public bool ReturnIfItemIsPicked() => m_item != null;
    public PickableItem? ReturnPickedItem() => m_item;
    public PLAYER_STATE ReturnPlayerState() => playerState;
    public SceneObject? ReturnHeadPrefab() => m_headUIPrefab;
}
