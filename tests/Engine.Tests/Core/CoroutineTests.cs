/*
 * Pins down when coroutines resume, what stops them and how delayed invokes count time. A Runner
 * starts the routine it was handed in its Start, so the routine must be assigned before the first
 * step; its body then begins in frame 1. Routines and callbacks write to the shared Calls log,
 * mostly tagged with the frame number, and the tests compare that log after stepping the host.
 * Order within a frame is therefore checked as well as the frame itself.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class CoroutineTests : EngineTestBase
{
    /// <summary>
    /// Read by the until and while conditions. Being static, it outlives a test case, so the theory
    /// resets it first.
    /// </summary>
    public static bool flag;

    /// <summary>
    /// Keeps the handle of the started coroutine in running, which stays null until Start has run
    /// with a routine set.
    /// </summary>
    public class Runner : Behaviour
    {
        public Func<Runner, IEnumerator>? routine;
        public Coroutine? running;
        protected override void Start()
        {
            if (routine is not null) running = StartCoroutine(routine(this));
        }
        protected override void Update() => Calls.Add("Update" + Time.frameCount);
        protected override void FixedUpdate() => Calls.Add("Fixed" + Time.frameCount);
    }

    /// <summary>
    /// Takes two resumptions to finish: begun in frame 1, it advances in frame 2 and ends in frame
    /// 3, where the routine waiting for it goes on at once.
    /// </summary>
    static IEnumerator Inner()
    {
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Yields the given value once, so the frame number in the "resumed" entry shows how long that
    /// value held it back.
    /// </summary>
    static IEnumerator Yielding(object? value)
    {
        Calls.Add("begin" + Time.frameCount);
        yield return value;
        Calls.Add("resumed" + Time.frameCount);
    }

    class FrameCountWait : CustomYieldInstruction
    {
        readonly int until;
        public FrameCountWait(int until) { this.until = until; }
        /// <summary>
        /// Turns false in the frame numbered until itself, so a wait for 4 resumes in frame 4 and
        /// not in 5.
        /// </summary>
        public override bool keepWaiting => Time.frameCount < until;
    }

    public static IEnumerable<object[]> YieldKinds()
    {
        // Frames of 1/60 s; the coroutine starts in Start of frame 1 (time 1/60).
        yield return new object[] { "null", "resumed2" };
        // Start runs at 1/60 s and 0.1 s is 6/60, hence the seventh frame.
        yield return new object[] { "seconds", "resumed7" };  // due at 7/60
        yield return new object[] { "realtime", "resumed7" };
        yield return new object[] { "fixed", "resumed2" };    // frame 2 has the first fixed step
        // Resumes within the frame that began the wait, the only kind here that does not cross
        // into a later one.
        yield return new object[] { "endofframe", "resumed1" };
        yield return new object[] { "until", "resumed5" };    // flag set in frame 5's Update
        yield return new object[] { "while", "resumed5" };
        yield return new object[] { "nested", "resumed3" };
        yield return new object[] { "coroutine", "resumed2" };
        yield return new object[] { "custom", "resumed4" };
    }

    [Theory]
    [MemberData(nameof(YieldKinds))]
    public void EachYieldKindResumesAtTheRightFrame(string kind, string expected)
    {
        flag = false;
        StartHost();
        var o = new SceneObject("R");
        var r = o.AddComponent<Runner>();
        // The yield value is built when Start calls this lambda, so in the "coroutine" case the
        // inner coroutine is already running before the outer one begins. It needs one more frame,
        // which puts both ends in frame 2.
        r.routine = self => Yielding(kind switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.1f),
            "realtime" => new WaitForSecondsRealtime(0.1f),
            "fixed" => new WaitForFixedUpdate(),
            "endofframe" => new WaitForEndOfFrame(),
            "until" => new WaitUntil(() => flag),
            "while" => new WaitWhile(() => !flag),
            "nested" => Inner(),
            "coroutine" => self.StartCoroutine(Inner1()),
            "custom" => new FrameCountWait(4),
            _ => throw new ArgumentException(kind),
        });
        // Ten frames go past the latest expected resumption, frame 7, so a routine that resumed
        // late or twice would show up in the comparison.
        for (int f = 1; f <= 10; f++)
        {
            // Set before the fifth step, so frame 5 is the first in which the conditions can see
            // it.
            if (f == 5) flag = true;
            Host.Step(1);
        }
        var resumed = Calls.log.Where(c => c.StartsWith("resumed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { expected }, resumed);
        Assert.Contains("begin1", Calls.log);
        Assert.True(r.running!.isDone);
    }

    static IEnumerator Inner1()
    {
        yield return null;
    }

    [Fact]
    public void FixedWaitResumesAfterFixedUpdateAndEndOfFrameAfterUpdate()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.routine = _ => Sequence();
        // The frame length equals the fixed step, which gives one fixed step per frame from frame
        // 2 on; frame 1 has none. The full log then proves the order: FixedUpdate, routines
        // waiting for it, Update, and end of frame last.
        Host.Step(3, 0.02f);
        Assert.Equal(new[]
        {
            "Update1", "end1",
            "Fixed2", "fixed2", "Update2",
            "Fixed3", "fixed3", "Update3",
        }, Calls.log.ToArray());

        static IEnumerator Sequence()
        {
            yield return new WaitForEndOfFrame();
            Calls.Add("end" + Time.frameCount);
            while (true)
            {
                yield return new WaitForFixedUpdate();
                Calls.Add("fixed" + Time.frameCount);
            }
        }
    }

    [Fact]
    public void ScaledWaitsStallAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.routine = _ => Both();
        // Both waits must begin at normal time scale, so one frame runs before time is frozen.
        Host.Step(1);
        Time.timeScale = 0f;
        // The host still steps two seconds of frames while scaled time stands still; only the
        // real-time wait of 0.5 s can run out.
        Host.StepSeconds(2f);
        Assert.Contains("real", Calls.log);
        Assert.DoesNotContain("scaled", Calls.log);
        Time.timeScale = 1f;
        // The scaled wait still needs its 0.5 s, because the frozen period did not count towards
        // it.
        Host.StepSeconds(0.6f);
        Assert.Contains("scaled", Calls.log);

        IEnumerator Both()
        {
            r.StartCoroutine(Real());
            yield return new WaitForSeconds(0.5f);
            Calls.Add("scaled");
        }
        static IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Calls.Add("real");
        }
    }

    static IEnumerator Forever(string tag)
    {
        while (true)
        {
            Calls.Add(tag);
            yield return null;
        }
    }

    /// <summary>
    /// Yields the loop as an enumerator, so that stopping the outer routine has to stop the inner
    /// one too.
    /// </summary>
    static IEnumerator Nesting(string tag)
    {
        yield return Forever(tag);
    }

    [Fact]
    public void CoroutinesStopWithTheirObjectOrBehaviourAndOnRequest()
    {
        StartHost();
        var a = new SceneObject("A").AddComponent<Runner>();
        var b = new SceneObject("B").AddComponent<Runner>();
        var c = new SceneObject("C").AddComponent<Runner>();
        var d = new SceneObject("D").AddComponent<Runner>();
        var e = new SceneObject("E").AddComponent<Runner>();
        var f = new SceneObject("F").AddComponent<Runner>();
        a.routine = _ => Forever("a");
        b.routine = _ => Forever("b");
        c.routine = _ => Forever("c");
        d.routine = _ => Forever("d");
        e.routine = _ => Nesting("e"); // the loop runs in a nested routine
        f.routine = _ => Nesting("f");
        Host.Step(2);
        Assert.Contains("e", Calls.log);
        a.sceneObject.SetActive(false);
        EngineObject.Destroy(b);
        c.StopAllCoroutines();
        EngineObject.Destroy(e.sceneObject);
        f.StopCoroutine(f.running);
        d.enabled = false; // a disabled behaviour keeps its coroutines
        // One frame passes before the log is cleared, so entries made while the destroys and stops
        // take effect do not count.
        Host.Step(1);
        Calls.Clear();
        Host.Step(2);
        // The one-letter filter drops the "Update" and "Fixed" entries, leaving the routine tags.
        // Two frames give "d" twice, and any other letter would mean a routine had survived.
        Assert.Equal(new[] { "d", "d" }, Calls.log.Where(x => x.Length == 1).ToArray());
        a.sceneObject.SetActive(true); // not restarted by activation
        Host.Step(1);
        Assert.DoesNotContain("a", Calls.log);

        // StartCoroutine runs the body up to its first yield at once, even on this disabled
        // behaviour, so "s" is logged once before the stop. A stopped coroutine also reports
        // isDone, though its loop never ended.
        var s = d.StartCoroutine(Forever("s"));
        d.StopCoroutine(s);
        Assert.True(s.isDone);
        Assert.Equal(1, Calls.log.Count(x => x == "s"));
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndReturnsAFinishedCoroutine()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.sceneObject.SetActive(false);
        // The caller gets a finished coroutine instead of null, so isDone can be read without a
        // check. The body is not entered, which the empty log proves.
        var co = r.StartCoroutine(Forever("x"));
        Assert.True(co.isDone);
        Assert.Empty(Calls.log);
        Assert.Contains(errors, e => e.Contains("couldn't be started"));
    }

    [Fact]
    public void ExceptionInACoroutineEndsItAndIsLogged()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.routine = _ => Throws();
        // The routine throws when it resumes in frame 2. The exception must not come out of Step,
        // and the third frame shows that the host carries on.
        Host.Step(3);
        Assert.True(r.running!.isDone);
        Assert.Contains(errors, e => e.Contains("bad"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("bad");
        }
    }

    [Fact]
    public void InvokeAndInvokeRepeatingUseScaledTime()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        int once = 0, repeat = 0;
        r.Invoke(() => once++, 0.1f);
        r.InvokeRepeating(() => repeat++, 0.1f, 0.2f);
        Assert.True(r.IsInvoking());
        // 0.55 s lies between the third repeat at 0.5 s and the fourth at 0.7 s, so rounding of
        // frame times cannot change the count.
        Host.StepSeconds(0.55f);
        Assert.Equal(1, once);
        Assert.Equal(3, repeat); // 0.1, 0.3, 0.5
        // The single invoke has already fired, so the repeating one is what keeps IsInvoking true
        // until this call.
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
        Host.StepSeconds(1f);
        Assert.Equal(3, repeat);
    }
}
