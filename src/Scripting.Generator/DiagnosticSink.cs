using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>Collects the generator's diagnostics for one compilation.</summary>
internal sealed class DiagnosticSink
{
    private readonly Compilation _compilation;

    public DiagnosticSink(Compilation compilation) => _compilation = compilation;

    public List<Diagnostic> Items { get; } = new();

    /// <summary>Where to report about a symbol: its source when that is in this compilation, else nowhere.</summary>
    public Location Of(ISymbol s) =>
        s.Locations.FirstOrDefault(l => l.IsInSource && _compilation.ContainsSyntaxTree(l.SourceTree!)) ?? Location.None;

    public void Add(DiagnosticDescriptor descriptor, Location location, params object?[] args) =>
        Items.Add(Diagnostic.Create(descriptor, location, args));
}
