using Engine;
using Platform.AdQuality;

namespace VexaWORKS;

/// <summary>Receives the ad-quality service's result, on the service's own thread.</summary>
public sealed class SoomlaCallback : ISAdQualityInitCallback
{
    public void adQualitySdkInitSuccess() => SetAppConfigLoaded();

    public void adQualitySdkInitFailed(ISAdQualityInitError error, string errorMessage)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Ad Quality Sdk Init Failed: {0}, error: {1}", error, errorMessage));
        SetAppConfigLoaded();
    }

    /// <summary>Confirms the loaded state only while the configuration is still loading.</summary>
    public void SetAppConfigLoaded() => AppConfig.ConfirmLoaded();
}
