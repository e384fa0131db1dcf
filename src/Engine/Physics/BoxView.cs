using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Shows a box as a mesh of six faces, shaded by which way each face looks (top brightest, the sides
/// darker), since the renderer has no lights. The box is the object's box collider when it has one,
/// so what is drawn is exactly what the collision queries hit; otherwise <see cref="size"/> around the
/// object's origin.
/// </summary>
public sealed class BoxView : Behaviour
{
    [EditorField] private Color color = new(0.6f, 0.6f, 0.6f, 1f);
    [EditorField] private Vector3 size = Vector3.One;

    // Face normals with their corners (counter-clockwise seen from outside) and their shade.
    private static readonly (Vector3 Normal, float Shade)[] Faces =
    [
        (Vector3.UnitY, 1f), (-Vector3.UnitY, 0.45f),
        (Vector3.UnitX, 0.8f), (-Vector3.UnitX, 0.65f),
        (Vector3.UnitZ, 0.72f), (-Vector3.UnitZ, 0.9f),
    ];

    protected internal override void OnCreate()
    {
        var collider = GetComponent<BoxCollider>();
        var (centre, extent) = collider is null ? (Vector3.Zero, size) : (collider.Center, collider.Size);
        var half = extent * 0.5f;
        var vertices = new Vector3[24];
        var colors = new Color[24];
        var triangles = new int[36];
        for (int f = 0; f < Faces.Length; f++)
        {
            var (n, shade) = Faces[f];
            // Two axes across the face, ordered so the corners wind around its normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (int c = 0; c < 4; c++)
            {
                float su = c is 0 or 3 ? -1 : 1, sv = c is 0 or 1 ? -1 : 1;
                vertices[f * 4 + c] = centre + (n + u * su + v * sv) * half;
                colors[f * 4 + c] = new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
            }
            int[] quad = [0, 1, 2, 2, 3, 0];
            for (int i = 0; i < 6; i++) triangles[f * 6 + i] = f * 4 + quad[i];
        }
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh { Name = Name + " box", Vertices = vertices, Colors = colors, Triangles = triangles };
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
    }
}
