using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The podium every ladder match ends on. It reads the player's saved ladder place for the game,
/// stands the opponents on the steps and computes the coin reward; on a win the player jumps up one
/// step while that step's opponent jumps down, and the next match is offered. Otherwise (or on
/// declining) the finish card pays, writes the place and returns the player to the town. The static
/// fields are the hand-over through which a ladder minigame says which game ended and how.
/// </summary>
public class PodiumScene : Behaviour
{
    public enum PODIUM_TYPE { TENNIS = 0, RACE = 1, ZIBZIB = 2, RUNNER = 3 }
    public enum ANIMATION_STEP_TYPE { DELAY = 0, TURNING_TO_SIDE = 1, JUMP = 2, TURNGING_BACK = 3, INVOKE_DELAY = 4 }
    public enum JUMP_TYPE { JUMP_DOWN = 0, JUMP_UP = 1 }

    public delegate void OnAnimationFinish();

    public const int TOTAL_RACE_LEVELS = 6, TOTAL_GAME_LEVELS = 11;
    public const float CAMERA_OFFSET_Y = 1, CAMERA_Z_POS = -16;
    public const float DELAY_KONFETI = 2f, DELAY_VS_SCENE = 3f;
    public const string JUMP_START_TRIGGER = "JumpStart", JUMP_LAND_TRIGGER = "JumpLand";
    public const string TENNIS_KEY = "CurrentPlaceTennis", RACE_KEY = "CurrentPlaceRace", ZIBZIB_KEY = "CurrentPlaceZibzib", RUNNER_KEY = "CurrentPlaceRunner";

    // ---- the hand-over ----

    /// <summary>Set by the finishing minigame: the match was won.</summary>
    public static bool wonMatch;
    /// <summary>Set by the finishing minigame: which ladder game ended.</summary>
    public static PODIUM_TYPE podiumType;
    /// <summary>The ladder place read at the most recent podium set-up (0 before the first).</summary>
    public static int currentPlace;
    public static PodiumScene? itself;

    // ---- set in the scene ----

    public Label? m_opponentName;
    public SceneObject? m_canvas;
    public Transform? m_leftSide;
    public Transform? m_rightSide;
    public Label? m_placingText;
    public Label? m_moneyText;
    public SceneObject? m_finishCanvas;
    public Button? m_ContinueButton;
    public Transform[] podiumPositions = Array.Empty<Transform>();
    public SceneObject[] podiumPlaces = Array.Empty<SceneObject>();
    public SceneObject? trophies_cont;
    public AnimationCurve m_jumpUpCurve = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve m_cameraMoveCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public SceneObject? m_opponentsTennisPlaceholder;
    public SceneObject? m_opponentsRacePlaceholder;
    public List<Opponent> m_opponentsTennis = new();
    public List<Opponent> m_opponentsRace = new();
    public SceneObject? m_konfeti;
    public Transform? m_cameraTransform;

    // ---- run time ----

    public int total_levels;
    public List<Opponent> m_opponents = new();
    public int reward;
    public PlayerController? m_player;
    public List<JumpingObject> m_jumpingObjects = new();
    public SceneObject? m_playerHead;
    public SceneObject? m_opponentHead;
    public Vector3 cameraStartPos, cameraTargetPos;
    public Vector3 zoomOutCameraOffset = new(0, 0.1f, -1.3f);
    public Vector3 cameraWinScreenOffset = new(0, -0.35f, -4.5f);
    public float cameraDeltaTime;
    public bool winCameraOffset;

    // Made at set-up when the player is to jump, so the landing and the offer build nothing.
    [NonSerialized] readonly SceneObject?[] konfetiBursts = new SceneObject?[2];
    [NonSerialized] int konfetiUsed;
    [NonSerialized] LivesPopUp? offerPopUp;
    [NonSerialized] LivesPopUp.Accept? acceptOffer;
    [NonSerialized] LivesPopUp.Decline? declineOffer;

    /// <summary>One running jump of the player or an opponent: a wait, a turn to the side, the jump, the turn back, a wait.</summary>
    public sealed class JumpingObject
    {
        public float delayTime;
        public Vector3 startPosition, targetPosition, targetRotation, startRotation;
        public Transform? m_jumper;
        public Animator? m_targetAnimator;
        public ANIMATION_STEP_TYPE currentAnimStep;
        public JUMP_TYPE jumpType;
        public float deltaTimePlayerJump;
        public float deltaTimeDelay;
        public OnAnimationFinish? finishCallback;
        public float invokeDelay;
        public Vector3 zDifference;
    }

    // Made once per process and reused.
    static readonly Action continueHandler = () =>
    {
        if (itself != null) itself.Continue();
    };

    static readonly GameManager.OnTransitionToSceneDelegate[] finishEvents =
    {
        () => Raise(EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY),
        () => Raise(EventTracker.EVENT_TYPE.RACE_FINISHED),
        () => Raise(EventTracker.EVENT_TYPE.FINISH_ZIBZIB),
        () => Raise(EventTracker.EVENT_TYPE.FINISH_RUNNER),
    };

    static void Raise(EventTracker.EVENT_TYPE type) => EventTracker.CallEvent(new EventTracker.GameEvent(type, null, null));

    /// <summary>The saved ladder key of a game.</summary>
    public static string SaveKey(PODIUM_TYPE type) => type switch
    {
        PODIUM_TYPE.TENNIS => TENNIS_KEY,
        PODIUM_TYPE.RACE => RACE_KEY,
        PODIUM_TYPE.ZIBZIB => ZIBZIB_KEY,
        _ => RUNNER_KEY,
    };

    /// <summary>How many steps a game's ladder has.</summary>
    public static int TotalLevels(PODIUM_TYPE type) => type is PODIUM_TYPE.TENNIS or PODIUM_TYPE.RACE ? TOTAL_RACE_LEVELS : TOTAL_GAME_LEVELS;

    /// <summary>
    /// A saved ladder place (default 0), kept within 0 … <paramref name="count"/> − 1: a value outside
    /// it, or one that is not a number, is clamped with a warning naming the key.
    /// </summary>
    public static int ReadPlace(string key, int count)
    {
        string text = SavedData.GetString(key, "0") ?? "0";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int place))
        {
            Log.Warning("PodiumScene: the saved place \"" + key + "\" is not a number; the ladder starts at the bottom");
            return 0;
        }
        int clamped = Math.Clamp(place, 0, Math.Max(0, count - 1));
        if (clamped != place) Log.Warning("PodiumScene: the saved place \"" + key + "\" = " + place + " is off the ladder; " + clamped + " is used");
        return clamped;
    }

    /// <summary>The coins of ladder place <paramref name="p"/>, in single precision as the game always paid them.</summary>
    public static int Reward(int p, int totalLevels)
    {
        float value = 5f + (1f + 0.2f * p) * (p * totalLevels);
        return Mathx.RoundToInt(value);
    }

    /// <summary>The placing shown on the finish card: 1 is the top step, never less.</summary>
    public static int Placing(int totalLevels, int place) => Math.Max(1, totalLevels - 1 - place);

    // ---- set-up ----

    /// <summary>Sets the podium up; the game manager calls it when the podium scene wakes.</summary>
    public static void Init()
    {
        var podium = FindObjectOfType<PodiumScene>();
        itself = podium;
        if (podium != null) podium.SetUp();
    }

    void SetUp()
    {
        // 2. The game's ladder and the opponents standing on it.
        total_levels = TotalLevels(podiumType);
        currentPlace = ReadPlace(SaveKey(podiumType), total_levels);
        switch (podiumType)
        {
            case PODIUM_TYPE.TENNIS:
                m_opponents = m_opponentsTennis;
                if (m_opponentsRacePlaceholder != null) m_opponentsRacePlaceholder.SetActive(false);
                break;
            case PODIUM_TYPE.RACE:
                m_opponents = m_opponentsRace;
                if (m_opponentsTennisPlaceholder != null) m_opponentsTennisPlaceholder.SetActive(false);
                break;
            default:
                m_opponents = m_opponentsRace;
                if (m_opponentsTennisPlaceholder != null) m_opponentsTennisPlaceholder.SetActive(false);
                if (m_opponentsRacePlaceholder != null) m_opponentsRacePlaceholder.SetActive(false);
                if (trophies_cont != null) trophies_cont.SetActive(false);
                break;
        }
        ShowPodiums(total_levels);

        // 3. The player, held still and facing the camera.
        m_player = GameManager.ReturnPlayerRefrence();
        m_jumpingObjects = new List<JumpingObject>();
        if (m_player != null)
        {
            m_player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
            var body = m_player.m_rigidbody != null ? m_player.m_rigidbody : m_player.GetComponent<RigidBody>();
            if (body != null) body.isKinematic = true;
            m_player.transform.eulerAngles = new Vector3(0, 180, 0);
        }

        // 4.
        ReorderKittens();

        // 5. The player on its step, the camera before it.
        cameraWinScreenOffset = new Vector3(0, -0.35f, -4.5f);
        int last = podiumPositions.Length - 1;
        int target = Math.Min(currentPlace + 1, last);
        if (m_player != null && currentPlace <= last)
        {
            m_player.transform.position = podiumPositions[currentPlace].position;
            var p = m_player.transform.position;
            if (m_cameraTransform != null) m_cameraTransform.position = new Vector3(p.X, p.Y + CAMERA_OFFSET_Y, CAMERA_Z_POS);
        }
        zoomOutCameraOffset = new Vector3(0, 0.1f, -1.3f);

        // 6.
        reward = Reward(currentPlace, total_levels);

        // 7. A loss, or already on top: straight to the card.
        if (!wonMatch || currentPlace >= total_levels - 1)
        {
            FinishScreen();
            return;
        }

        // 8. Up one step; that step's opponent comes down.
        SetupHeadUIPrefabs();
        PrepareLanding();
        if (m_player != null && target >= 0)
        {
            OnAnimationFinish landed = currentPlace + 2 == total_levels ? FinishScreen : EnableContinueScreen;
            TransitionToNextStep(m_player.transform, podiumPositions[target].position, JUMP_TYPE.JUMP_UP, 0, landed, 0.5f);
        }
        if (currentPlace < m_opponents.Count && currentPlace <= last)
            TransitionToNextStep(m_opponents[currentPlace].transform, podiumPositions[currentPlace].position, JUMP_TYPE.JUMP_DOWN, 0.3f, null, 0);

        // 9. The place won; finishing writes it back unless the player goes on.
        SavedData.SetInt(SaveKey(podiumType), currentPlace + 1);
        // The bodies moved and held still above are built into the physics world now, not by the jumps' first step.
        Physics.SyncTransforms();
    }

    /// <summary>Shows the first <paramref name="count"/> steps and hides the rest.</summary>
    public void ShowPodiums(int count)
    {
        for (int i = 0; i < podiumPositions.Length; i++)
            if (podiumPositions[i] != null) podiumPositions[i].sceneObject.SetActive(i < count);
        for (int i = 0; i < podiumPlaces.Length; i++)
            if (podiumPlaces[i] != null) podiumPlaces[i].SetActive(i < count);
    }

    /// <summary>The opponents the player has beaten stand below it.</summary>
    public void ReorderKittens()
    {
        if (currentPlace < 1 || currentPlace >= m_opponents.Count) return;
        for (int i = 0; i < currentPlace && i < podiumPositions.Length; i++)
            m_opponents[i].transform.position = podiumPositions[i].position;
    }

    /// <summary>The landing's confetti (and the accepted offer's), switched off, and the offer's pop-up wired up.</summary>
    void PrepareLanding()
    {
        if (m_konfeti != null)
            for (int i = 0; i < konfetiBursts.Length; i++)
            {
                var o = Instantiate(m_konfeti);
                foreach (var ps in o.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                o.SetActive(false);
                konfetiBursts[i] = o;
            }
        konfetiUsed = 0;
        acceptOffer = CreateKonfeti;
        declineOffer = FinishScreen;
        offerPopUp = FindObjectOfType<LivesPopUp>(true);
        if (offerPopUp != null) LivesPopUp.PrepareInScene(offerPopUp);
    }

    /// <summary>The versus card's two heads: a copy of the player and the next opponent's model, with the opponent's name.</summary>
    public void SetupHeadUIPrefabs()
    {
        if (currentPlace + 1 >= m_opponents.Count || m_player == null) return;
        if (m_leftSide != null)
        {
            m_playerHead = Instantiate(m_player.sceneObject, m_leftSide);
            var t = m_playerHead.transform;
            t.localEulerAngles = new Vector3(-20, 183, -98);
            t.localScale = new Vector3(300);
            foreach (var c in new Component?[] { m_playerHead.GetComponent<PlayerController>(), m_playerHead.GetComponent<PlayerToolManager>(),
                         m_playerHead.GetComponent<RigidBody>(), m_playerHead.GetComponent<AnimatorMethodCaller>(), m_playerHead.GetComponent<Skin>() })
                if (c != null) DestroyImmediate(c);
            t.localPosition = new Vector3(150, 115, -165);
        }
        var next = m_opponents[currentPlace + 1];
        if (m_rightSide != null && next.m_characterMeshUIprefab != null)
        {
            m_opponentHead = Instantiate(next.m_characterMeshUIprefab, m_rightSide);
            m_opponentHead.SetActive(true);
            var t = m_opponentHead.transform;
            t.localScale = new Vector3(300);
            t.localEulerAngles = new Vector3(19.8f, 177, 260);
            t.localPosition = new Vector3(172, -83, -161);
        }
        if (m_opponentName != null) m_opponentName.text = next.opponentName;
    }

    // ---- the jumps ----

    /// <summary>Starts a jump of <paramref name="jumper"/> to <paramref name="target"/>.</summary>
    public void TransitionToNextStep(Transform jumper, Vector3 target, JUMP_TYPE type, float delay, OnAnimationFinish? callback, float invokeDelay)
    {
        SoundEffects.Play(type == JUMP_TYPE.JUMP_UP ? static s => s.podium_jump_up : static s => s.podium_jump_down);
        var jump = new JumpingObject
        {
            startPosition = jumper.position,
            targetPosition = target,
            startRotation = jumper.eulerAngles,
            m_jumper = jumper,
            m_targetAnimator = jumper.sceneObject.GetComponent<Animator>(),
            targetRotation = type == JUMP_TYPE.JUMP_UP ? new Vector3(0, 90, 0) : new Vector3(0, 270, 0),
            jumpType = type,
            delayTime = MathF.Abs(delay + 0.3f),
            invokeDelay = invokeDelay,
            finishCallback = type == JUMP_TYPE.JUMP_UP ? callback : null,
            currentAnimStep = ANIMATION_STEP_TYPE.DELAY,
        };
        if (m_player != null && jumper == m_player.transform && m_cameraTransform != null)
        {
            cameraStartPos = m_cameraTransform.position;
            cameraTargetPos = new Vector3(target.X + 0, target.Y + 1 + 0.1f, -16 - 1.3f);
        }
        m_jumpingObjects.Add(jump);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = m_jumpingObjects.Count - 1; i >= 0; i--)
        {
            if (i >= m_jumpingObjects.Count) continue;
            var jump = m_jumpingObjects[i];
            if (Advance(jump, dt))
            {
                m_jumpingObjects.RemoveAt(i);
                if (jump.finishCallback != null) jump.finishCallback();
            }
        }
        if (winCameraOffset) ZoomStep(dt);
        ControllerContinue();
    }

    /// <summary>One frame of a jump; true when it has finished.</summary>
    bool Advance(JumpingObject j, float dt)
    {
        j.deltaTimePlayerJump = Mathx.Clamp01(j.deltaTimePlayerJump + 2 * dt);
        var jumper = j.m_jumper;
        if (jumper == null) return true;
        switch (j.currentAnimStep)
        {
            case ANIMATION_STEP_TYPE.DELAY:
                j.deltaTimeDelay = Math.Clamp(j.deltaTimeDelay + dt, 0, j.delayTime);
                if (j.delayTime - j.deltaTimeDelay <= 0.1f) Trigger(j, JUMP_START_TRIGGER);
                if (j.deltaTimeDelay >= j.delayTime)
                {
                    j.currentAnimStep = ANIMATION_STEP_TYPE.TURNING_TO_SIDE;
                    j.deltaTimePlayerJump = 0;
                }
                return false;
            case ANIMATION_STEP_TYPE.TURNING_TO_SIDE:
                jumper.rotation = Quaternion.Lerp(Mathx.Euler(j.startRotation), Mathx.Euler(j.targetRotation), Mathx.Clamp01(1.5f * j.deltaTimePlayerJump));
                if (j.deltaTimePlayerJump >= 1)
                {
                    j.currentAnimStep = ANIMATION_STEP_TYPE.JUMP;
                    j.deltaTimePlayerJump = 0;
                }
                return false;
            case ANIMATION_STEP_TYPE.JUMP:
            {
                if (j.zDifference == Vector3.Zero) j.zDifference = Vector3.UnitZ * (j.jumpType == JUMP_TYPE.JUMP_UP ? 0.5f : -0.5f);
                float t = j.deltaTimePlayerJump;
                jumper.position = j.startPosition + (j.targetPosition + Vector3.UnitY * m_jumpUpCurve.Evaluate(t) + j.zDifference - j.startPosition) * t;
                if (t >= 1)
                {
                    Trigger(j, JUMP_LAND_TRIGGER);
                    j.startPosition = j.targetPosition + j.zDifference;
                    j.currentAnimStep = ANIMATION_STEP_TYPE.TURNGING_BACK;
                    j.deltaTimePlayerJump = 0;
                }
                return false;
            }
            case ANIMATION_STEP_TYPE.TURNGING_BACK:
            {
                float t = j.deltaTimePlayerJump;
                jumper.rotation = Quaternion.Lerp(Mathx.Euler(j.targetRotation), Mathx.Euler(j.startRotation), Mathx.Clamp01(2.5f * t));
                jumper.position = j.startPosition + (j.targetPosition - j.startPosition) * MathF.Min(1, 2 * t);
                if (m_player != null && jumper == m_player.transform && m_cameraTransform != null)
                    m_cameraTransform.position = cameraStartPos + (cameraTargetPos - cameraStartPos) * Mathx.Clamp01(m_cameraMoveCurve.Evaluate(t));
                if (t < 1) return false;
                if (j.invokeDelay == 0) return true;
                j.currentAnimStep = ANIMATION_STEP_TYPE.INVOKE_DELAY;
                j.deltaTimeDelay = 0;
                return false;
            }
            default:
                j.deltaTimeDelay = Math.Clamp(j.deltaTimeDelay + dt, 0, j.invokeDelay);
                return j.deltaTimeDelay >= j.invokeDelay;
        }
    }

    static void Trigger(JumpingObject j, string trigger)
    {
        if (j.m_targetAnimator != null) j.m_targetAnimator.SetTrigger(trigger);
    }

    // ---- the offer, the next match and the card ----

    /// <summary>The player landed below the top: the reward pop-up offers the next match (accepting gives this step's coins up).</summary>
    public void EnableContinueScreen()
    {
        var popUp = offerPopUp != null ? offerPopUp : FindObjectOfType<LivesPopUp>(true);
        if (popUp != null) LivesPopUp.SetPopUpValues(acceptOffer != null ? acceptOffer : CreateKonfeti, declineOffer != null ? declineOffer : FinishScreen, reward, popUp);
        Burst();
        SoundEffects.Play(static s => s.podium_reward);
    }

    /// <summary>The next match: confetti, then the versus card and the game's scene.</summary>
    public void CreateKonfeti()
    {
        Burst();
        StartCoroutine(WaitForFinishScreen());
    }

    void Burst()
    {
        if (m_player == null) return;
        var o = konfetiUsed < konfetiBursts.Length ? konfetiBursts[konfetiUsed] : null;
        if (o != null)
        {
            konfetiUsed++;
            o.transform.SetPositionAndRotation(m_player.transform.position, Quaternion.Identity);
            o.SetActive(true);
        }
        else if (m_konfeti != null) Instantiate(m_konfeti, m_player.transform.position, Quaternion.Identity);
    }

    public IEnumerator WaitForFinishScreen()
    {
        yield return new WaitForSeconds(DELAY_KONFETI);
        if (currentPlace + 1 >= total_levels) yield break;
        if (podiumType is PODIUM_TYPE.RUNNER or PODIUM_TYPE.ZIBZIB)
        {
            ChangeScene(podiumType == PODIUM_TYPE.RUNNER ? SceneList.SCENE_INDEX.RUNNER_MINIGAME : SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME, null);
            yield return new WaitForSeconds(1f);
        }
        if (m_canvas != null) m_canvas.SetActive(true);
        SoundEffects.Play(static s => s.tennis_versus);
        yield return new WaitForSeconds(DELAY_VS_SCENE);
        if (podiumType == PODIUM_TYPE.RACE) ChangeScene(SceneList.SCENE_INDEX.RACE_MINIGAME, null);
        else if (podiumType == PODIUM_TYPE.TENNIS) ChangeScene(SceneList.SCENE_INDEX.TENNIS_MINIGAME, null);
    }

    /// <summary>The finish card: the placing, the coins, and the way back to the town; the place is written and the coins paid.</summary>
    public void FinishScreen()
    {
        if (m_finishCanvas != null) m_finishCanvas.SetActive(true);
        SoundEffects.Play(static s => s.podium_reward_finished);
        int placing = Placing(total_levels, currentPlace);
        if (m_placingText != null) m_placingText.text = placing.ToString(CultureInfo.InvariantCulture) + RaceManager.ReturnPlacingSuffix(placing);
        if (m_moneyText != null) m_moneyText.text = Reward(currentPlace, total_levels).ToString(CultureInfo.InvariantCulture);
        if (m_ContinueButton != null)
        {
            m_ContinueButton.onClick.RemoveListener(continueHandler);
            m_ContinueButton.onClick.AddListener(continueHandler);
        }
        SavedData.SetInt(SaveKey(podiumType), podiumType is PODIUM_TYPE.TENNIS or PODIUM_TYPE.RACE ? currentPlace : 0);
        ResourceSystem.RefreshLoot(ResourceSystem.RESOURCE_TYPE.COIN, reward);
    }

    /// <summary>Back to the town scene the player came from, where the game's finish event is raised.</summary>
    void Continue() => ChangeScene((SceneList.SCENE_INDEX)SceneList.ReturnSceneData().lastSceneIndex, finishEvents[(int)podiumType]);

    static void ChangeScene(SceneList.SCENE_INDEX scene, GameManager.OnTransitionToSceneDelegate? callback)
    {
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)scene, callback);
    }

    // ---- camera zoom-out and the controller ----

    /// <summary>Starts the camera's one-second move back from the card (wired to the card's pop-in).</summary>
    public void ZoomOutCamera()
    {
        if (m_cameraTransform == null) return;
        winCameraOffset = true;
        cameraStartPos = m_cameraTransform.position;
        cameraTargetPos = cameraStartPos + cameraWinScreenOffset;
    }

    void ZoomStep(float dt)
    {
        cameraDeltaTime = Mathx.Clamp01(cameraDeltaTime + dt);
        if (m_cameraTransform != null)
            m_cameraTransform.position = cameraStartPos + (cameraTargetPos - cameraStartPos) * Mathx.Clamp01(m_cameraMoveCurve.Evaluate(cameraDeltaTime));
        if (cameraDeltaTime < 1) return;
        winCameraOffset = false;
        cameraDeltaTime = 0;
    }

    void ControllerContinue()
    {
        var manager = GameManager.itself;
        var button = m_ContinueButton;
        if (manager == null || button == null || !button.isActiveAndEnabled || !button.interactable) return;
        if (manager.CheckIfJoystickConnected() && Input.GetKeyDown(KeyCode.JoystickButton1)) button.onClick.Invoke();
    }

    internal static void ResetStatics()
    {
        wonMatch = false;
        podiumType = PODIUM_TYPE.TENNIS;
        currentPlace = 0;
        itself = null;
    }
}
