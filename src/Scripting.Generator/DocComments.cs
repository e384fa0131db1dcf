using System.Text;
using System.Xml;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>
/// The XML documentation comments of symbols as one-line plain text for the API reference: the
/// compilation's own comments (parsed when the project generates its documentation file) and, for
/// types of other assemblies, their documentation files given to the generator as additional files.
/// </summary>
internal sealed class DocComments
{
    private readonly Dictionary<string, XElement> _external = new(StringComparer.Ordinal);
    private readonly Dictionary<ISymbol, XElement?> _parsed = new(SymbolEqualityComparer.Default);
    private readonly Func<string, string?> _scriptName;

    /// <param name="documentationFiles">Texts of compiler-written documentation files (<c>&lt;doc&gt;&lt;members&gt;</c>).</param>
    /// <param name="scriptName">The name scripts use for a cref ("P:Moonhost.Engine.TextMesh.FontSize" is
    /// "TextMesh.fontSize"); null for one they cannot reach, which reads as its C# name.</param>
    public DocComments(IEnumerable<string> documentationFiles, Func<string, string?> scriptName)
    {
        _scriptName = scriptName;
        foreach (string text in documentationFiles)
        {
            XElement root;
            try { root = XElement.Parse(text); }
            catch (XmlException) { continue; }
            foreach (var member in root.Elements("members").Elements("member"))
                if (member.Attribute("name")?.Value is { } id) _external[id] = member;
        }
    }

    public string? Summary(ISymbol symbol) => Render(Comment(symbol)?.Element("summary"));

    public string? Param(IMethodSymbol method, string name) =>
        Render(Comment(method)?.Elements("param").FirstOrDefault(p => p.Attribute("name")?.Value == name));

    public string? Returns(IMethodSymbol method) => Render(Comment(method)?.Element("returns"));

    private XElement? Comment(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
        symbol = symbol.OriginalDefinition;
        if (_parsed.TryGetValue(symbol, out var known)) return known;
        XElement? element = null;
        string xml = symbol.GetDocumentationCommentXml() ?? "";
        if (xml.Length > 0)
        {
            try { element = XElement.Parse(xml); }
            catch (XmlException) { }
        }
        else if (symbol.GetDocumentationCommentId() is { } id)
        {
            _external.TryGetValue(id, out element);
        }
        _parsed[symbol] = element;
        return element;
    }

    /// <summary>The element's text on one line: references become the names they point at.</summary>
    private string? Render(XElement? element)
    {
        if (element == null) return null;
        var sb = new StringBuilder();
        Append(sb, element);
        string text = string.Join(" ", sb.ToString().Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
        return text.Length == 0 ? null : text;
    }

    private void Append(StringBuilder sb, XElement element)
    {
        foreach (var node in element.Nodes())
        {
            switch (node)
            {
                case XText text:
                    sb.Append(text.Value);
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } see:
                    if (see.Attribute("cref")?.Value is { } cref) sb.Append(_scriptName(cref) ?? CrefName(cref));
                    else if (see.Attribute("langword")?.Value is { } word) sb.Append(word);
                    else Append(sb, see);
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } reference:
                    sb.Append(reference.Attribute("name")?.Value);
                    break;
                case XElement { Name.LocalName: "para" or "item" or "br" } block:
                    sb.Append(' ');
                    Append(sb, block);
                    sb.Append(' ');
                    break;
                case XElement other:
                    Append(sb, other);
                    break;
            }
        }
    }

    /// <summary>"M:Moonhost.Engine.SceneObject.Find(System.String)" reads as "SceneObject.Find".</summary>
    private static string CrefName(string cref)
    {
        int colon = cref.IndexOf(':');
        string name = colon is 1 ? cref.Substring(2) : cref;
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name.Substring(0, paren);
        string[] parts = name.Split('.');
        bool member = colon is 1 && cref[0] is 'M' or 'P' or 'F' or 'E';
        int keep = member && parts.Length > 1 ? 2 : 1;
        return string.Join(".", parts.Skip(Math.Max(0, parts.Length - keep)));
    }
}
