namespace Moonhost.Engine;

/// <summary>
/// How a <c>{"ref": ..., "component": ...}</c> finds its target and whether the target fits the field:
/// one set of rules for objects the loader has built and for a file's outline that a checker reads
/// without building anything, so both say the same about the same file.
/// </summary>
/// <typeparam name="T">An object or component: built, or a stand-in of the outline.</typeparam>
internal abstract class ReferenceRules<T> where T : class
{
    public T Resolve(string reference, string? componentName, Type wanted, EditorDataReadContext readContext)
    {
        T? target;
        if (reference.StartsWith('#'))
        {
            target = ById(reference[1..])
                ?? throw readContext.Fail($"no object or component in this file has the id '{reference[1..]}'.");
        }
        else
        {
            target = ByPath(reference)
                ?? throw readContext.Fail($"no object in this file has the path '{reference}' (paths start at a root name).");
        }
        var o = ObjectOf(target);
        if (componentName is not null)
        {
            if (o is null) throw readContext.Fail($"'{reference}' is not an object, so it has no component '{componentName}'.");
            target = ComponentNamed(o, componentName)
                ?? throw readContext.Fail($"the object '{reference}' has no component '{componentName}'.");
        }
        // A target whose type the checker cannot tell may fit; only the loader can say.
        if (TypeOf(target) is not { } type || wanted.IsAssignableFrom(type)) return target;
        if (o is not null && typeof(Component).IsAssignableFrom(wanted) && typeof(SceneObject).IsAssignableFrom(type))
        {
            var component = ComponentOfType(o, wanted);
            if (component is not null) return component;
        }
        if (wanted == typeof(SceneObject) && o is not null) return o;
        throw readContext.Fail($"'{reference}' is a {type.Name}, which does not fit a field of type {wanted.Name}.");
    }

    /// <summary>The object or component with this id in the file; null when none.</summary>
    protected abstract T? ById(string id);

    /// <summary>The object at this path from a root of the file; null when none.</summary>
    protected abstract T? ByPath(string path);

    /// <summary>The target itself when it is an object, a component's object, or null for anything else.</summary>
    protected abstract T? ObjectOf(T target);

    /// <summary>The first component of <paramref name="o"/> whose type, or a base type, has this name.</summary>
    protected abstract T? ComponentNamed(T o, string name);

    /// <summary>The first component of <paramref name="o"/> that fits <paramref name="type"/>.</summary>
    protected abstract T? ComponentOfType(T o, Type type);

    /// <summary>The target's type; null when it cannot be told.</summary>
    public abstract Type? TypeOf(T target);
}
