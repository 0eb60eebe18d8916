namespace VexaWORKS.Ads;

/// <summary>The bridge of a build without a native house-ads engine: every operation does nothing.</summary>
public class VexaAdsDummy : NoEngineBridge
{
    public void SetProductionAppId(string production_app_id) { }

    public void SetPlatformName(string platform_name) { }
}
