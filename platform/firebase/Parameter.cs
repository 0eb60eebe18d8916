using System.Globalization;

namespace Firebase.Analytics;

/// <summary>One named event parameter, kept as text the way the log file shows it.</summary>
public sealed class Parameter
{
    public string Name { get; }
    public string Value { get; }

    public Parameter(string name, string value)
    {
        Name = name;
        Value = value ?? "";
    }

    public Parameter(string name, long value) : this(name, value.ToString(CultureInfo.InvariantCulture)) { }

    public Parameter(string name, double value) : this(name, value.ToString("R", CultureInfo.InvariantCulture)) { }
}
