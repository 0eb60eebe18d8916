/*
 * Checks the helpers of SystemUtils and MathUtils: version codes, bundle ids, numbers and dates in
 * different cultures, language codes and nullable values. Most tests are tables of input and
 * expected answer. The helpers depend on static state (the thread's culture, the replaceable clock
 * SystemUtils.now, the culture MathUtils remembers), which tests set first and Dispose puts back.
 * A listener on the engine's log collects messages, so tests can also require that a failure was
 * reported.
 */
using System.Globalization;
using Engine;
using VexaWORKS;
using VexaWORKS.Utils;

namespace Sdk.Tests.Utils;

public sealed class UtilitiesTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs, so Dispose can restore it whatever culture the test chose.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly Action<string, string, LogType> listener;

    public UtilitiesTests()
    {
        listener = (message, _, _) => { lock (log) log.Add(message); };
        Log.messageReceived += listener;
    }

    public void Dispose()
    {
        Log.messageReceived -= listener;
        CultureInfo.CurrentCulture = culture;
        SystemUtils.now = () => DateTime.Now;
        // A remembered culture would let the next test parse with the separators found by this
        // one.
        MathUtils.culture_info = null;
    }

    /// <summary>
    /// Each part weighs 1,000 times the one after it: 1.2.3 is 1 * 1,000,000 + 2 * 1,000 + 3. The
    /// last part is the unit however many there are, so "2.10" gives 2,010 and not 2,010,000.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1002003)]
    [InlineData("2.10", 2010)]
    [InlineData("5", 5)]
    [InlineData("1.0.0", 1000000)]
    [InlineData("10.20.30", 10020030)]
    public void Version_text_to_code(string version, int code) => Assert.Equal(code, SystemUtils.ConvertVersionStringToCode(version));

    /// <summary>
    /// The last row is well formed but too large: 3,000,000 * 1,000 exceeds the int maximum of
    /// 2,147,483,647, and the overflow is caught rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("1.2.x", "string parameter couldn't be converted into an int")]
    [InlineData("", "string parameter couldn't be converted into an int")]
    [InlineData("3000000.0", "CHECKED and CAUGHT: ")]
    public void Bad_version_texts_give_minus_one_and_a_log_line(string version, string logged)
    {
        Assert.Equal(-1, SystemUtils.ConvertVersionStringToCode(version));
        Assert.Contains(log, l => l.StartsWith("SystemUtils.ConvertVersionStringToCode(string version) - ") && l.Contains(logged));
    }

    /// <summary>
    /// Not an exact inverse of the parsing: the parts are joined with "_", and there are three of
    /// them even for a code that came from "5".
    /// </summary>
    [Theory]
    [InlineData(1002003, "1_2_3")]
    [InlineData(10020030, "10_20_30")]
    [InlineData(5, "0_0_5")]
    public void Version_code_to_text(int code, string text) => Assert.Equal(text, SystemUtils.ConvertVersionCodeToString(code));

    /// <summary>
    /// Only "air." at the very start is dropped; the same letters in the middle or at the end stay.
    /// </summary>
    [Theory]
    [InlineData("air.com.vexaworks.town", "com.vexaworks.town")]
    [InlineData("com.air.vexaworks", "com.air.vexaworks")]
    [InlineData("com.vexaworks.air.", "com.vexaworks.air.")]
    public void Bundle_id_drops_a_leading_air(string id, string expected) => Assert.Equal(expected, SystemUtils.GetBundleID(id));

    [Fact]
    public void Bundle_id_defaults_to_the_applications()
    {
        Application.bundleIdentifier = "com.vexaworks.vexatown";
        Assert.Equal("com.vexaworks.vexatown", SystemUtils.GetBundleID());
    }

    /// <summary>
    /// A lone separator is read as the decimal one in both cultures, although "." groups thousands
    /// in German and plain parsing could make 15 of "1.5". With both present, the later one is the
    /// decimal separator in these rows. The default of -1 equals no expected value, so a failed
    /// parse can't pass.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "1,5", 1.5)]
    [InlineData("de-DE", "1.5", 1.5)]
    [InlineData("en-US", "1,5", 1.5)]
    [InlineData("en-US", "1.5", 1.5)]
    [InlineData("de-DE", "2,25", 2.25)]
    [InlineData("de-DE", "1.234,5", 1234.5)]
    [InlineData("en-US", "1,234.5", 1234.5)]
    [InlineData("de-DE", "-3", -3.0)]
    public void Numbers_parse_with_either_decimal_separator(string cultureName, string text, double expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        Assert.Equal(expected, MathUtils.ParseDouble(text, -1));
        Assert.Equal((float)expected, MathUtils.ParseFloat(text, -1f));
    }

    [Fact]
    public void A_text_without_digits_gives_the_default_with_one_log_line()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal(7, MathUtils.ParseDouble("abc", 7));
        // Checked before the next call, so it counts the lines of this one parse only.
        Assert.Single(log, l => l.StartsWith("ParseDouble parse failed with error: "));
        // .NET knows "NaN" as the name of a floating-point value, yet the helper must answer with
        // the default.
        Assert.Equal(7f, MathUtils.ParseFloat("NaN", 7f));
    }

    [Fact]
    public void A_text_with_both_separators_is_tried_culture_by_culture_and_the_culture_kept()
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        // en-US reads "1.234,5" as nothing sensible; a culture with "," as decimal separator does.
        double value = MathUtils.ParseDouble("1.234,5", -1);
        Assert.Equal(1234.5, value);
        // The culture that made sense of the text is remembered in this static field. Only its
        // decimal separator is checked, as many cultures would do.
        Assert.NotNull(MathUtils.culture_info);
        Assert.Equal(",", MathUtils.culture_info!.NumberFormat.NumberDecimalSeparator);
    }

    /// <summary>
    /// A fixed clock for the date tests, 3 February 2026 at noon, so that "recent" does not depend
    /// on the day they run.
    /// </summary>
    static readonly DateTime Now = new(2026, 2, 3, 12, 0, 0);

    [Fact]
    public void A_recent_date_is_kept()
    {
        SystemUtils.now = () => Now;
        var sixDaysAgo = Now.AddDays(-6);
        Assert.Equal(sixDaysAgo, SystemUtils.GetValidatedDate(sixDaysAgo, DateTime.MinValue));
        // A date ahead of the clock is not treated as old, even 30 days on.
        var future = Now.AddDays(30);
        Assert.Equal(future, SystemUtils.GetValidatedDate(future, DateTime.MinValue));
    }

    [Fact]
    public void An_old_date_whose_day_and_month_swapped_is_recent_becomes_that_date()
    {
        SystemUtils.now = () => Now;
        // 2 January read the wrong way round is 1 February, two days before "now".
        var misread = new DateTime(2026, 1, 2, 10, 30, 15, 500);
        // The unswapped date lies 32 days back, too old to be kept. The time of day is carried
        // over down to the second, and the 500 milliseconds are dropped.
        Assert.Equal(new DateTime(2026, 2, 1, 10, 30, 15), SystemUtils.GetValidatedDate(misread, DateTime.MinValue));
    }

    [Fact]
    public void An_old_date_without_a_recent_swap_gives_the_default()
    {
        SystemUtils.now = () => Now;
        var fallback = new DateTime(2000, 1, 1);
        // The 20th cannot become a month.
        Assert.Equal(fallback, SystemUtils.GetValidatedDate(new DateTime(2025, 12, 20), fallback));
        Assert.Contains(log, l => l.StartsWith("GetValidatedDate failed to retrieve alternative date with error: "));
        // 5 March 2025 swapped is 3 May 2025: both long past.
        Assert.Equal(fallback, SystemUtils.GetValidatedDate(new DateTime(2025, 3, 5), fallback));
    }

    /// <summary>
    /// Both texts mean 1 February: German puts the day first, US English the month.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "01.02.2026 10:00:00", 2026, 2, 1)]
    [InlineData("en-US", "2/1/2026 10:00:00 AM", 2026, 2, 1)]
    public void Dates_parse_in_the_device_culture(string cultureName, string text, int y, int m, int d)
    {
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        SystemUtils.now = () => Now;
        Assert.Equal(new DateTime(y, m, d, 10, 0, 0), SystemUtils.DateTimeParse(text, DateTime.MinValue));
        // Without a default argument, unreadable text gives the current time of the replaceable
        // clock.
        Assert.Equal(Now, SystemUtils.DateTimeParse("not a date at all"));
    }

    /// <summary>
    /// Languages without a code of their own get "en". That includes the two Chinese variants,
    /// although plain Chinese gives "zh".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, "af")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    [InlineData(SystemLanguage.ChineseTraditional, "en")]
    [InlineData(SystemLanguage.ChineseSimplified, "en")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Hebrew, "he")]
    [InlineData(SystemLanguage.Norwegian, "no")]
    [InlineData(SystemLanguage.SerboCroatian, "sr")]
    [InlineData(SystemLanguage.Vietnamese, "vi")]
    [InlineData(SystemLanguage.Hindi, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void Language_to_ISO_code(SystemLanguage language, string code)
    {
        Application.systemLanguage = language;
        Assert.Equal(code, SystemUtils.GetSystemLanguageISOCode());
        Application.systemLanguage = SystemLanguage.English;
    }

    [Fact]
    public void Every_named_language_has_its_own_two_letter_code()
    {
        // Casts the values 0 to 39. As "en" is also the fallback, 40 distinct codes mean that at
        // most one of these values can end there.
        var codes = Enumerable.Range(0, 40).Select(i => SystemUtils.GetISOCode((SystemLanguage)i)).ToList();
        Assert.All(codes, c => Assert.Equal(2, c.Length));
        Assert.Equal(40, codes.Distinct().Count());
    }

    [Theory]
    [InlineData(null, "", 0)]
    [InlineData(42, "42", 42)]
    public void Nullable_integers(int? value, string text, int number)
    {
        Assert.Equal(text, SystemUtils.ConvertIntegerNullableToString(value));
        Assert.Equal(number, SystemUtils.ConvertIntegerNullableToInteger(value));
    }

    [Fact]
    public void Nullable_doubles_round_trip_through_their_text()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // The sum is 0.30000000000000004, which needs 17 digits to come back exactly, so a text
        // rounded to 0.3 would fail.
        double value = 0.1 + 0.2;
        string text = SystemUtils.ConvertDoubleNullableToString(value);
        // Parsed with the invariant culture while the current one is German: the text must use "."
        // whatever the device's culture.
        Assert.Equal(value, double.Parse(text, CultureInfo.InvariantCulture));
        Assert.Equal("", SystemUtils.ConvertDoubleNullableToString(null));
        Assert.Equal(0, SystemUtils.ConvertDoubleNullableToDouble(null));
    }
}
