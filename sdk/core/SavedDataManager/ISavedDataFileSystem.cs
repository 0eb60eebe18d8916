namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The whole-file operations the saved data uses. The disk is the only implementation in the
/// product; tests put a failing one in its place to see that a broken write loses nothing.
/// </summary>
internal interface ISavedDataFileSystem
{
    bool Exists(string path);
    string ReadAllText(string path);
    void WriteAllText(string path, string text);
    void Copy(string source, string destination);
    /// <summary>Replaces <paramref name="destination"/> by <paramref name="source"/>, moving the old destination to <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);
    void Delete(string path);
    void CreateDirectory(string path);
}
