/*
 * Checks a renderer's list of material slots and the property block that overrides values without
 * changing a material. SharedMaterials gives the assigned materials, while Materials swaps them
 * for private copies on first read. Drawing issues the geometry once for each slot. The drawing
 * tests use one triangle before a camera and read the colours and UVs out of the recorded draws,
 * and others cover cloning and loading from editor data.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.EditorData;
using Data = Moonhost.Engine.EditorData;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Rendering;

public class RendererMaterialsTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    private static Material Tinted(Color color, string name) => new(Shader.Unlit) { Color = color, Name = name };

    /// <summary>
    /// Sets the device before any frame runs, so its LastFrame holds the draws. The mesh is one
    /// triangle at depth 10 whose UVs equal its vertex positions, which keeps the expected UV sums
    /// simple.
    /// </summary>
    private static (MeshRenderer Renderer, HeadlessRenderDevice Device) Quad(EngineContext context)
    {
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        new SceneObject("cam").AddComponent<Camera>().IsMain = true;
        var o = new SceneObject("quad");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Triangles = [0, 1, 2],
        };
        return (o.AddComponent<MeshRenderer>(), device);
    }

    /// <summary>
    /// Goes through the index list, as FirstIndex counts indices and not vertices; this finds the
    /// right vertex even when a draw does not start at the beginning of its buffer.
    /// </summary>
    private static Color32 FirstVertexColor(DrawCommand draw) => draw.Buffer.Vertices[draw.Buffer.Indices[draw.FirstIndex]].Color;

    [Fact]
    public void ReadingMaterialsMakesOwnCopiesOfEverySlotOnce()
    {
        using var engine = new EngineFixture();
        var (a, b) = (Tinted(Red, "red"), Tinted(Blue, "blue"));
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var neighbour = new SceneObject("n").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, b];
        // Both renderers hold the same two materials, so a copy that leaked would show on the
        // neighbour.
        neighbour.SharedMaterials = [a, b];
        Assert.Same(a, renderer.SharedMaterial);

        var own = renderer.Materials;
        own[1].Color = Color.White;

        Assert.Equal(2, own.Length);
        Assert.NotSame(a, own[0]);
        Assert.NotSame(b, own[1]);
        Assert.Equal(own, renderer.Materials);          // the second read keeps the copies
        Assert.Equal(own, renderer.SharedMaterials);    // and they are what it shares now
        Assert.Same(own[0], renderer.Material);
        Assert.Equal(Blue, b.Color);                    // the shared ones are untouched
        Assert.Equal([a, b], neighbour.SharedMaterials);
    }

    [Fact]
    public void TheSingleMaterialIsElementZeroAndTheListIsACopy()
    {
        using var engine = new EngineFixture();
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        Assert.Empty(renderer.SharedMaterials);
        Assert.Null(renderer.SharedMaterial);

        var a = Tinted(Red, "red");
        renderer.SharedMaterial = a;
        // SharedMaterials hands out a new array, so changing a slot needs the whole array assigned
        // back.
        renderer.SharedMaterials[0] = null;             // a copy of the list: no effect
        Assert.Equal([a], renderer.SharedMaterials);

        renderer.SharedMaterials = [a, Tinted(Blue, "blue")];
        var b2 = Tinted(Blue, "other");
        renderer.SharedMaterial = b2;                   // replaces element 0 only
        Assert.Equal(2, renderer.SharedMaterials.Length);
        Assert.Same(b2, renderer.SharedMaterials[0]);

        var fresh = new SceneObject("f").AddComponent<MeshRenderer>();
        Assert.Equal(Shader.Unlit, fresh.Material.Shader);  // no material: its own one of the default shader
        Assert.Single(fresh.SharedMaterials);
    }

    [Fact]
    public void EachMaterialDrawsTheGeometryInOrder()
    {
        using var engine = new EngineFixture();
        var (renderer, device) = Quad(engine.Context);
        // The empty third slot is still drawn, in white, rather than skipped.
        renderer.SharedMaterials = [Tinted(Red, "red"), Tinted(Blue, "blue"), null];

        engine.Context.RunFrame();

        Assert.Equal(3, device.LastFrame.Count);
        Assert.Equal([(Color32)Red, (Color32)Blue, (Color32)Color.White], device.LastFrame.Select(FirstVertexColor));
        // Each draw has all three indices: materials repeat the whole geometry and do not divide
        // it between them.
        Assert.All(device.LastFrame, d => Assert.Equal(3, d.IndexCount));
    }

    [Fact]
    public void ACloneAndEditorDataGiveWorkingSlots()
    {
        using var engine = new EngineFixture();
        var resolver = new FakeResolver();
        resolver.Assets["materials/red"] = Tinted(Red, "red");
        resolver.Assets["materials/blue"] = Tinted(Blue, "blue");
        engine.Context.AssetResolver = resolver;
        // The asset paths in this JSON are looked up in the resolver, which therefore has to be
        // set on the context first.
        var root = Data.Instantiate("""
            { "name": "R", "components": [ { "type": "MeshRenderer", "sharedMaterials": [ { "asset": "materials/red" }, { "asset": "materials/blue" } ] } ] }
            """, "materials.json").Single();
        var loaded = root.GetComponent<MeshRenderer>()!;
        Assert.Equal(["red", "blue"], loaded.SharedMaterials.Select(m => m!.Name));

        var copy = EngineObject.Instantiate(root).GetComponent<MeshRenderer>()!;
        // Reading Materials on the clone makes copies for the clone alone, so the white colour
        // must not reach the material that the loaded renderer still holds.
        copy.Materials[1].Color = Color.White;
        Assert.Equal(Blue, loaded.SharedMaterials[1]!.Color);
        Assert.Equal(Color.White, copy.Materials[1].Color);
    }

    [Fact]
    public void APropertyBlockOverridesOnlyItsRendererAndOnlyTheNamesItSets()
    {
        using var engine = new EngineFixture();
        var (renderer, device) = Quad(engine.Context);
        var shared = Tinted(Red, "red");
        shared.MainTextureScale = new Vector2(2, 2);
        renderer.SharedMaterial = shared;
        // Cloned before the block is set, so the clone shows what the shared material draws
        // without an override.
        var other = EngineObject.Instantiate(renderer.SceneObject).GetComponent<MeshRenderer>()!;
        var texture = Texture.CreateSolid(Color.White, "t");

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Blue);
        block.SetTexture("_MainTex", texture);
        renderer.SetPropertyBlock(block);
        // SetPropertyBlock copies the values, so one block can be refilled and reused; a change
        // reaches the renderer only with another SetPropertyBlock call.
        block.SetColor("_Color", Color.White);  // the renderer kept what it was given

        engine.Context.RunFrame();

        var draws = device.LastFrame;
        Assert.Equal(2, draws.Count);
        Assert.Equal((Color32)Blue, FirstVertexColor(draws[0]));
        Assert.Same(texture, draws[0].Texture);
        // The second vertex has UV (1, 0), and the material's scale of 2 makes it (2, 0). The
        // block sets no texture transform, so the material's own still applies.
        Assert.Equal(new Vector2(2, 0), draws[0].Buffer.Vertices[draws[0].Buffer.Indices[draws[0].FirstIndex + 1]].Uv);
        Assert.Equal((Color32)Red, FirstVertexColor(draws[1]));
        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Equal(Red, shared.Color);

        // Reading back gives the blue that was passed in, not the white written to the block
        // afterwards.
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(Blue, read.GetColor("_Color"));

        block.Clear();
        // The first two numbers are the scale and the last two the offset: (1, 0) × 1 + (0.5, 0) =
        // (1.5, 0). The block replaces the material's scale of 2; combining both would give 2.5.
        block.SetVector(MaterialPropertyBlock.MainTextureTransformName, new Vector4(1, 1, 0.5f, 0));
        renderer.SetPropertyBlock(block);
        engine.Context.RunFrame();
        var uv = device.LastFrame[0].Buffer.Vertices[device.LastFrame[0].Buffer.Indices[device.LastFrame[0].FirstIndex + 1]].Uv;
        Assert.Equal(new Vector2(1.5f, 0), uv);

        // Null removes the block altogether.
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
    }
}
