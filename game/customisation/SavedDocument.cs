using Engine;
using VexaWORKS;

namespace Game;

/// <summary>Reads a saved JSON document of the customisation records.</summary>
internal static class SavedDocument
{
    /// <summary>
    /// The record under <paramref name="key"/>, or none when nothing is stored. A stored text that does
    /// not parse, or maps to no record, reads as absent with one warning naming the key.
    /// </summary>
    public static T? Read<T>(string key) where T : class
    {
        string? json = SavedData.GetJSON(key, null);
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var record = Json.FromJson<T>(json);
            if (record != null) return record;
            Log.Warning(typeof(T).Name + ": the saved \"" + key + "\" holds no record; starting afresh");
        }
        catch (FormatException e)
        {
            Log.Warning(typeof(T).Name + ": the saved \"" + key + "\" cannot be read; starting afresh (" + OutsideText.ForLog(e.Message) + ")");
        }
        return null;
    }

    /// <summary>Stores the record under <paramref name="key"/> and asks the store to save.</summary>
    public static void Write(string key, object record)
    {
        SavedData.SetJSON(key, Json.ToJson(record));
        SavedData.Save();
    }
}
