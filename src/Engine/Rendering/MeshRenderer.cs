/*
 * Copies the filter's mesh into the shared draw buffer, with vertices moved to world space and
 * tinted, and returns where its indices begin.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> (double-sided) with each of its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        texture = null;
        // SharedMesh is read because the filter's Mesh getter could create a copy just by being
        // drawn.
        var mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null || mesh.TriangleSpan.Length == 0)
            return -1;
        var tint = look.Color;
        var world = Transform.LocalToWorldMatrix;
        var positions = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var target = buffer.AddVertices(positions.Length, out int baseVertex);
        for (int i = 0; i < positions.Length; i++)
        {
            // Uvs and colours may be fewer than the positions; vertices beyond them get uv zero
            // and white.
            var uv = i < uvs.Length ? look.TransformUv(uvs[i]) : Vector2.Zero;
            Color color = i < colors.Length ? colors[i] : Color.White;
            target[i] = new DrawVertex(Vector3.Transform(positions[i], world), uv, Tint(color, tint));
        }
        // Must be read before AddIndices, which moves the count past this mesh's first index.
        int firstIndex = buffer.IndexCount;
        buffer.AddIndices(mesh.TriangleSpan, baseVertex);
        return firstIndex;
    }
}
