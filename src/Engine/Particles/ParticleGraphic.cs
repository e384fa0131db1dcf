using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Shows the particle system of its object in the 2D UI, drawn in the canvas's order among the other
/// graphics: particle positions, sizes and speeds are in UI pixels of the object's rectangle (local
/// space), and each particle is a quad in the canvas plane turned by its rotation, tinted by
/// <see cref="Graphic.Color"/>. The mesh is rebuilt every frame while particles live.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    ParticleSystem? _system;
    bool _showsParticles;

    ParticleSystem? System => _system is { IsAlive: true } ? _system : _system = GetComponent<ParticleSystem>();

    protected internal override void LateUpdate()
    {
        // One more rebuild after the last particle died, to clear what was drawn.
        if (System is { ParticleCount: > 0 } || _showsParticles) MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        _showsParticles = false;
        if (System is not { } system) return;
        var particles = system.Live;
        bool world = system.Main.SimulationSpace == ParticleSimulationSpace.World;
        Color tint = Color;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = system.Appearance(p);
            var at = world ? Transform.InverseTransformPoint(p.Position) : p.Position;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            float half = size * 0.5f;
            var r = new Vector3(cos, sin, 0f) * half;
            var u = new Vector3(-sin, cos, 0f) * half;
            var center = new Vector3(at.X, at.Y, 0f);
            Color32 c = color * tint;
            mesh.AddQuad(
                UiVertex.At(center - r + u, c, new Vector2(0, 1)),
                UiVertex.At(center + r + u, c, new Vector2(1, 1)),
                UiVertex.At(center + r - u, c, new Vector2(1, 0)),
                UiVertex.At(center - r - u, c, new Vector2(0, 0)));
        }
        _showsParticles = particles.Length > 0;
    }
}
