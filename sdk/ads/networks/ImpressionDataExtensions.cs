using Platform.AdNetworks;

namespace VexaWORKS.IronSourceMediation.Extensions;

/// <summary>Maps the ironSource plugin's impression data onto the SDK's impression record.</summary>
public static class ImpressionDataExtensions
{
    /// <summary>Fills the record from the data (a missing revenue counts as 0) and returns it.</summary>
    public static ImpressionData Init(this ImpressionData record, IronSourceImpressionData data)
    {
        record.impression_id = data.auctionId;
        record.ad_placement = data.placement;
        record.ad_platform = "IronSource";
        record.ad_source = data.adNetwork;
        record.ad_unit_id = data.instanceId;
        record.ad_unit_name = data.instanceName;
        record.ad_format = data.adUnit;
        record.currency = "USD";
        record.value = data.revenue ?? 0;
        return record;
    }
}
