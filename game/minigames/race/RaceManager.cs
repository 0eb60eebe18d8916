using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The checkpoint race: progress counted by the track's checkpoint markers instead of a guide on a
/// path. Set-up, the grid, the finish and the podium hand-over follow the lap race; its placing suffix
/// is the podium's too.
/// </summary>
public class RaceManager : Behaviour
{
    public enum RACE_STATE { GETTING_READY = 0, COUNTDOWN = 1, RACE = 2, FINISH = 3 }

    /// <summary>Seconds after the finish at which the bots leave the track.</summary>
    public const float CLEAR_AFTER = 2f;
    public const int REWARD_COINS = 40;
    /// <summary>The controller's button that presses continue on the finish card.</summary>
    public const int CONTINUE_JOYSTICK_BUTTON = 1;

    public static RaceManager? itself;

    // Set in the scene (the weapon button by the player's car).
    public BoostBtn? boost_btn;
    public SceneObject? finish_ui;
    public SceneObject[] m_raceTracks = Array.Empty<SceneObject>();
    public Transform[] m_trackCont = Array.Empty<Transform>();
    public TrackCheckpoints[] m_allAiCars = Array.Empty<TrackCheckpoints>();
    public int lap_to_race = 2;
    public SceneObject? player_character;
    public CarController? player_car;
    public SceneObject[] all_car_prefabs = Array.Empty<SceneObject>();
    public CarBot[] bot_cars = Array.Empty<CarBot>();
    public Label? place_text, place_end_text, lap_text;
    public SceneObject? m_placeTextCont;
    public Transform? scoreboard;
    public Color score_color = Palette.coin;
    public Button? m_continueBtn;
    public SceneObject? tutorial;

    // Running state.
    public RACE_STATE state;
    public SceneObject? player_car_object;
    public TrackCheckpoints? player_checkpoints;
    public int current_lap = 1;
    public float timeAfterFinish;
    public bool raceCleared;
    public bool initted;
    public int place = 1;
    int shownPlace = -1, shownLap = -1;

    protected override void Awake() => itself = this;

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    /// <summary>"st" for 1, "nd" for 2, "rd" for 3, "th" for every other number.</summary>
    public static string ReturnPlacingSuffix(int place) => place switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    protected override void Update()
    {
        if (!initted) InitRace();
        DisplayPlayerPlace();
        if (state == RACE_STATE.RACE && player_checkpoints != null && player_checkpoints.current_lap > lap_to_race) Finish();
        else if (state == RACE_STATE.FINISH)
        {
            timeAfterFinish += Time.deltaTime;
            if (timeAfterFinish > CLEAR_AFTER && !raceCleared) ClearRaceAfterFinish();
            var manager = GameManager.itself;
            if (m_continueBtn != null && manager != null && manager.CheckIfJoystickConnected()
                && Input.GetKeyDown(KeyCode.JoystickButton0 + CONTINUE_JOYSTICK_BUTTON))
                m_continueBtn.onClick.Invoke();
        }
    }

    public void InitRace()
    {
        if (initted) return;
        initted = true;
        int track = SavedData.GetInt(NewRaceManager.TRACK_KEY, 0);
        if (track < 0 || track >= Math.Max(1, m_trackCont.Length)) track = 0;
        InitRaceCar();
        if (player_car != null) player_car.EnterCar();
        if (track < m_raceTracks.Length && m_raceTracks[track] != null) m_raceTracks[track].SetActive(true);
        SetCarsWait(true);
        state = RACE_STATE.COUNTDOWN;
        current_lap = 1;
        if (finish_ui != null) finish_ui.SetActive(false);
        RenderSettings.fog = true;
        var container = track < m_trackCont.Length ? m_trackCont[track] : null;
        foreach (var bot in m_allAiCars)
            if (bot != null) bot.SetTrackCont(container);
        if (player_checkpoints != null) player_checkpoints.SetTrackCont(container);
    }

    /// <summary>The selected model's car where the placeholder stands, with checkpoints of its own.</summary>
    public void InitRaceCar()
    {
        var placeholder = player_car;
        if (placeholder == null) return;
        CarCustomization.Init();
        var template = NewRaceManager.FindTemplate(all_car_prefabs, CarCustomization.itself!.current_car_model);
        if (template == null) return;
        var t = placeholder.transform;
        player_car_object = Instantiate(template, t.position, t.rotation);
        player_car_object.transform.localScale = t.localScale;
        Destroy(placeholder.sceneObject);
        player_car = player_car_object.GetComponent<CarController>();
        player_checkpoints = player_car_object.AddComponent<TrackCheckpoints>();
        player_checkpoints.Init();
        if (player_car != null) player_car.race_manager = this;
    }

    public void SetCarsWait(bool wait)
    {
        var to = wait ? CarController.CAR_STATE.WAIT : CarController.CAR_STATE.ENABLED;
        if (player_car != null) player_car.state = to;
        foreach (var bot in bot_cars)
            if (bot != null && bot.car_controller != null) bot.car_controller.state = to;
    }

    public void StartRace()
    {
        SetCarsWait(false);
        if (tutorial != null) tutorial.SetActive(true);
        state = RACE_STATE.RACE;
    }

    /// <summary>1 + the bots with more checkpoints, or as many and nearer their next one.</summary>
    public int PlayerPlace()
    {
        if (player_checkpoints == null) return 1;
        int own = player_checkpoints.GetTotalTrackPoint();
        float ownDistance = player_checkpoints.GetCurrentChekpointDistance();
        int ahead = 0;
        foreach (var bot in m_allAiCars)
        {
            if (bot == null) continue;
            int theirs = bot.GetTotalTrackPoint();
            if (theirs > own || (theirs == own && bot.GetCurrentChekpointDistance() < ownDistance)) ahead++;
        }
        return 1 + ahead;
    }

    public void DisplayPlayerPlace()
    {
        if (player_checkpoints != null) current_lap = player_checkpoints.current_lap;
        place = PlayerPlace();
        if (current_lap != shownLap)
        {
            shownLap = current_lap;
            if (lap_text != null) lap_text.text = NewRaceManager.LapsText(current_lap, lap_to_race);
        }
        if (place != shownPlace)
        {
            shownPlace = place;
            if (place_text != null) place_text.text = NewRaceManager.Number(place);
            if (place_end_text != null) place_end_text.text = ReturnPlacingSuffix(place);
        }
    }

    void Finish()
    {
        state = RACE_STATE.FINISH;
        if (boost_btn != null) boost_btn.sceneObject.SetActive(false);
        NewRaceManager.PlayFinishSounds();
        timeAfterFinish = 0;
        // The player's car drives itself on from here, on the player's own checkpoints.
        if (player_car != null)
        {
            var bot = player_car.GetComponent<CarBot>();
            if (bot == null) bot = player_car.sceneObject.AddComponent<CarBot>();
            bot.player_car = player_car;
            bot.track_checkpoints = player_checkpoints;
            bot.player_checkpoints = player_checkpoints;
            player_car.ai_controlled = true;
        }
        if (finish_ui != null) finish_ui.SetActive(true);
        NewRaceManager.ShowFinish(m_placeTextCont, scoreboard, place, score_color);
    }

    /// <summary>The bots leave the track, once.</summary>
    public void ClearRaceAfterFinish()
    {
        raceCleared = true;
        foreach (var bot in bot_cars)
            if (bot != null) bot.sceneObject.SetActive(false);
    }

    /// <summary>The finish card's continue: the podium, a win.</summary>
    public void RestartRace() => NewRaceManager.EndWithWin();

    public void LeaveRace() => NewRaceManager.Leave();

    public void AddReward() => ResourceSystem.RefreshLoot(ResourceSystem.RESOURCE_TYPE.COIN, REWARD_COINS);

    public void SetFogOff() => RenderSettings.fog = false;

    /// <summary>
    /// A missile's target for the car of <paramref name="checkpoints"/>: the ahead bot with the fewest
    /// checkpoints, else the behind bot with the most, else none (the later bot wins a tie).
    /// </summary>
    public RigidBody? GetAheadRigidbody(TrackCheckpoints checkpoints)
    {
        int own = checkpoints.GetTotalTrackPoint();
        TrackCheckpoints? ahead = null, behind = null;
        foreach (var other in m_allAiCars)
        {
            if (other == null || other == checkpoints) continue;
            int n = other.GetTotalTrackPoint();
            if (n >= own) { if (ahead == null || n <= ahead.GetTotalTrackPoint()) ahead = other; }
            else if (behind == null || n >= behind.GetTotalTrackPoint()) behind = other;
        }
        var pick = ahead != null ? ahead : behind;
        return pick != null ? pick.rigid_body : null;
    }

    internal static void ResetStatics() => itself = null;
}
