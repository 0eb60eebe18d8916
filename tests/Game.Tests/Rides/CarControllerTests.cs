/*
 * Drives a car through a simulated host and checks its input, physics, seating, saved place and
 * special states. Most tests begin with DrivenCar, which starts a run, makes a car, seats the
 * player and lets a second pass; they then hold a pointer or set controller axes, step the host,
 * and read the car, its wheels or the camera. Analytics calls are caught in a list by swapping a
 * static delegate, which is put back when the test ends. Where a single physics step matters,
 * OneStep replaces the ordinary frame.
 */
using System.Numerics;
using Engine;
using VexaWORKS;
using static Game.CarController;
using CAMERA = Game.PlayerCameraController.CAMERA_STATE;

namespace Game.Tests.Rides;

/// <summary>The town car: touch steering, driving on its wheels, getting in and out, its saved place, and the states the races use.</summary>
public sealed class CarControllerTests : IDisposable
{
    readonly RideRun run = new();
    readonly List<(string category, string action, string? label, int value)> analytics = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the swap.
    /// </summary>
    readonly Action<string, string, string?, int> original = AnalyticsWrapper.trackEvent;

    public CarControllerTests() => AnalyticsWrapper.trackEvent = (c, a, l, v) => analytics.Add((c, a, l, v));

    /// <summary>
    /// The delegate is static and outlives the test, so without this later tests would go on
    /// writing to this instance's list.
    /// </summary>
    public void Dispose()
    {
        AnalyticsWrapper.trackEvent = original;
        run.Dispose();
    }

    /// <summary>A truck at the origin facing +z with the player in it, the camera settled on it.</summary>
    CarController DrivenCar(bool controller = false)
    {
        run.Start(controller: controller);
        var car = run.Car();
        car.EnterCar();
        run.host.StepSeconds(1f);
        return car;
    }

    /// <summary>
    /// The length of the whole velocity, so it is positive in reverse too and includes sideways and
    /// vertical motion.
    /// </summary>
    static float Speed(CarController car) => car.rigid_body!.velocity.Length();

    /// <summary>
    /// Axle 1 is the rear one; its left wheel stands for the pair.
    /// </summary>
    static (float motor, float brake) Rear(CarController car)
    {
        var wheel = car.axle_infos[1].left_wheel!;
        return (wheel.motorTorque, wheel.brakeTorque);
    }

    /// <summary>One frame holding exactly one physics step.</summary>
    void OneStep() => run.host.Step(1, Time.fixedDeltaTime);

    /// <summary>
    /// A point behind the car means reverse, and steering then takes the opposite sign to the
    /// point's side: (-1, -3) lies to the left yet gives 1. The last row is √0.5, about 0.71, away,
    /// inside the limit of √0.7, about 0.84, so both inputs stay 0.
    /// </summary>
    public static TheoryData<float, float, float, float> Pointers => new()
    {
        // x, z of the held point; expected throttle and steering.
        { 0, 3, 1, 0 },
        { -2, 2, 1, -0.5f },
        { 2, 2, 1, 0.5f },
        { -1, -3, -1, 1 },
        { 1, -3, -1, -1 },
        { 0.5f, 0.5f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void The_held_pointer_sets_throttle_and_steering(float x, float z, float throttle, float steering)
    {
        var car = DrivenCar();
        // The car stands at the origin facing +z, so these world coordinates are also the point as
        // seen from the car.
        run.Hold(new Vector3(x, 0, z));
        run.host.Step();
        Assert.Equal(throttle, car.input_y, 2);
        Assert.Equal(steering, car.input_x, 2);
        // Beyond √0.7 the cursor draws the way; nearer, it hides.
        Assert.Equal(throttle != 0, WalkCursor.itself!.walkCursorState);
    }

    [Fact]
    public void Released_the_car_gets_no_input_and_its_rear_wheels_brake_at_50()
    {
        var car = DrivenCar();
        run.Hold(new Vector3(0, 0, 4));
        run.host.StepSeconds(0.5f);
        // Shows that the motor was pulling, so that the zero after the release means something.
        Assert.True(Rear(car).motor > 0);
        run.Release();
        run.host.Step(2);
        Assert.Equal((0f, 0f), (car.input_y, car.input_x));
        Assert.Equal((0f, IDLE_BRAKE), Rear(car));
        Assert.False(WalkCursor.itself!.walkCursorState);
    }

    /// <summary>
    /// Each limit is tried 0.1 below and 0.1 above.
    /// </summary>
    [Theory]
    [InlineData(false, 3.9f, true)]
    [InlineData(false, 4.1f, false)]
    [InlineData(true, 7.9f, true)]
    [InlineData(true, 8.1f, false)]
    public void The_motor_pulls_only_below_4_or_8_with_a_boost(bool boost, float speed, bool pulls)
    {
        var car = DrivenCar();
        car.speed_boost = boost;
        run.Hold(new Vector3(0, 0, 30));
        run.host.Step();
        // Sets the speed between two steps: the first has already taken up the pointer, and the
        // second decides on the motor with this speed. The point 30 ahead keeps the throttle full
        // and the steering straight.
        car.rigid_body!.velocity = car.transform.forward * speed;
        run.host.Step();
        Assert.Equal(boost ? BOOST_MAX_VELOCITY : TOWN_MAX_VELOCITY, car.MAX_VELOCITY);
        // A boost pulls at double throttle.
        Assert.Equal(pulls ? car.max_motor_torque * (boost ? 2 : 1) : 0, Rear(car).motor, 3);
    }

    [Fact]
    public void On_its_wheels_it_holds_4_m_s_turns_left_and_stops_still()
    {
        var car = DrivenCar(controller: true);
        // Taken after DrivenCar's second of settling, so it is the height at rest on the wheels,
        // compared again at the end.
        var y0 = car.transform.position.Y;
        run.host.Input.SetAxis("Throttle", 1);
        run.host.StepSeconds(2.2f);
        Assert.InRange(Speed(car), 3.5f, 4.5f);
        run.host.StepSeconds(2f);
        // The second reading has a narrower band than the first: by now the speed must hold near
        // 4, not just pass through it.
        Assert.InRange(Speed(car), 3.6f, 4.4f);
        Assert.True(MathF.Abs(car.transform.position.X) < 0.2f, "straight: " + car.transform.position);

        run.host.Input.SetAxis("Horizontal", -1);
        run.host.StepSeconds(1.5f);
        // Below -0.5 means the heading has swung more than 30° to the left.
        Assert.True(car.transform.forward.X < -0.5f, "turned left: " + car.transform.forward);
        // 0.99 allows a lean of about 8°.
        Assert.True(car.transform.up.Y > 0.99f, "upright: " + car.transform.up);

        run.host.Input.SetAxis("Horizontal", 0);
        run.host.Input.SetAxis("Throttle", 0);
        Assert.True(run.host.RunUntil(() => Speed(car) < 0.02f, 15f), "still rolling at " + Speed(car));
        // At rest it neither creeps nor shivers.
        var rest = car.transform.position;
        run.host.StepSeconds(1f);
        Assert.True(Vector3.Distance(rest, car.transform.position) < 0.002f, "moved from " + rest + " to " + car.transform.position);
        Assert.InRange(car.transform.position.Y - y0, -0.02f, 0.02f);
    }

    [Fact]
    public void Getting_in_seats_the_player_and_getting_out_parks_the_car_and_saves_its_place()
    {
        run.Start();
        // The yaw of 90 is there to be found again in the saved rotation at the end; the car is
        // never driven in this test.
        var car = run.Car(at: new Vector3(3, 0, 2), yaw: 90);
        var player = RideRun.Player;
        var camera = PlayerCameraController.itself!;
        Assert.True(car.rigid_body!.isKinematic, "parked");
        Assert.All(car.axle_infos, a => Assert.False(a.left_wheel!.enabled));
        // Read before getting in, as entering moves the zoom on by one step.
        int zoom = camera.currentZoomIndex;

        car.EnterCar();
        Assert.Equal(CAR_STATE.ENABLED, car.state);
        Assert.True(car.isBeingDriven);
        Assert.False(car.rigid_body.isKinematic);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, player.playerState);
        Assert.False(player.enabled);
        Assert.Same(car.car_body_transform, player.transform.parent);
        Assert.Equal(CarModel.SeatOffset(CarModel.CAR_MODEL.TRUCK), player.transform.localPosition);
        Assert.True(player.m_rigidbody!.isKinematic);
        Assert.Same(player.m_head, car.char_head);
        Assert.Equal((CAMERA.CAR, zoom + 1), (camera.cameraState, camera.currentZoomIndex));
        Assert.True(car.exit_button!.sceneObject.activeSelf);
        Assert.All(car.car_objects, o => Assert.True(o.activeSelf));
        // Getting in is reported with int.MinValue as its value, while getting out carries the
        // seconds spent inside.
        Assert.Contains(("interaction", "car", "enter", int.MinValue), analytics);

        // 2.6 seconds inside should be reported as 3 by the exit event below.
        run.host.StepSeconds(2.6f);
        car.exit_button.OnTouchDown.Invoke();
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        Assert.False(car.isBeingDriven);
        Assert.True(car.rigid_body.isKinematic);
        Assert.Null(player.transform.parent);
        Assert.True(player.enabled);
        Assert.Equal(PlayerController.PLAYER_STATE.IDLE, player.playerState);
        Assert.Equal(car.exit_car_target!.position, player.transform.position);
        Assert.Equal(CAMERA.ZOOM_IN, camera.cameraState);
        Assert.False(car.exit_button.sceneObject.activeSelf);
        Assert.All(car.car_objects, o => Assert.False(o.activeSelf));
        Assert.Contains(("interaction", "car", "exit", 3), analytics);
        Assert.Equal(car.transform.position.X, SavedData.GetDouble(X_KEY), 4);
        Assert.Equal(car.transform.position.Z, SavedData.GetDouble(Z_KEY), 4);
        Assert.Equal(90, SavedData.GetDouble(ROTATION_KEY), 1);
    }

    [Fact]
    public void The_time_in_the_car_is_reported_rounded_to_whole_seconds()
    {
        var car = DrivenCar();
        // Drops the event logged when DrivenCar got in. The timer is then set by hand while the
        // player is seated, so the reported value does not depend on stepping.
        analytics.Clear();
        car.timer_in_car = 2.5f;
        car.ExitCar();
        car.EnterCar();
        car.timer_in_car = 3.5f;
        car.ExitCar();
        // Halves go to the even number: 2.5 gives 2 and 3.5 gives 4. Cutting off would give 2 and
        // 3, rounding halves up 3 and 4.
        Assert.Equal(new[] { 2, 4 }, analytics.Where(e => e.label == "exit").Select(e => e.value));
    }

    /// <summary>
    /// The three values count only together: one that is not a finite number discards them all. A
    /// saved 0, 0 is treated as no place at all, so even its yaw of 90 is ignored, and without a
    /// warning.
    /// </summary>
    public static TheoryData<string?, string?, string?, float, float, float> SavedPlaces => new()
    {
        // CarXPos, CarZPos, CarYRotation; where the car stands and faces (it was placed at (5, 1, 5) facing 0).
        { "7.5", "-3.25", "270", 7.5f, -3.25f, 270 },
        { "0", "0", "90", 5, 5, 0 },
        { null, null, null, 5, 5, 0 },
        { "NaN", "-3", "0", 5, 5, 0 },
        { "2", "abc", "0", 5, 5, 0 },
        { "2", "3", "Infinity", 5, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(SavedPlaces))]
    public void The_town_map_puts_the_car_at_its_saved_place_at_height_0(string? x, string? z, string? yaw, float atX, float atZ, float facing)
    {
        // Written as strings so that broken values such as "abc" can be stored too.
        run.Start(saved: () =>
        {
            if (x != null) SavedData.SetString(X_KEY, x);
            if (z != null) SavedData.SetString(Z_KEY, z);
            if (yaw != null) SavedData.SetString(ROTATION_KEY, yaw);
        });
        var car = run.Car(at: new Vector3(5, 1, 5));
        // A second car in the same scene: the first must keep its saved place, and a bad save must
        // still be warned about once, not once for each car.
        run.Car(at: new Vector3(-5, 0, -5));
        var p = car.transform.position;
        Assert.Equal(atX, p.X, 3);
        Assert.Equal(atZ, p.Z, 3);
        // An x of 5 stands for "not moved", where the car keeps its height of 1; a restored car is
        // put at 0. A new row with a saved x of 5 would break this test.
        Assert.Equal(atX == 5 ? 1 : 0, p.Y, 3);
        Assert.Equal(facing, car.transform.eulerAngles.Y, 1);
        Assert.NotNull(GameManager.itself!.m_carController);
        // && binds tighter than ||, so the names at the end are a case of their own. They are
        // needed because TryParse accepts NaN and Infinity as numbers.
        bool bad = new[] { x, z, yaw }.Any(v => v != null && !double.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var d) || v is "NaN" or "Infinity");
        Assert.Equal(bad ? 1 : 0, run.game.Warnings.Count(w => w.Contains(X_KEY)));
    }

    [Fact]
    public void The_next_run_finds_the_car_where_it_was_left()
    {
        // The car is driven away from the origin and left to slow down before the exit, so that
        // its saved place differs from where it started.
        var car = DrivenCar(controller: true);
        run.host.Input.SetAxis("Throttle", 1);
        run.host.StepSeconds(1.5f);
        run.host.Input.SetAxis("Throttle", 0);
        run.host.StepSeconds(4f);
        car.ExitCar();
        var left = car.transform.position;
        run.game.Restart((int)SceneList.SCENE_INDEX.MAIN_MAP);
        var again = run.Car();
        // The height is compared with 0, as only x, z and the rotation are saved.
        Assert.True(Vector3.Distance(new Vector3(left.X, 0, left.Z), again.transform.position) < 0.001f, left + " then " + again.transform.position);
    }

    [Fact]
    public void The_garage_parks_the_selected_car_in_front_of_itself_once_and_it_drives_on_the_town()
    {
        // This run is not bare: it needs the town with its garage. The beetle is saved up front so
        // that the garage has a chosen model to bring out.
        run.Start(bare: false, controller: true, saved: () =>
            SavedDocument.Write(CarCustomization.SAVE_KEY, new CarCustomization { current_car_model = CarModel.CAR_MODEL.BEETLE }));
        var garage = EngineObject.FindObjectsOfType<Building>().Single(b => b.m_itselfBuildable!.name == RideContent.GARAGE);
        var car = Assert.Single(EngineObject.FindObjectsOfType<CarController>());
        Assert.Equal(CarModel.CAR_MODEL.BEETLE, car.carModel);
        var expected = garage.transform.position + garage.transform.forward * Building.SIDE_OBJECT_DISTANCE;
        Assert.True(Vector3.Distance(expected, car.transform.position) < 0.01f, car.transform.position.ToString());
        Assert.Equal(0, car.transform.eulerAngles.Y, 1);
        // Asking the garage again must not bring a second car.
        garage.AddSideObject();
        run.host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CarController>());

        // Backing out turning, then on round the town's ground: it stays on its wheels.
        car.EnterCar();
        // From a standstill the Brake axis drives the car backwards.
        run.host.Input.SetAxis("Brake", 1);
        run.host.Input.SetAxis("Horizontal", 1);
        run.host.StepSeconds(2.5f);
        run.host.Input.SetAxis("Brake", 0);
        run.host.Input.SetAxis("Throttle", 1);
        run.host.Input.SetAxis("Horizontal", -0.5f);
        // Starts at 1, the most up.Y can be. Sampling every 0.1 seconds for 6 seconds catches a
        // tilt that has righted itself by the end; 0.98 allows about 11°.
        float lowest = 1;
        for (int i = 0; i < 60; i++)
        {
            run.host.StepSeconds(0.1f);
            lowest = MathF.Min(lowest, car.transform.up.Y);
        }
        Assert.True(lowest > 0.98f, "tilted to " + lowest);
        Assert.True(Vector3.Distance(expected, car.transform.position) > 4f, "drove only to " + car.transform.position);
    }

    [Fact]
    public void The_controllers_third_button_gets_out_but_nothing_gets_out_in_the_race()
    {
        var car = DrivenCar();
        run.host.Input.SetKey(KeyCode.JoystickButton2, true);
        run.host.Step();
        run.host.Input.SetKey(KeyCode.JoystickButton2, false);
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        // The first run must end before another starts, since the player and the managers are
        // reached through statics. xUnit disposes the class afterwards as well, so run has to bear
        // being disposed twice.
        run.Dispose();

        using var race = new RideRun();
        race.Start((int)SceneList.SCENE_INDEX.RACE_MINIGAME);
        var raceCar = race.Car();
        raceCar.EnterCar();
        race.host.Input.SetKey(KeyCode.JoystickButton2, true);
        race.host.Step();
        // Tried by the button and by a direct call, as neither may take the player out in the
        // race.
        raceCar.ExitCar();
        Assert.Equal(CAR_STATE.ENABLED, raceCar.state);
        Assert.Same(raceCar.car_body_transform, RideRun.Player.transform.parent);
        // In the race an ENABLED car with the player seated still does not count as being driven,
        // so the two must not be taken for the same thing.
        Assert.False(raceCar.isBeingDriven);
    }

    [Fact]
    public void A_computer_car_ignores_EnterCar_and_a_parked_car_ExitCar()
    {
        run.Start();
        var car = run.Car();
        // The player was never inside, so leaving must change neither the car nor the player.
        car.ExitCar();
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        Assert.True(RideRun.Player.enabled);
        car.ai_controlled = true;
        car.EnterCar();
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        Assert.Null(RideRun.Player.transform.parent);
    }

    [Fact]
    public void A_hit_spins_the_body_for_one_step_and_the_grid_holds_the_car_with_500()
    {
        var car = DrivenCar();
        car.SpinCar();
        Assert.Equal(CAR_STATE.SPIN, car.state);
        // Exactly one physics step, because SPIN lasts no longer; the animation goes on after the
        // state is back to ENABLED.
        OneStep();
        Assert.Equal(CAR_STATE.ENABLED, car.state);
        Assert.True(car.car_body_transform!.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Spin"));

        car.state = CAR_STATE.WAIT;
        // This point lies ahead and to the right, which would mean throttle and right steering in
        // a car that is free to go. In WAIT the motor stays at 0 and the front wheels stay
        // straight.
        run.Hold(new Vector3(3, 0, 3));
        OneStep();
        Assert.Equal((0f, HOLD_BRAKE), Rear(car));
        run.host.StepSeconds(1f);
        Assert.Equal(0, car.axle_infos[0].left_wheel!.steerAngle, 3);
    }

    [Fact]
    public void The_mission_complete_screen_takes_the_player_out_of_the_car()
    {
        var car = DrivenCar();
        // The test never calls ExitCar: showing the screen is enough to empty and park the car.
        MissionCompleteUI.itself!.SetMissionCompletionUIActive(new Mission { missionName = "Test" });
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        Assert.Null(RideRun.Player.transform.parent);
        Assert.True(car.rigid_body!.isKinematic, "parked");
    }

    [Fact]
    public void A_spotlight_step_takes_the_player_out_and_holds_it()
    {
        var car = DrivenCar();
        TutorialUI.tutorialIsEnabled = true;
        run.host.Step();
        Assert.Equal(CAR_STATE.DiSABLED, car.state);
        // Unlike an ordinary exit, which leaves the player IDLE, this one keeps the player from
        // walking while the tutorial step is on.
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, RideRun.Player.playerState);
        // The flag is static and would carry over into the tests that follow.
        TutorialUI.tutorialIsEnabled = false;
    }
}
