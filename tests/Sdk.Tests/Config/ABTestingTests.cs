/*
 * Checks how a user is placed in an A/B test on the first run and kept there afterwards. FirstRun
 * brings up saved data and ABTesting, supplies a country, settings and a fixed random source, then
 * calls AssignTest. Results are read from ABTesting's static fields and from the saved keys. Later
 * runs are simulated by restarting saved data and resetting the services, because static state
 * would otherwise survive and hide a failed restore.
 */
using VexaWORKS;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Config;

public class ABTestingTests : IDisposable
{
    readonly ConfigRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Test 11 takes 0.3 of every country, test 22 takes 0.5 of DE and FR.</summary>
    static AppConfigSettings TwoTests(string bCountries = "DE;FR") => new()
    {
        ab_tests = new AppConfigABTests
        {
            enabled_countries = "ALL",
            tests = new List<AppConfigABTest>
            {
                new() { test_id = 11, percentage = 0.3, enabled_countries = "ALL", variants = new() { new() { variant_id = 1, parameters = "a1" }, new() { variant_id = 2, parameters = "a2" } } },
                new() { test_id = 22, percentage = 0.5, enabled_countries = bCountries, variants = new() { new() { variant_id = 7, parameters = "{\"speed\":2}" } } },
            },
        },
    };

    /// <summary>
    /// Saved data must be initialised before ABTesting, which waits in the initializing state on a
    /// first run. Country, settings and random source have to be in place before AssignTest, since
    /// that call makes the draw. The share picks the test and variantIndex picks the variant within
    /// it.
    /// </summary>
    void FirstRun(string country, AppConfigSettings settings, double share, int variantIndex = 0)
    {
        run.saved.Init();
        Assert.True(Store.first_run);
        ABTesting.Init();
        Assert.Equal(ABTesting.STATE_INITIALIZING, ABTesting.state);
        AppConfig.info = new AppConfigInfo { country = country };
        AppConfig.settings = settings;
        ABTesting.random = new FixedRandom(share, variantIndex);
        ABTesting.AssignTest();
    }

    /// <summary>
    /// Percentages of the tests open to the country are laid end to end. For FR, test 11 takes 0 to
    /// 0.3 and test 22 takes 0.3 to 0.8, so 0.6 gives 22 and 0.8 gives none. For US only test 11 is
    /// open, so 0.6 gives none.
    /// </summary>
    [Theory]
    [InlineData("US", 0.2, 0, 11, 1, "a1")]
    [InlineData("US", 0.2, 1, 11, 2, "a2")]
    [InlineData("US", 0.6, 0, 0, 0, null)]
    [InlineData("FR", 0.6, 0, 22, 7, "{\"speed\":2}")]
    [InlineData("DE", 0.79, 0, 22, 7, "{\"speed\":2}")]
    [InlineData("FR", 0.8, 0, 0, 0, null)]
    public void Draws_among_the_tests_open_to_the_country(string country, double share, int variantIndex,
        int testId, int variantId, string? parameters)
    {
        FirstRun(country, TwoTests(), share, variantIndex);

        Assert.Equal(testId == 0 ? ABTesting.STATE_DISABLED : ABTesting.STATE_ENABLED, ABTesting.state);
        Assert.Equal(testId, ABTesting.test_id);
        Assert.Equal(variantId, ABTesting.variant_id);
        Assert.Equal(parameters, ABTesting.variant_parameters);
        // With the default of 0, a user without a test passes whether the key is missing or holds
        // 0.
        Assert.Equal(testId, Store.GetInt(ABTesting.KEY_AB_TEST_ID, 0));
        Assert.Equal(testId != 0, Store.HasKey(ABTesting.KEY_AB_TEST_VARIANT_PARAMETERS));
    }

    [Fact]
    public void Country_codes_are_compared_exactly()
    {
        // The same share of 0.6 gives FR test 22 when the list is written in capitals, so only the
        // letter case makes the difference here.
        FirstRun("FR", TwoTests("de;fr"), 0.6);
        Assert.Equal(ABTesting.STATE_DISABLED, ABTesting.state);
        Assert.Equal(0, ABTesting.test_id);
    }

    /// <summary>
    /// Four shapes with nothing to assign: no A/B section, a section without tests, a test whose
    /// variants are missing, and a test whose variant list is empty.
    /// </summary>
    public static TheoryData<AppConfigSettings> NoAssignment => new()
    {
        new AppConfigSettings(),
        new AppConfigSettings { ab_tests = new AppConfigABTests() },
        new AppConfigSettings { ab_tests = new AppConfigABTests { tests = new() { new() { test_id = 5, percentage = 1, enabled_countries = "ALL" } } } },
        new AppConfigSettings { ab_tests = new AppConfigABTests { tests = new() { new() { test_id = 5, percentage = 1, enabled_countries = "ALL", variants = new() } } } },
    };

    [Theory]
    [MemberData(nameof(NoAssignment))]
    public void Missing_tests_or_variants_disable_without_saving(AppConfigSettings settings)
    {
        FirstRun("US", settings, 0.1);
        Assert.Equal(ABTesting.STATE_DISABLED, ABTesting.state);
        // Without a saved key the refusal leaves no trace that could be mistaken for an assignment
        // in a later run.
        Assert.False(Store.HasKey(ABTesting.KEY_AB_TEST_ID));
    }

    [Fact]
    public void Assignment_is_made_once_and_restored_on_later_runs()
    {
        var changes = new List<int>();
        FirstRun("FR", TwoTests(), 0.6);
        // Subscribed after the first assignment, so the list stays empty unless the second
        // AssignTest changes the state.
        ABTesting.OnStateChanged += changes.Add;

        // A second document in the same run changes nothing.
        ABTesting.random = new FixedRandom(0.1);
        ABTesting.AssignTest();
        Assert.Equal((22, 7), (ABTesting.test_id, ABTesting.variant_id));
        Assert.Empty(changes);

        run.saved.Restart();
        // Clears the services' static fields, so the values checked below can only have come from
        // saved data.
        run.ResetServices();
        run.saved.Init();
        Assert.False(Store.first_run);
        ABTesting.Init();
        Assert.Equal(ABTesting.STATE_ENABLED, ABTesting.state);
        Assert.Equal((22, 7, "{\"speed\":2}"), (ABTesting.test_id, ABTesting.variant_id, ABTesting.variant_parameters));

        // Test 22 is not open to US and a share of 0.1 would draw test 11, so staying on 22 shows
        // that a restored assignment is not drawn again.
        AppConfig.info = new AppConfigInfo { country = "US" };
        AppConfig.settings = TwoTests();
        ABTesting.random = new FixedRandom(0.1);
        ABTesting.AssignTest();
        Assert.Equal(22, ABTesting.test_id);
    }

    [Fact]
    public void A_first_run_that_never_applied_a_document_stays_unassigned()
    {
        run.saved.Init();
        ABTesting.Init();
        Assert.Equal(ABTesting.STATE_INITIALIZING, ABTesting.state);

        // No AssignTest ran, so nothing was saved. The second start is no longer a first run, and
        // ABTesting goes straight to disabled instead of waiting for a document.
        run.saved.Restart();
        run.ResetServices();
        run.saved.Init();
        ABTesting.Init();
        Assert.Equal(ABTesting.STATE_DISABLED, ABTesting.state);
    }
}
