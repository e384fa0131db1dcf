using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Bench.Rendering;

/// <summary>
/// <see cref="Count"/> small images in one overlay canvas, in a grid over 800 × 600, all from one
/// sprite, plus one short text label drawn above them (a second batch: the font's texture) and an
/// empty holder object that the re-parenting change moves an image into and out of.
/// </summary>
internal sealed class UiBenchScene : IDisposable
{
    public const int Width = 800, Height = 600;
    public const string LabelText = "Score 0000";

    readonly List<Image> _images = [];
    readonly Canvas _canvas;
    readonly Sprite _sprite;
    readonly RectTransform _holder;
    readonly TextLabel _label;
    Image? _added;
    bool _flip;

    public UiBenchScene(IWindowBackend backend, Texture texture, int count)
    {
        Grid = new UiBenchGrid(count);
        Context = new EngineContext(backend);
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _sprite = Sprite.FromTexture(texture);
        for (int i = 0; i < count; i++)
            _images.Add(AddImage(i));
        _holder = new SceneObject("Holder").AddComponent<RectTransform>();
        _holder.SetParent(_canvas.Transform, keepWorld: false);
        var labelObject = new SceneObject("Label");
        var labelRect = labelObject.AddComponent<RectTransform>();
        labelRect.SetParent(_canvas.Transform, keepWorld: false);
        labelRect.SizeDelta = new Vector2(200, 30);
        _label = labelObject.AddComponent<TextLabel>();
        _label.Text = LabelText;
        _label.FontSize = 18;
        Context.RunFrames(2);
    }

    public EngineContext Context { get; }

    public UiBenchGrid Grid { get; }

    Image AddImage(int cell)
    {
        var o = new SceneObject("Image" + cell);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(_canvas.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = Grid.CellSize;
        rt.AnchoredPosition = Grid.Cell(cell) + Grid.CellSize / 2;
        var image = o.AddComponent<Image>();
        image.Sprite = _sprite;
        return image;
    }

    RectTransform Middle => _images[_images.Count / 2].RectTransform;

    /// <summary>Changes every image's colour, so every mesh is rebuilt and the canvas batched again; nothing moves or re-sorts.</summary>
    public void DirtyAll()
    {
        _flip = !_flip;
        var color = _flip ? new Color(1, 1, 1, 0.99f) : Color.White;
        foreach (var image in _images)
            image.Color = color;
    }

    /// <summary>Nudges one image by a pixel and back on alternate calls: the scene changed, but only in one place.</summary>
    public void NudgeOne()
    {
        _flip = !_flip;
        Middle.AnchoredPosition += new Vector2(_flip ? 1 : -1, 0);
    }

    /// <summary>Adds one image on one call and destroys it on the next, so the scene keeps its size across calls.</summary>
    public void AddOrRemoveOne()
    {
        if (_added is null)
            _added = AddImage(_images.Count / 3);
        else
        {
            EngineObject.DestroyImmediate(_added.SceneObject);
            _added = null;
        }
    }

    /// <summary>Moves the middle image to the end of the draw order on one call and back on the next.</summary>
    public void ReorderOne()
    {
        _flip = !_flip;
        var rt = Middle;
        rt.SetSiblingIndex(_flip ? int.MaxValue : _images.Count / 2);
    }

    /// <summary>Moves the middle image under the holder object on one call and back under the canvas on the next.</summary>
    public void ReparentOne()
    {
        _flip = !_flip;
        Middle.SetParent(_flip ? _holder : _canvas.Transform, keepWorld: true);
    }

    /// <summary>Changes the label's text (same length), so one label lays out again and the canvas batches again.</summary>
    public void ChangeText()
    {
        _flip = !_flip;
        _label.Text = _flip ? "Score 1235" : "Score 1234";
    }

    public void Dispose() => Context.Dispose();
}

/// <summary>Placement of the bench scene's cells: columns and rows in the screen's aspect, covering 800 × 600.</summary>
internal readonly struct UiBenchGrid
{
    public UiBenchGrid(int count)
    {
        Count = count;
        Columns = (int)Math.Ceiling(Math.Sqrt(count * (double)UiBenchScene.Width / UiBenchScene.Height));
        Rows = (count + Columns - 1) / Columns;
        CellWidth = (float)UiBenchScene.Width / Columns;
        CellHeight = (float)UiBenchScene.Height / Rows;
    }

    public int Count { get; }
    public int Columns { get; }
    public int Rows { get; }
    float CellWidth { get; }
    float CellHeight { get; }

    /// <summary>Bottom-left corner of cell <paramref name="i"/> in screen pixels.</summary>
    public Vector2 Cell(int i) => new(i % Columns * CellWidth, i / Columns * CellHeight);

    /// <summary>An image's size: its cell less a pixel, at least a tenth of a pixel so tiny cells still draw.</summary>
    public Vector2 CellSize => new(MathF.Max(0.1f, CellWidth - 1), MathF.Max(0.1f, CellHeight - 1));
}
