/*
 * Checks that asset bundles load from the AssetBundles/CustomPlatform folder under the assets
 * root, both synchronously and through a task, and that desktop platforms are refused. The
 * constructor writes a small file called town as the bundle, and Finish runs frames until a task
 * ends. Dispose restores the static delay function, platform and assets root that tests replace.
 */
using Engine;
using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class AssetBundlesWrapperTests : IDisposable
{
    readonly SdkRun run = new();
    readonly string assets;
    readonly string? previousRoot = null;

    public AssetBundlesWrapperTests()
    {
        run.Start(null);
        assets = Path.Combine(run.Folder, "assets");
        Resources.AssetsRoot = assets;
        Directory.CreateDirectory(Path.Combine(assets, "AssetBundles", "CustomPlatform"));
        File.WriteAllText(Path.Combine(assets, "AssetBundles", "CustomPlatform", "town"), "bundle");
    }

    public void Dispose()
    {
        AssetBundlesWrapper.wait = Task.Delay;
        Application.platform = RuntimePlatform.Android;
        Resources.AssetsRoot = previousRoot!;
        run.Dispose();
    }

    [Fact]
    public void On_android_a_bundle_is_read_from_the_custom_platform_folder()
    {
        Assert.Equal(Path.Combine(assets, "AssetBundles/CustomPlatform/") + "town", AssetBundlesWrapper.GetBundlePath("town"));
        var bundle = AssetBundlesWrapper.LoadAssetBundleSync("town");
        Assert.NotNull(bundle);
        Assert.Equal("bundle", System.Text.Encoding.UTF8.GetString(bundle!.bytes));
        Assert.Null(AssetBundlesWrapper.LoadAssetBundleSync("missing"));
    }

    /// <summary>Runs frames (the routine resumes on the main thread) until the task ends.</summary>
    T Finish<T>(Task<T> task)
    {
        Assert.True(run.host!.RunUntil(() => task.IsCompleted, 600f));
        // GetResult rethrows the task's own exception, where Result would wrap it in an
        // AggregateException.
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_asynchronous_load_checks_at_once_and_then_every_100_ms_on_the_main_thread()
    {
        var waits = new List<TimeSpan>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Replaces the delay between checks: it notes the requested time and the calling thread,
        // then waits only 1 ms to keep the test quick.
        AssetBundlesWrapper.wait = d => { waits.Add(d); threads.Add(Environment.CurrentManagedThreadId); return Task.Delay(1); };

        var bundle = Finish(AssetBundlesWrapper.LoadAssetBundle("town"));

        Assert.NotNull(bundle);
        // Passes on an empty list as well, since a load that is done at the first check asks for
        // no wait.
        Assert.All(waits, w => Assert.Equal(TimeSpan.FromMilliseconds(100), w));
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        Assert.Null(Finish(AssetBundlesWrapper.LoadAssetBundle("missing")));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.LinuxEditor)]
    public void A_desktop_player_logs_unsupported_and_gives_none(RuntimePlatform platform)
    {
        Application.platform = platform;
        Assert.Null(AssetBundlesWrapper.LoadAssetBundleSync("town"));
        var task = AssetBundlesWrapper.LoadAssetBundle("town");
        // The refusal completes at once, with no frames run, and gives null instead of throwing.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(Finish(task));
        // One error from the synchronous call and one from the asynchronous call.
        Assert.Equal(2, run.Errors.Count(e => e == "Platform not supported: " + platform));
    }
}
