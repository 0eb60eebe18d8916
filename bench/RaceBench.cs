using Engine;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// The race headless on track 0 after the countdown: six cars (24 wheel rays), their guides and a
/// missile in flight. Measures the world's physics step and the whole frame of one physics step, each
/// with bytes per call (boxes, weapons and explosions included), then counts the frames of a window
/// that allocate at all: a steady frame allocates nothing, an event (a box taken, a weapon fired, an
/// explosion) may. Target: 0 B steady and under 1 ms a step. Times are medians of blocks; compare them
/// as ratios within one run. With "phases" it first runs the frame loop's phases by hand, each timed
/// with its bytes, and lists the costliest behaviours.
/// Run: dotnet run -c Release --project bench -- race [phases]
/// </summary>
public static class RaceBench
{
    const int RACE = (int)SceneList.SCENE_INDEX.RACE_MINIGAME;
    const int WINDOW = 3000;

    public static void Probe(bool phases = false)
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
        Console.WriteLine(FormattableString.Invariant($"race: {cars} cars, {wheels} wheels, missile in flight at the start {missile}"));
        if (phases) Phases(host, dt);
        var frame = RidesBench.Measure(() => host.Step(1, dt));
        var world = RidesBench.Measure(() => Physics.Simulate(dt));
        Console.WriteLine(FormattableString.Invariant($"frame of one physics step: {frame.us:F1} us, {frame.bytes:F1} B a call; world step alone: {world.us:F1} us, {world.bytes:F1} B; ratio {frame.us / world.us:F2}"));
        Steady(host, dt);
        Console.WriteLine("state at the end: " + race.state);
        MainMapBench.Close(host, folder);
    }

    /// <summary>How many frames of a window allocate, and how much the biggest does.</summary>
    static void Steady(EngineHost host, float dt)
    {
        int allocating = 0;
        long most = 0, total = 0;
        for (int i = 0; i < WINDOW; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1, dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating++;
            most = Math.Max(most, bytes);
            total += bytes;
        }
        Console.WriteLine(FormattableString.Invariant($"of {WINDOW} frames {WINDOW - allocating} allocate nothing, {allocating} allocate (events; the biggest {most} B); {total / (double)WINDOW:F1} B a frame on average"));
    }

    /// <summary>
    /// The frame loop's phases run by hand over a window of frames (the physics step split into its
    /// parts, without drag), each with its time and bytes, the sizes of the allocating ones, and the
    /// behaviours that cost most in the frame and late updates.
    /// </summary>
    static void Phases(EngineHost host, float dt)
    {
        var flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic;
        var loop = typeof(EngineHost).Assembly.GetType("Engine.FrameLoop")!;
        Action Private(string name) => loop.GetMethod(name, flags)!.CreateDelegate<Action>();
        var fixedUpdates = Private("RunFixedUpdates");
        var starts = Private("RunStarts");
        var cost = new Dictionary<string, long>();
        var world = Engine.Physics.PhysicsWorld.current;
        var bodies = (List<Engine.Physics.BodyState>)typeof(Engine.Physics.PhysicsWorld).GetField("bodyOrder", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(world)!;
        Action Own(string name) => typeof(Engine.Physics.PhysicsWorld).GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.CreateDelegate<Action>(world);
        var drop = Own("DropRejectedContacts");
        var writeBack = Own("WriteBack");
        var triggers = Own("DetectTriggers");
        var dispatch = Own("DispatchEvents");
        var nowField = typeof(Engine.Physics.PhysicsWorld).GetField("contactsNow", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var beforeField = typeof(Engine.Physics.PhysicsWorld).GetField("contactsBefore", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        void swap()
        {
            var now = nowField.GetValue(world)!;
            var before = beforeField.GetValue(world)!;
            nowField.SetValue(world, before);
            beforeField.SetValue(world, now);
            ((System.Collections.IDictionary)before).Clear();
            world.world.Gravity = new Jitter2.LinearMath.JVector(Physics.gravity.X, Physics.gravity.Y, Physics.gravity.Z);
        }
        var phases = new (string name, Action run)[]
        {
            ("input", () => { Time.BeginFrame(dt); Input.BeginFrame(host.Input); MainThread.Pump(); NativeMessages.Deliver(); }),
            ("fixed updates", () => { Time.BeginFixedStep(); Coroutines.BeginPhase(); fixedUpdates(); }),
            ("physics: inputs", () => world.SyncInputs(Time.fixedDeltaTime, true)),
            ("physics: wheels", () => { foreach (var bs in bodies) if (bs.wheels.Count > 0) WheelCollider.Simulate(bs, Time.fixedDeltaTime, world); }),
            ("physics: contacts swap", swap),
            ("physics: solver", () => world.world.Step(Time.fixedDeltaTime, false)),
            ("physics: write back", () => { drop(); writeBack(); }),
            ("physics: triggers", triggers),
            ("physics: messages", dispatch),
            ("fixed coroutines", () => { Coroutines.RunFixedPhase(); Time.EndFixedStep(); }),
            ("starts", starts),
            ("invokes and coroutines", () => { Invokes.Run(); Coroutines.RunFramePhase(); Coroutines.BeginPhase(); }),
            ("updates", () =>
            {
                Coroutines.BeginPhase();
                var list = Lifecycle.updates;
                for (int i = 0; i < list.count; i++)
                {
                    var b = list.items[i];
                    if (!b.canRun) continue;
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    b.CallUpdate();
                    var k = b.GetType().Name;
                    cost[k] = cost.GetValueOrDefault(k) + System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                }
            }),
            ("late updates", () =>
            {
                var list = Lifecycle.lateUpdates;
                for (int i = 0; i < list.count; i++)
                {
                    var b = list.items[i];
                    if (!b.canRun) continue;
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    b.CallLateUpdate();
                    var n = "late " + b.GetType().Name;
                    cost[n] = cost.GetValueOrDefault(n) + System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                }
            }),
            ("end of frame", () => { Coroutines.RunEndOfFramePhase(); Destruction.RunEndOfFrame(); SceneManager.ProcessPending(); FrameLoop.Tidy(); }),
        };
        var bytes = new long[phases.Length];
        var ticks = new long[phases.Length];
        var hist = new Dictionary<(int, long), int>();
        const int frames = WINDOW;
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < phases.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                phases[i].run();
                ticks[i] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes[i] += spent;
                if (spent > 0) { var key = (i, spent); hist[key] = hist.GetValueOrDefault(key) + 1; }
            }
        foreach (var (k, t) in cost.OrderByDescending(k => k.Value).Take(10))
            Console.WriteLine(FormattableString.Invariant($"  cost {k}: {t * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames:F1} us a frame"));
        foreach (var ((i, size), count) in hist.OrderByDescending(k => k.Value).Take(8))
            Console.WriteLine(FormattableString.Invariant($"  phase {phases[i].name}: {size} B in {count} frames"));
        for (int i = 0; i < phases.Length; i++)
            Console.WriteLine(FormattableString.Invariant($"  phase {phases[i].name}: {bytes[i] / (double)frames:F1} B, {ticks[i] * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames:F1} us a frame"));
    }
}
