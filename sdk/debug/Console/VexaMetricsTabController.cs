using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The "VexaMetrics" tab: the event service's pseudo user id (copied by a tap), this device's
/// sampling value (editable) and one expandable row per configured event with its rules.
/// </summary>
public class VexaMetricsTabController : Behaviour
{
    public const string USER_ID_PREFIX = "User ID: ";
    public const string USER_ID_COPIED = "User ID copied";
    public const float COPIED_SECONDS = 1f;
    public const int PERCENTAGE_FIELD_LENGTH = 10;

    // Set with the scene.
    public InputField? percentageInputField;
    public LogEntry? eventEntry;
    public Transform? eventContentsParent;
    public Label? userIDText;

    public bool eventsAdded;

    readonly Action onInitialized;

    public VexaMetricsTabController() => onInitialized = OnInitialized;

    protected override void OnEnable()
    {
        OnInitialized();
        VexaMetricsWrapper.onInitialized.Remove(onInitialized);
        VexaMetricsWrapper.onInitialized.Add(onInitialized);
    }

    protected override void OnDisable() => VexaMetricsWrapper.onInitialized.Remove(onInitialized);

    /// <summary>The id and the sampling value again, and the event rows once there is a configuration.</summary>
    public void OnInitialized()
    {
        if (userIDText != null) userIDText.text = UserIdLine();
        if (percentageInputField != null)
        {
            var value = VexaMetricsWrapper.UserPercentageString;
            percentageInputField.text = value.Length > PERCENTAGE_FIELD_LENGTH ? value[..PERCENTAGE_FIELD_LENGTH] : value;
        }
        AddEvents();
    }

    static string UserIdLine() => USER_ID_PREFIX + VexaMetricsWrapper.UserID.ToString(CultureInfo.InvariantCulture);

    void AddEvents()
    {
        var config = VexaMetricsWrapper.config;
        if (eventsAdded || config == null) return;
        eventsAdded = true;
        if (eventEntry == null) return;
        AddRows(config.defaultEvents);
        AddRows(config.customEvents);
    }

    void AddRows(List<EventConfig>? events)
    {
        if (events == null) return;
        foreach (var rule in events)
        {
            if (rule == null) continue;
            var row = eventContentsParent != null ? Instantiate(eventEntry!, eventContentsParent) : Instantiate(eventEntry!);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            row.Init(EventText(rule));
        }
    }

    /// <summary>The event's name, then its rules, one per line.</summary>
    public static string EventText(EventConfig rule)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(rule.ev).Append('\n')
            .Append("Enabled: ").Append(rule.en ? "True" : "False").Append('\n')
            .Append("Maximum times event can be tracked: ").Append(rule.mts <= 0 ? "infinite" : rule.mts.ToString(inv)).Append('\n')
            .Append("Maximum amount of additional parameters: ").Append(rule.mp.ToString(inv)).Append('\n')
            .Append("Percentage of events tracked: ").Append(rule.p.ToString(inv)).Append('\n');
        if (rule.pr != null && rule.pr.Count > 0)
        {
            text.Append("Custom Parameters: \n");
            foreach (var entry in rule.pr)
                if (entry != null) text.Append("  '").Append(entry.k).Append("': '").Append(entry.v).Append("'\n");
        }
        return text.ToString();
    }

    /// <summary>Copies the user id; the label thanks for 1000 ms of real time.</summary>
    public void OnClickUserId() => StartCoroutine(CopyUserId());

    IEnumerator CopyUserId()
    {
        var line = UserIdLine();
        Clipboard.text = VexaMetricsWrapper.UserID.ToString(CultureInfo.InvariantCulture);
        if (userIDText != null) userIDText.text = USER_ID_COPIED;
        yield return new WaitForSecondsRealtime(COPIED_SECONDS);
        if (userIDText != null) userIDText.text = line;
    }

    /// <summary>Applies the typed value ("." or "," as separator; 0 for text that is no number), clamped by the client.</summary>
    public void SetCurrentValue()
    {
        var text = percentageInputField != null ? percentageInputField.text : "";
        VexaMetricsWrapper.SetUserEventsPercentage(MathUtils.ParseDouble(text, 0));
    }
}
