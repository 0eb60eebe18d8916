namespace Platform.AdQuality;

/// <summary>Why the ad-quality service failed to initialise.</summary>
public enum ISAdQualityInitError
{
    AD_QUALITY_SDK_WAS_SHUTDOWN,
    ILLEGAL_USER_ID,
    ILLEGAL_APP_KEY,
    EXCEPTION_ON_INIT,
    NO_NETWORK_CONNECTION,
    CONFIG_LOAD_TIMEOUT,
    CONNECTOR_LOAD_TIMEOUT,
}
