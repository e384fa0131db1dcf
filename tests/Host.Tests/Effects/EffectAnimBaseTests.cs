/*
 * Pins down the clock shared by the effect animations: how the playhead advances, wraps, stops and
 * turns into progress. Recorder derives from the base class and stores each SetAnim call, so tests
 * compare what was applied as well as the state left in the fields. Each test owns an engine with
 * its own frame time, creates the effect on an active object, changes its fields and calls Play or
 * toggles the object to restart it.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

public sealed class EffectAnimBaseTests
{
    /// <summary>Keeps every application, so the playhead can be read without a property in between.</summary>
    sealed class Recorder : EffectAnimBase
    {
        public readonly List<(float Time, float Process)> Applied = [];

        public override void SetAnim(float time, float process) => Applied.Add((time, process));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Clock { Scaled, Unscaled }

    /// <summary>
    /// The playhead gains frame time * speed per frame, and progress is the playhead over time_,
    /// passed through the curve. Starting at 0.5 in a 2 s animation, one frame of 0.25 s gives 0.75
    /// and a progress of 0.375. A loop that passes its end returns to loop_start_ plus the excess:
    /// 1.2 is 0.2 too far and becomes 0.5 + 0.2 = 0.7.
    /// </summary>
    [Theory]
    // frame  frames  time  loop   loopStart start speed clock            timeScale  curve×2  playhead progress playing
    [InlineData(0.25f, 9, 1f, true, 0f, 0f, 1f, Clock.Scaled, 1f, false, 0.25f, 0.25f, true)]     // 2.25 s of a 1 s loop
    [InlineData(0.25f, 5, 1f, false, 0f, 0f, 1f, Clock.Scaled, 1f, false, 1f, 1f, false)]       // stops exactly at its end
    [InlineData(0.25f, 3, 1f, false, 0f, 0f, 1f, Clock.Scaled, 1f, false, 0.75f, 0.75f, true)]
    [InlineData(0.2f, 5, 1f, true, 0.5f, 0f, 1f, Clock.Scaled, 1f, false, 0.5f, 0.5f, true)]     // 1.0 wraps to the loop start
    [InlineData(0.2f, 6, 1f, true, 0.5f, 0f, 1f, Clock.Scaled, 1f, false, 0.7f, 0.7f, true)]     // 1.2 becomes 0.7
    [InlineData(0.2f, 2, 1f, true, 0.5f, 0f, 1f, Clock.Scaled, 1f, false, 0.4f, 0.4f, true)]     // below the loop start: plain
    [InlineData(0.25f, 1, 2f, false, 0f, 0.5f, 1f, Clock.Scaled, 1f, false, 0.75f, 0.375f, true)] // starts at its start time
    [InlineData(0.1f, 3, 10f, false, 0f, 0f, 2f, Clock.Unscaled, 0f, false, 0.6f, 0.06f, true)]  // twice real time, time frozen
    [InlineData(0.1f, 3, 10f, false, 0f, 0f, 2f, Clock.Scaled, 0f, false, 0f, 0f, true)]         // scaled time frozen
    [InlineData(0.25f, 1, 1f, true, 0f, 0f, 1f, Clock.Scaled, 1f, true, 0.25f, 0.5f, true)]      // the curve maps the progress
    [InlineData(0.25f, 5, 1f, false, 0f, 0f, 1f, Clock.Scaled, 1f, true, 1f, 2f, false)]         // the curve's end is not clamped
    public void The_playhead_advances_wraps_and_stops_as_configured(
        float frame, int frames, float time, bool loop, float loopStart, float start, float speed, Clock clock, float timeScale,
        bool doubledCurve, float playhead, float progress, bool playing)
    {
        using var engine = new HostEngine(frameTime: frame);
        // Adding the component to an active object already plays it with the default fields, so
        // the Play call further down is what makes the start time and the other settings count.
        var effect = new SceneObject("Effect").AddComponent<Recorder>();
        effect.time_ = time;
        effect.is_loop_ = loop;
        effect.loop_start_ = loopStart;
        effect.start_time_ = start;
        effect.speed_ = speed;
        effect.use_unscale_time = clock == Clock.Unscaled;
        if (doubledCurve)
            effect.process_ = new Curve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 2f, 2f, 2f));
        engine.Context.Clock.TimeScale = timeScale;
        effect.Play();

        engine.Context.RunFrames(frames);

        Assert.Equal(playhead, effect.cur_time_, 4);
        Assert.Equal(playhead, effect.Applied[^1].Time, 4);
        Assert.Equal(progress, effect.Applied[^1].Process, 4);
        Assert.Equal(playing, effect.is_play_);
    }

    [Fact]
    public void Activation_plays_from_the_start_deactivation_stops_and_leaves_the_playhead()
    {
        using var engine = new HostEngine(frameTime: 0.25f);
        var go = new SceneObject("Effect");
        var effect = go.AddComponent<Recorder>();
        Assert.True(effect.is_play_);
        // The start pose is applied at once, before a frame has run, so an effect does not show an
        // unanimated state first.
        Assert.Equal((0f, 0f), effect.Applied[0]);

        engine.Context.RunFrames(2);
        go.SetActive(false);
        Assert.False(effect.is_play_);
        engine.Context.RunFrames(2);
        // Two frames of 0.25 s before the deactivation give 0.5; the two after it add nothing.
        Assert.Equal(0.5f, effect.cur_time_, 4);

        // auto_play_ is read on activation, so changing it takes effect the next time the object
        // is switched on.
        effect.auto_play_ = false;
        go.SetActive(true);
        Assert.False(effect.is_play_);
        effect.auto_play_ = true;
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(effect.is_play_);
        Assert.Equal(0f, effect.cur_time_);
    }

    /// <summary>
    /// Progress would be 0 / 0 with a time_ of zero. The end value 1 is applied instead; a loop
    /// goes on playing and a single run stops.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animation_of_no_length_applies_its_end_without_not_a_number(bool loop)
    {
        using var engine = new HostEngine(frameTime: 0.25f);
        var effect = new SceneObject("Effect").AddComponent<Recorder>();
        effect.time_ = 0f;
        effect.is_loop_ = loop;
        effect.Play();
        engine.Context.RunFrames(2);

        Assert.All(effect.Applied, a => Assert.False(float.IsNaN(a.Process) || float.IsNaN(a.Time)));
        Assert.Equal(1f, effect.Applied[^1].Process);
        Assert.Equal(loop, effect.is_play_);
    }
}
