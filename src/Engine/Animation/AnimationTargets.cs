/*
 * Builds the delegates that let an animation curve read and write one property of one live object.
 * Resolve walks from the root to the owning object and on to the component, then picks one of
 * three routes: the active flag, a material channel, or a chain of reflected members. The member
 * route runs MemberChain first, and its result feeds CompileGetter and CompileSetter, which turn
 * the chain into delegates through expression trees. Nothing here throws for a binding that does
 * not fit; a null result travels up together with a problem text. The class keeps no state, so
 * each call does the reflection and compilation again.
 */
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Turns a curve binding into a channel on a concrete object: finds the object by path, the component by
/// type name and the property by member path, and compiles its getter and setter once. Nested value types
/// ("localPosition.x") are read, changed and written back whole, so properties of struct type work too.
/// </summary>
internal static class AnimationTargets
{
    /// <summary>The channel, or null with <paramref name="problem"/> saying why it cannot be animated.</summary>
    public static AnimationChannel? Resolve(SceneObject root, AnimationCurveBinding binding, out string? problem)
    {
        problem = null;
        // An empty path means the root itself; otherwise the path is looked up below the root.
        var owner = binding.Path.Length == 0 ? root.Transform : root.Transform.Find(binding.Path);
        if (owner is null)
        {
            problem = $"no child '{binding.Path}' under '{root.Name}'";
            return null;
        }
        var o = owner.SceneObject;
        // Tested before the component lookup, so the binding's type plays no part here. The flag
        // switches at half: a curve value of 0.49 deactivates the object and 0.5 activates it.
        if (binding.Property == "active")
            return binding.IsObjectCurve ? Fail(out problem, "the active flag takes numbers, not objects")
                  : new FloatChannel(o, () => o.ActiveSelf ? 1f : 0f, v => o.SetActive(v >= 0.5f));

        var target = FindTarget(o, binding.Type, out problem);
        if (target is null) return null;

        // The prefix is claimed before any member lookup, so a path such as "material.x" is not
        // walked through reflection, and on a target that is no Renderer it fails.
        if (binding.Property.StartsWith("material.", StringComparison.Ordinal))
            return target is Renderer renderer ? MaterialChannel(renderer, binding.Property["material.".Length..], binding, out problem)
                : Fail(out problem, $"'{binding.Type}' has no material to animate");

        var chain = MemberChain(target.GetType(), binding.Property, out problem);
        if (chain is null) return null;
        var leafType = MemberType(chain[^1]);
        if (binding.IsObjectCurve)
        {
            // Checks the declared type of the last member only. A key holding an object of an
            // unsuitable subtype passes here and fails in the cast when the setter runs.
            if (!typeof(EngineObject).IsAssignableFrom(leafType))
                return Fail(out problem, $"'{binding.Property}' is a {leafType.Name}, which object keys cannot set");
            var setObject = CompileSetter<EngineObject?>(target, chain, out problem);
            return setObject is null ? null : new ObjectChannel(target, setObject);
        }
        // The types are compared exactly, so an enum or a short is turned down although it could
        // be converted to a number. ToFloat and FromFloat depend on this list.
        if (leafType != typeof(float) && leafType != typeof(int) && leafType != typeof(bool) && leafType != typeof(double))
            return Fail(out problem, $"'{binding.Property}' is a {leafType.Name}; curves animate numbers and flags");
        var get = CompileGetter(target, chain);
        var set = CompileSetter<float>(target, chain, out problem);
        return set is null ? null : new FloatChannel(target, get, set);
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so the callers can use it inside a
    /// conditional or a return.
    /// </summary>
    static AnimationChannel? Fail(out string problem, string text)
    {
        problem = text;
        return null;
    }

    /// <summary>
    /// Returns the scene object itself for an empty type name, so its own members can be animated
    /// too. When the result is null, the problem text is set.
    /// </summary>
    static EngineObject? FindTarget(SceneObject o, string typeName, out string? problem)
    {
        problem = null;
        if (typeName is "" or "SceneObject") return o;
        if (typeName == "Transform") return o.Transform;
        Type? type;
        // A type lookup that throws InvalidOperationException becomes an ordinary problem text, so
        // one bad name does not stop the caller.
        try { type = ComponentTypes.Find(typeName); }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
        var component = type is null ? null : o.GetComponent(type);
        if (component is null) problem = $"'{o.Name}' has no component '{typeName}'";
        return component;
    }

    static AnimationChannel? MaterialChannel(Renderer renderer, string rest, AnimationCurveBinding binding, out string? problem)
    {
        problem = null;
        if (binding.IsObjectCurve) return Fail(out problem!, "material channels take numbers");
        // Only a last segment of exactly r, g, b or a selects a colour component: "_Color.g" gives
        // the name "_Color" and index 1. Any other text, dots included, is taken whole as the name
        // of a float property.
        int dot = rest.LastIndexOf('.');
        string channel = dot > 0 ? rest[(dot + 1)..] : "";
        if (dot > 0 && channel is "r" or "g" or "b" or "a")
        {
            string name = rest[..dot];
            int index = "rgba".IndexOf(channel[0]);
            // Both delegates ask the renderer for its material on every call, so they follow a
            // material that is replaced later. The setter reads the whole colour and changes one
            // component, which lets four separate curves drive r, g, b and a without overwriting
            // each other.
            return new FloatChannel(renderer,
                () => ((System.Numerics.Vector4)renderer.Material.GetColor(name))[index],
                v =>
                {
                    var m = renderer.Material;
                    System.Numerics.Vector4 c = m.GetColor(name);
                    c[index] = v;
                    m.SetColor(name, new Color(c.X, c.Y, c.Z, c.W));
                });
        }
        return new FloatChannel(renderer, () => renderer.Material.GetFloat(rest), v => renderer.Material.SetFloat(rest, v));
    }

    /// <summary>Public fields or properties along a dotted path, matched exactly or else ignoring case.</summary>
    static MemberInfo[]? MemberChain(Type type, string path, out string? problem)
    {
        problem = null;
        var parts = path.Split('.');
        var chain = new MemberInfo[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // The exact match runs over all members before case is ignored, so a type with both
            // "Size" and "size" still gives the one that was asked for.
            var member = FindMember(type, parts[i], StringComparison.Ordinal) ?? FindMember(type, parts[i], StringComparison.OrdinalIgnoreCase);
            if (member is null)
            {
                problem = $"{type.Name} has no public field or property '{parts[i]}'";
                return null;
            }
            chain[i] = member;
            // The next segment is looked up on the declared type of this member, not on the type
            // of the value it holds at run time.
            type = MemberType(member);
        }
        return chain;
    }

    // A path steps from a component into the values its members hold; the framework's vector kinds are the
    // ones among those outside our assemblies, so their public members are kept for the natively compiled player.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedTypes.AnimationPaths)]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(System.Numerics.Vector2))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(System.Numerics.Vector3))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(System.Numerics.Vector4))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(System.Numerics.Quaternion))]
    static MemberInfo? FindMember(Type type, string name, StringComparison comparison)
    {
        foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!string.Equals(m.Name, name, comparison)) continue;
            // Indexers are skipped because a path has no way to give their arguments. Methods and
            // events of the same name are passed over as well.
            if (m is FieldInfo || m is PropertyInfo { CanRead: true } p && p.GetIndexParameters().Length == 0)
                return m;
        }
        return null;
    }

    /// <summary>
    /// The cast relies on FindMember, which returns nothing but fields and properties.
    /// </summary>
    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// The target is built into the delegate as a constant, so the delegate serves this one object
    /// and keeps it referenced. A null reference-type link along the chain throws when the delegate
    /// is called, not here.
    /// </summary>
    static Func<float> CompileGetter(object target, MemberInfo[] chain)
    {
        Expression e = Expression.Constant(target);
        foreach (var m in chain) e = Expression.MakeMemberAccess(e, m);
        return Expression.Lambda<Func<float>>(ToFloat(e)).Compile();
    }

    static Expression ToFloat(Expression e) => e.Type == typeof(bool)
        ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f))
        : Expression.Convert(e, typeof(float));

    /// <summary>
    /// Turns the curve value into the member's type. Integers are rounded first because the
    /// conversion alone would cut 1.9 down to 1; MathF.Round takes exact halves to the even number,
    /// so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    static Expression FromFloat(Expression v, Type type)
    {
        if (type == typeof(bool)) return Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f));
        if (type == typeof(int))
            return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, v), typeof(int));
        return Expression.Convert(v, type);
    }

    /// <summary>Compiles "target.a.b.c = value", writing value-type links back outward.</summary>
    static Action<T>? CompileSetter<T>(object target, MemberInfo[] chain, out string? problem)
    {
        problem = null;
        var value = Expression.Parameter(typeof(T), "value");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        // Assign fills both lists in execution order. If it refuses a link, the half-built body is
        // dropped.
        if (!Assign(Expression.Constant(target), chain, 0, value, variables, body, out problem)) return null;
        return Expression.Lambda<Action<T>>(Expression.Block(variables, body), value).Compile();
    }

    /// <summary>
    /// Handles one link of the chain and calls itself for the rest. For "localPosition.x" the body
    /// becomes: copy = target.localPosition; copy.x = value; target.localPosition = copy. Without
    /// the last step only the temporary copy would change. Each value-type link adds one such copy,
    /// and the write-backs run from the innermost link outward.
    /// </summary>
    static bool Assign(Expression holder, MemberInfo[] chain, int index, Expression value, List<ParameterExpression> variables, List<Expression> body, out string? problem)
    {
        problem = null;
        var member = chain[index];
        var memberType = MemberType(member);
        bool last = index == chain.Length - 1;
        // A link of reference type is only read; the leaf and value-type links are written.
        if ((last || memberType.IsValueType) && !Writable(member))
        {
            problem = $"'{member.Name}' of {member.DeclaringType?.Name} cannot be written";
            return false;
        }
        var access = Expression.MakeMemberAccess(holder, member);
        if (last)
        {
            // Float setters convert by the member's type; object setters use a plain cast, which
            // lets null through.
            body.Add(Expression.Assign(access, value.Type == typeof(float) ? FromFloat(value, memberType) : Expression.Convert(value, memberType)));
            return true;
        }
        // A reference-type link needs no copy, since the next write lands directly in the object
        // it points to.
        if (!memberType.IsValueType) return Assign(access, chain, index + 1, value, variables, body, out problem);
        var copy = Expression.Variable(memberType);
        variables.Add(copy);
        body.Add(Expression.Assign(copy, access));
        if (!Assign(copy, chain, index + 1, value, variables, body, out problem)) return false;
        // Must be added after the inner assignments, so that the copy already holds the new value
        // when it is stored.
        body.Add(Expression.Assign(access, copy));
        return true;
    }

    /// <summary>
    /// Readonly fields and properties without a public setter count as unwritable.
    /// </summary>
    static bool Writable(MemberInfo m) => m is FieldInfo { IsInitOnly: false } || m is PropertyInfo { CanWrite: true, SetMethod.IsPublic: true };
}
