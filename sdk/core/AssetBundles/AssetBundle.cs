namespace VexaWORKS;

/// <summary>
/// A packed file of assets, as the bundle loader hands it out: its name, where it was read from,
/// and its contents.
/// </summary>
public sealed class AssetBundle
{
    public string name { get; }
    public string path { get; }
    public byte[] bytes { get; }

    AssetBundle(string path, byte[] bytes)
    {
        this.path = path;
        name = Path.GetFileName(path);
        this.bytes = bytes;
    }

    /// <summary>Blocking load; null when the file cannot be read.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return new AssetBundle(path, File.ReadAllBytes(path));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Starts a background load; poll <see cref="AssetBundleCreateRequest.isDone"/>.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) =>
        new(Task.Run(() => LoadFromFile(path)));
}
