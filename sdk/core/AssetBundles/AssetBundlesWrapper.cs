using Engine;

namespace VexaWORKS;

/// <summary>
/// Loads an asset bundle by name from the streaming-assets folder, from the sub-folder of bundles
/// built for the running platform. Offered to the game; nothing in the SDK calls it.
/// </summary>
public static class AssetBundlesWrapper
{
    /// <summary>Pause between two checks of a running asynchronous load.</summary>
    public static readonly TimeSpan POLL_INTERVAL = TimeSpan.FromMilliseconds(100);

    /// <summary>The timer wait between checks (tests replace it).</summary>
    internal static Func<TimeSpan, Task> wait = Task.Delay;

    public static AssetBundle? LoadAssetBundleSync(string name)
    {
        var path = GetBundlePath(name);
        return path == null ? null : AssetBundle.LoadFromFile(path);
    }

    public static async Task<AssetBundle?> LoadAssetBundle(string name)
    {
        var path = GetBundlePath(name);
        if (path == null) return null;
        var request = AssetBundle.LoadFromFileAsync(path);
        while (!request.isDone) await wait(POLL_INTERVAL);
        return request.assetBundle;
    }

    /// <summary>The bundle's file, or null (logged) on a platform without bundles.</summary>
    public static string? GetBundlePath(string name)
    {
        string? folder = GetPlatformFolder(Application.platform);
        if (folder == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Platform not supported: {0}", Application.platform));
            return null;
        }
        return Path.Combine(Resources.AssetsRoot, "AssetBundles/" + folder + "/") + name;
    }

    /// <summary>Android bundles live in "CustomPlatform"; the desktop players carry none.</summary>
    internal static string? GetPlatformFolder(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "CustomPlatform",
        _ => null,
    };
}
