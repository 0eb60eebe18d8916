namespace VexaWORKS;

/// <summary>One ad placement with its ad units.</summary>
public class AppConfigLocation
{
    public string? keyword;
    public int location_id;
    public List<AppConfigAd>? ad;
}
