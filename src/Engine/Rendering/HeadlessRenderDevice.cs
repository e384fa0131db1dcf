namespace Moonhost.Engine;

/// <summary>
/// A render device without a GPU: it counts and clips what it is asked to draw, which is what tests
/// assert on. With <c>rasterize</c> it also draws on the CPU, so read-back shows the frame (slow;
/// for headless screenshots); without, read-back yields the colour the last pass cleared to.
/// </summary>
public sealed class HeadlessRenderDevice(int width, int height, bool rasterize = false) : IRenderDevice
{
    readonly SoftwareRasterizer? _screen = rasterize ? new SoftwareRasterizer() : null;
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTarget, SoftwareRasterizer> _targets = new();

    readonly List<DrawCommand> _lastFrame = [];
    readonly Queue<DeviceTexture> _releases = new();
    readonly object _releaseLock = new(); // finalisers queue releases from their own thread
    uint _nextHandle;
    Color _clearColor = Color.Black;

    public int FramebufferWidth { get; set; } = width;
    public int FramebufferHeight { get; set; } = height;

    public int Frames { get; private set; }
    public int Passes { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Draws skipped because their clip rectangle was empty.</summary>
    public int ClippedAway { get; private set; }
    public int TextureUploads { get; private set; }
    public int TextureReleases { get; private set; }

    /// <summary>Commands executed since the last <see cref="BeginFrame"/>, clip already intersected with the viewport.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _lastFrame;

    /// <summary>A window whose size this device takes at the start of every frame, or none.</summary>
    public IWindowBackend? FollowsSizeOf { get; init; }

    public void BeginFrame()
    {
        if (FollowsSizeOf is { } window)
        {
            FramebufferWidth = window.Width;
            FramebufferHeight = window.Height;
        }
        Frames++;
        _lastFrame.Clear();
        lock (_releaseLock)
            while (_releases.TryDequeue(out _))
                TextureReleases++;
    }

    public bool Rasterizes => _screen != null;

    public void Execute(DrawPass pass)
    {
        Passes++;
        if (pass.Clear == ClearMode.SolidColor)
            _clearColor = pass.ClearColor;
        var raster = RasterizerFor(pass.Target);
        var surface = pass.Target is { } t ? new RectInt(0, 0, t.Width, t.Height) : new RectInt(0, 0, FramebufferWidth, FramebufferHeight);
        var viewport = pass.Viewport.Intersect(surface);
        raster?.Clear(pass, viewport);
        var commands = pass.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var clip = command.Clip is { } c ? c.Intersect(pass.Viewport) : (RectInt?)null;
            if (clip is { IsEmpty: true })
            {
                ClippedAway++;
                continue;
            }
            Upload(command.Texture);
            DrawCalls++;
            Triangles += command.IndexCount / 3;
            _lastFrame.Add(command with { Clip = clip });
            raster?.Draw(pass, command, clip is { } scissor ? scissor.Intersect(viewport) : viewport);
        }
        if (pass.Target is { } target)
        {
            target.HasContent = true;
            if (raster != null)
            {
                target.SetPixels32(raster.Pixels);
                target.Apply();
            }
        }
    }

    public void ReadPixels(RenderTarget? target, RectInt area, Span<Color32> destination)
    {
        var raster = RasterizerFor(target);
        if (raster == null)
        {
            destination[..(area.Width * area.Height)].Fill(_clearColor);
            return;
        }
        for (int y = 0; y < area.Height; y++)
            for (int x = 0; x < area.Width; x++)
            {
                int sx = area.X + x, sy = area.Y + y;
                destination[y * area.Width + x] = (uint)sx < (uint)raster.Width && (uint)sy < (uint)raster.Height ? raster.Pixels[sy * raster.Width + sx] : default;
            }
    }

    SoftwareRasterizer? RasterizerFor(RenderTarget? target)
    {
        if (_screen == null)
            return null;
        if (target == null)
        {
            _screen.Resize(FramebufferWidth, FramebufferHeight);
            return _screen;
        }
        var raster = _targets.GetValue(target, static _ => new SoftwareRasterizer());
        raster.Resize(target.Width, target.Height);
        return raster;
    }

    public void QueueRelease(DeviceTexture texture)
    {
        lock (_releaseLock)
            _releases.Enqueue(texture);
    }

    void Upload(Texture texture)
    {
        var state = texture.DeviceState;
        if (state != null && state.Owner == this && state.UploadedVersion == texture.Version)
            return;
        if (state == null || state.Owner != this)
            state = texture.DeviceState = new DeviceTexture(this, ++_nextHandle, texture.Width, texture.Height);
        state.UploadedVersion = texture.Version;
        TextureUploads++;
    }
}
