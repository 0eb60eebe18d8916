/*
 * Carries out the saved data's file operations on the disk through one shared instance without
 * mutable state, and lets I/O exceptions reach the caller, whose write path uses them to decide
 * whether a copy is moved aside.
 */
using System.Text;
using Engine;

namespace VexaWORKS.SavedDataManager;

internal sealed class DiskFileSystem : ISavedDataFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    static readonly Encoding utf8 = new UTF8Encoding(false);

    public bool Exists(string path) => File.Exists(path);
    public bool IsFolder(string path) => Directory.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path, utf8);
    public void WriteAllText(string path, string text) => AtomicFile.WriteAllText(path, text);

    public void Replace(string source, string destination, string? backup)
    {
        // File.Replace needs an existing destination, and WriteCopies asks for a backup only when
        // the main copy exists; the overwriting move also works without one.
        if (backup != null) File.Replace(source, destination, backup);
        else File.Move(source, destination, overwrite: true);
    }

    public void Move(string source, string destination)
    {
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination);
    }

    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
