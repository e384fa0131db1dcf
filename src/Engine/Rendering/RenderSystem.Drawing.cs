/*
 * Draws a frame: cameras by ascending depth, then the canvases that belong to no camera, and last
 * resets the mark counters. Each step resets and fills the one shared `_pass` and hands it to the
 * device before the next step refills it, so two passes can't be built side by side. World
 * geometry of all cameras gathers in `_worldBuffer`, while `_visible` and `_canvasOrder` are
 * refilled for each camera.
 */
using System.Numerics;

namespace Moonhost.Engine;

public sealed partial class RenderSystem
{
    readonly DrawBuffer _worldBuffer = new();
    readonly List<Renderer> _visible = [];

    internal void Render()
    {
        var device = Device;
        device.BeginFrame();
        DrawCommandsLastFrame = 0;
        // The loop below walks this copy, so a render callback that enables another camera doesn't
        // disturb it; that camera is first drawn in the next frame.
        _cameraOrder.Clear();
        foreach (var camera in _context.EnabledCameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled)
                _cameraOrder.Add(camera);
        // Stable by depth: equal depths keep the order the cameras were enabled in.
        StableSort.Sort(_cameraOrder, static (a, b) => a.Depth.CompareTo(b.Depth));
        // Cleared once per frame, not per camera: each camera appends behind the previous one's
        // indices, and its commands carry their own first index.
        _worldBuffer.Clear();
        if (!AnyCameraClearsTheScreen())
            ClearScreen(device);
        foreach (var camera in _cameraOrder)
        {
            // A callback of an earlier camera may have destroyed or disabled this one since the
            // list was filled. The second check below covers this camera's own before-render
            // callback; the after-render callback runs either way.
            if (!camera.IsAlive || !camera.IsActiveAndEnabled)
                continue;
            _context.RunBeforeRender(camera);
            if (camera.IsAlive && camera.IsActiveAndEnabled)
                RenderCamera(camera, device);
            _context.RunAfterRender(camera);
        }
        RenderOverlay(device);
        ForgetMarks();
    }

    /// <summary>Whether a camera clears the whole screen to a colour (else the frame starts from a black screen).</summary>
    bool AnyCameraClearsTheScreen()
    {
        // One camera must cover the screen alone: a rect of (0, 0, 1, 1) passes, while two cameras
        // of width 0.5 both fail at 0.5 >= 1, so the black clear still runs.
        foreach (var camera in _cameraOrder)
        {
            var r = camera.ViewportRect;
            if (camera.TargetTexture == null && camera.ClearMode == ClearMode.SolidColor
                && r.X <= 0 && r.Y <= 0 && r.X + r.Width >= 1 && r.Y + r.Height >= 1)
                return true;
        }
        return false;
    }

    void ClearScreen(IRenderDevice device)
    {
        var pass = _pass;
        pass.Reset();
        pass.Viewport = new RectInt(0, 0, device.FramebufferWidth, device.FramebufferHeight);
        pass.Clear = ClearMode.SolidColor;
        pass.ClearColor = Color.Black;
        Execute(pass, device);
    }

    void RenderCamera(Camera camera, IRenderDevice device)
    {
        var pass = _pass;
        pass.Reset();
        pass.View = camera.WorldToCameraMatrix;
        pass.Projection = camera.ProjectionMatrix;
        pass.Viewport = camera.PixelRectInt;
        pass.Target = camera.TargetTexture;
        pass.Clear = camera.ClearMode;
        pass.ClearColor = camera.BackgroundColor;
        pass.Fog = Fog.Capture();

        CollectRenderers(camera);
        foreach (var renderer in _visible)
        {
            // A renderer that throws is logged and the rest still draw; commands it added for
            // earlier materials stay in the pass.
            try
            {
                renderer.Draw(camera, _worldBuffer, pass);
            }
            catch (Exception e)
            {
                Log.Exception(e, renderer);
            }
        }
        SortCanvases(camera);
        foreach (var canvas in _canvasOrder)
            canvas.Submit(pass, camera);
        Execute(pass, device);
    }

    void RenderOverlay(IRenderDevice device)
    {
        var pass = _pass;
        pass.Reset();
        int width = device.FramebufferWidth, height = device.FramebufferHeight;
        pass.View = Matrix4x4.Identity;
        // One unit is one framebuffer pixel: at 1920 × 1080, x runs from 0 to 1920 and y from 0 to
        // 1080.
        pass.Projection = ProjectionMatrix.Orthographic(0, width, 0, height, -100000f, 100000f);
        pass.Viewport = new RectInt(0, 0, width, height);
        SortCanvases(null);
        foreach (var canvas in _canvasOrder)
            canvas.Submit(pass, null);
        // An empty overlay can be skipped, but a camera's pass runs even without commands because
        // it may carry a clear.
        if (pass.Commands.Count > 0)
            Execute(pass, device);
    }

    void Execute(DrawPass pass, IRenderDevice device)
    {
        DrawCommandsLastFrame += pass.Commands.Count;
        device.Execute(pass);
    }

    /// <summary>Enabled renderers the camera sees, by sorting layer, then order, then the order they were enabled in.</summary>
    void CollectRenderers(Camera camera)
    {
        _visible.Clear();
        // The mask holds one bit per layer: layer 3 tests bit value 8, so a mask of 9 shows layers
        // 0 and 3.
        foreach (var r in _renderers)
            if (r.IsAlive && r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0)
                _visible.Add(r);
        StableSort.Sort(_visible, static (a, b) =>
        {
            int layer = SortingLayers.IndexOf(a.SortingLayerName).CompareTo(SortingLayers.IndexOf(b.SortingLayerName));
            return layer != 0 ? layer : a.SortingOrder.CompareTo(b.SortingOrder);
        });
    }

    /// <summary>Root canvases drawn by <paramref name="camera"/> (none = the overlay), by sorting order.</summary>
    void SortCanvases(Camera? camera)
    {
        _canvasOrder.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.IsDrawnBy(camera))
                _canvasOrder.Add(canvas);
        StableSort.Sort(_canvasOrder, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }
}
