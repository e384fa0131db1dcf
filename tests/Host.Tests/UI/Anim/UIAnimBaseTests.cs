/*
 * Checks when passes of a self-timed animation wrap, finish, fire and replay. The tests go through
 * the Scale helper, which adds a UIAnimScale to the shared object, records its finish events and
 * restarts it; they then run engine frames by hand and compare Progress, is_finish_ and the
 * recorded events. xUnit builds a new instance of the class per test case, so engine and object
 * start fresh, and Dispose ends the engine.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Anim;

/// <summary>The shared timing of the self-timed animations, read through the scale animation (a linear
/// ramp from scale 0 to 1, so the x scale is the progress).</summary>
public sealed class UIAnimBaseTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.125f);
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before this object is created.
    /// </summary>
    private readonly SceneObject _go = new("Anim", typeof(RectTransform));

    public void Dispose() => _engine.Dispose();

    private (UIAnimScale Anim, List<int> Fired) Scale(float time, float repeat)
    {
        // The object is already active when the component is added, so the fields are set
        // afterwards and Restart begins the timing again with them.
        var anim = _go.AddComponent<UIAnimScale>();
        anim.time_ = time;
        anim.repeat_count = repeat;
        anim.end_scale_ = Vector3.One;
        var fired = new List<int>();
        anim.OnTriggerEvent.AddListener(() => fired.Add(Time.FrameCount));
        anim.Restart();
        return (anim, fired);
    }

    private float Progress => _go.Transform.LocalScale.X;

    [Theory]
    [InlineData(1f, 2, 0.5f, false, 0)]
    [InlineData(1f, 4, 1f, true, 1)]
    [InlineData(1f, 10, 1f, true, 1)]
    [InlineData(3f, 4, 0f, false, 0)]      // the end of a middle pass shows the next pass's start
    [InlineData(3f, 11, 0.75f, false, 0)]
    [InlineData(3f, 12, 1f, true, 1)]      // only the third pass fires
    [InlineData(3f, 20, 1f, true, 1)]
    [InlineData(0f, 40, 0f, false, 0)]     // endless: never finishes, never fires
    [InlineData(0f, 41, 0.25f, false, 0)]
    public void Passes_of_half_a_second_in_eighth_second_frames(float repeat, int frames, float progress, bool finished, int events)
    {
        var (anim, fired) = Scale(0.5f, repeat);
        // A pass takes 0.5 / 0.125 = 4 frames, so 11 frames are two whole passes plus three
        // frames, which gives 0.75.
        _engine.Context.RunFrames(frames);

        Assert.Equal(progress, Progress, 5);
        Assert.Equal(finished, anim.is_finish_);
        Assert.Equal(events, fired.Count);
    }

    [Fact]
    public void A_frame_that_overshoots_the_pass_end_starts_the_next_pass_at_exactly_zero()
    {
        var (anim, _) = Scale(0.3f, 3f);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            _engine.Context.RunFrame();
            seen.Add(Progress);
        }

        // 0.125, 0.25, 0.375 (>= 0.3: wrap to 0), 0.125 again.
        Assert.Equal([0.125f / 0.3f, 0.25f / 0.3f, 0f, 0.125f / 0.3f], seen.Select(v => MathF.Round(v, 5)).ToArray(),
            new FloatTolerance(1e-4f));
        // One pass is complete after the wrap, and the fourth frame belongs to the second.
        Assert.Equal(1f, anim.cur_count_);
    }

    [Fact]
    public void A_pass_of_no_length_ends_in_its_first_frame_at_the_end_value()
    {
        var (anim, fired) = Scale(0f, 2f);
        _engine.Context.RunFrames(3);

        Assert.Equal(1f, Progress);
        Assert.True(anim.is_finish_);
        Assert.Single(fired);
    }

    [Fact]
    public void With_the_time_scale_at_zero_nothing_moves()
    {
        var (anim, fired) = Scale(0.5f, 1f);
        Time.TimeScale = 0f;
        _engine.Context.RunFrames(20);

        Assert.Equal(0f, Progress);
        Assert.False(anim.is_finish_);
        Assert.Empty(fired);
    }

    [Fact]
    public void Showing_the_object_again_after_the_finish_plays_the_animation_again()
    {
        var (anim, fired) = Scale(0.5f, 1f);
        // Four frames finish the pass; the two extra ones would expose a second event.
        _engine.Context.RunFrames(6);
        Assert.Single(fired);

        _go.SetActive(false);
        _engine.Context.RunFrame();
        _go.SetActive(true);
        // No frame has run since activation, so showing the object is itself what puts the scale
        // back to 0.
        Assert.Equal(0f, Progress);
        _engine.Context.RunFrames(2);
        Assert.Equal(0.5f, Progress, 5);
        _engine.Context.RunFrames(2);

        Assert.Equal(2, fired.Count);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_and_once_per_finish()
    {
        var (anim, _) = Scale(0.25f, 1f);
        var order = new List<string>();
        anim.OnTriggerEvent.AddListener(() => order.Add("a"));
        anim.OnTriggerEvent.AddListener(() => order.Add("b"));
        _engine.Context.RunFrames(5);

        Assert.Equal(["a", "b"], order);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats equal within a tolerance can hash differently, so a constant keeps the rule
        /// that equal values share a hash code.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
