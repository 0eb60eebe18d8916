namespace Engine.Tests.Java;

public class JavaBridgeTests : IDisposable
{
    const string Bridge = "com.example.tools.Bridge";
    const string Options = "com.example.browser.Options";

    /// <summary>A stand-in Java class: static members are the class's, instance members its objects'.</summary>
    public class BridgeStandIn
    {
        public static string? objectName;
        public static int memory = 256;
        public static JavaProxy? listener;
        /// <summary>
        /// Holds the handle that getInstance was given, which lets a test check that an object
        /// argument arrives as the same JavaObject and not as a new wrapper.
        /// </summary>
        public readonly JavaObject activity;

        public BridgeStandIn(JavaObject activity) => this.activity = activity;

        public static BridgeStandIn getInstance(JavaObject activity) => new(activity);
        public static void setEventObjectName(string name) => objectName = name;
        public static int getCurrentlyUsedMemory() => memory;
        public static bool containsDataInPackage(string text) => text == "yes";
        /// <summary>
        /// Returns null on purpose, to show that a null Java string comes back as null and not as
        /// an error.
        /// </summary>
        public static string? getSharedPrefsValue(string key) => null;
        public static void setDelegate(JavaProxy proxy) => listener = proxy;
        public static void fail() => throw new InvalidOperationException("broken");
        public string describe(string prefix) => prefix + activity.className;
    }

    /// <summary>
    /// Registered through a factory, so a JavaObject made under this name gets a new instance with
    /// both fields false.
    /// </summary>
    public class OptionsStandIn
    {
        public bool navigation_enabled;
        public bool input_html_tags_enabled;
    }

    /// <summary>
    /// The callbacks have no access modifier and so are private; Invoke finds them by name all the
    /// same. Each one notes the thread it ran on, under a lock because that thread need not be the
    /// test's.
    /// </summary>
    sealed class Listener : JavaProxy
    {
        public readonly List<(string, int)> events = new();
        public Listener() : base("com.example.browser.IListener") { }
        void onBrowserClosed() { lock (events) events.Add(("closed", Environment.CurrentManagedThreadId)); }
        void onBrowserHttpResponse(string url, string code) { lock (events) events.Add((url + " " + code, Environment.CurrentManagedThreadId)); }
    }

    public JavaBridgeTests()
    {
        JavaRegistry.Reset();
        JavaRegistry.Register<BridgeStandIn>(Bridge);
        JavaRegistry.Register(Options, _ => new OptionsStandIn());
        JavaPlayer.Register();
        BridgeStandIn.objectName = null;
        BridgeStandIn.listener = null;
    }

    public void Dispose() => JavaRegistry.Reset();

    [Fact]
    public void StaticAndInstanceCallsResolveByNameAndAreRecorded()
    {
        JavaObject activity;
        // The class handle is released as soon as the field is read, and the activity it returned
        // stays usable. The release appears in the log as an entry with no member name.
        using (var player = new JavaClass(JavaPlayer.ClassName))
            activity = player.GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
        var context = activity.Call<JavaObject>("getApplicationContext");
        Assert.Equal(JavaPlayer.ContextClassName, context.className);

        var bridgeClass = new JavaClass(Bridge);
        // The C# object returned by getInstance comes back wrapped in a JavaObject under the name
        // its type was registered with; the wrapped object is reachable as implementation.
        var bridge = bridgeClass.CallStatic<JavaObject>("getInstance", activity);
        Assert.Equal(Bridge, bridge.className);
        Assert.Same(activity, ((BridgeStandIn)bridge.implementation!).activity);

        bridge.CallStatic("setEventObjectName", "VexaTools");
        Assert.Equal("VexaTools", BridgeStandIn.objectName);
        Assert.Equal(256, bridge.CallStatic<int>("getCurrentlyUsedMemory"));
        // An int result may be read as a long, since it widens without loss. Reading it as a bool
        // fails, which the "cast" case below covers.
        Assert.Equal(256L, bridge.CallStatic<long>("getCurrentlyUsedMemory"));
        Assert.True(bridge.CallStatic<bool>("containsDataInPackage", "yes"));
        Assert.Null(bridge.CallStatic<string>("getSharedPrefsValue", "k"));
        Assert.Equal("at android.app.Activity", bridge.Call<string>("describe", "at "));

        // The log is compared whole and in order, so a missing, extra or swapped entry fails.
        // Creating a JavaClass adds no entry, and reading className inside describe adds none
        // either.
        var calls = JavaRegistry.Calls.Select(c => (c.kind, c.className, c.member)).ToArray();
        Assert.Equal(new[]
        {
            (JavaCallKind.GetStatic, JavaPlayer.ClassName, "currentActivity"),
            (JavaCallKind.Release, JavaPlayer.ClassName, ""),
            (JavaCallKind.Call, JavaPlayer.ActivityClassName, "getApplicationContext"),
            (JavaCallKind.CallStatic, Bridge, "getInstance"),
            (JavaCallKind.CallStatic, Bridge, "setEventObjectName"),
            (JavaCallKind.CallStatic, Bridge, "getCurrentlyUsedMemory"),
            (JavaCallKind.CallStatic, Bridge, "getCurrentlyUsedMemory"),
            (JavaCallKind.CallStatic, Bridge, "containsDataInPackage"),
            (JavaCallKind.CallStatic, Bridge, "getSharedPrefsValue"),
            (JavaCallKind.Call, Bridge, "describe"),
        }, calls);
        Assert.Equal(new object?[] { "VexaTools" }, JavaRegistry.CallsTo(Bridge, "setEventObjectName").Single().args);
    }

    [Fact]
    public void NewObjectsAndTheirFields()
    {
        var o = new JavaObject(Options);
        o.Set("navigation_enabled", true);
        Assert.True(o.Get<bool>("navigation_enabled"));
        Assert.False(o.Get<bool>("input_html_tags_enabled"));
        Assert.Equal(new[] { JavaCallKind.Construct, JavaCallKind.Set, JavaCallKind.Get, JavaCallKind.Get }, JavaRegistry.CallsTo(Options).Select(c => c.kind));
    }

    [Theory]
    [InlineData("class", "java.lang.ClassNotFoundException: com.example.Missing")]
    [InlineData("new", "java.lang.ClassNotFoundException: com.example.Missing")]
    [InlineData("static", "java.lang.NoSuchMethodError: no static method with name='nope'")]
    [InlineData("arity", "java.lang.NoSuchMethodError: no static method with name='setEventObjectName'")]
    [InlineData("instance", "java.lang.NoSuchMethodError: no non-static method with name='nope'")]
    [InlineData("field", "java.lang.NoSuchFieldError: no static field with name='nope'")]
    [InlineData("cast", "java.lang.ClassCastException: ")]
    [InlineData("throws", "java.lang.RuntimeException: InvalidOperationException: broken")]
    public void UnknownClassesMembersAndFailuresAreJavaExceptions(string what, string messageStart)
    {
        // Built outside the lambda, so that an exception in the setup cannot pass for the expected
        // one.
        var bridge = new JavaClass(Bridge);
        Action call = what switch
        {
            "class" => () => new JavaClass("com.example.Missing"),
            "new" => () => new JavaObject("com.example.Missing", 1),
            "static" => () => bridge.CallStatic("nope"),
            "arity" => () => bridge.CallStatic("setEventObjectName", "a", "b"),
            "instance" => () => bridge.Call("nope"),
            "field" => () => bridge.GetStatic<int>("nope"),
            "cast" => () => bridge.CallStatic<bool>("getCurrentlyUsedMemory"),
            _ => () => bridge.CallStatic("fail"),
        };
        var e = Assert.Throws<JavaException>(call);
        // Only the start is compared; the "cast" case gives no more than the exception's name,
        // leaving the rest of its text free.
        Assert.StartsWith(messageStart, e.Message);
    }

    [Fact]
    public void AReleasedHandleCannotBeUsed()
    {
        var c = new JavaClass(Bridge);
        c.Dispose();
        // A second Dispose does nothing: the log below holds a single Release entry.
        c.Dispose();
        Assert.Throws<ObjectDisposedException>(() => c.CallStatic("getCurrentlyUsedMemory"));
        Assert.Single(JavaRegistry.CallsTo(Bridge), x => x.kind == JavaCallKind.Release);
    }

    [Fact]
    public void AProxyIsCalledBackByNameFromTheJavaSidesThread()
    {
        var listener = new Listener();
        new JavaClass(Bridge).CallStatic("setDelegate", listener);
        Assert.Same(listener, BridgeStandIn.listener);

        // A plain thread plays the Java side. Join makes sure both callbacks have finished, so the
        // asserts can read the events without the lock.
        var javaThread = new Thread(() =>
        {
            BridgeStandIn.listener!.Invoke("onBrowserHttpResponse", "https://x", "200");
            BridgeStandIn.listener!.Invoke("onBrowserClosed");
        });
        javaThread.Start();
        javaThread.Join();

        Assert.Equal(new[] { "https://x 200", "closed" }, listener.events.Select(e => e.Item1));
        Assert.All(listener.events, e => Assert.Equal(javaThread.ManagedThreadId, e.Item2));
        // Callbacks are logged under the interface name passed to the JavaProxy constructor, with
        // the id of the calling thread.
        var recorded = JavaRegistry.CallsTo("com.example.browser.IListener");
        Assert.Equal(new[] { "onBrowserHttpResponse", "onBrowserClosed" }, recorded.Select(c => c.member));
        Assert.All(recorded, c => Assert.Equal(javaThread.ManagedThreadId, c.threadId));

        var e = Assert.Throws<JavaException>(() => listener.Invoke("onSomethingElse", "x"));
        Assert.StartsWith("java.lang.NoSuchMethodError", e.Message);
    }

    [Fact]
    public void CallsFromManyThreadsAreAllRecorded()
    {
        var bridge = new JavaClass(Bridge);
        // Empties the log but keeps the registrations, so the bridge still works and the count
        // comes from the loop alone: 8 × 100 = 800. Unguarded appends could lose entries and fall
        // short.
        JavaRegistry.ClearCalls();
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 100; i++) bridge.CallStatic<int>("getCurrentlyUsedMemory");
        });
        Assert.Equal(800, JavaRegistry.Calls.Count);
    }
}
