/*
 * Checks the text Json writes and what it accepts back, mostly through Record, which has a field
 * of each common kind and some members that must be skipped. Most tests either compare exact text
 * or send an object through ToJson and FromJson and compare the fields. Reading fills in an object
 * that already has its defaults, so several tests look at what stays when keys are missing. Tests
 * that switch the thread's culture restore it in a finally block.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Services;

public class JsonTests
{
    /// <summary>
    /// The values have gaps, so writing a member's position instead of its value would show: Plum
    /// is 7, not 2.
    /// </summary>
    public enum Fruit { Apple = 0, Pear = 3, Plum = 7 }

    public class Inner
    {
        public int count = 1;
        public string label = "inner";
    }

    public class Base
    {
        public int baseValue;
    }

    /// <summary>
    /// Many defaults are neither zero nor empty, so a test can tell a field left alone from one
    /// reset to its type's default.
    /// </summary>
    public class Record : Base
    {
        public string name = "default";
        public int level = 5;
        public float speed;
        public double precise;
        public bool flag;
        public Fruit fruit = Fruit.Pear;
        public List<int> numbers = new();
        public Inner inner = new();
        public List<Inner> inners = new();
        public Fruit[] basket = Array.Empty<Fruit>();
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Color tint = Color.white;
        public Dictionary<string, int> counts = new();
        public int? maybe;
        /// <summary>
        /// From here to fixedValue come members that are neither written nor read, apart from the
        /// public tint, counts and maybe above; Secret lets a test see that the private field was
        /// left alone.
        /// </summary>
        private int secret = 42;
        public int Property { get; set; } = 9;
        [NonSerialized] public int runtimeOnly = 3;
        public readonly int fixedValue = 1;
        public Action? callback;
        public int Secret => secret;
        public void SetSecret(int v) => secret = v;
    }

    /// <summary>
    /// Each value differs from Record's default, so a field lost on the way shows up. The name
    /// mixes a quote, a line feed, a backslash, a control character and a surrogate pair.
    /// </summary>
    static Record Sample() => new()
    {
        baseValue = -3,
        name = "Tom \"the\" cat\n\\ \u0001 ü 😀",
        level = 12,
        speed = 0.1f,
        precise = 1.0 / 3.0,
        flag = true,
        fruit = Fruit.Plum,
        numbers = new() { 1, -2, 3 },
        inner = new Inner { count = 7, label = "x" },
        inners = new() { new Inner { count = 2 }, new Inner { count = 3, label = "y" } },
        basket = new[] { Fruit.Apple, Fruit.Plum },
        position = new Vector3(1.5f, -2.25f, 1e-7f),
        rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        tint = new Color(0.2f, 0.4f, 0.6f, 0.8f),
        counts = new() { ["wood"] = 12, ["stone"] = 0 },
        maybe = 4,
    };

    [Fact]
    public void RoundTripKeepsEveryWrittenFieldUnderAGermanCulture()
    {
        var a = Sample();
        var saved = CultureInfo.CurrentCulture;
        string json;
        Record b;
        try
        {
            // German uses a decimal comma, so a writer that followed the culture would give 0,1,
            // which breaks the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            json = Json.ToJson(a);
            b = Json.FromJson<Record>(json);
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Contains("\"speed\":0.1,", json);
        Assert.Contains("\"x\":1.5,\"y\":-2.25,", json);
        Assert.Equal(a.baseValue, b.baseValue);
        Assert.Equal(a.name, b.name);
        Assert.Equal(a.level, b.level);
        Assert.Equal(a.speed, b.speed);
        Assert.Equal(a.precise, b.precise);
        Assert.Equal(a.flag, b.flag);
        Assert.Equal(a.fruit, b.fruit);
        Assert.Equal(a.numbers, b.numbers);
        Assert.Equal((7, "x"), (b.inner.count, b.inner.label));
        Assert.Equal(new[] { (2, "inner"), (3, "y") }, b.inners.Select(i => (i.count, i.label)));
        Assert.Equal(a.basket, b.basket);
        Assert.Equal(a.position, b.position);
        Assert.Equal(a.rotation, b.rotation);
        Assert.Equal(a.tint, b.tint);
        Assert.Equal(a.counts, b.counts);
        Assert.Equal(4, b.maybe);
    }

    [Fact]
    public void LayoutIsFieldsInDeclarationOrderBaseFirstEnumsAsIntegers()
    {
        var r = new Record { numbers = new() { 1 }, name = "n", speed = 0.5f };
        // Whole floats carry no decimal point, Pear is written as 3, and a null maybe is still
        // written, not left out.
        Assert.Equal(
            "{\"baseValue\":0,\"name\":\"n\",\"level\":5,\"speed\":0.5,\"precise\":0,\"flag\":false,\"fruit\":3,\"numbers\":[1]," +
            "\"inner\":{\"count\":1,\"label\":\"inner\"},\"inners\":[],\"basket\":[],\"position\":{\"x\":0,\"y\":0,\"z\":0}," +
            "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"tint\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"counts\":{},\"maybe\":null}",
            Json.ToJson(r));
    }

    [Fact]
    public void PrivateFieldsPropertiesAndRuntimeFieldsAreNeitherWrittenNorRead()
    {
        var json = Json.ToJson(new Record());
        // The quotes make each name match a whole key, and case counts: secret is the field,
        // Secret the property.
        foreach (var hidden in new[] { "secret", "Property", "runtimeOnly", "fixedValue", "callback", "Secret" })
            Assert.DoesNotContain("\"" + hidden + "\"", json);
        // The values differ from the defaults 42, 9 and 3, so reading any of them would show.
        var r = Json.FromJson<Record>("{\"secret\":1,\"Property\":2,\"runtimeOnly\":5}");
        Assert.Equal((42, 9, 3), (r.Secret, r.Property, r.runtimeOnly));
    }

    /// <summary>
    /// A null for a value type such as level acts like a missing key, so level stays 5. An empty
    /// inner object keeps Inner's own defaults as well.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"unknown\":[1,{\"deep\":true}],\"other\":\"x\"}")]
    [InlineData("{\"inner\":{}}")]
    [InlineData("{\"level\":null}")]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored(string json)
    {
        var r = Json.FromJson<Record>(json);
        Assert.Equal(("default", 5, Fruit.Pear, 1, "inner", Quaternion.Identity, Color.white), (r.name, r.level, r.fruit, r.inner.count, r.inner.label, r.rotation, r.tint));
    }

    [Fact]
    public void MissingVectorComponentsKeepTheirDefaults()
    {
        // Components are read over the field's present value, not over zeros: w stays 1 from
        // Identity, and r, b and a stay 1 from white.
        var r = Json.FromJson<Record>("{\"rotation\":{\"x\":0.5},\"tint\":{\"g\":0}}");
        Assert.Equal(new Quaternion(0.5f, 0, 0, 1), r.rotation);
        Assert.Equal(new Color(1, 0, 1, 1), r.tint);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-123456.79f)]
    [InlineData(1e-38f)]
    [InlineData(3.4028235e38f)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FloatsRoundTripExactlyUnderAnyCulture(float value)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Dividing by 7.0 gives a double that mostly needs more digits than a float holds, so
            // precise would show a loss to float precision.
            var json = Json.ToJson(new Record { speed = value, precise = value / 7.0 });
            // NaN and infinity have no JSON number form, so for them only the round trip is
            // checked.
            if (float.IsFinite(value)) Assert.Contains("\"speed\":" + value.ToString("R", CultureInfo.InvariantCulture) + ",", json);
            var back = Json.FromJson<Record>(json);
            // Bits are compared because 0 and -0 count as equal as floats.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.speed));
            Assert.Equal(BitConverter.DoubleToInt64Bits(value / 7.0), BitConverter.DoubleToInt64Bits(back.precise));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void FloatsUseTheShortestForm()
    {
        // The digits are the fewest that read back to the same float: 0.1, not the longer value it
        // has as a double.
        Assert.Equal("{\"x\":0.1,\"y\":2,\"z\":-1.5E-07}", Json.ToJson(new Vector3(0.1f, 2f, -1.5e-7f)));
    }

    [Theory]
    [InlineData("quote\"", "\"quote\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("line\nfeed\r\ttab", "\"line\\nfeed\\r\\ttab\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("ü😀", "\"ü😀\"")]
    public void StringsAreEscaped(string text, string expected)
    {
        Assert.Equal(expected, Json.ToJson(text));
        Assert.Equal(text, Json.FromJson<string>(expected));
    }

    [Fact]
    public void ALoneSurrogateIsKeptAsItsEscapeAndReadsBack()
    {
        string text = "lone " + (char)0xD800 + "! and " + (char)0xDC00;
        var json = Json.ToJson(text);
        // Half a surrogate pair has no valid UTF-8 form and would be replaced when the text is
        // saved, so it's written as an escape.
        Assert.Equal("\"lone \\ud800! and \\udc00\"", json);
        Assert.Equal(text, Json.FromJson<string>(json));
    }

    /// <summary>
    /// The first three are broken JSON. The others parse but don't fit: an array for the object, a
    /// fraction or 99999999999 for an int, and values of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"level\":1,}")]
    [InlineData("[1,2]")]
    [InlineData("{\"level\":\"5\"}")]
    [InlineData("{\"level\":1.5}")]
    [InlineData("{\"level\":99999999999}")]
    [InlineData("{\"name\":5}")]
    [InlineData("{\"numbers\":{}}")]
    [InlineData("{\"flag\":1}")]
    public void BadTextOrWrongKindsFailClearly(string json)
    {
        var e = Assert.Throws<FormatException>(() => Json.FromJson<Record>(json));
        // The prefix tells Json's own error from a FormatException passed on from a number parser.
        Assert.StartsWith("Json: ", e.Message);
    }

    [Fact]
    public void WholeNumbersWrittenAsFloatsReadIntoIntegers()
    {
        // 3.0 loses nothing as an int, unlike the 1.5 that is refused above.
        Assert.Equal(3, Json.FromJson<Record>("{\"level\":3.0}").level);
        Assert.Equal(Fruit.Plum, Json.FromJson<Record>("{\"fruit\":7}").fruit);
        // No member has the value 99; it is kept as a bare number instead of failing.
        Assert.Equal((Fruit)99, Json.FromJson<Record>("{\"fruit\":99}").fruit);
    }

    [Fact]
    public void NullsRoundTripForReferencesAndKeepValueTypes()
    {
        // name, inner and numbers start out non-null in a new Record, so finding null after the
        // round trip shows that the null was read and stored.
        var r = new Record { name = null!, inner = null!, numbers = null!, maybe = null };
        var back = Json.FromJson<Record>(Json.ToJson(r));
        Assert.Null(back.name);
        Assert.Null(back.inner);
        Assert.Null(back.numbers);
        Assert.Null(back.maybe);
        Assert.Null(Json.FromJson<Record>("null"));
    }

    [Fact]
    public void OverwriteChangesOnlyThePresentKeys()
    {
        var r = Sample();
        // The nested object is updated in place: count stays at Sample's 7, where a new Inner
        // would have 1.
        Json.FromJsonOverwrite("{\"level\":1,\"inner\":{\"label\":\"z\"}}", r);
        Assert.Equal((1, "Tom \"the\" cat\n\\ \u0001 ü 😀", 7, "z"), (r.level, r.name, r.inner.count, r.inner.label));
    }

    public class Node { public int value; public Node? next; }

    [Fact]
    public void AReferenceCycleFailsInsteadOfOverflowingTheStack()
    {
        var n = new Node();
        n.next = n;
        // A stack overflow can't be caught in .NET and would end the whole test run, so the writer
        // has to stop with an exception before that.
        Assert.Throws<FormatException>(() => Json.ToJson(n));
    }

    /// <summary>
    /// The class and framework fields all hold values, so their absence from the text comes from
    /// their type and not from a null.
    /// </summary>
    public class WithRuntimeReferences
    {
        public int resourceType = 2;
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
        public InputState? state = new();
        public Keyframe key = new(1, 2);
        public Rect area = new(1, 2, 3, 4);
        public DateTime when = DateTime.UnixEpoch;
        public object? anything = 5;
    }

    [Fact]
    public void EngineClassesAndFrameworkTypesAreRuntimeOnlyButEngineStructsAreData()
    {
        Assert.Equal(
            "{\"resourceType\":2,\"key\":{\"time\":1,\"value\":2,\"inTangent\":0,\"outTangent\":0},\"area\":{\"x\":1,\"y\":2,\"width\":3,\"height\":4}}",
            Json.ToJson(new WithRuntimeReferences()));
        // The curve key is offered but ignored, so the curve keeps its two default keys; area
        // changes only its width, from 3 to 9.
        var back = Json.FromJson<WithRuntimeReferences>("{\"area\":{\"width\":9},\"curve\":{}}");
        Assert.Equal(new Rect(1, 2, 9, 4), back.area);
        Assert.Equal(2, back.curve.length);
    }

    public class Keyed { public Dictionary<int, string> byId = new(); public Dictionary<Fruit, float> byFruit = new(); }

    [Fact]
    public void DictionariesWithIntegerAndEnumKeys()
    {
        // JSON keys have to be strings, so 3 becomes "3" and Plum becomes "7", its number and not
        // its name; reading turns them back.
        var k = new Keyed { byId = { [3] = "c", [-1] = "m" }, byFruit = { [Fruit.Plum] = 0.5f } };
        var json = Json.ToJson(k);
        Assert.Equal("{\"byId\":{\"3\":\"c\",\"-1\":\"m\"},\"byFruit\":{\"7\":0.5}}", json);
        var back = Json.FromJson<Keyed>(json);
        Assert.Equal(k.byId, back.byId);
        Assert.Equal(k.byFruit, back.byFruit);
    }

    [Fact]
    public void PrettyOutputReadsBackTheSame()
    {
        var pretty = Json.ToJson(Sample(), pretty: true);
        // Pretty output indents by four spaces, ends lines with a bare line feed and puts a space
        // after the colon.
        Assert.Contains("\n    \"name\": ", pretty);
        // Record has no equality of its own, so both sides are compared as compact text.
        Assert.Equal(Json.ToJson(Sample()), Json.ToJson(Json.FromJson<Record>(pretty)));
    }

    public struct Point { public int x; public int y; }

    [Fact]
    public void StructsAndNonGenericEntry()
    {
        // The non-generic call returns the struct boxed as an object, hence the cast.
        var p = (Point)Json.FromJson("{\"x\":1,\"y\":2}", typeof(Point))!;
        Assert.Equal((1, 2), (p.x, p.y));
        Assert.Equal("[{\"x\":1,\"y\":2}]", Json.ToJson(new List<Point> { p }));
    }
}
