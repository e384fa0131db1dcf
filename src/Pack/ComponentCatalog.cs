using System.Reflection;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// The component types a scene may name and their editor-data fields. Types the process can see
/// come from the engine's metadata; the host's types, which the packer does not reference, come from
/// the list the host exports ("host-components.txt", one type a line with its field names), which a
/// test keeps equal to the host assembly.
/// </summary>
internal sealed class ComponentCatalog
{
    public const string HostListResource = "host-components.txt";

    private readonly Dictionary<string, Entry> hostTypes;

    private ComponentCatalog(Dictionary<string, Entry> hostTypes)
    {
        this.hostTypes = hostTypes;
        Names = [.. ComponentTypes.KnownNames().Concat(hostTypes.Keys).Distinct(StringComparer.Ordinal)];
    }

    public IReadOnlyList<string> Names { get; }

    public static ComponentCatalog Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(HostListResource)
            ?? throw new InvalidOperationException($"The packer was built without its {HostListResource}.");
        using var reader = new StreamReader(stream);
        return FromList(reader.ReadToEnd());
    }

    /// <summary>The engine's types and those of <paramref name="list"/>, in the format of the host's list.</summary>
    internal static ComponentCatalog FromList(string list)
    {
        var types = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            types[words[0]] = new Entry(words[0], words[1..], null);
        }
        return new ComponentCatalog(types);
    }

    /// <summary>One line of the host's list: "Name field field ...", fields in the metadata's order.</summary>
    internal static string Line(Type type) => string.Join(' ', [type.Name, .. EditorDataCatalog.FieldNames(type)]);

    /// <exception cref="InvalidOperationException">The short name belongs to several types.</exception>
    public Entry? Find(string name)
    {
        if (ComponentTypes.Find(name) is { } type)
            return new Entry(type.Name, EditorDataCatalog.FieldNames(type), type);
        return hostTypes.GetValueOrDefault(name);
    }

    /// <summary>A known component type; <see cref="Type"/> is null for one known from the host's list only.</summary>
    internal sealed record Entry(string Name, IReadOnlyList<string> Fields, Type? Type)
    {
        /// <summary>Exact, else ignoring case, as the loader matches field names.</summary>
        public bool HasField(string field) => Fields.Any(f => string.Equals(f, field, StringComparison.OrdinalIgnoreCase));

        public Type? FieldType(string field) => Type is null ? null : EditorDataCatalog.FieldType(Type, field);
    }
}
