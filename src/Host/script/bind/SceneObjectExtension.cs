/*
 * Lets Lua scripts work on scene objects directly: hierarchy, layers, components, placement and
 * renderer settings. reg binds Lua names to native entry points, the static methods that take a
 * raw state pointer. Each entry point wraps the pointer, reads self at stack index 1 and its
 * arguments from index 2, calls the managed operation or the object's transform, then pushes a
 * success marker, followed by the result if it has one, and returns how many values it pushed.
 * Exceptions end in LuaWrap.Fail, since none may cross into the native caller. The managed
 * operations know nothing of Lua and can be called from C# too.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Hierarchy, layer, renderer and placement utilities added to the script class table of scene objects,
/// together with transform-like properties, so that scripts can work on an object without reaching for
/// its transform. "Children" below means the whole hierarchy under the object, the object included.
/// Further partial files add their own members through <see cref="RegisterMore"/>.
/// </summary>
[ExtendLuaClass(typeof(SceneObject))]
public static unsafe partial class SceneObjectExtension
{
    /// <summary>The lift of the ray origin in <see cref="SetPosition(SceneObject, Vector3, int?, float?)"/>.</summary>
    public static readonly Vector3 sRayCastUpOffset = new(0, 2, 0);

    /// <summary>The Lua API reference of the members added here.</summary>
    public const string LuaApi = """
        ---@class SceneObject
        ---@field position Vector3
        ---@field localPosition Vector3
        ---@field eulerAngles Vector3
        ---@field localEulerAngles Vector3
        ---@field right Vector3
        ---@field up Vector3
        ---@field forward Vector3
        ---@field rotation Quaternion
        ---@field localRotation Quaternion
        ---@field localScale Vector3
        ---@field parent SceneObject? writing nil is an error; call SetParent() to detach
        ---@field hasChanged boolean
        ---@field layerName string writing looks the layer up by name
        ---@field worldToLocalMatrix any read-only
        ---@field localToWorldMatrix any read-only
        ---@field root SceneObject read-only
        ---@field childCount integer read-only
        ---@field lossyScale Vector3 read-only

        ---An empty scene object, named when a name is given.
        ---@param name string?
        ---@return SceneObject
        function SceneObject.New(name) end

        ---The child at an index (an index out of range is an error).
        ---@return SceneObject
        function SceneObject:GetChild(index) end

        ---The descendant at a "/"-separated path, or nil.
        ---@return SceneObject?
        function SceneObject:FindChild(path) end

        ---SetParent() detaches; SetParent(parent [, keepWorldPosition = true]) attaches.
        function SceneObject:SetParent(parent, keepWorldPosition) end

        function SceneObject:SetAsFirstSibling() end
        function SceneObject:SetAsLastSibling() end
        function SceneObject:SetSiblingIndex(index) end

        ---The component of a type (a name or a class table), added when missing; nil for an unknown name.
        ---@return Component?
        function SceneObject:GetOrAddComponent(typeOrName) end

        ---Sets the layer on the object and every descendant.
        function SceneObject:SetLayerRecursive(layer) end

        ---Moves every object of the hierarchy on the source layer to the target layer (both by name).
        function SceneObject:SetRenderEnable(targetLayerName, sourceLayerName) end

        ---Sets each own active flag, children before their parent, skipping those that have it already.
        function SceneObject:SetActiveRecursive(active) end

        ---Moves the object to pos; with a mask its height first snaps to the ground found by a ray from
        ---2 above straight down (within 1000); an offset is then added to the height.
        ---@return Vector3 position
        function SceneObject:SetPosition(pos, mask, offset) end

        ---The closest point of the object's collider, or the object's position when it has none.
        ---@return Vector3
        function SceneObject:ClosestPointToCollider(point) end

        ---Renderer settings for the whole hierarchy, inactive renderers included.
        function SceneObject:SetSortOrder(order) end
        function SceneObject:SetSortingLayer(layerName) end
        function SceneObject:SetCustomLight(lightColor, lightDir, roleLight, roleDark, roleShadow, ambient) end

        ---Space conversions of the object's transform: x, y, z numbers or one Vector3.
        ---@return Vector3
        function SceneObject:TransformDirection(x, y, z) end
        function SceneObject:InverseTransformDirection(x, y, z) end
        function SceneObject:TransformPoint(x, y, z) end
        function SceneObject:InverseTransformPoint(x, y, z) end
        function SceneObject:TransformVector(x, y, z) end
        function SceneObject:InverseTransformVector(x, y, z) end
        """;

    /// <summary>
    /// Binds each name to a method address. Several names have a managed overload as well, and the
    /// function pointer type the builder expects selects the native one. An entry point marked
    /// UnmanagedCallersOnly can only be reached through such a pointer, never by a direct C# call.
    /// The names must stay in step with the LuaApi text.
    /// </summary>
    public static void reg(LuaClassBuilder b)
    {
        // New is static, so no self is on the stack and its optional name sits at index 1 instead
        // of 2.
        b.StaticMethod("New", &New_s);
        b.Method("GetChild", &GetChild);
        b.Method("FindChild", &FindChild);
        b.Method("SetParent", &SetParent);
        b.Method("SetAsFirstSibling", &SetAsFirstSibling);
        b.Method("SetAsLastSibling", &SetAsLastSibling);
        b.Method("SetSiblingIndex", &SetSiblingIndex);
        b.Method("GetOrAddComponent", &GetOrAddComponent);
        b.Method("SetLayerRecursive", &SetLayerRecursive);
        b.Method("SetRenderEnable", &SetRenderEnable);
        b.Method("SetActiveRecursive", &SetActiveRecursive);
        b.Method("SetPosition", &SetPosition);
        b.Method("ClosestPointToCollider", &ClosestPointToCollider);
        b.Method("SetSortOrder", &SetSortOrder);
        b.Method("SetSortingLayer", &SetSortingLayer);
        b.Method("SetCustomLight", &SetCustomLight);
        RegisterTransform(b);
        // A partial method without a body makes this call vanish, so the line is valid whether or
        // not an extension exists.
        RegisterMore(b);
    }

    /// <summary>Where further partial files of this class register their members.</summary>
    static partial void RegisterMore(LuaClassBuilder b);

    // --- the operations ---

    /// <summary>Depth first, children before their parent, sets each own active flag to <paramref name="active"/>,
    /// skipping objects that already have it.</summary>
    public static void SetActiveRecursive(SceneObject o, bool active)
    {
        // The recursion does not depend on the object's own flag; the test after the loop guards
        // only its own SetActive call. Activating a root that is already active therefore still
        // switches on an inactive grandchild.
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetActiveRecursive(t.GetChild(i).SceneObject, active);
        if (o.ActiveSelf != active) o.SetActive(active);
    }

    /// <summary>
    /// Sets the object first and then descends, overwriting whatever layer each descendant had. The
    /// number is passed on without a lookup, unlike the names SetRenderEnable takes.
    /// </summary>
    public static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>Moves every object of the hierarchy that sits on the layer named <paramref name="sourceLayer"/>
    /// to the layer named <paramref name="targetLayer"/>.</summary>
    public static void SetRenderEnable(SceneObject o, string targetLayer, string sourceLayer)
    {
        // Both names are resolved before anything moves, so an unknown one throws while the
        // hierarchy is still untouched.
        int target = LayerNamed(targetLayer), source = LayerNamed(sourceLayer);
        MoveLayer(o, source, target);
    }

    /// <summary>
    /// An object on another layer keeps it, but its children are still visited: with source 5 and
    /// target 8, a tree on layers 5, 0, 5 from root to leaf becomes 8, 0, 8.
    /// </summary>
    private static void MoveLayer(SceneObject o, int source, int target)
    {
        if (o.Layer == source) o.Layer = target;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MoveLayer(t.GetChild(i).SceneObject, source, target);
    }

    /// <summary>
    /// Takes a negative result of Layers.Find as not found and throws, so callers can use the
    /// returned number without testing it. Layer 0 is a valid answer.
    /// </summary>
    private static int LayerNamed(string name)
    {
        int layer = Layers.Find(name);
        return layer >= 0 ? layer : throw new ArgumentException($"There is no layer named '{name}'.", nameof(name));
    }

    /// <summary>
    /// The object's component of the type named <paramref name="typeName"/>, adding one when there is
    /// none; null when no component type of that name exists.
    /// </summary>
    public static Component? GetOrAddComponent(SceneObject o, string typeName)
    {
        // An existing component wins, so repeated calls with the same name do not pile up
        // components.
        var found = o.GetComponent(typeName);
        if (found != null) return found;
        // The name is tried as written first, then with the namespace of SceneObject in front, so
        // scripts can use the short name of a type that lives beside SceneObject.
        var type = TypeSearch.ByFullName(typeName) ?? TypeSearch.ByFullName(typeof(SceneObject).Namespace + "." + typeName);
        // A name can resolve to a type that is no component. The test turns that case into null as
        // well, rather than handing the type to AddComponent.
        return type != null && typeof(Component).IsAssignableFrom(type) ? o.AddComponent(type) : null;
    }

    /// <summary>
    /// The type goes to the object as given, so callers must pass a component type; only the
    /// overload taking a name tests for that. AddComponent runs only when the lookup gives null.
    /// </summary>
    public static Component GetOrAddComponent(SceneObject o, Type type) => o.GetComponent(type) ?? o.AddComponent(type);

    /// <summary>
    /// Moves the object to <paramref name="position"/>. With a mask, the height first snaps to the ground
    /// found by a ray from just above straight down (when it finds any within 1000 units); an offset is then
    /// added to the height. Returns the final position.
    /// </summary>
    public static Vector3 SetPosition(SceneObject o, Vector3 position, int? mask, float? offset)
    {
        // Raising the origin lets ground slightly above the requested height be found. For
        // position (3, 5, 1) the ray runs from y 7 down to y -993, so ground at 6.5 gives height
        // 6.5. The 1000 counts from the raised origin, which leaves 998 below the position.
        // Without a mask, or without a hit, the given height stays.
        if (mask is { } m && Physics.Raycast(position + sRayCastUpOffset, -Vector3.UnitY, out var hit, 1000f, m))
            position.Y = hit.Point.Y;
        // The offset applies to whichever height came out above: a snapped 6.5 with offset 0.5
        // ends at 7, and a missed ray still gets the offset on the given height.
        if (offset is { } dy) position.Y += dy;
        o.Transform.Position = position;
        return position;
    }

    /// <summary>The closest point on the object's collider, or the object's position when it has none.</summary>
    public static Vector3 ClosestPointToCollider(SceneObject o, Vector3 point) =>
        o.GetComponent<Collider>() is { } collider ? collider.ClosestPoint(point) : o.Transform.Position;

    /// <summary>
    /// Reaches inactive renderers too, so one that is switched on later already carries the order.
    /// </summary>
    public static void SetSortOrder(SceneObject o, int order)
    {
        foreach (var r in o.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder = order;
    }

    /// <summary>
    /// The name goes to each renderer as given. These are sorting layers, not the object layers
    /// that LayerNamed looks up, so its error for unknown names does not apply here.
    /// </summary>
    public static void SetSortingLayer(SceneObject o, string layerName)
    {
        foreach (var r in o.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingLayerName = layerName;
    }

    /// <summary>Sets the game light properties on every renderer's own material, inactive renderers included.</summary>
    public static void SetCustomLight(SceneObject o, Color light, Vector3 direction, Color roleLight, Color roleDark, Color roleShadow, Color ambient)
    {
        foreach (var r in o.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // The material is fetched once per renderer so that all six values land on the same
            // instance.
            var m = r.Material;
            m.SetColor("_GameLightColor", light);
            // The fourth component is 0, the usual form for a direction, which a translation
            // leaves unchanged.
            m.SetVector("_GameLightDir", new Vector4(direction, 0));
            m.SetColor("_GameLightRoleLight", roleLight);
            m.SetColor("_GameLightRoleDark", roleDark);
            m.SetColor("_GameLightRoleShadow", roleShadow);
            m.SetColor("_GameLightDynamicAmbient", ambient);
        }
    }

    // --- Lua entry points ---

    private static int NoMatch(LuaState L) => LuaWrap.Fail(L, LuaWrap.NoMatchedOverload);

    /// <summary>
    /// Ends an operation that has no result: the returned count of 1 covers the success marker
    /// alone.
    /// </summary>
    private static int Done(LuaState L)
    {
        L.PushSuccess();
        return 1;
    }

    /// <summary>
    /// The marker goes below the object, and the count of 2 covers both. A null object is allowed,
    /// as FindChild passes one when nothing matches.
    /// </summary>
    private static int Return(LuaState L, SceneObject? o)
    {
        L.PushSuccess();
        LuaConvert.PushObject(L, o);
        return 2;
    }

    /// <summary>
    /// Vectors go through LuaValueTables, the counterpart of the CheckVector3 calls that read them,
    /// instead of being pushed as objects.
    /// </summary>
    private static int Return(LuaState L, Vector3 v)
    {
        L.PushSuccess();
        LuaValueTables.Push(L, v);
        return 2;
    }

    /// <summary>
    /// Called inside the try block of each entry point, so a self that fails to convert is reported
    /// to Lua like any other error.
    /// </summary>
    private static SceneObject Self(LuaState L) => LuaConvert.Self<SceneObject>(L);

    /// <summary>The name of an object made by <c>New()</c> without one.</summary>
    public const string UnnamedObject = "SceneObject";

    [UnmanagedCallersOnly]
    private static int New_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // The argument count decides, not the value: an explicit nil still counts as one
            // argument and goes through CheckString instead of getting the default name.
            return L.GetTop() switch
            {
                0 => Return(L, new SceneObject(UnnamedObject)),
                1 => Return(L, new SceneObject(LuaConvert.CheckString(L, 1) ?? "")),
                _ => NoMatch(L),
            };
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetChild(nint l)
    {
        var L = new LuaState(l);
        // The index is not shifted from Lua's habit of counting from 1: the first child is 0 and
        // the last is childCount - 1.
        try { return Return(L, Self(L).Transform.GetChild(LuaConvert.CheckInt(L, 2)).SceneObject); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int FindChild(nint l)
    {
        var L = new LuaState(l);
        // The conditional access carries a missing match on as null, so the script receives nil
        // instead of an error.
        try { return Return(L, Self(L).Transform.Find(LuaConvert.CheckString(L, 2) ?? "")?.SceneObject); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetParent(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = Self(L);
            // The count includes self, so 1 means SetParent(), 2 adds a parent and 3 adds the
            // keepWorldPosition flag.
            int count = L.GetTop();
            if (count == 1)
            {
                self.Transform.SetParent(null);
                return Done(L);
            }
            if (count is not (2 or 3)) return NoMatch(L);
            // An explicit nil counts as an argument and throws here, so a script variable that is
            // unexpectedly nil does not silently detach the object.
            var parent = LuaConvert.CheckObject<SceneObject>(L, 2)
                ?? throw new ArgumentNullException("parent", "SetParent needs a parent object; call SetParent() without arguments to detach.");
            // With two values the flag defaults to true and index 3 is never read.
            self.Transform.SetParent(parent.Transform, count == 2 || LuaConvert.CheckBool(L, 3));
            return Done(L);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetAsFirstSibling(nint l)
    {
        var L = new LuaState(l);
        // The marker is pushed only after the transform call returns, so a failing call never
        // leaves one behind.
        try { Self(L).Transform.SetAsFirstSibling(); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetAsLastSibling(nint l)
    {
        var L = new LuaState(l);
        try { Self(L).Transform.SetAsLastSibling(); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetSiblingIndex(nint l)
    {
        var L = new LuaState(l);
        try { Self(L).Transform.SetSiblingIndex(LuaConvert.CheckInt(L, 2)); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetOrAddComponent(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = Self(L);
            Component? component;
            // Only a real Lua string is taken as a name, which also justifies the null-forgiving
            // mark. Anything else must convert to a type, or the call is reported as having no
            // matching overload.
            if (L.Type(2) == LuaType.String) component = GetOrAddComponent(self, LuaConvert.CheckString(L, 2)!);
            else if (LuaConvert.ToType(L, 2) is { } type) component = GetOrAddComponent(self, type);
            else return NoMatch(L);
            // Pushed by hand because the Return helpers accept only scene objects and vectors. An
            // unknown type name arrives here as null.
            L.PushSuccess();
            LuaConvert.PushObject(L, component);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetLayerRecursive(nint l)
    {
        var L = new LuaState(l);
        try { SetLayerRecursive(Self(L), LuaConvert.CheckInt(L, 2)); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetRenderEnable(nint l)
    {
        var L = new LuaState(l);
        // Index 2 is the target layer and index 3 the source, the same order as the managed
        // method; swapping them would reverse the move.
        try { SetRenderEnable(Self(L), LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckString(L, 3) ?? ""); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetActiveRecursive(nint l)
    {
        var L = new LuaState(l);
        try { SetActiveRecursive(Self(L), LuaConvert.CheckBool(L, 2)); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetPosition(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // Absent and nil are treated alike, so a script can skip the mask and still give an
            // offset: SetPosition(pos, nil, 0.5) casts no ray and lifts the object by 0.5. A mask
            // of 0 is not skipped and does cast the ray.
            int? mask = L.IsNoneOrNil(3) ? null : LuaConvert.CheckInt(L, 3);
            float? offset = L.IsNoneOrNil(4) ? null : LuaConvert.CheckFloat(L, 4);
            return Return(L, SetPosition(Self(L), LuaValueTables.CheckVector3(L, 2), mask, offset));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int ClosestPointToCollider(nint l)
    {
        var L = new LuaState(l);
        try { return Return(L, ClosestPointToCollider(Self(L), LuaValueTables.CheckVector3(L, 2))); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetSortOrder(nint l)
    {
        var L = new LuaState(l);
        try { SetSortOrder(Self(L), LuaConvert.CheckInt(L, 2)); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetSortingLayer(nint l)
    {
        var L = new LuaState(l);
        try { SetSortingLayer(Self(L), LuaConvert.CheckString(L, 2) ?? ""); return Done(L); }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetCustomLight(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // Stack order is light colour, direction, then the four remaining colours at 4 to 7.
            // All are converted before the call, so a bad argument leaves every material as it
            // was.
            SetCustomLight(Self(L), LuaConvert.Check<Color>(L, 2), LuaValueTables.CheckVector3(L, 3), LuaConvert.Check<Color>(L, 4),
                LuaConvert.Check<Color>(L, 5), LuaConvert.Check<Color>(L, 6), LuaConvert.Check<Color>(L, 7));
            return Done(L);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
