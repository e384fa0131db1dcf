using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Text;

/// <summary>
/// A headless engine with one overlay canvas (scale 1, so canvas units are screen pixels) for the
/// text components. Labels use the fixed-metric font, so every glyph box is plain arithmetic: at size
/// s a glyph is s/2 wide (s for CJK), the line is s high, ascent 0.8 s, descent 0.2 s. A label's
/// pivot is its bottom-left corner, so local x runs from 0 at its left edge and local y from 0 at
/// its bottom edge.
/// </summary>
internal sealed class TextScene : IDisposable
{
    public static readonly Font FixedFont = new FixedMetricFont();

    public TextScene()
    {
        Engine = new HostEngine();
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
    }

    public HostEngine Engine { get; }
    public SceneObject CanvasObject { get; }

    /// <summary>A label of type <typeparamref name="T"/> whose bottom-left corner stands at <paramref name="corner"/> (screen pixels).</summary>
    public T Label<T>(Vector2 size, int fontSize = 10, Alignment alignment = Alignment.UpperLeft, Vector2 corner = default,
        HorizontalOverflow horizontal = HorizontalOverflow.Wrap, VerticalOverflow vertical = VerticalOverflow.Overflow)
        where T : TextLabel
    {
        var o = new SceneObject(typeof(T).Name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(CanvasObject.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = corner;
        var label = o.AddComponent<T>();
        label.Font = FixedFont;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.HorizontalOverflow = horizontal;
        label.VerticalOverflow = vertical;
        return label;
    }

    /// <summary>Runs one frame, in which the canvas rebuilds every changed mesh.</summary>
    public void Frame() => Engine.Context.RunFrame();

    /// <summary>The centre of quad <paramref name="quad"/> in the mesh of <paramref name="graphic"/>.</summary>
    public static Vector2 QuadCentre(Graphic graphic, int quad)
    {
        var v = graphic.Mesh.Vertices;
        var c = (v[quad * 4].Position + v[quad * 4 + 2].Position) / 2;
        return new Vector2(c.X, c.Y);
    }

    public void Dispose() => Engine.Dispose();
}
