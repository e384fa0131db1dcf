using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Hud;

/// <summary>
/// An 800×600 screen with frames of 1/8 s. The interface camera "/UICamera" sits at z = −10 looking
/// along +z, orthographic with one world unit per pixel, so world (x, y) shows at screen
/// (400 + x, 300 + y); the main camera stands at the same place with a perspective view of 90°.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public HudScene(float frameTime = 0.125f)
    {
        Engine = new HostEngine(frameTime);
        UiCamera = Camera("UICamera", orthographic: true);
        MainCamera = Camera("Main Camera", orthographic: false);
        MainCamera.IsMain = true;
        Canvas = new SceneObject("Canvas").AddComponent<RectTransform>();
        Canvas.SizeDelta = new Vector2(800, 600);
    }

    public HostEngine Engine { get; }
    public Camera UiCamera { get; }
    public Camera MainCamera { get; }
    public RectTransform Canvas { get; }
    public List<string> Ended { get; } = [];

    static Camera Camera(string name, bool orthographic)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 300;
        camera.FieldOfView = 90;
        return camera;
    }

    /// <summary>A UI element under the canvas with a component of type <typeparamref name="T"/> and a trigger whose reports land in <see cref="Ended"/>.</summary>
    public T Element<T>(string name) where T : Behaviour
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().SetParent(Canvas, keepWorld: false);
        o.AddComponent<CanvasGroup>();
        o.AddComponent<CustomEventTrigger>().AddListener(e => Ended.Add(name + ":" + e));
        return o.AddComponent<T>();
    }

    public void Frames(int n) => Engine.Context.RunFrames(n);

    public void Frame() => Engine.Context.RunFrame();

    public void Dispose() => Engine.Dispose();

    /// <summary>A straight curve through (0, from) and (1, to).</summary>
    public static Curve Line(float from, float to) =>
        new(new Keyframe(0f, from, to - from, to - from), new Keyframe(1f, to, to - from, to - from));
}
