namespace Engine;

/// <summary>
/// The plain-record JSON mapping used by saved documents (see engine/README.md for the rules).
/// </summary>
public static partial class Json
{
    /// <summary>Writes the public fields of <paramref name="value"/> in declaration order.</summary>
    public static string ToJson(object? value, bool pretty = false) => throw new NotImplementedException();
    /// <summary>Reads a record; missing keys keep the record's defaults, unknown keys are ignored.</summary>
    public static T FromJson<T>(string json) => throw new NotImplementedException();
    public static object? FromJson(string json, Type type) => throw new NotImplementedException();
    /// <summary>Reads into an existing record, overwriting only the keys present.</summary>
    public static void FromJsonOverwrite(string json, object target) => throw new NotImplementedException();
}
