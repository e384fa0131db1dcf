/*
 * Adapts float, 2-vector and 3-vector properties to one static shape: read the element, compute a
 * value, write it back. Read and Write pick the engine property and cast the element without a
 * check, so the property and element passed in must belong together. Value holds no arithmetic of
 * its own but forwards to the same functions the plugins use, which keeps both paths numerically
 * equal. Axis and Snapping turn the options into the last two arguments of Value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

// The element casts below are unchecked: a property is only ever recorded together with an element of
// the type it belongs to (see TweenExtensions), and the check would cost more than the write on the
// update pass's path.

/// <summary>Float values: group opacity.</summary>
internal readonly struct FloatValue : ITweenValue<float, FloatOptions>
{
    public static float Read(TargetProperty property, EngineObject element) => Unsafe.As<CanvasGroup>(element).Alpha;

    public static void Write(TargetProperty property, EngineObject element, float value) =>
        Unsafe.As<CanvasGroup>(element).Alpha = value;

    /// <summary>
    /// A float has no components to preserve, so the current value and the axis are ignored.
    /// </summary>
    public static float Value(float current, float start, float change, float eased, int axis, bool snapping) =>
        FloatPlugin.Value(start, change, eased, snapping);

    /// <summary>
    /// −1 is the "no constraint" index that VectorPluginMath also uses.
    /// </summary>
    public static int Axis(in FloatOptions options) => -1;

    public static bool Snapping(in FloatOptions options) => options.snapping;
}

/// <summary>2-vector values: anchored positions.</summary>
internal readonly struct Vector2Value : ITweenValue<Vector2, VectorOptions>
{
    public static Vector2 Read(TargetProperty property, EngineObject element) =>
        Unsafe.As<RectTransform>(element).AnchoredPosition;

    public static void Write(TargetProperty property, EngineObject element, Vector2 value) =>
        Unsafe.As<RectTransform>(element).AnchoredPosition = value;

    /// <summary>
    /// The current value matters only when axis is 0 or 1; it then supplies the other component of
    /// the result.
    /// </summary>
    public static Vector2 Value(Vector2 current, Vector2 start, Vector2 change, float eased, int axis, bool snapping) =>
        Vector2Plugin.Value(current, start, change, eased, axis, snapping);

    /// <summary>
    /// X gives 0 and Y gives 1; Z gives index 2, which is outside two dimensions and so becomes −1,
    /// moving both components.
    /// </summary>
    public static int Axis(in VectorOptions options) => VectorPluginMath.ConstrainedAxis(options.axis_constraint_, 2);

    public static bool Snapping(in VectorOptions options) => options.snapping_;
}

/// <summary>3-vector values: world position, local scale and anchored 3D position.</summary>
internal readonly struct Vector3Value : ITweenValue<Vector3, VectorOptions>
{
    /// <summary>
    /// World position is the fallback for every property without an arm here. A new 3-vector
    /// property needs an arm both here and in Write, or it would silently use Position.
    /// </summary>
    public static Vector3 Read(TargetProperty property, EngineObject element) => property switch
    {
        TargetProperty.LocalScale => Unsafe.As<Transform>(element).LocalScale,
        TargetProperty.AnchoredPosition3D => Unsafe.As<RectTransform>(element).AnchoredPosition3D,
        _ => Unsafe.As<Transform>(element).Position,
    };

    public static void Write(TargetProperty property, EngineObject element, Vector3 value)
    {
        switch (property)
        {
            case TargetProperty.LocalScale:
                Unsafe.As<Transform>(element).LocalScale = value;
                break;
            case TargetProperty.AnchoredPosition3D:
                Unsafe.As<RectTransform>(element).AnchoredPosition3D = value;
                break;
            default:
                Unsafe.As<Transform>(element).Position = value;
                break;
        }
    }

    public static Vector3 Value(Vector3 current, Vector3 start, Vector3 change, float eased, int axis, bool snapping) =>
        VectorPluginMath.Evaluate(current, start, change, eased, axis, snapping);

    /// <summary>
    /// With three dimensions Z keeps its index 2; None and W give −1.
    /// </summary>
    public static int Axis(in VectorOptions options) => VectorPluginMath.ConstrainedAxis(options.axis_constraint_, 3);

    public static bool Snapping(in VectorOptions options) => options.snapping_;
}
