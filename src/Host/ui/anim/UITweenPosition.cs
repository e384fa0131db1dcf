using System.Numerics;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Moves its rectangle's anchored 3D position from <see cref="from_"/> to <see cref="to_"/>.</summary>
[CustomLuaClass]
public sealed class UITweenPosition : UITweenBase
{
    /// <summary>The anchored position the tween starts from.</summary>
    public Vector3 from_;
    /// <summary>The anchored position the tween ends at.</summary>
    public Vector3 to_;

    protected override void SetStartValue() => Rect.AnchoredPosition3D = from_;

    protected override Tweener Build() => Rect.DOAnchorPos3D(to_, duration_);

    private Engine.RectTransform Rect => rect_
        ?? throw new InvalidOperationException($"UITweenPosition on '{SceneObject.Name}' needs a rectangle transform to move.");
}
