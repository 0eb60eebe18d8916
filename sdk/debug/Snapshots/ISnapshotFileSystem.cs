namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The per-file copies and moves of snapshots. The disk is the only implementation in the product;
/// tests put a failing one in its place to see that a half-done load loses nothing.
/// </summary>
internal interface ISnapshotFileSystem
{
    /// <summary>Copies a file to a place that must not exist yet.</summary>
    void CopyFile(string source, string destination);

    /// <summary>Moves a file to a place that must not exist yet.</summary>
    void MoveFile(string source, string destination);
}

internal sealed class DiskSnapshotFileSystem : ISnapshotFileSystem
{
    public static readonly DiskSnapshotFileSystem Instance = new();

    public void CopyFile(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public void MoveFile(string source, string destination) => File.Move(source, destination, overwrite: false);
}
