namespace Moonhost.Engine;

/// <summary>
/// Executes draw passes. Called on the main thread only, except <see cref="QueueRelease"/>, which
/// any thread (finalisers included) may call; released handles are freed at the next frame.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Size of the window's framebuffer in pixels.</summary>
    int FramebufferWidth { get; }
    int FramebufferHeight { get; }

    /// <summary>Starts a frame: frees queued releases. Called once before the first pass.</summary>
    void BeginFrame();

    /// <summary>Clears and draws one pass; textures whose CPU copy is newer are uploaded first.</summary>
    void Execute(DrawPass pass);

    /// <summary>
    /// Copies pixels of <paramref name="area"/> of a render target, or of the window's framebuffer when
    /// <paramref name="target"/> is none, into <paramref name="destination"/> with rows bottom-up.
    /// The window's pixels are valid after the frame's passes and before the frame is presented.
    /// </summary>
    void ReadPixels(RenderTarget? target, RectInt area, Span<Color32> destination);

    void QueueRelease(DeviceTexture texture);
}
