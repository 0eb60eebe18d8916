/*
 * Compiles C# snippets in memory with Roslyn and reports where EngineNullCheckAnalyzer flags them.
 * Run parses the snippet, adds the small engine held in FakeEngine in the form the caller picks,
 * stops the test if anything fails to compile, and only then runs the analyzer. The parse options,
 * compile options and platform references are shared by the snippet and by the separately compiled
 * engine, which is built at most once, on first use.
 */
using System.Collections.Immutable;
using EngineAnalyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Analyzers.Tests;

/// <summary>
/// How the snippet gets its engine: not at all, as a second syntax tree in the same compilation, or
/// as a compiled assembly it references. With None, a snippet that says "using Engine;" does not
/// compile.
/// </summary>
public enum EngineForm { None, Source, Metadata }

/// <summary>
/// The path is the name given to the syntax tree, "Snippet.cs" or "Engine.cs", so a caller can tell
/// a finding in the snippet from one in the engine source.
/// </summary>
public sealed record Finding(string path, int line, string message);

/// <summary>Compiles a snippet beside a stand-in engine and runs the analyzer over it.</summary>
static class AnalyzerRunner
{
    /// <summary>The shape of the real engine's null semantics, without referencing it.</summary>
    public const string FakeEngine = """
        namespace Engine
        {
            public class EngineObject
            {
                internal bool isDestroyed;
                public static bool operator ==(EngineObject? a, EngineObject? b) =>
                    a is null || a.isDestroyed ? b is null || b.isDestroyed : ReferenceEquals(a, b);
                public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
                public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.isDestroyed;
                public override bool Equals(object? obj) => ReferenceEquals(this, obj);
                public override int GetHashCode() => 0;
                public string name = "";
                public EngineObject? parent;
                public EngineObject? this[int i] => parent;
            }
            public class Component : EngineObject { public Component? other; public bool enabled; }
            public class Collider : Component { }
            public sealed class SceneObject : EngineObject
            {
                public T? GetComponent<T>() where T : Component => default;
                public Component? component;
            }
        }
        """;

    /// <summary>
    /// The runtime lists its assemblies in one string, joined by the platform's path separator. The
    /// name filter keeps the System assemblies, mscorlib and netstandard, and drops other entries,
    /// so a snippet can use only the base library and the engine.
    /// </summary>
    static readonly ImmutableArray<MetadataReference> references =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal)
                || Path.GetFileName(path) is "mscorlib.dll" or "netstandard.dll")
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
            .ToImmutableArray();

    /// <summary>
    /// The lines (1-based, within <paramref name="source"/>) the analyzer flags, with their messages.
    /// Fails on compile errors so a broken snippet cannot pass as "not flagged".
    /// </summary>
    public static async Task<IReadOnlyList<Finding>> Run(string source, EngineForm engine = EngineForm.Source)
    {
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(source, parseOptions, path: "Snippet.cs") };
        var refs = references;
        if (engine == EngineForm.Source) trees.Add(CSharpSyntaxTree.ParseText(FakeEngine, parseOptions, path: "Engine.cs"));
        // The array is immutable: Add returns a new one, so the shared references stay free of the
        // engine for the next run.
        if (engine == EngineForm.Metadata) refs = refs.Add(engineImage.Value);
        var compilation = CSharpCompilation.Create("Snippet", trees, refs, compileOptions);

        // Warnings are let through; only errors fail the run.
        Diagnostic[] errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        Assert.True(errors.Length == 0, "snippet does not compile:\n" + string.Join("\n", errors.Select(e => e.ToString())));

        ImmutableArray<Diagnostic> found = await compilation
            .WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new EngineNullCheckAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        return found
            .Where(d => d.Id == EngineNullCheckAnalyzer.DiagnosticId)
            .Select(d => new Finding(d.Location.GetLineSpan().Path, d.Location.GetLineSpan().StartLinePosition.Line + 1,
                d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)))
            .OrderBy(d => d.line)
            .ToList();
    }

    /// <summary>
    /// Both trees of a compilation must be parsed with the same language version, or Roslyn refuses
    /// to create it.
    /// </summary>
    static readonly CSharpParseOptions parseOptions = new(LanguageVersion.Latest);

    /// <summary>
    /// A library needs no Main method, so a snippet can consist of types alone.
    /// </summary>
    static readonly CSharpCompilationOptions compileOptions =
        new(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable);

    /// <summary>The engine as a separate assembly, the way every other project sees it.</summary>
    static readonly Lazy<MetadataReference> engineImage = new(() =>
    {
        var compilation = CSharpCompilation.Create("Engine",
            [CSharpSyntaxTree.ParseText(FakeEngine, parseOptions)], references, compileOptions);
        using var stream = new MemoryStream();
        // Emit reports errors through its result instead of throwing, so success has to be
        // asserted before the bytes are used.
        var result = compilation.Emit(stream);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return MetadataReference.CreateFromImage(stream.ToArray());
    });
}
