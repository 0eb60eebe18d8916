using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One A/B test row: its id, countries, share and variant count, its variants under an expand button, or an assign button when it has none.</summary>
public class ABTestGroup : Behaviour
{
    public const string TEMPLATE_TEST_ID = "{TEST_ID}";
    public const string TEMPLATE_TEST_COUNTRIES = "{TEST_COUNTRIES}";
    public const string TEMPLATE_TEST_PERCENTAGE = "{TEST_PERCENTAGE}";
    public const string TEMPLATE_TEST_VARIANT_COUNT = "{TEST_VARIANT_COUNT}";
    public const string EXPANDED_TEXT = "-";
    public const string COLLAPSED_TEXT = "+";

    // Set with the template.
    public ABTestVariantGroup? variant_template;
    public SceneObject? expanded_group_object;
    public Button? expand_button;
    public Label? expand_button_text;
    public Button? assign_test_button;
    public Label? text_label;

    public readonly List<ABTestVariantGroup> ab_test_variant_groups = new();
    public AppConfigABTest? ab_test;
    public bool initialized;

    /// <summary>A variant was picked (the variant), or the test without variants (none).</summary>
    public event Action<AppConfigABTest, AppConfigABTestVariant?>? ABTestAssignedEvent;

    bool prepared;
    bool expanded;

    public bool entry_expanded
    {
        get => expanded;
        set
        {
            if (expanded == value) return;
            expanded = value;
            if (expand_button != null)
            {
                var face = expand_button.targetGraphic;
                if (face != null) face.color = expanded ? Color.gray : Color.white;
            }
            if (expand_button_text != null) expand_button_text.text = expanded ? EXPANDED_TEXT : COLLAPSED_TEXT;
            if (expanded_group_object != null) expanded_group_object.SetActive(expanded);
            // Inner first: each layout places its children at their sizes of the moment.
            if (expanded_group_object != null && expanded_group_object.transform is RectTransform inner) LayoutRebuilder.ForceRebuildLayoutImmediate(inner);
            if (transform is RectTransform self) LayoutRebuilder.ForceRebuildLayoutImmediate(self);
            if (transform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        }
    }

    protected override void Awake() => Prepare();

    /// <summary>
    /// The row's wake: the template's placeholder variants gone, the container hidden, the buttons
    /// connected. Also run first by <see cref="Init"/>, so a row made under a hidden tab (which
    /// wakes only when shown) keeps the variants made before it woke.
    /// </summary>
    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (expanded_group_object != null)
        {
            var holder = expanded_group_object.transform;
            for (int i = holder.childCount - 1; i >= 0; i--) Destroy(holder.GetChild(i).sceneObject);
            expanded_group_object.SetActive(false);
        }
        if (expand_button != null) expand_button.onClick.AddListener(OnClickExpandButton);
        if (assign_test_button != null) assign_test_button.onClick.AddListener(OnClickAssignTest);
    }

    /// <summary>Fills the row once; answers none for a test without a variants list (the row then only shows its text).</summary>
    public ABTestGroup? Init(AppConfigABTest test)
    {
        if (initialized) return this;
        Prepare();
        ab_test = test;
        if (text_label != null)
        {
            text_label.text = text_label.text
                .Replace(TEMPLATE_TEST_ID, test.test_id.ToString(CultureInfo.InvariantCulture))
                .Replace(TEMPLATE_TEST_COUNTRIES, test.enabled_countries ?? "")
                .Replace(TEMPLATE_TEST_PERCENTAGE, test.percentage.ToString("P2", CultureInfo.InvariantCulture))
                .Replace(TEMPLATE_TEST_VARIANT_COUNT, (test.variants != null ? test.variants.Count : 0).ToString(CultureInfo.InvariantCulture));
        }
        if (test.variants == null) return null;
        foreach (var variant in test.variants)
        {
            if (variant == null || variant_template == null) continue;
            var parent = expanded_group_object != null ? expanded_group_object.transform : transform;
            var row = Instantiate(variant_template, parent);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            row.Init(variant);
            row.ABTestVariantAssignedEvent += OnABTestVariantAssigned;
            ab_test_variant_groups.Add(row);
        }
        if (test.variants.Count == 0)
        {
            if (expand_button != null) expand_button.sceneObject.SetActive(false);
            if (assign_test_button != null) assign_test_button.sceneObject.SetActive(true);
        }
        initialized = true;
        return this;
    }

    void OnABTestVariantAssigned(AppConfigABTestVariant variant)
    {
        if (initialized && ab_test != null) ABTestAssignedEvent?.Invoke(ab_test, variant);
    }

    public void OnClickExpandButton() => entry_expanded = !entry_expanded;

    public void OnClickAssignTest()
    {
        if (initialized && ab_test != null) ABTestAssignedEvent?.Invoke(ab_test, null);
    }
}
