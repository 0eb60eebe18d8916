using System.Globalization;
using System.Text;

namespace Platform.AdNetworks;

/// <summary>An error the ironSource plugin reports: a code and a description (either may be odd).</summary>
public sealed class IronSourceError
{
    public readonly int code;
    public readonly string? description;

    public IronSourceError(int code, string? description)
    {
        this.code = code;
        this.description = description;
    }

    public int getCode() => code;
    public string? getDescription() => description;

    public override string ToString() => code.ToString(CultureInfo.InvariantCulture) + " : " + (description ?? "");
}

/// <summary>What the ironSource plugin reports about one shown ad. The revenue may be missing.</summary>
public sealed class IronSourceImpressionData
{
    public string? auctionId;
    public string? adUnit;
    public string? country;
    public string? ab;
    public string? segmentName;
    public string? placement;
    public string? adNetwork;
    public string? instanceName;
    public string? instanceId;
    public double? revenue;
    public string? precision;
    public double? lifetimeRevenue;
    public string? encryptedCPM;

    /// <summary>The plugin's text form, as its logs print it.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("IronSourceImpressionData{");
        Field(text, "auctionId", auctionId).Append(", ");
        Field(text, "adUnit", adUnit).Append(", ");
        Field(text, "country", country).Append(", ");
        Field(text, "ab", ab).Append(", ");
        Field(text, "segmentName", segmentName).Append(", ");
        Field(text, "placement", placement).Append(", ");
        Field(text, "adNetwork", adNetwork).Append(", ");
        Field(text, "instanceName", instanceName).Append(", ");
        Field(text, "instanceId", instanceId).Append(", ");
        text.Append("revenue=").Append(revenue.HasValue ? revenue.Value.ToString("R", CultureInfo.InvariantCulture) : "null").Append(", ");
        Field(text, "precision", precision).Append(", ");
        text.Append("lifetimeRevenue=").Append(lifetimeRevenue.HasValue ? lifetimeRevenue.Value.ToString("R", CultureInfo.InvariantCulture) : "null").Append(", ");
        Field(text, "encryptedCPM", encryptedCPM);
        return text.Append('}').ToString();
    }

    static StringBuilder Field(StringBuilder text, string name, string? value) =>
        text.Append(name).Append("='").Append(value ?? "").Append('\'');
}

/// <summary>The user segment handed to the ironSource plugin.</summary>
public sealed class IronSourceSegment
{
    public string? segmentName;
    public int level = -1;
    public int isPaying = -1;
    /// <summary>Seconds since 1970 (UTC) when the user was first seen; -1 when unknown.</summary>
    public long userCreationDate = -1;
    public readonly Dictionary<string, string> customs = new(StringComparer.Ordinal);

    public void setCustom(string key, string value) => customs[key] = value;
}

/// <summary>The reward of a rewarded placement.</summary>
public sealed class IronSourcePlacement
{
    public readonly string placementName;
    public readonly string rewardName;
    public readonly int rewardAmount;

    public IronSourcePlacement(string placementName, string rewardName, int rewardAmount)
    {
        this.placementName = placementName;
        this.rewardName = rewardName;
        this.rewardAmount = rewardAmount;
    }

    public string getPlacementName() => placementName;
    public string getRewardName() => rewardName;
    public int getRewardAmount() => rewardAmount;
}

/// <summary>Where a banner sits; the plugin's own numbers.</summary>
public enum IronSourceBannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}

/// <summary>A banner's size by the plugin's names.</summary>
public sealed class IronSourceBannerSize
{
    public static readonly IronSourceBannerSize BANNER = new("BANNER");
    public static readonly IronSourceBannerSize LARGE = new("LARGE");
    public static readonly IronSourceBannerSize RECTANGLE = new("RECTANGLE");
    public static readonly IronSourceBannerSize SMART = new("SMART");

    public readonly string Description;

    IronSourceBannerSize(string description) => Description = description;

    public override string ToString() => Description;
}
