/*
 * Covers materials on their own and as renderers use them. A material falls back to shader
 * defaults, counts its changes in Version and can be copied without a lasting link. A renderer
 * shares the material it is given until its Material property is read; from then on it holds a
 * private copy. The last test follows a tint and a position through a frame into the recorded
 * vertices.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Unset_properties_read_the_shader_default()
    {
        var material = new Material(Shader.Unlit);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Vector2.One, material.MainTextureScale);
        Assert.Null(material.MainTexture);
        // A name that was never set reads as zero instead of throwing.
        Assert.Equal(0f, material.GetFloat("_Anything"));
        Assert.True(material.HasProperty("_Color"));
    }

    [Fact]
    public void Setting_a_property_changes_the_version_and_copies_are_independent()
    {
        var shared = new Material(Shader.Unlit);
        shared.SetFloat("_Power", 2);
        int version = shared.Version;

        var copy = new Material(shared);
        copy.SetFloat("_Power", 3);
        // The tint is set after the copy was made, so it must raise the shared material's version
        // and stay out of the copy.
        shared.SetColor("_Tint", new Color(0, 1, 0, 1));

        Assert.True(shared.Version > version);
        Assert.Equal(2f, shared.GetFloat("_Power"));
        Assert.Equal(3f, copy.GetFloat("_Power"));
        Assert.Equal(default, copy.GetColor("_Tint"));
    }

    [Fact]
    public void A_renderer_makes_its_own_copy_on_first_access()
    {
        using var context = new EngineContext(new HeadlessBackend());
        var shared = new Material(Shader.Unlit);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the copy before the colour is set, so the write cannot reach the
        // other renderer. The copy also takes the place of the shared one in SharedMaterial.
        a.Material.Color = new Color(1, 0, 0, 1);

        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Mesh_renderer_draws_world_space_triangles_with_the_material_tint()
    {
        using var context = new EngineContext(new HeadlessBackend(320, 240));
        var device = new HeadlessRenderDevice(320, 240);
        RenderSystem.For(context).Device = device;
        new SceneObject("cam").AddComponent<Camera>().IsMain = true;
        var o = new SceneObject("quad");
        o.Transform.Position = new Vector3(1, 2, 10);
        o.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Triangles = [0, 1, 2],
        };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(0, 0, 1, 1);

        context.RunFrame();

        var draw = Assert.Single(device.LastFrame);
        Assert.True(draw.DepthTest);
        Assert.True(draw.Fog);
        // The mesh's second vertex, (1, 0, 0), plus the object's position (1, 2, 10) gives (2, 2,
        // 10): vertices are already in world space in the buffer.
        Assert.Equal(new Vector3(2, 2, 10), draw.Buffer.Vertices[1].Position);
        Assert.Equal(new Color32(0, 0, 255, 255), draw.Buffer.Vertices[1].Color);
    }
}
