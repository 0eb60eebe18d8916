/*
 * Covers the host itself: start-up order, stepping, input, quitting, saved preferences, awaits and
 * replacing a host. Tests set options or registrations first, then start the host, which runs the
 * start-up hooks and the first scene's builder before StartHost returns. After that time moves
 * only when a test steps the host, so frame counts can be compared exactly. What a host leaves in
 * static state or on disk is checked by starting a second one.
 */
using System.Numerics;
using EngineInput = Engine.Input;

namespace Engine.Tests.Core;

public class HostTests : EngineTestBase
{
    [Fact]
    public void StartupHooksRunInOrderBeforeTheFirstSceneWakes()
    {
        var order = new List<string>();
        SceneTable.Register(0, "Intro", _ => order.Add("builder"));
        StartHost(0, o =>
        {
            o.Startup.Add(("Settings", () => order.Add("settings")));
            // Placed between two working hooks to show that a failing one is logged by name and
            // the rest still run.
            o.Startup.Add(("Broken", () => throw new InvalidOperationException("no")));
            o.Startup.Add(("Services", () => order.Add("services")));
            o.ScreenWidth = 800;
            o.ScreenHeight = 480;
        });
        Assert.Equal(new[] { "settings", "services", "builder" }, order);
        Assert.Contains(errors, e => e.Contains("Startup hook \"Broken\""));
        Assert.Equal(dataFolder, Application.persistentDataPath);
        Assert.True(Directory.Exists(dataFolder));
        Assert.Equal((800, 480), (Screen.width, Screen.height));
        Assert.True(Application.isPlaying);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrTheLimitPasses()
    {
        StartHost();
        // At the default 60 frames a second the condition first holds in frame 30, well before the
        // limit of 2 s.
        Assert.True(Host.RunUntil(() => Time.time >= 0.5f, 2f));
        Assert.Equal(30, Time.frameCount);
        // A condition that never holds runs to the limit: 0.25 s in frames of 0.05 s is 5 frames,
        // so 30 becomes 35. The full second that follows adds 60 and makes 95.
        Assert.False(Host.RunUntil(() => false, 0.25f, 0.05f));
        Assert.Equal(35, Time.frameCount);
        Host.StepSeconds(1f);
        Assert.Equal(95, Time.frameCount);
    }

    [Fact]
    public void EachFrameReadsTheHostsInputStateAndAWindowCloseRunsTheQuitPath()
    {
        var backend = new LifecycleTests.RecordingBackend();
        StartHost(null, o => { o.Backend = backend; o.ScreenWidth = 800; o.ScreenHeight = 480; });
        new SceneObject("A").AddComponent<Recorder>();
        // Pixels from the bottom-left: this press is near the top-left corner.
        Host.Input.SetMouse(new Vector2(10, 470), true);
        Host.Input.SetKey(KeyCode.Space, true);
        Host.Input.SetAxis("Vertical", 0.5f);
        Host.Input.controllerConnected = true;
        Host.Input.controllerButtons[2] = true;
        // Input set before the step belongs to this frame, so the key counts as newly pressed and
        // the mouse press arrives as a touch that has just begun.
        Host.Step(1);
        Assert.Equal(1, backend.polls);
        Assert.Equal(new Vector2(10, 470), EngineInput.mousePosition);
        var touch = EngineInput.GetTouch(0);
        Assert.Equal((TouchPhase.Began, new Vector2(10, 470)), (touch.phase, touch.position));
        Assert.True(EngineInput.GetKeyDown(KeyCode.Space));
        Assert.Equal(0.5f, EngineInput.GetAxis("Vertical"));
        Assert.True(EngineInput.GetKeyDown(KeyCode.JoystickButton2));

        // Takes effect at once, without a step in between.
        Host.SetScreenSize(480, 800);
        Assert.Equal((480, 800), (Screen.width, Screen.height));

        backend.closeRequested = true;
        // The close request is answered within this step: the quit callbacks run and hasQuit is
        // set.
        Host.Step(1);
        Assert.True(Host.hasQuit);
        Assert.Contains("A.Quit", Calls.log);
        // Steps after quitting do nothing, so the count stays at 2.
        Host.Step(2);
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void PrefsSurviveANewHostOverTheSameFolder()
    {
        StartHost();
        Prefs.SetString("name", "Ann");
        Host.Quit();
        // The first host is shut down completely before the second starts, so the value can only
        // come back through the data folder.
        Host.Dispose();
        Assert.False(Application.isPlaying);

        StartHost();
        Assert.Equal("Ann", Prefs.GetString("name"));
    }

    public class Awaiter : Behaviour
    {
        public readonly TaskCompletionSource done = new();
        /// <summary>
        /// Both fields start at -1, which no thread or frame here has, so it means that the await
        /// has not resumed.
        /// </summary>
        public int threadAfterAwait = -1;
        public int frameAfterAwait = -1;
        /// <summary>
        /// Being async void, it returns to the frame at the await, and the rest runs later as a
        /// posted continuation.
        /// </summary>
        protected override async void Start()
        {
            await done.Task;
            threadAfterAwait = Environment.CurrentManagedThreadId;
            frameAfterAwait = Time.frameCount;
        }
    }

    [Fact]
    public void AwaitInBehaviourCodeResumesOnTheMainThreadDuringAFrame()
    {
        StartHost();
        var a = new SceneObject("A").AddComponent<Awaiter>();
        int main = Environment.CurrentManagedThreadId;
        Host.Step(1);
        var worker = new Thread(() => a.done.SetResult());
        worker.Start();
        // Join makes sure that completion is over on the worker. A continuation run inline there
        // would have set frameAfterAwait by now.
        worker.Join();
        Assert.Equal(-1, a.frameAfterAwait); // posted back, not run on the worker
        Host.Step(1);
        Assert.Equal(main, a.threadAfterAwait);
        Assert.Equal(2, a.frameAfterAwait);
    }

    [Fact]
    public void HostWithoutADataPathUsesAFreshFolder()
    {
        // Not started through StartHost, so the base class knows neither this host nor its folder,
        // and the test cleans up both.
        using var host = new EngineHost();
        Assert.True(Directory.Exists(Application.persistentDataPath));
        Assert.NotEqual(dataFolder, Application.persistentDataPath);
        Directory.Delete(Application.persistentDataPath, true);
    }

    [Fact]
    public void ANewHostOverAnUndisposedOneDropsItsObjectsButKeepsWhatTheTestRegistered()
    {
        StartHost();
        var stale = new SceneObject("Stale");
        // Registered between the two hosts: the table entry and the sceneLoaded listener must
        // survive the second start, while the stale object must not.
        SceneTable.Register(0, "Fresh", _ => new SceneObject("FreshObj"));
        int loads = 0;
        SceneManager.sceneLoaded += (_, _) => loads++;
        using var second = new EngineHost(new EngineHostOptions { DataPath = dataFolder, StartScene = 0 });
        Assert.Contains(warnings, w => w.Contains("previous host was not disposed"));
        Assert.Null(SceneObject.Find("Stale"));
        Assert.NotNull(SceneObject.Find("FreshObj"));
        Assert.Equal(1, loads);
    }
}
