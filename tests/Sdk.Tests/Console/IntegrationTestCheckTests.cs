/*
 * Runs single integration tests directly, without the controller that repeats them, and compares
 * the result lines they return. The constructor starts an SDK run with the Android platform, one
 * scene and the saved data, then steps one frame; each test then sets the static state its check
 * reads, such as the account, the platform, the ad networks or the package contents. Rows builds
 * the test list a check consults, and Answer flattens its results to pairs of text and result. In
 * the answers compared here the first pair is the header, which sums up the lines after it.
 */
using Engine;
using Platform.Android;
using Sdk.Tests.Ads;
using Sdk.Tests.RootTests;
using VexaWORKS;
using static VexaWORKS.IntegrationTestResult;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The concrete integration tests against the state they read: accounts, list rows, configuration, services.</summary>
public sealed class IntegrationTestCheckTests : IDisposable
{
    readonly SdkRun run = new();
    readonly EngineHost host;

    public IntegrationTestCheckTests()
    {
        // The scene is registered under build index 0 and holds the object that carries the SDK
        // component; the intro test below depends on that index.
        host = run.Start(0,
            ("android", AndroidPlatform.Register),
            ("scene", () => SceneTable.Register(0, "Checks", _ => new SceneObject("VexaTools", typeof(VexaTools)))),
            ("saved data", VexaWORKS.SavedData.Init));
        host.Step(1);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Only the argument and the enabled flag are filled in, as these checks look for switched-on
    /// arguments and not for test classes.
    /// </summary>
    static IntegrationTestDataRoot Rows(params string[] enabledArguments) =>
        new() { data = enabledArguments.Select(a => new IntegrationTestData { argument = a, enabled = true }).ToList() };

    static (string, Result)[] Answer(IntegrationTest test) => test.TestIntegration().Select(l => (l.text, l.result)).ToArray();

    [Theory]
    [InlineData(AppConfig.ACCOUNT_MINTLEAF, RuntimePlatform.Android, true, true, true)]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, RuntimePlatform.IPhonePlayer, true, false, true)]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, RuntimePlatform.Android, true, false, false)]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, RuntimePlatform.IPhonePlayer, false, true, false)]
    [InlineData(AppConfig.ACCOUNT_CORVANE, RuntimePlatform.Android, false, false, true)]
    public void Compliance_allows_pangle_and_facebook_by_account(int account, RuntimePlatform platform, bool pangle, bool facebook, bool passes)
    {
        AppConfig.account = account;
        Application.platform = platform;
        var rows = new List<string>();
        if (pangle) rows.Add(CompliantIntegrationTest.PANGLE);
        if (facebook) rows.Add(CompliantIntegrationTest.FACEBOOK);
        // The rows and the account are set before the call because the answer is worked out inside
        // TestIntegration.
        var answer = Answer(new CompliantIntegrationTest { integration_data = Rows(rows.ToArray()) });
        Assert.Equal(passes ? ("Compliant test passed", Result.Succeeded) : ("Compliant test failed", Result.Failed), answer[0]);
        // A pass is the header alone, while a failure adds one line that gives the reason.
        Assert.Equal(passes ? 1 : 2, answer.Length);
    }

    [Theory]
    [InlineData(AppConfig.ACCOUNT_MINTLEAF, false, false, Result.Warning)]
    [InlineData(AppConfig.ACCOUNT_MINTLEAF, true, true, Result.Succeeded)]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, false, false, Result.Succeeded)]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, true, false, Result.Failed)]
    [InlineData(AppConfig.ACCOUNT_GLIM_AND_MOSS, false, true, Result.Failed)]
    public void The_advertising_id_is_expected_on_mintleaf_only(int account, bool setting, bool permission, Result header)
    {
        AppConfig.account = account;
        // The permission is appended, so whatever the package contents already held stays in place
        // for the check to read.
        if (permission) EngineBridge.packageContents += "<uses-permission android:name=\"" + AdvertisingIDIntegrationTest.PERMISSION + "\" />";
        var answer = Answer(new AdvertisingIDIntegrationTest { integration_data = setting ? Rows(AdvertisingIDIntegrationTest.ARGUMENT) : Rows() });
        Assert.Equal(("Advertising ID Test", header), answer[0]);
        // The header comes with one line for the setting and one for the permission. Off the first
        // account a single one of them is enough to fail the header; on that account missing ones
        // only warn.
        Assert.Equal(3, answer.Length);
        // A warning only ever on a Mintleaf game, a failure never there.
        Assert.DoesNotContain(answer, l => l.Item2 == (account == AppConfig.ACCOUNT_MINTLEAF ? Result.Failed : Result.Warning));
    }

    [Theory]
    [InlineData(AppConfig.ACCOUNT_VEXAWORKS, "Package added to VexaWORKS game", Result.Succeeded)]
    [InlineData(AppConfig.ACCOUNT_GLIM_AND_MOSS, "Package added to Glim And Moss game", Result.Succeeded)]
    [InlineData(AppConfig.ACCOUNT_CORVANE, "Package added to Corvane game", Result.Succeeded)]
    [InlineData(AppConfig.ACCOUNT_MINTLEAF, "Package added to Mintleaf game", Result.Failed)]
    [InlineData(9, "Package added to VexaWORKS game", Result.Failed)]
    public void The_attribution_test_names_the_account(int account, string line, Result result)
    {
        AppConfig.account = account;
        AppConfig.settings = new AppConfigSettings { singular_api_key = "sing-key-123", singular_api_secret = "very-secret-value" };
        var answer = Answer(new SingularTest());
        // The account line comes last. Account 9 is not a known one: it borrows the text of the
        // first case but is still marked as failed.
        Assert.Equal((line, result), answer[^1]);
        // The adapter has not started here, so the header fails on "not initialised" whatever the account.
        Assert.Equal(("Singular", Result.Failed), answer[0]);
        // A key is shown by its first three characters and an ellipsis, so that it can be
        // recognised without being readable in the console.
        Assert.Contains(("Configs were loaded\nNetwork Ids:\nsin…", Result.Succeeded), answer);
        // Neither the secret nor the start of the key beyond those three characters may turn up in
        // any line.
        Assert.DoesNotContain(answer, l => l.Item1.Contains("secret", StringComparison.Ordinal) || l.Item1.Contains("sing-key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pangle_row_fails_the_ironsource_symbols()
    {
        var test = new IronSourceTest { integration_data = Rows("ironsource_mediation_admob", "ironsource_mediation_pangle") };
        var answer = Answer(test);
        Assert.Contains(("Scripting symbols were not added", Result.Failed), answer);
        // A symbol is the row's argument in upper case behind GEN_. The AdMob one is defined in
        // this build and the Pangle one is not, and one missing symbol is enough to fail the
        // symbol line.
        Assert.Equal(new[] { ("GEN_IRONSOURCE_MEDIATION_ADMOB", Result.Succeeded), ("GEN_IRONSOURCE_MEDIATION_PANGLE", Result.Failed) },
            test.GetScriptingSymbolsResults().Select(l => (l.text, l.result)));
        // Gathered once per test object.
        Answer(test);
        // A second run must not add the symbols again, or the count would grow to 4 and the
        // results would repeat.
        Assert.Equal(2, test.needed_scripting_symbols.Count);
    }

    /// <summary>
    /// Adds an interstitial unit served by a fake adapter in the given state; the initialisation
    /// check finds the adapter through the shared list of units.
    /// </summary>
    AdData Unit(int network, int state)
    {
        var adapter = new FakeAdapter(network) { state = state };
        var unit = new AdData(network, "k", "", AdData.TYPE_INTERSTITIAL, null);
        unit.SetAdService(adapter);
        AdServices.unique_ads.Add(unit);
        return unit;
    }

    [Fact]
    public void Package_tests_read_keys_units_and_classes()
    {
        // The first Iron Source entry has an empty first key, so its second key is passed over as
        // well. The second entry gives three keys, two of which shorten to the same text and are
        // both listed.
        AppConfig.ad_networks = new List<AppConfigAdNetwork>
        {
            new() { ad_network_id = AdService.SERVICE_IRONSOURCE, settings = new AppConfigAdNetworkSettings { key1 = "" , key2 = "skipped" } },
            new() { ad_network_id = AdService.SERVICE_IRONSOURCE, settings = new AppConfigAdNetworkSettings { key1 = "iron-app-key", key3 = "iron-third", key2_no_comp = "no-comp-key" } },
            new() { ad_network_id = AdService.SERVICE_SUPER_AWESOME, settings = new AppConfigAdNetworkSettings { key1_no_comp = "awesome-no-comp" } },
        };
        Unit(AdService.SERVICE_IRONSOURCE, AdService.STATE_ENABLED);
        Unit(AdService.SERVICE_SUPER_AWESOME, AdService.STATE_SHOWING_AD);

        // The whole answer is compared, so the order of the lines is fixed too: header, packages,
        // symbols, configuration, initialisation.
        Assert.Equal(new[]
        {
            ("Iron Source", Result.Succeeded), ("Packages were added", Result.Succeeded), ("Scripting symbols were added", Result.Succeeded),
            ("Configs were loaded\nNetwork Ids:\niro…\niro…\nno-…", Result.Succeeded), ("Packages were initialised", Result.Succeeded),
        }, Answer(new IronSourceTest { integration_data = Rows("ironsource_mediation_vungle") }));
        // A showing adapter is no enabled one; a network without any first key has no configuration.
        Assert.Equal(new[]
        {
            ("Super Awesome", Result.Failed), ("Packages were added", Result.Succeeded), ("Scripting symbols were added", Result.Succeeded),
            ("Configs were loaded\nNetwork Ids:\nawe…", Result.Succeeded), ("Packages were not initialised", Result.Failed),
        }, Answer(new SuperAwesomeTest()));
        // No network entry exists for Kidoz here, so there is no key to show and the configuration
        // line fails.
        Assert.Contains(("Configs were not loaded", Result.Failed), Answer(new KidozTest()));

        // Unlinking takes a class out of the registry, which stands for a build without that
        // package, and both tests must then report the packages as missing.
        IntegrationTestRegistry.Unlink(IntegrationTestRegistry.IRONSOURCE_WRAPPER);
        IntegrationTestRegistry.Unlink(IntegrationTestRegistry.KIDOZ_PLUGIN);
        Assert.Contains(("Packages were not added", Result.Failed), Answer(new IronSourceTest()));
        Assert.Contains(("Packages were not added", Result.Failed), Answer(new KidozTest()));
        // The package's own missing class is named in the log; a missing plugin is not.
        Assert.Equal(new[] { "VexaWORKS.IronSourceWrapper" }, run.Errors);
    }

    [Fact]
    public void Build_index_0_must_be_the_intro()
    {
        // Index 0 still holds the scene from the constructor, which is not the intro.
        Assert.Contains(("Packages were not added", Result.Failed), Answer(new VexaWorksIntroTest()));
        // Registering index 0 again puts the intro in its place, and a new test object is used for
        // the second answer.
        SceneTable.Register(0, IntroScene.NAME, _ => { });
        Assert.Equal(("VexaWORKS Intro Anima2D", Result.Succeeded), Answer(new VexaWorksIntroTest())[0]);
    }
}
