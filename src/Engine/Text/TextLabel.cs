using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A text graphic. Its mesh is exactly the quads of <see cref="TextLayouter"/> for its settings and
/// rectangle (four vertices per quad, TL, TR, BR, BL), so mesh modifiers can find the quad of a
/// character through <see cref="Layout"/>.
/// </summary>
public class TextLabel : MaskableGraphic
{
    readonly TextLayout _layout = new();
    [EditorField] string text = "";
    [EditorField] Font? font;
    [EditorField] int fontSize = 14;
    [EditorField] FontStyle fontStyle;
    [EditorField] float lineSpacing = 1f;
    [EditorField] Alignment alignment;
    [EditorField] bool richText = true;
    [EditorField] HorizontalOverflow horizontalOverflow;
    [EditorField] VerticalOverflow verticalOverflow;
    [EditorField] bool bestFit;
    [EditorField] int bestFitMinSize = 10;
    [EditorField] int bestFitMaxSize = 40;
    Font? _subscribed;
    // Made once, so showing and hiding the label does not make a new delegate each time.
    Action<Font>? _atlasListener;
    bool _layoutStale = true;

    /// <summary>The text shown; with RichText the tags &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt; and &lt;size=...&gt; style parts of it.</summary>
    public string Text { get => text ?? ""; set => Set(ref text, value ?? ""); }

    /// <summary>The font; none means the default font.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (font == value)
                return;
            font = value;
            Subscribe();
            MarkDirty();
        }
    }

    /// <summary>The glyph size in pixels (at least 1); BestFit picks its own.</summary>
    public int FontSize { get => fontSize; set => Set(ref fontSize, Math.Max(1, value)); }
    /// <summary>Normal, bold, italic or both.</summary>
    public FontStyle FontStyle { get => fontStyle; set => Set(ref fontStyle, value); }
    /// <summary>The distance of lines as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }
    /// <summary>Where the text sits in the rectangle, which also aligns its lines.</summary>
    public Alignment Alignment { get => alignment; set => Set(ref alignment, value); }
    /// <summary>Whether markup tags in the text are read.</summary>
    public bool RichText { get => richText; set => Set(ref richText, value); }
    /// <summary>Wrap breaks lines at the rectangle's width; Overflow lets them run past it.</summary>
    public HorizontalOverflow HorizontalOverflow { get => horizontalOverflow; set => Set(ref horizontalOverflow, value); }
    /// <summary>Truncate drops the lines that do not fit the rectangle's height; Overflow keeps them.</summary>
    public VerticalOverflow VerticalOverflow { get => verticalOverflow; set => Set(ref verticalOverflow, value); }
    /// <summary>Uses the largest size from BestFitMinSize to BestFitMaxSize at which the text fits the rectangle (the smallest when none does).</summary>
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }
    /// <summary>The smallest size BestFit may use.</summary>
    public int BestFitMinSize { get => bestFitMinSize; set => Set(ref bestFitMinSize, value); }
    /// <summary>The largest size BestFit may use.</summary>
    public int BestFitMaxSize { get => bestFitMaxSize; set => Set(ref bestFitMaxSize, value); }

    public Font FontForRendering => font is { IsAlive: true } f ? f : Font.Default;

    public override Texture MainTexture => FontForRendering.Texture;

    /// <summary>The layout of the current text and settings (generated now if anything changed since the last one).</summary>
    public TextLayout Layout
    {
        get
        {
            if (_layoutStale || IsDirty)
                Generate();
            return _layout;
        }
    }

    public float PreferredWidth => TextLayouter.GetPreferredWidth(Text, GetSettings(RectTransform.Rect.Size));
    public float PreferredHeight => TextLayouter.GetPreferredHeight(Text, GetSettings(RectTransform.Rect.Size));

    /// <summary>The settings this label lays out with, for a rectangle of the given size.</summary>
    public TextSettings GetSettings(Vector2 extents) => new(FontForRendering, Math.Max(1, fontSize), extents)
    {
        FontStyle = fontStyle,
        LineSpacing = lineSpacing,
        Alignment = alignment,
        RichText = richText,
        Color = Color,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        BestFit = bestFit,
        BestFitMinSize = bestFitMinSize,
        BestFitMaxSize = bestFitMaxSize,
        Pivot = RectTransform.Pivot,
        ScaleFactor = Canvas is { } c ? c.ScaleFactor : 1f,
    };

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        Generate();
        _layout.WriteTo(mesh);
    }

    void Generate()
    {
        TextLayouter.Generate(Text, GetSettings(RectTransform.Rect.Size), _layout);
        _layoutStale = false;
    }

    protected internal override void OnEnable()
    {
        Subscribe();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected internal override void OnRectSizeChanged()
    {
        _layoutStale = true;
        base.OnRectSizeChanged();
    }

    void Subscribe()
    {
        Unsubscribe();
        if (!IsActiveAndEnabled)
            return;
        _subscribed = FontForRendering;
        _subscribed.AtlasRebuilt += _atlasListener ??= OnAtlasRebuilt;
    }

    void Unsubscribe()
    {
        if (_subscribed != null)
            _subscribed.AtlasRebuilt -= _atlasListener;
        _subscribed = null;
    }

    void OnAtlasRebuilt(Font font)
    {
        _layoutStale = true;
        MarkDirty();
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _layoutStale = true;
        MarkDirty();
    }
}
