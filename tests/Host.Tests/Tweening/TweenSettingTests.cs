/*
 * Pins down how settings, controls and kills of a tween behave relative to the passes that advance
 * it. Each test makes a tween on a TweenHarness, steps it with Pass or Passes, and checks the
 * value, the tween's fields or the log, where Passes ends each pass with a bar. Order matters:
 * structural settings count only before the first pass, easing may change later, and a kill acts
 * at once outside a pass but may be deferred inside one. Most steps are halves and quarters, which
 * floats hold exactly, so values can be compared without a tolerance.
 */
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class TweenSettingTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, -1)]
    [InlineData(-5, -1)]
    public void SetLoops_maps_0_to_1_and_below_minus_1_to_endless(int requested, int stored)
    {
        using var h = new TweenHarness();
        // Both overloads have to normalise the count in the same way, for example -5 to -1.
        Assert.Equal(stored, h.FloatTween(1f, 1f).SetLoops(requested)!.loops_);
        Assert.Equal(stored, h.FloatTween(1f, 1f).SetLoops(requested, LoopType.Yoyo)!.loops_);
    }

    /// <summary>
    /// Each entry would change a field or the timing checked by the test below if it were accepted
    /// late.
    /// </summary>
    public static TheoryData<string, Action<TweenCore<float, float, FloatOptions>>> StructuralSettings() => new()
    {
        { "delay", t => t.SetDelay(5f) },
        { "loops", t => t.SetLoops(4, LoopType.Yoyo) },
        { "auto-kill", t => t.SetAutoKill(false) },
        { "relative", t => t.SetRelative() },
        { "from", t => t.From() },
    };

    [Theory]
    [MemberData(nameof(StructuralSettings))]
    public void Structural_settings_are_refused_after_the_first_pass(
        string name, Action<TweenCore<float, float, FloatOptions>> setting)
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);
        h.Pass(0.25f);

        setting(t);
        h.Pass(0.25f);
        // The passes add up to exactly 1 s, so the tween ends here only if the late delay and the
        // extra loops were refused.
        h.Pass(0.5f);

        Assert.Equal(10f, h.Value);
        Assert.False(t.IsActive);
        Assert.Equal((0f, 1, LoopType.Restart, true, false, false),
            (t.delay_time_, t.loops_, t.loop_type_, t.is_auto_kill_, t.is_relative_, t.is_from_));
    }

    [Fact]
    public void A_pass_that_only_counts_down_the_delay_also_locks_the_tween()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f).SetDelay(1f)!;

        // Uses up half of the 1 s delay. The value has not moved, but the tween already counts as
        // begun, so both settings below are refused.
        h.Pass(0.5f);
        t.SetDelay(0f).SetLoops(3);

        Assert.Equal(1f, t.delay_time_);
        Assert.Equal(1, t.loops_);
        Assert.Equal(0f, h.Value);
    }

    [Fact]
    public void SetEase_while_running_changes_the_curve_from_the_next_pass()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);
        h.Pass(0.5f);
        Assert.Equal(5f, h.Value);

        t.SetEase(Ease.InQuad);
        h.Pass(0.25f);

        // The position carries on and only the curve is swapped: at 0.75, InQuad gives 0.75 * 0.75
        // * 10 = 5.625. The value therefore jumps from the linear curve to the new one.
        Assert.Equal(5.625f, h.Value);
    }

    [Fact]
    public void SetRelative_makes_the_end_an_offset_from_the_start_taken_at_startup()
    {
        using var h = new TweenHarness { Value = 2f };
        h.FloatTween(3f, 1f).SetRelative();
        // Changed after creation but before the first pass. The start is read at startup, so it is
        // 4 and the end is 4 + 3 = 7, with 5.5 halfway; a start taken at creation would give 3.5
        // halfway.
        h.Value = 4f;

        h.Pass(0.5f);
        Assert.Equal(5.5f, h.Value);
        h.Pass(0.5f);
        Assert.Equal(7f, h.Value);
    }

    /// <summary>
    /// From swaps the direction: the tween begins at 10, or at 3 + 10 = 13 when relative, and ends
    /// at the 3 that was current. Halfway is 6.5 or 8.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 13f)]
    public void From_writes_the_from_value_at_once_and_plays_back_to_the_current_value(bool relative, float from)
    {
        using var h = new TweenHarness { Value = 3f };
        var t = h.FloatTween(10f, 1f).From(relative)!;
        Assert.Equal(from, h.Value);

        h.Pass(0.5f);
        Assert.Equal((from + 3f) / 2f, h.Value);
        h.Pass(0.5f);
        Assert.Equal(3f, h.Value);
        Assert.True(t.is_from_);
    }

    [Fact]
    public void SetRelative_on_a_from_tween_is_ignored()
    {
        using var h = new TweenHarness { Value = 3f };
        // From has already fixed both ends of the tween, so the later SetRelative must leave the
        // flag and the end value alone.
        var t = h.FloatTween(10f, 1f).From().SetRelative()!;

        h.Pass(1f);

        Assert.False(t.is_relative_);
        Assert.Equal(3f, h.Value);
    }

    [Fact]
    public void Kill_outside_a_pass_despawns_at_once_and_a_second_kill_does_nothing()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));

        t.Kill();
        t.Kill();

        Assert.Equal("kill", h.Text);
        // No pass has run yet, so the kill itself took the tween out of the count.
        Assert.Equal(0, h.Manager.total_active_tween_);
        h.Pass(0.5f);
        Assert.Equal("kill", h.Text);
    }

    [Fact]
    public void Kill_inside_onUpdate_lets_the_update_finish_and_removes_the_tween_at_the_end_of_the_next_pass()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));
        t.OnUpdate(() =>
        {
            h.Log.Add("update");
            t.Kill();
        });

        h.Passes(1, 0.25f);
        // The kill is only a request at this point: the tween is inactive at once but is still
        // counted until a pass removes it.
        Assert.Equal(1, h.Manager.total_active_tween_);
        Assert.False(t.IsActive);
        h.Passes(2, 0.25f);

        // The first pass finishes its update, the second only logs the kill without setting a
        // value, and the third finds nothing.
        Assert.Equal("start play set 2.5 update | kill | |", h.Text);
        Assert.Equal(0, h.Manager.total_active_tween_);
    }

    [Fact]
    public void Kill_inside_the_completing_onUpdate_still_completes_and_removes_the_tween_in_that_pass()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));
        t.OnUpdate(() =>
        {
            h.Log.Add("update");
            t.Kill();
        });

        // The first step covers the whole duration, so the kill request arrives while the tween is
        // completing. The step and complete callbacks still run, and the kill is logged once, in
        // the same pass.
        h.Passes(2, 1f);

        Assert.Equal("start play set 10 update step complete kill | |", h.Text);
        Assert.Equal(0, h.Manager.total_active_tween_);
    }

    [Fact]
    public void Kill_inside_onStart_ends_the_update_of_that_tween()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));
        t.OnStart(() =>
        {
            h.Log.Add("start");
            t.Kill();
        });

        h.Passes(2, 0.5f);

        // Startup has run but the value has not been set, so play, set and update are all missing
        // from the log.
        Assert.Equal("start kill | |", h.Text);
    }

    [Fact]
    public void A_tween_killed_by_another_during_a_pass_is_removed_by_the_pass_that_reaches_it()
    {
        using var h = new TweenHarness();
        float other = 0f;
        // Despite its name, this tween is reached first in a pass. It has already moved to 5 when
        // the other tween's callback kills it, so its removal waits for the next pass, which must
        // not move it again.
        var later = h.Manager.To(() => other, v => other = v, 10f, 1f);
        int kills = 0;
        later.OnKill(() => kills++);
        var earlier = h.Manager.To(() => 0f, _ => { }, 1f, 1f);
        earlier.OnUpdate(() => later.Kill());

        h.Pass(0.5f);
        Assert.Equal(5f, other);
        Assert.Equal(0, kills);

        h.Pass(0.5f);
        Assert.Equal(5f, other);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Calls_on_a_missing_or_killed_tween_change_nothing()
    {
        // The calls are extension methods, so they can be made on null; the chain passes the null
        // along instead of throwing.
        TweenCore<float, float, FloatOptions>? none = null;
        Assert.Null(none.SetEase(Ease.InQuad).SetDelay(1f).OnComplete(() => { }).Pause().Play());
        none.Restart();
        none.Kill();

        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);
        t.Kill();
        // A killed tween is still returned, so chains keep working, but the ease, the callback and
        // the delay are not stored.
        Assert.Same(t, t.SetEase(Ease.InQuad).OnComplete(() => h.Log.Add("complete")).SetDelay(1f));
        t.Restart();
        Assert.Equal(Ease.Linear, t.ease_type_);
        Assert.Null(t.onComplete);
        Assert.Equal(0f, t.delay_time_);
    }

    [Fact]
    public void Pause_and_play_stop_and_resume_with_their_callbacks()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));
        h.Passes(1, 0.25f);

        t.Pause();
        // The static form answers whether anything changed. The tween is already paused, so it
        // says false and the log gets no second entry.
        Assert.False(TweenManager.Pause(t));
        h.Passes(1, 0.25f);
        t.Play();
        Assert.False(TweenManager.Play(t));
        h.Passes(1, 0.25f);

        // The paused pass adds no time, which is why the value goes on from 2.5 to 5 and not to
        // 7.5.
        Assert.Equal("start play set 2.5 update | pause | play set 5 update |", h.Text);
    }

    [Fact]
    public void Playing_a_tween_that_never_ran_fires_no_play_callback_until_its_first_update()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f)).Pause()!;
        // The tween has not started yet, so this only lifts the pause. The play callback comes
        // with the first update, after start.
        t.Play();
        h.Passes(1, 0.5f);

        Assert.Equal("pause start play set 5 update |", h.Text);
    }

    [Fact]
    public void Rewind_moves_back_to_the_start_and_pauses()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f));
        h.Passes(1, 0.5f);

        Assert.True(TweenManager.Rewind(t));
        Assert.False(t.IsPlaying);
        h.Passes(1, 0.5f);

        // The rewind writes the start value through the setter and fires its callbacks at once,
        // outside a pass. The next pass adds only its bar, because the tween is now paused.
        Assert.Equal("start play set 5 update | set 0 update rewind pause |", h.Text);
        Assert.Equal(0f, t.position_);
    }

    [Theory]
    // delay elapsed before the rewind, include delay → answer (the tween is started and at its start)
    [InlineData(0f, true, false)]
    [InlineData(0f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.5f, false, true)]
    public void Rewind_of_a_tween_at_its_start_answers_whether_the_delay_was_reset(
        float elapsedDelay, bool includeDelay, bool expected)
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f).SetDelay(1f)!;
        // Starting by hand and setting the delay counter puts the tween at its start with any
        // elapsed delay, without running a pass.
        t.Startup();
        t.cur_delay_time_ = elapsedDelay;

        // With the delay included, the answer is true only if some delay had elapsed: 0.5 gives
        // true, 0 gives false. Without it, the delay is marked as fully spent and the answer is
        // true.
        Assert.Equal(expected, TweenManager.Rewind(t, includeDelay));
        Assert.Equal(includeDelay ? 0f : 1f, t.cur_delay_time_);
        Assert.Equal(!includeDelay, t.is_complete_delay_);
    }

    [Fact]
    public void Restart_with_a_new_delay_waits_again_before_moving()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);
        h.Pass(0.5f);

        t.Restart(true, 0.5f);
        Assert.Equal(0f, h.Value);
        h.Pass(0.25f);
        Assert.Equal(0f, h.Value);
        h.Pass(0.5f);
        // The first 0.25 s used half of the new delay. This 0.5 s step uses the other half and
        // carries the remaining 0.25 s into the motion, giving 10 * 0.25 = 2.5.
        Assert.Equal(2.5f, h.Value);
    }
}
