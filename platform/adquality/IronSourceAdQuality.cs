using Engine;

namespace Platform.AdQuality;

/// <summary>How the stand-in answers an initialisation.</summary>
public enum AdQualityResponse { Success, Failure, Silent }

/// <summary>
/// Desktop stand-in for the ironSource Ad Quality plugin. Like the device's service it answers an
/// initialisation from its own thread: by default with success after a short delay. Tests choose
/// the answer (success, failure or none), the delay and the clock, and read what was asked.
/// The app key is kept in memory for tests and never written to the log.
/// </summary>
public static class IronSourceAdQuality
{
    public sealed record InitCall(string appKey, ISAdQualityConfig config);

    static readonly object gate = new();
    static readonly List<InitCall> calls = new();
    static CancellationTokenSource pending = new();

    public static AdQualityResponse response = AdQualityResponse.Success;
    public static TimeSpan response_delay = TimeSpan.FromMilliseconds(500);
    public static ISAdQualityInitError failure_error = ISAdQualityInitError.NO_NETWORK_CONNECTION;
    public static string failure_message = "stand-in failure";
    /// <summary>The clock of the answer delay (tests use a scripted one).</summary>
    public static TimeProvider time = TimeProvider.System;

    /// <summary>The last consent value set; none before the first call.</summary>
    public static bool? user_consent { get; private set; }
    /// <summary>Completes once the answer to the last initialisation has been delivered (or at once when silent).</summary>
    public static Task last_response { get; private set; } = Task.CompletedTask;

    public static IReadOnlyList<InitCall> init_calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    public static void SetUserConsent(bool consent)
    {
        user_consent = consent;
        Log.Info("IronSourceAdQuality: user consent " + (consent ? "true" : "false"));
    }

    public static void Initialize(string appKey, ISAdQualityConfig config)
    {
        lock (gate) calls.Add(new InitCall(appKey, config));
        Log.Info("IronSourceAdQuality: initialise (user id set: " + (config.UserIdSet ? "true" : "false")
                 + ", coppa: " + (config.CoppaFlag ? "true" : "false") + ")");

        var callback = config.AdQualityInitCallback;
        var answer = response;
        if (answer == AdQualityResponse.Silent || callback == null)
        {
            last_response = Task.CompletedTask;
            return;
        }
        var error = failure_error;
        var message = failure_message;
        var token = pending.Token;
        last_response = Task.Delay(response_delay, time, token).ContinueWith(_ =>
        {
            if (answer == AdQualityResponse.Success) callback.adQualitySdkInitSuccess();
            else callback.adQualitySdkInitFailed(error, message);
        }, token, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>Forgets every call, drops answers not yet delivered and restores the default answer (tests).</summary>
    public static void Reset()
    {
        pending.Cancel();
        pending = new CancellationTokenSource();
        lock (gate) calls.Clear();
        response = AdQualityResponse.Success;
        response_delay = TimeSpan.FromMilliseconds(500);
        failure_error = ISAdQualityInitError.NO_NETWORK_CONNECTION;
        failure_message = "stand-in failure";
        time = TimeProvider.System;
        user_consent = null;
        last_response = Task.CompletedTask;
    }
}
