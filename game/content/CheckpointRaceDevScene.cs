/*
 * Builds a small playable checkpoint race in code and keeps its camera on the player's car.
 * Register puts Build in the scene table, and Build then lays out the track and markers, fills the
 * grid, and makes the race texts and finish card, handing each result to one RaceManager through
 * its fields. CheckpointRaceCamera sits on the same object as that manager and reads the manager's
 * current player car in LateUpdate, so a car swapped in later is picked up without Build taking
 * part.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// A developer start for the checkpoint race (<c>--scene 920</c>, run as the race scene): the first
/// track with 32 checkpoint markers, the player's car and three computer drivers steering from marker
/// to marker, fog, the countdown, and a finish card whose continue pays the reward and goes to the podium.
/// </summary>
public static class CheckpointRaceDevScene
{
    public const int BuildIndex = 920;
    public const string SceneName = "CheckpointRaceDevScene";
    /// <summary>
    /// BOTS leaves out the player, so the grid has BOTS + 1 slots.
    /// </summary>
    public const int CHECKPOINTS = 32, BOTS = 3;

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        // The spec is looked up under the race minigame's index, not BuildIndex, so the scene kit
        // is set up as for the real race.
        var spec = ContentRegistry.Spec((int)SceneList.SCENE_INDEX.RACE_MINIGAME)!;
        var kit = GameplaySceneKit.Build(spec);
        var race = new SceneObject("CheckpointRace").AddComponent<RaceManager>();
        race.lap_to_race = RaceContent.LAPS_TO_RACE;
        var (track, path) = RaceContent.Track(0, RaceContent.tracks[0]);
        race.m_raceTracks = new[] { track };
        var line = path.path;
        var markers = new SceneObject("Checkpoints").transform;
        markers.SetParent(track.transform, false);
        for (int i = 0; i < CHECKPOINTS; i++)
        {
            var marker = new SceneObject("Checkpoint" + i).transform;
            marker.SetParent(markers, false);
            // Spaces the markers evenly by distance along the path: on a path 320 long they stand
            // at 0, 10, 20 and so on up to 310. The last stops one step short of the full length,
            // so on a closed path it does not land on the first.
            marker.position = line.GetPointAtDistance(line.length * i / CHECKPOINTS);
        }
        race.m_trackCont = new[] { markers };
        race.all_car_prefabs = Enum.GetValues<MODEL>().Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray();

        var bots = new List<CarBot>();
        var checkpoints = new List<TrackCheckpoints>();
        // Runs over slots 0 to 3: slot 1 goes to the player, and slots 0, 2 and 3 to bots 0, 1 and
        // 2.
        for (int slot = 0; slot <= BOTS; slot++)
        {
            var (at, yaw) = RaceContent.Slot(line, slot);
            if (slot == 1)
            {
                var placeholder = RaceContent.Car(MODEL.TRUCK, at, yaw, false, "PlayerPlaceholder");
                placeholder.race_controls = false;
                race.player_car = placeholder;
                continue;
            }
            // Counts bots already made rather than slots, so the numbering has no gap where the
            // player stands.
            int b = bots.Count;
            var car = RaceContent.Bot(b, at, yaw);
            // Steered by the markers, not by race handling.
            car.race_controls = false;
            car.race_guide!.path_creator = path;
            var marks = car.sceneObject.AddComponent<TrackCheckpoints>();
            var bot = car.sceneObject.AddComponent<CarBot>();
            bot.track_checkpoints = marks;
            bot.player_car = race.player_car;
            bots.Add(bot);
            checkpoints.Add(marks);
        }
        // The bot in slot 0 is made before the placeholder in slot 1 exists, so the player's car
        // is assigned again once the whole grid is filled.
        foreach (var bot in bots) bot.player_car = race.player_car;
        race.bot_cars = bots.ToArray();
        // Filled in step with bot_cars: the same index in both arrays means the same car.
        race.m_allAiCars = checkpoints.ToArray();

        var canvas = UIFactory.CreateCanvas("CheckpointHud", HudContent.CANVAS_ORDER - 1);
        var root = canvas.transform;
        race.lap_text = RaceContent.Big("Laps", root, "1/" + race.lap_to_race, 80, new Vector2(330, -240), new Vector2(300, 110), TextAnchor.MiddleCenter, new Vector2(0, 1));
        race.place_text = RaceContent.Big("Place", root, "1", 150, new Vector2(280, -110), new Vector2(160, 190), TextAnchor.MiddleRight, new Vector2(0, 1));
        race.place_end_text = RaceContent.Big("Suffix", root, "st", 70, new Vector2(400, -80), new Vector2(120, 100), TextAnchor.MiddleLeft, new Vector2(0, 1));
        RaceContent.Countdown(canvas.transform);

        var card = UIFactory.CreatePanel("FinishCard", canvas.transform, Palette.wall, new Vector2(700, 420));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 420));
        UIFactory.CreateLabel("Title", card.transform, "<b>Finish!</b>", 96, TextAnchor.MiddleCenter, Palette.roofRed, new Vector2(640, 160));
        var next = UIFactory.CreateButton("Continue", card.transform, "Continue", Palette.grassDark, null, new Vector2(340, 120));
        UIFactory.Place((RectTransform)next.transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(340, 120));
        next.onClick.AddListener(race.AddReward);
        next.onClick.AddListener(race.RestartRace);
        race.m_continueBtn = next;
        race.finish_ui = card.sceneObject;
        race.sceneObject.AddComponent<CheckpointRaceCamera>().view = RaceContent.RaceCamera(kit);
    }
}

/// <summary>The race camera takes the player's car once the race has put it in the placeholder's place.</summary>
public class CheckpointRaceCamera : Behaviour
{
    public VirtualCamera? view;

    protected override void LateUpdate()
    {
        var race = RaceManager.itself;
        // Comparing the follow target with the current car makes this act only when the car
        // changes: first for the placeholder, then for its replacement. Follow and lookAt must be
        // set together, since only follow is checked.
        if (view == null || race == null || race.player_car == null || view.follow == race.player_car.transform) return;
        view.follow = race.player_car.transform;
        view.lookAt = race.player_car.transform;
    }
}
