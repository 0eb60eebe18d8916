namespace Game;

/// <summary>The saved building records. Only what the shell and the camera call so far.</summary>
public class BuildingData
{
    public static BuildingData? itself;

    /// <summary>The buildings present on the map during this visit (run time only).</summary>
    public List<Building> m_allBuildingsOnMap = new();

    public static void LoadBuildingsData() { }
}
