/*
 * Merges a material's values with a renderer's property block once, in the constructor, so
 * geometry code reads finished values without consulting the block.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>How one material of a renderer draws this frame: the material's values with the renderer's property block over them.</summary>
internal readonly struct DrawLook
{
    public DrawLook(Material material, MaterialPropertyBlock? block)
    {
        Material = material;
        Color = material.Color;
        Texture = material.MainTexture;
        TextureScale = material.MainTextureScale;
        TextureOffset = material.MainTextureOffset;
        float useFog = material.GetFloat("_UseFog");
        if (block is { IsEmpty: false })
        {
            if (block.TryGet("_Color", out Color color)) Color = color;
            if (block.TryGet("_MainTex", out Texture texture)) Texture = texture;
            // One vector replaces scale and offset together, so a block meant to change only the
            // offset must repeat the scale.
            if (block.TryGet(MaterialPropertyBlock.MainTextureTransformName, out Vector4 st))
            {
                TextureScale = new Vector2(st.X, st.Y);
                TextureOffset = new Vector2(st.Z, st.W);
            }
            if (block.TryGet("_UseFog", out float fog)) useFog = fog;
        }
        // A shader that takes fog wins over _UseFog, so a block value of 0 cannot switch it off.
        Fog = material.Shader.TakesFog || useFog >= 0.5f;
    }

    public Material Material { get; }
    public Color Color { get; }
    public Texture? Texture { get; }
    public Vector2 TextureScale { get; }
    public Vector2 TextureOffset { get; }
    public bool Fog { get; }

    /// <summary>
    /// Scale comes before offset: uv (0.5, 1) with scale (2, 2) and offset (0.25, 0) gives (1.25,
    /// 2).
    /// </summary>
    public Vector2 TransformUv(Vector2 uv) => uv * TextureScale + TextureOffset;
}
