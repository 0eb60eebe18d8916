using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The "A/B" tab: the configuration's A/B tests with their variants, the assigned test and variant
/// live, and a forced assignment of this device to a listed or a typed test and variant, written
/// where the A/B assignment keeps it.
/// </summary>
public class ContentAB : Behaviour
{
    // Set with the scene.
    public Label? current_test_id_label_text;
    public Label? current_variant_id_label_text;
    public Transform? content;
    public ABTestGroup? test_group_template;
    public InputField? custom_test_input_field;
    public InputField? custom_variant_input_field;
    public Button? custom_test_assign_button;

    public readonly List<ABTestGroup> ab_test_groups = new();
    public int current_test;
    public int current_variant;

    bool subscribed;

    protected override void Awake()
    {
        if (custom_test_assign_button != null) custom_test_assign_button.onClick.AddListener(OnClickAssignCustomTestButton);
        if (AppConfig.state == AppConfig.STATE_LOADED) BuildRows();
        else
        {
            AppConfig.OnStateChanged += OnAppConfigStateChanged;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed) AppConfig.OnStateChanged -= OnAppConfigStateChanged;
    }

    void OnAppConfigStateChanged(int state)
    {
        if (state == AppConfig.STATE_LOADED) BuildRows();
    }

    /// <summary>One row per test of the configuration, in order, the earlier rows gone.</summary>
    public void BuildRows()
    {
        ab_test_groups.Clear();
        if (content != null)
            for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).sceneObject);
        var settings = AppConfig.settings;
        var tests = settings != null && settings.ab_tests != null ? settings.ab_tests.tests : null;
        if (tests == null || test_group_template == null) return;
        foreach (var test in tests)
        {
            if (test == null) continue;
            var row = content != null ? Instantiate(test_group_template, content) : Instantiate(test_group_template);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            var registered = row.Init(test);
            if (registered == null) continue;
            registered.ABTestAssignedEvent += OnABTestAssigned;
            ab_test_groups.Add(registered);
        }
    }

    protected override void Update()
    {
        if (ABTesting.test_id != current_test)
        {
            current_test = ABTesting.test_id;
            if (current_test_id_label_text != null) current_test_id_label_text.text = current_test.ToString(CultureInfo.InvariantCulture);
        }
        if (ABTesting.variant_id != current_variant)
        {
            current_variant = ABTesting.variant_id;
            if (current_variant_id_label_text != null) current_variant_id_label_text.text = current_variant.ToString(CultureInfo.InvariantCulture);
        }
        if (custom_test_assign_button != null)
        {
            bool filled = Filled(custom_test_input_field) && Filled(custom_variant_input_field);
            if (custom_test_assign_button.interactable != filled) custom_test_assign_button.interactable = filled;
        }
    }

    static bool Filled(InputField? field) => field != null && !string.IsNullOrWhiteSpace(field.text);

    public void OnABTestAssigned(AppConfigABTest test, AppConfigABTestVariant? variant)
    {
        if (test == null) return;
        if (variant != null) AssignTest(test.test_id, variant.variant_id, variant.parameters);
        else AssignTest(test.test_id, 0, null);
    }

    /// <summary>Both fields as 32-bit integers (blanks around allowed): they empty and the assignment runs; otherwise nothing.</summary>
    public void OnClickAssignCustomTestButton()
    {
        if (custom_test_input_field == null || custom_variant_input_field == null) return;
        if (!int.TryParse(custom_test_input_field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int test)
            || !int.TryParse(custom_variant_input_field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int variant)) return;
        custom_test_input_field.text = "";
        custom_variant_input_field.text = "";
        AssignTest(test, variant, null);
    }

    /// <summary>
    /// Assigns this device as the A/B assignment would, in this run and the next; its state stays.
    /// No parameters are kept as the empty text.
    /// </summary>
    public static void AssignTest(int test_id, int variant_id, string? variant_parameters)
    {
        string parameters = variant_parameters ?? "";
        ABTesting.test_id = test_id;
        ABTesting.variant_id = variant_id;
        ABTesting.variant_parameters = parameters;
        SavedData.SetInt(ABTesting.KEY_AB_TEST_ID, test_id);
        SavedData.SetInt(ABTesting.KEY_AB_TEST_VARIANT_ID, variant_id);
        SavedData.SetString(ABTesting.KEY_AB_TEST_VARIANT_PARAMETERS, parameters);
    }
}
