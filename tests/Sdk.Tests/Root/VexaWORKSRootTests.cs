/*
 * Checks the root component that starts the SDK's services, ticks them each frame, follows the ad
 * state with an overlay and passes on pause and quit. One group of tests calls StartWithDoubles,
 * which puts recording doubles into Root.services, and compares the ordered call list. The others
 * leave the services alone and look at the state they reach. BuildRoot supplies the scene object
 * in both groups. Tests clear recorder.calls after start-up so that only the calls under test
 * remain.
 */
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Root = VexaWORKS.VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class VexaWORKSRootTests : IDisposable
{
    readonly SdkRun run = new();
    readonly RecordingServices recorder = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The overlay child is attached before Root is added, so a root that wakes on being added can
    /// already find it by name.
    /// </summary>
    static SceneObject BuildRoot(bool withOverlay = true)
    {
        var root = new SceneObject("VexaWORKS");
        if (withOverlay) new SceneObject(Root.AD_OVERLAY_NAME).transform.SetParent(root.transform, false);
        root.AddComponent<Root>();
        return root;
    }

    /// <summary>
    /// The doubles must be in place before run.Start, because starting scene 0 wakes the root and
    /// runs its start-up steps at once.
    /// </summary>
    EngineHost StartWithDoubles(bool withOverlay = true)
    {
        Root.services = recorder.Create();
        return run.Start(0, ("scenes", () =>
        {
            SceneTable.Register(0, "RootScene", _ => BuildRoot(withOverlay));
            SceneTable.Register(1, "LaterScene", _ => { new SceneObject("Other"); BuildRoot(); });
        }));
    }

    [Fact]
    public void Waking_runs_the_eight_start_up_steps_once_in_order_and_logs_the_bundle_line()
    {
        StartWithDoubles();

        // No frame has been stepped, so waking alone made these calls. Comparing the whole list
        // checks the order and also that no step ran twice.
        Assert.Equal(RecordingServices.InitOrder, recorder.calls);
        Assert.Contains("Bundle ID: com.vexaworks.vexatown, platform: Android, package version: 2021-02-25", run.LogLines);
        Assert.NotNull(Root.instance);
    }

    /// <summary>Reads a saved switch when it wakes, as the debug console does before the root.</summary>
    sealed class EarlyReader : Behaviour
    {
        /// <summary>
        /// The value is thrown away; what matters is that a getter called before initialisation
        /// makes the store load itself.
        /// </summary>
        protected override void Awake() => VexaWORKS.SavedData.GetInt("SDKDebugging_VexaTools_enabled", 0);
    }

    [Fact]
    public void A_store_a_getter_loaded_before_the_root_woke_is_not_loaded_again()
    {
        // The start-up's own state is read: the refused downloads bring the packed configuration,
        // which assigns a test, within these frames or not, as fast as the machine answers them.
        var abStates = new List<int>();
        // Subscribed before the host starts, since the first state change may come while the root
        // wakes.
        ABTesting.OnStateChanged += abStates.Add;
        var host = run.Start(0, ("scenes", () => SceneTable.Register(0, "RootScene", _ =>
        {
            // The reader's object is created ahead of the root so that its Awake runs first.
            new SceneObject("Console", typeof(EarlyReader));
            BuildRoot();
        })));
        host.Step(2);

        Assert.True(VexaWORKS.SavedData.first_run);
        Assert.Equal(1, VexaWORKS.SavedData.session_num);
        Assert.Single(run.LogLines, l => l == "SavedData doesn't exist, creating new.");
        // If no change was heard, the fallback STATE_DISABLED makes the comparison fail with a
        // readable difference instead of an exception from an empty list.
        Assert.Equal(ABTesting.STATE_INITIALIZING, abStates.FirstOrDefault(ABTesting.STATE_DISABLED));
    }

    [Fact]
    public void Each_frame_ticks_the_five_services_in_order()
    {
        var host = StartWithDoubles();
        recorder.calls.Clear();

        host.Step(3);

        var expected = Enumerable.Repeat(RecordingServices.FrameOrder, 3).SelectMany(x => x).ToArray();
        Assert.Equal(expected, recorder.calls);
    }

    [Fact]
    public void A_second_root_in_a_later_scene_is_destroyed_at_once_and_changes_nothing()
    {
        var host = StartWithDoubles();
        var first = Root.instance!;
        host.Step(1);

        SceneManager.LoadScene(1);
        // This frame lets the scene change and the removal of the second root finish. The list is
        // cleared after it, so the two frames that follow are measured alone; a surviving second
        // root would tick the services twice per frame.
        host.Step(1);
        recorder.calls.Clear();
        host.Step(2);

        Assert.True(first == Root.instance && first);
        Assert.Single(EngineObject.FindObjectsOfType<Root>(true));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(SceneObject.Find("Other"));
        // Init ran once (the first scene), and the frames still tick each service once in order.
        Assert.Equal(RecordingServices.FrameOrder.Concat(RecordingServices.FrameOrder), recorder.calls);
    }

    [Fact]
    public void The_overlay_is_active_exactly_while_the_mediation_shows_an_ad()
    {
        var host = StartWithDoubles();
        var overlay = Root.instance!.transform.Find(Root.AD_OVERLAY_NAME)!.sceneObject;
        Assert.False(overlay.activeSelf);

        // The sequence covers switching on, staying on, switching off, staying off through another
        // state, and leaving the ad state for a state other than STATE_ENABLED. One frame is
        // stepped per entry, because the root reads the state when it ticks.
        foreach (var (state, shown) in new[] { (AdServices.STATE_ENABLED, false), (AdServices.STATE_SHOWING_AD, true), (AdServices.STATE_SHOWING_AD, true), (AdServices.STATE_ENABLED, false), (AdServices.STATE_DISABLED, false), (AdServices.STATE_SHOWING_AD, true), (AdServices.STATE_LOADING_CONFIG, false) })
        {
            recorder.adState = state;
            host.Step(1);
            Assert.Equal(shown, overlay.activeSelf);
        }
    }

    [Fact]
    public void A_root_without_overlay_child_works()
    {
        var host = StartWithDoubles(withOverlay: false);
        recorder.adState = AdServices.STATE_SHOWING_AD;
        host.Step(2);
        Assert.Null(Root.adOverlay);
        // With no overlay to switch, the call only has to return without throwing.
        Root.SetOverlay(true);
        // Five services over two frames make ten updates, so the missing child did not cut a frame
        // short.
        Assert.Equal(10, recorder.calls.Count(c => c.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quit_stores_the_milestones_then_saves_while_pause_and_resume_only_store_and_tell_the_adapters()
    {
        var host = StartWithDoubles();
        host.Step(1);
        recorder.calls.Clear();

        // Pausing and resuming each store the milestones before the adapters hear of it, and
        // neither calls Save. No frame is needed between them.
        EngineHost.SetPaused(true);
        EngineHost.SetPaused(false);
        Assert.Equal(new[]
        {
            "AdsPerMinuteTracker.OnApplicationQuit", "AdServices.OnApllicationPause(True)",
            "AdsPerMinuteTracker.OnApplicationQuit", "AdServices.OnApllicationPause(False)",
        }, recorder.calls);

        recorder.calls.Clear();
        host.Quit();
        // The order matters: the milestones go into the store first so that the save which follows
        // includes them.
        Assert.Equal(new[] { "AdsPerMinuteTracker.OnApplicationQuit", "VexaWORKS.SavedData.Save" }, recorder.calls);
    }

    [Fact]
    public void With_the_real_services_start_up_leaves_each_in_its_first_state()
    {
        // Root.services is left untouched here, and the asserts run before any frame, so they see
        // the state start-up alone produced.
        run.Start(0, ("scenes", () => SceneTable.Register(0, "RootScene", _ => BuildRoot())));

        Assert.True(VexaWORKS.SavedData.initialized);
        Assert.Equal(1, VexaWORKS.SavedData.session_num);
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
        Assert.Equal(90, AdServices.next_ad_delay);
        Assert.Equal(600, AdServices.forced_location_delay);
        Assert.True(AdsPerMinuteTracker.IsEnabled);
        Assert.Equal(new[] { SDKDebug.ServiceName.StatsTracker }, ContentSDKDebugging.activated_debug_services);
    }

    sealed class PauseRecorder : AdService
    {
        public readonly List<bool> pauses = new();
        public PauseRecorder() => service_id = 7;
        public override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    [Fact]
    public void With_the_real_services_pause_and_resume_reach_the_adapters_and_store_the_milestones_without_writing_the_file()
    {
        var host = run.Start(0, ("scenes", () => SceneTable.Register(0, "RootScene", _ => BuildRoot())));
        host.Step(2);
        // Pending writes must land before the file is read; otherwise a late start-up write would
        // look like one caused by the pause.
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
        var file = Path.Combine(run.Folder, VexaWORKS.SavedData.SAVED_DATA_FILE);
        var before = File.ReadAllText(file);
        var adapter = new PauseRecorder();
        // Added to the live list after start-up, so the adapter sees the two pause calls and
        // nothing earlier.
        AdServices.ad_services!.Add(adapter);

        EngineHost.SetPaused(true);
        EngineHost.SetPaused(false);
        // Drained again so that an unwanted write would have reached the file before it is
        // compared.
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(new[] { true, false }, adapter.pauses);
        // The milestones are found in the store in memory, while the next assert shows that the
        // file kept its old text.
        Assert.Equal("1|0|0|0|0", VexaWORKS.SavedData.GetJSON(AdsPerMinuteTracker.ADS_OVER_TIME_SAVEDATA_KEY, null));
        Assert.Equal(before, File.ReadAllText(file));
    }
}
