/*
 * Draws hand-built quads through the render device of a real 320 by 240 window and compares single
 * pixels with the colours the geometry predicts. Both tests take the same path: AddQuad fills a
 * DrawBuffer, DrawCommands over ranges of its indices go into a DrawPass, the device executes that
 * pass after BeginFrame, and ReadPixels copies the result before Present. One test checks origins,
 * scissor and render targets within a single frame; the other draws one buffer twice, with its
 * vertices changed in place in between.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Engine.Raylib;

namespace Moonhost.Tests;

[Collection(WindowCollection.Name)]
public class RaylibRenderDeviceTests
{
    /// <summary>
    /// Corners run top-left, top-right, bottom-right, bottom-left with y upwards, and v is 1 at the
    /// top. Each call adds 4 vertices and 6 indices, so quad n starts at vertex 4n and index 6n;
    /// the offsets used in the tests depend on that.
    /// </summary>
    static void AddQuad(DrawBuffer buffer, float x0, float y0, float x1, float y1, Color32 color)
    {
        var v = buffer.AddVertices(4, out int first);
        v[0] = new DrawVertex(new Vector3(x0, y1, 0), new Vector2(0, 1), color);
        v[1] = new DrawVertex(new Vector3(x1, y1, 0), new Vector2(1, 1), color);
        v[2] = new DrawVertex(new Vector3(x1, y0, 0), new Vector2(1, 0), color);
        v[3] = new DrawVertex(new Vector3(x0, y0, 0), new Vector2(0, 0), color);
        buffer.AddIndices([0, 1, 2, 2, 3, 0], first);
    }

    [Fact]
    public void Draws_with_bottom_left_origins_for_screen_and_texture_clips_by_scissor_and_renders_into_targets()
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "device test", Width = 320, Height = 240, Resizable = false });
        var device = window.Device;
        var texture = new Texture(2, 2) { Filter = TextureFilter.Point };
        var blue = new Color(0, 0, 1, 1);
        // The first pixel is the bottom-left one. Point filtering keeps the four texels flat, so
        // on the quad from 100 to 200 the green texel covers (120, 120) and a blue one covers
        // (180, 180).
        texture.SetPixels([new Color(0, 1, 0, 1), blue, blue, blue]);
        texture.Apply();
        var buffer = new DrawBuffer();
        AddQuad(buffer, 10, 10, 50, 50, new Color32(255, 0, 0, 255));
        AddQuad(buffer, 100, 100, 200, 200, new Color32(255, 255, 255, 255));
        AddQuad(buffer, 250, 10, 310, 70, new Color32(255, 255, 0, 255));
        AddQuad(buffer, 10, 150, 42, 182, new Color32(255, 255, 255, 255));
        var target = new RenderTarget(16, 16);
        var targetPass = new DrawPass
        {
            Projection = ProjectionMatrix.Orthographic(0, 16, 0, 16, -1, 1),
            Viewport = new RectInt(0, 0, 16, 16),
            Target = target,
            Clear = ClearMode.SolidColor,
            ClearColor = new Color(1, 0, 1, 1),
        };
        var pass = new DrawPass
        {
            Projection = ProjectionMatrix.Orthographic(0, 320, 0, 240, -1, 1),
            Viewport = new RectInt(0, 0, 320, 240),
            Clear = ClearMode.SolidColor,
            ClearColor = Color.Black,
        };
        pass.Add(new DrawCommand(buffer, 0, 6, Texture.White, BlendMode.Alpha, null, false, false));
        pass.Add(new DrawCommand(buffer, 6, 6, texture, BlendMode.Alpha, null, false, false));
        // The scissor is 30 wide on a quad 60 wide, so x from 250 to 279 is drawn: (260, 40) comes
        // out yellow and (300, 40) keeps the black clear colour.
        pass.Add(new DrawCommand(buffer, 12, 6, Texture.White, BlendMode.Alpha, new RectInt(250, 10, 30, 60), false, false));
        pass.Add(new DrawCommand(buffer, 18, 6, target, BlendMode.Alpha, null, false, false));

        var pixels = new Color32[320 * 240];
        window.PollEvents();
        var targetPixels = new Color32[4];
        device.BeginFrame();
        // Must run before the main pass, whose last command samples this target as a texture. The
        // pass holds no commands, so its clear alone makes the target magenta.
        device.Execute(targetPass);
        device.Execute(pass);
        // Read before Present, because a buffer swap may leave the back buffer's contents
        // undefined.
        device.ReadPixels(null, new RectInt(0, 0, 320, 240), pixels);
        device.ReadPixels(target, new RectInt(7, 7, 2, 2), targetPixels);
        window.Present();

        Color32 At(int x, int y) => pixels[y * 320 + x];
        Assert.Equal(new Color32(255, 0, 0, 255), At(20, 20));
        Assert.Equal(new Color32(0, 255, 0, 255), At(120, 120));
        Assert.Equal(new Color32(0, 0, 255, 255), At(180, 180));
        Assert.Equal(new Color32(255, 255, 0, 255), At(260, 40));
        Assert.Equal(new Color32(0, 0, 0, 255), At(300, 40));
        Assert.Equal(new Color32(255, 0, 255, 255), At(26, 166));
        Assert.All(targetPixels, p => Assert.Equal(new Color32(255, 0, 255, 255), p));
        Assert.True(target.HasContent);
        // One call for each of the four commands in the main pass; the clear of the target adds
        // none.
        Assert.Equal(4, device.DrawCalls);
    }

    [Fact]
    public void Vertices_rewritten_in_place_draw_where_they_now_are_in_a_large_buffer()
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "device test", Width = 320, Height = 240, Resizable = false });
        var device = window.Device;
        var buffer = new DrawBuffer();
        // More vertices than 16-bit indices reach, all but the last two quads off screen.
        for (int i = 0; i < 17_000; i++)
            AddQuad(buffer, -20, -20, -10, -10, new Color32(255, 255, 255, 255));
        // The 17,000 quads before this one take 68,000 vertices, past the 65,536 that 16-bit
        // indices can address, so this quad and the next show only if larger indices work.
        AddQuad(buffer, 10, 10, 50, 50, new Color32(255, 0, 0, 255));
        AddQuad(buffer, 100, 100, 140, 140, new Color32(0, 255, 0, 255));
        var pass = new DrawPass
        {
            Projection = ProjectionMatrix.Orthographic(0, 320, 0, 240, -1, 1),
            Viewport = new RectInt(0, 0, 320, 240),
            Clear = ClearMode.SolidColor,
            ClearColor = Color.Black,
        };
        pass.Add(new DrawCommand(buffer, 0, buffer.IndexCount, Texture.White, BlendMode.Alpha, null, false, false));
        var pixels = new Color32[320 * 240];
        Color32 At(int x, int y) => pixels[y * 320 + x];
        // Executes the same pass object each time, so the two frames can differ only by what was
        // rewritten in the buffer.
        void Draw()
        {
            window.PollEvents();
            device.BeginFrame();
            device.Execute(pass);
            device.ReadPixels(null, new RectInt(0, 0, 320, 240), pixels);
            window.Present();
        }
        Draw();
        Assert.Equal(new Color32(255, 0, 0, 255), At(20, 20));

        // The red quad moves right; the green one turns blue; the first quad comes on screen.
        var red = buffer.RewriteVertices(17_000 * 4, 4);
        // Moves the quad from x 10..50 to 210..250, which leaves (20, 20) black and turns (220,
        // 20) red.
        for (int i = 0; i < 4; i++)
            red[i].Position.X += 200;
        var green = buffer.RewriteVertices(17_001 * 4, 4);
        for (int i = 0; i < 4; i++)
            green[i].Color = new Color32(0, 0, 255, 255);
        var first = buffer.RewriteVertices(0, 4);
        // Shifts -20..-10 to 160..170 on both axes, so the quad now covers (165, 165).
        for (int i = 0; i < 4; i++)
            first[i].Position += new Vector3(180, 180, 0);
        Draw();

        Assert.Equal(new Color32(0, 0, 0, 255), At(20, 20));
        Assert.Equal(new Color32(255, 0, 0, 255), At(220, 20));
        Assert.Equal(new Color32(0, 0, 255, 255), At(120, 120));
        Assert.Equal(new Color32(255, 255, 255, 255), At(165, 165));
    }
}
