using System.Globalization;
using System.Text;
using Engine;

namespace VexaWORKS;

/// <summary>
/// One record of the event service: the event (name, parameters, type, callback, creation time)
/// and the context that is filled in when it is sent. Written as JSON in a fixed key order with
/// every value a JSON string; absent values are left out.
/// </summary>
public class VexaMetricsEvent
{
    public const string KEY_TIMESTAMP = "t";
    public const string KEY_USER_ID = "uid";
    public const string KEY_USER_PARAMETERS = "up";
    public const string KEY_SESSION_NUMBER = "sn";
    public const string KEY_APP_ID = "aid";
    public const string KEY_APP_VERSION_CODE = "av";
    public const string KEY_COUNTRY = "c";
    public const string KEY_PLATFORM = "p";
    public const string KEY_MAJOR_VERSION = "tpmaj";
    public const string KEY_MINOR_VERSION = "tpmin";
    public const string KEY_INSTALL_SOURCE_NAME = "istn";
    public const string KEY_INSTALL_SOURCE_MEDIUM = "istm";
    public const string KEY_INSTALL_SOURCE_SOURCE = "ists";
    public const string KEY_EVENT_NAME = "ev";
    public const string KEY_AB_TEST_ID = "abid";
    public const string KEY_AB_TEST_VARIANT_ID = "abv";
    public const string KEY_EVENT_PARAMETERS = "ep";
    public const int STRING_BUILDER_LENGTH = 256;

    /// <summary>Milliseconds as text, filled at send.</summary>
    public string? timeStamp;
    /// <summary>Seconds since the client initialised, at creation (negative for a record made before).</summary>
    public float realtimeSinceStartup;
    public long userID;
    public Dictionary<string, string?>? userParameters;
    public string? sessionNumber;
    public string? appID;
    public int appVersionCode;
    public string? country;
    public int platform;
    public int majorVersion;
    public int minorVersion;
    public string? installSourceName;
    public string? installSourceMedium;
    public string? installSourceSource;
    public string eventName;
    public int? abTestId;
    public int? abTestVariantId;
    public Dictionary<string, string?>? eventParameters;
    public EventType eventType;
    public Action<SendResult>? sendResultAction;
    public bool isTrimmed;

    /// <summary>The client's initialisation offset when <see cref="realtimeSinceStartup"/> was taken.</summary>
    internal float creationOffset;

    /// <summary>Reused for every record written on its own; main thread only.</summary>
    static StringBuilder? sharedBuilder;

    public VexaMetricsEvent(string eventName, Dictionary<string, string?>? eventParameters, EventType eventType, Action<SendResult>? sendResultAction)
    {
        this.eventName = eventName ?? "";
        this.eventParameters = eventParameters;
        this.eventType = eventType;
        this.sendResultAction = sendResultAction;
    }

    /// <summary>Counts <see cref="realtimeSinceStartup"/> from the initialisation at <paramref name="offset"/> (records cached before it fall before the base time).</summary>
    internal void Rebase(float offset)
    {
        if (offset == creationOffset) return;
        realtimeSinceStartup -= offset - creationOffset;
        creationOffset = offset;
    }

    public void SetInstallSourceData(InstallRefererData? source)
    {
        installSourceName = source?.name;
        installSourceMedium = source?.medium;
        installSourceSource = source?.source;
    }

    /// <summary>Hands the result to the callback; a failing callback is logged and absorbed.</summary>
    public void InvokeResultAction(SendResult result)
    {
        if (result == SendResult.Success && isTrimmed) result = SendResult.SuccessTrimmed;
        if (sendResultAction == null) return;
        try
        {
            sendResultAction(result);
        }
        catch (Exception e)
        {
            VexaMetricsWrapper.LogError("VexaMetricsEvent::InvokeResultAction(SendResult) - " + eventName + ", the callback failed\n" + e);
        }
    }

    public string ToJson()
    {
        var sb = sharedBuilder ??= new StringBuilder(STRING_BUILDER_LENGTH);
        sb.Clear();
        WriteJson(sb);
        return sb.ToString();
    }

    /// <summary>Appends the record's JSON; the batch writer calls this directly so a batch allocates only its own text.</summary>
    internal void WriteJson(StringBuilder sb)
    {
        bool first = true;
        sb.Append('{');
        Member(sb, ref first, KEY_TIMESTAMP, timeStamp);
        Member(sb, ref first, KEY_USER_ID, userID);
        Member(sb, ref first, KEY_SESSION_NUMBER, sessionNumber);
        Member(sb, ref first, KEY_APP_ID, appID);
        Member(sb, ref first, KEY_APP_VERSION_CODE, appVersionCode);
        Member(sb, ref first, KEY_EVENT_NAME, eventName);
        Member(sb, ref first, KEY_COUNTRY, country);
        Member(sb, ref first, KEY_PLATFORM, platform);
        Member(sb, ref first, KEY_MAJOR_VERSION, majorVersion);
        Member(sb, ref first, KEY_MINOR_VERSION, minorVersion);
        Member(sb, ref first, KEY_INSTALL_SOURCE_NAME, installSourceName);
        Member(sb, ref first, KEY_INSTALL_SOURCE_MEDIUM, installSourceMedium);
        Member(sb, ref first, KEY_INSTALL_SOURCE_SOURCE, installSourceSource);
        if (abTestId.HasValue) Member(sb, ref first, KEY_AB_TEST_ID, abTestId.Value);
        if (abTestVariantId.HasValue) Member(sb, ref first, KEY_AB_TEST_VARIANT_ID, abTestVariantId.Value);
        MapMember(sb, ref first, KEY_EVENT_PARAMETERS, eventParameters);
        MapMember(sb, ref first, KEY_USER_PARAMETERS, userParameters);
        sb.Append('}');
    }

    static void Key(StringBuilder sb, ref bool first, string key)
    {
        if (!first) sb.Append(',');
        first = false;
        Json.AppendQuoted(sb, key);
        sb.Append(':');
    }

    static void Member(StringBuilder sb, ref bool first, string key, string? value)
    {
        if (value == null) return;
        Key(sb, ref first, key);
        Json.AppendQuoted(sb, value);
    }

    static void Member(StringBuilder sb, ref bool first, string key, long value)
    {
        Key(sb, ref first, key);
        sb.Append('"').Append(CultureInfo.InvariantCulture, $"{value}").Append('"');
    }

    /// <summary>A nested object of the pairs whose value is present, in the order they were added; nothing when none is.</summary>
    static void MapMember(StringBuilder sb, ref bool first, string key, Dictionary<string, string?>? map)
    {
        if (map == null) return;
        bool open = false;
        foreach (var pair in map)
        {
            if (pair.Value == null) continue;
            if (!open)
            {
                Key(sb, ref first, key);
                sb.Append('{');
                open = true;
            }
            else sb.Append(',');
            Json.AppendQuoted(sb, pair.Key);
            sb.Append(':');
            Json.AppendQuoted(sb, pair.Value);
        }
        if (open) sb.Append('}');
    }
}
