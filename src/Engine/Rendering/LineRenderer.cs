/*
 * Keeps a list of points and turns it into ribbon geometry each time AppendGeometry runs. The
 * points are first brought into world space in a reused scratch array, then handed to
 * Ribbon.Append with a callback that gives width and colour along the line.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A strip through points, <see cref="StartWidth"/> to <see cref="EndWidth"/> wide, turned to face
/// the camera. Points are world positions when <see cref="UseWorldSpace"/>, else local to the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [EditorField] Vector3[] positions = [];
    [EditorField] bool useWorldSpace = true;
    [EditorField] float startWidth = 0.1f;
    [EditorField] float endWidth = 0.1f;
    [EditorField] Color startColor = Color.White;
    [EditorField] Color endColor = Color.White;
    /// <summary>
    /// Scratch that grows but never shrinks, so it can be longer than positions; read only the
    /// first positions.Length entries.
    /// </summary>
    Vector3[] _world = [];
    Ribbon.PointStyle? _style;

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    protected override Shader DefaultShader => Shader.VertexColor;

    public int PositionCount
    {
        get => positions.Length;
        // Resizing keeps the leading points and sets added ones to zero; a negative count becomes
        // 0.
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge value, so one comparison rejects both ends.
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positions.Length} points; set PositionCount before point {index}.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>
    /// Replaces the point count as well, and copies, so the caller may reuse its buffer.
    /// </summary>
    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        texture = null;
        // A strip needs two points; -1 is returned before the buffer is touched.
        if (positions.Length < 2)
            return -1;
        if (_world.Length < positions.Length)
            _world = new Vector3[positions.Length];
        var matrix = Transform.LocalToWorldMatrix;
        for (int i = 0; i < positions.Length; i++)
            _world[i] = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
        // Created once to avoid an allocation per draw. It captures this object, not the values,
        // so later width and colour changes still show. Widths 0.1 to 0.5 give 0.3 at t = 0.5.
        _style ??= (_, t) => (startWidth + (endWidth - startWidth) * t, Color.LerpUnclamped(startColor, endColor, t));
        return Ribbon.Append(buffer, _world.AsSpan(0, positions.Length), camera, look.Color, _style);
    }
}
