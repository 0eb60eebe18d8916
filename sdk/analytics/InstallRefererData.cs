using Engine;

namespace VexaWORKS;

/// <summary>
/// Where the installation came from, read from the store's install-referrer text and saved once
/// under "install_referrer_json"; later runs answer from the saved copy.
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
    /// Builds the record from a percent-encoded "key=value&amp;..." text and saves it. No text: an
    /// empty record, nothing saved. A malformed text still gives a record: a piece without "="
    /// contributes nothing, and of a key given twice the first occurrence counts.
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

    static Dictionary<string, string> Parse(string referrerData)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string text = Uri.UnescapeDataString(referrerData);
        foreach (var piece in text.Split('&'))
        {
            int eq = piece.IndexOf('=');
            if (eq < 0)
            {
                if (piece.Length > 0) Log.Warning("InstallRefererData: skipped a referrer part without '=': \"" + piece + "\"");
                continue;
            }
            string key = piece.Substring(0, eq);
            int next = piece.IndexOf('=', eq + 1);
            string value = next < 0 ? piece.Substring(eq + 1) : piece.Substring(eq + 1, next - eq - 1);
            if (!values.TryAdd(key, value)) Log.Warning("InstallRefererData: referrer key \"" + key + "\" given twice; the first value counts");
        }
        return values;
    }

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
                Log.Warning("InstallRefererData::TryGetFromSavedData: unreadable saved record: " + e.Message);
            }
        }
        data = record;
        return true;
    }

    public override string ToString() => "Name: '" + name + "', medium: '" + medium + "', source: '" + source + "'";
}
