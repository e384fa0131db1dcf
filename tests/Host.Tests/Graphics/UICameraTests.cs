/*
 * Checks that a camera carrying UICamera renders with fog off while the other cameras, and the
 * code after the frame, see the flag as it was set. FogProbe notes the global flag before each
 * camera renders.
 */
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Graphics;

public sealed class UICameraTests : IDisposable
{
    private readonly GraphicsScene _scene = new();

    public UICameraTests() => RenderSystem.For(_scene.Engine.Context).Device = new HeadlessRenderDevice(800, 600);

    public void Dispose() => _scene.Dispose();

    /// <summary>Notes the fog flag each camera renders with; created last, so its hook runs after the others'.</summary>
    private sealed class FogProbe : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void OnBeforeRender(Camera camera) => Seen.Add(camera.SceneObject.Name + "=" + Fog.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_ui_camera_renders_without_fog_and_the_flag_is_restored(bool fog)
    {
        // Depths 0, 1 and 2 fix the order World, UICamera, Effects. With the UI camera in the
        // middle, the last entry shows that the flag is back before the next camera renders, and
        // the false case shows that restoring does not switch fog on.
        _scene.UiCamera.Depth = 1;
        var world = new SceneObject("World").AddComponent<Camera>();
        world.Depth = 0;
        var effects = new SceneObject("Effects").AddComponent<Camera>();
        effects.Depth = 2;
        _scene.UiCamera.SceneObject.AddComponent<UICamera>();
        var probe = new SceneObject("Probe").AddComponent<FogProbe>();
        Fog.Enabled = fog;

        _scene.Frame();

        Assert.Equal([$"World={fog}", "UICamera=False", $"Effects={fog}"], probe.Seen);
        Assert.Equal(fog, Fog.Enabled);
    }
}
