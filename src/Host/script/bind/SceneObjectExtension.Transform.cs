/*
 * Exposes a scene object's transform to Lua as properties and conversion methods, so that scripts
 * work with the object and never need a separate transform value. RegisterTransform binds script
 * names to unmanaged entry points. Most entry points are one-liners that pass a small lambda to a
 * shared helper, which resolves the object at stack index 1, checks the arguments, calls the
 * engine and pushes the results. The rest do this themselves because they check, convert or look
 * up something specific. No state is kept here between calls, and engine or argument errors caught
 * along the way become Lua failures through LuaWrap.Fail.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

// The transform's placement as properties of the scene object, and its six space conversions.
public static unsafe partial class SceneObjectExtension
{
    /// <summary>
    /// The strings are the names scripts use, so renaming one breaks the scripts that use it. A new
    /// member needs both an entry point and a line here; the address can only be taken as an
    /// unmanaged callback because the target is marked UnmanagedCallersOnly.
    /// </summary>
    private static void RegisterTransform(LuaClassBuilder b)
    {
        b.Property("position", &GetPosition, &SetPositionProperty);
        b.Property("localPosition", &GetLocalPosition, &SetLocalPosition);
        b.Property("eulerAngles", &GetEulerAngles, &SetEulerAngles);
        b.Property("localEulerAngles", &GetLocalEulerAngles, &SetLocalEulerAngles);
        b.Property("right", &GetRight, &SetRight);
        b.Property("up", &GetUp, &SetUp);
        b.Property("forward", &GetForward, &SetForward);
        b.Property("rotation", &GetRotation, &SetRotation);
        b.Property("localRotation", &GetLocalRotation, &SetLocalRotation);
        b.Property("localScale", &GetLocalScale, &SetLocalScale);
        b.Property("parent", &GetParent, &SetParentProperty);
        b.Property("hasChanged", &GetHasChanged, &SetHasChanged);
        b.Property("layerName", &GetLayerName, &SetLayerName);
        // A null setter leaves this property and the four after it without a write path.
        b.Property("worldToLocalMatrix", &GetWorldToLocalMatrix, null);
        b.Property("localToWorldMatrix", &GetLocalToWorldMatrix, null);
        b.Property("root", &GetRoot, null);
        b.Property("childCount", &GetChildCount, null);
        b.Property("lossyScale", &GetLossyScale, null);
        b.Method("TransformDirection", &TransformDirection);
        b.Method("InverseTransformDirection", &InverseTransformDirection);
        b.Method("TransformPoint", &TransformPoint);
        b.Method("InverseTransformPoint", &InverseTransformPoint);
        b.Method("TransformVector", &TransformVector);
        b.Method("InverseTransformVector", &InverseTransformVector);
    }

    /// <summary>
    /// Scripts hold the scene object, not its transform, so the receiver is resolved as a
    /// SceneObject first. It throws into the caller's catch, so call it only inside a try.
    /// </summary>
    private static Transform SelfTransform(LuaState L) => Self(L).Transform;

    /// <summary>
    /// The read runs before Return is entered, so an exception from the engine getter goes to Fail
    /// before any result is pushed.
    /// </summary>
    private static int Get(LuaState L, Func<Transform, Vector3> read)
    {
        try { return Return(L, read(SelfTransform(L))); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    private static int Set(LuaState L, Action<Transform, Vector3> write)
    {
        try
        {
            // Arguments are evaluated left to right: a bad receiver is reported before a bad
            // value, and the engine setter runs only once both have converted. The assigned value
            // sits at index 2, after the receiver.
            write(SelfTransform(L), LuaValueTables.CheckVector3(L, 2));
            return Done(L);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    private static int GetRotationOf(LuaState L, Func<Transform, Quaternion> read)
    {
        try
        {
            // Read first, push afterwards: if the getter throws, no success marker is already on
            // the stack beneath the error.
            var q = read(SelfTransform(L));
            L.PushSuccess();
            LuaValueTables.Push(L, q);
            // The count includes the success marker, so one quaternion makes two results.
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>
    /// Counterpart of Set for quaternions; an Euler vector has to go through the eulerAngles
    /// properties instead.
    /// </summary>
    private static int SetRotationOf(LuaState L, Action<Transform, Quaternion> write)
    {
        try
        {
            write(SelfTransform(L), LuaValueTables.CheckQuaternion(L, 2));
            return Done(L);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>
    /// Serves the matrices, the flag, the child count and the layer name with one helper. Value
    /// types are boxed on the way, and PushAny receives them as plain objects, so a new result type
    /// must be one it can push.
    /// </summary>
    private static int GetValue(LuaState L, Func<Transform, object> read)
    {
        try
        {
            var value = read(SelfTransform(L));
            L.PushSuccess();
            LuaConvert.PushAny(L, value);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>A conversion taking x, y, z numbers or one 3-vector.</summary>
    private static int Convert(LuaState L, Func<Transform, Vector3, Vector3> convert)
    {
        try
        {
            var t = SelfTransform(L);
            // The stack top counts the receiver: obj:TransformPoint(v) gives 2, and
            // obj:TransformPoint(1, 2, 3) gives 4 and converts the vector (1, 2, 3). Other counts
            // go to NoMatch, so even a trailing extra argument, such as a vector followed by nil
            // (top 3), is refused.
            return L.GetTop() switch
            {
                2 => Return(L, convert(t, LuaValueTables.CheckVector3(L, 2))),
                4 => Return(L, convert(t, new Vector3(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3), LuaConvert.CheckFloat(L, 4)))),
                _ => NoMatch(L),
            };
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>
    /// An exception must not escape an UnmanagedCallersOnly method into native code, so the work
    /// stays in the helpers, inside their try blocks. The lambdas are static and capture nothing,
    /// which lets the compiler reuse one delegate instead of allocating one per call.
    /// </summary>
    [UnmanagedCallersOnly] private static int GetPosition(nint l) => Get(new LuaState(l), static t => t.Position);
    [UnmanagedCallersOnly] private static int SetPositionProperty(nint l) => Set(new LuaState(l), static (t, v) => t.Position = v);
    [UnmanagedCallersOnly] private static int GetLocalPosition(nint l) => Get(new LuaState(l), static t => t.LocalPosition);
    [UnmanagedCallersOnly] private static int SetLocalPosition(nint l) => Set(new LuaState(l), static (t, v) => t.LocalPosition = v);
    [UnmanagedCallersOnly] private static int GetEulerAngles(nint l) => Get(new LuaState(l), static t => t.EulerAngles);
    [UnmanagedCallersOnly] private static int SetEulerAngles(nint l) => Set(new LuaState(l), static (t, v) => t.EulerAngles = v);
    [UnmanagedCallersOnly] private static int GetLocalEulerAngles(nint l) => Get(new LuaState(l), static t => t.LocalEulerAngles);
    [UnmanagedCallersOnly] private static int SetLocalEulerAngles(nint l) => Set(new LuaState(l), static (t, v) => t.LocalEulerAngles = v);
    [UnmanagedCallersOnly] private static int GetRight(nint l) => Get(new LuaState(l), static t => t.Right);
    [UnmanagedCallersOnly] private static int SetRight(nint l) => Set(new LuaState(l), static (t, v) => t.Right = v);
    [UnmanagedCallersOnly] private static int GetUp(nint l) => Get(new LuaState(l), static t => t.Up);
    [UnmanagedCallersOnly] private static int SetUp(nint l) => Set(new LuaState(l), static (t, v) => t.Up = v);
    [UnmanagedCallersOnly] private static int GetForward(nint l) => Get(new LuaState(l), static t => t.Forward);
    [UnmanagedCallersOnly] private static int SetForward(nint l) => Set(new LuaState(l), static (t, v) => t.Forward = v);
    [UnmanagedCallersOnly] private static int GetLocalScale(nint l) => Get(new LuaState(l), static t => t.LocalScale);
    [UnmanagedCallersOnly] private static int SetLocalScale(nint l) => Set(new LuaState(l), static (t, v) => t.LocalScale = v);
    [UnmanagedCallersOnly] private static int GetLossyScale(nint l) => Get(new LuaState(l), static t => t.LossyScale);
    [UnmanagedCallersOnly] private static int GetRotation(nint l) => GetRotationOf(new LuaState(l), static t => t.Rotation);
    [UnmanagedCallersOnly] private static int SetRotation(nint l) => SetRotationOf(new LuaState(l), static (t, q) => t.Rotation = q);
    [UnmanagedCallersOnly] private static int GetLocalRotation(nint l) => GetRotationOf(new LuaState(l), static t => t.LocalRotation);
    [UnmanagedCallersOnly] private static int SetLocalRotation(nint l) => SetRotationOf(new LuaState(l), static (t, q) => t.LocalRotation = q);
    [UnmanagedCallersOnly] private static int GetWorldToLocalMatrix(nint l) => GetValue(new LuaState(l), static t => t.WorldToLocalMatrix);
    [UnmanagedCallersOnly] private static int GetLocalToWorldMatrix(nint l) => GetValue(new LuaState(l), static t => t.LocalToWorldMatrix);
    /// <summary>
    /// The flag is only reported here; a script that wants to notice the next change sets
    /// hasChanged to false itself.
    /// </summary>
    [UnmanagedCallersOnly] private static int GetHasChanged(nint l) => GetValue(new LuaState(l), static t => t.HasChanged);
    [UnmanagedCallersOnly] private static int GetChildCount(nint l) => GetValue(new LuaState(l), static t => t.ChildCount);
    /// <summary>
    /// The engine stores the layer on the scene object as a value, which is translated to its name
    /// here; SetLayerName does the reverse lookup.
    /// </summary>
    [UnmanagedCallersOnly] private static int GetLayerName(nint l) => GetValue(new LuaState(l), static t => Layers.NameOf(t.SceneObject.Layer));

    [UnmanagedCallersOnly]
    private static int GetRoot(nint l)
    {
        var L = new LuaState(l);
        try { return Return(L, SelfTransform(L).Root.SceneObject); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetParent(nint l)
    {
        var L = new LuaState(l);
        // An object without a parent yields null instead of failing on the missing transform.
        try { return Return(L, SelfTransform(L).Parent?.SceneObject); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetParentProperty(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // Reading parent may give null, but assigning it is refused: the exception is raised
            // before the receiver is touched, so the hierarchy stays as it was. Detaching is left
            // to SetParent(), as the message tells the script author.
            var parent = LuaConvert.CheckObject<SceneObject>(L, 2)
                ?? throw new ArgumentNullException("parent", "The parent of a scene object cannot be set to nil; call SetParent() to detach it.");
            SelfTransform(L).SetParent(parent.Transform);
            return Done(L);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetHasChanged(nint l)
    {
        var L = new LuaState(l);
        // Has its own try block because Set and SetRotationOf convert only vectors and
        // quaternions.
        try { SelfTransform(L).HasChanged = LuaConvert.CheckBool(L, 2); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetLayerName(nint l)
    {
        var L = new LuaState(l);
        // A null name is looked up as an empty one. The lookup finishes before the assignment, so
        // if it throws, the object keeps its present layer.
        try { Self(L).Layer = LayerNamed(LuaConvert.CheckString(L, 2) ?? ""); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>
    /// The six conversions differ only in the engine call; Convert gives them the same two argument
    /// forms, so a change there affects them all.
    /// </summary>
    [UnmanagedCallersOnly] private static int TransformDirection(nint l) => Convert(new LuaState(l), static (t, v) => t.TransformDirection(v));
    [UnmanagedCallersOnly] private static int InverseTransformDirection(nint l) => Convert(new LuaState(l), static (t, v) => t.InverseTransformDirection(v));
    [UnmanagedCallersOnly] private static int TransformPoint(nint l) => Convert(new LuaState(l), static (t, v) => t.TransformPoint(v));
    [UnmanagedCallersOnly] private static int InverseTransformPoint(nint l) => Convert(new LuaState(l), static (t, v) => t.InverseTransformPoint(v));
    [UnmanagedCallersOnly] private static int TransformVector(nint l) => Convert(new LuaState(l), static (t, v) => t.TransformVector(v));
    [UnmanagedCallersOnly] private static int InverseTransformVector(nint l) => Convert(new LuaState(l), static (t, v) => t.InverseTransformVector(v));
}
