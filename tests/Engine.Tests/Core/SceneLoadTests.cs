/*
 * Checks how one scene replaces another: when the switch happens, which objects live through it,
 * and in what order teardown, waking and `sceneLoaded` follow each other. Scenes are builder
 * functions registered under an index before the host starts; a test then requests a load and
 * steps frames, since a request made by LoadScene waits for the end of the frame. The order is
 * read from the shared `Calls` log, and subscribers to `sceneLoaded` are added before the start so
 * that they see the first scene too.
 */
namespace Engine.Tests.Core;

public class SceneLoadTests : EngineTestBase
{
    /// <summary>Keeps one instance across loads; a second copy destroys itself on waking.</summary>
    public class Singleton : Behaviour
    {
        public static Singleton? instance;
        protected override void Awake()
        {
            Calls.Add(name + ".Awake");
            // The early return leaves `instance` and the kept object untouched. The null test also
            // counts a destroyed instance as none, so a new one could take its place.
            if (instance != null) { Destroy(sceneObject); return; }
            instance = this;
            KeepAcrossLoads(sceneObject);
        }
        protected override void OnEnable() => Calls.Add(name + ".OnEnable");
        protected override void Start() => Calls.Add(name + ".Start");
        protected override void Update() => Calls.Add(name + ".Update");
        protected override void OnDestroy() => Calls.Add(name + ".OnDestroy");
    }

    /// <summary>Asks for another scene as it wakes, as a manager that jumps to the saved scene does.</summary>
    public class Jumper : Behaviour
    {
        /// <summary>
        /// A negative target means no jump. The builder sets it after AddComponent, which works
        /// because waking waits until the builder has finished.
        /// </summary>
        public int target = -1;
        protected override void Awake()
        {
            Calls.Add(name + ".Awake");
            if (target >= 0) SceneManager.LoadScene(target);
            // Shows that LoadScene only records the request and returns: the rest of Awake still
            // runs.
            Calls.Add(name + ".AwakeEnd");
        }
        protected override void Start() => Calls.Add(name + ".Start");
        protected override void Update() => Calls.Add(name + ".Update");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this clears the static before
    /// every one. Otherwise a singleton left from an earlier test could make the next one destroy
    /// itself.
    /// </summary>
    public SceneLoadTests() => Singleton.instance = null;

    static void RegisterPlain(int index, string name) =>
        SceneTable.Register(index, name, _ => new SceneObject(name + "Obj").AddComponent<QuietRecorder>());

    [Fact]
    public void LoadTakesEffectAtTheEndOfTheFrame()
    {
        RegisterPlain(0, "A");
        RegisterPlain(1, "B");
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => { loaded.Add(s.name + ":" + s.buildIndex); Calls.Add("loaded:" + s.name); };
        StartHost(0);
        var aObj = SceneObject.Find("AObj")!;
        // The object now has two recorders, which is why its OnDestroy appears twice when the
        // scene goes. The quiet one logs no OnDisable.
        var r = aObj.AddComponent<Recorder>();
        r.onUpdate = _ => { if (Time.frameCount == 2) SceneManager.LoadScene(1); };
        Host.Step(1, 0.005f);
        Calls.Clear();

        Host.Step(1, 0.005f);
        // The frame finishes in A; then A goes, B wakes, and only then sceneLoaded fires.
        Assert.Equal(new[] { "AObj.Update", "AObj.LateUpdate", "AObj.OnDisable", "AObj.OnDestroy", "AObj.OnDestroy", "BObj.Awake", "loaded:B" }, Calls.Take());
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "A:0", "B:1" }, loaded);
        Assert.True(aObj == null); // a reference kept across the load reads as null
        // B woke at the end of the previous frame, so its Start falls in this one.
        Host.Step(1, 0.005f);
        Assert.Equal(new[] { "BObj.Start" }, Calls.Take());
    }

    [Fact]
    public void KeptObjectsSurviveAndASecondSingletonGetsNoFurtherCallbacks()
    {
        SceneTable.Register(0, "A", _ => new SceneObject("Manager").AddComponent<Singleton>());
        SceneTable.Register(1, "B", _ => new SceneObject("Manager2").AddComponent<Singleton>());
        StartHost(0);
        var first = Singleton.instance!;
        Host.Step(1, 0.005f);
        Calls.Clear();

        SceneManager.LoadScene(1);
        Host.Step(1, 0.005f);
        // Manager2 destroyed itself in Awake, so it gets OnDestroy but neither OnEnable nor Start.
        Assert.Equal(new[] { "Manager.Update", "Manager2.Awake", "Manager2.OnDestroy" }, Calls.Take());
        Host.Step(2, 0.005f);
        Assert.Equal(new[] { "Manager.Update", "Manager.Update" }, Calls.Take());
        Assert.True(first);
        Assert.Same(first, Singleton.instance);
        Assert.Null(SceneObject.Find("Manager2"));
        // A kept object no longer belongs to a registered scene, and its scene reports index -1.
        Assert.Equal(-1, first.sceneObject.scene.buildIndex);
    }

    [Fact]
    public void LoadRequestedWhileWakingPreEmptsThatScene()
    {
        RegisterPlain(0, "Intro");
        SceneTable.Register(1, "A", _ =>
        {
            new SceneObject("AManager").AddComponent<Jumper>().target = 2;
            // Wakes after the jump was requested, to show that the request does not cut the waking
            // short.
            new SceneObject("AOther").AddComponent<Jumper>();
        });
        SceneTable.Register(2, "B", _ => new SceneObject("BManager").AddComponent<Jumper>());
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        StartHost(0);
        Host.Step(1, 0.005f);
        Calls.Clear();

        SceneManager.LoadScene(1);
        Host.Step(1, 0.005f);
        // A's objects all wake (the rest of the waking still runs), then B replaces A at once.
        Assert.Equal(new[]
        {
            "IntroObj.OnDestroy",
            "AManager.Awake", "AManager.AwakeEnd", "AOther.Awake", "AOther.AwakeEnd",
            "BManager.Awake", "BManager.AwakeEnd",
        }, Calls.Take());
        Host.Step(1, 0.005f);
        // A's starts never run.
        Assert.Equal(new[] { "BManager.Start", "BManager.Update" }, Calls.Take());
        // A was replaced before it was announced, so `sceneLoaded` never names it.
        Assert.Equal(new[] { "Intro", "B" }, loaded);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(SceneObject.Find("AManager"));
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentThenIsDoneOneFrameAfterActivation()
    {
        RegisterPlain(0, "A");
        RegisterPlain(1, "B");
        StartHost(0);
        var op = SceneManager.LoadSceneAsync(1);
        // Set before the first step, so the load cannot activate in the meantime.
        op.allowSceneActivation = false;
        int completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        Host.Step(1);
        Assert.InRange(op.progress, 0.01f, 0.89f);
        Host.Step(5);
        // Five more frames do not move it past 0.9: without permission it holds there, not done,
        // and A stays active.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        // A single step after permission switches the scene, sets progress to 1 and raises
        // `completed`, all within the same frame count.
        Host.Step(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(Time.frameCount, completedAt);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("BObj"));
    }

    public class AsyncWaiter : Behaviour
    {
        public AsyncOperation? op;
        protected override void Start() => StartCoroutine(Wait());
        System.Collections.IEnumerator Wait()
        {
            op = SceneManager.LoadSceneAsync(1);
            yield return op;
            Calls.Add("resumed");
        }
    }

    [Fact]
    public void CoroutineWaitingOnAnAsyncLoadInAKeptObjectResumes()
    {
        RegisterPlain(0, "A");
        RegisterPlain(1, "B");
        StartHost(0);
        var w = new SceneObject("Waiter").AddComponent<AsyncWaiter>();
        // The waiter has to outlive scene A, as its coroutine resumes only once B has replaced it.
        // The call takes a component here, where other tests pass the object.
        EngineObject.KeepAcrossLoads(w);
        // Gives up after 1 s and returns false, so a coroutine that never resumes fails the test
        // instead of hanging it.
        Assert.True(Host.RunUntil(() => Calls.log.Contains("resumed"), 1f));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneLogsAnErrorAndKeepsTheCurrentScene()
    {
        RegisterPlain(0, "A");
        StartHost(0);
        SceneManager.LoadScene(42);
        SceneManager.LoadScene("Nowhere");
        // An unknown index still returns an operation, but it is not done even after three frames,
        // so code waiting on it would go on waiting.
        var op = SceneManager.LoadSceneAsync(43);
        Host.Step(3);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("AObj"));
        Assert.False(op.isDone);
        // One error for each bad request: by index, by name and async.
        Assert.Equal(3, errors.Count(e => e.Contains("the current scene stays")));
    }

    [Fact]
    public void LoadByNameAndSceneCount()
    {
        RegisterPlain(0, "A");
        RegisterPlain(3, "Map");
        StartHost(0);
        // Counts the registered scenes, not the highest index plus one, which would be 4 here.
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
        SceneManager.LoadScene("Map");
        Host.Step(1);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
    }
}
