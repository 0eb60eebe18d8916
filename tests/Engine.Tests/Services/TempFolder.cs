/*
 * Remembers the data path found at construction and restores it on disposal, so nested instances
 * must be disposed innermost first.
 */
namespace Engine.Tests.Services;

/// <summary>A fresh data folder for one test, removed afterwards; restores the engine's data path.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "vexatown-test-" + Guid.NewGuid().ToString("N"));
    readonly string savedDataPath = Application.persistentDataPath;

    public TempFolder(bool makeCurrent = true)
    {
        Directory.CreateDirectory(path);
        if (makeCurrent) Application.persistentDataPath = path;
    }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        // Closed before the delete, since an open log file inside the folder can block its removal
        // on some platforms.
        Log.Close();
        Application.persistentDataPath = savedDataPath;
        // A folder that cannot be removed is left behind instead of failing the test.
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}
