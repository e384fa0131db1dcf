using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> (double-sided) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override void Draw(Camera camera, DrawBuffer buffer, DrawPass pass)
    {
        var mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null || mesh.TriangleSpan.Length == 0)
            return;
        var material = MaterialForRendering;
        var tint = material.Color;
        var world = Transform.LocalToWorldMatrix;
        var positions = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var target = buffer.AddVertices(positions.Length, out int baseVertex);
        for (int i = 0; i < positions.Length; i++)
        {
            var uv = i < uvs.Length ? ApplyTextureTransform(uvs[i], material) : Vector2.Zero;
            Color color = i < colors.Length ? colors[i] : Color.White;
            target[i] = new DrawVertex(Vector3.Transform(positions[i], world), uv, Tint(color, tint));
        }
        int firstIndex = buffer.IndexCount;
        buffer.AddIndices(mesh.TriangleSpan, baseVertex);
        AddDraw(buffer, pass, firstIndex, null);
    }
}
