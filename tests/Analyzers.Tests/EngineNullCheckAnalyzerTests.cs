/*
 * Pins down which null checks EngineNullCheckAnalyzer reports and how it words them. The theory
 * puts each one-line statement into Template, runs it through AnalyzerRunner and compares the
 * number and place of the findings. The separate facts cover the message text, an engine
 * referenced as a compiled assembly, and a type that shares only the engine object's simple name.
 */
namespace Analyzers.Tests;

public class EngineNullCheckAnalyzerTests
{
    /// <summary>Each case's statement goes on line 11 of this method, with these locals in scope.</summary>
    const string Template = """
        using Engine;
        interface IThing { int X { get; } }
        record Rec(int X);
        class Holder { public Component? comp; public string? text; }
        class Scripts
        {
            void M<T, U>(Component? c, Collider? col, SceneObject go, T t, U u, string? s, object? o,
                IThing? i, Rec? r, int? n, Component?[]? arr, Holder h)
                where T : Component
            {
        /*CASE*/
            }
        }
        """;

    const int CaseLine = 11;

    /// <summary>
    /// The number is how many findings the statement gives, not whether it is flagged.
    /// "c?.other?.enabled" gives 2 because both c and other are engine objects, while
    /// "c.name?.Length" gives 0 because name is a string. A new local used by a case must first be
    /// added to Template's method M.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        // Conditional access on an engine object, or on something typed as one.
        { "_ = c?.name;", 1 },
        { "_ = c?[0];", 1 },
        { "_ = go?.GetComponent<Collider>();", 1 },
        { "_ = go.GetComponent<Collider>()?.enabled;", 1 },
        { "_ = c?.other?.enabled;", 2 },
        { "_ = arr[0]?.enabled;", 1 },
        { "_ = t?.enabled;", 1 },
        { "System.Func<Component?, bool> f = x => x?.enabled == true;", 1 },
        // Coalescing.
        { "_ = c ?? new Component();", 1 },
        { "_ = go.GetComponent<Collider>() ?? col;", 1 },
        { "_ = c ?? throw new System.Exception();", 1 },
        { "c ??= new Component();", 1 },
        { "h.comp ??= col;", 1 },
        // Null patterns, on the operand and nested.
        { "_ = c is null;", 1 },
        { "_ = c is not null;", 1 },
        { "_ = t is null;", 1 },
        { "_ = c is { };", 1 },
        { "_ = c is not { };", 1 },
        { "_ = c is { } x && x.enabled;", 1 },
        { "_ = c is { enabled: true };", 1 },
        { "_ = c is null or { enabled: false };", 2 },
        { "_ = h is { comp: null };", 1 },
        { "_ = h is { comp.enabled: true };", 1 },
        { "_ = c is Component same;", 1 },
        { "_ = go.GetComponent<Collider>() is Collider hit;", 1 },
        // Switches.
        { "switch (c) { case null: break; default: break; }", 1 },
        { "switch (c) { case null when s == \"\": break; }", 1 },
        { "switch (c) { case { } x: break; }", 1 },
        { "_ = c switch { null => 0, _ => 1 };", 1 },
        { "_ = c switch { not null => 0, _ => 1 };", 1 },
        // The overloaded operators are the intended checks.
        { "_ = c == null; _ = c != null; if (c) { } if (!go) { }", 0 },
        { "_ = c != null ? c.name : \"\";", 0 },
        // An explicit reference test through object stays possible.
        { "_ = (object?)c is null; _ = (object?)c ?? o;", 0 },
        // A downcast is a type test, not a null check on the operand's own type.
        { "_ = c is Collider narrowed;", 0 },
        { "_ = o is Component { } oc;", 0 },
        { "_ = c is var v;", 0 },
        // Other static types, even where the runtime object might be an engine object.
        { "_ = s?.Length ?? 0; s ??= \"\";", 0 },
        { "_ = c.name?.Length;", 0 },
        { "_ = h.text ?? \"\";", 0 },
        { "_ = o is null; _ = o ?? c; _ = o?.ToString();", 0 },
        { "_ = i?.X; _ = i is null;", 0 },
        { "_ = r?.X; _ = r is { X: 1 };", 0 },
        { "_ = n ?? 0; _ = n is null;", 0 },
        { "_ = u?.ToString(); _ = u is null;", 0 },
        { "_ = arr?[0]; _ = arr ?? [];", 0 },
        { "switch (o) { case null: break; }", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Flags_only_reference_null_checks_on_engine_objects(string statement, int expected)
    {
        // The default engine form is Source, so the analyzer also sees the engine's own code,
        // including its "is null" tests.
        var findings = await AnalyzerRunner.Run(Template.Replace("/*CASE*/", statement));

        // The stand-in engine's own operators test references on purpose; only the snippet may be flagged.
        Assert.All(findings, f => Assert.Equal(("Snippet.cs", CaseLine), (f.path, f.line)));
        // The check above passes on an empty list, so this count is what makes a case expecting 1
        // or 2 fail when nothing is flagged.
        Assert.Equal(expected, findings.Count);
    }

    /// <summary>
    /// The operand is a whole call here, which shows that the message quotes the source text and
    /// not a variable or type name.
    /// </summary>
    [Fact]
    public async Task Message_names_the_operand_as_written()
    {
        var findings = await AnalyzerRunner.Run(Template.Replace("/*CASE*/", "_ = go.GetComponent<Collider>() ?? col;"));

        var finding = Assert.Single(findings);
        // The full text is compared, so any rewording of the analyzer's message has to be repeated
        // here.
        Assert.Equal("'go.GetComponent<Collider>()' is an engine object: '?.'/'??'/'is null' skip the destroyed-object check; use == null or if (obj)",
            finding.message);
    }

    /// <summary>
    /// In "h is { comp: null }" the null is tested against a property inside the pattern, and no
    /// expression for that value is written out. The message therefore names its declared type,
    /// Component.
    /// </summary>
    [Fact]
    public async Task Nested_pattern_message_names_the_type()
    {
        var findings = await AnalyzerRunner.Run(Template.Replace("/*CASE*/", "_ = h is { comp: null };"));

        Assert.StartsWith("'Component' is an engine object", Assert.Single(findings).message);
    }

    [Fact]
    public async Task Finds_the_engine_through_a_reference_as_other_projects_do()
    {
        // One conditional access and one null pattern give the two findings. Here the engine's
        // types come from metadata, with no engine source in the compilation.
        var findings = await AnalyzerRunner.Run(Template.Replace("/*CASE*/", "_ = c?.name; _ = c is null;"), EngineForm.Metadata);

        Assert.Equal(2, findings.Count);
    }

    /// <summary>
    /// The class is called EngineObject but lives in the namespace Other, so matching on the simple
    /// name alone would wrongly flag its three null checks.
    /// </summary>
    [Fact]
    public async Task A_like_named_type_elsewhere_is_no_engine_object()
    {
        const string source = """
            namespace Other { public class EngineObject { public string name = ""; } }
            class Scripts
            {
                void M(Other.EngineObject? e) { _ = e?.name; _ = e ?? new Other.EngineObject(); _ = e is null; }
            }
            """;

        // The source is passed without Template, whose "using Engine;" would not compile when no
        // engine is supplied.
        Assert.Empty(await AnalyzerRunner.Run(source, EngineForm.None));
    }
}
