using System.Numerics;

namespace Moonhost.Engine;

/// <summary>One UI element under a screen point.</summary>
/// <param name="Object">The object of the graphic that was hit.</param>
/// <param name="EventCamera">The camera of the hit's canvas; null for overlay canvases.</param>
/// <param name="ScreenPosition">The point that was tested, in screen pixels.</param>
public readonly record struct UIRaycastHit(SceneObject Object, Camera? EventCamera, Vector2 ScreenPosition);

/// <summary>Finds every UI element under a screen point.</summary>
public interface IUIRaycaster
{
    /// <summary>Appends every hit at <paramref name="screenPoint"/> to <paramref name="results"/>, topmost first.</summary>
    void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results);
}
