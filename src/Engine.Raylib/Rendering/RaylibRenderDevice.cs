/*
 * Carries out each DrawPass as immediate GL state changes and indexed draws, and reads finished
 * pixels back. BeginFrame comes first in a frame: it zeroes the draw count, releases queued
 * textures and sweeps the buffers. Execute then binds the pass's target, clears its viewport and
 * walks the commands, taking texture handles from _textures and geometry from _buffers under the
 * shader of _program. GL state is shared with the window library's own batch, so Execute and
 * ReadPixels flush that batch before they start.
 */
using System.Collections.Concurrent;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// Draws passes through the GL layer of the window library with our own program and matrices.
/// Must be created and used on the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    // Finalisers of textures queue their handles from the finaliser thread.
    readonly ConcurrentQueue<DeviceTexture> _releases = new();
    readonly GlProgram _program;
    readonly GlVertexBuffers _buffers;
    readonly GlTextures _textures;

    public RaylibRenderDevice()
    {
        _program = new GlProgram();
        _buffers = new GlVertexBuffers();
        _textures = new GlTextures(this);
    }

    public int FramebufferWidth => RaylibApi.GetRenderWidth();
    public int FramebufferHeight => RaylibApi.GetRenderHeight();

    /// <summary>Draw calls issued since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        // Draining here moves the release onto the thread that owns the GL context, which a
        // finaliser thread may not use.
        while (_releases.TryDequeue(out var texture))
            _textures.Release(texture);
        _buffers.Sweep();
    }

    public void Execute(DrawPass pass)
    {
        // Anything the library has batched must be drawn before the framebuffer and state change,
        // or it would land in this pass's target.
        Rlgl.DrawRenderBatchActive();
        if (pass.Target is { } target)
        {
            Rlgl.EnableFramebuffer(_textures.PrepareTarget(target).Id);
            target.HasContent = true;
        }
        else
            Rlgl.DisableFramebuffer();
        var viewport = pass.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Clear(pass);

        Rlgl.DisableBackfaceCulling();
        _program.Use(pass.View, pass.Projection);
        // Null matches no command value, so the first command that is not skipped sets blend,
        // depth and fog; later ones set only what differs.
        BlendMode? blend = null;
        bool? fog = null, depth = null;
        var commands = pass.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // A command without a clip gets the whole viewport. An empty intersection skips the
            // command before any state changes, and it is not counted in DrawCalls.
            var clip = command.Clip is { } c ? c.Intersect(viewport) : viewport;
            if (clip.IsEmpty)
                continue;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.X, clip.Y, clip.Width, clip.Height);
            if (blend != command.Blend)
                SetBlend((blend = command.Blend).Value);
            if (depth != command.DepthTest)
                SetDepth((depth = command.DepthTest).Value);
            if (fog != command.Fog)
                _program.SetFog(pass.Fog, (fog = command.Fog).Value);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Prepare(command.Texture));
            _buffers.Bind(command.Buffer);
            _buffers.Draw(command.FirstIndex, command.IndexCount);
            DrawCalls++;
        }
        // From here the state goes back to what the library's own drawing expects: alpha blending,
        // no depth test, no scissor.
        _buffers.Unbind();
        Rlgl.DisableTexture();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableShader();
        if (pass.Target != null)
            Rlgl.DisableFramebuffer();
    }

    public void ReadPixels(RenderTarget? target, RectInt area, Span<Color32> destination)
    {
        if (area.IsEmpty)
            return;
        Rlgl.DrawRenderBatchActive();
        if (target != null)
        {
            var rt = _textures.PrepareTarget(target);
            var pixels = (Color32*)Rlgl.ReadTexturePixels(rt.Texture.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
            CopyArea(pixels, target.Width, target.Height, area, destination, bottomUp: true);
            RaylibApi.MemFree(pixels);
            return;
        }
        int width = FramebufferWidth, height = FramebufferHeight;
        // The library's screen read returns rows top-down; ours are bottom-up, so the copy flips them back.
        var screen = (Color32*)Rlgl.ReadScreenPixels(width, height);
        CopyArea(screen, width, height, area, destination, bottomUp: false);
        RaylibApi.MemFree(screen);
    }

    public void QueueRelease(DeviceTexture texture) => _releases.Enqueue(texture);

    /// <summary>
    /// Fills destination row by row from area.Y upwards, so it needs area.Width * area.Height
    /// elements. With height 720, y = 0 and area.Y = 0 read source row 0 when bottomUp, otherwise
    /// row 719. Pixels outside the source become default: as uint, -1 is 4294967295, so one
    /// comparison rejects both ends.
    /// </summary>
    static void CopyArea(Color32* source, int width, int height, RectInt area, Span<Color32> destination, bool bottomUp)
    {
        for (int y = 0; y < area.Height; y++)
        {
            int sy = area.Y + y;
            int row = bottomUp ? sy : height - 1 - sy;
            for (int x = 0; x < area.Width; x++)
            {
                int sx = area.X + x;
                destination[y * area.Width + x] = (uint)sx < (uint)width && (uint)row < (uint)height
                    ? source[row * width + sx]
                    : default;
            }
        }
    }

    static void Clear(DrawPass pass)
    {
        if (pass.Clear == ClearMode.Nothing)
            return;
        var v = pass.Viewport;
        // GL clears ignore the viewport but obey the scissor and the depth mask, so both are set
        // first.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
        Rlgl.EnableDepthMask();
        // ClearScreenBuffers clears colour and depth together; masking colour off keeps the
        // existing picture. The mask must be reopened afterwards or later draws would leave no
        // colour.
        if (pass.Clear == ClearMode.DepthOnly)
            Rlgl.ColorMask(false, false, false, false);
        Color32 c = pass.ClearColor;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    static void SetBlend(BlendMode mode)
    {
        if (mode == BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode switch
        {
            BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    /// <summary>
    /// Turning the test off also stops depth writes in GL, so the mask needs no change in that
    /// case.
    /// </summary>
    static void SetDepth(bool enabled)
    {
        if (enabled)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else
            Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Needs the GL context, so RaylibWindow calls it before closing the window.
    /// </summary>
    public void Dispose()
    {
        _buffers.Dispose();
        _textures.Dispose();
        _program.Dispose();
    }
}
