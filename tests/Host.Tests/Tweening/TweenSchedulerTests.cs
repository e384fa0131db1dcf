/*
 * Checks the scheduling side of TweenManager: how passes spend time on delays and loops, in which
 * order callbacks fire, and how active tweens are stored. Most tests build tweens with the
 * harness, advance them with Pass or Passes, and compare the log text or the manager's own fields.
 * A tween holds a slot in active_tweens_; a kill empties the slot, and the gaps are closed later,
 * in registration order. Time steps are mostly halves, quarters or eighths, which floats hold
 * exactly, so positions and loop counts can be compared without drift.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class TweenSchedulerTests
{
    /// <summary>
    /// With three yoyo loops and steps of 0.75, the total of 1.5 lies halfway back in the second
    /// loop and gives 5, and 2.25 lies a quarter into the third and gives 2.5. A step of 2.5
    /// crosses two loop ends yet logs one "step". A delay used up exactly leaves no time over, so
    /// the tween starts in the following pass.
    /// </summary>
    [Theory]
    // loops, loop type, delay, duration, step, passes: the log of each pass ends with "|"
    [InlineData(1, LoopType.Restart, 0f, 1f, 0.5f, 3,
        "start play set 5 update | set 10 update step complete kill | |")]
    [InlineData(2, LoopType.Restart, 0f, 1f, 0.5f, 4,
        "start play set 5 update | set 10 update step | set 5 update | set 10 update step complete kill |")]
    [InlineData(2, LoopType.Yoyo, 0f, 1f, 0.5f, 4,
        "start play set 5 update | set 10 update step | set 5 update | set 0 update step complete kill |")]
    [InlineData(3, LoopType.Yoyo, 0f, 1f, 0.75f, 4,
        "start play set 7.5 update | set 5 update step | set 2.5 update step | set 10 update step complete kill |")]
    [InlineData(3, LoopType.Restart, 0f, 1f, 2.5f, 2,
        "start play set 5 update step | set 10 update step complete kill |")]
    [InlineData(1, LoopType.Restart, 1f, 1f, 0.5f, 4,
        "| | start play set 5 update | set 10 update step complete kill |")]
    [InlineData(-1, LoopType.Restart, 0f, 1f, 0.5f, 5,
        "start play set 5 update | set 10 update step | set 5 update | set 10 update step | set 5 update |")]
    [InlineData(-1, LoopType.Yoyo, 0f, 1f, 0.5f, 5,
        "start play set 5 update | set 10 update step | set 5 update | set 0 update step | set 5 update |")]
    [InlineData(1, LoopType.Restart, 0f, 0f, 0.5f, 2,
        "start play set 10 update step complete kill | |")]
    public void Passes_set_values_and_fire_callbacks_in_order(
        int loops, LoopType loopType, float delay, float duration, float step, int passes, string expected)
    {
        using var h = new TweenHarness();
        h.Logged(h.FloatTween(10f, duration)).SetLoops(loops, loopType).SetDelay(delay);

        h.Passes(passes, step);

        Assert.Equal(expected, h.Text);
    }

    [Fact]
    public void One_loop_reaches_half_then_end_and_is_removed_after_the_completing_pass()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);

        h.Pass(0.5f);
        Assert.Equal(0.5f, t.position_);
        Assert.Equal(1, h.Manager.total_active_tween_);

        h.Pass(0.5f);
        Assert.Equal(1f, t.position_);
        Assert.True(t.is_complete_);
        Assert.False(t.IsActive);
        // Removal belongs to the completing pass itself: the count drops and the slot is emptied
        // before Pass returns.
        Assert.Equal(0, h.Manager.total_active_tween_);
        Assert.Null(h.Manager.active_tweens_[0]);
    }

    [Fact]
    public void A_delay_of_1_with_steps_of_0_6_starts_in_the_second_pass_and_moves_by_the_rest()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f).SetDelay(1f)!;

        h.Pass(0.6f);
        Assert.False(t.is_startup_);
        Assert.Equal(0f, t.position_);

        h.Pass(0.6f);
        Assert.True(t.is_played_once_);
        // Two steps make 1.2 s; the delay takes 1 s and the remaining 0.2 s moves the tween, which
        // gives 2 out of 10.
        Assert.Equal(0.2f, t.position_, 1e-5f);
        Assert.Equal(2f, h.Value, 1e-4f);
    }

    [Fact]
    public void An_endless_tween_never_completes()
    {
        using var h = new TweenHarness();
        int completes = 0, steps = 0;
        var t = h.FloatTween(10f, 0.5f).SetLoops(-1).OnComplete(() => completes++).OnStepComplete(() => steps++)!;

        for (int i = 0; i < 100; i++)
        {
            h.Pass(0.125f);
        }

        Assert.Equal(0, completes);
        // 100 steps of 0.125 make 12.5 s, which is 25 loops of 0.5 s.
        Assert.Equal(25, steps);
        Assert.Equal(25, t.complete_loops_);
        Assert.True(t.IsActive && t.IsPlaying);
    }

    [Fact]
    public void Without_auto_kill_a_finished_tween_stays_registered_paused_and_can_restart()
    {
        using var h = new TweenHarness();
        var t = h.Logged(h.FloatTween(10f, 1f)).SetAutoKill(false)!;

        h.Passes(3, 0.5f);
        // Completion logs "pause" where a tween with auto kill would log "kill".
        Assert.Equal("start play set 5 update | set 10 update step complete pause | |", h.Text);
        Assert.Equal(1, h.Manager.total_active_tween_);
        Assert.False(t.IsPlaying);
        // Play refuses a tween that has completed; only a restart brings it back.
        Assert.False(TweenManager.Play(t));

        h.Log.Clear();
        t.Restart();
        h.Passes(1, 0.5f);
        // The restart writes the start value right away and fires "rewind" and "play". No "start"
        // appears, since that callback belongs to the first run.
        Assert.Equal("set 0 update rewind play set 5 update |", h.Text);
    }

    [Fact]
    public void A_tween_created_during_a_pass_first_moves_in_the_next_pass()
    {
        using var h = new TweenHarness();
        float second = 0f;
        TweenCore<float, float, FloatOptions>? created = null;
        h.FloatTween(10f, 1f).OnStart(() =>
            created = h.Manager.To(() => second, v => second = v, 4f, 1f));

        h.Pass(0.5f);
        Assert.NotNull(created);
        // The new tween is registered while the pass runs, yet gets no part of that pass's 0.5 s.
        Assert.False(created!.is_startup_);
        Assert.Equal(0f, second);

        h.Pass(0.5f);
        Assert.Equal(2f, second);
    }

    [Fact]
    public void The_60th_registration_enlarges_the_array_to_110_slots()
    {
        using var h = new TweenHarness();
        // One registration short of the growth point: 59 tweens still fit the first 60 slots.
        for (int i = 0; i < 59; i++)
        {
            h.FloatTween(1f, 1f);
        }
        Assert.Equal(60, h.Manager.active_tweens_.Length);

        h.FloatTween(1f, 1f);

        // Growth comes with the 60th tween, although slot 59 was still free. The new length is the
        // sum of both limits, 100 and 10.
        Assert.Equal(110, h.Manager.active_tweens_.Length);
        Assert.Equal(100, h.Manager.MAX_TWEENERS);
        Assert.Equal(10, h.Manager.MAX_SEQUENCES);
        Assert.Equal(60, h.Manager.total_active_tween_);
        Assert.Equal(59, h.Manager.max_active_id_);
    }

    [Fact]
    public void Freed_slots_are_compacted_lazily_keeping_registration_order()
    {
        using var h = new TweenHarness();
        var tweens = Enumerable.Range(0, 6).Select(_ => h.FloatTween(1f, 1f)).ToArray();
        tweens[1].Kill();
        tweens[4].Kill();
        // Killing only marks the array: the gap at slot 1 stays, and reorganize_active_id_ points
        // to it until the next registration.
        Assert.True(h.Manager.is_need_reorganize_);
        Assert.Equal(1, h.Manager.reorganize_active_id_);
        Assert.Null(h.Manager.active_tweens_[1]);

        var added = h.FloatTween(1f, 1f);

        // Registering closes the gaps first and then appends, so the survivors slide down to slots
        // 0 to 3 and the new tween takes slot 4. Their active_id_ must follow, as it is the index
        // of the slot.
        Tween[] expected = { tweens[0], tweens[2], tweens[3], tweens[5], added };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Same(expected[i], h.Manager.active_tweens_[i]);
            Assert.Equal(i, expected[i].active_id_);
        }
        Assert.Null(h.Manager.active_tweens_[5]);
        Assert.Equal(4, h.Manager.max_active_id_);
        Assert.False(h.Manager.is_need_reorganize_);
        Assert.Equal(-1, h.Manager.reorganize_active_id_);
    }

    [Fact]
    public void Killing_every_tween_resets_the_highest_slot_at_the_next_pass()
    {
        using var h = new TweenHarness();
        var a = h.FloatTween(1f, 1f);
        var b = h.FloatTween(1f, 1f);
        a.Kill();
        b.Kill();
        // No pass runs in this test. The registration itself finds the array empty and starts
        // again at slot 0.
        h.FloatTween(1f, 1f);

        Assert.Equal(0, h.Manager.max_active_id_);
        Assert.Equal(1, h.Manager.total_active_tween_);
    }

    [Fact]
    public void Late_and_fixed_passes_do_not_move_tweens()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);

        h.Manager.UpdateTweens(UpdateType.Late, 0.5f);
        h.Manager.UpdateTweens(UpdateType.Fixed, 0.5f);

        // The flag is_creat_locked_ shows whether a pass has taken up the tween; late and fixed
        // passes must leave it false.
        Assert.False(t.is_creat_locked_);
        Assert.Equal(0f, t.position_);
    }

    [Fact]
    public void A_zero_or_negative_step_leaves_tweens_untouched_and_unlocked()
    {
        using var h = new TweenHarness();
        var t = h.FloatTween(10f, 1f);

        h.Pass(0f);
        h.Pass(-1f);

        Assert.False(t.is_creat_locked_);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_scheduler_usable()
    {
        using var h = new TweenHarness();
        float failingValue = 0f;
        var failing = h.Manager.To(() => failingValue, v => failingValue = v, 10f, 1f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))!;
        var other = h.Logged(h.FloatTween(10f, 1f));

        // The failing tween is registered first, so its exception ends the pass before the other
        // tween gets a turn.
        Assert.Throws<InvalidOperationException>(() => h.Pass(0.5f));
        // The mark for a running pass must be cleared even when the pass throws, or the kill below
        // would be treated as one made during a pass.
        Assert.False(h.Manager.IsUpdateTweens());

        failing.Kill();
        Assert.False(failing.IsActive);
        h.Log.Clear();
        h.Pass(0.5f);
        // "start" appears only now, which proves that the other tween had not begun in the pass
        // that threw.
        Assert.Equal("start play set 5 update", h.Text);
        Assert.Equal(1, h.Manager.total_active_tween_);
        Assert.Same(other, h.Manager.active_tweens_[0]);
    }

    [Fact]
    public void A_throwing_kill_callback_still_removes_its_tween_and_the_next_pass_finishes_the_others()
    {
        using var h = new TweenHarness();
        int secondKills = 0;
        h.Manager.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => throw new InvalidOperationException("boom"));
        h.Manager.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => secondKills++);
        var survivor = h.Manager.To(() => 0f, _ => { }, 1f, 5f);

        Assert.Throws<InvalidOperationException>(() => h.Pass(1f));
        // Two of the three tweens finished. The first is gone although its callback threw; the
        // second has completed but still waits for its removal.
        Assert.Equal(2, h.Manager.total_active_tween_);
        h.Pass(1f);
        h.Pass(1f);

        // Two further passes ran, yet the leftover tween got its kill callback once. The list of
        // pending kills must be emptied, or it would fire again.
        Assert.Equal(1, secondKills);
        Assert.Equal(1, h.Manager.total_active_tween_);
        Assert.Equal(1, h.Manager.normal_tween_count_);
        // The survivor was registered third and has moved down to slot 0.
        Assert.Same(survivor, h.Manager.active_tweens_[0]);
        Assert.Empty(h.Manager.kill_tweens_);
    }

    [Fact]
    public void A_pass_over_running_tweens_allocates_nothing()
    {
        using var h = new TweenHarness();
        // Mixes general, whole-position and single-axis tweens, 300 in all. They loop without end,
        // so none is removed while allocation is measured.
        for (int i = 0; i < 100; i++)
        {
            h.Manager.To(() => h.Value, v => h.Value = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 31));
            new SceneObject("moving").Transform.DOMove(new Vector3(i), 0.7f).SetLoops(-1);
            new SceneObject("sliding").Transform.DOMoveX(i, 0.3f).SetLoops(-1, LoopType.Yoyo);
        }
        // The first pass does the one-time work of starting the tweens, which must stay out of the
        // measurement.
        h.Pass(0.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty steps of 0.05 add a full second, enough for loops of 1, 0.7 and 0.3 s to reach an
        // end within the measured part.
        for (int i = 0; i < 20; i++)
        {
            h.Pass(0.05f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    [Theory]
    // A control call made by the update callback of a step inside the first loop (the second pass) is
    // followed by the same checks as after any other step.
    // The control call fires its own callbacks; the checks after the step then see the changed state.
    [InlineData("pause", "start play set 2.5 update | set 5 update pause pause | |")]
    [InlineData("rewind", "start play set 2.5 update | set 5 update set 0 update rewind pause rewind pause | |")]
    [InlineData("restart", "start play set 2.5 update | set 5 update set 0 update rewind pause rewind | set 2.5 update |")]
    public void A_control_call_from_the_update_callback_of_a_mid_loop_step_is_followed_by_the_usual_checks(
        string call, string expected)
    {
        using var h = new TweenHarness();
        // With 4 s for 10 units, a pass of 1 s moves the value by 2.5, so the second update lies
        // well inside the first loop.
        var t = h.FloatTween(10f, 4f);
        h.Logged(t).SetLoops(2, LoopType.Restart);
        int updates = 0;
        // Takes the place of the update callback set by Logged, so it must come after that call
        // and write "update" itself.
        t.OnUpdate(() =>
        {
            h.Log.Add("update");
            // Acts on the second update alone. Rewind and restart fire an update of their own,
            // which arrives here as the third and returns instead of calling them again.
            if (++updates != 2)
            {
                return;
            }
            _ = call switch
            {
                "pause" => TweenManager.Pause(t),
                "rewind" => TweenManager.Rewind(t),
                _ => TweenManager.Restart(t),
            };
        });

        h.Passes(3, 1f);

        // After a pause or rewind the tween stands still, so the last pass logs nothing. After a
        // restart it plays on from 0 and sets 2.5 again.
        Assert.Equal(expected, h.Text);
    }
}
