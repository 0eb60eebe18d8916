/*
 * Drives the A/B tab of an unlocked console over settings made by hand. Configure only replaces
 * the settings object; the tab reads it when it is first shown in the loaded state or when the
 * state changes to loaded, so a test sets the state afterwards. Buttons are clicked through
 * ConsoleRun, and a frame is stepped before labels or rebuilt rows are read. Assigned then
 * compares the static A/B fields with the saved keys, because an assignment has to reach both.
 */
using Engine;
using Engine.UI;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The A/B tab: rows from the configuration, forced assignments and the live numbers.</summary>
public sealed class ABTabTests : IDisposable
{
    readonly ConsoleRun run = new();

    public ABTabTests() => run.Unlock();

    public void Dispose() => run.Dispose();

    ContentAB ab => run.window.content_ab!;

    /// <summary>
    /// The variants argument has two empty forms: leaving it out gives an empty list, passing null
    /// gives a null list. The percentage is a fraction, so 0.25 reads as 25.00 % in the row.
    /// </summary>
    static AppConfigABTest Test(int id, double percentage, params int[]? variants) => new()
    {
        test_id = id,
        enabled_countries = "ALL",
        percentage = percentage,
        variants = variants?.Select(v => new AppConfigABTestVariant { variant_id = v, parameters = "p" + v }).ToList(),
    };

    /// <summary>
    /// Configure(null) leaves the test list itself null, which is a different case from a null
    /// entry within the list.
    /// </summary>
    static void Configure(params AppConfigABTest?[]? tests)
    {
        AppConfig.settings = new AppConfigSettings { ab_tests = new AppConfigABTests { tests = tests?.ToList()! } };
    }

    /// <summary>
    /// The fallbacks -1 and "none" are values that no assignment here writes, so a key that was not
    /// saved stands out.
    /// </summary>
    static (int, int, string?, int, int, string) Assigned() => (ABTesting.test_id, ABTesting.variant_id, ABTesting.variant_parameters,
        Store.GetInt(ABTesting.KEY_AB_TEST_ID, -1), Store.GetInt(ABTesting.KEY_AB_TEST_VARIANT_ID, -1), Store.GetString(ABTesting.KEY_AB_TEST_VARIANT_PARAMETERS, "none"));

    /// <summary>
    /// Counts the objects really in the scene, so leftover or doubled rows are seen even if the
    /// tab's own list looks right.
    /// </summary>
    List<ABTestGroup> Rows => Enumerable.Range(0, ab.content!.childCount).Select(i => ab.content.GetChild(i).GetComponent<ABTestGroup>()!).ToList();

    [Fact]
    public void Rows_show_each_test_and_assign_a_variant_or_a_test_without_variants()
    {
        Configure(Test(101, 0.25, 1, 2), Test(102, 0.1), Test(103, double.NaN, null), null);
        AppConfig.state = AppConfig.STATE_LOADED;
        run.ShowTab("A/B");

        var rows = Rows;
        // Four entries give three rows, as the null one is skipped. The tab's own list holds just
        // two of these, so it cannot serve as the row count.
        Assert.Equal(3, rows.Count);
        Assert.Equal(2, ab.ab_test_groups.Count);
        Assert.Contains("Test <b>101</b>   countries: ALL   share: 25.00 %   variants: 2", rows[0].text_label!.text);
        Assert.Contains("share: NaN   variants: 0", rows[2].text_label!.text);
        Assert.True(rows[0].expand_button!.sceneObject.activeSelf);
        Assert.False(rows[0].assign_test_button!.sceneObject.activeSelf);
        Assert.False(rows[1].expand_button!.sceneObject.activeSelf);
        Assert.True(rows[1].assign_test_button!.sceneObject.activeSelf);

        run.Click(rows[0].expand_button!);
        Assert.True(rows[0].expanded_group_object!.activeSelf);
        Assert.Equal("-", rows[0].expand_button_text!.text);
        Assert.Equal(new[] { "Variant <b>1</b>", "Variant <b>2</b>" }, rows[0].ab_test_variant_groups.Select(v => v.label_text!.text));

        // Index 1 is variant 2, whose parameters Test made as "p2".
        run.Click(rows[0].ab_test_variant_groups[1].assign_button!);
        Assert.Equal((101, 2, "p2", 101, 2, "p2"), Assigned());
        run.host.Step(1);
        Assert.Equal(("101", "2"), (ab.current_test_id_label_text!.text, ab.current_variant_id_label_text!.text));

        // With no variant to choose, the test is assigned with variant 0 and empty parameters.
        run.Click(rows[1].assign_test_button!);
        Assert.Equal((102, 0, "", 102, 0, ""), Assigned());
        run.host.Step(1);
        Assert.Equal(("102", "0"), (ab.current_test_id_label_text.text, ab.current_variant_id_label_text.text));
        // The assignment's state is the A/B service's own.
        Assert.Equal(ABTesting.STATE_DISABLED, ABTesting.state);
    }

    /// <summary>
    /// Spaces around a number and a minus sign are accepted; a fraction, a word and 99999999999,
    /// which is beyond the int maximum of 2147483647, are refused.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", "3", true, 12, 3)]
    [InlineData("-7", "0", true, -7, 0)]
    [InlineData("x", "3", false, 0, 0)]
    [InlineData("12", "3.5", false, 0, 0)]
    [InlineData("99999999999", "1", false, 0, 0)]
    public void A_typed_assignment_takes_two_integers(string test, string variant, bool assigned, int testId, int variantId)
    {
        run.ShowTab("A/B");
        var button = ab.custom_test_assign_button!;
        Assert.False(button.interactable);
        ab.custom_test_input_field!.text = test;
        run.host.Step(1);
        Assert.False(button.interactable);
        ab.custom_variant_input_field!.text = variant;
        run.host.Step(1);
        // Being clickable only means that both fields hold text: "x" gets this far too and is
        // refused on the click.
        Assert.True(button.interactable);

        run.Click(button);
        if (assigned)
        {
            Assert.Equal((testId, variantId, "", testId, variantId, ""), Assigned());
            Assert.Equal(("", ""), (ab.custom_test_input_field.text, ab.custom_variant_input_field.text));
        }
        else
        {
            // A refusal leaves the static fields at their starting values, saves no key and keeps
            // the typed text so that it can be corrected.
            Assert.Equal((0, 0, null, -1, -1, "none"), Assigned());
            Assert.Equal((test, variant), (ab.custom_test_input_field.text, ab.custom_variant_input_field.text));
        }
    }

    [Fact]
    public void A_tab_that_woke_before_the_configuration_rebuilds_at_every_load_without_duplicates()
    {
        AppConfig.state = AppConfig.STATE_LOADING;
        run.ShowTab("A/B");
        Assert.Empty(Rows);

        Configure(Test(1, 0.5, 1), Test(2, 0.5, 1, 2));
        AppConfig.state = AppConfig.STATE_LOADED;
        run.host.Step(1);
        Assert.Equal(2, Rows.Count);

        // A later reload, while the tab is hidden: the rows made then keep their variants.
        run.ShowTab("Logs");
        Configure(Test(1, 0.5, 1), Test(2, 0.5, 1, 2), Test(3, 0.5, 4, 5, 6));
        // Leaving the loaded state first makes the next line a real change of state.
        AppConfig.state = AppConfig.STATE_LOADING;
        AppConfig.state = AppConfig.STATE_LOADED;
        run.host.Step(1);
        run.ShowTab("A/B");
        Assert.Equal(3, Rows.Count);
        // Three and not five: the two earlier rows were replaced, not added to.
        Assert.Equal(3, ab.ab_test_groups.Count);
        // This row was made while the tab was hidden and still has its variants 4, 5 and 6.
        Assert.Equal(3, Rows[2].expanded_group_object!.transform.childCount);

        // No tests at all: no rows, and the typed assignment still works.
        Configure(null);
        AppConfig.state = AppConfig.STATE_LOADING;
        AppConfig.state = AppConfig.STATE_LOADED;
        run.host.Step(1);
        Assert.Empty(Rows);
        Assert.Empty(run.Lines(LogType.Exception));
    }
}
