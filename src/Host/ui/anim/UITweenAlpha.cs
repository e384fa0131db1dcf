using Moonhost.Engine;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Fades its object's group opacity from <see cref="from_"/> to <see cref="to_"/>, adding a group
/// opacity component on the first play when the object has none.</summary>
[CustomLuaClass]
public sealed class UITweenAlpha : UITweenBase
{
    /// <summary>The opacity the tween starts from.</summary>
    public float from_;
    /// <summary>The opacity the tween ends at.</summary>
    public float to_;
    [DoNotToLua] public CanvasGroup? canvas_group_;

    protected override void SetStartValue() => Group.Alpha = from_;

    protected override Tweener Build() => Group.DOFade(to_, duration_);

    private CanvasGroup Group =>
        canvas_group_ ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
}
