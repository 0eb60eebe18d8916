namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The whole-file operations the saved data uses. The disk is the only implementation in the
/// product; tests put a failing one in its place to see that a broken write loses nothing.
/// </summary>
internal interface ISavedDataFileSystem
{
    /// <summary>True when a file (not a folder) is at <paramref name="path"/>.</summary>
    bool Exists(string path);
    /// <summary>True when a folder is at <paramref name="path"/>.</summary>
    bool IsFolder(string path);
    string ReadAllText(string path);
    /// <summary>Writes the whole text durably: under a temporary name, flushed to disk, renamed over the file.</summary>
    void WriteAllText(string path, string text);
    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="destination"/> in one step, keeping the
    /// old destination as <paramref name="backup"/> (none when null).
    /// </summary>
    void Replace(string source, string destination, string? backup);
    /// <summary>Renames a file or a folder.</summary>
    void Move(string source, string destination);
    void Delete(string path);
    void CreateDirectory(string path);
}
