/*
 * Turns editor-data JSON into trees of SceneObject in two passes over one parsed document.
 * BuildObject recurses through the file, creating objects and components, recording ids and
 * queueing each component's JSON; ReadFields then fills the queued components, when every object a
 * reference may name exists. References are answered from the ids and roots gathered by the first
 * pass. A loader made by ForCheck has no context and skips both passes: it only reads values and
 * resolves references in an outline. An instance serves one file, since its collections only grow,
 * and a read context carries the object path and field name that errors report.
 */
using System.Numerics;
using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// Builds scene objects from editor-data JSON (see docs/editor-data.md). Everything is built detached and
/// without hooks; any error destroys what was built and throws <see cref="EditorDataException"/>, so a bad file
/// loads nothing. The caller attaches the roots (their hooks run then) or keeps them as templates.
/// </summary>
internal sealed class EditorDataLoader
{
    /// <summary>
    /// An object entry with a key outside this set fails the load, so a new key must be added here
    /// as well as read in BuildObject.
    /// </summary>
    private static readonly HashSet<string> objectKeys = ["name", "id", "active", "layer", "transform", "rect", "components", "children"];
    /// <summary>
    /// The reverse of objectKeys: a component key outside this set is not an error in itself but is
    /// taken as a field name. EditorDataCatalog hands out the same set to checkers.
    /// </summary>
    internal static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled", "fields"];

    // Null only for a loader that checks a file and builds nothing (ForCheck); the outline is set then.
    private readonly EngineContext? context;
    private readonly EditorDataOutline? outline;
    private readonly BuiltRules builtRules;
    /// <summary>
    /// Top-level objects only, in file order. It is the result of Build, the list to destroy on
    /// failure and the starting point of FindPath.
    /// </summary>
    private readonly List<SceneObject> roots = [];
    /// <summary>
    /// Objects and components share this one map, so an id may not be used once for each kind.
    /// Lookup is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElement values point into the parsed document and are valid only until Build
    /// disposes it.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> pendingFields = [];

    private EditorDataLoader(EngineContext? context, string fileName, EditorDataOutline? outline = null)
    {
        this.context = context;
        this.outline = outline;
        // The rules keep only the loader and look into its ids and roots at call time, so they can
        // be created while both are still empty.
        builtRules = new BuiltRules(this);
        FileName = fileName;
        Values = new EditorDataValues(this);
    }

    public string FileName { get; }

    internal EditorDataValues Values { get; }

    /// <summary>
    /// Null when the loader only checks, as well as when the context has no resolver.
    /// </summary>
    internal IAssetResolver? AssetResolver => context?.AssetResolver;

    /// <summary>A loader that builds nothing, for checking files that are not loaded: it reads values by the same
    /// rules, resolves references in the file's outline and accepts every asset path (the checker knows its assets).</summary>
    internal static EditorDataLoader ForCheck(string fileName, EditorDataOutline outline) => new(null, fileName, outline);

    /// <summary>True for a loader that checks and builds nothing.</summary>
    internal bool BuildsNothing => context is null;

    /// <summary>Parses and builds every root of the file, detached from the scene.</summary>
    public static List<SceneObject> Build(EngineContext context, string json, string fileName)
    {
        var loader = new EditorDataLoader(context, fileName);
        try
        {
            // BuildAll must finish all reading before this scope ends, because the queued
            // component JSON dies with the document. The built objects themselves are returned
            // after it is disposed.
            using var document = Parse(json, fileName);
            loader.BuildAll(document.RootElement);
            return loader.roots;
        }
        catch
        {
            // Catches every exception, not just EditorDataException, so that one thrown by a field
            // setter or a constructor leaves no objects behind either. The rethrow keeps the
            // exception as it was.
            foreach (var root in loader.roots) context.Scene.DestroyObjectNow(root);
            throw;
        }
    }

    /// <summary>Reads a whole file that holds one plain data object (an asset such as a clip), field by field.</summary>
    public static object ReadObject(EngineContext context, string json, string fileName, Type type)
    {
        // No scene objects are built on this path, so there is nothing to destroy on failure, and
        // ids and roots stay empty: a reference finds no target by id or path.
        var loader = new EditorDataLoader(context, fileName);
        using var document = Parse(json, fileName);
        return loader.ReadPlain(document.RootElement, type, new EditorDataReadContext(loader));
    }

    private static JsonDocument Parse(string json, string fileName)
    {
        try
        {
            // Comments and trailing commas are not standard JSON; these options let hand-edited
            // files use them.
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new EditorDataException(fileName, null, null,
                $"the text is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}): {e.Message}", e);
        }
    }

    private void BuildAll(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new EditorDataException(FileName, null, null, "the file must hold a JSON object: {\"objects\": [...]} or one object.");
        // Without an "objects" key the whole file is taken as one root object. An empty array is
        // accepted and gives no roots, which EditorData.LoadPrefab then rejects.
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw new EditorDataException(FileName, null, "objects", "\"objects\" must be an array of objects.");
            foreach (var o in objects.EnumerateArray()) BuildObject(o, null, "");
        }
        else BuildObject(root, null, "");

        var readContext = new EditorDataReadContext(this);
        // Runs only after the last object is built, so a field on the first root may refer to an
        // object or id that appears later in the file. One read context is reused, and its path is
        // switched for each component.
        foreach (var (component, json, path) in pendingFields)
        {
            readContext.ObjectPath = path;
            ReadFields(component, json, readContext);
        }
    }

    /// <summary>
    /// Builds one object and, by recursion, its subtree. The path made here from the names, such as
    /// "Player/Hand", is used for errors and handed on to the components and children.
    /// </summary>
    private SceneObject BuildObject(JsonElement json, SceneObject? parent, string parentPath)
    {
        // Stands in for the path until the name is known: a nameless child of "Player" is reported
        // as "Player/?".
        string hint = parentPath.Length == 0 ? "(root)" : parentPath + "/?";
        if (json.ValueKind != JsonValueKind.Object)
            throw new EditorDataException(FileName, hint, null, "each object must be a JSON object with at least a \"name\".");
        string name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0)
            throw new EditorDataException(FileName, hint, "name", "every object needs a non-empty \"name\" string.");
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Checked after the name is read, so the error can give the full path, and before the
        // object is created.
        foreach (var property in json.EnumerateObject())
            if (!objectKeys.Contains(property.Name))
                throw new EditorDataException(FileName, path, property.Name,
                    $"unknown object key; the keys are {string.Join(", ", objectKeys)}.");

        var o = new SceneObject(name, context ?? throw new InvalidOperationException("This loader only reads values."), inScene: false);
        // Roots are listed before their subtree is built so that a failure destroys them too.
        if (parent is null) roots.Add(o);
        else
        {
            // Both sides of the link are written directly, so they must stay in step: the child's
            // parent and the parent's list of children.
            o.Transform.parent = parent.Transform;
            parent.Transform.children.Add(o.Transform);
        }

        if (json.TryGetProperty("active", out var active))
            o.activeSelf = active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new EditorDataException(FileName, path, "active", "\"active\" must be true or false."),
            };
        if (json.TryGetProperty("layer", out var layer)) o.Layer = ReadLayer(layer, path);
        if (json.TryGetProperty("id", out var id)) RegisterId(id, o, path);

        var readContext = new EditorDataReadContext(this) { ObjectPath = path };
        // Read before "transform" because the RectTransform replaces the object's own transform;
        // o.Transform on the next line is then the new one, and the values are not written to a
        // transform that is dropped.
        if (json.TryGetProperty("rect", out var rect)) ReadRect((RectTransform)o.AddComponentUnactivated(typeof(RectTransform)), rect, readContext);
        if (json.TryGetProperty("transform", out var transform)) ReadTransform(o.Transform, transform, readContext);

        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new EditorDataException(FileName, path, "components", "\"components\" must be an array.");
            foreach (var c in components.EnumerateArray()) BuildComponent(o, c, path);
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new EditorDataException(FileName, path, "children", "\"children\" must be an array of objects.");
            // Children come last, so a RectTransform gained from "rect" or from the component list
            // is already in place when they attach to this object's transform.
            foreach (var child in children.EnumerateArray()) BuildObject(child, o, path);
        }
        return o;
    }

    private int ReadLayer(JsonElement layer, string path)
    {
        // The cast to uint checks both ends at once: -1 becomes 4294967295 and is refused like 32,
        // while 0 and 31 pass. A fraction such as 2.5 fails TryGetInt32 and ends in the error
        // below.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int number) && (uint)number <= 31) return number;
        // A string is always looked up as a layer name, even if it holds digits. A negative result
        // means that no layer has the name.
        if (layer.ValueKind == JsonValueKind.String && Layers.Find(layer.GetString()!) is >= 0 and var named) return named;
        throw new EditorDataException(FileName, path, "layer", "\"layer\" must be a number 0 to 31 or a known layer name.");
    }

    private void RegisterId(JsonElement id, EngineObject target, string path)
    {
        if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text)
            throw new EditorDataException(FileName, path, "id", "\"id\" must be a non-empty string.");
        // A repeated id must stop the load, since a reference to it could mean either target.
        if (!ids.TryAdd(text, target))
            throw new EditorDataException(FileName, path, "id", $"the id '{text}' is used twice; ids must be unique within a file.");
    }

    /// <summary>
    /// Creates the component and settles its id and enabled state, but leaves its fields for the
    /// second pass.
    /// </summary>
    private void BuildComponent(SceneObject o, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new EditorDataException(FileName, path, "components", "each component must be an object with a \"type\" name.");
        string name = typeName.GetString()!;
        Type? type;
        // Find throws when a short name fits several types; the error is wrapped so that it also
        // names the file and object. An unknown name gives null instead and is handled next.
        try { type = ComponentTypes.Find(name); }
        catch (InvalidOperationException e) { throw new EditorDataException(FileName, path, "type", e.Message); }
        if (type is null)
            throw new EditorDataException(FileName, path, "type", $"no component type is named '{name}'.");
        Component component;
        try { component = o.AddComponentUnactivated(type); }
        catch (Exception e) when (e is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            // When a constructor called by reflection throws, the useful message is in the inner
            // exception, so that one is preferred. Exception types outside the filter pass through
            // unchanged, and Build still cleans up.
            throw new EditorDataException(FileName, path, "type", $"a '{name}' could not be created: {e.InnerException?.Message ?? e.Message}", e);
        }
        if (json.TryGetProperty("id", out var id)) RegisterId(id, component, path);
        if (json.TryGetProperty("enabled", out var enabled))
        {
            // Components that are not behaviours have no such state, so the key is refused on them
            // even when its value is true.
            if (component is not Behaviour behaviour || enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new EditorDataException(FileName, path, "enabled", "\"enabled\" must be true or false, on behaviours only.");
            behaviour.SetEnabledSilently(enabled.GetBoolean());
        }
        pendingFields.Add((component, json, path));
    }

    /// <summary>
    /// Accepts fields written directly in the component entry, inside a "fields" object, or both.
    /// They are applied in file order, so if a field is given twice the later value stays.
    /// </summary>
    private void ReadFields(Component component, JsonElement json, EditorDataReadContext readContext)
    {
        var fields = EditorFields.For(component.GetType());
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "fields")
            {
                if (property.Value.ValueKind != JsonValueKind.Object)
                    throw new EditorDataException(FileName, readContext.ObjectPath, "fields", "\"fields\" must be an object of field values.");
                // Names in here are not compared with ComponentKeys, so a field that is itself
                // called "type", "id" or "enabled" can be set only in this form.
                foreach (var inner in property.Value.EnumerateObject()) ReadField(component, fields, inner, readContext);
            }
            else if (!ComponentKeys.Contains(property.Name)) ReadField(component, fields, property, readContext);
        }
    }

    private void ReadField(object target, EditorFields fields, JsonProperty property, EditorDataReadContext readContext)
    {
        var field = fields.Find(property.Name);
        // Set before the lookup result is tested, so that an unknown name is reported as the file
        // spells it. Fields the file leaves out are not touched and keep the value they had after
        // construction.
        readContext.FieldName = property.Name;
        if (field is null)
            throw readContext.Fail($"{target.GetType().Name} has no editor-data field of that name.");
        field.Set(target, Values.Read(property.Value, field.Type, readContext));
    }

    /// <summary>Reads a plain data object (class or struct) field by field.</summary>
    internal object ReadPlain(JsonElement json, Type type, EditorDataReadContext readContext)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw readContext.Fail($"expected a JSON object for a {type.Name}.");
        // Held as object, so a struct stays in one box: each Set below must change that box, and
        // the caller receives it with all fields filled.
        var target = Activator.CreateInstance(type)
            ?? throw readContext.Fail($"a {type.Name} could not be created.");
        var fields = EditorFields.For(type);
        string outer = readContext.FieldName;
        foreach (var property in json.EnumerateObject())
        {
            var field = fields.Find(property.Name);
            // Nested names are joined with dots: "multiplier" read while the outer name is
            // "colors" becomes "colors.multiplier". At the top level of a file the outer name is
            // empty and no dot is added.
            readContext.FieldName = outer.Length == 0 ? property.Name : outer + "." + property.Name;
            if (field is null) throw readContext.Fail($"{type.Name} has no field of that name.");
            field.Set(target, Values.Read(property.Value, field.Type, readContext));
        }
        // Restores the caller's name so that the next value it reads is not reported under the
        // last field of this object. After a failure it is left alone, since the exception already
        // has the full name.
        readContext.FieldName = outer;
        return target;
    }

    /// <summary>
    /// Applies just the keys present; position, rotation or scale left out keeps its current value.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement json, EditorDataReadContext readContext)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(readContext, "transform", "\"transform\" must be an object.");
        foreach (var p in json.EnumerateObject())
        {
            readContext.FieldName = "transform." + p.Name;
            switch (p.Name)
            {
                case "position": t.LocalPosition = (Vector3)Values.Read(p.Value, typeof(Vector3), readContext)!; break;
                case "rotation": t.LocalEulerAngles = (Vector3)Values.Read(p.Value, typeof(Vector3), readContext)!; break;
                case "scale": t.LocalScale = (Vector3)Values.Read(p.Value, typeof(Vector3), readContext)!; break;
                default: throw readContext.Fail("unknown transform key; the keys are position, rotation (Euler degrees) and scale.");
            }
        }
    }

    private void ReadRect(RectTransform r, JsonElement json, EditorDataReadContext readContext)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(readContext, "rect", "\"rect\" must be an object.");
        // Gaining the rectangle kept the object on its parent's pivot, which is an offset from the anchor
        // whenever that pivot is not the centre; a key the file leaves out means its default instead.
        r.AnchoredPosition3D = Vector3.Zero;
        foreach (var p in json.EnumerateObject())
        {
            readContext.FieldName = "rect." + p.Name;
            // A local function, so the value is read only after a known key has matched. An
            // unknown key is then reported as such and not as a bad Vector2.
            Vector2 Read2() => (Vector2)Values.Read(p.Value, typeof(Vector2), readContext)!;
            switch (p.Name)
            {
                case "anchorMin": r.AnchorMin = Read2(); break;
                case "anchorMax": r.AnchorMax = Read2(); break;
                case "pivot": r.Pivot = Read2(); break;
                case "anchoredPosition": r.AnchoredPosition = Read2(); break;
                case "sizeDelta": r.SizeDelta = Read2(); break;
                // Takes x and y from the current anchored position, so only z changes: with (10,
                // 20) already set, a z of 5 gives (10, 20, 5).
                case "z": r.AnchoredPosition3D = new Vector3(r.AnchoredPosition, (float)Values.Read(p.Value, typeof(float), readContext)!); break;
                default: throw readContext.Fail("unknown rect key; the keys are anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta and z.");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler
    /// knows that the path ends there.
    /// </summary>
    private static EditorDataException Fail(EditorDataReadContext readContext, string field, string problem)
    {
        readContext.FieldName = field;
        return readContext.Fail(problem);
    }

    /// <summary>
    /// Resolves a <c>{"ref": ...}</c> reference: "#id" or a path from a root of this file. A check resolves it
    /// in the file's outline and answers null, with the type of what it found (null when it cannot tell).
    /// </summary>
    internal EngineObject? ResolveReference(string reference, string? componentName, Type wanted, EditorDataReadContext readContext, out Type? targetType)
    {
        if (outline is not null)
        {
            // The outline holds nodes, not engine objects, so a check can report only a type.
            // Callers must therefore not take a null result as a missing target here.
            targetType = outline.Rules.TypeOf(outline.Rules.Resolve(reference, componentName, wanted, readContext));
            return null;
        }
        var target = builtRules.Resolve(reference, componentName, wanted, readContext);
        targetType = target.GetType();
        return target;
    }

    /// <summary>
    /// Connects the shared reference rules to the objects really built, as the outline's rules do
    /// for its nodes. Lookups are complete only once the first pass is over.
    /// </summary>
    private sealed class BuiltRules(EditorDataLoader loader) : ReferenceRules<EngineObject>
    {
        protected override EngineObject? ById(string id) => loader.ids.GetValueOrDefault(id);

        protected override EngineObject? ByPath(string path) => loader.FindPath(path);

        /// <summary>
        /// A component leads to the object that carries it. Other engine objects give null, as they
        /// belong to no scene object.
        /// </summary>
        protected override EngineObject? ObjectOf(EngineObject target) => target switch
        {
            SceneObject so => so,
            Component c => c.owner,
            _ => null,
        };

        /// <summary>
        /// The cast relies on being given what ObjectOf returns, which is a SceneObject whenever it
        /// is not null.
        /// </summary>
        protected override EngineObject? ComponentNamed(EngineObject o, string name) => ((SceneObject)o).GetComponent(name);

        protected override EngineObject? ComponentOfType(EngineObject o, Type type) => ((SceneObject)o).GetComponent(type);

        public override Type? TypeOf(EngineObject target) => target.GetType();
    }

    private SceneObject? FindPath(string path)
    {
        // Empty segments are dropped, so "/UI//Panel/" is the same as "UI/Panel", and a path of
        // slashes alone finds nothing.
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var root in roots)
        {
            // Root names may repeat, so the search goes on when the rest of the path fails: with
            // two roots named "UI", "UI/Panel" is found under the second if the first has no
            // "Panel".
            if (root.Name != segments[0]) continue;
            var t = root.Transform;
            for (int i = 1; i < segments.Length && t is not null; i++) t = t.Find(segments[i]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }
}
