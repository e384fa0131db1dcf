/*
 * Checks that a tween hands its setter the same values in a lane as in the full step, whatever
 * kind of delegate the setter is. FloatSetters builds a setter and a matching reader for each
 * kind. The theory checks whether SetterEntry.Of offers a direct entry for it, then
 * AssertSameSteps runs it beside a plain closure on a twin tween and compares the two after every
 * pass. The sink types at the end supply the method shapes that the kinds need.
 */
using System.Linq.Expressions;
using System.Numerics;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

/// <summary>
/// The pass calls a general setter's method on its target directly where that is safe and through the
/// delegate otherwise; either way a lane step must write exactly what the full step writes.
/// </summary>
public class TweenSetterCallTests
{
    /// <summary>A setter and a way to read the last value it was handed.</summary>
    private sealed record Recorder<T>(DOSetter<T> Set, Func<T> Last);

    /// <summary>
    /// Holds factories rather than recorders, so each test case starts with fresh targets. The keys
    /// must match the names in the InlineData rows.
    /// </summary>
    private static readonly Dictionary<string, Func<Recorder<float>>> FloatSetters = new()
    {
        ["closure"] = () =>
        {
            // Both lambdas capture this one variable, so the reader sees what the setter wrote.
            float last = 0f;
            return new(v => last = v, () => last);
        },
        ["instance method"] = () =>
        {
            var sink = new SetterSink();
            return new(sink.Set, () => sink.Value);
        },
        ["base method on a derived target"] = () =>
        {
            // Set is declared on the base class, so the delegate's target is of a different type
            // from the one that declares its method.
            var sink = new DerivedSetterSink();
            return new(sink.Set, () => sink.Value);
        },
        ["method of a generic class over a reference type"] = () =>
        {
            // The runtime shares compiled code between reference type arguments; an instance
            // method can still find its type argument through its target.
            var sink = new GenericSetterSink<string>();
            return new(sink.Set, () => sink.Value);
        },
        ["virtual method"] = () =>
        {
            // The delegate is made through the abstract base type, so Set is a virtual method
            // here, and this kind is expected to have no direct entry.
            VirtualSetterSink sink = new OverridingSetterSink();
            return new(sink.Set, () => ((OverridingSetterSink)sink).Value);
        },
        ["method of a struct"] = () =>
        {
            // Making the delegate boxes a copy of the struct, and Set writes into that box. The
            // reader therefore unboxes the delegate's Target; a local struct variable would never
            // show the change.
            DOSetter<float> set = new StructSetterSink().Set;
            return new(set, () => ((StructSetterSink)set.Target!).Last);
        },
        ["static method"] = () =>
        {
            // The field is shared by the whole process, so it is cleared before use.
            StaticSetterSink.Value = 0f;
            return new(StaticSetterSink.Set, () => StaticSetterSink.Value);
        },
        ["extension method over its first argument"] = () =>
        {
            // The method is static, yet the delegate has a target: the sink is bound as the first
            // argument.
            var sink = new SetterSink();
            return new(sink.SetByExtension, () => sink.Value);
        },
        ["generic method"] = () =>
        {
            var sink = new SetterSink();
            // Unlike a method of a generic class, this one has a type argument of its own that its
            // target cannot supply.
            return new(sink.SetTagged<string>, () => sink.Value);
        },
        ["another delegate's invoke"] = () =>
        {
            float last = 0f;
            // The setter's target is itself a delegate, so the call passes through two of them.
            Action<float> action = v => last = v;
            return new(action.Invoke, () => last);
        },
        ["multicast"] = () =>
        {
            float first = 0f, second = 0f;
            DOSetter<float> set = v => first = v;
            set += v => second = v;
            // Both handlers must receive each value. If only one ran, the two would differ and the
            // NaN would fail the comparison with the full step.
            return new(set, () => first == second ? second : float.NaN);
        },
        ["compiled expression"] = () =>
        {
            var sink = new SetterSink();
            ParameterExpression v = Expression.Parameter(typeof(float), "v");
            // The compiled delegate is bound to a closure object of the expression library, not to
            // the sink, which is embedded as a constant.
            var body = Expression.Assign(Expression.Field(Expression.Constant(sink), nameof(SetterSink.Value)), v);
            return new(Expression.Lambda<DOSetter<float>>(body, v).Compile(), () => sink.Value);
        },
    };

    /// <summary>
    /// Each row gives the kind, whether a direct entry is expected and, optionally, snapping.
    /// Snapping is repeated for one direct and one indirect kind, so both ways of calling are
    /// covered with it.
    /// </summary>
    [Theory]
    [InlineData("closure", true)]
    [InlineData("closure", true, true)]
    [InlineData("instance method", true)]
    [InlineData("base method on a derived target", true)]
    [InlineData("method of a generic class over a reference type", true)]
    [InlineData("virtual method", false)]
    [InlineData("method of a struct", false)]
    [InlineData("static method", false)]
    [InlineData("extension method over its first argument", false)]
    [InlineData("generic method", false)]
    [InlineData("another delegate's invoke", false)]
    [InlineData("multicast", false)]
    [InlineData("multicast", false, true)]
    [InlineData("compiled expression", false)]
    public void Every_kind_of_float_setter_gets_the_full_steps_values_and_only_safe_ones_are_called_directly(
        string kind, bool direct, bool snapping = false)
    {
        Recorder<float> lane = FloatSetters[kind]();
        // Zero means that there is no direct entry and the setter is called through its delegate.
        Assert.Equal(direct, SetterEntry.Of(lane.Set) != 0);
        float full = 0f;

        AssertSameSteps(
            h => h.Manager.To(() => 0f, v => full = v, 10f, 0.7f).SetOptions(snapping)!,
            h => h.Manager.To(() => 0f, lane.Set, 10f, 0.7f).SetOptions(snapping)!,
            () => full,
            lane.Last);
    }

    [Fact]
    public void Vector_closures_called_directly_get_the_full_steps_values()
    {
        Vector2 full2 = default, lane2 = default;
        Vector3 full3 = default, lane3 = default;
        // Kept in a local so that the delegate checked for a direct entry is the very one given to
        // the tween.
        DOSetter<Vector3> set3 = v => lane3 = v;
        Assert.NotEqual(0, SetterEntry.Of(set3));

        AssertSameSteps(
            h => h.Manager.To(() => Vector2.Zero, v => full2 = v, new Vector2(4f, -5f), 0.7f),
            h => h.Manager.To(() => Vector2.Zero, v => lane2 = v, new Vector2(4f, -5f), 0.7f),
            () => full2,
            () => lane2);
        AssertSameSteps(
            h => h.Manager.To(() => Vector3.One, v => full3 = v, new Vector3(4f, -5f, 6f), 0.7f),
            h => h.Manager.To(() => Vector3.One, set3, new Vector3(4f, -5f, 6f), 0.7f),
            () => full3,
            () => lane3);
    }

    /// <summary>
    /// Runs a tween made with an update callback (it takes the full step every pass) beside its twin
    /// without one (it runs in its lane after the first pass) and compares what their setters got.
    /// </summary>
    private static void AssertSameSteps<TValue>(
        Func<TweenHarness, Tweener> makeFull, Func<TweenHarness, Tweener> makeLane, Func<TValue> full, Func<TValue> lane)
    {
        // Both tweens live in one harness, so they get the same time step in the same pass.
        using var h = new TweenHarness();
        makeFull(h).SetEase(Ease.OutQuad).SetLoops(3, LoopType.Yoyo).OnUpdate(() => { });
        var inLane = makeLane(h).SetEase(Ease.OutQuad).SetLoops(3, LoopType.Yoyo)!;

        for (int i = 0; i < 40; i++)
        {
            // Steps grow from 0.05 to 0.089 s, so loop ends fall inside steps. They add up to 2.78
            // s while three loops of 0.7 s last 2.1 s, so both yoyo turns, the completion and some
            // passes after it are compared.
            h.Pass(0.05f + 0.001f * i);
            Assert.Equal(full(), lane());
        }
        Assert.False(inLane.IsActive);
    }
}

// What the setter kinds above write to.
internal class SetterSink
{
    public float Value;

    public void Set(float value) => Value = value;

    /// <summary>
    /// The type parameter is not used in the body; it only makes the method generic.
    /// </summary>
    public void SetTagged<TTag>(float value) => Value = value;
}

internal sealed class DerivedSetterSink : SetterSink;

internal sealed class GenericSetterSink<TTag>
    where TTag : class
{
    public float Value;

    public void Set(float value) => Value = value;
}

internal abstract class VirtualSetterSink
{
    public abstract void Set(float value);
}

internal sealed class OverridingSetterSink : VirtualSetterSink
{
    public float Value;

    public override void Set(float value) => Value = value;
}

/// <summary>
/// Has to stay a mutable struct: the test for this kind depends on Set changing the boxed copy.
/// </summary>
internal struct StructSetterSink
{
    public float Last;

    public void Set(float value) => Last = value;
}

internal static class StaticSetterSink
{
    public static float Value;

    public static void Set(float value) => Value = value;
}

internal static class SetterSinkExtensions
{
    public static void SetByExtension(this SetterSink sink, float value) => sink.Value = value;
}
