using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Text drawn in the world, in the object's plane (+x right, +y up), with the glyphs of a font. The
/// anchor is the point of the text's box that sits at the object's origin and also aligns its lines.
/// Sizes: glyphs are laid out at <see cref="FontSize"/> pixels and one pixel is
/// <see cref="CharacterSize"/> / 10 world units, so size 10 at character size 1 is one unit tall.
/// The layout is rebuilt only when the text, its settings or the font's atlas change.
/// </summary>
public sealed class TextMesh : Renderer
{
    private const float UnitsPerPixel = 0.1f;

    [EditorField] string text = "";
    [EditorField] Font? font;
    [EditorField] int fontSize = 10;
    [EditorField] float characterSize = 1f;
    [EditorField] float lineSpacing = 1f;
    [EditorField] Alignment anchor = Alignment.UpperLeft;
    [EditorField] bool richText = true;
    [EditorField] Color color = Color.White;

    private readonly TextLayout _layout = new();
    private bool _stale = true;
    private Font? _laidOutWith;
    private int _laidOutGeneration;

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    /// <summary>The font, or none for the engine's default font.</summary>
    public Font? Font { get => font; set => Set(ref font, value); }

    public int FontSize { get => fontSize; set => Set(ref fontSize, Math.Max(1, value)); }
    public float CharacterSize { get => characterSize; set => characterSize = value; }
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }
    public Alignment Anchor { get => anchor; set => Set(ref anchor, value); }
    public bool RichText { get => richText; set => Set(ref richText, value); }

    /// <summary>Tints every glyph, times the material's colour (rich-text colours multiply in too).</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>The laid-out glyphs (one quad per visible character), for tests and effects.</summary>
    public TextLayout Layout
    {
        get
        {
            Refresh();
            return _layout;
        }
    }

    private Font FontForRendering => font is { IsAlive: true } f ? f : Engine.Font.Default;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _stale = true;
    }

    private void Refresh()
    {
        var f = FontForRendering;
        // Laying out may add glyphs and so rebuild the atlas, which moves every uv: lay out once more then.
        for (int attempt = 0; attempt < 2 && (_stale || !ReferenceEquals(f, _laidOutWith) || f.AtlasGeneration != _laidOutGeneration); attempt++)
        {
            int generation = f.AtlasGeneration;
            var settings = new TextSettings(f, fontSize, Vector2.Zero)
            {
                LineSpacing = lineSpacing,
                Alignment = anchor,
                RichText = richText,
                HorizontalOverflow = HorizontalOverflow.Overflow,
                VerticalOverflow = VerticalOverflow.Overflow,
                Pivot = new Vector2(anchor.Horizontal(), 1f - anchor.Vertical()),
            };
            TextLayouter.Generate(text, settings, _layout);
            _stale = false;
            _laidOutWith = f;
            _laidOutGeneration = f.AtlasGeneration == generation ? generation : -1;
        }
    }

    private protected override int AppendGeometry(Camera camera, DrawBuffer buffer, in DrawLook look, out Texture? texture)
    {
        Refresh();
        texture = _layout.Texture;
        var glyphs = _layout.Vertices;
        if (glyphs.IsEmpty)
            return -1;
        var world = Matrix4x4.CreateScale(characterSize * UnitsPerPixel) * Transform.LocalToWorldMatrix;
        var tint = color * look.Color;
        var target = buffer.AddVertices(glyphs.Length, out int baseVertex);
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            target[i] = new DrawVertex(Vector3.Transform(g.Position, world), look.TransformUv(g.Uv0), Tint(g.Color, tint));
        }
        int firstIndex = buffer.IndexCount;
        // Quads come as TL, TR, BR, BL.
        for (int q = 0; q < glyphs.Length / 4; q++)
        {
            int v = q * 4;
            buffer.AddIndices([v, v + 1, v + 2, v + 2, v + 3, v], baseVertex);
        }
        return firstIndex;
    }
}
