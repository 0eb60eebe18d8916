using Engine;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// The race headless on track 0 after the countdown: six cars (24 wheel rays), their guides and a
/// missile in flight. Measures the world's physics step and the whole frame of one physics step, each
/// with bytes per call. Target: 0 B steady and under 1 ms a step. Times are medians of blocks; compare
/// them as ratios within one run.
/// Run: dotnet run -c Release --project bench -- race
/// </summary>
public static class RaceBench
{
    const int RACE = (int)SceneList.SCENE_INDEX.RACE_MINIGAME;
    public static void Probe()
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        var folder = MainMapBench.Folder();
        var host = new EngineHost(MainMapBench.Options(folder, RACE));
        host.StepSeconds(5f);
        var race = NewRaceManager.itself;
        if (race == null) throw new InvalidOperationException("no race");
        float dt = Time.fixedDeltaTime;
        var player = race.player_car!;
        BoostBtn.Fire(BoostBtn.BOOST_TYPE.ROCKET, player, null, Resources.Load<SceneObject>(RaceProps.MISSILE), null);
        host.Step(1, dt);
        int cars = race.bot_cars.Length + 1;
        int wheels = race.bot_cars.Sum(c => c.axle_infos.Count * 2) + player.axle_infos.Count * 2;
        bool missile = EngineObject.FindObjectOfType<RaceRocketMissile>() != null;
        var frame = RidesBench.Measure(() => host.Step(1, dt));
        var world = RidesBench.Measure(() => Physics.Simulate(dt));
        Console.WriteLine(FormattableString.Invariant($"race: {cars} cars, {wheels} wheels, missile in flight at the start {missile}, state {race.state}"));
        Console.WriteLine(FormattableString.Invariant($"frame of one physics step: {frame.us:F1} us, {frame.bytes:F1} B a call; world step alone: {world.us:F1} us, {world.bytes:F1} B; ratio {frame.us / world.us:F2}"));
        MainMapBench.Close(host, folder);
    }
}
