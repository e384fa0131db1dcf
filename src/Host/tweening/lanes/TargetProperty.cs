namespace Moonhost.Host.Tweening;

/// <summary>The property of a scene element that a shortcut tween reads and writes.</summary>
internal enum TargetProperty : byte
{
    /// <summary>No element: the tween writes through its setter.</summary>
    None = 0,

    /// <summary><see cref="Engine.CanvasGroup.Alpha"/>.</summary>
    GroupAlpha,

    /// <summary><see cref="Engine.RectTransform.AnchoredPosition"/>.</summary>
    AnchoredPosition,

    /// <summary><see cref="Engine.Transform.Position"/>.</summary>
    Position,

    /// <summary><see cref="Engine.Transform.LocalScale"/>.</summary>
    LocalScale,

    /// <summary><see cref="Engine.RectTransform.AnchoredPosition3D"/>.</summary>
    AnchoredPosition3D,
}
