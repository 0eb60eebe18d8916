namespace VexaWORKS;

/// <summary>Build-time ids of the application.</summary>
public static class GeneratorConstants
{
    public const string PRODUCTION_APP_ID = "1591";
    public const string APP_ID = "944";
    /// <summary>Application-group id of another platform; unused here.</summary>
    public const string SHARED_DATA_NAME = "group.com.vexaworks.vexatown";
}
