/*
 * Gathers small conversions around a date parser that allows for swapped day and month.
 * DateTimeParse tries the current culture, then the one remembered in current_culture, then all
 * cultures, and passes the first success through GetValidatedDate, which may swap day and month or
 * fall back to the default. The clock comes from the now delegate, so replacing it shifts which
 * dates count as recent. The version, nullable and language conversions work independently of
 * this.
 */
using System.Globalization;
using Engine;

namespace VexaWORKS;

/// <summary>Bundle id, version codes, tolerant date parsing and the language's ISO code.</summary>
public static class SystemUtils
{
    /// <summary>How far in the past a parsed date may lie before the day/month swap is tried.</summary>
    public static readonly int MAX_DATE_DIFF_SECONDS = 604800;

    /// <summary>The culture that last parsed a date in the all-cultures search.</summary>
    public static CultureInfo? current_culture;

    /// <summary>The local clock; tests replace it.</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    public static string GetBundleID(string? bundle_id = null)
    {
        string id = bundle_id ?? Application.bundleIdentifier;
        // "air.demo.app" becomes "demo.app"; the ordinal match is case-sensitive, so
        // "Air.demo.app" stays whole.
        return id.StartsWith("air.", StringComparison.Ordinal) ? id.Substring(4) : id;
    }

    /// <summary>"a.b.c" to a×1,000,000 + b×1,000 + c; −1 (logged) for a part that is not a number or an overflow.</summary>
    public static int ConvertVersionStringToCode(string version)
    {
        int value = 0;
        // Each part shifts the earlier ones by three decimal digits: "1.2.3" goes 1, 1002,
        // 1002003. The number of parts matters, as "1.2" gives only 1002. Null or empty text
        // yields one empty part, which fails to parse and gives -1.
        foreach (string part in (version ?? "").Split('.'))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                Log.Error("SystemUtils.ConvertVersionStringToCode(string version) - string parameter couldn't be converted into an int");
                return -1;
            }
            try
            {
                // The checked context makes a too large code throw instead of wrapping: "2148.0.0"
                // would reach 2,148,000,000, above the int maximum of 2,147,483,647.
                value = checked(value * 1000 + number);
            }
            catch (OverflowException e)
            {
                Log.Error("SystemUtils.ConvertVersionStringToCode(string version) - CHECKED and CAUGHT: " + e.Message);
                return -1;
            }
        }
        return value;
    }

    public static string ConvertVersionCodeToString(int code)
    {
        // For 1002003, major is 1, minor is 1002 - 1000 = 2 and patch is 3, giving "1_2_3". With
        // its underscores, ConvertVersionStringToCode does not accept this text back.
        int major = code / 1000000;
        int minor = code / 1000 - major * 1000;
        int patch = code % 1000;
        return major.ToString(CultureInfo.InvariantCulture) + "_" + minor.ToString(CultureInfo.InvariantCulture) + "_" + patch.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Text that no culture can read, or a date rejected as too old, yields the current time.
    /// </summary>
    public static DateTime DateTimeParse(string date) => DateTimeParse(date, now());

    public static DateTime DateTimeParse(string date, DateTime default_date)
    {
        if (TryParseDate(date, CultureInfo.CurrentCulture, out var parsed))
            return GetValidatedDate(parsed, default_date);
        // The remembered culture goes before the full search because each failed attempt costs an
        // exception and a log entry.
        var cached = current_culture;
        if (cached != null && TryParseDate(date, cached, out parsed))
            return GetValidatedDate(parsed, default_date);
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            if (TryParseDate(date, culture, out parsed))
            {
                current_culture = culture;
                return GetValidatedDate(parsed, default_date);
            }
        }
        return default_date;
    }

    static bool TryParseDate(string date, CultureInfo culture, out DateTime parsed)
    {
        try
        {
            // Null is read as empty text, since DateTime.Parse throws ArgumentNullException for
            // null, which the catch below does not cover; empty text gives the FormatException it
            // expects.
            parsed = DateTime.Parse(date ?? "", culture);
            return true;
        }
        catch (FormatException e)
        {
            Log.Info("DateTime parse failed with error: " + e.Message);
            parsed = default;
            return false;
        }
    }

    /// <summary>
    /// A date within the last seven days (or in the future) is kept. An older one may have had day and
    /// month read the wrong way round: then the swapped date is taken when it is the recent one.
    /// </summary>
    public static DateTime GetValidatedDate(DateTime date, DateTime default_date)
    {
        DateTime current = now();
        if ((current - date).TotalSeconds < MAX_DATE_DIFF_SECONDS) return date;
        DateTime alternative;
        try
        {
            // Day and month change places: with the clock at 10 May, 5 April is 35 days old, but
            // its swap, 4 May, is about 6 days old and is taken. A day above 12 is no valid month,
            // so such an old date throws here and ends as default_date.
            alternative = new DateTime(date.Year, date.Day, date.Month, date.Hour, date.Minute, date.Second, date.Kind);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Info("GetValidatedDate failed to retrieve alternative date with error: " + e.Message);
            return default_date;
        }
        // Of the two readings, the one nearer to now (the original is already known to be too old).
        DateTime candidate = alternative > date ? alternative : date;
        // When both readings are too old the default is returned, not the date as parsed.
        return (current - candidate).TotalSeconds < MAX_DATE_DIFF_SECONDS ? candidate : default_date;
    }

    public static string GetSystemLanguageISOCode() => GetISOCode(Application.systemLanguage);

    internal static string GetISOCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "af",
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Basque => "eu",
        SystemLanguage.Belarusian => "be",
        SystemLanguage.Bulgarian => "bg",
        SystemLanguage.Catalan => "ca",
        SystemLanguage.Chinese => "zh",
        SystemLanguage.Czech => "cs",
        SystemLanguage.Danish => "da",
        SystemLanguage.Dutch => "nl",
        SystemLanguage.English => "en",
        SystemLanguage.Estonian => "et",
        SystemLanguage.Faroese => "fo",
        SystemLanguage.Finnish => "fi",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Greek => "el",
        SystemLanguage.Hebrew => "he",
        SystemLanguage.Hungarian => "hu",
        SystemLanguage.Icelandic => "is",
        SystemLanguage.Indonesian => "id",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Latvian => "lv",
        SystemLanguage.Lithuanian => "lt",
        SystemLanguage.Norwegian => "no",
        SystemLanguage.Polish => "pl",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Romanian => "ro",
        SystemLanguage.Russian => "ru",
        SystemLanguage.SerboCroatian => "sr",
        SystemLanguage.Slovak => "sk",
        SystemLanguage.Slovenian => "sl",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Swedish => "sv",
        SystemLanguage.Thai => "th",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.Ukrainian => "uk",
        SystemLanguage.Vietnamese => "vi",
        _ => "en",
    };

    /// <summary>
    /// Null becomes empty text, which keeps it apart from "0"; ConvertIntegerNullableToInteger
    /// folds null and 0 together.
    /// </summary>
    public static string ConvertIntegerNullableToString(int? value) => value.HasValue ? value.Value.ToString(CultureInfo.InvariantCulture) : "";

    public static int ConvertIntegerNullableToInteger(int? value) => value ?? 0;

    /// <summary>
    /// "R" writes enough digits for the text to parse back to the same double, and the invariant
    /// culture fixes '.' as the decimal separator.
    /// </summary>
    public static string ConvertDoubleNullableToString(double? value) => value.HasValue ? value.Value.ToString("R", CultureInfo.InvariantCulture) : "";

    public static double ConvertDoubleNullableToDouble(double? value) => value ?? 0;
}
