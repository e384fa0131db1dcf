using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Moonhost.Scripting.Generator;

/// <summary>
/// Generates, for the compilation it runs in: a wrapper class <c>Lua_&lt;Class&gt;</c> per bound class,
/// the bind lists <c>BindEngine</c> (order 0), <c>BindEngineUI</c> (1) and <c>BindCustom</c> (3), and
/// <c>LuaApiReference.Files()</c>, the Lua API reference of every bound class. Bound classes come from
/// <c>[CustomLuaClass]</c>/<c>[StaticExport]</c> on the project's own classes and from assembly-level
/// <c>[LuaBindType(typeof(T), list)]</c> lines for classes of other assemblies.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var hasScripting = context.CompilationProvider.Select(static (c, _) =>
            c.GetTypeByMetadataName("Moonhost.Scripting.LuaClassBuilder") != null);
        // Documentation files of referenced assemblies (the engine's), which describe their bound members.
        var documentation = context.AdditionalTextsProvider
            .Where(static f => f.Path.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
            .Select(static (f, ct) => f.GetText(ct)?.ToString() ?? "")
            .Collect();
        context.RegisterSourceOutput(context.CompilationProvider.Combine(hasScripting).Combine(documentation), static (spc, input) =>
        {
            var ((compilation, scripting), docs) = input;
            if (!scripting) return;
            foreach (var (name, text) in Generate(compilation, spc.ReportDiagnostic, docs))
                spc.AddSource(name, SourceText.From(text, Encoding.UTF8));
        });
    }

    /// <summary>The generated files (hint name, text) for a compilation; also used by the golden tests.</summary>
    public static List<(string Name, string Text)> Generate(Compilation compilation, Action<Diagnostic> report, IEnumerable<string>? documentationFiles = null)
    {
        var model = BindModel.Build(compilation);
        var reference = new ApiReferenceEmitter(model.Classes, documentationFiles ?? [], compilation);
        var diagnostics = model.Diagnostics;
        string ns = Namespace(compilation.AssemblyName);
        var bound = new HashSet<INamedTypeSymbol>(model.Classes.Select(c => c.Type), SymbolEqualityComparer.Default);
        var files = new List<(string, string)>();
        var references = new List<(string Path, string Text)>();
        foreach (var c in model.Classes)
        {
            var members = MemberSet.Collect(c, bound, diagnostics);
            files.Add((c.WrapperName + ".g.cs", WrapperEmitter.Emit(c, members, ns)));
            references.Add((c.LuaName + ".lua", reference.Emit(c, members)));
        }
        foreach (var manual in model.Manual.Values.SelectMany(m => m))
            if (reference.EmitManual(manual) is { } table && !references.Any(r => r.Path == table.Name + ".lua"))
                references.Add((table.Name + ".lua", table.Text));
        references.Add((ApiReferenceEmitter.UnboundTypesFile, reference.EmitUnboundTypes()));
        files.Add(("BindLists.g.cs", BindListEmitter.Emit(model, ns)));
        files.Add(("LuaApiReference.g.cs", BindListEmitter.EmitReference(references, ns)));
        foreach (var d in diagnostics.Items) report(d);
        return files;
    }

    private static string Namespace(string? assemblyName)
    {
        var sb = new StringBuilder();
        foreach (char ch in assemblyName ?? "Generated")
            sb.Append(char.IsLetterOrDigit(ch) || ch == '.' ? ch : '_');
        return sb + ".LuaBind";
    }
}
