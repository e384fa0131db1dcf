using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Terrain as a grid of heights: <see cref="SamplesX"/> × <see cref="SamplesZ"/> samples spread over
/// <see cref="Size"/> from the object's origin toward +x and +z; a sample of 1 lies <see cref="Size"/>.y high.
/// <see cref="Heights"/> holds the samples row by row (z major), each 0..1.
/// </summary>
public sealed class HeightFieldCollider : TriangleCollider
{
    [EditorField] private int samplesX = 2;
    [EditorField] private int samplesZ = 2;
    [EditorField] private Vector3 size = new(10f, 1f, 10f);
    [EditorField] private float[] heights = [];

    public int SamplesX { get => samplesX; set { samplesX = value; ShapeChanged(); } }
    public int SamplesZ { get => samplesZ; set { samplesZ = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    /// <summary>A copy of the samples; assign to change them.</summary>
    public float[] Heights { get => (float[])heights.Clone(); set { heights = (float[])value.Clone(); ShapeChanged(); } }

    /// <summary>The height of sample (x, z) in the object's space.</summary>
    public float SampleHeight(int x, int z)
    {
        int i = z * samplesX + x;
        return (uint)i < (uint)heights.Length ? heights[i] * size.Y : 0f;
    }

    private protected override (Vector3[], int[]) BuildTriangles()
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new InvalidOperationException($"The height field '{Name}' needs at least 2 × 2 samples, not {samplesX} × {samplesZ}.");
        if (heights.Length != 0 && heights.Length != samplesX * samplesZ)
            throw new InvalidOperationException(
                $"The height field '{Name}' has {heights.Length} heights for {samplesX} × {samplesZ} samples; give {samplesX * samplesZ} (or none for a flat field).");
        var vertices = new Vector3[samplesX * samplesZ];
        float dx = size.X / (samplesX - 1), dz = size.Z / (samplesZ - 1);
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                vertices[z * samplesX + x] = new Vector3(x * dx, SampleHeight(x, z), z * dz);
        var triangles = new int[(samplesX - 1) * (samplesZ - 1) * 6];
        int t = 0;
        for (int z = 0; z + 1 < samplesZ; z++)
        {
            for (int x = 0; x + 1 < samplesX; x++)
            {
                int i = z * samplesX + x;
                // Wound so the faces look up (+y).
                triangles[t++] = i; triangles[t++] = i + samplesX; triangles[t++] = i + 1;
                triangles[t++] = i + 1; triangles[t++] = i + samplesX; triangles[t++] = i + samplesX + 1;
            }
        }
        return (vertices, triangles);
    }
}
