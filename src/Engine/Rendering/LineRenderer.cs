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

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    protected override Shader DefaultShader => Shader.VertexColor;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positions.Length} points; set PositionCount before point {index}.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    internal override void Draw(Camera camera, DrawBuffer buffer, DrawPass pass)
    {
        int n = positions.Length;
        if (n < 2)
            return;
        var world = Transform.LocalToWorldMatrix;
        var eye = camera.Transform.Position;
        var material = MaterialForRendering;
        var v = buffer.AddVertices(n * 2, out int baseVertex);
        for (int i = 0; i < n; i++)
        {
            var p = Point(i, world);
            var along = Point(Math.Min(i + 1, n - 1), world) - Point(Math.Max(i - 1, 0), world);
            var side = MathUtil.SafeNormalize(Vector3.Cross(along, camera.Orthographic ? camera.Transform.Forward : p - eye));
            float t = (float)i / (n - 1);
            float half = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            Color32 c = Color.LerpUnclamped(StartColor, EndColor, t) * material.Color;
            v[i * 2] = new DrawVertex(p + side * half, new Vector2(t, 1), c);
            v[i * 2 + 1] = new DrawVertex(p - side * half, new Vector2(t, 0), c);
        }
        int firstIndex = buffer.IndexCount;
        Span<int> quad = stackalloc int[6];
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2;
            quad[0] = a; quad[1] = a + 2; quad[2] = a + 3; quad[3] = a + 3; quad[4] = a + 1; quad[5] = a;
            buffer.AddIndices(quad, baseVertex);
        }
        AddDraw(buffer, pass, firstIndex, null);
    }

    Vector3 Point(int i, Matrix4x4 world) => UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], world);
}
