using System.Numerics;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Scales its rectangle from <see cref="from_"/> to <see cref="to_"/>.</summary>
[CustomLuaClass]
public sealed class UITweenScale : UITweenBase
{
    /// <summary>The scale the tween starts from.</summary>
    public Vector3 from_;
    /// <summary>The scale the tween ends at.</summary>
    public Vector3 to_;

    protected override void SetStartValue() => Rect.LocalScale = from_;

    protected override Tweener Build() => Rect.DOScale(to_, duration_);

    private Engine.RectTransform Rect => rect_
        ?? throw new InvalidOperationException($"UITweenScale on '{SceneObject.Name}' needs a rectangle transform to scale.");
}
