using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Builds the player's own screens (error panel, debug overlay) from the engine's UI components, on
/// a canvas of their own that draws over the game and survives its scene loads.
/// </summary>
internal static class OverlayUi
{
    public const int UiLayer = 5;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Color Panel = new(0.05f, 0.06f, 0.1f, 0.96f);
    public static readonly Color Backdrop = new(0.02f, 0.025f, 0.04f, 1f);
    public static readonly Color Highlight = new(0.95f, 0.76f, 0.31f, 1);
    public static readonly Color Text = new(1, 1, 1, 1);
    public static readonly Color Muted = new(0.7f, 0.74f, 0.82f, 1);
    public static readonly Color ErrorRed = new(1f, 0.45f, 0.45f, 1);
    public static readonly Color ButtonBlue = new(0.24f, 0.39f, 0.86f, 1);

    /// <summary>A screen-overlay canvas above the game's, scaled like the demo's (reference resolution).</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = sortingOrder;
        EngineObject.SurviveSceneLoads(o);
        return canvas;
    }

    /// <summary>A child rectangle: anchors, pivot, position and size as the rect transform takes them.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        var r = o.AddComponent<RectTransform>();
        r.SetParent(parent, keepWorld: false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(string name, Transform parent, float inset = 0) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    public static Image Image(SceneObject o, Color color, bool raycast)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static TextLabel Label(SceneObject o, string text, int size, Color color, Alignment alignment, bool wrap = false)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.RichText = false;
        label.HorizontalOverflow = wrap ? HorizontalOverflow.Wrap : HorizontalOverflow.Overflow;
        label.VerticalOverflow = wrap ? VerticalOverflow.Truncate : VerticalOverflow.Overflow;
        return label;
    }

    public static Button Button(SceneObject o, string text, Action onClick)
    {
        var image = Image(o, ButtonBlue, raycast: true);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label(Fill("Label", o.Transform), text, 20, Text, Alignment.MiddleCenter);
        return button;
    }
}
