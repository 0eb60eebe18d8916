/*
 * Tests two kinds of race: the lap race, whose guides measure distance along a path, and the
 * checkpoint race, whose cars count markers. The lap race is tried first with hand-made paths and
 * bare cars, where distances are set directly, then on the real field with its countdown, tracks,
 * boxes and boosts. Each fixture owns a GameRun and has to start a scene before it makes objects
 * or steps time. Many checks depend on simulated time, so the step lengths are chosen to fall just
 * before and just after a limit.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using VexaWORKS;
using CAR_STATE = Game.CarController.CAR_STATE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Minigames;

/// <summary>The lap race on a hand-made oval: guides and laps, places, the computer drivers' throttle, the race assists and the hand-overs.</summary>
public sealed class RaceTests : IDisposable
{
    readonly GameRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>An oval 60 × 30 in xz, its normals to the right of travel, starting at (30, 0, 0) heading +z.</summary>
    static PathCreator Oval()
    {
        var o = new SceneObject("Oval");
        var creator = o.AddComponent<PathCreator>();
        var b = new BezierPath(new[] { new Vector3(30, 0, 0), new Vector3(0, 0, 15), new Vector3(-30, 0, 0), new Vector3(0, 0, -15) }, true, PathSpace.xz);
        b.flipNormals = true;
        creator.bezierPath = b;
        return creator;
    }

    /// <summary>
    /// An open path 100 long through the origin along +z, so a car's x is its distance to the side
    /// of the line and its z the progress along it.
    /// </summary>
    static PathCreator Straight()
    {
        var creator = new SceneObject("Straight").AddComponent<PathCreator>();
        var b = new BezierPath(new[] { new Vector3(0, 0, -50), new Vector3(0, 0, 50) }, false, PathSpace.xz);
        b.flipNormals = true;
        creator.bezierPath = b;
        return creator;
    }

    /// <summary>A guide on <paramref name="path"/> for a bare kinematic body the test moves by hand.</summary>
    static (CarRaceGuide guide, RigidBody body) Marker(PathCreator path)
    {
        var body = new SceneObject("Marker").AddComponent<RigidBody>();
        // Kinematic and without gravity, the body stays exactly where MoveTo puts it, so the
        // guide's readings depend on the chosen share alone.
        body.isKinematic = true;
        body.useGravity = false;
        var guide = new SceneObject("Guide").AddComponent<CarRaceGuide>();
        guide.car_rigid_body = body;
        guide.path_creator = path;
        return (guide, body);
    }

    void Start() => run.Start((int)S.RACE_MINIGAME, bare: true);

    /// <summary>
    /// The share is a fraction of the path's length: 0.5 is half way round. Body and transform are
    /// both set so that they agree whichever is read, and the 0.1 s lets the guide take up the new
    /// place.
    /// </summary>
    void MoveTo(RigidBody body, PathCreator path, float share)
    {
        var p = path.path.GetPointAtDistance(share * path.path.length);
        body.position = p;
        body.transform.position = p;
        run.host.StepSeconds(0.1f);
    }

    [Fact]
    public void A_lap_counts_only_past_90_percent_then_below_10_and_shows_at_least_1()
    {
        Start();
        var path = Oval();
        var (guide, body) = Marker(path);
        MoveTo(body, path, 0.05f);
        // No lap is complete yet, but the count shown starts at 1.
        Assert.Equal(1, guide.GetLapsCompleted());
        // Back and forth at the line without passing 90 %: nothing.
        foreach (float share in new[] { 0.5f, 0.85f, 0.3f, 0.05f, 0.08f }) MoveTo(body, path, share);
        // The largest share here is 0.85, so the guide never gets past 90 % and the return to 0.05
        // does not count.
        Assert.Equal(0, guide.lap_number);
        foreach (float share in new[] { 0.5f, 0.95f, 0.5f, 0.92f }) MoveTo(body, path, share);
        Assert.Equal(0, guide.lap_number);
        // Passing 0.95 sets the flag, and going back to 0.5 does not clear it. The next share
        // below 10 % then turns it into one lap.
        Assert.True(guide.wait_for_finish_line);
        MoveTo(body, path, 0.05f);
        Assert.Equal(1, guide.lap_number);
        // lap_number has gone from 0 to 1, yet the shown count is still 1; it reaches 2 only with
        // the second crossing below.
        Assert.Equal(1, guide.GetLapsCompleted());
        MoveTo(body, path, 0.95f);
        MoveTo(body, path, 0.02f);
        Assert.Equal(2, guide.GetLapsCompleted());
        // The total is the laps times the length plus the present share, 2 + 0.02, whatever was
        // driven back and forth on the way.
        Assert.Equal(path.path.length * 2.02f, guide.total_distance_travelled, 0);
        // The guide stands on the line facing along it.
        Assert.True(Vector3.Distance(guide.transform.position, path.path.GetPointAtDistance(0.02f * path.path.length)) < 0.1f);
        Assert.True(Vector3.Dot(guide.transform.forward, path.path.GetDirectionAtDistance(0.02f * path.path.length)) > 0.99f);
    }

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "th")]
    public void Placing_suffixes(int place, string suffix)
    {
        // The two race managers each have a suffix method, and both have to agree. Only 1, 2 and 3
        // have an ending of their own; 21 takes "th" as well.
        Assert.Equal(suffix, NewRaceManager.ReturnPlacingSuffix(place));
        Assert.Equal(suffix, RaceManager.ReturnPlacingSuffix(place));
    }

    /// <summary>A race whose player and bots are bare cars with guides at set total distances.</summary>
    NewRaceManager Standings(float player, params float[] bots)
    {
        var race = new SceneObject("Race").AddComponent<NewRaceManager>();
        // The cars are filled in by hand below, and the race is marked as initted before it is
        // first stepped.
        race.initted = true;
        CarController Car(float total, string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<RigidBody>().isKinematic = true;
            var car = o.AddComponent<CarController>();
            car.race_guide = new SceneObject(name + "Guide").AddComponent<CarRaceGuide>();
            // The guide gets neither a path nor a body here, so the total set by hand is the car's
            // standing.
            car.race_guide.total_distance_travelled = total;
            return car;
        }
        race.player_car = Car(player, "Player");
        race.bot_cars = bots.Select((d, i) => Car(d, "Bot" + i)).ToArray();
        // The player is left out of this list, so a lookup through it finds bots only.
        race.all_cars = race.bot_cars.ToList();
        return race;
    }

    [Fact]
    public void The_place_counts_only_bots_strictly_ahead_and_the_laps_read_of_the_race()
    {
        Start();
        var race = Standings(100, 100, 150, 99.9f, 200);
        race.lap_text = new SceneObject("Laps").AddComponent<Engine.UI.Label>();
        race.place_text = new SceneObject("Place").AddComponent<Engine.UI.Label>();
        race.place_end_text = new SceneObject("Suffix").AddComponent<Engine.UI.Label>();
        run.host.Step();
        // Bots at 150 and 200 are ahead of the player's 100. The bot at exactly 100 and the one at
        // 99.9 are not, so the place is 1 + 2 = 3.
        Assert.Equal(3, race.place);
        Assert.Equal("3", race.place_text.text);
        Assert.Equal("rd", race.place_end_text.text);
        Assert.Equal("1/2", race.lap_text.text);
    }

    [Fact]
    public void A_missile_goes_for_the_nearest_ahead_else_the_nearest_behind_never_its_own_car()
    {
        Start();
        var race = Standings(100, 120, 110, 110, 50, 80);
        var bots = race.bot_cars;
        // The player's missile: the nearest bot ahead (first of a tie).
        Assert.Same(bots[1].GetComponent<RigidBody>(), race.GetAheadRigidbody(race.player_car!));
        // The leader's: nobody ahead, so the nearest behind; a bot's list never holds the player.
        Assert.Same(bots[1].GetComponent<RigidBody>(), race.GetAheadRigidbody(bots[0]));
        Assert.Same(bots[1].GetComponent<RigidBody>(), race.GetAheadRigidbody(bots[2])); // level counts as ahead
        // The other half of the tie: bot 1 stands level with itself too, but is left out and gets
        // bot 2.
        Assert.Same(bots[2].GetComponent<RigidBody>(), race.GetAheadRigidbody(bots[1]));
        foreach (var bot in bots.Skip(1)) bot.sceneObject.SetActive(false);
        // With the other bots switched off nobody is left. The player at 100 is behind bot 0, but
        // is not a target for it.
        Assert.Null(race.GetAheadRigidbody(bots[0]));
    }

    [Theory]
    [InlineData(10f, CarBot.AHEAD_THROTTLE)]
    [InlineData(-10f, CarBot.BEHIND_THROTTLE)]
    [InlineData(2f, CarBot.LEVEL_THROTTLE)]
    [InlineData(-2f, CarBot.LEVEL_THROTTLE)]
    public void A_bot_eases_off_ahead_pushes_behind_and_slews_its_throttle_1_a_second(float lead, float target)
    {
        Start();
        var path = Oval(); // about 140 long: the band is about 7
        var race = Standings(500, 500 + lead);
        // The band is measured against the length of this path. A lead of 10 lies outside about 7
        // and changes the throttle, a lead of 2 lies inside and does not.
        race.player_car!.race_guide!.path_creator = path;
        var car = race.bot_cars[0];
        car.race_controls = true;
        car.state = CAR_STATE.WAIT;
        var bot = car.sceneObject.AddComponent<CarBot>();
        bot.player_car = race.player_car;
        run.host.StepSeconds(1f);
        // TargetThrottle already gives the new value while the car waits, but the throttle itself
        // may only start to move once the car is enabled.
        Assert.Equal(bot.MAX_ACCEL, bot.accelaration, 3); // held on the grid
        Assert.Equal(target, bot.TargetThrottle());
        car.state = CAR_STATE.ENABLED;
        run.host.StepSeconds(0.25f);
        float moved = MathF.Abs(bot.accelaration - bot.MAX_ACCEL);
        // At 1 a second, a quarter of a second moves the throttle by about 0.25, or less if the
        // target is closer than that. The lower bound allows for the nearer targets, the upper one
        // catches a jump straight to the target.
        Assert.InRange(moved, MathF.Min(0.2f, MathF.Abs(target - 0.5f)) - 0.02f, 0.27f);
        run.host.StepSeconds(2f);
        Assert.Equal(target, bot.accelaration, 2);
        // The car receives the throttle through input_y. input_x stays 0: the bot does not steer
        // by it.
        Assert.Equal(target, car.input_y, 2);
        Assert.Equal(0f, car.input_x);
    }

    /// <summary>A race car from a template on <paramref name="path"/>, its guide outside it.</summary>
    CarController RaceCar(PathCreator path, Vector3 at, float yaw, bool bot)
    {
        var template = Resources.Load<SceneObject>(CarContent.TemplatePath(CarModel.CAR_MODEL.TRUCK))!;
        var o = EngineObject.Instantiate(template, at, Mathx.Euler(0, yaw, 0));
        var car = o.GetComponent<CarController>()!;
        car.race_controls = true;
        car.ai_controlled = bot;
        car.target_velocity = 8;
        var guide = new SceneObject("Guide").AddComponent<CarRaceGuide>();
        guide.car_rigid_body = car.GetComponent<RigidBody>();
        guide.path_creator = path;
        car.race_guide = guide;
        // Init runs after the control flags and the guide are in place, and the state is set last
        // so that the car can drive at once without a countdown.
        car.Init();
        car.state = CAR_STATE.ENABLED;
        return car;
    }

    [Fact]
    public void The_player_car_never_drops_below_half_throttle_and_a_car_stuck_4_s_stands_upright_on_the_line()
    {
        Start();
        var path = Straight();
        var race = new SceneObject("Race").AddComponent<NewRaceManager>();
        race.initted = true;
        // No countdown runs for this hand-made race, so its state is set directly.
        race.state = NewRaceManager.RACE_STATE.RACE;
        var car = RaceCar(path, new Vector3(0, 0.6f, -30), 0, bot: false);
        run.host.StepSeconds(2.5f);
        var rear = car.axle_infos[1].left_wheel!;
        // No input is given, so any drive comes from the assist: the wheel either gets half of the
        // largest torque or none at all.
        Assert.True(rear.motorTorque == 0 || MathF.Abs(rear.motorTorque - 0.5f * car.max_motor_torque) < 1e-3f, "torque " + rear.motorTorque);
        Assert.True(car.transform.position.Z > -29.5f, "did not roll: " + car.transform.position);

        // Wedged beside the line on its side, facing across the track: it cannot move.
        var body = car.GetComponent<RigidBody>()!;
        // Made kinematic so that neither the motor nor gravity can move it, which keeps the car
        // counting as stuck.
        body.isKinematic = true;
        body.velocity = Vector3.Zero;
        car.transform.SetPositionAndRotation(new Vector3(3, 1.5f, 0), Mathx.Euler(0, 90, 90));
        body.position = car.transform.position;
        body.rotation = car.transform.rotation;
        // Stops 0.2 s short of the 4 s limit. The car may have been turned by now, but its x of 3
        // shows that it has not been put back on the line.
        run.host.StepSeconds(3.8f);
        // More than 60° off the line, the quarter turn about the guide's forward has already stood it up along the line.
        Assert.True(car.transform.up.Y > 0.95f && car.transform.forward.Z > 0.95f, "not turned: up " + car.transform.up + " forward " + car.transform.forward);
        Assert.Equal(3f, car.transform.position.X, 2);
        // Brings the time since the car was wedged to 4.4 s, past the limit, so it now has to
        // stand on the line.
        run.host.StepSeconds(0.6f);
        var guide = car.race_guide!.transform;
        Assert.True(car.transform.up.Y > 0.95f, "not upright: up " + car.transform.up + " stuck " + car.stuck_timer + " at " + car.transform.position);
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.95f, "not facing +z: " + car.transform.forward);
        Assert.True(MathF.Abs(car.transform.position.X) < 0.6f, "not on the line: " + car.transform.position);
        // On this path the guide's own axes are rolled: -right points up. Code that stands a car
        // upright from the guide has to use that axis and not the guide's up.
        Assert.True(Vector3.Distance(-guide.right, Vector3.UnitY) < 1e-3f);
    }

    [Fact]
    public void Bots_lap_the_oval_on_their_guides()
    {
        Start();
        var path = Oval();
        var player = Marker(path);
        MoveTo(player.body, path, 0.0f);
        // The two cars start 3 m to either side of the line and just past it, so each has to go
        // nearly all the way round before its first lap counts.
        var cars = new[] { -3f, 3f }.Select(x => RaceCar(path, new Vector3(30 + x, 0.6f, 2), 0, bot: true)).ToArray();
        foreach (var car in cars)
        {
            var bot = car.sceneObject.AddComponent<CarBot>();
            // The player's guide stays behind, so the bots would ease off: the band is taken off here.
            bot.player_car = null;
        }
        // The limit is 90 s of simulated time. If it runs out, the message below gives each car's
        // distance, position, speed and throttle.
        bool lapped = run.host.RunUntil(() => cars.All(c => c.race_guide!.lap_number >= 1), 90f);
        Assert.True(lapped, "at " + string.Join(" ", cars.Select(c => c.race_guide!.distance_travelled + "@" + c.transform.position + " v" + c.GetComponent<RigidBody>()!.velocity.Length() + " in" + c.input_y)));
        foreach (var car in cars)
            Assert.True(car.transform.up.Y > 0.9f);
    }

    [Fact]
    public void Finishing_last_still_goes_to_the_podium_as_a_win_and_leaving_raises_race_finished_and_keeps_the_ladder()
    {
        run.Start((int)S.RACE_MINIGAME, () => SavedData.SetInt(NewRaceManager.TRACK_KEY, 3));
        // The player at 0 is behind both bots, last of three.
        var race = Standings(0, 100, 200);
        race.NextRace();
        run.RunUntilScene((int)S.PODIUM);
        // NextRace reports a win whatever the place was.
        Assert.True(PodiumScene.wonMatch);
        Assert.Equal(PodiumScene.PODIUM_TYPE.RACE, PodiumScene.podiumType);
        Assert.Equal((int)S.MAIN_MAP, SavedData.GetInt(SceneList.LAST_SCENE_KEY, -1));
        // The first game is closed before a second one starts, because the running game is reached
        // through statics. The fixture disposes it again after the test, so Dispose has to stand a
        // second call.
        run.Dispose();

        using var again = new GameRun();
        again.Start((int)S.RACE_MINIGAME, () => SavedData.SetInt(NewRaceManager.TRACK_KEY, 3));
        var leaving = new SceneObject("Race").AddComponent<NewRaceManager>();
        leaving.initted = true;
        leaving.LeaveRace();
        again.RunUntilScene((int)S.MAIN_MAP, 10f);
        Assert.Contains(EventTracker.raisedEvents, e => e.eventType == EventTracker.EVENT_TYPE.RACE_FINISHED);
        // Leaving neither raises nor resets the saved track, so the same track is raced next time.
        Assert.Equal(3, SavedData.GetInt(NewRaceManager.TRACK_KEY, -1));
    }

    [Theory]
    [InlineData("4", 4, false)]
    [InlineData("9", 5, true)]
    [InlineData("-2", 0, true)]
    [InlineData("lots", 0, true)]
    public void A_saved_track_off_the_ladder_or_not_a_number_races_the_nearest_track_with_one_warning(string saved, int track, bool warned)
    {
        run.Start((int)S.RACE_MINIGAME, () => SavedData.SetString(NewRaceManager.TRACK_KEY, saved));
        var race = NewRaceManager.itself!;
        race.SetTrack();
        Assert.Equal(track, race.current_track_num);
        // The number, the path and the visible track have to change together; a mismatch would
        // have the cars follow a line that is not on screen.
        Assert.Same(race.track_paths[track], race.current_path);
        Assert.All(race.tracks_object, (t, i) => Assert.Equal(i == track, t.activeSelf));
        // The player's car and the bots stand on that track's grid.
        var line = race.current_path!.path;
        Assert.True(Vector3.Distance(line.GetClosestPointOnPath(race.player_car!.transform.position), race.player_car.transform.position) < 3f);
        var warnings = run.Warnings.Where(w => w.Contains(NewRaceManager.TRACK_KEY)).ToArray();
        if (warned) Assert.Single(warnings);
        else Assert.Empty(warnings);
    }

    [Fact]
    public void A_car_model_without_a_template_races_the_first_template_with_one_warning()
    {
        Start();
        var race = new SceneObject("Race").AddComponent<NewRaceManager>();
        race.all_car_prefabs = new[] { CarModel.CAR_MODEL.MONSTER, CarModel.CAR_MODEL.BEETLE }
            .Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray();
        // A model with a template of its own gets it, wherever it stands in the array, and without
        // a warning.
        Assert.Same(race.all_car_prefabs[1], race.TemplateFor(CarModel.CAR_MODEL.BEETLE));
        Assert.DoesNotContain(run.Warnings, w => w.Contains("template"));
        Assert.Same(race.all_car_prefabs[0], race.TemplateFor(CarModel.CAR_MODEL.TRUCK));
        Assert.Same(race.all_car_prefabs[0], race.TemplateFor(CarModel.CAR_MODEL.CART));
        // This counts only warnings that name the truck; the fallback for the cart is checked by
        // its result alone.
        Assert.Single(run.Warnings, w => w.Contains("template") && w.Contains(nameof(CarModel.CAR_MODEL.TRUCK)));
    }
}

/// <summary>The race field (10): its six tracks, the grid and the countdown into the race.</summary>
public sealed class RaceSceneTests : IDisposable
{
    readonly GameRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Two segments cross when the ends of each lie on opposite sides of the other, which makes
    /// both products negative. For (0,0)-(2,2) and (0,2)-(2,0) the first product is 4 × -4 = -16
    /// and the second -4 × 4 = -16, so they cross. A mere touch gives 0 and does not count.
    /// </summary>
    static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        return Cross(a, b, c) * Cross(a, b, d) < 0 && Cross(c, d, a) * Cross(c, d, b) < 0;
    }

    [Fact]
    public void Every_track_is_a_closed_loop_of_150_to_320_m_that_never_crosses_itself_with_its_grid_in_the_last_10_percent()
    {
        foreach (var def in RaceContent.tracks)
        {
            var line = new VertexPath(RaceContent.Path(def), 1f);
            Assert.True(line.isClosedLoop);
            Assert.InRange(line.length, 150f, 320f);
            // Height is dropped: the crossing test works on the track as seen from above.
            var p = Enumerable.Range(0, line.NumPoints).Select(i => new Vector2(line.GetPoint(i).X, line.GetPoint(i).Z)).ToArray();
            // Each segment is compared with those from two further on, since neighbours share a
            // point. The first and last segments are left out as a pair because they come together
            // where the loop closes.
            for (int i = 0; i < p.Length - 1; i++)
                for (int j = i + 2; j < p.Length - 1; j++)
                    if (!(i == 0 && j == p.Length - 2))
                        Assert.False(Crosses(p[i], p[i + 1], p[j], p[j + 1]), def.name + " crosses itself at " + p[i]);
            for (int slot = 0; slot < RaceContent.SLOTS; slot++)
                Assert.InRange(line.GetClosestDistanceAlongPath(RaceContent.Slot(line, slot).at) / line.length, 0.9f, 1f);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_race_buttons_resource_row_minimap_and_hint_never_cover_each_other(int width, int height)
    {
        run.Start((int)S.RACE_MINIGAME);
        run.host.SetScreenSize(width, height);
        // The new screen size needs a couple of steps to reach the layout before the rectangles
        // are read.
        run.host.Step(2);
        static Rect Screen(Component c) => ((RectTransform)c.transform).GetScreenRect();
        var race = NewRaceManager.itself!;
        var controls = EngineObject.FindObjectOfType<CarControlsUI>()!;
        var resources = ResourceSystem.itself!;
        var hud = race.lap_text!.transform.parent!;
        // The race leaves by its own button: the panel's exit, which the race car does not answer, stays hidden.
        Assert.False(controls.exit_button!.sceneObject.activeInHierarchy);
        var parts = new List<(string name, Rect rect)>
        {
            ("HUD toggle", Screen(UISystem.itself!.m_uiToggleCheat!)),
            ("exit", Screen(controls.exit_button!)),
            ("leave", Screen(hud.Find(RaceContent.LEAVE)!)),
            ("minimap", Screen(hud.Find(RaceContent.MINIMAP_NAME)!)),
            ("hint", Screen(race.race_tutorial!.transform)),
        };
        foreach (var slot in new[] { resources.woodPlaceholderUI!, resources.stonePlaceholderUI!, resources.coinPlaceholderUI! })
            parts.Add((slot.name, Screen(slot.transform)));
        // Each pair is compared once, and the message names both parts and the screen size.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].rect.Overlaps(parts[j].rect), $"{parts[i].name} {parts[i].rect} covers {parts[j].name} {parts[j].rect} at {width}x{height}");
    }

    [Fact]
    public void The_countdown_starts_the_race_with_the_selected_car_among_five_bots_reading_lap_1_of_2()
    {
        run.Start((int)S.RACE_MINIGAME);
        var race = NewRaceManager.itself!;
        run.host.StepSeconds(1f);
        Assert.Equal(NewRaceManager.RACE_STATE.GETTING_READY, race.state);
        // During the countdown the bots and the player's car are all held in WAIT.
        Assert.All(race.bot_cars, b => Assert.Equal(CAR_STATE.WAIT, b.state));
        Assert.Equal(CarModel.CAR_MODEL.TRUCK, race.player_car!.GetComponent<CarModel>()!.car_model);
        Assert.Equal(CAR_STATE.WAIT, race.player_car.state);
        Assert.True(run.host.RunUntil(() => race.state == NewRaceManager.RACE_STATE.RACE, 4f));
        run.host.StepSeconds(4f);
        Assert.All(race.bot_cars, b => Assert.Equal(CAR_STATE.ENABLED, b.state));
        // Five different models among the five bots, so no model appears twice.
        Assert.Equal(5, race.bot_cars.Select(b => b.GetComponent<CarModel>()!.car_model).Distinct().Count());
        // Each in its own colour, not the saved colour of the player's car of that model.
        for (int i = 0; i < race.bot_cars.Length; i++)
            Assert.All(race.bot_cars[i].GetComponent<CarModel>()!.m_meshCarBody!.sharedMesh!.uv,
                uv => Assert.Equal(CarCustomization.ReturnColorXY(RaceContent.botColours[i]), uv));
        // The grid lies before the line: the first crossing starts lap 1.
        Assert.True(run.host.RunUntil(() => race.player_car!.race_guide!.lap_number == 1, 10f), "never crossed the line");
        // lap_number is 1 after this crossing and the text still reads lap 1, because the shown
        // count never falls below 1.
        Assert.Equal("1/2", race.lap_text!.text);
        Assert.True(race.tracks_object[0].activeSelf && !race.tracks_object[1].activeSelf);
        var car = race.player_car.transform;
        // The car has had no steering input, so staying near its guide is the work of the race
        // assist.
        Assert.True(Vector3.Distance(car.position, race.player_car.race_guide!.transform.position) < 4f,
            "off the road at " + car.position + " heading " + car.forward);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Without_steering_the_players_car_is_held_on_the_sand_road_round_a_whole_lap(int track)
    {
        run.Start((int)S.RACE_MINIGAME, () => SavedData.SetInt(NewRaceManager.TRACK_KEY, track));
        var race = NewRaceManager.itself!;
        Assert.True(run.host.RunUntil(() => race.state == NewRaceManager.RACE_STATE.RACE, 5f));
        var car = race.player_car!;
        var guide = car.race_guide!;
        float widest = 0;
        // The condition is run at every step, so it also records the widest distance on the way.
        // The height difference is left out of it.
        bool lapped = run.host.RunUntil(() =>
        {
            var off = car.transform.position - guide.transform.position;
            widest = MathF.Max(widest, new Vector2(off.X, off.Z).Length());
            // Starting before the line, the first crossing gives 1; only the second one ends a
            // whole lap.
            return guide.lap_number >= 2;
        }, 60f);
        Assert.True(lapped, "no lap: at " + guide.distance_travelled + " of " + guide.path_creator!.path.length);
        // The wheels stay on the sand (4 m each side), well clear of the bales.
        Assert.True(widest < RaceContent.ROAD_WIDTH / 2 - 0.5f, "off the road by " + widest);
    }
}

/// <summary>Boxes, boosts and weapons on the race field, after the countdown.</summary>
public sealed class RaceBoostTests : IDisposable
{
    readonly GameRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Gives a race past its countdown and cleared of pickups, so that a test meets only the boxes
    /// it places itself.
    /// </summary>
    NewRaceManager Race()
    {
        run.Start((int)S.RACE_MINIGAME);
        var race = NewRaceManager.itself!;
        Assert.True(run.host.RunUntil(() => race.state == NewRaceManager.RACE_STATE.RACE, 5f));
        // The track's own pickups would hand out boosts of their own on the way.
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
            if (b is BoostBox or RaceEnergy or RaceRocket) EngineObject.Destroy(b.sceneObject);
        run.host.Step();
        return race;
    }

    /// <summary>A copy of the template right where the car is, so the car is inside it at the next step.</summary>
    BoostBox BoxOn(CarController car, string template, BoostBtn.BOOST_TYPE? type = null)
    {
        // The copy spends its first step 50 m below the field, out of the car's reach, so its type
        // can be set before anything collects it.
        var box = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, new Vector3(0, -50, 0), Quaternion.Identity).GetComponent<BoostBox>()!;
        run.host.Step();
        if (type != null) box.type = type.Value;
        // The root is put FLOAT_HEIGHT under the car so that the box, which floats above its root,
        // is level with it.
        box.transform.position = car.transform.position - Vector3.UnitY * RaceProps.FLOAT_HEIGHT;
        return box;
    }

    void Settle(float seconds = 0.3f) => run.host.StepSeconds(seconds);

    [Fact]
    public void The_player_keeps_a_box_on_the_button_a_bot_fires_at_once_and_the_box_refills_after_10_s()
    {
        var race = Race();
        var player = race.player_car!;
        var box = BoxOn(player, RaceProps.BOX, BoostBtn.BOOST_TYPE.SPEED);
        Settle();
        Assert.True(box.collected);
        Assert.True(race.boost_btn!.sceneObject.activeSelf);
        Assert.Equal(BoostBtn.BOOST_TYPE.SPEED, race.boost_btn.type);
        // The icons are indexed by the value of the boost type, and only the matching one may be
        // shown.
        Assert.True(race.boost_btn.icons[(int)BoostBtn.BOOST_TYPE.SPEED].enabled && !race.boost_btn.icons[0].enabled);
        Assert.False(box.GetComponent<Engine.Physics.Collider>()!.enabled);
        // With the 0.3 s already settled this makes 9.3 s, still short of the 10 s; the next 1.2 s
        // bring it to 10.5 s and the box is back.
        run.host.StepSeconds(9f);
        Assert.True(box.collected);
        run.host.StepSeconds(1.2f);
        Assert.False(box.collected);
        Assert.True(box.GetComponent<Engine.Physics.Collider>()!.enabled);

        // A bot's box fires straight away: its mine lands behind it.
        var bot = race.bot_cars[0];
        var botBox = BoxOn(bot, RaceProps.BOX, BoostBtn.BOOST_TYPE.BOMB);
        // Only 0.05 s are allowed, so the bot cannot have held on to the boost before using it.
        Settle(0.05f);
        Assert.True(botBox.collected);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<RaceMine>());
    }

    [Fact]
    public void A_coin_box_ignores_bots_and_pays_the_player_and_a_box_after_the_finish_fires_at_once()
    {
        var race = Race();
        var bot = race.bot_cars[1];
        var coinForBot = BoxOn(bot, RaceProps.COIN_BOX);
        Settle();
        // The bot stands inside the coin box and leaves it uncollected, so the coins stay for the
        // player.
        Assert.False(coinForBot.collected);
        var player = race.player_car!;
        // Counted before the box is placed, so loot already lying on the field is not taken for
        // the drop.
        int loot = EngineObject.FindObjectsOfType<LootableObject>().Length;
        var coin = BoxOn(player, RaceProps.COIN_BOX);
        bool dropped = run.host.RunUntil(() => EngineObject.FindObjectsOfType<LootableObject>().Length > loot, 1f);
        Assert.True(coin.collected);
        Assert.True(dropped, "no coin dropped");
        Assert.False(race.boost_btn!.sceneObject.activeSelf);

        // Set by hand in place of driving to the end. After the finish the player's box no longer
        // goes to the button but takes effect at once.
        race.state = NewRaceManager.RACE_STATE.FINISH;
        var late = BoxOn(player, RaceProps.BOX, BoostBtn.BOOST_TYPE.SPEED);
        Settle(0.1f);
        Assert.True(late.collected);
        Assert.False(race.boost_btn.sceneObject.activeSelf);
        Assert.True(player.speed_boost);
    }

    [Fact]
    public void A_mine_also_hits_the_car_that_dropped_it()
    {
        var race = Race();
        var car = race.bot_cars[2];
        run.host.StepSeconds(1f);
        // Put 3 m ahead in the bot's path, because a dropped mine would lie behind the car that
        // owns it.
        var mine = EngineObject.Instantiate(Resources.Load<SceneObject>(RaceProps.MINE)!, car.transform.position + car.transform.forward * 3, Quaternion.Identity).GetComponent<RaceMine>()!;
        mine.Init(car);
        // Init may leave the mine moving, so it is stopped here and the car drives into it.
        mine.GetComponent<RigidBody>()!.velocity = Vector3.Zero;
        bool spun = false;
        Assert.True(run.host.RunUntil(() => (spun |= car.state == CAR_STATE.SPIN) || mine == null, 3f), "the mine never went off");
        // A destroyed object compares equal to null. The wait ends at the spin or when the mine
        // has gone, and by that same step the mine has to be gone.
        Assert.True(mine == null);
    }

    [Fact]
    public void A_boost_lasts_4_s_widening_the_view_by_10_and_two_boosts_overlap()
    {
        var race = Race();
        var player = race.player_car!;
        float fov = race.default_cam_fov;
        race.boost_btn!.Init(BoostBtn.BOOST_TYPE.SPEED);
        race.boost_btn.InitBoost();
        Assert.False(race.boost_btn.sceneObject.activeSelf);
        run.host.StepSeconds(0.25f);
        // A quarter of a second in, the view is about half way to its extra 10, so it widens
        // gradually and does not jump.
        Assert.InRange(race.cinema_camera!.fieldOfView, fov + 3f, fov + 7f);
        Assert.True(race.boost_camera_particles!.activeSelf);
        run.host.StepSeconds(1f);
        Assert.InRange(race.cinema_camera.fieldOfView, fov + 9f, fov + 10f);
        Assert.True(player.speed_boost);
        // A second boost two seconds into the first.
        run.host.StepSeconds(0.75f);
        BoostBtn.Fire(BoostBtn.BOOST_TYPE.SPEED, player, null, null, Resources.Load<SceneObject>(RaceProps.ENERGY));
        // That is about 4.6 s after the first boost and 2.6 s after the second: the first is over
        // and only the second still runs.
        run.host.StepSeconds(2.6f);
        Assert.Single(EngineObject.FindObjectsOfType<RaceEnergy>(), e => e.running);
        Assert.True(player.speed_boost); // the first ended and cleared it; the second set it again
        // Now about 6.4 s after the first, past the second's end at 6 s.
        run.host.StepSeconds(1.8f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<RaceEnergy>(), e => e.running);
        Assert.False(player.speed_boost);
        // The view has to come back to its starting value to three decimals, so overlapping boosts
        // may not leave any widening behind.
        Assert.Equal(fov, race.cinema_camera.fieldOfView, 3);
        Assert.False(race.boost_camera_particles.activeSelf);
    }
}

/// <summary>The checkpoint race: markers passed in order, laps on the wrap, places, the finish and the reward.</summary>
public sealed class CheckpointRaceTests : IDisposable
{
    readonly GameRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary><paramref name="count"/> markers round a circle of radius 30, the first leg along +z.</summary>
    static Transform Ring(int count)
    {
        var cont = new SceneObject("Checkpoints").transform;
        for (int i = 0; i < count; i++)
        {
            float a = 2 * MathF.PI * i / count;
            var marker = new SceneObject("Point" + i).transform;
            marker.SetParent(cont, false);
            // Marker 0 is at (30, 0, 0) and the rest follow towards +z; with 32 markers they are
            // 11.25° apart.
            marker.position = new Vector3(30 * MathF.Cos(a), 0, 30 * MathF.Sin(a));
        }
        return cont;
    }

    static TrackCheckpoints Runner(Transform ring)
    {
        var o = new SceneObject("Car");
        // Starts 2 m before marker 0, so that the first marker is still ahead of the car.
        o.transform.position = ring.GetChild(0).position - new Vector3(0, 0, 2);
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
        var checkpoints = o.AddComponent<TrackCheckpoints>();
        // Init comes before the markers are handed over, and the tests use the car only after both
        // calls.
        checkpoints.Init();
        checkpoints.SetTrackCont(ring);
        return checkpoints;
    }

    /// <summary>Drives the runner round the ring a marker at a time for <paramref name="laps"/> laps.</summary>
    void Drive(TrackCheckpoints car, Transform ring, float laps)
    {
        int n = ring.childCount;
        for (int i = 1; i <= laps * n; i++)
        {
            // Each stop is half a gap past marker i, so every step carries the car over the next
            // marker. For 32 markers and 1.2 laps, i runs to 38, six stops into the second round.
            float a = 2 * MathF.PI * (i + 0.5f) / n;
            var p = new Vector3(30 * MathF.Cos(a), 0, 30 * MathF.Sin(a));
            car.transform.position = p;
            car.rigid_body!.position = p;
            run.host.Step();
        }
    }

    [Theory]
    [InlineData(32, 2)]
    [InlineData(21, 1)]
    public void A_lap_counts_only_when_the_next_marker_drops_by_more_than_20(int markers, int lapAfterOne)
    {
        run.Start((int)S.RACE_MINIGAME, bare: true);
        var ring = Ring(markers);
        var car = Runner(ring);
        Assert.Equal(1, car.current_lap);
        Drive(car, ring, 1.2f);
        // With 32 markers the next index falls from 31 to 0, a drop of 31, and the lap counts.
        // With 21 it falls from 20 to 0, exactly 20, which is not more than 20, so the lap stays
        // 1.
        Assert.Equal(lapAfterOne, car.current_lap);
        // The markers are counted even on the short ring where no lap was added, so the lap count
        // and the marker total are separate.
        Assert.True(car.total_checkpoints_completed >= markers);
    }

    [Fact]
    public void Level_on_markers_the_nearer_car_is_ahead_the_finish_hides_the_bots_once_after_2_s_and_pays_40_coins()
    {
        run.Start((int)S.RACE_MINIGAME, bare: true);
        var ring = Ring(32);
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        race.initted = true;
        race.lap_to_race = 1;
        race.player_checkpoints = Runner(ring);
        var bot = Runner(ring);
        race.m_allAiCars = new[] { bot };
        race.bot_cars = new[] { bot.sceneObject.AddComponent<CarBot>() };
        race.player_checkpoints.total_checkpoints_completed = bot.total_checkpoints_completed = 5;
        race.player_checkpoints.next_point_index = bot.next_point_index = 5;
        bot.transform.position = ring.GetChild(5).position + new Vector3(0.5f, 0, 0);
        race.player_checkpoints.transform.position = ring.GetChild(5).position + new Vector3(3, 0, 0);
        // Both have 5 markers done and head for the same one. The bot is 0.5 m from it and the
        // player 3 m, so the player is second.
        Assert.Equal(2, race.PlayerPlace());
        bot.total_checkpoints_completed = 4;
        // Markers come before distance: with one marker fewer the bot is behind although it is
        // nearer.
        Assert.Equal(1, race.PlayerPlace());
        Assert.Equal("th", RaceManager.ReturnPlacingSuffix(race.PlayerPlace() + 3));

        race.state = RaceManager.RACE_STATE.RACE;
        // One lap is to be raced, so reaching lap 2 finishes the race at the next step.
        race.player_checkpoints.current_lap = 2;
        // Switched off so that the checkpoint components do not change the values set by hand
        // while time is stepped.
        race.player_checkpoints.enabled = bot.enabled = false;
        run.host.Step();
        Assert.Equal(RaceManager.RACE_STATE.FINISH, race.state);
        // 1.5 s after the finish the bots are still there; a further second passes the 2 s mark
        // and hides them.
        run.host.StepSeconds(1.5f);
        Assert.True(bot.sceneObject.activeSelf);
        run.host.StepSeconds(1f);
        Assert.False(bot.sceneObject.activeSelf);
        Assert.True(race.raceCleared);
        // Shown again by hand to prove that the hiding is not repeated at every step after the 2
        // s.
        bot.sceneObject.SetActive(true);
        run.host.StepSeconds(1f);
        Assert.True(bot.sceneObject.activeSelf); // once only

        static int Coins() { var r = Inventory.ReturnResourceFromInventoryByType(ResourceSystem.RESOURCE_TYPE.COIN); return r == null ? 0 : r.resourceCount; }
        int coins = Coins();
        race.AddReward();
        // Measured against the count taken just before, so coins already in the inventory do not
        // matter.
        Assert.Equal(coins + RaceManager.REWARD_COINS, Coins());
    }
}
