using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>A headless engine with one overlay canvas the size of the screen, for UI tests.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        Context = new EngineContext(new HeadlessBackend(width, height));
        Device = new HeadlessRenderDevice(width, height);
        Render = RenderSystem.For(Context);
        Render.Device = Device;
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public EngineContext Context { get; }
    public HeadlessRenderDevice Device { get; }
    public RenderSystem Render { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// A child with a rect of <paramref name="size"/> centred at <paramref name="centre"/>, measured from
    /// the parent's bottom-left corner (for children of the canvas: screen pixels).
    /// </summary>
    public T Add<T>(string name, Vector2 centre, Vector2 size, Transform? parent = null) where T : Component
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent ?? CanvasObject.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return o.AddComponent<T>();
    }

    public void Frame() => Context.RunFrame();

    public void Dispose() => Context.Dispose();
}
