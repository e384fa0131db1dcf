using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A hit-test filter: a component on a graphic's object or any ancestor that may reject a hit at a
/// screen point. Every filter on the way up must accept for the graphic to be hit.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
