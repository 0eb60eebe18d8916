namespace Platform.AdQuality;

public enum ISAdQualityLogLevel { NONE, ERROR, WARNING, INFO, DEBUG, VERBOSE }

public enum ISAdQualityDeviceIdType { NONE, GAID }

/// <summary>Options of the ad-quality service's initialisation.</summary>
public sealed class ISAdQualityConfig
{
    public string? UserId;
    public bool UserIdSet;
    public ISAdQualityInitCallback? AdQualityInitCallback;
    public bool TestMode;
    /// <summary>True for a user under the child-protection age.</summary>
    public bool CoppaFlag;
    public ISAdQualityLogLevel LogLevel = ISAdQualityLogLevel.INFO;
    public string? InitializationSource;
    public ISAdQualityDeviceIdType DeviceIdType = ISAdQualityDeviceIdType.NONE;
}
