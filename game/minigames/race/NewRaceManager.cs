using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The lap race: on its first frame it puts the player's selected car where the scene's placeholder
/// stands, shows the saved track, holds every car on the grid until the countdown ends, shows the
/// player's place and lap each frame, and after the last lap shows the finish pop-up and lets the
/// car drive itself. Every finished race goes to the podium as a win.
/// </summary>
public class NewRaceManager : Behaviour
{
    public enum RACE_STATE { GETTING_READY = 0, COUNTDOWN = 1, RACE = 2, FINISH = 3, UNLOCK_CAR = 4 }

    public const string TRACK_KEY = "CurrentPlaceRace";
    public const string YOU = "You";

    /// <summary>The race scene's controller (set only there).</summary>
    public static NewRaceManager? itself;

    // Set in the scene.
    public int lap_to_race = 2;
    public SceneObject[] tracks_object = Array.Empty<SceneObject>();
    public PathCreator[] track_paths = Array.Empty<PathCreator>();
    public CarController? player_car;
    public SceneObject[] all_car_prefabs = Array.Empty<SceneObject>();
    public CarController[] bot_cars = Array.Empty<CarController>();
    public SceneObject? finish_pop_up;
    public BoostBtn? boost_btn;
    public SceneObject? boost_camera_particles;
    public VirtualCamera? cinema_camera;
    public Label? place_text, place_end_text, lap_text;
    public SceneObject? m_placeTextCont;
    public Transform? scoreboard;
    public Color score_color = Palette.coin;
    public SceneObject? race_tutorial;

    // Running state.
    public RACE_STATE state;
    public int current_track_num;
    public SceneObject? current_track;
    public PathCreator? current_path;
    public SceneObject? player_car_object;
    public float default_cam_fov;
    public List<CarController> all_cars = new();
    public bool initted;
    /// <summary>The place last shown (1 = leading).</summary>
    public int place = 1;

    static readonly GameManager.OnTransitionToSceneDelegate raceFinished =
        () => EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.RACE_FINISHED, null, null));
    static bool warnedTrack, warnedModel;
    // The laps text is rebuilt only when its numbers change.
    int shownLaps = -1, shownPlace = -1;

    protected override void Awake()
    {
        itself = this;
        if (cinema_camera != null) default_cam_fov = cinema_camera.fieldOfView;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    protected override void Update()
    {
        if (!initted) InitRace();
        DisplayPlayerPlace();
        if (state == RACE_STATE.RACE && player_car != null && player_car.race_guide != null
            && player_car.race_guide.GetLapsCompleted() > lap_to_race)
            Finish();
    }

    public void InitRace()
    {
        if (initted) return;
        initted = true;
        InitPlayerCar();
        if (player_car != null) player_car.EnterCar();
        SetTrack();
        SetCarsWait(true);
        if (finish_pop_up != null) finish_pop_up.SetActive(false);
        InitCars();
    }

    /// <summary>The selected model's template replaces the placeholder car and takes over its guide.</summary>
    public void InitPlayerCar()
    {
        var placeholder = player_car;
        if (placeholder == null) return;
        var template = TemplateFor(CurrentModel());
        if (template == null) return;
        var t = placeholder.transform;
        player_car_object = Instantiate(template, t.position, t.rotation);
        player_car_object.transform.localScale = t.localScale;
        var car = player_car_object.GetComponent<CarController>();
        if (car == null) return;
        var guide = placeholder.race_guide;
        car.race_guide = guide;
        if (guide != null) guide.car_rigid_body = car.GetComponent<RigidBody>();
        Destroy(placeholder.sceneObject);
        player_car = car;
        car.race_controls = true;
        car.ai_controlled = false;
        if (boost_btn != null) boost_btn.player_transform = car.transform;
        car.Init();
        if (cinema_camera != null)
        {
            cinema_camera.follow = car.transform;
            cinema_camera.lookAt = car.transform;
        }
    }

    static CarModel.CAR_MODEL CurrentModel()
    {
        CarCustomization.Init();
        return CarCustomization.itself!.current_car_model;
    }

    /// <summary>The first template of the model, else the first template (one warning).</summary>
    public SceneObject? TemplateFor(CarModel.CAR_MODEL model) => FindTemplate(all_car_prefabs, model);

    internal static SceneObject? FindTemplate(SceneObject[] all_car_prefabs, CarModel.CAR_MODEL model)
    {
        foreach (var template in all_car_prefabs)
        {
            if (template == null) continue;
            var m = template.GetComponent<CarModel>();
            if (m != null && m.car_model == model) return template;
        }
        if (all_car_prefabs.Length == 0) return null;
        if (!warnedModel)
        {
            warnedModel = true;
            Log.Warning("NewRaceManager: no car template for the model " + model + "; racing the first template");
        }
        return all_car_prefabs[0];
    }

    /// <summary>The saved track; a value outside the tracks or not a number takes the nearest track (one warning).</summary>
    public void SetTrack()
    {
        current_track_num = SavedTrack(Math.Max(tracks_object.Length, track_paths.Length));
        for (int i = 0; i < tracks_object.Length; i++)
            if (tracks_object[i] != null) tracks_object[i].SetActive(i == current_track_num);
        current_track = current_track_num < tracks_object.Length ? tracks_object[current_track_num] : null;
        current_path = current_track_num < track_paths.Length ? track_paths[current_track_num] : null;
    }

    static int SavedTrack(int count)
    {
        if (!SavedData.HasKey(TRACK_KEY) || count == 0) return 0;
        var text = SavedData.GetString(TRACK_KEY, null);
        bool number = int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int saved);
        int track = number ? Math.Clamp(saved, 0, count - 1) : 0;
        if ((!number || track != saved) && !warnedTrack)
        {
            warnedTrack = true;
            Log.Warning("NewRaceManager: the saved " + TRACK_KEY + " \"" + text + "\" is no track; racing track " + track);
        }
        return track;
    }

    public void SetCarsWait(bool wait)
    {
        var to = wait ? CarController.CAR_STATE.WAIT : CarController.CAR_STATE.ENABLED;
        if (player_car != null) player_car.state = to;
        foreach (var bot in bot_cars)
            if (bot != null) bot.state = to;
    }

    public void InitCars()
    {
        all_cars.Clear();
        foreach (var bot in bot_cars)
            if (bot != null) all_cars.Add(bot);
        if (player_car != null && player_car.race_guide != null) player_car.race_guide.path_creator = current_path;
        foreach (var bot in all_cars)
            if (bot.race_guide != null) bot.race_guide.path_creator = current_path;
    }

    /// <summary>The countdown's end: every car drives.</summary>
    public void StartRace()
    {
        SetCarsWait(false);
        if (race_tutorial != null) race_tutorial.SetActive(true);
        state = RACE_STATE.RACE;
    }

    /// <summary>1 + the bots strictly ahead on total distance (a tie goes to the player).</summary>
    public int PlayerPlace()
    {
        if (player_car == null || player_car.race_guide == null) return 1;
        float own = player_car.race_guide.total_distance_travelled;
        int ahead = 0;
        foreach (var bot in bot_cars)
            if (bot != null && bot.race_guide != null && bot.race_guide.total_distance_travelled > own) ahead++;
        return 1 + ahead;
    }

    public void DisplayPlayerPlace()
    {
        place = PlayerPlace();
        int laps = player_car != null && player_car.race_guide != null ? player_car.race_guide.GetLapsCompleted() : 1;
        if (place != shownPlace)
        {
            shownPlace = place;
            if (place_text != null) place_text.text = Number(place);
            if (place_end_text != null) place_end_text.text = ReturnPlacingSuffix(place);
        }
        if (laps != shownLaps)
        {
            shownLaps = laps;
            if (lap_text != null) lap_text.text = LapsText(laps, lap_to_race);
        }
    }

    // The places and laps shown, made once: the place changes often in a close race.
    static readonly string[] numbers = Enumerable.Range(0, 32).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    internal static string Number(int n) => n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    internal static string LapsText(int laps, int of) => Number(laps) + "/" + Number(of);

    void Finish()
    {
        state = RACE_STATE.FINISH;
        PlayFinishSounds();
        if (player_car != null)
        {
            player_car.ai_controlled = true;
            if (player_car.input_y < CarController.RACE_MIN_THROTTLE) player_car.input_y = CarController.RACE_MIN_THROTTLE;
        }
        if (finish_pop_up != null) finish_pop_up.SetActive(true);
        ShowFinish(m_placeTextCont, scoreboard, place, score_color);
    }

    internal static void PlayFinishSounds()
    {
        var sounds = CurrentScene.Sounds;
        if (sounds == null) return;
        sounds.PlayOneShot(sounds.race_finish);
        sounds.PlayOneShot(sounds.tennis_win);
    }

    /// <summary>The place display and the pause toggle go; the player's scoreboard row is marked.</summary>
    internal static void ShowFinish(SceneObject? placeDisplay, Transform? board, int place, Color colour)
    {
        if (placeDisplay != null) placeDisplay.SetActive(false);
        var pause = PauseScreen.itself;
        var toggle = pause != null ? pause.ReturnToggle() : null;
        if (toggle != null) toggle.sceneObject.SetActive(false);
        MarkScoreboard(board, place, colour);
    }

    /// <summary>The player's row (the place's) gets the colour on its image and "You" on its label.</summary>
    internal static void MarkScoreboard(Transform? board, int place, Color colour)
    {
        if (board == null || place < 1 || place > board.childCount) return;
        var row = board.GetChild(place - 1);
        if (row.childCount > 0)
        {
            var image = row.GetChild(0).GetComponent<Image>();
            if (image != null) image.color = colour;
        }
        if (row.childCount > 1)
        {
            var label = row.GetChild(1).GetComponent<Label>();
            if (label != null) label.text = YOU;
        }
    }

    /// <summary>The unlock panel's continue: the podium, always a win.</summary>
    public void NextRace() => EndWithWin();

    internal static void EndWithWin()
    {
        SceneList.SetSceneData(new SceneList.SceneData(true, (int)SceneList.SCENE_INDEX.MAIN_MAP));
        SavedData.Save();
        PodiumScene.wonMatch = true;
        PodiumScene.podiumType = PodiumScene.PODIUM_TYPE.RACE;
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)SceneList.SCENE_INDEX.PODIUM, null);
    }

    /// <summary>The leave button: the town, where the race counts as finished; the ladder stays.</summary>
    public void LeaveRace() => Leave();

    internal static void Leave()
    {
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_MAP, raceFinished);
    }

    /// <summary>
    /// A missile's target: the nearest active bot at or ahead of <paramref name="car"/> on total distance,
    /// else the nearest behind, else none (the first in list order wins a tie).
    /// </summary>
    public RigidBody? GetAheadRigidbody(CarController car)
    {
        float own = car.race_guide != null ? car.race_guide.total_distance_travelled : 0;
        CarController? ahead = null, behind = null;
        float aheadDistance = float.MaxValue, behindDistance = float.MinValue;
        foreach (var other in all_cars)
        {
            if (other == null || other == car || !other.sceneObject.activeInHierarchy || other.race_guide == null) continue;
            float d = other.race_guide.total_distance_travelled;
            if (d >= own) { if (d < aheadDistance) { aheadDistance = d; ahead = other; } }
            else if (d > behindDistance) { behindDistance = d; behind = other; }
        }
        var pick = ahead != null ? ahead : behind;
        return pick != null ? pick.rigid_body : null;
    }

    public static string ReturnPlacingSuffix(int place) => RaceManager.ReturnPlacingSuffix(place);

    public void SetFogOff() { }
    public void TrackAllCarsDistances() { }

    internal static void ResetStatics()
    {
        itself = null;
        warnedTrack = warnedModel = false;
    }
}
