/*
 * Converts between object graphs and JSON text by reflection, steered by one cached TypeMap per
 * type. ToJson walks the value through WriteValue, while FromJson and FromJsonOverwrite parse the
 * text into a JsonDocument and walk it through ReadValue and Populate. Both directions ask Map for
 * the type's kind and recurse by declared element and field types, so a change to Classify or
 * Build affects writing and reading together. The shared static state is the map cache and a few
 * read-only tables. Reading failures carry a path such as $.items[2].x that grows with each
 * recursion.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The plain-record JSON mapping used by saved documents and configuration:
/// <list type="bullet">
/// <item>a record (class or struct) is an object of its public instance fields, base class first, in
/// declaration order; properties, private, static, readonly and [NonSerialized] fields are not written,
/// nor fields whose type is a class of the engine (scene objects, components, sprites, clips...), a
/// framework type other than those below, a delegate, an interface or an abstract class;</item>
/// <item>enumerations are their integers; lists and arrays are arrays; Dictionary with text or integer
/// keys is an object; Vector2/3/4 and Quaternion are {"x","y","z"(,"w")}; null is null;</item>
/// <item>numbers use the invariant culture; floats and doubles are written in their shortest form that
/// reads back to the same value (NaN and infinities as the strings "NaN", "Infinity", "-Infinity");</item>
/// <item>reading: a missing key keeps the record's default, an unknown key is ignored, a value of the
/// wrong kind or malformed text throws <see cref="FormatException"/>.</item>
/// </list>
/// Thread-safe; the field list of each type is computed once.
/// </summary>
public static partial class Json
{
    /// <summary>
    /// The root is depth 0, so a value at depth 64 still passes and one at 65 throws, in writing
    /// and in reading. The JSON parser gets twice this limit, so it is normally the check in
    /// ReadValue, with its path, that reports deep nesting.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// Skip marks a type with no JSON form. Build drops fields of that kind, so WriteValue and
    /// ReadValue meet it only as a root type or as the element type of a container.
    /// </summary>
    enum Kind { Bool, Integer, Single, Double, Decimal, String, Char, Enum, Vector, Nullable, Array, List, Dictionary, Record, Skip }

    /// <summary>
    /// Filled by Build and only read afterwards, which is what lets threads share one instance
    /// through the cache. Members that do not apply to the kind stay null or empty.
    /// </summary>
    sealed class TypeMap
    {
        public required Type type;
        public required Kind kind;
        public Type? element;      // array/list element, dictionary value, nullable underlying type
        public Type? key;          // dictionary key
        public FieldInfo[] fields = System.Array.Empty<FieldInfo>();
        public Dictionary<string, FieldInfo> byName = new(StringComparer.Ordinal);
        public string[] vectorKeys = System.Array.Empty<string>();
    }

    /// <summary>
    /// GetOrAdd may run Build twice when two threads ask for the same new type, but one result is
    /// kept for all. Build must therefore stay free of side effects.
    /// </summary>
    static readonly ConcurrentDictionary<Type, TypeMap> maps = new();

    static TypeMap Map(Type t) => maps.GetOrAdd(t, Build);

    /// <summary>
    /// Field types are only classified here, not mapped, so a record that holds a list of its own
    /// type does not send Build into endless recursion; the inner type is mapped when a value of it
    /// is first met.
    /// </summary>
    static TypeMap Build(Type t)
    {
        // With asField false the engine-class and framework exclusions are off, so a type passed
        // directly to ToJson or FromJson, or used as a list element, can be a record even where a
        // field of that type would be left out.
        var kind = Classify(t, asField: false);
        var map = new TypeMap { type = t, kind = kind };
        switch (kind)
        {
            case Kind.Nullable: map.element = Nullable.GetUnderlyingType(t); break;
            case Kind.Array: map.element = t.GetElementType(); break;
            case Kind.List: map.element = t.GetGenericArguments()[0]; break;
            case Kind.Dictionary: map.key = t.GetGenericArguments()[0]; map.element = t.GetGenericArguments()[1]; break;
            case Kind.Vector:
                // The number of keys is also the number of components that WriteVector and
                // ReadVector handle, and their order matches the slots of the float buffers there.
                map.vectorKeys = t == typeof(Vector2) ? new[] { "x", "y" } : t == typeof(Vector3) ? new[] { "x", "y", "z" } : new[] { "x", "y", "z", "w" };
                break;
            case Kind.Record:
                var chain = new List<Type>();
                // The walk collects the most derived type first: for C : B : A it yields C, B, A,
                // and the reversal puts A's fields at the front. object and ValueType end the walk
                // because they add no data.
                for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType) chain.Add(b);
                chain.Reverse();
                var fields = new List<FieldInfo>();
                // DeclaredOnly keeps an inherited field from being listed again at each level.
                // Reflection promises no order for GetFields, so sorting by metadata token is what
                // gives declaration order within one class.
                foreach (var c in chain)
                    fields.AddRange(c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                        .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && Classify(f.FieldType, asField: true) != Kind.Skip)
                        .OrderBy(f => f.MetadataToken));
                map.fields = fields.ToArray();
                foreach (var f in map.fields) map.byName[f.Name] = f; // a field hiding a base field wins
                break;
        }
        return map;
    }

    /// <summary>
    /// The order of the tests matters. string, decimal, the vectors, Nullable, List and Dictionary
    /// all live in System namespaces, so they must be recognised before the namespace test near the
    /// end would skip them.
    /// </summary>
    static Kind Classify(Type t, bool asField)
    {
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
            t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return Kind.Integer;
        if (t == typeof(float)) return Kind.Single;
        if (t == typeof(double)) return Kind.Double;
        if (t == typeof(decimal)) return Kind.Decimal;
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(char)) return Kind.Char;
        if (t.IsEnum) return Kind.Enum;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return Kind.Vector;
        if (Nullable.GetUnderlyingType(t) != null) return Kind.Nullable;
        // A jagged int[][] is an array whose elements are arrays and is supported; a rectangular
        // int[,] has rank 2 and is skipped.
        if (t.IsArray) return t.GetArrayRank() == 1 ? Kind.Array : Kind.Skip;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // Only key types that ParseKey can rebuild from a property name qualify: text,
            // enumerations and the integer types. A dictionary keyed by float or by a record is
            // skipped as a whole.
            var k = t.GetGenericArguments()[0];
            return k == typeof(string) || k.IsEnum || Classify(k, true) == Kind.Integer ? Kind.Dictionary : Kind.Skip;
        }
        // For these types the declared type does not tell which concrete type to create when
        // reading.
        if (t.IsPointer || t.IsByRef || t == typeof(IntPtr) || t == typeof(UIntPtr) || t == typeof(object) ||
            t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t)) return Kind.Skip;
        // An open generic type cannot be instantiated, so there would be nothing to read into.
        if (t.ContainsGenericParameters) return Kind.Skip;
        if (asField)
        {
            // Runtime-only references: the engine's classes (scene objects, components, sprites, clips,
            // materials, curves...) and framework types. The engine's structs (Color, Rect...) are data.
            if (t.IsAbstract || (!t.IsValueType && t.Assembly == typeof(Json).Assembly) || IsEngineObject(t)) return Kind.Skip;
            // The dot in the prefix keeps a namespace such as Systems.Data from counting as a
            // framework one. Types like DateTime and Guid end here as fields.
            if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal))) return Kind.Skip;
        }
        return Kind.Record;
    }

    /// <summary>
    /// Walks the base types and compares by full name, so it also catches subclasses defined in
    /// another assembly, which the assembly test in Classify lets through.
    /// </summary>
    static bool IsEngineObject(Type t)
    {
        for (var b = t; b != null; b = b.BaseType)
            if (b.FullName == "Engine.EngineObject") return true;
        return false;
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes the public fields of <paramref name="value"/> in declaration order.</summary>
    public static string ToJson(object? value, bool pretty = false)
    {
        var sb = new StringBuilder(256);
        // Only the root uses its runtime type. Below it WriteValue follows declared types, so a
        // field declared as a base class but holding a derived object writes just the base's
        // fields, matching what ReadValue would create for that field.
        if (value == null) sb.Append("null");
        else WriteValue(sb, value, value.GetType(), 0, pretty);
        return sb.ToString();
    }

    static void WriteValue(StringBuilder sb, object? value, Type declared, int depth, bool pretty)
    {
        if (value == null) { sb.Append("null"); return; }
        // A record that reaches itself again would otherwise recurse until the stack overflows,
        // which a .NET program cannot catch.
        if (depth > MaxDepth) throw new FormatException("Json: records nested deeper than " + MaxDepth + " levels (a reference cycle?) in " + declared.Name);
        var map = Map(declared);
        switch (map.kind)
        {
            case Kind.Bool: sb.Append((bool)value ? "true" : "false"); break;
            case Kind.Integer: sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); break;
            case Kind.Single: WriteFloat(sb, (float)value); break;
            case Kind.Double: WriteDouble(sb, (double)value); break;
            case Kind.Decimal: sb.Append(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            case Kind.String: WriteString(sb, (string)value); break;
            case Kind.Char: WriteString(sb, ((char)value).ToString()); break;
            case Kind.Enum:
                // Formatting the enum itself would give the member's name. Converting to the
                // underlying type first gives the number, at the full width of that type,
                // including ulong.
                sb.Append(((IFormattable)Convert.ChangeType(value, Enum.GetUnderlyingType(declared), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture));
                break;
            case Kind.Vector: WriteVector(sb, value, map, depth, pretty); break;
            // Boxing a nullable that has a value yields the plain underlying value, so the same
            // object is passed on. The depth stays the same because no JSON nesting is added.
            case Kind.Nullable: WriteValue(sb, value, map.element!, depth, pretty); break;
            case Kind.Array:
            case Kind.List:
                {
                    // Arrays and List both implement IList, so one loop serves both. An empty one
                    // is written as [] even in pretty mode, with no line break inside.
                    var list = (IList)value;
                    if (list.Count == 0) { sb.Append("[]"); break; }
                    sb.Append('[');
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        NewLine(sb, depth + 1, pretty);
                        WriteValue(sb, list[i], map.element!, depth + 1, pretty);
                    }
                    NewLine(sb, depth, pretty);
                    sb.Append(']');
                    break;
                }
            case Kind.Dictionary:
                {
                    var dict = (IDictionary)value;
                    if (dict.Count == 0) { sb.Append("{}"); break; }
                    sb.Append('{');
                    bool first = true;
                    // Entries come out in the dictionary's own enumeration order; keys are not
                    // sorted.
                    foreach (DictionaryEntry e in dict)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        NewLine(sb, depth + 1, pretty);
                        WriteString(sb, KeyText(e.Key));
                        sb.Append(pretty ? ": " : ":");
                        WriteValue(sb, e.Value, map.element!, depth + 1, pretty);
                    }
                    NewLine(sb, depth, pretty);
                    sb.Append('}');
                    break;
                }
            case Kind.Record:
                {
                    if (map.fields.Length == 0) { sb.Append("{}"); break; }
                    sb.Append('{');
                    for (int i = 0; i < map.fields.Length; i++)
                    {
                        var f = map.fields[i];
                        if (i > 0) sb.Append(',');
                        NewLine(sb, depth + 1, pretty);
                        WriteString(sb, f.Name);
                        sb.Append(pretty ? ": " : ":");
                        WriteValue(sb, f.GetValue(value), f.FieldType, depth + 1, pretty);
                    }
                    NewLine(sb, depth, pretty);
                    sb.Append('}');
                    break;
                }
            // Reached for Skip kinds, for instance the elements of a list of object. Writing null
            // keeps the array's length and the later positions unchanged.
            default: sb.Append("null"); break;
        }
    }

    /// <summary>
    /// Inverse of ParseKey. The Enum case has to come before IFormattable, which enums also
    /// implement and which would write the member's name instead of its number.
    /// </summary>
    static string KeyText(object key) => key switch
    {
        string s => s,
        Enum e => ((IFormattable)Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    static void WriteVector(StringBuilder sb, object value, TypeMap map, int depth, bool pretty)
    {
        // Four slots fit the largest type. For Vector2 and Vector3 the rest go unused, since the
        // loop below is bounded by the key count.
        Span<float> c = stackalloc float[4];
        switch (value)
        {
            case Vector2 v: c[0] = v.X; c[1] = v.Y; break;
            case Vector3 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; break;
            case Vector4 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; break;
            case Quaternion q: c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; break;
        }
        sb.Append('{');
        for (int i = 0; i < map.vectorKeys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            NewLine(sb, depth + 1, pretty);
            sb.Append('"').Append(map.vectorKeys[i]).Append(pretty ? "\": " : "\":");
            WriteFloat(sb, c[i]);
        }
        NewLine(sb, depth, pretty);
        sb.Append('}');
    }

    static void NewLine(StringBuilder sb, int depth, bool pretty)
    {
        // Compact output has no whitespace, so this does nothing there. In pretty mode depth 2
        // gives a line feed and 8 spaces.
        if (!pretty) return;
        sb.Append('\n').Append(' ', depth * 4);
    }

    static void WriteFloat(StringBuilder sb, float f)
    {
        // The result may use an exponent, such as 1E+20, which is also a valid JSON number. The
        // quoted names for non-finite values are read back by ReadNamedNumber.
        if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else sb.Append(float.IsNaN(f) ? "\"NaN\"" : f > 0 ? "\"Infinity\"" : "\"-Infinity\"");
    }

    static void WriteDouble(StringBuilder sb, double d)
    {
        if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        else sb.Append(double.IsNaN(d) ? "\"NaN\"" : d > 0 ? "\"Infinity\"" : "\"-Infinity\"");
    }

    /// <summary>Characters a JSON string cannot hold as they are (and lone surrogate halves).</summary>
    static readonly System.Buffers.SearchValues<char> needsEscape = System.Buffers.SearchValues.Create(EscapedCharacters());

    /// <summary>
    /// The surrogate range is included so that text holding any surrogate goes to the slow loop in
    /// WriteString, which alone can tell a valid pair from a lone half. U+2028 and U+2029 are legal
    /// in JSON but count as line ends in older JavaScript.
    /// </summary>
    static string EscapedCharacters()
    {
        var chars = new StringBuilder();
        for (char c = '\0'; c < ' '; c++) chars.Append(c);
        chars.Append("\"\\\u2028\u2029");
        for (int c = 0xD800; c <= 0xDFFF; c++) chars.Append((char)c);
        return chars.ToString();
    }

    /// <summary>
    /// Appends <paramref name="s"/> as a quoted JSON string (RFC 8259 escaping; a lone surrogate half
    /// becomes U+FFFD, so the text always encodes as valid UTF-8).
    /// </summary>
    public static void AppendQuoted(StringBuilder sb, string s) => WriteString(sb, s);

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        // Text with nothing to escape, the common case, is appended in one go.
        if (s.AsSpan().IndexOfAny(needsEscape) < 0)
        {
            sb.Append(s).Append('"');
            return;
        }
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c == '\u2028' || c == '\u2029') AppendEscape(sb, c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[i + 1]); i++; }
                    else if (char.IsSurrogate(c)) AppendEscape(sb, c); // a lone half kept as its escape; StringOf reads it back
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    static void AppendEscape(StringBuilder sb, char c) => sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));

    // ---------------------------------------------------------------- reading

    static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = MaxDepth * 2 };

    /// <summary>Reads a record; missing keys keep the record's defaults, unknown keys are ignored.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        using var doc = Parse(json);
        var result = ReadValue(doc.RootElement, type, null, "$", 0, out var keep);
        // At the root there is no current value to keep, so the text null read as int gives 0 and
        // read as a struct gives a new default one.
        if (keep) return type.IsValueType ? Create(type) : null;
        return result;
    }

    /// <summary>Reads into an existing record, overwriting only the keys present.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var map = Map(target.GetType());
        // Map treats a boxed struct as a record too; the fields are then set inside the box that
        // the caller passed.
        if (map.kind != Kind.Record) throw new ArgumentException("Json.FromJsonOverwrite needs a record, not " + target.GetType().Name, nameof(target));
        using var doc = Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Mismatch("$", "an object", doc.RootElement);
        // Fields are set one at a time as keys are met, so when a later key throws, the earlier
        // ones have already been overwritten.
        Populate(doc.RootElement, map, target, "$", 0);
    }

    static JsonDocument Parse(string json)
    {
        // Callers dispose the document, which uses pooled memory; the values read from it are
        // copies and outlive it. Comments and trailing commas in the text count as malformed under
        // the default options.
        ArgumentNullException.ThrowIfNull(json);
        try { return JsonDocument.Parse(json, documentOptions); }
        catch (JsonException e) { throw new FormatException("Json: malformed text: " + e.Message, e); }
    }

    static object Create(Type t)
    {
        // A class is built with its parameterless constructor, public or not, so its field
        // initialisers supply the defaults for missing keys. Without such a constructor the object
        // is made with no constructor or initialiser run, and those fields start as zero or null.
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { return RuntimeHelpers.GetUninitializedObject(t); }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that call sites write throw and the
    /// compiler sees that the path ends there.
    /// </summary>
    static FormatException Mismatch(string path, string expected, JsonElement got) =>
        new("Json: " + path + " expects " + expected + ", found " + got.ValueKind.ToString().ToLowerInvariant());

    /// <summary>Reads one value; <paramref name="keep"/> says the target should keep its current value (null into a value type).</summary>
    static object? ReadValue(JsonElement el, Type type, object? existing, string path, int depth, out bool keep)
    {
        keep = false;
        if (depth > MaxDepth) throw new FormatException("Json: " + path + " is nested too deeply");
        var map = Map(type);
        // null clears a string, list, record class or nullable. For an int or a struct it sets
        // keep instead, and the caller decides: Populate leaves the field alone, while lists and
        // dictionaries put in a default.
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && map.kind != Kind.Nullable) keep = true;
            return null;
        }
        switch (map.kind)
        {
            case Kind.Bool:
                return el.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Mismatch(path, "true or false", el) };
            case Kind.Integer: return ReadInteger(el, type, path);
            case Kind.Single:
                {
                    // Any string other than the three special names falls through to the Number
                    // check and is rejected, so "1.5" in quotes is not a number here.
                    if (el.ValueKind == JsonValueKind.String && ReadNamedNumber(el, out var d)) return (float)d;
                    if (el.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a number", el);
                    // Parsing the raw text straight to float avoids rounding twice by way of
                    // double. A number beyond float's range becomes an infinity, not an error.
                    return float.Parse(el.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                }
            case Kind.Double:
                {
                    if (el.ValueKind == JsonValueKind.String && ReadNamedNumber(el, out var d)) return d;
                    if (el.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a number", el);
                    return double.Parse(el.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                }
            case Kind.Decimal:
                if (el.ValueKind != JsonValueKind.Number || !el.TryGetDecimal(out var m)) throw Mismatch(path, "a decimal number", el);
                return m;
            case Kind.String:
                if (el.ValueKind != JsonValueKind.String) throw Mismatch(path, "a string", el);
                return StringOf(el);
            case Kind.Char:
                {
                    if (el.ValueKind != JsonValueKind.String) throw Mismatch(path, "a one-character string", el);
                    var s = StringOf(el);
                    // The length counts UTF-16 units, so an emoji made of a surrogate pair is
                    // refused. An empty string reads as the null character.
                    if (s.Length > 1) throw new FormatException("Json: " + path + " expects one character, found " + s.Length);
                    return s.Length == 0 ? '\0' : s[0];
                }
            case Kind.Enum:
                {
                    // The range check is that of the underlying type. A number that fits but has
                    // no named member is accepted.
                    var under = Enum.GetUnderlyingType(type);
                    return Enum.ToObject(type, ReadInteger(el, under, path));
                }
            case Kind.Vector: return ReadVector(el, type, existing, map, path);
            case Kind.Nullable:
                {
                    // Null was handled above, so the inner read sees a real value. No current
                    // value is passed in, so a nullable record or vector is built afresh, not
                    // merged.
                    var v = ReadValue(el, map.element!, null, path, depth, out var k);
                    return k ? null : v;
                }
            case Kind.Array:
            case Kind.List:
                {
                    if (el.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", el);
                    int n = el.GetArrayLength();
                    // n is the length of an array but only the capacity of a List, whose Count is
                    // still 0. That is why the loop assigns by index for one and calls Add for the
                    // other.
                    IList list = map.kind == Kind.Array ? System.Array.CreateInstance(map.element!, n) : (IList)Activator.CreateInstance(type, n)!;
                    int i = 0;
                    foreach (var item in el.EnumerateArray())
                    {
                        var v = ReadValue(item, map.element!, null, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1, out var k);
                        // A null among value types still takes its place: [1,null,3] read as int[]
                        // gives 1, 0, 3.
                        if (k) v = Create(map.element!);
                        if (map.kind == Kind.Array) list[i] = v; else list.Add(v);
                        i++;
                    }
                    return list;
                }
            case Kind.Dictionary:
                {
                    if (el.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", el);
                    var dict = (IDictionary)Activator.CreateInstance(type)!;
                    foreach (var p in el.EnumerateObject())
                    {
                        string name = NameOf(p);
                        var key = ParseKey(name, map.key!, path);
                        var v = ReadValue(p.Value, map.element!, null, path + "." + name, depth + 1, out var k);
                        // The indexer overwrites where Add would throw, so the last of two equal
                        // keys wins; with integer keys "1" and "01" are equal.
                        dict[key] = k ? Create(map.element!) : v;
                    }
                    return dict;
                }
            case Kind.Record:
                {
                    if (el.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", el);
                    // Reusing the current object keeps its identity and the fields whose keys are
                    // missing. For a struct, existing is a boxed copy, which Populate fills and
                    // its caller stores back into the field.
                    var target = existing ?? Create(type);
                    Populate(el, map, target, path, depth);
                    return target;
                }
            default:
                keep = true;
                return null;
        }
    }

    /// <summary>
    /// The text of a JSON string. Unlike <see cref="JsonElement.GetString"/> it also reads an escaped
    /// lone surrogate half ("\ud800"), which a stored text may hold, back as that half.
    /// </summary>
    public static string StringOf(JsonElement el)
    {
        // GetString throws the same exception type for a wrong kind as for an unpaired surrogate.
        // Testing the kind first leaves the catch below with only the surrogate case.
        if (el.ValueKind != JsonValueKind.String) throw new InvalidOperationException("Json.StringOf: not a string but " + el.ValueKind);
        try { return el.GetString()!; }
        catch (InvalidOperationException) { return Unescape(el.GetRawText()); }
    }

    /// <summary>The name of a property, read like <see cref="StringOf"/> (a lone surrogate half included).</summary>
    public static string NameOf(JsonProperty property)
    {
        try { return property.Name; }
        catch (InvalidOperationException)
        {
            // The property's raw text starts with its name token; it ends at the first quote not escaped.
            string raw = property.ToString();
            // Starts after the opening quote and steps over a backslash together with the
            // character it escapes. In "a\"b" the index goes 1, 2, 4, 5 and stops at the closing
            // quote.
            int end = 1;
            while (end < raw.Length && raw[end] != '"') end += raw[end] == '\\' ? 2 : 1;
            return Unescape(raw.Substring(0, end + 1));
        }
    }

    /// <summary>The text of a raw JSON string token (quotes included), escapes decoded one by one.</summary>
    static string Unescape(string raw)
    {
        var sb = new StringBuilder(raw.Length);
        // The bounds leave out the surrounding quotes. The token comes from text that has already
        // parsed, so each backslash is followed by a complete escape.
        for (int i = 1; i < raw.Length - 1; i++)
        {
            char c = raw[i];
            if (c != '\\') { sb.Append(c); continue; }
            char e = raw[++i];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    // i stands on the u, so the digits are at i+1 to i+4. Adding 4 leaves i on the
                    // last digit and the loop's own step moves past it. A pair written as two
                    // escapes is appended as two halves, which together form the character.
                    sb.Append((char)int.Parse(raw.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: sb.Append(e); break; // '"', '\\' and '/'
            }
        }
        return sb.ToString();
    }

    static void Populate(JsonElement el, TypeMap map, object target, string path, int depth)
    {
        foreach (var p in el.EnumerateObject())
        {
            string name = NameOf(p);
            // Names match exactly, including case. A key that occurs twice is applied twice, so
            // the later value stands.
            if (!map.byName.TryGetValue(name, out var f)) continue;
            // Records and vectors get their current value so that a partial object merges into it.
            // Lists, arrays and dictionaries are replaced as a whole.
            var current = Map(f.FieldType).kind is Kind.Record or Kind.Vector ? f.GetValue(target) : null;
            var v = ReadValue(p.Value, f.FieldType, current, path + "." + name, depth + 1, out var keep);
            if (!keep) f.SetValue(target, v);
        }
    }

    static bool ReadNamedNumber(JsonElement el, out double d)
    {
        switch (StringOf(el))
        {
            case "NaN": d = double.NaN; return true;
            case "Infinity": d = double.PositiveInfinity; return true;
            case "-Infinity": d = double.NegativeInfinity; return true;
            default: d = 0; return false;
        }
    }

    static object ReadInteger(JsonElement el, Type type, string path)
    {
        if (el.ValueKind != JsonValueKind.Number) throw Mismatch(path, "an integer", el);
        try
        {
            // A number that fits long but not the target, such as 300 for a byte, overflows in the
            // conversion and is reported as out of range.
            if (el.TryGetInt64(out var l))
                return type == typeof(ulong) ? checked((ulong)l) : Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            // Only values above long's maximum get here, so the conversion succeeds for ulong and
            // overflows for the other types.
            if (el.TryGetUInt64(out var u)) return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
            // "3.0" or "1e3": accepted when the value is a whole number.
            var d = el.GetDouble();
            // 3.0 becomes 3, while 3.5 fails this test and reaches the throw at the end.
            if (d == Math.Floor(d)) return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new FormatException("Json: " + path + " is out of range for " + type.Name + ": " + el.GetRawText()); }
        throw new FormatException("Json: " + path + " expects an integer, found " + el.GetRawText());
    }

    static object ParseKey(string text, Type keyType, string path)
    {
        if (keyType == typeof(string)) return text;
        var under = keyType.IsEnum ? Enum.GetUnderlyingType(keyType) : keyType;
        // Enum keys are stored as numbers by KeyText, so a member's name is rejected here.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            throw new FormatException("Json: " + path + " has a key that is not an integer: " + text);
        try
        {
            var v = Convert.ChangeType(l, under, CultureInfo.InvariantCulture);
            return keyType.IsEnum ? Enum.ToObject(keyType, v) : v;
        }
        catch (OverflowException) { throw new FormatException("Json: " + path + " has a key out of range: " + text); }
    }

    static object ReadVector(JsonElement el, Type type, object? existing, TypeMap map, string path)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", el);
        Span<float> c = stackalloc float[4];
        // Starting from the current components lets a partial object change only some of them:
        // {"y":5} over (1, 2, 3) gives (1, 5, 3).
        switch (existing)
        {
            case Vector2 v: c[0] = v.X; c[1] = v.Y; break;
            case Vector3 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; break;
            case Vector4 v: c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; break;
            case Quaternion q: c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; break;
        }
        for (int i = 0; i < map.vectorKeys.Length; i++)
        {
            if (!el.TryGetProperty(map.vectorKeys[i], out var p)) continue;
            // Going through ReadValue as a float also accepts "NaN" and the infinities, and a null
            // component leaves its slot as it was. Depth can restart at 0 because a float holds
            // nothing nested.
            var v = ReadValue(p, typeof(float), null, path + "." + map.vectorKeys[i], 0, out var keep);
            if (!keep) c[i] = (float)v!;
        }
        if (type == typeof(Vector2)) return new Vector2(c[0], c[1]);
        if (type == typeof(Vector3)) return new Vector3(c[0], c[1], c[2]);
        if (type == typeof(Vector4)) return new Vector4(c[0], c[1], c[2], c[3]);
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }
}
