using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The runner scene's controller: sets the run up, keeps the speed, the distance and the boss
/// countdown, bends the world through the curved-world materials, scrolls the background, handles a
/// death with a paid continue and hands the result to the podium.
/// </summary>
public class RunnerManager : Behaviour
{
    public enum RUNNER_STATE { RUNNING_FORWARD = 0, BOSS_SEGMENT = 1, END_SCREEN = 2 }

    public const float SPEED_INCREASE_DURATION = 10f;
    public const float MAX_SPEED = 14f;
    public const float BOSS_SEGMENT_DELAY = 45f;
    /// <summary>Seconds the countdown grows per ladder level.</summary>
    public const float BOSS_DELAY_PER_LEVEL = 15f;
    public const float MIN_CURVATURE = -0.003f;
    public const float MAX_CURVATURE = -0.008f;
    /// <summary>The sideways bend is drawn within ±this.</summary>
    public const float MAX_CORNER = 0.01f;
    /// <summary>Seconds one bend takes.</summary>
    public const float CURVATURE_TIME = 10f;
    public const string CURVATURE = "_Curvature";
    public const string CORNER = "_Corner";

    public const string LEVEL_KEY = "CurrentPlaceRunner";
    public const int DEFAULT_LEVEL = 1;
    /// <summary>The top step of the runner's 11-step ladder.</summary>
    public const int MAX_LEVEL = 10;

    public const string CONTINUE_MESSAGE = "Continue running?";
    public const string CONTINUE_TITLE = "Oh no!";
    /// <summary>Seconds from the boss's defeat to the podium.</summary>
    public const float WIN_DELAY = 2f;

    /// <summary>The camera's pose looking back along the track while the boss chases.</summary>
    public static readonly Vector3 BOSS_CAMERA_POSITION = new(0, 2.4f, 15);
    public static readonly Vector3 BOSS_CAMERA_EULER = new(1.75f, 180, 0);
    /// <summary>The close-up after a crash: beside and behind the player, low, looking a little up.</summary>
    public static readonly Vector3 DEATH_CAMERA_OFFSET = new(0.65f, 0.65f, 4f);
    public static readonly Vector3 DEATH_CAMERA_EULER = new(-1.95f, 0, 0);
    public const float WIN_CAMERA_Y = 0.8f, WIN_CAMERA_Z = 7f;

    public static RunnerManager? instance;

    // Set in the scene.
    public Transform? m_playerPositionCont;
    /// <summary>World units per second; its authored value is the starting speed.</summary>
    public float speed = 8f;
    public Shader[] m_curvedShader = Array.Empty<Shader>();
    public SpriteRenderer? m_playerShadow;
    public SpriteRenderer? m_petShadow;
    public Slider? m_progressSlider;
    public Label? m_metersText;
    public SceneObject? m_winKonfeti;
    public AnimationCurve m_playerRotationCurve = new();
    public AnimationCurve m_playerMovementCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve m_jumpCurve = new();

    public int level;
    public RUNNER_STATE m_runnerState { get; set; }
    public float speedBeforeDeath;
    public float runningDistance;
    public List<Material> m_materials = new();

    public PlayerController? m_player;
    public RunnerPlayerController? m_runnerController;
    public PlayerPet? m_pet;
    public CoinsManager? m_coinsMgr;
    public RunnerBackgroundLoop? m_bgMgr;
    public BossRunner? m_boss;

    public Vector2 curvatureStart, curvatureTarget, currentCurvature;
    public float curvatureDeltaTime;

    public float speedIncreaseTimer;
    public float speedIncreaseLerpDelta;
    public float startSpeedTarget;
    public bool isSpeedIsIncreasing;

    public float bossSegmentTimer;
    public float bossTimerDelta;
    public bool isReadyForBoss;

    /// <summary>The whole metres the label shows now (the label changes only when they do).</summary>
    int shownMeters = -1;
    /// <summary>A renderer's material with its curved copy, so characters that share a material share one copy.</summary>
    readonly Dictionary<Material, Material> curvedCopies = new();
    LivesPopUp.Accept? continueAfterObstacle, continueAfterBoss;
    LivesPopUp.Decline? exitWithLoss;

    // ---- start ----

    protected override void Start()
    {
        // 1. The run's level and the managers on this object.
        instance = this;
        level = ReadLevel();
        m_coinsMgr = GetComponent<CoinsManager>();
        m_bgMgr = GetComponent<RunnerBackgroundLoop>();

        // 2. The player runs in place on the track.
        m_player = GameManager.ReturnPlayerRefrence();
        if (m_player != null)
        {
            m_runnerController = m_player.sceneObject.AddComponent<RunnerPlayerController>();
            if (m_playerPositionCont != null)
            {
                var at = m_playerPositionCont.position;
                GameManager.SetCustomPlayerPosition(at.X, at.Y, at.Z);
            }
            m_player.transform.eulerAngles = Vector3.Zero;
            m_player.ChangeState(PlayerController.PLAYER_STATE.RUNNING_IN_PLACE, false);
            m_player.enabled = false;
        }

        // 3. A new bend is drawn at the first step.
        curvatureStart = curvatureTarget = currentCurvature = new Vector2(MIN_CURVATURE, 0.002f);
        curvatureDeltaTime = 1;

        // 4. The countdown to the boss.
        bossSegmentTimer = BOSS_SEGMENT_DELAY + BOSS_DELAY_PER_LEVEL * level;
        if (m_progressSlider != null)
        {
            m_progressSlider.maxValue = bossSegmentTimer;
            m_progressSlider.value = 0;
        }
        MetersText.Reserve((int)(bossSegmentTimer * MAX_SPEED) + 1000);
        RefreshMeters();

        // 5. The curved materials, the town characters' bent too.
        CollectCurvedMaterials();

        // 6. The boss and the obstacles.
        m_boss = BossRunner.Init();
        ObstaclesManager.Init();

        // 7. The player's shadow.
        if (m_runnerController != null && m_playerShadow != null) m_runnerController.SetPlayerShadow(m_playerShadow.sceneObject);

        // 8. The pet runs beside the player.
        var pet = PetManager.m_currentPetSelected;
        if (pet != null && m_player != null)
        {
            m_pet = pet;
            pet.SetRunningInPlace();
            pet.transform.eulerAngles = Vector3.Zero;
            var body = pet.GetComponent<Engine.Physics.RigidBody>();
            if (body != null) body.isKinematic = true;
            pet.transform.position = m_player.transform.position - Vector3.UnitX * 0.5f - Vector3.UnitZ * 0.5f;
            if (m_petShadow != null) pet.m_petShadow = m_petShadow;
            BendRenderers(pet.sceneObject);
        }
        else if (m_petShadow != null) m_petShadow.sceneObject.SetActive(false);
    }

    /// <summary>The saved ladder place (1 on a first run); a value off the ladder or not a number is brought onto it with a warning.</summary>
    public static int ReadLevel()
    {
        if (!SavedData.HasKey(LEVEL_KEY)) return DEFAULT_LEVEL;
        string? text = SavedData.GetString(LEVEL_KEY, null);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warning("RunnerManager: the saved \"" + LEVEL_KEY + "\" is not a number (" + OutsideText.ForLog(text ?? "") + "); level " + DEFAULT_LEVEL + " is played");
            return DEFAULT_LEVEL;
        }
        if (value >= 0 && value <= MAX_LEVEL) return value;
        int clamped = Math.Clamp(value, 0, MAX_LEVEL);
        Log.Warning("RunnerManager: the saved \"" + LEVEL_KEY + "\" " + value.ToString(CultureInfo.InvariantCulture) + " is off the ladder; level " + clamped + " is played");
        return clamped;
    }

    void CollectCurvedMaterials()
    {
        m_materials.Clear();
        // Hidden ones too: the templates that copies are made from share their materials.
        foreach (var renderer in FindObjectsOfType<Renderer>(true))
            foreach (var material in renderer.sharedMaterials)
                if (material != null && IsCurved(material.shader)) AddCurved(material);
        var characters = Character.m_allKittens;
        if (characters != null)
            foreach (var character in characters)
                if (character != null) BendRenderers(character.sceneObject);
        // The player runs on the bent road too, so it stands on it rather than above it.
        if (m_player != null) BendRenderers(m_player.sceneObject);
    }

    bool IsCurved(Shader shader)
    {
        foreach (var s in m_curvedShader)
            if (ReferenceEquals(s, shader)) return true;
        return false;
    }

    /// <summary>
    /// Gives every mesh and skinned-mesh renderer under <paramref name="root"/> curved copies of its
    /// materials (copies, so the materials other scenes share stay as they are) and lists them.
    /// </summary>
    void BendRenderers(SceneObject root)
    {
        if (m_curvedShader.Length == 0) return;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is not (MeshRenderer or SkinnedMeshRenderer)) continue;
            var materials = renderer.sharedMaterials;
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (m == null || IsCurved(m.shader)) continue;
                if (!curvedCopies.TryGetValue(m, out var copy))
                {
                    copy = new Material(m) { shader = m_curvedShader[0] };
                    curvedCopies[m] = copy;
                    AddCurved(copy);
                }
                materials[i] = copy;
                changed = true;
            }
            if (changed) renderer.sharedMaterials = materials;
        }
    }

    void AddCurved(Material material)
    {
        if (!m_materials.Contains(material)) m_materials.Add(material);
    }

    /// <summary>Adds materials to the bent list (the coin copies).</summary>
    public void AddMaterialToCurvedList(IEnumerable<Material?> materials)
    {
        foreach (var material in materials)
            if (material != null) AddCurved(material);
        ApplyCurvature();
    }

    // ---- the physics step ----

    protected override void FixedUpdate()
    {
        if (m_runnerState == RUNNER_STATE.END_SCREEN) return;
        float dt = Time.fixedDeltaTime;
        if (m_coinsMgr != null) m_coinsMgr.UpdateCoins();
        if (m_bgMgr != null) m_bgMgr.UpdateBackground();
        SpeedStep(dt);

        bossTimerDelta += dt;
        runningDistance += speed * dt;
        RefreshMeters();
        if (m_progressSlider != null) m_progressSlider.value = Math.Clamp(bossTimerDelta, 0, bossSegmentTimer);
        if (bossTimerDelta > bossSegmentTimer) isReadyForBoss = true;

        CurvatureStep(dt);
    }

    /// <summary>Every 10 s the speed rises by 1 over 2 s, up to 14.</summary>
    void SpeedStep(float dt)
    {
        if (speed >= MAX_SPEED) return;
        speedIncreaseTimer += dt;
        if (speedIncreaseTimer >= SPEED_INCREASE_DURATION)
        {
            startSpeedTarget = speed;
            speedIncreaseLerpDelta = 0;
            speedIncreaseTimer = 0;
            isSpeedIsIncreasing = true;
        }
        if (!isSpeedIsIncreasing) return;
        speedIncreaseLerpDelta = Mathx.Clamp01(speedIncreaseLerpDelta + 0.5f * dt);
        speed = startSpeedTarget + speedIncreaseLerpDelta;
        if (speedIncreaseLerpDelta >= 1) isSpeedIsIncreasing = false;
    }

    void RefreshMeters()
    {
        int meters = (int)runningDistance;
        if (meters == shownMeters) return;
        shownMeters = meters;
        if (m_metersText != null) m_metersText.text = MetersText.Of(meters);
    }

    void CurvatureStep(float dt)
    {
        if (curvatureDeltaTime >= 1)
        {
            curvatureStart = currentCurvature;
            curvatureTarget = new Vector2(Rng.Range(MAX_CURVATURE, MIN_CURVATURE), Rng.Range(-MAX_CORNER, MAX_CORNER));
            curvatureDeltaTime = 0;
        }
        else curvatureDeltaTime = Mathx.Clamp01(curvatureDeltaTime + dt / CURVATURE_TIME);
        currentCurvature = curvatureStart + curvatureDeltaTime * (curvatureTarget - curvatureStart);
        ApplyCurvature();
    }

    void ApplyCurvature()
    {
        for (int i = 0; i < m_materials.Count; i++)
        {
            m_materials[i].SetFloat(CURVATURE, currentCurvature.X);
            m_materials[i].SetFloat(CORNER, currentCurvature.Y);
        }
    }

    /// <summary>How far the bend moves a point from where it stands, as the curved materials draw it (effects that do not bend follow with it).</summary>
    public Vector3 BendOffset(Vector3 world)
    {
        var rig = PlayerCameraController.itself;
        var camera = rig != null ? rig.m_camera : null;
        if (camera == null) return Vector3.Zero;
        float dz = world.Z - camera.transform.position.Z;
        return new Vector3(currentCurvature.Y * dz * dz, currentCurvature.X * dz * dz, 0);
    }

    // ---- the boss segment ----

    /// <summary>Enters the boss segment when it is due; answers whether it did.</summary>
    public bool TryForBossSegment()
    {
        if (!isReadyForBoss || m_runnerState != RUNNER_STATE.RUNNING_FORWARD) return false;
        SetBossSegment(true);
        return true;
    }

    /// <summary>Enters (true) or leaves (false) the boss segment.</summary>
    public void SetBossSegment(bool state)
    {
        if (m_bgMgr != null) m_bgMgr.sampleRefreshPosition = state ? RunnerBackgroundLoop.BOSS_REFRESH_POSITION : RunnerBackgroundLoop.FORWARD_REFRESH_POSITION;
        if (m_progressSlider != null) m_progressSlider.sceneObject.SetActive(false);
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(false);
        var camera = PlayerCameraController.itself;
        if (state)
        {
            if (camera != null) camera.SetToCinematicCamera(BOSS_CAMERA_POSITION, Mathx.Euler(BOSS_CAMERA_EULER), null, true, 0.5f);
            m_runnerState = RUNNER_STATE.BOSS_SEGMENT;
            ObstaclesManager.ClearAllObstacles();
            BossRunner.SpawnBoss();
            return;
        }
        if (camera != null) camera.ReturnToStartingPositionRotation();
        bossTimerDelta = 0;
        m_runnerState = RUNNER_STATE.RUNNING_FORWARD;
        isReadyForBoss = false;
    }

    // ---- death, continue, win, exit ----

    /// <summary>The player died, against an obstacle or by the boss's laser; a second report while the end screen is up is ignored.</summary>
    public void SetEndScreen(bool diedFromBoss)
    {
        if (m_runnerState == RUNNER_STATE.END_SCREEN) return;
        m_runnerState = RUNNER_STATE.END_SCREEN;
        if (m_boss != null) m_boss.SetIdleState();
        if (m_runnerController != null) m_runnerController.Die();
        if (m_progressSlider != null) m_progressSlider.sceneObject.SetActive(false);
        speedBeforeDeath = speed;
        speed = 0;
        var camera = PlayerCameraController.itself;
        if (!diedFromBoss && camera != null && m_player != null)
        {
            var at = new Vector3(m_player.transform.position.X + DEATH_CAMERA_OFFSET.X, DEATH_CAMERA_OFFSET.Y, DEATH_CAMERA_OFFSET.Z);
            camera.SetToCinematicCamera(at, Mathx.Euler(DEATH_CAMERA_EULER), null, true, 0.5f);
        }
        if (camera != null)
        {
            camera.SetShakingStrength(1);
            camera.ShakeCamera();
        }
        continueAfterObstacle ??= () => ContinuePlaying(false);
        continueAfterBoss ??= () => ContinuePlaying(true);
        exitWithLoss ??= () => ExitScene(false);
        LivesPopUp.CreatePopUp(diedFromBoss ? continueAfterBoss : continueAfterObstacle, exitWithLoss, CONTINUE_MESSAGE, CONTINUE_TITLE,
            false, false, ResourceSystem.RESOURCE_TYPE.LIVE, 1);
    }

    /// <summary>Goes on after a death at the speed of before; the countdown, distance and ramp go on where they stopped.</summary>
    public void ContinuePlaying(bool diedFromBoss)
    {
        if (diedFromBoss) m_runnerState = RUNNER_STATE.BOSS_SEGMENT;
        else
        {
            m_runnerState = RUNNER_STATE.RUNNING_FORWARD;
            if (m_progressSlider != null) m_progressSlider.sceneObject.SetActive(true);
        }
        ObstaclesManager.ClearAllObstacles();
        if (m_runnerController != null) m_runnerController.Revive();
        // Back in the boss segment the camera keeps looking back at the boss, and the boss fights on:
        // while it idled no rockets would come and the run could never end.
        if (diedFromBoss)
        {
            if (m_boss != null) m_boss.Resume();
        }
        else if (PlayerCameraController.itself != null) PlayerCameraController.itself.ReturnToStartingPositionRotation();
        speed = speedBeforeDeath;
    }

    /// <summary>The boss is beaten: the player spins under confetti and the podium follows 2 s later.</summary>
    public void SetWinScreen()
    {
        m_runnerState = RUNNER_STATE.END_SCREEN;
        if (m_runnerController != null) m_runnerController.SetWinAnimation();
        if (m_pet != null) m_pet.StopWalking();
        if (m_winKonfeti != null) m_winKonfeti.SetActive(true);
        var camera = PlayerCameraController.itself;
        if (camera != null && m_player != null)
            camera.SetToCinematicCamera(new Vector3(m_player.transform.position.X, WIN_CAMERA_Y, WIN_CAMERA_Z), camera.transform.rotation, null, true, 1);
        Invoke(() => ExitScene(true), WIN_DELAY);
    }

    /// <summary>Hands the match to the podium.</summary>
    public void ExitScene(bool won)
    {
        Character.ClearKittens();
        PodiumScene.wonMatch = won;
        PodiumScene.podiumType = PodiumScene.PODIUM_TYPE.RUNNER;
        var manager = GameManager.itself;
        if (manager != null) manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.PODIUM, null);
    }

    public float ReturnSpeed() => speed;

    public RunnerPlayerController? ReturnPlayerController() => m_runnerController;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;

    /// <summary>The distance label's texts ("0m", "1m", …), made ahead of the run so the label changes without garbage.</summary>
    public static class MetersText
    {
        static string[] texts = Array.Empty<string>();

        /// <summary>Makes the texts up to <paramref name="meters"/>.</summary>
        public static void Reserve(int meters)
        {
            if (meters < texts.Length) return;
            int old = texts.Length;
            Array.Resize(ref texts, meters + 1);
            for (int i = old; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "m";
        }

        public static string Of(int meters)
        {
            if (meters < 0) meters = 0;
            if (meters >= texts.Length) Reserve(meters * 2);
            return texts[meters];
        }
    }
}
