/*
 * Gives the generator tests a small compiler pipeline held in memory. Compile turns source text
 * into a library compilation, and Run puts LuaBindingGenerator over it and returns the generated
 * files, the generator's diagnostics and the errors of the combined code.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Moonhost.Scripting.Generator;

namespace Moonhost.Tests.Generator;

/// <summary>Compiles test sources, runs the generator over them and compiles its output.</summary>
internal static class GeneratorHarness
{
    /// <summary>
    /// This initializer runs before the one of s_parse further down, so BuildReferences must not
    /// use s_parse.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> s_references = BuildReferences();

    private static ImmutableArray<MetadataReference> BuildReferences()
    {
        // The runtime lists the paths of its assemblies in this one string, joined by the
        // platform's path separator.
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return trusted.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Moonhost.Scripting.LuaContext).Assembly.Location))
            .ToImmutableArray();
    }

    private static readonly CSharpParseOptions s_parse = new(LanguageVersion.Preview);

    public static CSharpCompilation Compile(string assemblyName, string source, params MetadataReference[] extra) =>
        CSharpCompilation.Create(assemblyName, [CSharpSyntaxTree.ParseText(source, s_parse)],
            s_references.AddRange(extra),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

    public sealed record Result(IReadOnlyList<(string Name, string Text)> Files, IReadOnlyList<Diagnostic> GeneratorDiagnostics,
        IReadOnlyList<Diagnostic> CompileErrors);

    public static Result Run(CSharpCompilation compilation)
    {
        // Generated trees need the same parse options as the sources, since Roslyn refuses a
        // compilation that mixes language versions.
        var driver = CSharpGeneratorDriver.Create([new LuaBindingGenerator().AsSourceGenerator()], parseOptions: s_parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var run = driver.GetRunResult();
        var files = run.GeneratedTrees.Select(t => (Path.GetFileName(t.FilePath), t.GetText().ToString())).ToList();
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        // Roslyn reports a generator that throws as the warning CS8785 and carries on; without
        // this check a crash would look like missing output.
        var crash = diagnostics.FirstOrDefault(d => d.Id == "CS8785");
        if (crash != null) throw new InvalidOperationException(crash.GetMessage());
        // Both lists come from the same generator run, so a diagnostic can appear twice: test for
        // presence, not for a count.
        return new Result(files, run.Diagnostics.AddRange(diagnostics), errors);
    }
}
