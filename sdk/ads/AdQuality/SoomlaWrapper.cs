using Engine;
using Platform.AdQuality;

namespace VexaWORKS;

/// <summary>
/// Starts the ironSource Ad Quality service once the remote configuration has been applied, and
/// confirms the configuration's loaded state: at once without an app key, otherwise on the
/// service's answer or 5,000 ms after asking, whichever comes first.
/// </summary>
public static class SoomlaWrapper
{
    public const string SOOMLA_UID_KEY = "soomla_uid";
    public const int TIMEOUT_MS = 5000;
    const string ID_CHARACTERS = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    static volatile bool initialized;
    static Random random = new();

    /// <summary>The clock of the 5,000 ms fall-back (tests use a scripted one).</summary>
    internal static TimeProvider time = TimeProvider.System;
    /// <summary>The running fall-back, so tests can wait for it to end.</summary>
    internal static Task timeout_task = Task.CompletedTask;
    static CancellationTokenSource timeout_cancel = new();

    public static bool is_initialized => initialized;

    /// <summary>Load-time hook: run once before the first scene.</summary>
    public static void Init()
    {
        AppConfig.OnConfigInitialized -= OnAppConfigInitialized;
        AppConfig.OnConfigInitialized += OnAppConfigInitialized;
    }

    public static void OnAppConfigInitialized()
    {
        if (initialized) return;

        string? appKey = AppConfig.settings?.soomla_app_key;
        if (string.IsNullOrEmpty(appKey))
        {
            Log.Info("SoomlaWrapper:Init Soomla app key is null or empty, app key: " + appKey);
            AppConfig.state = AppConfig.STATE_LOADED;
            return;
        }

        string? userId = SavedData.HasKey(SOOMLA_UID_KEY) ? SavedData.GetString(SOOMLA_UID_KEY, "") : null;
        if (string.IsNullOrEmpty(userId))
        {
            userId = RandomString(10);
            SavedData.SetString(SOOMLA_UID_KEY, userId);
        }

        var config = new ISAdQualityConfig
        {
            UserId = userId,
            UserIdSet = true,
            AdQualityInitCallback = new SoomlaCallback(),
            TestMode = false,
            CoppaFlag = !PrivacySettings.age_over_kids_protection_limit,
        };
        IronSourceAdQuality.SetUserConsent(false);
        IronSourceAdQuality.Initialize(appKey, config);
        initialized = true;

        // Runs on the thread pool; the confirmation is atomic and hands its event to the main thread.
        timeout_task = Task.Delay(TimeSpan.FromMilliseconds(TIMEOUT_MS), time, timeout_cancel.Token)
            .ContinueWith(_ => TimeOut(), timeout_cancel.Token, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    public static string RandomString(int length)
    {
        var chars = new char[length];
        lock (random)
        {
            for (int i = 0; i < length; i++) chars[i] = ID_CHARACTERS[random.Next(ID_CHARACTERS.Length)];
        }
        return new string(chars);
    }

    public static void TimeOut() => AppConfig.ConfirmLoaded();

    internal static void Reset()
    {
        AppConfig.OnConfigInitialized -= OnAppConfigInitialized;
        initialized = false;
        timeout_cancel.Cancel();
        timeout_cancel = new CancellationTokenSource();
        time = TimeProvider.System;
        timeout_task = Task.CompletedTask;
    }
}
