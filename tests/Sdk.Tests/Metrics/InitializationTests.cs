/*
 * Follows the client from the configuration download to its initialised state and checks what it
 * sends, saves and logs on the way. Initialisation needs a usable document, a settled A/B
 * assignment and an answer about the install source; tests hold back or spoil one of these and
 * then step the host. MetricsRun does the shared work of serving the document, starting the scene,
 * answering the referrer and delivering the download. Events tracked too early wait in
 * cachedEvents and are posted once the client is ready. Tests that expect no initialisation use
 * StartInitializedOrNot, because StartInitialized asserts success.
 */
using DevServer;
using Engine;
using Sdk.Tests.SavedData;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

public sealed class InitializationTests : IDisposable
{
    readonly MetricsRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Rules for the three events the client tracks by itself at start. Without a rule an event is
    /// refused, so tests that count start records need these in the default list.
    /// </summary>
    static readonly string StartRules =
        Rule("first_open") + "," + Rule("app_open") + "," + Rule("vexametrics_config");

    [Fact]
    public void Initialisation_waits_for_the_ab_assignment_and_the_install_source()
    {
        run.server.SetMetricsConfig(Document(defaultRules: StartRules));
        run.BeforeScene = ABTesting.Init; // a first run: the assignment waits for the remote configuration
        var host = run.Start();
        run.DeliverConfig();

        // The document is already delivered, so these 2 s pass with only the assignment and the
        // referrer outstanding.
        host.Step(8, 0.25f);
        Assert.False(VexaMetricsWrapper.initialized);
        // A percentage of 1.0, "ALL" countries and a single variant leave nothing to chance: the
        // assignment must be test 7, variant 2.
        AppConfig.settings = new AppConfigSettings
        {
            ab_tests = new AppConfigABTests
            {
                tests = [new AppConfigABTest { test_id = 7, percentage = 1.0, enabled_countries = "ALL", variants = [new AppConfigABTestVariant { variant_id = 2 }] }],
            },
        };
        ABTesting.AssignTest();
        // The assignment alone must not be enough; the referrer has still not been answered.
        host.Step(4, 0.25f);
        Assert.False(VexaMetricsWrapper.initialized);

        // Even an answer that cannot be read ends the wait, and installSource stays null.
        AnswerReferrer("%%zz&utm_medium"); // malformed: no source in it
        host.Step(1, 0.25f);

        Assert.True(VexaMetricsWrapper.initialized);
        Assert.Null(VexaMetricsWrapper.installSource);
        Assert.Equal((7, 2), (VexaMetricsWrapper.abTestId, VexaMetricsWrapper.abTestVariantId));
        run.DrainPosts();
        var records = run.ArrivedRecords();
        // The config event leads because the download is handled in the first frame before the
        // client's start tracks the two open events.
        Assert.Equal(["vexametrics_config", "first_open", "app_open"], records.Select(r => r.GetProperty("ev").GetString()));
        // These events were tracked before the test was assigned and still carry its id, so the
        // ids must be filled in after the wait.
        Assert.All(records, r => Assert.Equal("7", r.GetProperty("abid").GetString()));
        // Reported before the routine had reached its start time.
        Assert.Equal("0", records[0].GetProperty("ep").GetProperty("t").GetString());
        // Without a source the field is left out of the record, not written as empty or null.
        Assert.False(records[0].TryGetProperty("ists", out _));
    }

    [Fact]
    public void An_ab_test_with_id_0_leaves_both_ids_out()
    {
        run.BeforeScene = () =>
        {
            ABTesting.Init();
            AppConfig.settings = new AppConfigSettings
            {
                ab_tests = new AppConfigABTests
                {
                    tests = [new AppConfigABTest { test_id = 0, percentage = 1.0, enabled_countries = "ALL", variants = [new AppConfigABTestVariant { variant_id = 3 }] }],
                },
            };
            ABTesting.AssignTest();
        };
        run.StartInitialized(Document(defaultRules: StartRules));
        run.DrainPosts();

        // The enabled state proves that a test was assigned, so the null id below comes from the
        // id being 0 and not from a missed assignment.
        Assert.Equal(ABTesting.STATE_ENABLED, ABTesting.state);
        Assert.Null(VexaMetricsWrapper.abTestId);
        Assert.All(run.ArrivedRecords(), r => Assert.False(r.TryGetProperty("abid", out _) || r.TryGetProperty("abv", out _)));
    }

    [Fact]
    public void The_configuration_request_escapes_its_values_and_the_referrer_source_reaches_every_record()
    {
        // The space, & and = would break the query apart if they were sent raw. The id is set
        // before the start because the request is built from it.
        AppConfig.app_id = "9 4&4=x";
        run.StartInitialized(Document(defaultRules: StartRules), "utm_source=store&utm_medium=organic");
        run.DrainPosts();

        Assert.Equal("?app_id=9%204%264%3Dx&platform=android", Assert.Single(run.server.MetricsConfigRequests).Query);
        Assert.Equal("store", VexaMetricsWrapper.installSource!.source);
        Assert.All(run.ArrivedRecords(), r =>
        {
            Assert.Equal("store", r.GetProperty("ists").GetString());
            Assert.Equal("organic", r.GetProperty("istm").GetString());
            // Escaping belongs to the query alone; the record carries the id unchanged.
            Assert.Equal("9 4&4=x", r.GetProperty("aid").GetString());
        });
    }

    [Fact]
    public void A_second_document_is_ignored()
    {
        run.StartInitialized(Document(defaultRules: StartRules));

        // The second document differs in its country, so DE would turn into FR if it were
        // accepted. It does not come from the server, so {base} is filled in here.
        var routine = VexaMetricsWrapper.OnConfigLoaded(VexaMetricsWrapper.ParseConfig(Document().Replace("\"DE\"", "\"FR\"").Replace("{base}", "http://127.0.0.1:9")));
        // Runs the routine to its end without frames, which works because it returns at once when
        // a configuration is already held.
        while (routine.MoveNext()) { }

        Assert.Equal("DE", VexaMetricsWrapper.config!.country);
        Assert.Contains("VexaMetricsWrapper::OnConfigLoaded(VexaMetricsConfig) - Config is not null, package is already initialized!", SdkLines());
    }

    [Theory]
    [InlineData("no default rules", "\"defaultEvents\":", "\"otherEvents\":", "the document has no defaultEvents")]
    [InlineData("a file address", "{base}/track", "file:///etc/passwd", "trackingEndpoint is not an absolute http or https address: file:///etc/passwd")]
    [InlineData("a relative address", "{base}/track", "/track", "trackingEndpoint is not an absolute http or https address: /track")]
    [InlineData("no endpoint", "\"trackingEndpoint\":\"{base}/track\",", "", "the document has no trackingEndpoint")]
    public void An_unusable_document_leaves_the_client_uninitialised(string what, string remove, string replacement, string reason)
    {
        // Each row edits the document text and keeps it valid JSON, so the refusal comes from the
        // content and not from parsing. Renaming defaultEvents, for instance, makes that list
        // missing.
        var host = run.StartInitializedOrNot(Document(defaultRules: StartRules).Replace(remove, replacement));
        host.Step(40, 0.25f);

        Assert.False(VexaMetricsWrapper.initialized, what);
        Assert.Contains("VexaMetricsWrapper::OnConfigLoaded(VexaMetricsConfig) - Config is null\n" + reason, SdkLines());
        Assert.Equal(0, run.server.MetricsPostsReceived);
        // The download itself worked, so the config event is cached along with first_open and
        // app_open; after a failed download only those two remain.
        Assert.Equal(3, VexaMetricsWrapper.cachedEvents.Count);
    }

    [Fact]
    public void A_throwing_or_self_removing_callback_does_not_stop_the_initialisation()
    {
        int counted = 0;
        // Declared before it is assigned so that the lambda can refer to itself.
        Action? removesItself = null;
        removesItself = () => VexaMetricsWrapper.onInitialized.Remove(removesItself!);
        // The order matters: the counter comes last, so it stays at 0 if the exception ends the
        // loop or if the removal makes the loop skip the next entry.
        VexaMetricsWrapper.onInitialized.Add(() => throw new InvalidOperationException("callback broke"));
        VexaMetricsWrapper.onInitialized.Add(removesItself);
        VexaMetricsWrapper.onInitialized.Add(() => counted++);

        run.StartInitialized(Document(defaultRules: StartRules));
        run.DrainPosts();

        Assert.Equal(1, counted);
        // Three callbacks were added and one removed itself; the list is not emptied after the
        // calls.
        Assert.Equal(2, VexaMetricsWrapper.onInitialized.Count);
        Assert.Contains(SdkLines(), l => l.StartsWith("VexaMetricsWrapper::OnConfigLoaded(VexaMetricsConfig) - OnLoad Exception\nSystem.InvalidOperationException: callback broke", StringComparison.Ordinal));
        Assert.Equal(3, run.server.MetricsRecordsReceived);
    }

    [Fact]
    public void Two_runs_over_one_folder_keep_the_user_and_count_the_session()
    {
        string document = Document(defaultRules: StartRules);
        run.StartInitialized(document);
        run.DrainPosts();
        long firstId = VexaMetricsWrapper.userID;

        run.server.SetMetricsConfig(document);
        // Restart already starts the next run, so the referrer answer and the delivery that
        // StartInitialized would do are spelled out here.
        var host = run.Restart();
        AnswerReferrer("utm_source=store");
        run.DeliverConfig();
        run.DrainPosts();

        var records = run.ArrivedRecords();
        // first_open belongs to the first run only, which gives three records and then two.
        Assert.Equal(["vexametrics_config", "first_open", "app_open", "vexametrics_config", "app_open"], records.Select(r => r.GetProperty("ev").GetString()));
        Assert.All(records, r => Assert.Equal(firstId.ToString(System.Globalization.CultureInfo.InvariantCulture), r.GetProperty("uid").GetString()));
        Assert.Equal(["1", "1", "1", "2", "2"], records.Select(r => r.GetProperty("sn").GetString()));
        // Five records in two posts: the events cached during a start leave together in one body.
        Assert.Equal(2, run.server.MetricsPostsReceived);
    }

    [Fact]
    public void An_unreadable_saved_id_is_replaced_and_a_new_one_is_on_disk_without_the_autosave()
    {
        // Leaves one finished run behind whose saved id does not parse as a number.
        run.PrepareSavedData(1, (VexaMetricsWrapper.PSEUDO_ID_LONG_SAVE_KEY, "abc"));
        // With the autosave off, the new id can reach the disk only if the client asks for the
        // save itself.
        run.BeforeScene = () => VexaWORKS.SavedData.SetAutosaveState(false);

        run.StartInitialized(Document(defaultRules: StartRules));
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));

        long id = VexaMetricsWrapper.userID;
        Assert.NotEqual(0, id);
        var pairs = SavedDataRun.ReadPairs(Path.Combine(run.Folder, VexaWORKS.SavedData.SAVED_DATA_FILE));
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), pairs[VexaMetricsWrapper.PSEUDO_ID_LONG_SAVE_KEY]);
        Assert.Equal(VexaMetricsWrapper.userEventsPercentage, double.Parse(pairs[VexaMetricsWrapper.PERCENTAGE_KEY], System.Globalization.CultureInfo.InvariantCulture));
        // The value must stay below 1, because an event is sent only when it is less than p, and p
        // 1 has to include every user.
        Assert.InRange(VexaMetricsWrapper.userEventsPercentage, 0, 0.9999999999);
    }

    [Theory]
    [InlineData("1.2.3", 1002003, false)]
    [InlineData("10.20.300", 10020300, false)]
    [InlineData("1000001", 1000001, false)]
    [InlineData("2147.483.647", 2147483647, false)]
    [InlineData("2147.483.648", 0, true)]
    [InlineData("2200.1.1", 0, true)]
    [InlineData("1.2", 0, false)]
    [InlineData("1.x.3", 0, true)]
    [InlineData("-1.2.3", 0, true)]
    [InlineData("", 0, true)]
    public void Version_codes(string version, int code, bool errorLine)
    {
        // Three parts combine as first * 1,000,000 + second * 1,000 + third, so 1.2.3 gives
        // 1,002,003, and a single number is taken as it is. 2147.483.647 is exactly the largest
        // int; one more overflows and gives 0 with an error line. Two parts also give 0, but
        // without that line.
        Assert.Equal(code, VexaMetricsWrapper.VersionCode(version));
        Assert.Equal(errorLine, SdkLines().Any(l => l.Contains("the version code is 0", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(ConfigFault.Http500, "Could not download config\n{\"error\":\"internal\"}")]
    [InlineData(ConfigFault.Drop, "Could not download config\n")]
    [InlineData(ConfigFault.NotJson, "Json: malformed text")]
    [InlineData(ConfigFault.Truncated, "Json: malformed text")]
    public void A_failed_download_leaves_the_client_uninitialised_with_one_error_line_and_no_retry(ConfigFault fault, string line)
    {
        run.server.SetFault(DevServerHost.MetricsConfigRoute, fault);
        var host = run.StartInitializedOrNot(Document(defaultRules: StartRules));
        // 240 frames of 0.25 s are a full minute, time enough for a retry to show up as a second
        // request.
        host.Step(240, 0.25f);

        Assert.False(VexaMetricsWrapper.initialized);
        // The line that reports the link has the same prefix, so it is filtered out and only error
        // lines are counted.
        var errors = SdkLines().Where(l => l.StartsWith("VexaMetricsWrapper::LoadConfig(string) - ", StringComparison.Ordinal) && !l.Contains("Config Link", StringComparison.Ordinal)).ToArray();
        Assert.Contains(line, Assert.Single(errors));
        Assert.Single(run.server.MetricsConfigRequests);
        Assert.Equal(0, run.server.MetricsPostsReceived);
        Assert.Equal(["first_open", "app_open"], VexaMetricsWrapper.cachedEvents.Select(e => e.eventName));
    }

    [Fact]
    public void A_document_over_two_megabytes_is_a_failed_download()
    {
        // The padding alone is 2 * 1024 * 1024 characters and the other fields push the document
        // over the limit. It is still valid JSON, so size is the only ground for refusing it.
        var host = run.StartInitializedOrNot(Document(defaultRules: StartRules, extra: "\"padding\":\"" + new string('x', 2 * 1024 * 1024) + "\""));
        host.Step(4, 0.25f);

        Assert.False(VexaMetricsWrapper.initialized);
        Assert.Contains("VexaMetricsWrapper::LoadConfig(string) - Could not download config\nthe document is larger than 2 MB", SdkLines());
    }
}
