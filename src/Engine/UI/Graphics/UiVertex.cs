using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A vertex of a UI mesh. Positions are local to the graphic, relative to its pivot. Mesh modifiers
/// copy whole vertices and rewrite the fields they need.
/// </summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    internal static Vector3 DefaultNormal => new(0, 0, -1);
    internal static Vector4 DefaultTangent => new(1, 0, 0, -1);

    /// <summary>Normal (0, 0, −1), tangent (1, 0, 0, −1), white, everything else zero.</summary>
    public static UiVertex Default => At(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);

    /// <summary>A default vertex at <paramref name="position"/> with <paramref name="color"/> and <paramref name="uv"/>.</summary>
    public static UiVertex At(Vector3 position, Color32 color, Vector2 uv) => new()
    {
        Position = position,
        Normal = DefaultNormal,
        Tangent = DefaultTangent,
        Color = color,
        Uv0 = uv,
    };
}
