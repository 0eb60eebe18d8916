using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that a crash or a power loss cannot leave half done: the text goes to a
/// temporary name beside the file, is flushed to the disk, and is then renamed over the file in one
/// step, so the file holds either the old or the new text, never neither. Used for every file the
/// program keeps (preferences, saved data, the configuration cache).
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary name a write goes to before its rename.</summary>
    public const string StagingSuffix = ".tmp";

    static readonly Encoding utf8 = new UTF8Encoding(false);

    /// <summary>Runs after the new text is flushed under its temporary name, before the rename (tests).</summary>
    internal static Action<string>? beforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, utf8.GetBytes(text ?? ""));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; on a failure the old file is left as it was.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string staging = path + StagingSuffix;
        try
        {
            using (var stream = new FileStream(staging, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(path);
            File.Move(staging, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(staging); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
