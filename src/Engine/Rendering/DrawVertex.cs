using System.Numerics;
using System.Runtime.InteropServices;

namespace Moonhost.Engine;

/// <summary>The vertex a render device draws: world position, one uv set and a byte colour (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DrawVertex(Vector3 position, Vector2 uv, Color32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
