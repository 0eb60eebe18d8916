/*
 * Checks when the engine calls a behaviour's callbacks, by running a test host frame by frame and
 * comparing the shared `Calls` log with an exact expected list. A test starts the host, creates
 * objects, steps a chosen number of frames of a chosen length, then reads the log. `Calls.Take()`
 * hands back the entries since the last take and empties the log, so each assert covers just the
 * steps before it; `Calls.Clear()` drops set-up entries. Frame lengths matter: steps below the
 * fixed step keep FixedUpdate out of the expected lists. `errors` and `warnings` hold what the
 * engine reported.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// `setByBuilder` is assigned after AddComponent returns. Inside a scene builder the object
    /// wakes later, so Awake sees the value and logs "A.Awake(1)". With the host already running,
    /// AddComponent wakes the component at once, so Awake runs before the assignment and its entry
    /// carries no number.
    /// </summary>
    static SceneObject Make(string name, int builderValue = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Recorder>().setByBuilder = builderValue;
        return o;
    }

    [Fact]
    public void BuilderObjectsWakeInCreationOrderWithBuilderValuesThenStartBeforeTheFirstFrame()
    {
        SceneTable.Register(0, "First", _ =>
        {
            Make("A", 1);
            Make("B", 2);
            Make("C", 3);
        });
        StartHost(0);
        // Awake and OnEnable come as a pair for each object, not all the Awakes first. Starts are
        // absent because no frame has run yet.
        Assert.Equal(new[] { "A.Awake(1)", "A.OnEnable", "B.Awake(2)", "B.OnEnable", "C.Awake(3)", "C.OnEnable" }, Calls.Take());

        Host.Step(1, 0.01f); // shorter than a fixed step: no FixedUpdate yet
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "C.Start",
            "A.Update", "B.Update", "C.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate",
        }, Calls.Take());

        // The two steps add up to 0.03 s, which must hold exactly one fixed step, and FixedUpdate
        // must come ahead of Update.
        Host.Step(1, 0.02f);
        Assert.Equal(new[]
        {
            "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate",
            "A.Update", "B.Update", "C.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate",
        }, Calls.Take());
    }

    /// <summary>Draws nothing; records where rendering and presenting fall in the frame.</summary>
    public sealed class RecordingBackend : IEngineBackend
    {
        public bool closeRequested;
        public int polls;
        public Action<InputState>? fill;
        public void PollInput(InputState state) { polls++; fill?.Invoke(state); }
        public void Render() => Calls.Add("render");
        public void Present() => Calls.Add("present");
        public bool CloseRequested => closeRequested;
        /// <summary>
        /// The clock stands still; the test passes each frame's length to Host.Step.
        /// </summary>
        public double Now => 0;
    }

    /// <summary>
    /// Logs one label for each phase of a frame, and in its third frame asks for a destroy and a
    /// scene load in the middle of Update, so the log shows how long both are held back.
    /// </summary>
    public class Orderer : Behaviour
    {
        public SceneObject? victim;
        protected override void FixedUpdate() => Calls.Add("Fixed");
        protected override void Start()
        {
            Calls.Add("Start");
            StartCoroutine(Loop(null, "co"));
            StartCoroutine(Loop(new WaitForEndOfFrame(), "eof"));
            StartCoroutine(Loop(new WaitForFixedUpdate(), "afterFixed"));
            // Asked for in frame 1. With 0.02 s frames, frame 2 is 0.02 s later, too soon, and
            // frame 3 is 0.04 s later, so "invoke" shows up in frame 3.
            Invoke(() => Calls.Add("invoke"), 0.03f);
        }
        protected override void Update()
        {
            Calls.Add("Update");
            if (Time.frameCount == 3) { Destroy(victim); SceneManager.LoadScene(1); }
        }
        protected override void LateUpdate() => Calls.Add("Late");
        /// <summary>
        /// Yields before it logs, so the label marks a resume and not the start of the coroutine.
        /// That is why "co" is missing from frame 1, while "eof" is already there: the end of that
        /// same frame resumes it.
        /// </summary>
        static IEnumerator Loop(object? wait, string label)
        {
            while (true) { yield return wait; Calls.Add(label); }
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDesignedOrder()
    {
        SceneTable.Register(0, "Zero", _ => { });
        SceneTable.Register(1, "One", _ => Calls.Add("build"));
        SceneManager.sceneLoaded += (s, _) => Calls.Add("loaded:" + s.name);
        StartHost(0, o => o.Backend = new RecordingBackend());
        // Created with the host running, so both objects wake here; the Clear below removes those
        // entries.
        var orderer = new SceneObject("O").AddComponent<Orderer>();
        var victim = new SceneObject("Victim");
        victim.AddComponent<QuietRecorder>();
        orderer.victim = victim;
        // Keeps the orderer alive through the load of scene 1, so that frame 4 can show its
        // coroutines still running.
        EngineObject.KeepAcrossLoads(orderer.sceneObject);
        EngineObject.KeepAcrossLoads(victim); // so only its own destroy removes it
        Calls.Clear();

        Host.Step(1, 0.02f); // not started yet, so its first fixed step passes it by
        Assert.Equal(new[] { "Start", "Victim.Start", "Update", "Late", "render", "eof", "present" }, Calls.Take());
        Host.Step(1, 0.02f);
        Assert.Equal(new[] { "Fixed", "afterFixed", "Update", "co", "Late", "render", "eof", "present" }, Calls.Take());
        Host.Step(1, 0.02f);
        // Destroy and LoadScene were both called in Update, yet the rest of the frame runs first,
        // up to "present". Then the victim goes, and after it the new scene is built and
        // announced.
        Assert.Equal(new[]
        {
            "Fixed", "afterFixed", "Update", "invoke", "co", "Late", "render", "eof", "present",
            "Victim.OnDestroy", "build", "loaded:One",
        }, Calls.Take());
        // Same list as frame 2: the load did not disturb the kept coroutines, the invoke fired
        // once, and the frame count no longer matches 3.
        Host.Step(1, 0.02f);
        Assert.Equal(new[] { "Fixed", "afterFixed", "Update", "co", "Late", "render", "eof", "present" }, Calls.Take());
    }

    [Fact]
    public void InactiveObjectGetsNothingUntilActivatedThenWakesAndStartsNextFrame()
    {
        StartHost();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = Make("Child");
        child.transform.SetParent(parent.transform);
        // Created active at run time, it woke at once; moving it under an inactive parent disables it.
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable", "Child.OnDisable" }, Calls.Take());

        var sleeper = new SceneObject("Sleeper");
        sleeper.SetActive(false);
        sleeper.AddComponent<Recorder>();
        // Neither object may log anything: Child was disabled before it could start, and Sleeper
        // got its Recorder while inactive, so it has not even woken.
        Host.Step(3);
        Assert.Empty(Calls.Take());
        Assert.False(sleeper.activeInHierarchy);

        sleeper.SetActive(true);
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable" }, Calls.Take());
        Host.Step(1, 0.01f);
        Assert.Equal(new[] { "Sleeper.Start", "Sleeper.Update", "Sleeper.LateUpdate" }, Calls.Take());

        // Made active under a parent that is still inactive: it does not wake yet.
        var deep = new SceneObject("Deep");
        deep.SetActive(false);
        deep.AddComponent<Recorder>();
        deep.transform.SetParent(parent.transform);
        deep.SetActive(true);
        Host.Step(1, 0.01f);
        Assert.DoesNotContain(Calls.Take(), c => c.StartsWith("Deep.", StringComparison.Ordinal));

        // One activation, two cases: Child woke earlier, so it gets OnEnable alone, while Deep has
        // never been active in the hierarchy and gets its Awake first.
        parent.SetActive(true);
        Assert.Equal(new[] { "Child.OnEnable", "Deep.Awake", "Deep.OnEnable" }, Calls.Take());
        Assert.True(child.activeInHierarchy);
        Host.Step(1, 0.01f);
        // Filtered to the Start entries because Sleeper is still active and logs its own frame
        // callbacks.
        Assert.Equal(new[] { "Child.Start", "Deep.Start" }, Calls.Take().Where(c => c.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void BehaviourAddedAtRunTimeWakesAtOnceAndStartsNextFrame()
    {
        StartHost();
        var host = Make("Host");
        Host.Step(1, 0.005f);
        Calls.Clear();
        // The hook runs inside Update, after "Host.Update" is logged, and acts in the second frame
        // only. Three frames of 0.005 s make 0.015 s, short of a fixed step, so no FixedUpdate
        // gets into the lists.
        host.GetComponent<Recorder>()!.onUpdate = r =>
        {
            if (Time.frameCount != 2) return;
            var added = new SceneObject("Added").AddComponent<Recorder>();
            Calls.Add("added");
        };
        Host.Step(1, 0.005f);
        // "Added" wakes inside the AddComponent call, before "added" is logged, but gets no
        // LateUpdate in this frame because it has not started.
        Assert.Equal(new[] { "Host.Update", "Added.Awake", "Added.OnEnable", "added", "Host.LateUpdate" }, Calls.Take());
        Host.Step(1, 0.005f);
        Assert.Equal(new[] { "Added.Start", "Host.Update", "Added.Update", "Host.LateUpdate", "Added.LateUpdate" }, Calls.Take());
    }

    [Fact]
    public void DisableEnableAndDestroyCallbacks()
    {
        StartHost();
        var o = Make("O");
        var r = o.GetComponent<Recorder>()!;
        Host.Step(1, 0.01f);
        Calls.Clear();

        r.enabled = false;
        // A whole frame passes while disabled and leaves no Update or LateUpdate in the log.
        Host.Step(1, 0.01f);
        r.enabled = true;
        Assert.Equal(new[] { "O.OnDisable", "O.OnEnable" }, Calls.Take());

        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "O.OnDisable", "O.OnEnable" }, Calls.Take());

        EngineObject.Destroy(o);
        Assert.True(o); // still there until the end of the frame
        Host.Step(1, 0.01f);
        // The step logs no Update for O: after Destroy was asked for, only the two closing
        // callbacks are expected.
        Assert.Equal(new[] { "O.OnDisable", "O.OnDestroy" }, Calls.Take());
        Assert.True(o == null);
        // `r` still holds its C# reference; it compares equal to null because its object was
        // destroyed.
        Assert.True(r == null);
        Assert.False(o);
    }

    [Fact]
    public void DisabledBeforeStartStartsWhenEnabled()
    {
        StartHost();
        var o = new SceneObject("Late");
        var r = o.AddComponent<Recorder>();
        r.enabled = false;
        // Start is put off while disabled, not lost: two frames pass without it, then it runs in
        // the first frame after enabling, ahead of that frame's Update.
        Host.Step(2, 0.01f);
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable", "Late.OnDisable" }, Calls.Take());
        r.enabled = true;
        Host.Step(1, 0.01f);
        Assert.Equal(new[] { "Late.OnEnable", "Late.Start", "Late.Update", "Late.LateUpdate" }, Calls.Take());
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTimeAndKeepsRequestOrder()
    {
        StartHost();
        var first = Make("T1");
        var second = Make("T2");
        EngineObject.Destroy(first, 0.5f);
        EngineObject.Destroy(second, 0.5f);
        // 0.45 s is short of the 0.5 s delay; the next 0.1 s makes 0.55 s and passes it. Both
        // objects fall due together, so the order of the requests decides which goes first.
        Host.StepSeconds(0.45f);
        Assert.True(first);
        Calls.Clear();
        Host.StepSeconds(0.1f);
        Assert.False(first);
        Assert.False(second);
        Assert.Equal(new[] { "T1.OnDisable", "T1.OnDestroy", "T2.OnDisable", "T2.OnDestroy" }, Calls.Take().Where(c => c.Contains(".OnD")));

        Time.timeScale = 0.5f;
        var slow = Make("Slow");
        EngineObject.Destroy(slow, 0.5f);
        // At half speed 0.9 s counts as 0.45 s, so the object stays; 0.15 s more makes 1.05 s,
        // counted as 0.525 s, and it goes.
        Host.StepSeconds(0.9f);
        Assert.True(slow);
        Host.StepSeconds(0.15f);
        Assert.False(slow);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        StartHost();
        var o = Make("Keep");
        var r = o.GetComponent<Recorder>()!;
        EngineObject.Destroy(r);
        Host.Step(1, 0.01f);
        Assert.True(o);
        Assert.True(r == null);
        // Assert.Null compares the plain reference, so GetComponent must return a real null and
        // not the destroyed component.
        Assert.Null(o.GetComponent<Recorder>());
        // An object cannot lose its transform: the request is refused with a logged error.
        EngineObject.Destroy(o.transform);
        Assert.Contains(errors, e => e.Contains("transform cannot be destroyed"));
    }

    [Fact]
    public void ExceptionInOneCallbackIsLoggedAndTheFrameGoesOn()
    {
        StartHost();
        // A is created first, so its exception comes before B's Update in the same frame;
        // "B.Update" in the log proves that the loop went on.
        Make("A").GetComponent<Recorder>()!.onUpdate = _ => throw new InvalidOperationException("boom");
        Make("B");
        Host.Step(1, 0.01f);
        Assert.Contains("B.Update", Calls.log);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void OnlyOverridingBehavioursAreInTheFrameLists()
    {
        StartHost();
        new SceneObject("Q").AddComponent<QuietRecorder>();
        Make("R");
        // Both behaviours count in `all`, but QuietRecorder has no frame steps of its own, so the
        // update and fixed lists hold just R's Recorder.
        Assert.Equal(1, Lifecycle.updates.count);
        Assert.Equal(1, Lifecycle.fixedUpdates.count);
        Assert.Equal(2, Lifecycle.all.count);
    }

    [Fact]
    public void PauseHoldsWhileAnyReasonHoldsAndPausedFramesReadInput()
    {
        StartHost();
        Make("A");
        Calls.Clear();
        var seen = new List<(bool down, System.Numerics.Vector2 at, bool escape)>();
        EngineHost.pausedFrame += () => seen.Add((global::Engine.Input.GetMouseButtonDown(0), global::Engine.Input.mousePosition, global::Engine.Input.GetKeyDown(KeyCode.Escape)));

        // Reasons form a set, not a counter: "ad" is set twice and a single release clears it. The
        // message goes out on the first hold and again when the last one is released, so two
        // overlapping reasons give one True and one False.
        EngineHost.SetPaused("ad", true);
        EngineHost.SetPaused("minimised", true);
        EngineHost.SetPaused("ad", true); // held already
        Host.Input.SetMouse(new System.Numerics.Vector2(30, 40), true);
        Host.Input.SetKey(KeyCode.Escape, true);
        Host.Step(2);
        EngineHost.SetPaused("ad", false);
        Assert.True(EngineHost.isPaused && EngineHost.IsPausedFor("minimised") && !EngineHost.IsPausedFor("ad"));
        EngineHost.SetPaused("minimised", false);
        Assert.False(EngineHost.isPaused);

        Assert.Equal(new[] { "A.Pause(True)", "A.Pause(False)" }, Calls.Take());
        // The press counts as "down" in the first paused frame only, while the mouse position
        // lasts into the second.
        Assert.Equal(new[] { (true, new System.Numerics.Vector2(30, 40), true), (false, new System.Numerics.Vector2(30, 40), false) }, seen);
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void PauseFocusAndQuitReachEveryWokenBehaviourAndQuitDrainsAndSavesPrefs()
    {
        StartHost();
        Make("A");
        var off = Make("Off");
        // Off woke when it was made but is inactive from here on, and no Pause, Focus or Quit
        // entry from it is expected.
        off.SetActive(false);
        Calls.Clear();

        EngineHost.SetPaused(true);
        EngineHost.SetPaused(true); // no change, no message
        Host.Step(5);
        Assert.Equal(0, Time.frameCount); // paused frames reach no scene
        EngineHost.SetPaused(false);
        EngineHost.SetFocus(false);
        Assert.Equal(new[] { "A.Pause(True)", "A.Pause(False)", "A.Focus(False)" }, Calls.Take());

        var drained = new List<TimeSpan>();
        // Returning false says the work is not finished. The drain is asked once, with no more
        // time left than the timeout, and quitting goes ahead with a warning.
        Application.RegisterQuitDrain(left => { drained.Add(left); return false; });
        Prefs.SetInt("k", 7);
        Application.Quit();
        Host.Step(1, 0.01f);
        Assert.True(Host.hasQuit);
        Assert.Contains("A.Quit", Calls.log);
        Assert.DoesNotContain("Off.Quit", Calls.log);
        Assert.Single(drained);
        Assert.True(drained[0] <= Application.quitDrainTimeout);
        Assert.Contains(warnings, w => w.Contains("did not finish"));
        // The test never saves the prefs itself, so the file must have been written by quitting.
        Assert.True(File.Exists(Path.Combine(dataFolder, Prefs.FileName)));
        // Steps after the quit do nothing: the frame count stays at the one frame in which it
        // happened.
        Host.Step(3);
        Assert.Equal(1, Time.frameCount);
    }

    /// <summary>
    /// `new` hides the inherited Update instead of overriding it, so a virtual call through
    /// Behaviour would not reach this method. The host has to find and call it all the same.
    /// </summary>
    public class PublicStep : Behaviour
    {
        public int steps;
        // A frame step that other code may also call by hand.
        public new void Update() => steps++;
    }

    [Fact]
    public void PublicFrameStepDeclaredWithNewIsCalledEachFrame()
    {
        StartHost();
        var p = new SceneObject("P").AddComponent<PublicStep>();
        p.Update();
        Host.Step(3);
        Assert.Equal(4, p.steps); // once by hand, then once in each frame
    }
}
