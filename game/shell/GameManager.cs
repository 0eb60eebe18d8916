using Engine;
using Engine.Animation;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The one manager of every gameplay scene: brings the scene's systems up in a fixed order, runs
/// every scene change through the transition, saves on the way out and answers the questions other
/// parts ask (the player, a game controller, a tap on the HUD).
/// </summary>
public class GameManager : Behaviour
{
    public enum GAME_MODE { STORYLINE = 0, SANDOBX = 1 }

    public delegate void OnTransitionToSceneDelegate();
    public delegate void OnGameTimeChangeFinish();

    /// <summary>The physics step at time scale 1, seconds.</summary>
    public const float FIXED_STEP = 0.02f;

    public static GameManager? itself;
    public static GAME_MODE gameMode;
    /// <summary>Scaled seconds spent away from the town map (the building restore consumes it).</summary>
    public static float timeSpentOffMap;
    public static bool isPaused;

    static PlayerController? m_playerController;
    static OnTransitionToSceneDelegate? m_onTransitionCallback;
    /// <summary>A developer start of a game scene stands for running inside the editor: that first scene does not jump.</summary>
    static bool skipNextSceneJump;

    public SceneList.SCENE_INDEX scene_type;
    public AnimationCurve m_slowMoAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Transform? m_customPlayerStartPositionCont;
    public SoundEffects? sound_effects;
    public ResourceSystem? m_resourceSystem;
    public bool isMobile;
    public int next_scene_index;

    public bool isInSlowMO;
    public float slowMoTarget;
    public float slowMoStartPoint;
    public float slowMoSpeedMultiplier;
    public float slowMoDeltaTime;
    OnGameTimeChangeFinish? m_onSlowMoFinish;

    public float time_in_scene;
    public bool showing_ad;

    CarController? carController;

    /// <summary>The drivable car of the scene; the car registers itself.</summary>
    public CarController? m_carController
    {
        get => carController;
        set => carController = value;
    }

    /// <summary>Makes the next scene that wakes skip its jump to the saved last scene.</summary>
    public static void SkipNextSceneJump() => skipNextSceneJump = true;

    // ---- waking and starting ----

    protected override void Awake()
    {
        gameMode = GAME_MODE.STORYLINE;
        AddAdsHandler();
        if (skipNextSceneJump) skipNextSceneJump = false;
        else LoadSceneByIndex();
        itself = this;
        AddSoundtrack();
        Application.targetFrameRate = 60;
        MapData.Init();
        // The rig has not woken yet: it is found, and its camera, by the scene's objects.
        var rig = FindObjectOfType<PlayerCameraController>();
        var rigCamera = rig != null ? rig.GetComponentInChildren<Engine.Rendering.Camera>() : null;
        if (rigCamera != null)
            rigCamera.depthTextureMode = Engine.Rendering.DepthTextureMode.Depth | Engine.Rendering.DepthTextureMode.DepthNormals | Engine.Rendering.DepthTextureMode.MotionVectors;

        if (scene_type != SceneList.SCENE_INDEX.START_SCREEN && scene_type != SceneList.SCENE_INDEX.CHARACTER_SELECTION)
        {
            Inventory.Init();
            if (scene_type == SceneList.SCENE_INDEX.PODIUM)
            {
                SpawnPlayer();
                InitResourceSystem();
                PodiumScene.Init();
            }
            else
            {
                if (scene_type != SceneList.SCENE_INDEX.TENNIS_MINIGAME)
                {
                    WorldGrid.Init();
                    PathTileManager.Init();
                    WorldGenerator.Init();
                }
                InitResourceSystem();
                UISystem.Init();
                CollectionManager.Init();
                SpawnPlayer();
                PetManager.Init();
                BuildingData.LoadBuildingsData();
                OcuppiedZone.SetOccupiedZones();
                MissionManager.Init();
            }
        }
        isMobile = Application.isHandheld;
    }

    /// <summary>The saved character; when no model carries the saved name, the default one, so the scene keeps a player.</summary>
    static void SpawnPlayer()
    {
        if (Skin.LoadSkin(Skin.CHARACTER_SKIN.DARK, true) == null) Skin.LoadSkin(Skin.CHARACTER_SKIN.DARK, false);
    }

    /// <summary>Creates the persistent ad handler from its template unless one exists.</summary>
    public void AddAdsHandler()
    {
        if (AdsHandler.itself != null) return;
        var template = Resources.Load<SceneObject>(AdsHandler.TEMPLATE);
        if (template == null) return;
        var handler = Instantiate(template);
        handler.name = AdsHandler.OBJECT_NAME;
    }

    /// <summary>Loads the saved last scene instead of this one, unless this scene is not to be interrupted or is that scene.</summary>
    public void LoadSceneByIndex()
    {
        if (SceneList.ReturnScenesWhereNotToInterrupt().Contains(scene_type)) return;
        int last = SceneList.ReturnSceneData().lastSceneIndex;
        if (last != (int)scene_type) SceneManager.LoadScene(last);
    }

    void AddSoundtrack()
    {
        var template = Resources.Load<SceneObject>(SoundtrackContent.SOUNDTRACK_TEMPLATE);
        if (template == null) return;
        sound_effects = Instantiate(template).GetComponent<SoundEffects>();
    }

    void InitResourceSystem()
    {
        m_resourceSystem = FindObjectOfType<ResourceSystem>();
        if (m_resourceSystem != null) m_resourceSystem.Init();
    }

    protected override void Start()
    {
        time_in_scene = 0;
        if (AdsHandler.itself != null) AdsHandler.itself.ShowInterstitial();
        isInSlowMO = false;
        AnalyticsWrapper.TrackSceneStart(SceneManager.GetActiveScene().name);
        SceneList.SetSceneData(new SceneList.SceneData());
        PathTileManager.RefreshPath();
        if (scene_type != SceneList.SCENE_INDEX.CHARACTER_SELECTION && scene_type != SceneList.SCENE_INDEX.MAIN_MAP
            && scene_type != SceneList.SCENE_INDEX.RACE_MINIGAME && scene_type != SceneList.SCENE_INDEX.PODIUM
            && BuildingUI.itself != null)
            BuildingUI.itself.SetBuildingUIOff(true, false);

        // Taken before it runs, so a callback that hands over a new one keeps it.
        var callback = m_onTransitionCallback;
        m_onTransitionCallback = null;
        if (callback != null) callback();

        switch (scene_type)
        {
            case SceneList.SCENE_INDEX.RACE_MINIGAME:
            case SceneList.SCENE_INDEX.CAR_SELECTION:
                Unlock(SceneList.SCENE_INDEX.GREEN_RED_MINIGAME);
                break;
            case SceneList.SCENE_INDEX.TENNIS_MINIGAME:
            case SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME:
                Unlock(scene_type);
                break;
        }
    }

    static void Unlock(SceneList.SCENE_INDEX scene) => SavedData.SetInt(SceneList.SceneName(scene) + MinigameButton.SCENE_SAVE_KEY, 1);

    // ---- every frame ----

    protected override void Update()
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer) HoldClockForAd();
        time_in_scene += Time.deltaTime;
        if (scene_type != SceneList.SCENE_INDEX.MAIN_MAP) timeSpentOffMap += Time.deltaTime;
        if (Input.GetKeyDown(KeyCode.Escape) && !TextFieldHasFocus()) Application.Quit();
        if (isInSlowMO) SlowMoStep();
    }

    /// <summary>On the iPhone an ad over a minigame does not pause the application, so the clock is held here.</summary>
    void HoldClockForAd()
    {
        if (scene_type != SceneList.SCENE_INDEX.RACE_MINIGAME && scene_type != SceneList.SCENE_INDEX.TENNIS_MINIGAME
            && scene_type != SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME) return;
        bool adShowing = AdServices.state == AdServices.STATE_SHOWING_AD;
        if (adShowing && !showing_ad)
        {
            Time.timeScale = 0;
            showing_ad = true;
        }
        else if (!adShowing && showing_ad)
        {
            Time.timeScale = 1;
            showing_ad = false;
        }
    }

    /// <summary>Escape quits, except while the player types into a text field.</summary>
    static bool TextFieldHasFocus()
    {
        var es = EventSystem.current;
        if (es == null) return false;
        var selected = es.currentSelectedObject;
        if (selected == null) return false;
        var field = selected.GetComponent<InputField>();
        return field != null && field.isFocused;
    }

    // ---- scene changes ----

    /// <summary>Changes scene through the transition, handing <paramref name="callbackInNextScene"/> (or none) to the next scene.</summary>
    public void TransitionToNextScene(int next_scene, OnTransitionToSceneDelegate? callbackInNextScene)
    {
        next_scene_index = next_scene;
        m_onTransitionCallback = callbackInNextScene;
        StartTransition();
    }

    /// <summary>Changes scene through the transition, keeping the pending hand-over callback.</summary>
    public void GoToNextScene(int next_scene)
    {
        next_scene_index = next_scene;
        StartTransition();
    }

    void StartTransition()
    {
        if (UISystem.itself != null)
        {
            UISystem.itself.PlayTransitionToNextScene();
            return;
        }
        var transition = FindObjectOfType<Transition>();
        var animator = transition != null ? transition.GetComponent<Animator>() : null;
        if (animator != null)
        {
            transition!.transform.SetAsLastSibling();
            animator.SetTrigger(Transition.PLAY_TRIGGER);
            return;
        }
        LoadNextScene();
    }

    /// <summary>The end of a transition: records the visit, saves, flushes the store and loads the next scene.</summary>
    public void LoadNextScene()
    {
        SavedData.SetInt(SceneList.LAST_LEFT_SCENE_KEY, SceneManager.GetActiveScene().buildIndex);
        string sceneName = SceneList.SceneName(scene_type);
        AnalyticsWrapper.TrackTimeSpentInScene(sceneName, time_in_scene);
        AnalyticsWrapper.TrackTotalVisitTimes(sceneName);
        ResourceSystem.FinishFlights();
        MapData.SaveData();
        Saveprogress();
        SavedData.Save();
        SceneManager.LoadScene(next_scene_index);
    }

    /// <summary>Writes the town's progress (map and tutorial only); the store's autosave flushes it.</summary>
    public void Saveprogress()
    {
        if (scene_type != SceneList.SCENE_INDEX.MAIN_MAP && scene_type != SceneList.SCENE_INDEX.TUTORIAL) return;
        PathTileManager.SaveProgress();
        PlayerPositionData.SavePlayerPosition();
        if (m_carController != null) m_carController.SavePos();
    }

    // ---- slow motion ----

    /// <summary>Eases the time scale to <paramref name="gameTime"/>; progress grows by scaled frame time × <paramref name="slowMoMultiplier"/>.</summary>
    public void SetGameTime(float gameTime, float slowMoMultiplier, OnGameTimeChangeFinish? onSlowMoFinish)
    {
        slowMoTarget = gameTime;
        slowMoStartPoint = Time.timeScale;
        slowMoSpeedMultiplier = slowMoMultiplier;
        slowMoDeltaTime = 0;
        if (onSlowMoFinish != null) m_onSlowMoFinish = onSlowMoFinish;
        isInSlowMO = true;
    }

    void SlowMoStep()
    {
        slowMoDeltaTime = Math.Clamp(slowMoDeltaTime + Time.deltaTime * slowMoSpeedMultiplier, 0f, 1f);
        float t = Math.Clamp(m_slowMoAnimationCurve.Evaluate(slowMoDeltaTime), 0f, 1f);
        Time.timeScale = slowMoStartPoint + (slowMoTarget - slowMoStartPoint) * t;
        Time.fixedDeltaTime = Time.timeScale * FIXED_STEP;
        if (slowMoDeltaTime < 1) return;
        slowMoDeltaTime = 0;
        isInSlowMO = false;
        var finish = m_onSlowMoFinish;
        m_onSlowMoFinish = null;
        if (finish != null) finish();
    }

    // ---- pause, focus, quit ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        Saveprogress();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused == isPaused) return;
        isPaused = !focused;
        Saveprogress();
    }

    protected override void OnApplicationQuit()
    {
        ResourceSystem.FinishFlights();
        MapData.SaveData();
        Saveprogress();
        SavedData.Save();
    }

    // ---- questions other parts ask ----

    /// <summary>The scene's player character, found and initialised on first use; none in scenes without one.</summary>
    public static PlayerController? ReturnPlayerRefrence()
    {
        if (m_playerController != null) return m_playerController;
        var found = FindObjectOfType<PlayerController>();
        if (found == null) return null;
        m_playerController = found;
        found.Init();
        return found;
    }

    /// <summary>Places the player for a hand-over and, unless it is held, releases it.</summary>
    public static void SetCustomPlayerPosition(float x, float y, float z)
    {
        var player = ReturnPlayerRefrence();
        if (player == null) return;
        player.isCustomPositionSet = true;
        player.transform.position = new System.Numerics.Vector3(x, y, z);
        if (player.playerState != PlayerController.PLAYER_STATE.CANT_WALK)
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
    }

    /// <summary>True on a non-handheld device with at least one game controller.</summary>
    public bool CheckIfJoystickConnected() => !isMobile && Input.GetJoystickNames().Length > 0;

    /// <summary>True when the pointer (the first touch on a handheld, else the mouse) is not over the HUD.</summary>
    public bool CheckIfClickIsValid()
    {
        var es = UISystem.itself != null && UISystem.itself.m_EventSystem != null ? UISystem.itself.m_EventSystem : EventSystem.current;
        if (es == null) return true;
        int pointer = PointerEventData.MousePointerId;
        // With no finger down a handheld asks about the mouse pointer instead of failing.
        if (isMobile && Input.touchCount > 0) pointer = Input.GetTouch(0).fingerId;
        return !es.IsPointerOverUI(pointer);
    }

    public bool CheckIfMobile() => isMobile;

    public void SetCarReference(CarController car) => m_carController = car;

    public Transform? ReturnCustomStartPositionCont() => m_customPlayerStartPositionCont;

    public void UnlockAndSelectPet(int petType) => PetManager.UnlockAndSelectNewPet((PetManager.PET_TYPE)petType);

    public void SetAnimatorBoolForPlayerTrue(string boolName) => SetPlayerAnimatorBool(boolName, true);

    public void SetAnimatorBoolForPlayerFalse(string boolName) => SetPlayerAnimatorBool(boolName, false);

    static void SetPlayerAnimatorBool(string boolName, bool value)
    {
        var player = ReturnPlayerRefrence();
        if (player != null && player.m_animator != null) player.m_animator.SetBool(boolName, value);
    }

    internal static void ResetStatics()
    {
        itself = null;
        gameMode = GAME_MODE.STORYLINE;
        timeSpentOffMap = 0;
        isPaused = false;
        m_playerController = null;
        m_onTransitionCallback = null;
        skipNextSceneJump = false;
    }
}
