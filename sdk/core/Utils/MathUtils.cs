/*
 * Turns number text into a double or float without depending on the device's decimal separator.
 * ParseDouble and ParseFloat hand their parse calls to TryParse, which uses the invariant culture
 * unless both '.' and ',' occur, and then searches the cultures. Attempt turns parse exceptions
 * into a logged false, on which the caller's default is returned. The culture found by a search is
 * kept in culture_info and tried before the next one.
 */
using System.Globalization;
using Engine;

namespace VexaWORKS;

/// <summary>Number parsing that survives the decimal separator of any device culture.</summary>
public static class MathUtils
{
    /// <summary>The culture that last parsed a number in the all-cultures search.</summary>
    public static CultureInfo? culture_info;

    public static double ParseDouble(string text, double default_val)
    {
        return TryParse(text, "ParseDouble parse failed with error: ",
            (t, c) => double.Parse(t, c), (t) => double.Parse(t, NumberStyles.Any, CultureInfo.InvariantCulture),
            out double value) ? value : default_val;
    }

    public static float ParseFloat(string text, float default_val)
    {
        if (!TryParse(text, "ParseFloat parse failed with error: ",
            (t, c) => float.Parse(t, c), (t) => float.Parse(t, NumberStyles.Any, CultureInfo.InvariantCulture),
            out float value)) return default_val;
        // The text "NaN" parses without an exception, so it takes this check to end in the
        // default.
        return float.IsNaN(value) ? default_val : value;
    }

    /// <summary>The quiet fast path: "," read as ".", invariant culture; no log on failure.</summary>
    internal static bool TryParseDoubleQuiet(string? text, out double value)
    {
        value = 0;
        return text != null && double.TryParse(text.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture, out value);
    }

    static bool TryParse<T>(string text, string logPrefix, Func<string, CultureInfo, T> parseIn, Func<string, T> parseInvariant, out T value)
    {
        value = default!;
        text ??= "";
        if (text.Contains('.') && text.Contains(','))
        {
            // With both signs present, only a culture can say which one groups: "1,234.5" gives
            // 1234.5 under en-US, while de-DE rejects it.
            if (Attempt(() => parseIn(text, CultureInfo.CurrentCulture), logPrefix, out value)) return true;
            var cached = culture_info;
            if (cached != null && Attempt(() => parseIn(text, cached), logPrefix, out value)) return true;
            foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
            {
                if (Attempt(() => parseIn(text, culture), logPrefix, out value))
                {
                    culture_info = culture;
                    return true;
                }
            }
            return false;
        }
        // A comma counts here as the decimal separator, never as grouping: "1,5" gives 1.5 and
        // "1,234" gives 1.234, but "1,234,567" becomes "1.234.567" and fails.
        return Attempt(() => parseInvariant(text.Replace(',', '.')), logPrefix, out value);
    }

    static bool Attempt<T>(Func<T> parse, string logPrefix, out T value)
    {
        try
        {
            value = parse();
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Info(logPrefix + e.Message);
            value = default!;
            return false;
        }
    }
}
