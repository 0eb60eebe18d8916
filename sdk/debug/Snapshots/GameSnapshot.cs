namespace VexaWORKS.SavedDataManager;

/// <summary>
/// One saved-data snapshot as listed: <see cref="path"/> is the snapshot's folder for a local one and
/// the download address for an online one.
/// </summary>
public sealed class GameSnapshot
{
    public SnapshotStorageType storage_type;
    public DateTime creation_date;
    public string name;
    public string path;

    public GameSnapshot(SnapshotStorageType storage_type, DateTime creation_date, string name, string path)
    {
        this.storage_type = storage_type;
        this.creation_date = creation_date;
        this.name = name ?? "";
        this.path = path ?? "";
    }
}
