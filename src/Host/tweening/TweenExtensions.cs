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
        Tween(target, endValue, duration, static t => t.Position, static (t, v) => t.Position = v);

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
        Tween(target, endValue, duration, static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    /// <summary>Scales every axis of the local scale to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOScale(this Transform target, float endValue, float duration) =>
        target.DOScale(new Vector3(endValue), duration);

    /// <summary>Moves the anchored position to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPos(this RectTransform target, Vector2 endValue, float duration) =>
        Tween(target, endValue, duration, static t => t.AnchoredPosition, static (t, v) => t.AnchoredPosition = v);

    /// <summary>Moves the anchored position's x to <paramref name="endValue"/>; y stays as the target has it.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPosX(this RectTransform target, float endValue, float duration) =>
        target.DOAnchorPos(new Vector2(endValue, 0f), duration).SetOptions(AxisConstraint.X, false)!;

    /// <summary>Moves the anchored position's y to <paramref name="endValue"/>; x stays as the target has it.</summary>
    public static TweenCore<Vector2, Vector2, VectorOptions> DOAnchorPosY(this RectTransform target, float endValue, float duration) =>
        target.DOAnchorPos(new Vector2(0f, endValue), duration).SetOptions(AxisConstraint.Y, false)!;

    /// <summary>Moves the anchored 3D position to <paramref name="endValue"/>.</summary>
    public static TweenCore<Vector3, Vector3, VectorOptions> DOAnchorPos3D(this RectTransform target, Vector3 endValue, float duration) =>
        Tween(target, endValue, duration, static t => t.AnchoredPosition3D, static (t, v) => t.AnchoredPosition3D = v);

    /// <summary>Fades the group's opacity to <paramref name="endValue"/>.</summary>
    public static TweenCore<float, float, FloatOptions> DOFade(this CanvasGroup target, float endValue, float duration)
    {
        var access = new ShortcutTarget<CanvasGroup, float>(target, endValue, static g => g.Alpha, static (g, v) => g.Alpha = v);
        return TweenManager.Instance.To(access.Get, access.Set, endValue, duration);
    }

    private static TweenCore<Vector3, Vector3, VectorOptions> Tween<TTarget>(
        TTarget target, Vector3 endValue, float duration, Func<TTarget, Vector3> read, Action<TTarget, Vector3> write)
        where TTarget : EngineObject
    {
        var access = new ShortcutTarget<TTarget, Vector3>(target, endValue, read, write);
        return TweenManager.Instance.To(access.Get, access.Set, endValue, duration);
    }

    private static TweenCore<Vector2, Vector2, VectorOptions> Tween<TTarget>(
        TTarget target, Vector2 endValue, float duration, Func<TTarget, Vector2> read, Action<TTarget, Vector2> write)
        where TTarget : EngineObject
    {
        var access = new ShortcutTarget<TTarget, Vector2>(target, endValue, read, write);
        return TweenManager.Instance.To(access.Get, access.Set, endValue, duration);
    }
}
