/*
 * Drives a TweenManager by hand through TweenHarness and looks at tweens after their first pass,
 * when those without an update callback move in their lane. A first pass therefore comes before
 * the action under test in these cases. Some tests kill, pause or create tweens from setters and
 * callbacks while a pass is running, and compare values, kill order and active counts afterwards.
 * Others start the same shortcut tween by name through Shortcut and read its result through
 * Written, so one test body can cover the differing targets.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

/// <summary>
/// The pass moves running tweens without callbacks from their lane alone (after the first, full step);
/// these cases check that such steps keep the order, values and callbacks of the full step.
/// </summary>
public class TweenLaneTests
{
    [Fact]
    public void Tweens_of_one_kind_keep_registration_order_after_kills_growth_and_compaction()
    {
        using var h = new TweenHarness();
        var order = new List<int>();
        // Stays off until the last pass, so that order holds the setter calls of a single pass.
        bool logging = false;
        var tweens = new List<TweenCore<float, float, FloatOptions>>();
        for (int i = 0; i < 100; i++)
        {
            // The loop variable is shared by the closures of a for loop, so each setter needs its
            // own copy of the number.
            int id = i;
            tweens.Add(h.Manager.To(() => 0f, _ =>
            {
                if (logging)
                {
                    order.Add(id);
                }
            }, 1f, 10f).SetLoops(-1)!);
        }
        h.Pass(0.1f);
        // These kills happen between passes and leave gaps near the start, in the middle and near
        // the end.
        foreach (int i in new[] { 3, 50, 97 })
        {
            tweens[i].Kill();
        }
        h.Pass(0.1f);
        // This kill happens inside a pass, from a tween that moves before its victim. The callback
        // also runs in later passes, where killing number 10 again must do nothing.
        tweens[0].OnUpdate(() => tweens[10].Kill());
        h.Pass(0.1f);
        // Forty more tweens on top of the 96 left make the storage grow while it has gaps to
        // close.
        for (int i = 100; i < 140; i++)
        {
            int id = i;
            h.Manager.To(() => 0f, _ =>
            {
                if (logging)
                {
                    order.Add(id);
                }
            }, 1f, 10f).SetLoops(-1);
        }

        // Gives the new tweens their first, full step, so the logged pass finds them running.
        h.Pass(0.1f);
        logging = true;
        h.Pass(0.1f);

        // 140 registrations less four kills leave 136 ids, still in ascending order.
        int[] expected = Enumerable.Range(0, 140).Where(i => i is not (3 or 10 or 50 or 97)).ToArray();
        Assert.Equal(expected, order);
    }

    [Fact]
    public void A_kill_from_a_callback_stops_running_tweens_the_pass_has_not_reached()
    {
        using var h = new TweenHarness();
        float before = 0f, after = 0f;
        var position = Vector3.Zero;
        var kills = new List<string>();
        // Registration order decides the outcome: this tween moves before the killer in a pass,
        // and the two registered after the killer have not moved yet when it fires.
        var passedAlready = h.Manager.To(() => before, v => before = v, 10f, 1f).OnKill(() => kills.Add("before"))!;
        var killer = h.Manager.To(() => 0f, _ => { }, 1f, 1f);
        var notReached = h.Manager.To(() => after, v => after = v, 10f, 1f).OnKill(() => kills.Add("after"))!;
        var otherLane = h.Manager.To(() => position, v => position = v, new Vector3(10f), 1f)
            .OnKill(() => kills.Add("vector"))!;
        h.Pass(0.25f);
        killer.OnUpdate(() =>
        {
            passedAlready.Kill();
            notReached.Kill();
            otherLane.Kill();
        });

        h.Pass(0.25f);
        // The first pass brought all three to 2.5. In the second only the tween ahead of the
        // killer moved on to 5; the others kept their value.
        Assert.Equal((5f, 2.5f, new Vector3(2.5f)), (before, after, position));
        // A tween killed before its turn gets its kill callback in the same pass. One that had
        // already moved waits for the next pass.
        Assert.Equal(["after", "vector"], kills);

        h.Pass(0.25f);
        // The killer's callback has fired again by now, yet no name appears twice: killing a dead
        // tween does not repeat its callback.
        Assert.Equal(["after", "vector", "before"], kills);
        Assert.Equal(1, h.Manager.ActiveCount);
    }

    [Fact]
    public void A_tween_created_and_killed_by_a_callback_never_moves_and_is_removed_by_the_next_pass()
    {
        using var h = new TweenHarness();
        // A start value that the tween from 0 to 1 would not write, so any setter call would show.
        float created = -1f;
        int kills = 0;
        var running = h.Manager.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        h.Pass(0.1f);
        running.OnUpdate(() =>
        {
            // The callback removes itself first; otherwise each later pass would create one more
            // tween.
            running.OnUpdate(null);
            h.Manager.To(() => 0f, v => created = v, 1f, 1f).OnKill(() => kills++).Kill();
        });

        h.Pass(0.1f);
        // The killed tween still counts as active when the pass that created it ends, and its kill
        // callback has not run.
        Assert.Equal((2, 0), (h.Manager.ActiveCount, kills));
        h.Pass(0.1f);

        Assert.Equal((1, 1), (h.Manager.ActiveCount, kills));
        Assert.Equal(-1f, created);
    }

    [Fact]
    public void A_tween_created_by_a_kill_callback_moves_from_the_next_pass()
    {
        using var h = new TweenHarness();
        float created = 0f;
        h.Manager.To(() => 0f, _ => { }, 1f, 0.5f)
            .OnKill(() => h.Manager.To(() => created, v => created = v, 10f, 1f));

        // The 0.5 s tween completes here and its kill callback creates the new one, which must not
        // receive this pass's time.
        h.Pass(0.5f);
        Assert.Equal(0f, created);
        h.Pass(0.5f);

        Assert.Equal(5f, created);
    }

    [Theory]
    // What the general setter does on its third call, a step its lane makes alone, and the log it leaves.
    [InlineData("pause", "set 1 | set 2 | set 3 pause pause | |")]
    [InlineData("kill", "set 1 | set 2 | set 3 | kill |")]
    [InlineData("restart", "set 1 | set 2 | set 3 set 0 rewind pause rewind | set 1 |")]
    public void A_general_setter_that_controls_its_running_tween_gets_the_checks_of_a_full_step(string call, string expected)
    {
        using var h = new TweenHarness();
        int sets = 0;
        // Declared ahead of the assignment because the setter refers to the tween. The setter
        // first needs it on its third call, long after To has returned.
        TweenCore<float, float, FloatOptions>? t = null;
        t = h.Manager.To(() => 0f, v =>
        {
            h.Log.Add("set " + v);
            // Only the third call acts. A restart calls the setter again with 0 from inside this
            // call, and that fourth call leaves here instead of restarting without end.
            if (++sets != 3)
            {
                return;
            }
            switch (call)
            {
                case "pause":
                    t.Pause();
                    break;
                case "kill":
                    t.Kill();
                    break;
                default:
                    t.Restart();
                    break;
            }
        }, 10f, 10f);
        // No update callback is added, as that would keep the tween on the full step. In the
        // expected logs the second "pause" comes from the check after the step, the first from the
        // call itself.
        t.OnRewind(() => h.Log.Add("rewind")).OnPause(() => h.Log.Add("pause")).OnKill(() => h.Log.Add("kill"));

        h.Passes(4, 1f);

        Assert.Equal(expected, h.Text);
    }

    [Fact]
    public void A_paused_running_tween_stands_still_and_resumes_where_it_stopped()
    {
        using var h = new TweenHarness();
        var t = h.Manager.To(() => h.Value, v => h.Value = v, 10f, 1f);
        h.Pass(0.25f);
        h.Pass(0.25f);

        t.Pause();
        h.Pass(0.25f);
        h.Pass(0.25f);
        // The two passes while paused add 0.5 s that must not count, so position_ stays at 0.5.
        Assert.Equal((0.5f, 5f), (t.position_, h.Value));

        t.Play();
        h.Pass(0.25f);
        Assert.Equal((0.75f, 7.5f), (t.position_, h.Value));
    }

    /// <summary>
    /// These keys must match the cases in Shortcut and Written. Both treat an unknown name as
    /// "fade", so a misspelt key would test the wrong thing without failing.
    /// </summary>
    private static readonly string[] ShortcutNames = ["move", "moveX", "scale", "anchor", "anchorY", "anchor3D", "fade"];

    public static TheoryData<string> Shortcuts() => new(ShortcutNames);

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Destroying_the_element_of_a_running_shortcut_tween_leaves_it_harmless(string shortcut)
    {
        using var h = new TweenHarness();
        var element = new SceneObject("element");
        var t = Shortcut(element, shortcut, 0.5f);
        h.Pass(0.1f);
        h.Pass(0.1f);

        EngineObject.DestroyImmediate(element);
        h.Pass(0.1f);
        // One second goes past the end of the 0.5 s tween, so it must complete and be removed
        // although its element is gone.
        h.Pass(1f);

        Assert.True(t.is_complete_);
        Assert.False(t.IsActive);
    }

    [Theory]
    // A tween with an update callback takes the full step every pass; its twin without one runs in its
    // lane after the first pass. Both must write the same values.
    [InlineData("move", Ease.OutQuad, LoopType.Yoyo)]
    [InlineData("moveX", Ease.InOutElastic, LoopType.Restart)]
    [InlineData("scale", Ease.OutBounce, LoopType.Yoyo)]
    [InlineData("anchor", Ease.InBack, LoopType.Yoyo)]
    [InlineData("anchorY", Ease.InOutSine, LoopType.Restart)]
    [InlineData("anchor3D", Ease.OutExpo, LoopType.Yoyo)]
    [InlineData("fade", Ease.InOutCubic, LoopType.Yoyo)]
    public void A_lane_step_writes_what_the_full_step_writes(string shortcut, Ease ease, LoopType loopType)
    {
        using var h = new TweenHarness();
        var full = new SceneObject("full");
        var lane = new SceneObject("lane");
        Shortcut(full, shortcut, 0.7f).SetEase(ease).SetLoops(3, loopType).OnUpdate(() => { });
        var inLane = Shortcut(lane, shortcut, 0.7f).SetEase(ease).SetLoops(3, loopType)!;

        for (int i = 0; i < 40; i++)
        {
            // Growing steps add up to 2.78 s, more than the three loops of 0.7 s. Loop ends thus
            // fall at uneven points inside a step, and both tweens finish.
            h.Pass(0.05f + 0.001f * i);
            Assert.Equal(Written(full, shortcut), Written(lane, shortcut));
        }
        Assert.False(inLane.IsActive);
    }

    [Fact]
    public void A_pass_over_running_shortcut_and_general_tweens_of_every_kind_allocates_nothing()
    {
        using var h = new TweenHarness();
        // Forty elements go through the shortcuts and eases, and the differing durations spread
        // the loop ends over many passes. Endless loops keep a tween from being removed while
        // bytes are counted.
        for (int i = 0; i < 40; i++)
        {
            Shortcut(new SceneObject("element"), ShortcutNames[i % ShortcutNames.Length], 0.3f + 0.01f * i)
                .SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 31));
            var anchored = Vector2.Zero;
            h.Manager.To(() => anchored, v => anchored = v, Vector2.One, 0.4f).SetLoops(-1);
        }

        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                h.Pass(0.05f);
            }
        });

        Assert.Equal(0L, bytes);
    }

    private static Tweener Shortcut(SceneObject element, string shortcut, float duration)
    {
        // The local functions add a component or set the start position only when their case is
        // chosen. Call Shortcut once for an element, since it adds components.
        RectTransform Rect() => element.AddComponent<RectTransform>();
        Transform Placed()
        {
            element.Transform.Position = new Vector3(1f, 2f, 3f);
            return element.Transform;
        }
        return shortcut switch
        {
            "move" => Placed().DOMove(new Vector3(4f, 5f, 6f), duration),
            "moveX" => Placed().DOMoveX(-4f, duration),
            "scale" => Placed().DOScale(3f, duration),
            "anchor" => Rect().DOAnchorPos(new Vector2(4f, -5f), duration),
            "anchorY" => Rect().DOAnchorPosY(7f, duration),
            "anchor3D" => Rect().DOAnchorPos3D(new Vector3(4f, 5f, 6f), duration),
            _ => element.AddComponent<CanvasGroup>().DOFade(0.2f, duration),
        };
    }

    /// <summary>
    /// Widens each target to a Vector3 so that one comparison serves them all. The single-axis
    /// shortcuts return the full position, which also shows a stray write to another axis.
    /// </summary>
    private static Vector3 Written(SceneObject element, string shortcut) => shortcut switch
    {
        "move" or "moveX" => element.Transform.Position,
        "scale" => element.Transform.LocalScale,
        "anchor" or "anchorY" or "anchor3D" => element.GetComponent<RectTransform>()!.AnchoredPosition3D,
        _ => new Vector3(element.GetComponent<CanvasGroup>()!.Alpha),
    };
}
