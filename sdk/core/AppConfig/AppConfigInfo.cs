namespace VexaWORKS;

/// <summary>Identity of a configuration document.</summary>
public class AppConfigInfo
{
    public string? bundle_id;
    public string? title;
    public string? updated;
    public string? updated_readable;
    public string? production_app_id;
    public string? app_id;
    public string? app_version;
    public string? platform;
    /// <summary>The device's country code as the document gives it; "XX" for the packed copy.</summary>
    public string? country;
}
