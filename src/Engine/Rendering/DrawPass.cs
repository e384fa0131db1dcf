using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Everything one camera (or the overlay) draws in a frame: its matrices, viewport, clear, fog and
/// commands in drawing order. Matrices use row vectors (clip = world × View × Projection) and
/// clip-space z runs from −1 (near) to +1 (far).
/// </summary>
public sealed class DrawPass
{
    readonly List<DrawCommand> _commands = [];

    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;
    public RectInt Viewport { get; set; }
    public ClearMode Clear { get; set; } = ClearMode.Nothing;
    public Color ClearColor { get; set; } = Color.Black;
    public FogSettings Fog { get; set; } = FogSettings.None;

    /// <summary>The render target drawn into, or none for the window.</summary>
    public RenderTarget? Target { get; set; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Add(in DrawCommand command)
    {
        if (command.IndexCount > 0)
            _commands.Add(command);
    }

    public void Reset()
    {
        _commands.Clear();
        Target = null;
        Clear = ClearMode.Nothing;
        Fog = FogSettings.None;
    }
}
