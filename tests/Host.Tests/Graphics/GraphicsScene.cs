using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Graphics;

/// <summary>
/// A headless 800 × 600 engine with one canvas at scale 1 and a root "UICamera" (orthographic, in
/// front of the canvas). The canvas is an overlay or is drawn by that camera; either way canvas
/// units are screen pixels, and a child placed at the canvas centre with anchored position p stands
/// at screen (400, 300) + p.
/// </summary>
internal sealed class GraphicsScene : IDisposable
{
    public GraphicsScene(bool cameraCanvas = false)
    {
        Engine = new HostEngine();
        UiCamera = new SceneObject(Canvas.UiCameraObjectName).AddComponent<Camera>();
        UiCamera.Orthographic = true;
        UiCamera.Transform.Position = new Vector3(0, 0, -10);
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        if (cameraCanvas)
            Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
    }

    public HostEngine Engine { get; }
    public Camera UiCamera { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>A centred child of the canvas with component <typeparamref name="T"/>, pivot at its centre.</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent ?? CanvasObject.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<T>();
    }

    public void Frame() => Engine.Context.RunFrame();

    public static Vector2[] Positions(Graphic graphic) =>
        graphic.Mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();

    public void Dispose() => Engine.Dispose();
}
