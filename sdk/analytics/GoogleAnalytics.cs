namespace VexaWORKS;

/// <summary>
/// The SDK's web-analytics facade and the consent gate of Firebase Analytics. The tracking calls
/// accept their values and forward them nowhere.
/// </summary>
public static class GoogleAnalytics
{
    /// <summary>The value of an event that carries none (the smallest 32-bit integer).</summary>
    public const int NO_VALUE = int.MinValue;

    /// <summary>
    /// Whether analytics may collect: never without configuration settings or with
    /// <c>ga_disabled</c>; otherwise only when <c>ga_disabled_countries</c> (";"-separated) names
    /// at least one country and the configuration's country is not among them. An empty or absent
    /// list therefore answers false.
    /// </summary>
    public static bool CanSendEvent()
    {
        var settings = AppConfig.settings;
        if (settings == null || settings.ga_disabled) return false;

        string? list = settings.ga_disabled_countries;
        if (string.IsNullOrWhiteSpace(list)) return false;
        var countries = new List<string>();
        foreach (var piece in list.ToLowerInvariant().Split(';'))
        {
            string country = piece.Trim();
            if (country.Length > 0) countries.Add(country);
        }
        if (countries.Count == 0) return false;

        string own = (AppConfig.info?.country ?? "").Trim().ToLowerInvariant();
        return !countries.Contains(own);
    }

    public static void TrackEvent(string category, string action, string? label, int value)
    {
    }

    public static void TrackPageview(string page)
    {
    }

    public static void TrackGlobalSession()
    {
    }

    /// <summary>This build sends no web-analytics requests, so it has no user agent.</summary>
    public static string? GenerateUserAgent() => null;
}
