using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// The rides on the full town map, headless: the physics step while the town car is driven round on
/// the open grass (four wheel rays, the follow camera), the whole frame of one physics step while it is
/// driven and while the pony is ridden toward a held finger (the pointer's ray, the walk cursor), each
/// beside the same with the car parked, with bytes. Target: 0 B steady and under 0.5 ms a step. Times
/// are medians of blocks; compare them as ratios within one run.
/// Run: dotnet run -c Release --project bench -- rides
/// </summary>
public static class RidesBench
{
    const int MAP = (int)SceneList.SCENE_INDEX.MAIN_MAP;
    const int Blocks = 15, PerBlock = 200;

    public static void Probe()
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        // A desktop with a controller: the car is driven round on the stick.
        Application.isHandheld = false;
        var folder = MainMapBench.Folder();
        var host = new EngineHost(MainMapBench.Options(folder, MAP));
        host.StepSeconds(3f);
        float dt = Time.fixedDeltaTime;
        // Found now: far from the camera the town switches its objects off.
        var pony = EngineObject.FindObjectsOfType<Mount>().First(m => m.mountType == Mount.MOUNT_TYPE.PONY);
        var car = EngineObject.FindObjectOfType<CarController>();
        if (car == null) throw new InvalidOperationException("the town has no car");
        var carStep = Method(car, "FixedUpdate");
        var camera = PlayerCameraController.itself!;

        // Round and round on a controller (full throttle, full left lock) on the open ground between the river and the garage.
        car.transform.position = new Vector3(10, 0, -22);
        car.EnterCar();
        host.Input.controllerConnected = true;
        host.Input.SetAxis("Throttle", 1);
        host.Input.SetAxis("Horizontal", -1f);
        host.StepSeconds(3f);
        float slowest = float.MaxValue, lowest = 1;
        var drivenFrame = Measure(() =>
        {
            host.Step(1, dt);
            slowest = MathF.Min(slowest, car.rigid_body!.velocity.Length());
            lowest = MathF.Min(lowest, car.transform.up.Y);
        });
        int grounded = car.axle_infos.Sum(a => (a.left_wheel!.isGrounded ? 1 : 0) + (a.right_wheel!.isGrounded ? 1 : 0));
        var driven = Measure(() => { carStep(); Physics.Simulate(dt); });
        host.Input.SetAxis("Throttle", 0);
        host.Input.SetAxis("Horizontal", 0);
        host.Input.controllerConnected = false;
        car.ExitCar();
        host.StepSeconds(2f);
        var parked = Measure(() => { carStep(); Physics.Simulate(dt); });
        var parkedFrame = Measure(() => host.Step(1, dt));

        GameManager.ReturnPlayerRefrence()!.transform.position = pony.transform.position + new Vector3(1.5f, 0, 0);
        camera.Follow(pony.transform.position);
        host.StepSeconds(2f);
        pony.MountUp();
        host.StepSeconds(0.5f);
        var view = camera.m_camera!;
        // The finger is held ahead of the pony, moving with it, so it keeps running.
        void Finger()
        {
            var p = view.WorldToScreenPoint(pony.transform.position + new Vector3(4, 0, 0));
            host.Input.SetMouse(new Vector2(p.X, p.Y), true);
        }
        for (int i = 0; i < 60; i++) { Finger(); host.Step(1, dt); }
        var ponyFrame = Measure(() => { Finger(); host.Step(1, dt); });
        host.Input.SetMouse(host.Input.mousePosition, false);

        Console.WriteLine(FormattableString.Invariant($"car: circling at {slowest:F2} m/s or more, {grounded} of 4 wheels on the ground, lowest up {lowest:F4}; pony speed factor {pony.accelerationDelta:F2}"));
        Report("car step + world step, car driven", driven, "parked", parked);
        Report("frame of one physics step, car driven", drivenFrame, "parked", parkedFrame);
        Report("frame of one physics step, pony ridden", ponyFrame, "car parked", parkedFrame);
        MainMapBench.Close(host, folder);
        Application.isHandheld = true;
    }

    static Action Method(Behaviour target, string name) =>
        target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(target);

    /// <summary>Median microseconds per call over blocks, and bytes per call over the blocks after a warm-up block.</summary>
    internal static (double us, double bytes) Measure(Action step)
    {
        for (int i = 0; i < PerBlock; i++) step();
        var times = new List<double>();
        long bytes = 0;
        var clock = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < PerBlock; i++) step();
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(clock.Elapsed.TotalMilliseconds * 1000 / PerBlock);
        }
        times.Sort();
        return (times[times.Count / 2], bytes / (double)(Blocks * PerBlock));
    }

    static void Report(string name, (double us, double bytes) m, string baselineName, (double us, double bytes) baseline) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {m.us:F1} us, {m.bytes:F1} B a call; {baselineName}: {baseline.us:F1} us, {baseline.bytes:F1} B; ratio {m.us / baseline.us:F2}"));
}
