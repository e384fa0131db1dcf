/*
 * Runs delay kill, random play, delay play, billboard and line components in small scenes built in
 * code, and checks the state they leave on the objects. The engine steps 0.25 s a frame, so frame
 * counts convert to exact times: four frames are one second. Killer and Fireworks build a
 * configured scene; a test then calls Play or activates the object, advances frames through
 * _engine.Context and reads back colours, flags and active states. Engine state is created per
 * test and released in Dispose.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

// Random play draws from the process-wide engine random generator, seeded here.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EffectLifetimeTests : IDisposable
{
    /// <summary>
    /// The four channels differ and alpha is below 1, so a fade that touched the wrong channel, or
    /// a restore to plain white, would show.
    /// </summary>
    static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 0.8f);
    /// <summary>
    /// A step of 0.25 is exact in binary, so the sums land on the end times without rounding drift.
    /// </summary>
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Adds the image before the killer on the same object and sets the fields last. That order
    /// works because nothing runs until the test calls Play.
    /// </summary>
    EffectDelayKill Killer(float time, bool fade = true, bool destroy = false, float start = 0f)
    {
        var image = new SceneObject("Spark").AddComponent<Image>();
        image.Color = Tint;
        var kill = image.SceneObject.AddComponent<EffectDelayKill>();
        kill.time_ = time;
        kill.fade_ = fade;
        kill.destroy_go_ = destroy;
        kill.start_time_ = start;
        return kill;
    }

    static Image ImageOf(EffectDelayKill kill) => kill.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void Delay_kill_waits_to_be_played_even_when_the_editor_said_loop_and_auto_play()
    {
        var go = new SceneObject("Spark");
        // While the object is inactive the component is not yet activated, so the two flags are in
        // place beforehand, like values saved in a scene.
        go.SetActive(false);
        var kill = go.AddComponent<EffectDelayKill>();
        kill.is_loop_ = true;
        kill.auto_play_ = true;
        go.SetActive(true);   // creation in the scene forces both off again
        Assert.False(kill.is_loop_);
        Assert.False(kill.is_play_);
    }

    [Fact]
    public void Delay_kill_fades_alpha_then_hides_and_restores_the_colour()
    {
        var kill = Killer(time: 2f);
        kill.Play();
        _engine.Context.RunFrames(4);   // 1 s
        var image = ImageOf(kill);
        // One second of two is gone, so alpha is 0.8 * (1 - 1/2) = 0.4, while red stays as it was.
        Assert.Equal(Tint.A / 2f, image.Color.A, 5);
        Assert.Equal(Tint.R, image.Color.R, 5);
        Assert.True(image.Enabled);

        // The eighth frame reaches 2 s exactly, and reaching the time already counts as the end.
        // The colour comes back in the same step that hides the image, so a later reuse does not
        // start out transparent.
        _engine.Context.RunFrames(4);   // 2 s
        Assert.False(image.Enabled);
        Assert.Equal(Tint, image.Color);
        Assert.True(kill.SceneObject.IsAlive);

        // Reset has to show the image again and clear the killing flag, or the effect could not be
        // used a second time.
        kill.Reset();
        Assert.True(image.Enabled);
        Assert.Equal(Tint, image.Color);
        Assert.False(kill.is_killing_);
    }

    [Fact]
    public void Delay_kill_with_destroy_removes_the_object_at_the_end_of_its_last_frame()
    {
        var kill = Killer(time: 1f, fade: false, destroy: true);
        var go = kill.SceneObject;
        kill.Play();
        // Three frames make 0.75 s, short of the 1 s limit; the fourth reaches it, and the object
        // is gone by the time that RunFrame returns.
        _engine.Context.RunFrames(3);
        Assert.True(go.IsAlive);
        Assert.Equal(Tint, ImageOf(kill).Color);   // no fade asked
        _engine.Context.RunFrame();
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Delay_kill_started_past_zero_still_restores_the_colour_it_had()
    {
        var kill = Killer(time: 2f, start: 0.5f);
        kill.Play();
        // Play applies the fade at once, before a frame has run: 0.5 s of 2 s leaves 0.8 * 0.75 =
        // 0.6. The colour to restore must therefore be taken before this first write.
        Assert.Equal(Tint.A * 0.75f, ImageOf(kill).Color.A, 5);
        // Six frames cover the 1.5 s that remain after the start offset.
        _engine.Context.RunFrames(6);
        Assert.False(ImageOf(kill).Enabled);
        Assert.Equal(Tint, ImageOf(kill).Color);
    }

    [Fact]
    public void Delay_kill_replayed_during_a_fade_keeps_the_colour_from_before_the_run()
    {
        var kill = Killer(time: 2f);
        kill.Play();
        _engine.Context.RunFrames(4);   // alpha halved
        // At this point alpha is 0.4. The replay must put the old colour back before it remembers
        // one, otherwise 0.4 would become the colour restored at the end.
        kill.Play();
        Assert.Equal(Tint, ImageOf(kill).Color);
        // A full 2 s is needed again, because the replay starts from the beginning.
        _engine.Context.RunFrames(8);
        Assert.Equal(Tint, ImageOf(kill).Color);
        kill.Reset();
        Assert.Equal(Tint, ImageOf(kill).Color);
    }

    [Fact]
    public void Delay_kill_of_no_time_ends_as_soon_as_it_is_played()
    {
        var kill = Killer(time: 0f, destroy: true);
        var go = kill.SceneObject;
        // With no time to wait, Play itself hides the image and clears is_play_; only the
        // destruction is checked after a frame.
        kill.Play();
        Assert.False(ImageOf(kill).Enabled);
        Assert.False(kill.is_play_);
        _engine.Context.RunFrame();
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Delay_kill_on_materials_fades_and_restores_their_colour()
    {
        var renderer = new SceneObject("Flash").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit);
        renderer.Material.SetColor("_Color", Tint);
        var kill = renderer.SceneObject.AddComponent<EffectDelayKill>();
        // Turns the killer from the image to the materials of the renderer on the same object.
        kill.change_ui_color_ = false;
        kill.fade_ = true;
        kill.time_ = 2f;
        kill.Play();
        _engine.Context.RunFrames(2);
        // Two frames are 0.5 s of 2 s, so alpha is 0.8 * 0.75 = 0.6. Reading through Materials[0]
        // checks the colour on the material the renderer really uses.
        Assert.Equal(Tint.A * 0.75f, renderer.Materials[0].GetColor("_Color").A, 5);
        _engine.Context.RunFrames(6);
        Assert.False(renderer.Enabled);
        Assert.Equal(Tint, renderer.Materials[0].GetColor("_Color"));
    }

    /// <summary>
    /// Builds everything under an inactive root and activates it last, so the component starts with
    /// its children and settings complete. Equal minimum and maximum make the interval fixed,
    /// leaving chance only in the choice of child. The default of 10 s lit keeps children on for
    /// longer than a short test runs.
    /// </summary>
    EffectRandomPlay Fireworks(int children, float interval, bool loop, float lit = 10f)
    {
        var root = new SceneObject("Fireworks");
        root.SetActive(false);
        for (int i = 0; i < children; i++)
        {
            var child = new SceneObject($"Burst{i}");
            child.Transform.SetParent(root.Transform);
            // Switched off before the counter is added, so Count starts at 0 and activating the
            // root does not raise it.
            child.SetActive(false);
            child.AddComponent<SwitchOnCounter>();
        }
        var play = root.AddComponent<EffectRandomPlay>();
        play.min_time = play.max_time = interval;
        play.is_loop_ = loop;
        play.time_ = lit;
        // Seeded right before activation, so that draws made from then on are the same in each
        // run.
        EngineRandom.Seed(7);
        root.SetActive(true);
        return play;
    }

    /// <summary>Counts the activations of a child.</summary>
    sealed class SwitchOnCounter : Behaviour
    {
        /// <summary>
        /// Grows with each activation and is not lowered when the child goes out, so it still tells
        /// of children that are dark again.
        /// </summary>
        public int Count;

        protected override void OnEnable() => Count++;
    }

    /// <summary>
    /// Sums the activations so far, over lit and dark children alike; LitCount gives only the
    /// present state.
    /// </summary>
    static int SwitchOns(EffectRandomPlay play)
    {
        int count = 0;
        for (int i = 0; i < play.Transform.ChildCount; i++)
            count += play.Transform.GetChild(i).SceneObject.GetComponent<SwitchOnCounter>()!.Count;
        return count;
    }

    static int LitCount(EffectRandomPlay play)
    {
        int lit = 0;
        for (int i = 0; i < play.Transform.ChildCount; i++)
            lit += play.Transform.GetChild(i).SceneObject.ActiveSelf ? 1 : 0;
        return lit;
    }

    [Fact]
    public void Random_play_switches_on_a_child_per_interval_and_carries_the_rest()
    {
        // Many children, so that the seeded picks differ and each switch-on shows.
        var play = Fireworks(children: 40, interval: 0.5f, loop: true);
        play.speed_ = 4.8f;   // one 0.25 s frame is 1.2 s of effect time
        _engine.Context.RunFrame();
        // The 1.2 s hold two whole intervals of 0.5 s, hence two children in a single frame, and
        // the 0.2 s left over stay in cur_time for the next one.
        Assert.Equal(2, SwitchOns(play));
        Assert.Equal(2, LitCount(play));
        Assert.Equal(0.2f, play.cur_time, 4);
        Assert.True(play.is_play_);
    }

    [Fact]
    public void Random_play_without_loop_switches_on_one_child_then_stops_and_children_go_out_on_time()
    {
        var play = Fireworks(children: 3, interval: 0.5f, loop: false, lit: 1f);
        _engine.Context.RunFrames(2);   // the first interval ends at 0.5 s
        Assert.False(play.is_play_);
        Assert.Equal(1, SwitchOns(play));
        // Half of the child's 1 s has passed here. Three more frames bring it to 1.25 s, so it
        // must go out although is_play_ is already false: lit children are timed apart from the
        // playing itself.
        _engine.Context.RunFrames(2);   // switched on at 0.5 s for 1 s
        Assert.Equal(1, LitCount(play));
        _engine.Context.RunFrames(3);
        Assert.Equal(1, SwitchOns(play));
        Assert.Equal(0, LitCount(play));
        Assert.Empty(play.actived_objs_);
    }

    [Fact]
    public void Random_play_with_intervals_of_no_length_warns_and_plays_nothing_more()
    {
        var play = Fireworks(children: 3, interval: 0f, loop: true);
        // Intervals now lie between -1 and 0, so none of them uses up any time. The component has
        // to stop and name its object in a warning.
        play.min_time = -1f;
        _engine.Context.RunFrame();   // would never leave its loop
        Assert.False(play.is_play_);
        Assert.Equal(0, LitCount(play));
        Assert.Contains(_engine.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("EffectRandomPlay: 'Fireworks'"));
    }

    [Fact]
    public void Delay_play_hides_its_object_for_the_delay_on_first_show_only()
    {
        var go = new SceneObject("Late");
        // The delay is set after the component was added to an active object, yet it counts,
        // because the hiding happens in the first frame and not on adding.
        go.AddComponent<EffectDelayPlay>().delay_time_ = 1f;
        _engine.Context.RunFrame();
        Assert.False(go.ActiveSelf);
        // After three frames, 0.75 s, the object is still hidden; four more pass the 1 s delay.
        // The wait has to go on while the object itself is inactive.
        _engine.Context.RunFrames(2);
        Assert.False(go.ActiveSelf);
        _engine.Context.RunFrames(4);
        Assert.True(go.ActiveSelf);

        // A second activation must not start the delay again, so the object is still visible a
        // frame later.
        go.SetActive(false);
        go.SetActive(true);
        _engine.Context.RunFrame();
        Assert.True(go.ActiveSelf);
    }

    [Theory]
    // camera yaw, offset yaw, the object's +z as a multiple of the camera's (0, 0, -1) in world space
    [InlineData(0f, 0f, 1f)]      // identity camera: +z points along -z
    [InlineData(0f, 180f, -1f)]   // the offset turns after facing
    [InlineData(90f, 0f, 1f)]
    [InlineData(90f, 180f, -1f)]
    public void Billboard_faces_the_main_camera_s_view_then_turns_by_its_offset(float camYaw, float offsetYaw, float sign)
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, camYaw, 0));
        var marker = new SceneObject("Marker").AddComponent<EffectBillboard>();
        marker.offset_ = new Vector3(0, offsetYaw, 0);
        _engine.Context.RunFrame();

        // The expected direction is worked out from the camera's own rotation, so the same check
        // serves each yaw.
        var view = Vector3.Transform(-Vector3.UnitZ, camera.Transform.Rotation);
        var rotation = marker.Transform.Rotation;
        Assert.Equal(sign * view, Vector3.Transform(Vector3.UnitZ, rotation), new Vector3Tolerance());
        // An unchanged up axis rules out a roll or an upside-down marker, which the direction
        // alone would not reveal.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation), new Vector3Tolerance());
    }

    [Fact]
    public void Line_end_points_follow_moving_targets_on_every_line_below_inactive_ones_too()
    {
        var root = new SceneObject("Laser");
        root.SetActive(false);
        var beam = root.AddComponent<LineRenderer>();
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(root.Transform);
        glow.SetActive(false);
        var glowLine = glow.AddComponent<LineRenderer>();
        // Starts in local space to show that activation switches the line to world space, which
        // the world positions passed below need.
        glowLine.UseWorldSpace = false;
        var line = root.AddComponent<EffectLine>();
        root.SetActive(true);
        Assert.Equal(2, line.line_comps_.Length);
        Assert.True(glowLine.UseWorldSpace);

        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // SetPosition takes plain numbers, not the objects, so it is called again for each move.
        // In the last pass the ends are (2, 0, 0) and (0, 4, 1).
        for (int frame = 0; frame < 3; frame++)
        {
            a.Transform.Position = new Vector3(frame, 0, 0);
            b.Transform.Position = new Vector3(0, 2 * frame, 1);
            var (p, q) = (a.Transform.Position, b.Transform.Position);
            line.SetPosition(p.X, p.Y, p.Z, q.X, q.Y, q.Z);
            _engine.Context.RunFrame();
            foreach (var l in new[] { beam, glowLine })
            {
                Assert.Equal(p, l.GetPosition(0));
                Assert.Equal(q, l.GetPosition(1));
            }
        }
    }

    /// <summary>
    /// Rotations by 90 or 180 degrees leave small rounding errors, so vectors closer than 0.0001
    /// count as equal.
    /// </summary>
    sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
