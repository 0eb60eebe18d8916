/*
 * Writes the variant's id into the label's placeholder and raises an event carrying that variant
 * when the assign button is pressed; ABTestGroup creates the rows, calls Init and listens to the
 * event.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One variant of an A/B test row, with its assign button.</summary>
public class ABTestVariantGroup : Behaviour
{
    public const string TEMPLATE_TEST_VARIANT_ID = "{TEST_VARIANT_ID}";

    // Set with the template.
    public Button? assign_button;
    public Label? label_text;

    public AppConfigABTestVariant? ab_test_variant;
    public bool initialized;

    public event Action<AppConfigABTestVariant>? ABTestVariantAssignedEvent;

    bool connected;

    protected override void Awake() => Connect();

    void Connect()
    {
        // Awake and Init both come here, in either order; without the flag one press would raise
        // the event twice.
        if (connected) return;
        connected = true;
        if (assign_button != null) assign_button.onClick.AddListener(OnClickAssignButton);
    }

    public ABTestVariantGroup Init(AppConfigABTestVariant variant)
    {
        // The first fill uses up the placeholder, so a filled row keeps its variant.
        if (initialized) return this;
        Connect();
        ab_test_variant = variant;
        if (label_text != null) label_text.text = label_text.text.Replace(TEMPLATE_TEST_VARIANT_ID, variant.variant_id.ToString(CultureInfo.InvariantCulture));
        initialized = true;
        return this;
    }

    public void OnClickAssignButton()
    {
        if (ab_test_variant != null) ABTestVariantAssignedEvent?.Invoke(ab_test_variant);
    }
}
