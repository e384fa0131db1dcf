/*
 * Builds one quad, four vertices and six indices, each time geometry is asked for, working from
 * the sprite's pixel size, pivot and uvs and from the object's matrix.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Draws a sprite as a quad in the object's plane, sized by its pixels per unit and placed by its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    [EditorField] Sprite? sprite;
    [EditorField] Color color = Color.White;
    [EditorField] bool flipX;
    [EditorField] bool flipY;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }

    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        var sprite = Sprite;
        // Reading the texture first lets a late-bound sprite resolve, so the size, pivot and scale
        // read below are the atlas sprite's own.
        texture = sprite?.Texture;
        if (sprite is null || texture is null)
            return -1;
        var size = sprite.Size / sprite.PixelsPerUnit;
        // A 200 x 100 sprite at 100 pixels per unit with pivot (0.5, 0) spans x -1 to 1 and y 0 to
        // 1.
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // Negating the edges mirrors about the pivot, not the quad's centre: 0 to 2 becomes 0 to
        // -2.
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        var uv = sprite.OuterUv;
        var world = Transform.LocalToWorldMatrix;
        Color32 c = Color * look.Color;
        var v = buffer.AddVertices(4, out int baseVertex);
        v[0] = new DrawVertex(Vector3.Transform(new Vector3(x0, y1, 0), world), new Vector2(uv.X, uv.W), c);
        v[1] = new DrawVertex(Vector3.Transform(new Vector3(x1, y1, 0), world), new Vector2(uv.Z, uv.W), c);
        v[2] = new DrawVertex(Vector3.Transform(new Vector3(x1, y0, 0), world), new Vector2(uv.Z, uv.Y), c);
        v[3] = new DrawVertex(Vector3.Transform(new Vector3(x0, y0, 0), world), new Vector2(uv.X, uv.Y), c);
        int firstIndex = buffer.IndexCount;
        buffer.AddIndices([0, 1, 2, 2, 3, 0], baseVertex);
        return firstIndex;
    }
}
