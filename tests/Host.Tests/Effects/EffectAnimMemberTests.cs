/*
 * Checks what the effect components write to their targets: UI graphics, own copies of materials,
 * and transforms. Most tests go through Run, which adds the effect to a deactivated object,
 * configures it, activates it and runs a number of frames; four frames complete the animation. The
 * target is then compared with values worked out from that progress. Sprite frame arithmetic and
 * the material index check are called directly, without playing.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

/// <summary>What each member writes at known playhead times (1 s animations without loop, in 0.25 s frames).</summary>
public sealed class EffectAnimMemberTests : IDisposable
{
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    static ColorGradient RedToBlue()
    {
        var g = new ColorGradient();
        g.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(new Color(0, 0, 1), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f)]);
        return g;
    }

    /// <summary>Adds <typeparamref name="T"/> to the inactive object, lets <paramref name="setUp"/> configure it,
    /// activates it (which plays) and runs <paramref name="frames"/> frames (progress = frames / 4).</summary>
    T Run<T>(SceneObject go, int frames, Action<T>? setUp = null) where T : EffectAnimBase
    {
        // Looping is turned off before setUp, which may therefore still change it. Activation
        // comes last because it applies the first pose from whatever is configured by then.
        var effect = Add<T>(go);
        effect.is_loop_ = false;
        setUp?.Invoke(effect);
        go.SetActive(true);
        _engine.Context.RunFrames(frames);
        return effect;
    }

    static T Add<T>(SceneObject go) where T : Component
    {
        // On an active object the effect would play with its default fields before the test could
        // set them. The object is left inactive, so the caller decides when to start.
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    static MeshRenderer Renderer(string name, int materials)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        var shared = new Material[materials];
        // Separate instances let a test see which entry of the list was written, and whether a
        // shared material was touched.
        for (int i = 0; i < materials; i++)
            shared[i] = new Material(Shader.Unlit) { Name = $"Shared{i}" };
        renderer.SharedMaterials = shared;
        return renderer;
    }

    /// <summary>
    /// Zero frames shows the pose applied by activation alone. Two frames are halfway: red and blue
    /// are 0.5 each, and alpha between 1 and 0.5 is 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, 0f, 1f)]
    [InlineData(2, 0.5f, 0f, 0.5f, 0.75f)]
    [InlineData(4, 0f, 0f, 1f, 0.5f)]
    public void Colour_follows_the_gradient_on_the_ui_graphic(int frames, float r, float g, float b, float a)
    {
        var image = new SceneObject("Glow").AddComponent<Image>();
        Run<EffectColorAnim>(image.SceneObject, frames, e => e.color_ = RedToBlue());
        var c = image.Color;
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }, new Tolerance());
    }

    /// <summary>
    /// The gradient starts at (1, 0, 0, 1). Times (2, 2, 2, 0.5) this is (2, 0, 0, 0.5), and the
    /// alpha multiplier halves alpha again to 0.25. Red stays at 2, so the result must not be
    /// clamped to 1.
    /// </summary>
    [Fact]
    public void Hdr_colour_multiplies_channels_then_alpha_and_reaches_materials_when_the_ui_colour_is_off()
    {
        var image = new SceneObject("Glow").AddComponent<Image>();
        var effect = Run<EffectColorAnim>(image.SceneObject, 0, e =>
        {
            e.color_ = RedToBlue();
            e.use_hdr_ = true;
            e.hdr_color_mult_ = new Color(2, 2, 2, 0.5f);
            e.hdr_alpha_mult_ = 0.5f;
            e.change_ui_color_ = false;
            e.param_name_ = "_TintColor";
        });

        Assert.Null(effect.graphic_);
        Assert.Equal(Color.White, image.Color);
        var own = Assert.Single(effect.GetMats());
        Assert.Same(own, image.Material);
        Assert.Equal(new Color(2, 0, 0, 0.25f), own.GetColor("_TintColor"));
        // The image began on the default UI material, which other graphics share, so the write has
        // to land on a copy.
        Assert.NotEqual(new Color(2, 0, 0, 0.25f), Material.DefaultUi.GetColor("_TintColor"));
    }

    /// <summary>
    /// Halfway from 0 to 1 the number is 0.5. Index -1 drives both materials, while index 1 leaves
    /// material 0 at 0.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 0.5f, 0.5f })]
    [InlineData(1, new[] { 0f, 0.5f })]
    public void Material_number_drives_the_chosen_own_materials_and_leaves_the_shared_ones(int materialId, float[] expected)
    {
        var renderer = Renderer("Shield", 2);
        // Taken before the effect runs, so these are the materials the renderer began with and can
        // be checked for changes afterwards.
        var shared = renderer.SharedMaterials;
        Run<EffectMaterialAnim>(renderer.SceneObject, 2, e =>
        {
            e.material_id_ = materialId;
            e.start_float_ = 0f;
            e.end_float_ = 1f;
        });

        var own = renderer.Materials;
        Assert.Equal(expected, own.Select(m => m.GetFloat("_Process")).ToArray());
        Assert.All(shared, m => Assert.Equal(0f, m!.GetFloat("_Process")));
    }

    [Fact]
    public void A_material_index_past_the_renderer_s_list_says_which()
    {
        var renderer = Renderer("Shield", 1);
        // Add does not activate the object, so the exception comes from the GetMats call below and
        // not from starting the effect.
        var effect = Add<EffectMaterialAnim>(renderer.SceneObject);
        effect.material_id_ = 3;
        var e = Assert.Throws<IndexOutOfRangeException>(() => effect.GetMats());
        Assert.Contains("material_id_ 3", e.Message);
    }

    /// <summary>
    /// The frame number is p * columns * rows rounded down and held at the last frame. For 4 by 2
    /// and p = 0.6 that is 4.8, so frame 4: row 1, column 0. As v counts from the bottom, a row's v
    /// is 1 - (row + 1) / rows, which gives 0 here and 0.5 for the top row.
    /// </summary>
    [Theory]
    // columns rows  p      u      v      (frame size 1/columns × 1/rows)
    [InlineData(4, 2, 0f, 0f, 0.5f)]       // top-left
    [InlineData(4, 2, 0.3f, 0.5f, 0.5f)]   // top row, third frame
    [InlineData(4, 2, 0.6f, 0f, 0f)]       // bottom row, first frame
    [InlineData(4, 2, 0.9f, 0.75f, 0f)]    // bottom row, last column
    [InlineData(4, 2, 1f, 0.75f, 0f)]      // the end stays on the last frame
    [InlineData(3, 3, 0.5f, 1f / 3f, 1f / 3f)]
    [InlineData(3, 3, 1f, 2f / 3f, 0f)]
    [InlineData(1, 1, 1f, 0f, 0f)]
    public void Sprite_frames_run_row_by_row_from_the_top(int columns, int rows, float p, float u, float v)
    {
        var (offset, size) = EffectSpriteAnim.Frame(columns, rows, p);
        Assert.Equal(u, offset.X, 5);
        Assert.Equal(v, offset.Y, 5);
        Assert.Equal(new Vector2(1f / columns, 1f / rows), size);
    }

    [Fact]
    public void A_finished_sprite_sheet_shows_its_last_frame_on_the_raw_image()
    {
        var image = new SceneObject("Boom").AddComponent<RawImage>();
        // Six frames are 1.5 s, past the end of the animation, so progress rests at 1: frame 7 of
        // 8, in column 3 of the bottom row.
        var effect = Run<EffectSpriteAnim>(image.SceneObject, 6, e => { e.x_count_ = 4; e.y_count_ = 2; });
        Assert.False(effect.is_play_);
        Assert.Equal(new Rect(0.75f, 0f, 0.25f, 0.5f), image.UvRect);
    }

    [Fact]
    public void Sprite_frames_reach_the_material_texture_when_ui_support_is_off()
    {
        var renderer = Renderer("Boom", 1);
        // One frame is a progress of 0.25, which is frame 1 of 4: right column, top row.
        Run<EffectSpriteAnim>(renderer.SceneObject, 1, e => { e.x_count_ = 2; e.y_count_ = 2; e.support_ui_ = false; });
        var m = renderer.Materials[0];
        Assert.Equal(new Vector2(0.5f, 0.5f), m.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0.5f), m.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void Texture_offset_and_scale_move_together_on_image_or_material()
    {
        var image = new SceneObject("Scroll").AddComponent<RawImage>();
        // Halfway, the scale between 1 and 3 is 2, and the default offset has reached 0.5 in x.
        Run<EffectUVAnim>(image.SceneObject, 2, e => e.end_scale_ = new Vector2(3, 1));
        Assert.Equal(new Rect(0.5f, 0f, 2f, 1f), image.UvRect);

        // There is no graphic on this object, so the effect falls back to the renderer's material
        // without support_ui_ being turned off.
        var renderer = Renderer("Belt", 1);
        Run<EffectUVAnim>(renderer.SceneObject, 6, e => e.end_offset_ = new Vector2(0, 2));
        Assert.Equal(new Vector2(0, 2), renderer.Materials[0].GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void Position_moves_by_change_so_other_motion_adds_up_and_a_replay_moves_back_first()
    {
        var go = new SceneObject("Spark");
        var effect = Run<EffectPositionAnim>(go, 2);
        // The effect adds only the difference since its last application, so this outside push of
        // 5 in y survives the remaining frames. Play then takes back the 1 in x that the effect
        // itself had added and leaves the push alone.
        go.Transform.LocalPosition += new Vector3(0, 5, 0);
        _engine.Context.RunFrames(3);
        Assert.Equal(new Vector3(1, 5, 0), go.Transform.LocalPosition);

        effect.Play();
        Assert.Equal(new Vector3(0, 5, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Rotation_and_scale_lerp_between_their_ends_and_scale_keeps_the_creation_scale()
    {
        var turner = new SceneObject("Turner");
        // One frame is a quarter of the progress, which brings forward onto the x axis. The
        // absolute value accepts either direction of turn.
        Run<EffectRotationAnim>(turner, 1);
        var forward = Vector3.Transform(Vector3.UnitZ, turner.Transform.LocalRotation);
        Assert.Equal(1f, MathF.Abs(forward.X), 4);   // a quarter turn about y

        var grower = new SceneObject("Grower");
        // Set before the effect is added, as this is the scale it multiplies. At half progress the
        // factor is 1.5, so (2, 1, 4) becomes (3, 1.5, 6).
        grower.Transform.LocalScale = new Vector3(2, 1, 4);
        Run<EffectScaleAnim>(grower, 2);
        Assert.Equal(new Vector3(3, 1.5f, 6), grower.Transform.LocalScale);
    }

    sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
