namespace Moonhost.Engine;

/// <summary>
/// The objects of one scene or prefab file as a checker knows them without building them: each object's
/// path and id, and the components it carries with their ids. References inside field values are resolved
/// against it by the loader's own rules (<see cref="EditorDataCatalog.FieldProblem"/>). A component whose
/// type the checker does not know is kept by name; what depends on its type is left to the loader.
/// </summary>
public sealed class EditorDataOutline
{
    private readonly Dictionary<string, Node> paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> ids = new(StringComparer.Ordinal);

    internal EditorDataOutline() => Rules = new OutlineRules(this);

    /// <summary>An empty outline: objects and components are added as the file lists them.</summary>
    public static EditorDataOutline Create() => new();

    internal ReferenceRules<Node> Rules { get; }

    /// <summary>Adds the object at <paramref name="path"/> ("Root/Child") with its transform, a rectangle when the file gives it a "rect".</summary>
    public void AddObject(string path, string? id, bool hasRect)
    {
        var o = new Node(typeof(SceneObject), nameof(SceneObject), null);
        o.Components.Add(new Node(hasRect ? typeof(RectTransform) : typeof(Transform), "", o));
        // The loader finds the first object of a path; a later one of the same path cannot be reached.
        paths.TryAdd(path, o);
        AddId(id, o);
    }

    /// <summary>Adds a component of the object at <paramref name="objectPath"/>; <paramref name="type"/> is null when the checker does not know it.</summary>
    public void AddComponent(string objectPath, string typeName, Type? type, string? id)
    {
        if (!paths.TryGetValue(objectPath, out var o)) return;
        Node component;
        if (type is not null && typeof(Transform).IsAssignableFrom(type))
        {
            // A transform in the list is the object's own one, which a RectTransform replaces.
            component = o.Components[0];
            if (type == typeof(RectTransform)) component.Type = type;
        }
        else
        {
            component = new Node(type, typeName, o);
            o.Components.Add(component);
        }
        AddId(id, component);
    }

    private void AddId(string? id, Node node)
    {
        if (!string.IsNullOrEmpty(id)) ids.TryAdd(id, node);
    }

    /// <summary>An object or component of the file; <see cref="Type"/> is null for a component the checker does not know.</summary>
    internal sealed class Node(Type? type, string typeName, Node? owner)
    {
        public Type? Type { get; set; } = type;
        public string TypeName { get; } = typeName;
        public Node? Owner { get; } = owner;
        public List<Node> Components { get; } = [];
    }

    private sealed class OutlineRules(EditorDataOutline outline) : ReferenceRules<Node>
    {
        protected override Node? ById(string id) => outline.ids.GetValueOrDefault(id);

        protected override Node? ByPath(string path) =>
            outline.paths.GetValueOrDefault(string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries)));

        protected override Node? ObjectOf(Node target) => target.Owner ?? target;

        protected override Node? ComponentNamed(Node o, string name)
        {
            foreach (var c in o.Components)
                if (c.Type is null ? c.TypeName == name : SceneObject.IsNamed(c.Type, name)) return c;
            return Unknown(o);
        }

        protected override Node? ComponentOfType(Node o, Type type) =>
            o.Components.FirstOrDefault(c => c.Type is not null && type.IsAssignableFrom(c.Type)) ?? Unknown(o);

        public override Type? TypeOf(Node target) => target.Type;

        // A component of a type the checker does not know may be the one asked for.
        private static Node? Unknown(Node o) => o.Components.FirstOrDefault(c => c.Type is null);
    }
}
