using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Tweening;

/// <summary>
/// One-call tweens of a scene element's property. Each starts with the next update pass, with linear
/// easing, one loop and auto-kill; a destroyed target leaves the tween running without effect.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOMove(this Transform target, Vector3 endValue, float duration) =>
        Shortcut(target, TargetProperty.Position, endValue, duration);

    /// <summary>Moves the world position's x to <paramref name="endValue"/>; y and z stay as the target has them.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOMoveX(this Transform target, float endValue, float duration) =>
        target.DOMove(new Vector3(endValue, 0f, 0f), duration).SetOptions(AxisConstraint.X, false)!;

    /// <summary>Moves the world position's y to <paramref name="endValue"/>; x and z stay as the target has them.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOMoveY(this Transform target, float endValue, float duration) =>
        target.DOMove(new Vector3(0f, endValue, 0f), duration).SetOptions(AxisConstraint.Y, false)!;

    /// <summary>Moves the world position's z to <paramref name="endValue"/>; x and y stay as the target has them.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOMoveZ(this Transform target, float endValue, float duration) =>
        target.DOMove(new Vector3(0f, 0f, endValue), duration).SetOptions(AxisConstraint.Z, false)!;

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOScale(this Transform target, Vector3 endValue, float duration) =>
        Shortcut(target, TargetProperty.LocalScale, endValue, duration);

    /// <summary>Scales every axis of the local scale to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOScale(this Transform target, float endValue, float duration) =>
        target.DOScale(new Vector3(endValue), duration);

    /// <summary>Moves the anchored position to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPos(this RectTransform target, Vector2 endValue, float duration) =>
        Shortcut(target, TargetProperty.AnchoredPosition, endValue, duration);

    /// <summary>Moves the anchored position's x to <paramref name="endValue"/>; y stays as the target has it.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPosX(this RectTransform target, float endValue, float duration) =>
        target.DOAnchorPos(new Vector2(endValue, 0f), duration).SetOptions(AxisConstraint.X, false)!;

    /// <summary>Moves the anchored position's y to <paramref name="endValue"/>; x stays as the target has it.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPosY(this RectTransform target, float endValue, float duration) =>
        target.DOAnchorPos(new Vector2(0f, endValue), duration).SetOptions(AxisConstraint.Y, false)!;

    /// <summary>Moves the anchored 3D position to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOAnchorPos3D(this RectTransform target, Vector3 endValue, float duration) =>
        Shortcut(target, TargetProperty.AnchoredPosition3D, endValue, duration);

    /// <summary>Fades the group's opacity to <paramref name="endValue"/>.</summary>
    public static TweenCore<float, float, FloatOptions> DOFade(this CanvasGroup target, float endValue, float duration) =>
        Shortcut<float, FloatOptions, FloatValue>(target, TargetProperty.GroupAlpha, endValue, duration);

    private static TweenCore<Vector3, Vector3, VectorOptions> Shortcut(
        EngineObject target, TargetProperty property, Vector3 endValue, float duration) =>
        Shortcut<Vector3, VectorOptions, Vector3Value>(target, property, endValue, duration);

    private static TweenCore<Vector2, Vector2, VectorOptions> Shortcut(
        EngineObject target, TargetProperty property, Vector2 endValue, float duration) =>
        Shortcut<Vector2, VectorOptions, Vector2Value>(target, property, endValue, duration);

    private static TweenCore<T, T, TOptions> Shortcut<T, TOptions, TValue>(
        EngineObject target, TargetProperty property, T endValue, float duration)
        where T : struct
        where TOptions : struct
        where TValue : struct, ITweenValue<T>
    {
        var access = new ShortcutTarget<T, TValue>(target, property, endValue);
        return TweenManager.Instance.To<T, TOptions>(access.Get, access.Set, endValue, duration);
    }
}
