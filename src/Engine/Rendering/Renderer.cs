using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Draws something into the world with a material. Renderers draw by sorting layer, then sorting
/// order. <see cref="SharedMaterial"/> may be shared between renderers; reading <see cref="Material"/>
/// makes this renderer its own copy first.
/// </summary>
public abstract class Renderer : Behaviour
{
    [EditorField] Material? sharedMaterial;
    [EditorField] string sortingLayerName = SortingLayers.DefaultName;
    [EditorField] int sortingOrder;
    bool _ownsCopy;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            _ownsCopy = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsCopy || sharedMaterial == null)
            {
                sharedMaterial = new Material(sharedMaterial ?? new Material(DefaultShader));
                _ownsCopy = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? SortingLayers.DefaultName; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    protected virtual Shader DefaultShader => Shader.Unlit;

    /// <summary>The material draws use: the shared one, else a plain one of the default shader.</summary>
    protected Material MaterialForRendering => sharedMaterial is { IsAlive: true } m ? m : _fallback ??= new Material(DefaultShader);
    Material? _fallback;

    /// <summary>Appends this renderer's triangles (world space) to <paramref name="buffer"/> and its draw to the pass.</summary>
    internal abstract void Draw(Camera camera, DrawBuffer buffer, DrawPass pass);

    /// <summary>Adds a draw of the indices appended since <paramref name="firstIndex"/> with this renderer's material.</summary>
    protected void AddDraw(DrawBuffer buffer, DrawPass pass, int firstIndex, Texture? texture)
    {
        var material = MaterialForRendering;
        pass.Add(new DrawCommand(buffer, firstIndex, buffer.IndexCount - firstIndex, texture ?? material.MainTexture ?? Texture.White,
            material.Blend, null, material.Shader.UsesDepth, material.Shader.TakesFog || material.GetFloat("_UseFog") >= 0.5f));
    }

    /// <summary>Material colour × vertex colour, as bytes.</summary>
    protected static Color32 Tint(Color vertex, Color material) => vertex * material;

    protected static Vector2 ApplyTextureTransform(Vector2 uv, Material material) =>
        uv * material.MainTextureScale + material.MainTextureOffset;

    protected internal override void OnEnable() => RenderSystem.For(Context).Add(this);

    protected internal override void OnDisable() => RenderSystem.For(Context).Remove(this);
}
