using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Draws something into the world with its materials. Renderers draw by sorting layer, then sorting
/// order. Each material draws the renderer's whole geometry once, in material order (a second
/// material is a second pass over the first, such as a glow). Shared materials may be shared between
/// renderers; reading <see cref="Material"/> or <see cref="Materials"/> makes this renderer its own
/// copies first. A property block lays per-renderer values over every material without copying it.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    [EditorField] string sortingLayerName = SortingLayers.DefaultName;
    [EditorField] int sortingOrder;

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? SortingLayers.DefaultName; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    protected virtual Shader DefaultShader => Shader.Unlit;

    /// <summary>Appends this renderer's triangles (world space) drawn with <paramref name="look"/> to
    /// <paramref name="buffer"/>. Returns the first index appended, or −1 when there is nothing to draw;
    /// <paramref name="texture"/> is the texture to draw with when it is not the look's own.</summary>
    private protected abstract int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture);

    /// <summary>Appends one draw per material to the pass.</summary>
    internal void Draw(Camera camera, DrawBuffer buffer, DrawPass pass)
    {
        int count = Math.Max(1, sharedMaterials.Length);
        for (int i = 0; i < count; i++)
        {
            var look = new DrawLook(MaterialForRendering(i), _block);
            int firstIndex = AppendGeometry(camera, buffer, look, out var texture);
            if (firstIndex < 0)
                return;
            var material = look.Material;
            pass.Add(new DrawCommand(buffer, firstIndex, buffer.IndexCount - firstIndex, texture ?? look.Texture ?? Texture.White,
                material.Blend, null, material.Shader.UsesDepth, look.Fog));
        }
    }

    /// <summary>Material colour × vertex colour, as bytes.</summary>
    protected static Color32 Tint(Color vertex, Color material) => vertex * material;

    protected internal override void OnEnable() => RenderSystem.For(Context).Add(this);

    protected internal override void OnDisable() => RenderSystem.For(Context).Remove(this);
}
