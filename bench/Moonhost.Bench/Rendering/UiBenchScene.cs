using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Bench.Rendering;

/// <summary>10,000 small images in one overlay canvas (a 125 × 80 grid over 800 × 600), all from one sprite.</summary>
internal sealed class UiBenchScene : IDisposable
{
    public const int Columns = 125, Rows = 80, Count = Columns * Rows;
    public const int Width = 800, Height = 600;
    const float CellWidth = (float)Width / Columns, CellHeight = (float)Height / Rows;

    readonly List<Image> _images = [];
    bool _flip;

    public UiBenchScene(IWindowBackend backend, Texture texture)
    {
        Context = new EngineContext(backend);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var sprite = Sprite.FromTexture(texture);
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Image" + i);
            var rt = o.AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, keepWorld: false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(CellWidth - 1, CellHeight - 1);
            rt.AnchoredPosition = Cell(i) + new Vector2(CellWidth, CellHeight) / 2;
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            _images.Add(image);
        }
        Context.RunFrames(2);
    }

    public EngineContext Context { get; }

    /// <summary>Bottom-left corner of cell <paramref name="i"/> in screen pixels.</summary>
    public static Vector2 Cell(int i) => new(i % Columns * CellWidth, i / Columns * CellHeight);

    public static Vector2 CellSize => new(CellWidth - 1, CellHeight - 1);

    /// <summary>Changes every image's colour, so every mesh is rebuilt and the canvas batched again.</summary>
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
        var rt = _images[Count / 2].RectTransform;
        rt.AnchoredPosition += new Vector2(_flip ? 1 : -1, 0);
    }

    public void Dispose() => Context.Dispose();
}
