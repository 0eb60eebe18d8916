namespace VexaWORKS.DeepLinking;

/// <summary>The authored link lists per platform that the router checks every link against.</summary>
public class DeepLinkConfigObject
{
    /// <summary>Default scheme for authoring new entries; the router does not read it.</summary>
    public string scheme = "enginedl";
    /// <summary>Default authority for authoring new entries; the router does not read it.</summary>
    public string authority = "mylink";
    public List<PlatformDeepLinkData> platform_deep_link_data = new();

    /// <summary>The link entries of one platform.</summary>
    public class PlatformDeepLinkData
    {
        public bool enabled;
        public string platform = "";
        public List<DeepLinkData> deep_links = new();
    }
}
