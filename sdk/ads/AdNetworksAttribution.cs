namespace VexaWORKS;

/// <summary>Ad-network attribution hooks; the desktop build has no attribution framework, so they do nothing.</summary>
public static class AdNetworksAttribution
{
    public static void Register() { }

    public static void UpdateConversionValue(int conversion_value) { }
}

/// <summary>Per-network attribution id lists, as the ad networks publish them.</summary>
public class SkadNetworkData
{
    public Skadnetworks? skadnetworks;
}

public class Skadnetworks
{
    public Mediation? ironsource;
    public Mediation? admob;
    public Mediation? engine;
}

public class Mediation
{
    public List<AdNetwork>? ad_networks;
}

public class AdNetwork
{
    public string? name;
    public List<string>? skadnetworks_ids;
}
