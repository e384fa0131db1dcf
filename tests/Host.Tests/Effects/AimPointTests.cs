/*
 * Drives an AimPoint by stepping an engine with a fixed frame time and reading its state after
 * each frame. The constructor wires a whole panel, StartAt lets the component start and then
 * places the marker, and Shoot fires by direct call. A shot passes through a pose of one second
 * and a cool-down of two, so at eight frames a second the tests count 8 and 16 frames. Expected
 * values follow from those times and from the radii 20, 50 and 75.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

/// <summary>
/// The aiming game on a panel whose hit circle is 100 wide (hit radius 50, wander radius 75) and whose
/// critical circle is 40 wide, in eighth-second frames. Unless a test says otherwise the marker stands
/// still (speed rate 0), so only the test moves it.
/// </summary>
// The marker's start and its bounces draw from the process-wide random generator, which the tests seed.
[Collection(ProcessWideStateCollection.Name)]
public sealed class AimPointTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);
    private readonly AimPoint _aim;
    private readonly List<int> _clicks = new();
    private readonly UIAnimScrollBg _bg;

    /// <summary>
    /// The seed comes first because the start draws the marker's position from it. The panel stays
    /// inactive until each field is set, so the component does not start on a half-wired panel.
    /// </summary>
    public AimPointTests()
    {
        EngineRandom.Seed(21);
        var panel = new SceneObject("Panel", typeof(RectTransform));
        panel.SetActive(false);
        SceneObject Child(string name, float width = 10f)
        {
            var o = new SceneObject(name, typeof(RectTransform));
            o.Transform.SetParent(panel.Transform, keepWorld: false);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(width, width);
            return o;
        }
        _aim = panel.AddComponent<AimPoint>();
        _aim.move_speed_rate = 0f;
        _aim.hit_circle = Child("Hit", 100f);
        _aim.crit_circle = Child("Crit", 40f);
        _aim.aim = (RectTransform)Child("Marker").Transform;
        _aim.shoot_btn = Child("Shoot").AddComponent<Button>();
        // Records the frame of each click, which lets the automatic fire test measure the gap
        // between shots.
        _aim.shoot_btn.OnClick.AddListener(() => _clicks.Add(Time.FrameCount));
        _aim.cool_down_image = Child("Fill").AddComponent<Image>();
        _aim.reload_tip = Child("Reload");
        _aim.shoot_gun = Child("Gun");
        _aim.shoot_ready = Child("Ready");
        _aim.shoot_hide_go = Child("Hide");
        _bg = Child("Bg").AddComponent<UIAnimScrollBg>();
        _aim.scroll_bgs = [_bg];
        panel.SetActive(true);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The frame must run first: the component's start places the marker at random and would
    /// overwrite a position set earlier.
    /// </summary>
    private void StartAt(float x, float y)
    {
        _engine.Context.RunFrame();
        _aim.aim!.AnchoredPosition = new Vector2(x, y);
    }

    private AimPoint.ShootType Shoot() => (AimPoint.ShootType)_aim.Shoot();

    /// <summary>
    /// Both rims count as inside. For example (12, -16) lies at 20, still critical, and (30, 40)
    /// lies at 50, still a hit, while 50.5 is a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, AimPoint.ShootType.Crit)]
    [InlineData(20f, 0f, AimPoint.ShootType.Crit)]   // on the critical rim
    [InlineData(12f, -16f, AimPoint.ShootType.Crit)]
    [InlineData(21f, 0f, AimPoint.ShootType.Hit)]
    [InlineData(30f, 40f, AimPoint.ShootType.Hit)]   // on the hit rim
    [InlineData(-50f, 0f, AimPoint.ShootType.Hit)]
    [InlineData(0f, 50.5f, AimPoint.ShootType.Miss)]
    [InlineData(70f, 0f, AimPoint.ShootType.Miss)]
    public void A_shot_scores_by_the_marker_s_distance_from_the_centre(float x, float y, AimPoint.ShootType expected)
    {
        StartAt(x, y);

        Assert.Equal(expected, Shoot());
        Assert.True(_aim.is_reload);
        Assert.True(_aim.reload_tip!.ActiveSelf);
        Assert.False(_aim.shoot_ready!.ActiveSelf);
        Assert.True(_aim.shoot_gun!.ActiveSelf);
        Assert.False(_aim.shoot_hide_go!.ActiveSelf);
        Assert.False(_aim.aim!.SceneObject.ActiveSelf);
        Assert.Equal(expected != AimPoint.ShootType.Miss, _aim.is_stop_bg);
    }

    [Fact]
    public void A_shot_while_cooling_down_reports_reload_and_changes_nothing()
    {
        StartAt(0f, 0f);
        Shoot();
        // Ten frames take the shot past its pose and into the cool-down, which is why the marker
        // is visible again below.
        _engine.Context.RunFrames(10);
        float remain = _aim.next_shoot_remain_time;
        float fill = _aim.cool_down_image!.FillAmount;
        // At 70 an accepted shot would be a miss and would clear is_stop_bg, so the flag staying
        // true shows that the refused shot was not scored.
        _aim.aim!.AnchoredPosition = new Vector2(70f, 0f);

        Assert.Equal(AimPoint.ShootType.Reload, Shoot());
        Assert.Equal(remain, _aim.next_shoot_remain_time);
        Assert.Equal(fill, _aim.cool_down_image.FillAmount);
        Assert.True(_aim.is_stop_bg);
        Assert.True(_aim.aim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pose_freezes_the_countdown_then_the_fill_stays_full_for_a_second_and_falls_over_the_next()
    {
        StartAt(60f, 0f);
        Shoot();
        var fills = new List<float>();
        int poseFrames = 0;
        // The empty-list condition keeps the loop going through the pose. The shot needs 24 frames
        // in all; the limit of 40 stops the loop if the cool-down never ends.
        for (int i = 0; i < 40 && (fills.Count == 0 || _aim.is_reload); i++)
        {
            _engine.Context.RunFrame();
            if (_aim.Is_shooting) poseFrames++;
            else fills.Add(_aim.cool_down_image!.FillAmount);
        }

        // The pose ends after the frame's own step (still 0 then); the countdown of two seconds starts the
        // frame after: eight frames clamped at 1, then falling by an eighth per frame to 0.
        Assert.Equal(7, poseFrames);
        Assert.Equal([0f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f],
            fills.Select(f => MathF.Round(f, 4)).ToArray());
        Assert.False(_aim.is_reload);
        Assert.True(_aim.shoot_ready!.ActiveSelf);
        Assert.False(_aim.reload_tip!.ActiveSelf);
    }

    /// <summary>
    /// Each corner is about 84.9 from the centre, beyond the wander radius of 75, so the next frame
    /// must choose a new direction.
    /// </summary>
    [Theory]
    [InlineData(1, 60f, 60f)]
    [InlineData(2, 60f, 60f)]
    [InlineData(3, 60f, 60f)]
    [InlineData(4, -60f, 60f)]
    [InlineData(5, 60f, -60f)]
    [InlineData(6, -60f, -60f)]
    public void A_marker_at_the_rim_turns_back_toward_the_centre_s_side(int seed, float x, float y)
    {
        StartAt(x, y);
        // Seeding after StartAt ties the bounce to this seed alone, whatever the start has drawn.
        // With speed rate 0 the marker stays put while its direction changes.
        EngineRandom.Seed(seed);
        _engine.Context.RunFrame();

        var dir = _aim.move_dir;
        Assert.Equal(1f, dir.Length(), 4);
        Assert.True(MathF.Sign(dir.X) == -MathF.Sign(x) || dir.X == 0f, $"x turned back: {dir}");
        Assert.True(MathF.Sign(dir.Y) == -MathF.Sign(y) || dir.Y == 0f, $"y turned back: {dir}");
    }

    [Fact]
    public void A_moving_marker_never_leaves_the_wander_circle_by_more_than_a_step()
    {
        _aim.move_speed_rate = 1f;
        _engine.Context.RunFrame();
        // One frame at a speed of 75 per second covers 9.375, so the limit checked below is 75 +
        // 18.75 = 93.75.
        float step = 75f * 0.125f;
        for (int i = 0; i < 400; i++)
        {
            _engine.Context.RunFrame();
            Assert.True(_aim.aim!.AnchoredPosition.Length() <= 75f + 2 * step, $"frame {i}: {_aim.aim.AnchoredPosition}");
        }
    }

    [Theory]
    [InlineData(10f, true, true)]
    [InlineData(30f, true, false)]
    public void The_rings_light_up_while_the_marker_is_inside(float x, bool hit, bool crit)
    {
        StartAt(x, 0f);
        _engine.Context.RunFrame();

        Assert.Equal(hit, _aim.hit_circle!.ActiveSelf);
        Assert.Equal(crit, _aim.crit_circle!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_hit_circle_dims_the_hit_ring_and_leaves_the_critical_ring_as_it_was()
    {
        StartAt(10f, 0f);
        _engine.Context.RunFrame();
        // 60 is outside the hit circle but inside the wander circle. The critical ring was lit by
        // the frame at 10 and is not updated out here, so it stays lit.
        _aim.aim!.AnchoredPosition = new Vector2(60f, 0f);
        _engine.Context.RunFrame();

        Assert.False(_aim.hit_circle!.ActiveSelf);
        Assert.True(_aim.crit_circle!.ActiveSelf);
    }

    [Fact]
    public void Automatic_fire_waits_for_the_inside_of_the_rim_and_fires_again_after_each_cool_down()
    {
        // Automatic fire works by clicking the button, so the shot happens only if a listener
        // calls Shoot. The constructor's listener merely records the frame.
        _aim.shoot_btn!.OnClick.AddListener(() => _aim.Shoot());
        StartAt(50f, 0f);   // on the rim: a hit if shot, but no automatic fire
        _aim.is_auto_shoot = true;
        _engine.Context.RunFrames(5);
        Assert.Empty(_clicks);

        _aim.aim!.AnchoredPosition = new Vector2(49f, 0f);
        // Sixty frames leave room for three shots at 24 frames apart.
        _engine.Context.RunFrames(60);

        // One second of pose and two of cool-down between shots: 24 frames apart.
        Assert.True(_clicks.Count >= 3, string.Join(",", _clicks));
        for (int i = 1; i < _clicks.Count; i++)
            Assert.InRange(_clicks[i] - _clicks[i - 1], 23, 25);
    }

    [Fact]
    public void A_hit_halts_the_backgrounds_from_the_end_of_the_pose_for_their_halt_time()
    {
        StartAt(0f, 0f);
        Shoot();
        // The pose ends on the eighth frame, so after seven the backgrounds must still scroll
        // although the hit is already scored.
        _engine.Context.RunFrames(7);
        Assert.True(_bg.Enabled);

        int halted = 0;
        for (int i = 0; i < 20; i++)
        {
            _engine.Context.RunFrame();
            if (!_bg.Enabled) halted++;
        }

        // 0.8 s of halt in eighth-second frames.
        Assert.InRange(halted, 6, 8);
        Assert.True(_bg.Enabled);
        Assert.True(_aim.Is_scroll_bg_runing);
    }

    [Fact]
    public void A_miss_keeps_the_backgrounds_scrolling()
    {
        StartAt(70f, 0f);
        Shoot();
        // Twenty frames span the end of the pose and the whole time a hit would have halted the
        // backgrounds.
        for (int i = 0; i < 20; i++)
        {
            _engine.Context.RunFrame();
            Assert.True(_bg.Enabled);
        }
    }

    [Fact]
    public void Reset_returns_to_ready_but_leaves_the_marker_hidden_during_a_pose()
    {
        StartAt(0f, 0f);
        Shoot();
        _aim.Reset();

        Assert.False(_aim.is_reload);
        Assert.False(_aim.Is_shooting);
        Assert.True(_aim.shoot_ready!.ActiveSelf);
        Assert.False(_aim.reload_tip!.ActiveSelf);
        Assert.False(_aim.shoot_gun!.ActiveSelf);
        Assert.True(_aim.shoot_hide_go!.ActiveSelf);
        Assert.False(_aim.aim!.SceneObject.ActiveSelf);
        Assert.Equal(0f, _aim.cool_down_image!.FillAmount);
        // The cool-down is gone, so a shot is accepted at once, and the hidden marker still scores
        // from where it stood, at the centre.
        Assert.Equal(AimPoint.ShootType.Crit, Shoot());
    }

    [Fact]
    public void The_start_reads_the_radii_from_the_rings_and_places_the_marker_by_the_seed()
    {
        _engine.Context.RunFrame();
        // The radii are half the ring widths, 40 and 100; the wander radius is one and a half
        // times the hit radius, and the squared one is 50 * 50.
        Assert.Equal(20f, _aim.crit_radius);
        Assert.Equal(50f, _aim.hit_radius);
        Assert.Equal(75f, _aim.max_radius);
        Assert.Equal(2500f, _aim.sqr_hit_radius);
        var first = _aim.aim!.AnchoredPosition;
        Assert.InRange(first.X, -75f, 75f);
        Assert.InRange(first.Y, -75f, 75f);

        // The copy starts in the next frame and draws its position then, so restoring the seed
        // just before must give it the first marker's place.
        EngineRandom.Seed(21);
        var again = (RectTransform)EngineObject.Instantiate(_aim.SceneObject).GetComponent<AimPoint>()!.aim!.Transform;
        _engine.Context.RunFrame();
        Assert.Equal(first, again.AnchoredPosition);
    }
}
