/*
 * Checks text drawn in the world: where its anchor places it, which characters produce quads, and
 * that steady frames allocate no memory. A font with fixed metrics makes glyph sizes predictable.
 * The anchor and allocation tests run whole frames against a headless device, while the markup
 * test reads the layout directly.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Rendering;

public class TextMeshTests
{
    /// <summary>
    /// The limits are offsets from the object for a text one unit square. With the upper left
    /// corner as anchor it extends right and down, so X runs from 0 to 1 and Y from -1 to 0.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 0f, 1f, -1f, 0f)]
    [InlineData(Alignment.MiddleCenter, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(Alignment.LowerRight, -1f, 0f, 0f, 1f)]
    public void TheAnchorPointOfTheTextSitsAtTheObject(Alignment anchor, float minX, float maxX, float minY, float maxY)
    {
        using var engine = new EngineFixture();
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(engine.Context).Device = device;
        new SceneObject("cam").AddComponent<Camera>().IsMain = true;
        var o = new SceneObject("label");
        o.Transform.Position = new Vector3(3, 2, 10);
        var text = o.AddComponent<TextMesh>();
        text.Font = new FixedMetricFont();
        text.Text = "ab";            // two glyphs of 5 × 10 pixels: 1 × 1 units at size 10
        text.Anchor = anchor;
        text.Color = new Color(0, 1, 0, 1);

        engine.Context.RunFrame();

        var draw = Assert.Single(device.LastFrame);
        // Two glyphs, each a quad of two triangles, make 2 × 6 indices in a single draw.
        Assert.Equal(12, draw.IndexCount);
        Assert.Same(text.Font.Texture, draw.Texture);
        var points = draw.Buffer.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Equal(3 + minX, points.Min(p => p.X), 4);
        Assert.Equal(3 + maxX, points.Max(p => p.X), 4);
        Assert.Equal(2 + minY, points.Min(p => p.Y), 4);
        Assert.Equal(2 + maxY, points.Max(p => p.Y), 4);
        Assert.All(draw.Buffer.Vertices.ToArray(), v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));
    }

    [Fact]
    public void MarkupDrawsNoQuadsUnlessRichTextIsOff()
    {
        using var engine = new EngineFixture();
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.Font = new FixedMetricFont();
        text.Text = "a <b>b</b>\nc";
        Assert.Equal(3, text.Layout.QuadCount);
        text.RichText = false;
        // Counted as plain text: a, three for the opening tag, b, four for the closing tag, and c
        // make ten.
        Assert.Equal(10, text.Layout.QuadCount);  // the tags are text now; the space and the line break still draw nothing
    }
}

/// <summary>
/// Guards the per-frame path of text, several materials and property blocks against allocations
/// that would add up as garbage with every frame.
/// </summary>
public class WorldRenderingAllocationTests
{
    [Fact]
    public void SteadyFramesOfTextMeshesAndMultiMaterialRenderersAllocateNothing()
    {
        using var engine = new EngineFixture(frameTime: 0.016f);
        RenderSystem.For(engine.Context).Device = new HeadlessRenderDevice(320, 240);
        new SceneObject("cam").AddComponent<Camera>().IsMain = true;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 1, 0, 1));
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("o" + i);
            // Integer division makes rows of five, so the twenty objects get separate places.
            o.Transform.Position = new Vector3(i % 5, i / 5, 10);
            var text = o.AddComponent<TextMesh>();
            text.Font = new FixedMetricFont();
            text.Text = "score " + i;
            text.SharedMaterials = [new Material(Shader.Unlit), new Material(Shader.Unlit)];
            text.SetPropertyBlock(block);
        }
        // Warm-up frames let one-time work, such as first layouts and growing buffers, happen
        // before the measurement.
        engine.Context.RunFrames(5);

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => engine.Context.RunFrames(20)));
        // Twenty objects with two materials each give 40 draws, which shows that the measured
        // frames really drew everything.
        Assert.Equal(40, RenderSystem.For(engine.Context).DrawCommandsLastFrame);
    }
}
