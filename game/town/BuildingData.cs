namespace Game;

/// <summary>The saved building records. Only what the shell calls so far.</summary>
public class BuildingData
{
    public static void LoadBuildingsData() { }
}
