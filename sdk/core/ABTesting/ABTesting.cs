using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// Assigns a new player, once, to at most one A/B test and one of its variants from the remote
/// configuration, and restores that assignment in every later run.
/// </summary>
public static class ABTesting
{
    public const int STATE_DISABLED = 0;
    public const int STATE_INITIALIZING = 1;
    public const int STATE_ENABLED = 2;

    public const string KEY_AB_TEST_ID = "ab_test_id";
    public const string KEY_AB_TEST_VARIANT_ID = "ab_test_variant_id";
    public const string KEY_AB_TEST_VARIANT_PARAMETERS = "ab_test_variant_parameters";

    static int _state = STATE_DISABLED;

    public static int test_id;
    public static int variant_id;
    public static string? variant_parameters;

    /// <summary>Draws the test share and the variant; replaceable by tests.</summary>
    internal static Random random = new();

    /// <summary>Raised on every change of <see cref="state"/>.</summary>
    public static event Action<int>? OnStateChanged;

    public static int state
    {
        get => _state;
        private set
        {
            if (_state == value) return;
            _state = value;
            SafeEvents.Raise(OnStateChanged, value);
        }
    }

    public static void Init()
    {
        if (SavedData.first_run)
        {
            state = STATE_INITIALIZING;
            return;
        }
        test_id = SavedData.GetInt(KEY_AB_TEST_ID, 0);
        if (test_id == 0)
        {
            state = STATE_DISABLED;
            return;
        }
        state = STATE_ENABLED;
        variant_id = SavedData.GetInt(KEY_AB_TEST_VARIANT_ID, 0);
        variant_parameters = SavedData.GetString(KEY_AB_TEST_VARIANT_PARAMETERS, null);
    }

    /// <summary>Called each time a configuration document is applied; acts only for a new player.</summary>
    public static void AssignTest()
    {
        if (state != STATE_INITIALIZING) return;

        var tests = AppConfig.settings?.ab_tests?.tests;
        if (tests == null)
        {
            state = STATE_DISABLED;
            return;
        }

        double r = random.NextDouble();
        double sum = 0;
        string? country = AppConfig.info?.country;
        foreach (var test in tests)
        {
            if (test == null || !Admits(test.enabled_countries, country)) continue;
            sum += test.percentage;
            if (r >= sum) continue;

            if (test.variants == null || test.variants.Count == 0)
            {
                state = STATE_DISABLED;
                return;
            }
            var variant = test.variants[random.Next(test.variants.Count)];
            test_id = test.test_id;
            variant_id = variant?.variant_id ?? 0;
            variant_parameters = variant?.parameters;
            SavedData.SetInt(KEY_AB_TEST_ID, test_id);
            SavedData.SetInt(KEY_AB_TEST_VARIANT_ID, variant_id);
            SavedData.SetString(KEY_AB_TEST_VARIANT_PARAMETERS, variant_parameters ?? "");
            state = STATE_ENABLED;
            Log.Info("ABTesting selected test: " + test_id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                     + ", variant: " + variant_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        state = STATE_DISABLED;
    }

    /// <summary>"ALL", or one of the ";"-separated codes equal to the country (case matters).</summary>
    static bool Admits(string? enabledCountries, string? country)
    {
        if (enabledCountries == null) return false;
        if (enabledCountries == "ALL") return true;
        if (country == null) return false;
        foreach (var part in enabledCountries.Split(';'))
            if (part == country) return true;
        return false;
    }

    internal static void Reset()
    {
        _state = STATE_DISABLED;
        test_id = 0;
        variant_id = 0;
        variant_parameters = null;
        random = new Random();
        OnStateChanged = null;
    }
}
