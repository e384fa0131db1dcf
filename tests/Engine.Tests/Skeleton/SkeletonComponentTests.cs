/*
 * Checks the components that put a skeleton on screen: SkeletonAnimation and SkeletonRenderer
 * through a mesh filter and renderer, and SkeletonGraphic through a UI mesh. It also covers
 * loading skeleton data from a bundle and allocation per frame. Each test has its own headless
 * engine, built with the test instance and disposed with it, whose fixed frame time of 0.125 s
 * turns frame counts into animation time. UI tests add a UiScene, which is advanced by its own
 * Frame.
 */
using System.Numerics;
using System.Text;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Assets;
using Moonhost.Tests.UI.Graphics;

namespace Moonhost.Tests.Skeletons;

public sealed class SkeletonComponentTests : IDisposable
{
    readonly EngineContext _engine = new(new HeadlessBackend(frameTime: 0.125f));

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The tolerance of 0.0001 is smaller than the 0.001 depth step between slots, so a vertex on
    /// the wrong layer still fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-4f, expected.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - 1e-4f, expected.Y + 1e-4f);
        Assert.InRange(actual.Z, expected.Z - 1e-4f, expected.Z + 1e-4f);
    }

    SkeletonAnimation Character(string animation)
    {
        var animated = new SceneObject("stick").AddComponent<SkeletonAnimation>();
        animated.Loop = true;
        animated.AnimationName = animation;
        animated.SkeletonData = StickFigure.Data();
        return animated;
    }

    [Fact]
    public void The_skeleton_animation_writes_the_posed_skeleton_into_the_mesh_filter_every_frame()
    {
        var animated = Character("swing");
        _engine.RunFrames(3);

        var filter = animated.GetComponent<MeshFilter>()!;
        var mesh = filter.SharedMesh!;
        Assert.Same(animated.SkeletonMesh, mesh);
        // Body and arm are quads with four vertices and six indices each; the hand is a single
        // triangle. Vertices follow slot order, so index 0 starts the body and index 4 the arm.
        Assert.Equal(4 + 4 + 3, mesh.VertexCount);
        Assert.Equal(6 + 6 + 3, mesh.Triangles.Length);
        var state = animated.AnimationState!;
        Assert.Equal(3 * 0.125f, state.GetCurrent(0)!.TrackTime);

        var vertices = mesh.Vertices;
        var arm = animated.Skeleton!.FindBone("arm")!;
        // swing turns the arm by 90° per second, so three frames give 0.375 × 90 = 33.75°,
        // compared to three decimals.
        Assert.Equal(3 * 0.125f * 90f, arm.Rotation, 3);
        Near(new Vector3(-1, 1, 0), vertices[0]);                                          // body, top-left
        Near(new Vector3(arm.LocalToWorld(new Vector2(0, 0.25f)), -0.001f), vertices[4]); // arm, top-left, one step nearer
        // V grows upwards, so the top edge of a 16-pixel sprite at the bottom of the atlas is at
        // 16 / 64 = 0.25.
        Assert.Equal(new Vector2(0, 0.25f), mesh.Uv[0]);                                   // body sprite at (0, 0, 16, 16) of 64 × 64
        // The slot colour (1, 0.5, 0.5, 1) becomes bytes, with 0.5 × 255 = 127.5 rounded up to
        // 128.
        Assert.Equal(new Color32(255, 128, 128, 255), mesh.Colors32[4]);                   // the arm slot's tint
        Assert.Equal("stick", animated.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
    }

    [Fact]
    public void A_camera_draws_the_skeleton_through_its_mesh_renderer_with_the_atlas_texture_and_slot_tints()
    {
        var device = new HeadlessRenderDevice(1280, 720);
        RenderSystem.For(_engine).Device = device;
        new SceneObject("camera").AddComponent<Camera>().IsMain = true;
        var animated = Character("swing");
        animated.Transform.Position = new Vector3(0, 0, 10);
        _engine.RunFrame();

        // All three attachments share one atlas texture, so they arrive as one draw of 6 + 6 + 3 =
        // 15 indices.
        var draw = Assert.Single(device.LastFrame);
        Assert.Equal("stick", draw.Texture.Name);
        Assert.Equal(15, draw.IndexCount);
        // The buffer holds world positions: the body's local corner (-1, 1, 0) has moved with the
        // object to z = 10.
        Assert.Equal(new Vector3(-1, 1, 10), draw.Buffer.Vertices[0].Position);
        Assert.Equal(new Color32(255, 128, 128, 255), draw.Buffer.Vertices[4].Color);
    }

    [Fact]
    public void A_hidden_attachment_leaves_the_mesh_and_a_disabled_component_stops_animating()
    {
        var animated = Character("blink");
        _engine.RunFrames(4);   // 0.5 s: the body is hidden
        var mesh = animated.SkeletonMesh!;
        // The hidden body takes its four vertices with it, leaving the arm's quad and the hand's
        // triangle.
        Assert.Equal(4 + 3, mesh.VertexCount);

        animated.Enabled = false;
        // Read after disabling, so the two frames that follow must add nothing to it. The count of
        // 0 shows that the component has also left the system's list.
        float time = animated.AnimationState!.GetCurrent(0)!.TrackTime;
        _engine.RunFrames(2);
        Assert.Equal(time, animated.AnimationState!.GetCurrent(0)!.TrackTime);
        Assert.Equal(0, SkeletonSystem.For(_engine).Count);
    }

    [Fact]
    public void Destroying_the_component_alone_takes_its_mesh_out_of_the_filter()
    {
        var animated = Character("swing");
        _engine.RunFrame();
        var mesh = animated.SkeletonMesh!;
        // Fetched before the component goes, because the filter and its object stay alive and must
        // not be left holding the destroyed mesh.
        var filter = animated.GetComponent<MeshFilter>()!;

        EngineObject.DestroyImmediate(animated);
        _engine.RunFrame();

        Assert.Null(filter.SharedMesh);
        Assert.False(mesh.IsAlive);
    }

    [Fact]
    public void A_skeleton_renderer_draws_the_bones_as_code_poses_them()
    {
        var shown = new SceneObject("posed").AddComponent<SkeletonRenderer>();
        shown.SkeletonData = StickFigure.Data();
        // The skeleton exists as soon as the data is assigned, before a frame has run, and no
        // animation overwrites this angle.
        shown.Skeleton!.FindBone("arm")!.Rotation = 0;
        _engine.RunFrame();

        // The arm now points along +x from (2, 0): its region spans x 2..3.
        Near(new Vector3(2, 0.25f, -0.001f), shown.SkeletonMesh!.Vertices[4]);
    }

    [Fact]
    public void The_skeleton_graphic_builds_its_ui_mesh_in_pixels_around_its_pivot()
    {
        using var scene = new UiScene();
        var graphic = scene.Add<SkeletonGraphic>("stick", new Vector2(400, 300), new Vector2(200, 200));
        graphic.AnimationName = "swing";
        graphic.SkeletonData = StickFigure.Data();
        scene.Frame();
        scene.Frame();

        var vertices = graphic.Mesh.Vertices;
        Assert.Equal(11, vertices.Length);
        Assert.Equal(15, graphic.Mesh.Indices.Length);
        // The body's corner (-1, 1) lands at (-100, 100), which is 100 pixels to the unit,
        // measured from the pivot with y upwards.
        Near(new Vector3(-100, 100, 0), vertices[0].Position);
        Assert.Equal("stick", graphic.MainTexture.Name);
        Assert.True(graphic.AnimationState!.GetCurrent(0)!.TrackTime > 0);
        // A higher version after one more frame shows that the mesh was rebuilt as the animation
        // moved on.
        int version = graphic.MeshVersion;
        scene.Frame();
        Assert.True(graphic.MeshVersion > version);
    }

    [Fact]
    public void Skeleton_data_loads_from_a_bundle_and_a_broken_entry_names_the_bundle_and_the_path()
    {
        using var temp = new TempFolder();
        var writer = new BundleWriter();
        writer.Add("stick", AssetKinds.Skeleton, Encoding.UTF8.GetBytes(StickFigure.Json));
        // Points the hand, bone 2, at a parent that does not exist. The bundle still writes and
        // opens; the mistake comes out when this entry is loaded, and the other entry loads
        // normally.
        writer.Add("broken", AssetKinds.Skeleton, Encoding.UTF8.GetBytes(StickFigure.Json.Replace("\"parent\": \"arm\"", "\"parent\": \"leg\"")));
        var bundle = AssetBundle.Open(temp.File("characters.abd", writer.ToArray()))!;
        try
        {
            var data = bundle.LoadAsset<SkeletonData>("stick")!;
            Assert.Equal(("stick", 3), (data.Name, data.Bones.Count));

            var error = Assert.Throws<AssetFormatException>(() => bundle.LoadAsset<SkeletonData>("broken"));
            Assert.Contains("characters.abd", error.File);
            Assert.Contains("its skeleton 'broken' is not valid", error.Message);
            Assert.Contains("$.bones[2].parent: names the bone 'leg'", error.Message);
        }
        finally
        {
            // Runs before temp is disposed, so the bundle is unloaded while its folder still
            // exists.
            bundle.Unload(true);
        }
    }

    [Fact]
    public void A_steady_frame_of_animated_skeletons_allocates_nothing()
    {
        // ToList creates the ten objects here; Select alone would create them only when
        // enumerated.
        var characters = Enumerable.Range(0, 10).Select(_ => Character("swing")).ToList();
        characters[1].AnimationName = "blink";
        // Plays on a second track above swing, so layered tracks are measured as well.
        characters[2].AnimationState!.SetAnimation(1, "eases", loop: true);
        using var scene = new UiScene();
        var graphic = scene.Add<SkeletonGraphic>("ui", new Vector2(400, 300), new Vector2(200, 200));
        graphic.AnimationName = "swing";
        graphic.SkeletonData = StickFigure.Data();
        new SceneObject("camera").AddComponent<Camera>();
        _engine.MakeCurrent();
        // Ten frames make 1.25 s, so first-use allocations and swing's first wrap are over before
        // measuring starts.
        _engine.RunFrames(10);

        // Eight frames are 1 s, a whole pass of swing, so every round includes its events and its
        // wrap.
        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => _engine.RunFrames(8)));
        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => scene.Frame()));
    }
}
