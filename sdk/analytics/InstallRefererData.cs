using Engine;

namespace VexaWORKS;

/// <summary>
/// Where the installation came from, read from the store's install-referrer text and saved once
/// under "install_referrer_json"; later runs answer from the saved copy. A malformed text is never
/// saved, so the next run asks again.
/// </summary>
[Serializable]
public class InstallRefererData
{
    public const string NAME_KEY = "utm_campaign";
    public const string MEDIUM_KEY = "utm_medium";
    public const string SOURCE_KEY = "utm_source";
    public const string SAVED_DATA_KEY = "install_referrer_json";

    public string? name;
    public string? medium;
    public string? source;

    public InstallRefererData() { }

    /// <summary>
    /// Builds the record from the install-referrer text ("name=value" parts joined by "&amp;") and
    /// saves it. No text: an empty record, nothing saved. A part without "=", or a name given twice,
    /// makes the construction fail with a <see cref="FormatException"/>: no record, nothing saved.
    /// </summary>
    public InstallRefererData(string? referrerData)
    {
        if (string.IsNullOrEmpty(referrerData)) return;

        var values = Parse(referrerData);
        values.TryGetValue(NAME_KEY, out name);
        values.TryGetValue(MEDIUM_KEY, out medium);
        values.TryGetValue(SOURCE_KEY, out source);

        SavedData.SetJSON(SAVED_DATA_KEY, Json.ToJson(this));
    }

    /// <summary>
    /// The parts split first and each name and value decoded on its own, so that an encoded "&amp;"
    /// or "=" inside a value stays in that value. A text with no raw "=" arrived encoded as a whole
    /// and is decoded once before it is split.
    /// </summary>
    static Dictionary<string, string> Parse(string referrerData)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string text = referrerData.Contains('=') ? referrerData : Decode(referrerData);
        foreach (var part in text.Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) throw new FormatException("InstallRefererData: a referrer part has no '=': \"" + OutsideText.ForLog(part) + "\"");
            int next = part.IndexOf('=', eq + 1);
            string key = Decode(part.Substring(0, eq));
            string value = Decode(next < 0 ? part.Substring(eq + 1) : part.Substring(eq + 1, next - eq - 1));
            if (!values.TryAdd(key, value)) throw new FormatException("InstallRefererData: the referrer gives \"" + OutsideText.ForLog(key) + "\" twice");
        }
        return values;
    }

    static string Decode(string text) => Uri.UnescapeDataString(text);

    /// <summary>The saved record, when "install_referrer_json" exists.</summary>
    public static bool TryGetFromSavedData(out InstallRefererData? data)
    {
        data = null;
        if (!SavedData.HasKey(SAVED_DATA_KEY)) return false;
        string? json = SavedData.GetJSON(SAVED_DATA_KEY, null);
        var record = new InstallRefererData();
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                Json.FromJsonOverwrite(json, record);
            }
            catch (Exception e)
            {
                // A damaged saved copy is not a reason to lose the answer; the fields stay empty.
                Log.Warning("InstallRefererData::TryGetFromSavedData: unreadable saved record: " + OutsideText.ForLog(e.Message));
            }
        }
        data = record;
        return true;
    }

    public override string ToString() => "Name: '" + name + "', medium: '" + medium + "', source: '" + source + "'";
}
