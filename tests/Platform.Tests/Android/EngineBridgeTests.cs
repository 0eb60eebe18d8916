/*
 * Calls the Java-side bridge by method name, as game code on a device would, and checks its
 * answers, its events and the calls it records. The host's startup list registers the Android
 * platform first and then a scene with an object named Events that collects native events. Those
 * events arrive only on a later host step and only once an object name has been set. Bridge,
 * registry and settings are static, so they are reset before and after a test.
 */
using Engine;
using Platform.Android;

namespace Platform.Tests.Android;

public sealed class EngineBridgeTests : IDisposable
{
    readonly EngineHost host;
    readonly List<string> received = new();

    sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the receiver itself; the constructor points it at the
        /// test's list before the host starts.
        /// </summary>
        public static List<string>? sink;
        /// <summary>
        /// No code here calls this directly: the engine finds it by name when a native event is
        /// sent to the object, so renaming it would lose the events.
        /// </summary>
        void OnReceiveNativeEvent(string text) => sink!.Add(text);
    }

    public EngineBridgeTests()
    {
        EngineHost.ResetStatics();
        JavaRegistry.Reset();
        EngineBridge.Reset();
        Settings.Reset();
        Receiver.sink = received;
        var options = new EngineHostOptions { StartScene = 0 };
        options.Startup.Add(("android", AndroidPlatform.Register));
        options.Startup.Add(("scene", () => SceneTable.Register(0, "Bridge", _ => new SceneObject("Events", typeof(Receiver)))));
        host = new EngineHost(options);
    }

    public void Dispose()
    {
        host.Dispose();
        EngineBridge.Reset();
        JavaRegistry.Reset();
        Settings.Reset();
    }

    /// <summary>
    /// Takes the current activity from the player class and passes it to getInstance. That call is
    /// recorded too, which is why "getInstance" leads the list of expected calls.
    /// </summary>
    static JavaObject Bridge()
    {
        var activity = new JavaClass(JavaPlayer.ClassName).GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
        return new JavaClass(EngineBridge.CLASS_NAME).CallStatic<JavaObject>("getInstance", activity);
    }

    [Fact]
    public void The_install_referrer_arrives_later_as_a_native_event_with_the_setting_or_its_default()
    {
        var bridge = Bridge();
        bridge.CallStatic("setEventObjectName", "Events");

        bridge.CallStatic("requestInstallReferer");
        // The request itself delivers nothing; the event needs the next step.
        Assert.Empty(received);
        host.Step(1);
        Settings.Set(EngineBridge.INSTALL_REFERRER_SETTING, "utm_source=store");
        bridge.CallStatic("requestInstallReferer");
        host.Step(1);

        Assert.Equal(new[]
        {
            "{\"key\":\"receivedInstallReferer\",\"value\":\"utm_source=desktop\\u0026utm_medium=organic\"}",
            "{\"key\":\"receivedInstallReferer\",\"value\":\"utm_source=store\"}",
        }, received);
    }

    [Fact]
    public void Events_before_an_object_is_named_are_dropped()
    {
        // No object name was set, so the event has no target and is not kept for later.
        Bridge().CallStatic("requestInstallReferer");
        host.Step(1);
        Assert.Empty(received);
    }

    [Fact]
    public void Memory_figures_come_from_the_process_and_the_machine()
    {
        var bridge = Bridge();
        int used = bridge.CallStatic<int>("getCurrentlyUsedMemory");
        int total = bridge.CallStatic<int>("getTotalAvailableMemory");
        // Figures are in megabytes of 1048576 bytes. The working set changes between the two
        // readings, so 64 either way is allowed, while the total must match exactly.
        Assert.InRange(used, (int)(Environment.WorkingSet / 1048576) - 64, (int)(Environment.WorkingSet / 1048576) + 64);
        Assert.Equal((int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576), total);
        Assert.True(total >= used && used > 0);
    }

    [Fact]
    public void Shared_preferences_package_contents_and_settings_are_answered_and_every_call_is_recorded()
    {
        var bridge = Bridge();
        // Set directly in C#, not through a Java call, so it does not appear among the recorded
        // calls below. An unknown key answers null.
        EngineBridge.SetSharedPrefsValue("k", "v");
        Assert.Equal("v", bridge.CallStatic<string>("getSharedPrefsValue", "k"));
        Assert.Null(bridge.CallStatic<string>("getSharedPrefsValue", "other"));
        Assert.True(bridge.CallStatic<bool>("containsDataInPackage", "android.permission.INTERNET"));
        Assert.False(bridge.CallStatic<bool>("containsDataInPackage", "com.google.android.gms.permission.AD_ID"));
        bridge.CallStatic("setDebugMode", true);
        bridge.CallStatic("setProductionAppId", "1591");
        bridge.CallStatic("setPlatformName", "android");
        Assert.True(EngineBridge.debugMode);
        Assert.Equal(("1591", "android"), (EngineBridge.productionAppId, EngineBridge.platformName));
        // Compares names in call order, repeats included, and leaves out calls of any other kind.
        Assert.Equal(
            new[] { "getInstance", "getSharedPrefsValue", "getSharedPrefsValue", "containsDataInPackage", "containsDataInPackage", "setDebugMode", "setProductionAppId", "setPlatformName" },
            JavaRegistry.CallsTo(EngineBridge.CLASS_NAME).Where(c => c.kind == JavaCallKind.CallStatic).Select(c => c.member));
    }

    [Fact]
    public void The_watchdog_starts_once_and_stops_with_a_reset()
    {
        var bridge = Bridge();
        bridge.CallStatic("initAnrWatchdog", 3000);
        var first = EngineBridge.anrWatchdog;
        // A second start is ignored even with a different interval, so the first watchdog stays in
        // place.
        bridge.CallStatic("initAnrWatchdog", 50);
        Assert.Same(first, EngineBridge.anrWatchdog);
        Assert.True(first!.isRunning);
        // The reset must stop the watchdog as well as drop it; the kept reference shows that it no
        // longer runs.
        EngineBridge.Reset();
        Assert.False(first.isRunning);
        Assert.Null(EngineBridge.anrWatchdog);
    }

    [Fact]
    public void An_unknown_method_fails_as_the_device_would()
    {
        // The unknown name is only noticed when the call is made, and it surfaces as a Java
        // exception carrying the Java error's name.
        var e = Assert.Throws<JavaException>(() => Bridge().CallStatic("nope"));
        Assert.StartsWith("java.lang.NoSuchMethodError", e.Message);
    }
}
