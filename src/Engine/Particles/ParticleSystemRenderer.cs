using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Draws the particle system of its object as camera-facing quads, one draw for all of them, through its
/// material (vertex colours by default) at its sorting layer and order. Local-space particles follow the
/// object's placement and scale.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleSystem? _system;

    protected override Shader DefaultShader => Shader.VertexColor;

    /// <summary>Quads drawn for the last camera.</summary>
    public int QuadsLastDrawn { get; private set; }

    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        texture = null;
        QuadsLastDrawn = 0;
        if (_system is not { IsAlive: true }) _system = GetComponent<ParticleSystem>();
        if (_system is null) return -1;
        var particles = _system.Live;
        if (particles.Length == 0) return -1;

        bool local = _system.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float sizeScale = local ? MathF.Abs(Transform.LossyScale.X) : 1f;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tint = look.Color;

        int firstIndex = buffer.IndexCount;
        var vertices = buffer.AddVertices(particles.Length * 4, out int baseVertex);
        Span<int> quad = stackalloc int[6];
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = _system.Appearance(p);
            size *= sizeScale;
            Color32 c = color * tint;
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // The quad turns about the view axis by the particle's rotation.
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            float half = size * 0.5f;
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            //  1 ── 2
            //  │  / │   0 = bottom-left, uv (0, 0); 2 = top-right, uv (1, 1)
            //  0 ── 3
            int v = i * 4;
            vertices[v] = new DrawVertex(center - r - u, new Vector2(0, 0), c);
            vertices[v + 1] = new DrawVertex(center - r + u, new Vector2(0, 1), c);
            vertices[v + 2] = new DrawVertex(center + r + u, new Vector2(1, 1), c);
            vertices[v + 3] = new DrawVertex(center + r - u, new Vector2(1, 0), c);
            quad[0] = v; quad[1] = v + 1; quad[2] = v + 2; quad[3] = v + 2; quad[4] = v + 3; quad[5] = v;
            buffer.AddIndices(quad, baseVertex);
        }
        QuadsLastDrawn = particles.Length;
        return firstIndex;
    }
}
