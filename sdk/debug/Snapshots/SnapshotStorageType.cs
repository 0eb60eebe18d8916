namespace VexaWORKS.SavedDataManager;

/// <summary>Where a snapshot is kept: in the data folder or on the snapshot service.</summary>
public enum SnapshotStorageType
{
    Local = 0,
    Online = 1,
}
