/*
 * Copies a subtree in two passes that share one set of lookup tables. The first pass walks the
 * source tree, creates each object and component without running hooks, and records which copy
 * stands for which original. The second fills the component fields, by which time every copied
 * target can be looked up. Only then is the finished tree placed under its new parent or made a
 * root. Each clone uses its own instance, so the tables never carry over between calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Moonhost.Engine;

/// <summary>
/// Deep copy of a scene object's subtree with its editor data. References to objects or components inside
/// the subtree are redirected to the copies; references outside it and assets are shared; curves, gradients,
/// lists, arrays and plain data objects are copied by value; other objects (dictionaries, services) are shared. The copy keeps the source's active flag and its
/// hooks run when it is first active.
/// </summary>
internal sealed class SceneCloner : IObjectRemap
{
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by identity, so two separate data objects with equal contents still get separate
    /// copies.
    /// </summary>
    private readonly Dictionary<object, object> plainCopies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> componentPairs = [];

    public static SceneObject Clone(SceneObject source, Transform? parent)
    {
        var cloner = new SceneCloner();
        var copy = cloner.CopyTree(source, null);
        // Must follow the whole tree walk: a root component may refer to a component on a child,
        // which has no entry in the table until that child is copied.
        foreach (var (from, to) in cloner.componentPairs) cloner.CopyFields(from, to);
        var t = copy.Transform;
        if (parent is not null) t.SetParent(parent, keepWorld: false);
        else
        {
            // With no parent given, the source's world placement is used: a source at local x 2
            // under an unrotated, unscaled parent at x 10 gives a root at 12. Under a given parent
            // the local 2 is kept.
            var s = source.Transform;
            t.PlaceInWorld(s.Position, s.Rotation, s.LossyScale);
            t.SetParent(null, keepWorld: false);
        }
        return copy;
    }

    /// <summary>
    /// The cast holds because each copy is created with the same runtime type as its original.
    /// </summary>
    public T? Remap<T>(T? original) where T : EngineObject =>
        original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    private SceneObject CopyTree(SceneObject source, Transform? parentCopy)
    {
        // Created outside the scene, so the constructor neither lists it as a root nor makes it
        // active while it is half built.
        var copy = new SceneObject(source.Name, source.Context, inScene: false)
        {
            Layer = source.Layer,
            activeSelf = source.activeSelf,
        };
        copy.activeInHierarchy = false;
        copies[source] = copy;
        if (parentCopy is not null)
        {
            copy.Transform.parent = parentCopy;
            parentCopy.children.Add(copy.Transform);
        }
        var st = source.Transform;
        if (st is RectTransform sourceRect)
        {
            var rect = (RectTransform)copy.AddComponentUnactivated(typeof(RectTransform));
            rect.CopyLocalFrom(st);
            rect.CopyRectFrom(sourceRect);
        }
        else copy.Transform.CopyLocalFrom(st);
        // Read after the upgrade above, which replaces the object's transform and marks the plain
        // one dead; children are also linked to this final transform.
        copies[st] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var cc = copy.AddComponentUnactivated(c.GetType());
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.Enabled);
            copies[c] = cc;
            componentPairs.Add((c, cc));
        }
        foreach (var child in st.children) CopyTree(child.SceneObject, copy.Transform);
        return copy;
    }

    private void CopyFields(object from, object to)
    {
        foreach (var field in EditorFields.For(from.GetType()).All)
            field.Set(to, CopyValue(field.Get(from)));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedTypes.EditorData)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedTypes.EditorData)]
    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                return Remap(o);
            case string or ValueType:
                return value;
            case Curve curve:
                return curve.Clone();
            case ColorGradient gradient:
                return gradient.Clone();
            case IEditorDataValue custom:
                return custom.CloneFor(this);
            case Array array:
                // The element type comes from the array rather than its items, so an array of a
                // base type can still hold derived ones.
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) arrayCopy.SetValue(CopyValue(array.GetValue(i)), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetConstructor(Type.EmptyTypes) is not null:
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) listCopy.Add(CopyValue(item));
                return listCopy;
            default:
                return CopyPlain(value);
        }
    }

    /// <summary>Plain data objects are copied field by field; any other object is shared.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedTypes.EditorData)]
    private object CopyPlain(object value)
    {
        var type = value.GetType();
        if (plainCopies.TryGetValue(value, out var done)) return done;
        if (!EditorFields.IsPlainData(type)) return value;
        var copy = Activator.CreateInstance(type)!;
        // Recorded before its fields are copied, so a cycle such as A to B to A ends at the lookup
        // above, and an object reached through two fields stays one object in the copy.
        plainCopies[value] = copy;
        CopyFields(value, copy);
        return copy;
    }
}
