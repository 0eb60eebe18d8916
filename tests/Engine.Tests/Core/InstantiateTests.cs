/*
 * Checks what cloning copies, what it redirects and when clones wake. BuildTemplate makes a
 * three-level hierarchy whose Holder points to objects inside and outside it; the first test
 * clones it and follows those references one by one. The others cover the pose and parent of
 * clones and templates built through Resources, which stay invisible to the scene until they are
 * cloned. Changes made to a clone are also checked against the template, because shared lists or
 * listeners would go unnoticed otherwise.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests : EngineTestBase
{
    [Serializable]
    public class Slot
    {
        public string label = "";
        public Transform? anchor;
    }

    /// <summary>
    /// Its fields cover different kinds of reference, alone, in a list, in an array and in a nested
    /// object, so that each way of copying is exercised.
    /// </summary>
    public class Holder : Behaviour
    {
        public Transform? ownChild;
        public SceneObject? ownRoot;
        public Holder? sibling;
        public SceneObject? outside;
        public List<Transform> points = new();
        public Transform[] array = Array.Empty<Transform>();
        public Slot slot = new();
        public List<int> numbers = new();
        public EventList onHit = new();
        public int hits;
        /// <summary>
        /// Left out of the copy: the template holds 99 while the clone keeps the default 0.
        /// </summary>
        [NonSerialized] public int runtimeOnly;
        /// <summary>
        /// Records value at the moment of waking. A clone that woke before its fields were copied
        /// would see 0 instead of 42.
        /// </summary>
        public int seenInAwake = -1;
        public int value;
        public void Hit() => hits++;
        protected override void Awake() => seenInAwake = value;
    }

    public class Mark : Behaviour { }

    /// <summary>
    /// Builds Tpl &gt; Child &gt; Grand, with Grand inactive so that the clone's activeSelf can be
    /// checked too.
    /// </summary>
    static SceneObject BuildTemplate(SceneObject outside)
    {
        var root = new SceneObject("Tpl");
        root.tag = "Player";
        root.layer = 9;
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var grand = new SceneObject("Grand");
        grand.transform.SetParent(child.transform);
        grand.SetActive(false);
        var h = root.AddComponent<Holder>();
        var mark = child.AddComponent<Holder>();
        h.ownChild = child.transform;
        h.ownRoot = root;
        h.sibling = mark;
        h.outside = outside;
        h.points.Add(child.transform);
        // The list mixes an inside and an outside transform, so remapping has to be decided for
        // each element.
        h.points.Add(outside.transform);
        h.array = new[] { grand.transform };
        h.slot = new Slot { label = "s", anchor = grand.transform };
        h.numbers.Add(5);
        // The listener is bound to the template's own Holder; in a clone it must call the clone's
        // Hit.
        h.onHit.AddListener(h.Hit);
        h.runtimeOnly = 99;
        h.value = 42;
        return root;
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheHierarchyAndKeepsOutsideOnes()
    {
        StartHost();
        var outside = new SceneObject("Outside");
        var tpl = BuildTemplate(outside);
        var h = tpl.GetComponent<Holder>()!;

        var clone = EngineObject.Instantiate(tpl);
        var ch = clone.GetComponent<Holder>()!;
        Assert.Equal("Tpl(Clone)", clone.name);
        Assert.Equal("Player", clone.tag);
        Assert.Equal(9, clone.layer);
        var cChild = clone.transform.GetChild(0);
        var cGrand = cChild.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 3), cChild.localPosition);
        Assert.False(cGrand.sceneObject.activeSelf);

        Assert.Same(cChild, ch.ownChild);
        Assert.Same(clone, ch.ownRoot);
        Assert.Same(cChild.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.Equal(new[] { cChild, outside.transform }, ch.points);
        // Equal contents are not enough, since a shared list would let a change in the clone reach
        // the template.
        Assert.NotSame(h.points, ch.points);
        Assert.Same(cGrand, Assert.Single(ch.array));
        Assert.NotSame(h.slot, ch.slot);
        Assert.Equal("s", ch.slot.label);
        Assert.Same(cGrand, ch.slot.anchor);
        ch.numbers.Add(6);
        Assert.Equal(new[] { 5 }, h.numbers);
        Assert.Equal(0, ch.runtimeOnly);
        Assert.Equal(42, ch.seenInAwake); // copied before waking

        // Only the clone's counter may rise, which proves that the listener's target was
        // redirected.
        ch.onHit.Invoke();
        Assert.Equal(1, ch.hits);
        Assert.Equal(0, h.hits);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheClonesComponentWithPoseAndParent()
    {
        StartHost();
        var tpl = new SceneObject("T");
        tpl.transform.localPosition = new Vector3(5, 0, 0);
        var m = tpl.AddComponent<Mark>();
        var parent = new SceneObject("P");
        parent.transform.position = new Vector3(0, 10, 0);

        // The local position (5, 0, 0) is kept under the new parent at (0, 10, 0), giving the
        // world position (5, 10, 0).
        var underParent = EngineObject.Instantiate(m, parent.transform);
        Assert.Same(parent.transform, underParent.transform.parent);
        Assert.Equal(new Vector3(5, 10, 0), underParent.transform.position);

        // The given pose replaces the template's own, so its offset of 5 along X does not show.
        var placed = EngineObject.Instantiate(tpl, new Vector3(1, 1, 1), Mathx.Euler(0, 90, 0));
        Assert.Equal(new Vector3(1, 1, 1), placed.transform.position);
        Assert.Equal(90f, placed.transform.eulerAngles.Y, 3);
        // Assert.Throws wants exactly this type; a derived one such as ArgumentNullException would
        // fail.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate<SceneObject>(null!));
    }

    [Fact]
    public void TemplatesNeverWakeTheirClonesDo()
    {
        StartHost();
        Resources.Register("Fx/Spark", () =>
        {
            var o = new SceneObject("Spark");
            o.AddComponent<QuietRecorder>();
            return o;
        });
        Resources.Register("Fx/Smoke", () => new SceneObject("Smoke"));
        var tpl = Resources.Load<SceneObject>("Fx/Spark")!;
        // Repeated loads give the same template object, so a change made to it would reach later
        // users of that path.
        Assert.Same(tpl, Resources.Load<SceneObject>("Fx/Spark"));
        Assert.NotNull(Resources.Load<QuietRecorder>("Fx/Spark"));
        Assert.Null(Resources.Load<SceneObject>("Fx/None"));
        Assert.Equal(2, Resources.LoadAll<SceneObject>("Fx").Length);
        Assert.Empty(Calls.log);
        Assert.Null(SceneObject.Find("Spark"));
        // Even a search that includes inactive objects must not find a template.
        Assert.Null(EngineObject.FindObjectOfType<QuietRecorder>(includeInactive: true));

        // The clone wakes inside this call, before any frame, while its Start waits for the next
        // step.
        var clone = EngineObject.Instantiate(tpl);
        Assert.Equal(new[] { "Spark(Clone).Awake" }, Calls.Take());
        Assert.True(clone.activeInHierarchy);
        Assert.Equal(SceneManager.GetActiveScene(), clone.scene);
        Host.Step(1);
        Assert.Equal(new[] { "Spark(Clone).Start" }, Calls.Take());
    }
}
