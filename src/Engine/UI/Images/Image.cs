using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Draws a sprite (or, without one, a flat colour) as a simple, sliced, tiled or filled image. In
/// editor data the type is "imageType", because "type" names the component itself.
/// </summary>
public class Image : MaskableGraphic
{
    [EditorField] Sprite? sprite;
    /// <summary>Simple, Sliced (the sprite's border kept unscaled), Tiled, or Filled (see fillMethod and fillAmount).</summary>
    [EditorField] ImageType imageType;
    [EditorField] FillMethod fillMethod = FillMethod.Radial360;
    [EditorField] int fillOrigin;
    [EditorField] float fillAmount = 1f;
    [EditorField] bool fillClockwise = true;
    [EditorField] bool fillCenter = true;
    [EditorField] bool preserveAspect;

    /// <summary>The sprite drawn; without one the image is a flat colour.</summary>
    public Sprite? Sprite { get => sprite; set => Set(ref sprite, value); }
    public ImageType Type { get => imageType; set => Set(ref imageType, value); }
    /// <summary>How a filled image grows: horizontally, vertically or around its centre.</summary>
    public FillMethod FillMethod { get => fillMethod; set => Set(ref fillMethod, value); }
    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin { get => fillOrigin; set => Set(ref fillOrigin, value); }
    /// <summary>Share shown, clamped to [0, 1] when set.</summary>
    public float FillAmount { get => MathUtil.Clamp01(fillAmount); set => Set(ref fillAmount, MathUtil.Clamp01(value)); }
    /// <summary>Whether radial fills grow clockwise.</summary>
    public bool FillClockwise { get => fillClockwise; set => Set(ref fillClockwise, value); }
    /// <summary>Whether sliced and tiled images draw their centre.</summary>
    public bool FillCenter { get => fillCenter; set => Set(ref fillCenter, value); }
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }

    public override Texture MainTexture => sprite?.Texture ?? base.MainTexture;

    /// <summary>Local units per sprite pixel: the canvas's reference pixels per unit over the sprite's.</summary>
    float UnitsPerPixel => sprite == null ? 1f : (Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;

    /// <summary>The sprite's size in local units (zero without a sprite): what layouts ask for.</summary>
    public Vector2 PreferredSize => sprite == null ? Vector2.Zero : sprite.Size * UnitsPerPixel;

    public override void SetNativeSize()
    {
        if (sprite == null)
            return;
        var size = PreferredSize;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var r = BuiltRect;
        Color32 c = Color;
        var (outer, inner) = sprite?.Uvs() ?? (new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1));
        // Only borders and tiles need the canvas's scale (a walk up the hierarchy), so plain images skip it.
        var spriteBorder = sprite?.Border ?? Vector4.Zero;
        switch (imageType)
        {
            case ImageType.Sliced when spriteBorder != Vector4.Zero && spriteBorder * UnitsPerPixel is var border && border != Vector4.Zero:
                ImageGeometry.Sliced(mesh, r, outer, inner, border, fillCenter, c);
                break;
            case ImageType.Tiled when sprite != null:
                float unitsPerPixel = UnitsPerPixel;
                var b = sprite.Border;
                var tile = new Vector2(sprite.Size.X - b.X - b.Z, sprite.Size.Y - b.Y - b.W) * unitsPerPixel;
                ImageGeometry.Tiled(mesh, r, outer, inner, b * unitsPerPixel, tile, fillCenter, c);
                break;
            case ImageType.Filled:
                r = Fit(r);
                if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                    ImageGeometry.FilledLinear(mesh, r, outer, fillMethod == FillMethod.Horizontal, fillOrigin, FillAmount, c);
                else
                    ImageGeometry.FilledRadial(mesh, r, outer, fillMethod, fillOrigin, fillClockwise, FillAmount, c);
                break;
            default:
                ImageGeometry.Simple(mesh, Fit(r), outer, c);
                break;
        }
    }

    /// <summary>The rect shrunk to the sprite's aspect, about the pivot, when the aspect is preserved.</summary>
    Rect Fit(Rect r)
    {
        if (!preserveAspect || sprite == null || sprite.Size.Y <= 0 || r.Height <= 0)
            return r;
        float aspect = sprite.Size.X / sprite.Size.Y;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }
}
