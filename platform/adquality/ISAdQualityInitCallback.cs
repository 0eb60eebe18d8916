namespace Platform.AdQuality;

/// <summary>Receives the result of the ad-quality service's initialisation: exactly one call.</summary>
public interface ISAdQualityInitCallback
{
    void adQualitySdkInitSuccess();
    void adQualitySdkInitFailed(ISAdQualityInitError error, string errorMessage);
}
