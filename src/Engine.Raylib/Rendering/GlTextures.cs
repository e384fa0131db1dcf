using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// Uploads textures and creates render targets. The CPU copy is stored bottom row first and GL
/// stores the first row at t = 0, so uploads need no flip: uv (0, 0) is the image's bottom-left.
/// </summary>
internal sealed unsafe class GlTextures(IRenderDevice device) : IDisposable
{
    readonly Dictionary<uint, RenderTexture2D> _framebuffers = [];

    /// <summary>The GL texture id, uploading the CPU copy first when it is newer.</summary>
    public uint Prepare(Texture texture)
    {
        if (texture.IsRenderTarget)
            return PrepareTarget((RenderTarget)texture).Texture.Id;
        // A copy made by another device (a window closed before this one opened) is not ours to use.
        var state = texture.DeviceState is { } s && s.Owner == device ? texture.DeviceState : null;
        if (state != null && state.UploadedVersion == texture.Version)
            return state.Handle;
        fixed (Color32* pixels = texture.Pixels)
        {
            if (state != null && state.Width == texture.Width && state.Height == texture.Height)
                Rlgl.UpdateTexture(state.Handle, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            else
            {
                if (state != null)
                    Rlgl.UnloadTexture(state.Handle);
                uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                state = texture.DeviceState = new DeviceTexture(device, id, texture.Width, texture.Height);
            }
        }
        ApplySampling(state.Handle, texture);
        state.UploadedVersion = texture.Version;
        return state.Handle;
    }

    /// <summary>The framebuffer of a render target, created (or re-created after a resize) on first use.</summary>
    public RenderTexture2D PrepareTarget(RenderTarget target)
    {
        var state = target.DeviceState is { } s && s.Owner == device ? target.DeviceState : null;
        if (state != null && state.Width == target.Width && state.Height == target.Height && _framebuffers.TryGetValue(state.Handle, out var existing))
            return existing;
        if (state != null)
            Release(state);
        var rt = RaylibApi.LoadRenderTexture(target.Width, target.Height);
        _framebuffers[rt.Texture.Id] = rt;
        target.DeviceState = new DeviceTexture(device, rt.Texture.Id, target.Width, target.Height) { UploadedVersion = target.Version };
        ApplySampling(rt.Texture.Id, target);
        return rt;
    }

    public void Release(DeviceTexture state)
    {
        if (_framebuffers.Remove(state.Handle, out var rt))
            RaylibApi.UnloadRenderTexture(rt);
        else
            Rlgl.UnloadTexture(state.Handle);
    }

    static void ApplySampling(uint id, Texture texture)
    {
        int wrap = texture.Wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        int filter = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
    }

    public void Dispose()
    {
        foreach (var rt in _framebuffers.Values)
            RaylibApi.UnloadRenderTexture(rt);
        _framebuffers.Clear();
    }
}
