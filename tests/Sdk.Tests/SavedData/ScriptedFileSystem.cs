using VexaWORKS.SavedDataManager;

namespace Sdk.Tests.SavedData;

/// <summary>
/// The disk, with hooks on the temporary-copy write: it can be held, cut short or made to fail,
/// and the file system records how many such writes ever ran at the same time.
/// </summary>
internal sealed class ScriptedFileSystem : ISavedDataFileSystem
{
    readonly ISavedDataFileSystem disk = DiskFileSystem.Instance;
    int active;
    int maxActive;
    int writes;

    /// <summary>Runs inside each write on the worker thread, before the text reaches the disk (may block).</summary>
    public Action<string>? BeforeWrite;
    /// <summary>Replaces the text a write puts on disk; may throw to fail the write.</summary>
    public Func<string, string, string>? TransformWrite;

    public int MaxConcurrentWrites => Volatile.Read(ref maxActive);
    public int Writes => Volatile.Read(ref writes);

    /// <summary>Fails a move of the given path by throwing what it returns (null: the move goes ahead).</summary>
    public Func<string, Exception?>? FailMove;

    public bool Exists(string path) => disk.Exists(path);
    public bool IsFolder(string path) => disk.IsFolder(path);
    public string ReadAllText(string path) => disk.ReadAllText(path);

    public void WriteAllText(string path, string text)
    {
        int now = Interlocked.Increment(ref active);
        int seen;
        while ((seen = Volatile.Read(ref maxActive)) < now && Interlocked.CompareExchange(ref maxActive, now, seen) != seen) { }
        Interlocked.Increment(ref writes);
        try
        {
            BeforeWrite?.Invoke(path);
            disk.WriteAllText(path, TransformWrite == null ? text : TransformWrite(path, text));
        }
        finally
        {
            Interlocked.Decrement(ref active);
        }
    }

    public void Replace(string source, string destination, string? backup) => disk.Replace(source, destination, backup);

    public void Move(string source, string destination)
    {
        if (FailMove?.Invoke(source) is Exception e) throw e;
        disk.Move(source, destination);
    }
    public void Delete(string path) => disk.Delete(path);
    public void CreateDirectory(string path) => disk.CreateDirectory(path);
}
