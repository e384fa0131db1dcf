using System.Numerics;

namespace Moonhost.Engine;

/// <summary>Draws a texture as one quad showing <see cref="UvRect"/> of it (beyond 0..1 the texture's wrap mode repeats or clamps).</summary>
public class RawImage : MaskableGraphic
{
    /// <summary>The texture drawn; without one the image is a flat colour.</summary>
    [EditorField] Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates: [x, y, width, height].</summary>
    [EditorField] Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            MarkDirty();
        }
    }

    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            MarkDirty();
        }
    }

    public override Texture MainTexture => texture ?? base.MainTexture;

    public override void SetNativeSize()
    {
        if (texture == null)
            return;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, texture.Width * uvRect.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, texture.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var u = uvRect;
        ImageGeometry.Simple(mesh, RectTransform.Rect, new Vector4(u.X, u.Y, u.X + u.Width, u.Y + u.Height), Color);
    }
}
