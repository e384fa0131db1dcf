using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A camera-facing strip behind a moving object: a point is added each frame the object has moved
/// at least <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds go.
/// Colour and width run from the newest point (start) to the oldest (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [EditorField] float time = 1f;
    [EditorField] float minVertexDistance = 0.1f;
    [EditorField] float startWidth = 0.1f;
    [EditorField] float endWidth = 0f;
    [EditorField] Color startColor = Color.White;
    [EditorField] Color endColor = new(1, 1, 1, 0);

    readonly List<(Vector3 Position, float Born)> _points = [];
    Vector3[] _scratch = [];
    int _sampledFrame = -1;
    Ribbon.PointStyle? _style;

    public float Time { get => time; set => time = value; }
    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    public int PositionCount => _points.Count;

    protected override Shader DefaultShader => Shader.VertexColor;

    /// <summary>Forgets every point; the trail starts again from where the object is.</summary>
    public void Clear() => _points.Clear();

    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        texture = null;
        Sample();
        int n = _points.Count;
        if (n < 2)
            return -1;
        if (_scratch.Length < n)
            _scratch = new Vector3[n * 2];
        // Newest first, so t = 0 is the head of the trail.
        for (int i = 0; i < n; i++)
            _scratch[i] = _points[n - 1 - i].Position;
        _style ??= (_, t) => (startWidth + (endWidth - startWidth) * t, Color.LerpUnclamped(startColor, endColor, t));
        return Ribbon.Append(buffer, _scratch.AsSpan(0, n), camera, look.Color, _style);
    }

    /// <summary>Once per frame (whatever the number of cameras): drop expired points, add the current position.</summary>
    void Sample()
    {
        int frame = Engine.Time.FrameCount;
        if (frame == _sampledFrame)
            return;
        _sampledFrame = frame;
        float now = Engine.Time.ScaledTime;
        _points.RemoveAll(p => now - p.Born > time);
        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= minVertexDistance)
            _points.Add((position, now));
    }
}
