using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Conversions between screen points and rectangle transforms. Without a camera (overlay canvases)
/// screen pixels are world units in the z = 0 plane, looked at along +z.</summary>
public static class RectTransformUtility
{
    /// <summary>The ray through a screen point: from the camera, or straight along +z without one.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screen) =>
        camera is not null ? camera.ScreenPointToRay(screen) : new Ray(new Vector3(screen, -100f), Vector3.UnitZ);

    /// <summary>Where the screen point's ray meets the rectangle's plane, in world space; false when the ray
    /// is parallel to the plane or the plane lies behind the camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        var ray = ScreenPointToRay(camera, screen);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        if (!ray.IntersectPlane(rect.Position, normal, out float distance) || (camera is not null && distance < 0f))
        {
            world = default;
            return false;
        }
        world = ray.GetPoint(distance);
        return true;
    }

    /// <summary>Screen point to the rectangle's local space (relative to its pivot); false when the point's ray
    /// does not meet the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world))
        {
            local = default;
            return false;
        }
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle (min edges inclusive, max exclusive).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>World point to screen pixels through the camera, or unchanged (x, y) without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
