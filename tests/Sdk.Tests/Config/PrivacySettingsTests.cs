/*
 * Checks how privacy answers move between PrivacySettings' static fields, the saved data and the
 * configuration's override flags, along with the small consent and tracking wrappers. The order of
 * calls decides the outcome: WaitForPrivacySettings has to come before Init for the setters to
 * work, and Init then loads whatever answers are stored. The tests call these services directly
 * instead of through run.Start, and compare the in-memory value with the stored one, because an
 * override makes the two differ.
 */
using VexaWORKS;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Config;

public class PrivacySettingsTests : IDisposable
{
    readonly ConfigRun run = new();

    /// <summary>
    /// The saved data must be opened before any test touches Store; run.Start would normally do
    /// this, but it is not called here.
    /// </summary>
    public PrivacySettingsTests() => run.saved.Init();

    public void Dispose() => run.Dispose();

    static AppConfigSettings Overrides(bool comp, bool age, bool data) =>
        new() { override_privacy_comp = comp, override_age_settings = age, override_data_settings = data };

    /// <summary>
    /// A stored value wins even where its override is set: in the second row the stored 1 gives
    /// true. Absent keys give false, or 1 for the age, while a stored 0 counts as an answer, as the
    /// last row shows.
    /// </summary>
    public static TheoryData<bool, bool, bool, int[], bool, bool, int, bool> InitCases => new()
    {
        // overrides (comp, age, data), stored (over, consent, age, collected; -1 = absent) -> over, consent, age, collected
        { false, false, false, new[] { -1, -1, -1, -1 }, false, false, 1, false },
        { true, true, false, new[] { 1, -1, -1, -1 }, true, false, 1, false },
        { true, true, true, new[] { 1, 1, 14, 1 }, true, true, 14, true },
        { false, false, false, new[] { 0, 0, 5, 0 }, false, false, 5, false },
    };

    [Theory]
    [MemberData(nameof(InitCases))]
    public void Init_applies_overrides_then_stored_answers(bool comp, bool age, bool data, int[] stored,
        bool over, bool consent, int userAge, bool collected)
    {
        // The order must match the columns of the stored array, since both are read with the same
        // index.
        string[] keys =
        {
            PrivacySettings.AGE_OVER_KIDS_PROTECTION_LIMIT_KEY, PrivacySettings.GAVE_CONSENT_TO_COLLECT_DATA_KEY,
            PrivacySettings.AGE_PRIVACY_KEY, PrivacySettings.PRIVACY_SETTINGS_COLLECTED_KEY,
        };
        // A -1 writes nothing, so the key is truly absent, whereas 0 is written as a real answer.
        for (int i = 0; i < keys.Length; i++)
            if (stored[i] >= 0) Store.SetInt(keys[i], stored[i]);
        // Assigned directly in place of an applied document, and before Init, which takes the
        // overrides from it.
        AppConfig.settings = Overrides(comp, age, data);

        PrivacySettings.Init();

        Assert.Equal((over, consent, userAge, collected), (PrivacySettings.age_over_kids_protection_limit,
            PrivacySettings.consent_to_collect_data, PrivacySettings.user_age, PrivacySettings.is_privacy_settings_collected));
        Assert.True(PrivacySettings.privacy_settings_initialized);
    }

    [Fact]
    public void Consent_screen_answers_are_kept_and_saved_and_release_the_mediation()
    {
        // Announces a consent screen ahead of Init; this is what lets the setters below take
        // effect and holds the ad services in their waiting state.
        PrivacySettings.WaitForPrivacySettings(true);
        Assert.Equal(AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS, AdServices.state);
        Assert.True(PrivacySettings.is_privacy_init_locked);
        Assert.Contains("PrivacySettings.WaitForPrivacySettings: Initialized successfully!", run.LogLines);

        // With no overrides, each setter changes both memory and the saved data; the next test
        // shows the other case.
        AppConfig.settings = Overrides(false, false, false);
        PrivacySettings.Init();
        PrivacySettings.SetAgeOverKidsProtectionLimit(true);
        PrivacySettings.SetDataCollectionConsent(true);
        PrivacySettings.SetUserAge(12);
        PrivacySettings.PrivacySettingsCollected();
        PrivacySettings.UnlockPrivacyInit();

        Assert.True(PrivacySettings.age_over_kids_protection_limit);
        Assert.True(PrivacySettings.consent_to_collect_data);
        Assert.Equal(12, PrivacySettings.user_age);
        Assert.True(PrivacySettings.is_privacy_settings_collected);
        Assert.False(PrivacySettings.is_privacy_init_locked);
        // Booleans are saved as 1, and the default of -1 would reveal a key that was never
        // written.
        Assert.Equal(new[] { 1, 1, 12, 1 }, new[]
        {
            Store.GetInt(PrivacySettings.AGE_OVER_KIDS_PROTECTION_LIMIT_KEY, -1),
            Store.GetInt(PrivacySettings.GAVE_CONSENT_TO_COLLECT_DATA_KEY, -1),
            Store.GetInt(PrivacySettings.AGE_PRIVACY_KEY, -1),
            Store.GetInt(PrivacySettings.PRIVACY_SETTINGS_COLLECTED_KEY, -1),
        });
    }

    [Fact]
    public void Overridden_answers_stay_in_memory_but_are_saved_and_restored_by_the_next_init()
    {
        PrivacySettings.WaitForPrivacySettings(false);
        // All three overrides are on, so the setters save their answers but leave the fields as
        // Init set them: false, false and age 1.
        AppConfig.settings = Overrides(true, true, true);
        PrivacySettings.Init();

        PrivacySettings.SetDataCollectionConsent(true);
        PrivacySettings.SetAgeOverKidsProtectionLimit(true);
        PrivacySettings.SetUserAge(30);

        Assert.False(PrivacySettings.consent_to_collect_data);
        Assert.False(PrivacySettings.age_over_kids_protection_limit);
        Assert.Equal(1, PrivacySettings.user_age);
        Assert.Equal(1, Store.GetInt(PrivacySettings.GAVE_CONSENT_TO_COLLECT_DATA_KEY, -1));
        Assert.Equal(30, Store.GetInt(PrivacySettings.AGE_PRIVACY_KEY, -1));

        // A further applied document runs the initialisation again: the stored answers win.
        PrivacySettings.Init();
        Assert.True(PrivacySettings.consent_to_collect_data);
        Assert.True(PrivacySettings.age_over_kids_protection_limit);
        Assert.Equal(30, PrivacySettings.user_age);
    }

    [Fact]
    public void Without_a_consent_screen_setters_are_ignored_and_a_late_screen_is_refused()
    {
        // WaitForPrivacySettings has not been called, so these calls change neither the fields nor
        // the store.
        PrivacySettings.SetDataCollectionConsent(true);
        PrivacySettings.SetUserAge(9);
        PrivacySettings.PrivacySettingsCollected();
        Assert.False(PrivacySettings.consent_to_collect_data);
        Assert.Equal(1, PrivacySettings.user_age);
        Assert.False(Store.HasKey(PrivacySettings.GAVE_CONSENT_TO_COLLECT_DATA_KEY));
        Assert.False(Store.HasKey(PrivacySettings.AGE_PRIVACY_KEY));
        Assert.False(Store.HasKey(PrivacySettings.PRIVACY_SETTINGS_COLLECTED_KEY));

        PrivacySettings.Init();
        // Init has already run, so the screen is refused: the failure is logged, the ad services
        // keep the disabled state ConfigRun gave them, and nothing gets locked.
        PrivacySettings.WaitForPrivacySettings(true);
        Assert.Contains("PrivacySettings.WaitForPrivacySettings: Failed to initialize.", run.LogLines);
        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        Assert.False(PrivacySettings.allow_to_change_privacy_settings);
        Assert.False(PrivacySettings.is_privacy_init_locked);
    }

    [Fact]
    public void Consent_package_is_inert_without_an_implementation_and_forwards_to_one()
    {
        ConsentPackage.SetConsentPackageImplementation(null);
        int heard = 0;
        void Listener(bool value) => heard++;
        // With no implementation there is nothing to hold the listener, so this subscription is
        // dropped and has to be made again below.
        ConsentPackage.OnCanShowSettingsValueChanged += Listener;
        ConsentPackage.ShowConsentPopup();
        ConsentPackage.ShowSettingsPopup();
        Assert.False(ConsentPackage.CanShowSettingsPopup);

        var popup = new FakeConsent();
        ConsentPackage.SetConsentPackageImplementation(popup);
        ConsentPackage.OnCanShowSettingsValueChanged += Listener;
        // Invoked through the fake's own property, so it throws unless the wrapper passed the
        // subscription on.
        popup.OnCanShowSettingsValueChanged!(true);
        ConsentPackage.OnCanShowSettingsValueChanged -= Listener;
        ConsentPackage.ShowConsentPopup();
        ConsentPackage.ShowSettingsPopup();

        Assert.True(ConsentPackage.CanShowSettingsPopup);
        // The count is 1 and not 2 because the earlier subscription was not carried over to the
        // new implementation.
        Assert.Equal(1, heard);
        // Removing the last handler leaves a null delegate, which proves that unsubscribing is
        // forwarded too.
        Assert.Null(popup.OnCanShowSettingsValueChanged);
        Assert.Equal(new[] { "consent", "settings" }, popup.shown);
        // The implementation is static and ConfigRun does not reset it, so it is cleared here to
        // keep the fake out of later tests.
        ConsentPackage.SetConsentPackageImplementation(null);
    }

    [Fact]
    public void Tracking_request_only_keeps_its_callbacks()
    {
        // Stays false to the end: both requests store their callback for later and neither invokes
        // it.
        bool called = false;
        ATTRequest.Request(_ => called = true);
        ATTRequest.GetStatus(_ => called = true);
        Assert.NotNull(ATTRequest.att_request_response);
        Assert.NotNull(ATTRequest.att_status_response);
        Assert.False(called);
    }

    /// <summary>
    /// Records the popups in call order and keeps the delegate in a plain property, so a test can
    /// raise the event itself and see who is subscribed.
    /// </summary>
    sealed class FakeConsent : IConsentPackageImplementation
    {
        public readonly List<string> shown = new();
        public bool CanShowSettingsPopup => true;
        public Action<bool>? OnCanShowSettingsValueChanged { get; set; }
        public void ShowConsentPopup() => shown.Add("consent");
        public void ShowSettingsPopup() => shown.Add("settings");
    }
}
