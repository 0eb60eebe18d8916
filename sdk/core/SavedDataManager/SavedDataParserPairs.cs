using System.Text.Json;

namespace VexaWORKS.SavedDataManager;

/// <summary>The saved-data file as a record: the list of its key/value entries in file order.</summary>
[Serializable]
public class SavedDataParserPairs
{
    public List<SavedDataParserPair>? pairs;

    /// <summary>The entries as a dictionary (a later duplicate key wins); empty when there are none.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var result = new Dictionary<string, string>();
        if (pairs == null) return result;
        foreach (var pair in pairs) result[pair.k] = pair.v;
        return result;
    }

    /// <summary>
    /// Maps the file text onto the record. Strict JSON: anything else throws a
    /// <see cref="JsonException"/> whose message names the problem. Unknown members are ignored,
    /// a missing <c>pairs</c> list leaves it unset.
    /// </summary>
    internal static SavedDataParserPairs Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("The saved data is not a JSON object.");
        var record = new SavedDataParserPairs();
        if (!root.TryGetProperty("pairs", out var list) || list.ValueKind == JsonValueKind.Null)
            return record;
        if (list.ValueKind != JsonValueKind.Array)
            throw new JsonException("'pairs' is not an array.");
        record.pairs = new List<SavedDataParserPair>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new JsonException("An entry of 'pairs' is not an object.");
            record.pairs.Add(new SavedDataParserPair { k = ReadText(item, "k"), v = ReadText(item, "v") });
        }
        return record;
    }

    static string ReadText(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind != JsonValueKind.String)
            throw new JsonException($"'{name}' of an entry is not a text.");
        // Also reads an escaped lone surrogate half, which a stored text may hold.
        return Engine.Json.StringOf(value);
    }
}
