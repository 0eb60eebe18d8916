using System.Globalization;
using System.Text;

/// <summary>One package or native library a build carries, as the debug console's Versions tab lists it.</summary>
public class PackageVersion
{
    public string name;
    public string version;
    public DateTime? date;

    public PackageVersion(string name, string version, DateTime? date = null)
    {
        this.name = name;
        this.version = version;
        this.date = date;
    }

    /// <summary>"name: version date"; a record without a date keeps the trailing space.</summary>
    public override string ToString() => name + ": " + version + " " + GetFormattedDate();

    /// <summary>"January 02, 2024", or the empty text without a date.</summary>
    public string GetFormattedDate() =>
        date.HasValue ? date.Value.ToString("MMMM dd, yyyy", CultureInfo.InvariantCulture) : "";

    /// <summary>The name split into words with " Package" appended: IronSourceMediation → "Iron Source Mediation Package".</summary>
    public string GetFormattedName()
    {
        var sb = new StringBuilder(name.Length + 16);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i + 1 < name.Length && char.IsLower(name[i + 1])) sb.Append(' ');
            sb.Append(c);
        }
        return (sb.ToString().Replace("Package", "") + " Package").Trim();
    }
}
