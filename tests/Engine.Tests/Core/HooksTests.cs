/*
 * Checks the engine's extension points: the physics step hook, destruction during Awake, event
 * lists and delayed invokes. The physics test puts its own delegate into the static hook, which
 * sends contacts by hand, and reads the order of callbacks from the shared log. The singleton test
 * loads a second scene whose root destroys itself on waking. In each case the exact log or count
 * matters, since an extra callback is as wrong as a missing one.
 */
using System.Collections;
using Engine.Physics;

namespace Engine.Tests.Core;

public class HooksTests : EngineTestBase
{
    public class Box : Collider { }

    public class Toucher : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add(name + ".FixedUpdate");
        protected override void OnTriggerEnter(Collider other) => Calls.Add(name + ".TriggerEnter:" + other.name);
        protected override void OnCollisionExit(Collision c) => Calls.Add(name + ".CollisionExit:" + c.sceneObject.name);
        protected override void Start() => StartCoroutine(AfterPhysics());
        /// <summary>
        /// Loops for ever, so each fixed step adds one entry that marks the point after physics.
        /// </summary>
        IEnumerator AfterPhysics()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                Calls.Add(name + ".AfterPhysics");
            }
        }
    }

    [Fact]
    public void PhysicsStepRunsAfterFixedUpdateAndBeforeWaitForFixedUpdate()
    {
        // The hook is static and would carry this test's objects into later tests, so the finally
        // block puts the old delegate back even when an assertion fails.
        var saved = PhysicsHooks.Step;
        try
        {
            StartHost();
            var a = new SceneObject("A").AddComponent<Toucher>();
            var wall = new SceneObject("Wall").AddComponent<Box>();
            var off = new SceneObject("Off").AddComponent<Toucher>();
            off.sceneObject.SetActive(false);
            PhysicsHooks.Step = dt =>
            {
                // The invariant culture keeps the text "0.02" on machines that write a decimal
                // comma.
                Calls.Add("step:" + dt.ToString(System.Globalization.CultureInfo.InvariantCulture));
                PhysicsHooks.SendTriggerEnter(a.sceneObject, wall);
                // Sent to an inactive object on purpose: no "Off" entry may appear in the logs
                // below.
                PhysicsHooks.SendTriggerEnter(off.sceneObject, wall);
                PhysicsHooks.SendCollisionExit(a.sceneObject, new Collision { collider = wall });
            };
            // Runs Start, so that the coroutine is waiting, and takes up half a fixed step of 0.02
            // s.
            Host.Step(1, 0.01f);
            Calls.Clear();
            a.enabled = false; // contacts still reach a disabled behaviour
            // The second 0.01 s completes one fixed step, which is why the hook gets 0.02 and not
            // the frame length. FixedUpdate is missing from the log because the behaviour is
            // disabled, yet its coroutine still resumes.
            Host.Step(1, 0.01f);
            Assert.Equal(new[] { "step:0.02", "A.TriggerEnter:Wall", "A.CollisionExit:Wall", "A.AfterPhysics" }, Calls.Take());
            a.enabled = true;
            Host.Step(1, 0.02f);
            Assert.Equal(new[] { "A.FixedUpdate", "step:0.02", "A.TriggerEnter:Wall", "A.CollisionExit:Wall", "A.AfterPhysics" }, Calls.Take());
        }
        finally
        {
            PhysicsHooks.Step = saved;
        }
    }

    public class Singleton : Behaviour
    {
        public static Singleton? instance;
        protected override void Awake()
        {
            Calls.Add(name + ".Awake");
            // A later instance removes its whole object at once and returns, leaving the static
            // reference with the first one.
            if (instance != null) { DestroyImmediate(sceneObject); return; }
            instance = this;
            KeepAcrossLoads(sceneObject);
        }
        protected override void OnEnable() => Calls.Add(name + ".OnEnable");
        protected override void Start() => Calls.Add(name + ".Start");
    }

    public class Neighbour : Behaviour
    {
        protected override void Awake() => Calls.Add(name + ".Awake");
    }

    [Fact]
    public void ASecondRootDestroyedImmediatelyOnWakingRunsNoOtherCallback()
    {
        // The static field may still hold an object from another test, which would make the first
        // root take itself for a duplicate.
        Singleton.instance = null;
        SceneTable.Register(0, "A", _ => new SceneObject("Root").AddComponent<Singleton>());
        SceneTable.Register(1, "B", _ =>
        {
            var o = new SceneObject("Root2");
            o.AddComponent<Singleton>();
            // Sits behind the singleton on the same object, to show that its Awake is skipped once
            // the object is gone.
            o.AddComponent<Neighbour>();
        });
        StartHost(0);
        Host.Step(1);
        Calls.Clear();
        SceneManager.LoadScene(1);
        Host.Step(2);
        // Root logs nothing here because it was kept across the load and does not wake again;
        // Root2 gets neither OnEnable nor Start.
        Assert.Equal(new[] { "Root2.Awake" }, Calls.Take());
        Assert.Null(SceneObject.Find("Root2"));
        Assert.NotNull(SceneObject.Find("Root"));
    }

    [Fact]
    public void EventListRunsListenersInOrderAndSurvivesAThrowingOne()
    {
        StartHost();
        var list = new EventList<int>();
        var seen = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added.
        Action<int> second = n => seen.Add("b" + n);
        list.AddListener(n => seen.Add("a" + n));
        list.AddListener(_ => throw new InvalidOperationException("listener"));
        list.AddListener(second);
        // Removes second while the list is being invoked, after second has had its turn. The first
        // call therefore logs a1 and b1 and the next only a2; by then the removal finds nothing
        // and must do no harm.
        list.AddListener(n => list.RemoveListener(second));
        list.Invoke(1);
        list.Invoke(2);
        Assert.Equal(new[] { "a1", "b1", "a2" }, seen);
        Assert.Equal(2, errors.Count(e => e.Contains("listener")));
        list.RemoveAllListeners();
        Assert.Equal(0, list.listenerCount);
    }

    [Fact]
    public void InvokesHoldWhileTheObjectIsInactive()
    {
        StartHost();
        var o = new SceneObject("O");
        var r = o.AddComponent<Neighbour>();
        int fired = 0;
        r.Invoke(() => fired++, 0.1f);
        o.SetActive(false);
        // The invoke falls due at 0.1 s but is held back. It stays pending and fires once, in the
        // first frame after activation.
        Host.StepSeconds(0.5f);
        Assert.Equal(0, fired);
        o.SetActive(true);
        Host.Step(1);
        Assert.Equal(1, fired);
        Assert.False(r.IsInvoking());
    }
}
