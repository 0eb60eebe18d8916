using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VexaWORKS;

namespace Game;

/// <summary>
/// The camera rig of a gameplay scene: an orthographic child camera that follows the player at a
/// fixed offset, zooms between four saved levels on the town map, pans in the building view, flies
/// eased cinematic moves to a pose an activity chooses and back, shakes, and hides what would stand
/// between it and a close-up. Reached through <see cref="itself"/>; other parts ray-cast and project
/// through <see cref="m_camera"/>.
/// </summary>
public class PlayerCameraController : Behaviour
{
    public enum CAMERA_STATE
    {
        IDLE = 0,
        RETURN_TO_IDLE = 1,
        ZOOM_IN = 2,
        ZOOM_OUT = 3,
        CINEMATIC = 4,
        CAR = 5,
        RETURN_TO_STARTING_INTERIOR = 6,
    }

    public const float ZOOOMED_OUT_SIZE = 7f;
    public const float ZOOOMED_IN_SIZE = 3f;
    public const float ZOOOMED_CAR = 4f;
    public const float CINEMATIC_ZOOM = 1.5f;
    public const float CINEMATIC_SPEED = 3f;
    public const float ZOOM_SPEED = 2f;
    public const float NEAR_CAMERA_ZOOMED_OUT = -40f;
    public const float NEAR_CAMERA_ZOOMED_IN = -3f;

    public const string ZOOM_INDEX_KEY = "ZoomIndex";
    public const int DEFAULT_ZOOM_INDEX = 1;
    public const float FOLLOW_SMOOTH_TIME = 0.05f;
    /// <summary>The building view's pan limits.</summary>
    public const float PAN_MIN_X = -16f, PAN_MAX_X = 22f, PAN_MIN_Z = -25f, PAN_MAX_Z = 9f;
    /// <summary>Beyond this share of the way from the screen's centre the building view pans.</summary>
    public const float PAN_EDGE = 0.6f;
    public const float SECOND_FINGER_PAN_DIVISOR = 20f;
    /// <summary>An interior close-up stands this far before the middle of the player and the subject.</summary>
    public const float INTERIOR_FRAMING_DISTANCE = 6f;
    public const float BLOCKING_BUILDING_DISTANCE = 10f;
    public const float BLOCKING_TREE_MARGIN = 4f;
    public const int CONTROLLER_ZOOM_OUT_BUTTON = 4, CONTROLLER_ZOOM_IN_BUTTON = 5;

    public const string SHAKE_TRIGGER = "Shake";
    public const string SHAKE_STRENGTH = "ShakeStrength";

    public static PlayerCameraController? itself;

    public float offsetRotationY { get; private set; }
    public bool interior_mode;
    public Camera? m_transparentFXCamera;
    /// <summary>Easing of cinematic moves over progress 0..1.</summary>
    public AnimationCurve m_lerpCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>The building view's edge-pan step (units per frame) by the pointer's distance from the centre.</summary>
    public AnimationCurve? m_MovementTresholdCurve;
    public SceneObject[]? m_mapFog;

    public CAMERA_STATE cameraState;
    public Vector3 offset;
    public Animator? m_animator;
    public Camera? m_camera;
    public List<Building> m_disabledBuildings = new();
    public float deltaTimeZoom;
    public float currentZoomSize;
    public float zoomTarget;
    public float currentCameraNear;
    public int currentZoomIndex;
    public float[] cameraZoomSizes = { 2, 3, 4, 5 };
    public PlayerController.PLAYER_STATE initialPlayerState;
    public float deltaTimeCinematic;
    public Vector3 cinematicStartPosition;
    public Quaternion cinematicStartQuaternion = Quaternion.Identity;
    public Vector3 cinematicTargetPosition;
    public Quaternion cinematicTargetQuaternion = Quaternion.Identity;
    public Vector3 startingInteriorPos;
    public Quaternion startingInteriorQuaternion = Quaternion.Identity;
    public float speedMultiplier = 1f;
    public bool blockingObjectsState;
    public Vector2 blockingObjectsZrange;

    readonly List<Tree> blockingTrees = new();

    protected override void Awake()
    {
        itself = this;
        startingInteriorQuaternion = cinematicStartQuaternion = transform.rotation;
        startingInteriorPos = transform.position;
        offsetRotationY = transform.eulerAngles.Y;
        cameraZoomSizes = new float[] { 2, 3, 4, 5 };
        m_camera = GetComponentInChildren<Camera>();
        m_animator = m_camera != null ? m_camera.GetComponent<Animator>() : null;
        blockingObjectsZrange = new Vector2(6.5f, 6.5f);
        m_disabledBuildings = new List<Building>();
    }

    protected override void Start()
    {
        currentZoomIndex = OnTownMap
            ? Math.Clamp(SavedData.GetInt(ZOOM_INDEX_KEY, DEFAULT_ZOOM_INDEX), 0, cameraZoomSizes.Length - 1)
            : DEFAULT_ZOOM_INDEX;
        ChangeCameraState(CAMERA_STATE.ZOOM_IN);
        RefreshZoomButtons();
    }

    static bool OnTownMap => GameManager.itself != null && GameManager.itself.scene_type == SceneList.SCENE_INDEX.MAIN_MAP;

    float CameraSize => m_camera != null ? m_camera.orthographicSize : 0f;

    // ---- states ----

    /// <summary>The one state change, with the zoom target of the new state.</summary>
    public void ChangeCameraState(CAMERA_STATE state)
    {
        deltaTimeZoom = 0;
        cameraState = state;
        currentZoomSize = CameraSize;
        switch (state)
        {
            case CAMERA_STATE.RETURN_TO_IDLE:
                zoomTarget = cameraZoomSizes[currentZoomIndex];
                SetMapFogActive(true);
                deltaTimeCinematic = 0;
                break;
            case CAMERA_STATE.ZOOM_IN:
                zoomTarget = cameraZoomSizes[currentZoomIndex];
                break;
            case CAMERA_STATE.ZOOM_OUT:
                zoomTarget = ZOOOMED_OUT_SIZE;
                break;
            case CAMERA_STATE.CINEMATIC:
            {
                deltaTimeCinematic = 0;
                currentZoomSize = cameraZoomSizes[currentZoomIndex];
                zoomTarget = CINEMATIC_ZOOM;
                var player = GameManager.ReturnPlayerRefrence();
                if (player != null) initialPlayerState = player.playerState;
                if (UISystem.itself != null) UISystem.itself.SetBuildingTimersActive(false);
                break;
            }
            case CAMERA_STATE.CAR:
                zoomTarget = ZOOOMED_CAR;
                break;
        }
    }

    public void ZoomIn() => StepZoom(-1);

    public void ZoomOut() => StepZoom(+1);

    void StepZoom(int step)
    {
        currentZoomIndex = Math.Clamp(currentZoomIndex + step, 0, cameraZoomSizes.Length - 1);
        SavedData.SetInt(ZOOM_INDEX_KEY, currentZoomIndex);
        ChangeCameraState(CAMERA_STATE.ZOOM_IN);
        RefreshZoomButtons();
    }

    /// <summary>The zoom buttons go dead at the ends of the zoom range.</summary>
    public void RefreshZoomButtons()
    {
        var hud = UISystem.itself;
        if (hud == null || hud.m_zoomInBtn == null) return;
        if (hud.m_zoomOutBtn != null) hud.m_zoomOutBtn.interactable = currentZoomIndex != cameraZoomSizes.Length - 1;
        hud.m_zoomInBtn.interactable = currentZoomIndex != 0;
    }

    /// <summary>While the orthographic size eases toward <see cref="zoomTarget"/> (0.5 s, linear in size).</summary>
    public void ZoomUpdate()
    {
        if (deltaTimeZoom >= 1) return;
        deltaTimeZoom = Mathx.Clamp01(deltaTimeZoom + ZOOM_SPEED * Time.deltaTime);
        float size = Mathx.Lerp(currentZoomSize, zoomTarget, deltaTimeZoom);
        if (m_transparentFXCamera != null) m_transparentFXCamera.orthographicSize = size;
        if (m_camera != null) m_camera.orthographicSize = size;
        var resources = ResourceSystem.itself;
        if (resources != null && !interior_mode) resources.transform.localScale = Vector3.One * resources.canvasScale * size / 3f;
    }

    // ---- following ----

    public void SetCameraOffset(Vector3 originPos) => offset = originPos - transform.position;

    public void SetCameraPositionToPlayer(Vector3 targetPos) => transform.position = targetPos - offset;

    /// <summary>One physics step of following <paramref name="targetPos"/>; nothing in interiors or cinematics.</summary>
    public void Follow(Vector3 targetPos)
    {
        if (interior_mode || cameraState == CAMERA_STATE.CINEMATIC) return;
        if (OnTownMap) ZoomUpdate();
        var velocity = Vector3.Zero;
        transform.position = Mathx.SmoothDamp(transform.position, targetPos - offset, ref velocity, FOLLOW_SMOOTH_TIME, float.PositiveInfinity, Time.deltaTime);
    }

    /// <summary>A chase view behind and beside <paramref name="target"/>, looking at it.</summary>
    public void FollowAndRotate(Transform target)
    {
        var f = target.forward;
        f.Y = 0;
        f = Mathx.Normalized(f);
        var velocity = Vector3.Zero;
        var goal = target.position - 2 * f + new Vector3(0, 2, 0) + target.right;
        transform.position = Mathx.SmoothDamp(transform.position, goal, ref velocity, FOLLOW_SMOOTH_TIME, float.PositiveInfinity, Time.deltaTime);
        transform.LookAt(target.position + new Vector3(0, 0.5f, 0));
    }

    // ---- cinematics ----

    /// <summary>
    /// Starts an eased move to the given pose. In an interior (unless forced) the camera instead slides
    /// along its line of sight to stand 6 units before the middle of the player and the subject.
    /// </summary>
    public void SetToCinematicCamera(Vector3 targetPosition, Quaternion targetQuaternion, Transform? char_transform, bool forceCinematic, float speedMultiplier)
    {
        this.speedMultiplier = speedMultiplier;
        cinematicStartPosition = transform.position;
        cinematicStartQuaternion = transform.rotation;
        cinematicTargetPosition = targetPosition;
        cinematicTargetQuaternion = targetQuaternion;
        SetMapFogActive(false);
        if (interior_mode && !forceCinematic)
        {
            var subject = char_transform != null ? char_transform.position : targetPosition;
            var player = GameManager.ReturnPlayerRefrence();
            var p = player != null ? player.transform.position : subject;
            var between = subject - p;
            var middle = p + Mathx.Normalized(between) * between.Length() * 0.5f;
            // The framing places the camera itself; the rig, which carries it pitched and set back, goes
            // where that leaves the camera (taken as the rig, the view would tip under the floor).
            var eye = m_camera != null ? m_camera.transform.position : transform.position;
            var n = Mathx.Normalized(middle - eye);
            var cameraAt = middle - INTERIOR_FRAMING_DISTANCE * n;
            (cinematicTargetPosition, cinematicTargetQuaternion) = RigPoseFor(cameraAt, Mathx.LookRotation(n, Vector3.UnitY));
        }
        ChangeCameraState(CAMERA_STATE.CINEMATIC);
    }

    /// <summary>
    /// A cinematic that puts the camera itself at the given pose. The child camera stands pitched and
    /// set back from the rig, so the rig is sent where that leaves the camera at the pose.
    /// </summary>
    public void SetToCinematicView(Vector3 cameraPosition, Quaternion cameraRotation, Transform? char_transform, bool forceCinematic, float speedMultiplier)
    {
        var (position, rotation) = RigPoseFor(cameraPosition, cameraRotation);
        SetToCinematicCamera(position, rotation, char_transform, forceCinematic, speedMultiplier);
    }

    /// <summary>The rig's pose that puts its child camera at <paramref name="cameraPosition"/>, turned to <paramref name="cameraRotation"/>.</summary>
    public (Vector3 position, Quaternion rotation) RigPoseFor(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        if (m_camera == null || m_camera.transform.parent != transform) return (cameraPosition, cameraRotation);
        var local = m_camera.transform;
        var rotation = Quaternion.Normalize(cameraRotation * Quaternion.Inverse(local.localRotation));
        return (cameraPosition - Vector3.Transform(local.localPosition * transform.lossyScale, rotation), rotation);
    }

    /// <summary>Eases back from the last cinematic's pose to the pose the rig woke in.</summary>
    public void ReturnToStartingPositionRotation()
    {
        cinematicStartPosition = transform.position;
        cinematicStartQuaternion = transform.rotation;
        deltaTimeCinematic = 0;
        cameraState = CAMERA_STATE.RETURN_TO_STARTING_INTERIOR;
    }

    /// <summary>Overwrites the pose a later <see cref="CAMERA_STATE.RETURN_TO_IDLE"/> returns to.</summary>
    public void SetNewCinematicQuaternionAndPos(Vector3 pos, Quaternion quaternion)
    {
        cinematicStartPosition = pos;
        cinematicStartQuaternion = quaternion;
    }

    protected override void Update()
    {
        bool movedReturning = false;
        float dt = Time.deltaTime;
        switch (cameraState)
        {
            case CAMERA_STATE.ZOOM_IN:
                ControllerZoom();
                break;
            case CAMERA_STATE.ZOOM_OUT:
            {
                BuildCameraMovement();
                ZoomUpdate();
                var p = transform.position;
                transform.position = new Vector3(Math.Clamp(p.X, PAN_MIN_X, PAN_MAX_X), p.Y, Math.Clamp(p.Z, PAN_MIN_Z, PAN_MAX_Z));
                break;
            }
            case CAMERA_STATE.CINEMATIC:
            {
                if (OnTownMap) ZoomUpdate();
                deltaTimeCinematic = Mathx.Clamp01(deltaTimeCinematic + dt * CINEMATIC_SPEED * speedMultiplier);
                float e = m_lerpCurve.Evaluate(deltaTimeCinematic);
                // A value of exactly 1 leaves the pose as it is on that frame.
                if (e != 1f)
                {
                    transform.position = Mathx.Lerp(cinematicStartPosition, cinematicTargetPosition, e);
                    transform.rotation = LevelLerp(cinematicStartQuaternion, cinematicTargetQuaternion, e);
                }
                SetNear(Mathx.Lerp(NEAR_CAMERA_ZOOMED_OUT, NEAR_CAMERA_ZOOMED_IN, deltaTimeCinematic));
                break;
            }
            case CAMERA_STATE.RETURN_TO_IDLE:
                movedReturning = ReturnToIdleStep(dt);
                break;
            case CAMERA_STATE.RETURN_TO_STARTING_INTERIOR:
            {
                if (m_lerpCurve.Evaluate(deltaTimeCinematic) > 1f)
                {
                    ChangeCameraState(CAMERA_STATE.IDLE);
                    break;
                }
                deltaTimeCinematic = Mathx.Clamp01(deltaTimeCinematic + dt * CINEMATIC_SPEED);
                float e = m_lerpCurve.Evaluate(deltaTimeCinematic);
                transform.position = Mathx.Lerp(cinematicTargetPosition, startingInteriorPos, e);
                transform.rotation = LevelLerp(cinematicTargetQuaternion, startingInteriorQuaternion, e);
                break;
            }
        }
        if (!movedReturning && zoomTarget == CINEMATIC_ZOOM) SetCinematicBlockingObjectsDisabled(true);
    }

    /// <summary>
    /// Turns from <paramref name="a"/> to <paramref name="b"/> by blending heading, pitch and roll apart.
    /// The shortest arc between two poses that differ in heading and pitch passes through a roll, and a
    /// half turn (the runner looking back at its boss) tips the horizon by tens of degrees on the way.
    /// </summary>
    public static Quaternion LevelLerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        var from = Mathx.ToEuler(a);
        var to = Mathx.ToEuler(b);
        return Mathx.Euler(Mathx.LerpAngle(from.X, to.X, t), Mathx.LerpAngle(from.Y, to.Y, t), Mathx.LerpAngle(from.Z, to.Z, t));
    }

    /// <summary>One frame of the way back from a cinematic; true when the camera moved.</summary>
    bool ReturnToIdleStep(float dt)
    {
        // A curve above 1 would overshoot the way back: the move waits and only the hidden objects return.
        if (m_lerpCurve.Evaluate(deltaTimeCinematic) > 1f)
        {
            SetCinematicBlockingObjectsDisabled(false);
            return false;
        }
        deltaTimeCinematic = Mathx.Clamp01(deltaTimeCinematic + dt * CINEMATIC_SPEED);
        float e = m_lerpCurve.Evaluate(deltaTimeCinematic);
        transform.position = Mathx.Lerp(cinematicTargetPosition, cinematicStartPosition, e);
        transform.rotation = LevelLerp(cinematicTargetQuaternion, cinematicStartQuaternion, e);
        SetNear(Mathx.Lerp(NEAR_CAMERA_ZOOMED_IN, NEAR_CAMERA_ZOOMED_OUT, deltaTimeCinematic));
        if (deltaTimeCinematic == 1f)
        {
            cameraState = CAMERA_STATE.IDLE;
            if (m_animator != null) m_animator.enabled = true;
            if (UISystem.itself != null) UISystem.itself.SetBuildingTimersActive(true);
            if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(true);
            if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
            if (GameManager.ReturnPlayerRefrence() != null) SetCinematicBlockingObjectsDisabled(false);
        }
        return true;
    }

    void SetNear(float near)
    {
        if (m_camera == null || !m_camera.orthographic) return;
        currentCameraNear = near;
        m_camera.nearClipPlane = near;
    }

    void ControllerZoom()
    {
        var manager = GameManager.itself;
        if (manager == null || !OnTownMap || !manager.CheckIfJoystickConnected()) return;
        if (Input.GetKeyDown(KeyCode.JoystickButton0 + CONTROLLER_ZOOM_OUT_BUTTON)) ZoomOut();
        else if (Input.GetKeyDown(KeyCode.JoystickButton0 + CONTROLLER_ZOOM_IN_BUTTON)) ZoomIn();
    }

    // ---- the building view ----

    /// <summary>The building view's pan: a second finger drags the view; a pointer near a screen edge pans toward it.</summary>
    public void BuildCameraMovement()
    {
        var manager = GameManager.itself;
        bool controller = manager != null && manager.CheckIfJoystickConnected();
        bool handheld = manager != null ? manager.CheckIfMobile() : Application.isHandheld;
        if (!(controller || (handheld && Input.touchCount > 0) || (!handheld && Input.GetMouseButton(0)))) return;

        var forward = transform.forward;
        forward.Y = 0;
        var right = transform.right;
        right.Y = 0;
        Vector2 pointer;
        if (handheld)
        {
            pointer = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
            if (Input.touchCount >= 2)
            {
                var d = Input.GetTouch(1).deltaPosition;
                transform.position -= (forward * d.Y + right * d.X) / SECOND_FINGER_PAN_DIVISOR;
            }
        }
        else pointer = controller ? JoystickManager.screenPosBuildingModeJoystick : Input.mousePosition;

        if (m_MovementTresholdCurve == null) return;
        float a = pointer.Y / Screen.height * 2 - 1;
        float c = pointer.X / Screen.width * 2 - 1;
        if (MathF.Abs(a) > PAN_EDGE) transform.position += forward * MathF.Sign(a) * m_MovementTresholdCurve.Evaluate(MathF.Abs(a));
        if (MathF.Abs(c) > PAN_EDGE) transform.position += right * MathF.Sign(c) * m_MovementTresholdCurve.Evaluate(MathF.Abs(c));
    }

    // ---- shake, fog, blockers ----

    public void ShakeCamera()
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(SHAKE_TRIGGER);
    }

    public void SetShakingStrength(float strength)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetFloat(SHAKE_STRENGTH, strength);
    }

    public void SetMapFogActive(bool active)
    {
        if (m_mapFog == null) return;
        foreach (var fog in m_mapFog)
            if (fog != null) fog.SetActive(active);
    }

    /// <summary>
    /// On the town map: hides (true) the buildings near the rig and the trees between the camera and
    /// the player, or shows them again (false). Acts only on a change.
    /// </summary>
    public void SetCinematicBlockingObjectsDisabled(bool state)
    {
        if (!OnTownMap || state == blockingObjectsState) return;
        blockingObjectsState = state;
        if (state)
        {
            var rig = transform.position;
            var buildings = BuildingData.itself != null ? BuildingData.itself.m_allBuildingsOnMap : null;
            if (buildings != null)
                foreach (var building in buildings)
                {
                    if (building == null) continue;
                    var at = building.transform.position;
                    if (Vector3.Distance(at, rig) > BLOCKING_BUILDING_DISTANCE) continue;
                    if (!(at.Z > rig.Z - blockingObjectsZrange.X && at.Z < rig.Z + blockingObjectsZrange.Y)) continue;
                    building.sceneObject.SetActive(false);
                    m_disabledBuildings.Add(building);
                }
            var player = GameManager.ReturnPlayerRefrence();
            float playerZ = player != null ? player.transform.position.Z : rig.Z;
            float cameraZ = m_camera != null ? m_camera.transform.position.Z : rig.Z;
            blockingTrees.Clear();
            foreach (var tree in Tree.ReturnAllTrees())
            {
                if (tree == null) continue;
                float z = tree.transform.position.Z;
                if (z < playerZ && z > cameraZ - BLOCKING_TREE_MARGIN) blockingTrees.Add(tree);
            }
            Tree.SetDisabledTrees(blockingTrees);
            return;
        }
        foreach (var building in m_disabledBuildings)
            if (building != null) building.sceneObject.SetActive(true);
        Tree.SetDisabledTrees(null);
        m_disabledBuildings.Clear();
    }

    public Camera? ReturnCameraObject() => m_camera;

    internal static void ResetStatics() => itself = null;
}
