namespace Moonhost.Engine;

/// <summary>
/// A render device without a GPU: it counts and clips what it is asked to draw, which is what tests
/// assert on. Read-back yields the colour the last pass cleared to.
/// </summary>
public sealed class HeadlessRenderDevice(int width, int height) : IRenderDevice
{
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

    public void BeginFrame()
    {
        Frames++;
        _lastFrame.Clear();
        lock (_releaseLock)
            while (_releases.TryDequeue(out _))
                TextureReleases++;
    }

    public void Execute(DrawPass pass)
    {
        Passes++;
        if (pass.Clear == ClearMode.SolidColor)
            _clearColor = pass.ClearColor;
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
        }
        if (pass.Target is { } target)
            target.HasContent = true;
    }

    public void ReadPixels(RenderTarget? target, RectInt area, Span<Color32> destination) =>
        destination[..(area.Width * area.Height)].Fill(_clearColor);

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
