/*
 * Keeps the age and consent answers in static properties and mirrors them in SavedData. A consent
 * screen first calls WaitForPrivacySettings, which must happen before Init has run; that sets the
 * permission flag the setters check before they change or store anything. The age and consent
 * setters then update the live value unless the configuration overrides it, and store the answer.
 * Init reads the stored answers back, and Reset returns the live state to its start values.
 */
using Engine;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The child-privacy answers that decide how ads are requested. Starts from safe defaults
/// (every user counts as a child), applies the configuration's overrides, restores stored
/// answers, and accepts new answers only after a consent screen has announced itself.
/// </summary>
public static class PrivacySettings
{
    public const string AGE_OVER_KIDS_PROTECTION_LIMIT_KEY = "age_over_kids_protection_limit";
    public const string GAVE_CONSENT_TO_COLLECT_DATA_KEY = "gave_consent_to_collect_data";
    public const string AGE_PRIVACY_KEY = "age_privacy";
    public const string PRIVACY_SETTINGS_COLLECTED_KEY = "privacy_settings_collected";

    public static bool age_over_kids_protection_limit { get; private set; }
    public static bool consent_to_collect_data { get; private set; }
    public static int user_age { get; private set; } = 1;
    public static bool is_privacy_settings_collected { get; private set; }
    public static bool is_privacy_init_locked { get; private set; }
    public static bool allow_to_change_privacy_settings { get; private set; }
    public static bool privacy_settings_initialized { get; private set; }

    /// <summary>Applies the configuration's overrides and the stored answers; run with every applied document.</summary>
    public static void Init()
    {
        var settings = AppConfig.settings;
        if (settings != null && settings.override_privacy_comp)
        {
            if (settings.override_age_settings)
            {
                age_over_kids_protection_limit = false;
                user_age = 1;
            }
            if (settings.override_data_settings) consent_to_collect_data = false;
        }

        // A child cannot have given consent.
        if (!age_over_kids_protection_limit && consent_to_collect_data)
        {
            // The direct assignment is needed because the setter returns at once while changes are
            // not allowed; when they are, the setter also stores 0.
            consent_to_collect_data = false;
            SetDataCollectionConsent(false);
        }

        // Each answer is restored only if its key exists, so a missing key leaves the current
        // value. Flags are stored as integers, and anything above 0 reads as true.
        if (SavedData.HasKey(AGE_OVER_KIDS_PROTECTION_LIMIT_KEY))
            age_over_kids_protection_limit = SavedData.GetInt(AGE_OVER_KIDS_PROTECTION_LIMIT_KEY, 0) > 0;
        if (SavedData.HasKey(GAVE_CONSENT_TO_COLLECT_DATA_KEY))
            consent_to_collect_data = SavedData.GetInt(GAVE_CONSENT_TO_COLLECT_DATA_KEY, 0) > 0;
        if (SavedData.HasKey(AGE_PRIVACY_KEY))
            user_age = SavedData.GetInt(AGE_PRIVACY_KEY, 1);
        if (SavedData.HasKey(PRIVACY_SETTINGS_COLLECTED_KEY))
            is_privacy_settings_collected = SavedData.GetInt(PRIVACY_SETTINGS_COLLECTED_KEY, 0) > 0;

        // From here on WaitForPrivacySettings only logs and returns, until Reset clears the flag.
        privacy_settings_initialized = true;
    }

    /// <summary>A consent screen announces itself; must come before the first document is applied.</summary>
    public static void WaitForPrivacySettings(bool lock_privacy_init)
    {
        if (privacy_settings_initialized)
        {
            Log.Info("PrivacySettings.WaitForPrivacySettings: Failed to initialize.");
            return;
        }
        // The lock is independent of the permission below: UnlockPrivacyInit clears it without
        // affecting whether answers may change.
        is_privacy_init_locked = lock_privacy_init;
        allow_to_change_privacy_settings = true;
        AdServices.state = AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS;
        Log.Info("PrivacySettings.WaitForPrivacySettings: Initialized successfully!");
    }

    public static void UnlockPrivacyInit() => is_privacy_init_locked = false;

    public static void SetDataCollectionConsent(bool consent)
    {
        if (!allow_to_change_privacy_settings) return;
        // Under a data override the live value stays as it is, but the user's answer is still
        // stored. With consent true, the property keeps its value and the key gets 1.
        if (!OverridesData()) consent_to_collect_data = consent;
        Save(GAVE_CONSENT_TO_COLLECT_DATA_KEY, consent ? 1 : 0);
        RefreshConsoleAdsTab();
    }

    public static void SetAgeOverKidsProtectionLimit(bool over)
    {
        if (!allow_to_change_privacy_settings) return;
        if (!OverridesAge()) age_over_kids_protection_limit = over;
        Save(AGE_OVER_KIDS_PROTECTION_LIMIT_KEY, over ? 1 : 0);
    }

    public static void SetUserAge(int age)
    {
        if (!allow_to_change_privacy_settings) return;
        // The age is stored as given, even when an age override keeps the live value.
        if (!OverridesAge()) user_age = age;
        Save(AGE_PRIVACY_KEY, age);
        RefreshConsoleAdsTab();
    }

    /// <summary>Testers watching the console's Ads tab see a changed answer at once.</summary>
    static void RefreshConsoleAdsTab()
    {
        var console = DebugConsole.instance;
        // The console may be absent or its Ads tab not set, in which case there is nothing to
        // refresh.
        if (console == null || console.console == null || console.console.content_ads == null) return;
        console.console.content_ads.UpdateInfo();
    }

    public static void PrivacySettingsCollected()
    {
        if (!allow_to_change_privacy_settings) return;
        // Unlike the answers, this flag has no override, so the live value and the stored 1 are
        // set together.
        is_privacy_settings_collected = true;
        Save(PRIVACY_SETTINGS_COLLECTED_KEY, 1);
    }

    /// <summary>
    /// The data override counts only when override_privacy_comp is on too. The settings are read on
    /// every call, so the answer follows the configuration currently in place.
    /// </summary>
    static bool OverridesData()
    {
        var s = AppConfig.settings;
        return s != null && s.override_privacy_comp && s.override_data_settings;
    }

    static bool OverridesAge()
    {
        var s = AppConfig.settings;
        return s != null && s.override_privacy_comp && s.override_age_settings;
    }

    static void Save(string key, int value)
    {
        // HasKey brings the store up when it is not yet initialised.
        SavedData.HasKey(key);
        SavedData.SetInt(key, value);
    }

    /// <summary>
    /// Clears the live state only; stored answers remain, so the next Init brings them back.
    /// Clearing the initialized flag also lets a consent screen announce itself again.
    /// </summary>
    internal static void Reset()
    {
        age_over_kids_protection_limit = false;
        consent_to_collect_data = false;
        user_age = 1;
        is_privacy_settings_collected = false;
        is_privacy_init_locked = false;
        allow_to_change_privacy_settings = false;
        privacy_settings_initialized = false;
    }
}
