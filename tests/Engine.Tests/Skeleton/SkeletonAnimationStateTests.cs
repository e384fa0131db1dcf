/*
 * Checks the state object that plays skeleton animations on tracks: mixing, callbacks, queueing,
 * time scales and refused names. xUnit builds a new instance for each test, so _log starts empty;
 * Recording() returns a state whose callbacks fill it. Tests set or queue animations, move time on
 * with Update, then compare the log or, through ArmRotation, the pose. Steps such as 0.125 add up
 * without rounding in binary, so ends of passes and mixes are hit exactly.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Skeletons;

public class SkeletonAnimationStateTests
{
    readonly SkeletonData _data = StickFigure.Data();
    readonly List<string> _log = [];

    SkeletonAnimationState Recording()
    {
        var state = new SkeletonAnimationState(_data);
        // Assigned with =, so these handlers come first; one that a test adds with += runs after
        // the entry has been logged.
        state.TrackStarted = (track, name) => _log.Add($"start {track} {name}");
        state.TrackCompleted = (track, name) => _log.Add($"complete {track} {name}");
        state.TrackEnded = (track, name) => _log.Add($"end {track} {name}");
        state.EventFired = (name, number, text) => _log.Add($"event {name} {number} {text}");
        return state;
    }

    /// <summary>
    /// Poses a new skeleton on each call, so the angle in degrees depends on the state alone and
    /// not on an earlier Apply.
    /// </summary>
    float ArmRotation(SkeletonAnimationState state)
    {
        var skeleton = new Skeleton(_data);
        state.Apply(skeleton);
        return skeleton.FindBone("arm")!.Rotation;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 30f)]    // halfway through the 0.5 s mix: half of 0° and half of 60°
    [InlineData(0.125f, 15f)]
    [InlineData(0.5f, 60f)]
    [InlineData(2f, 60f)]
    public void Mixing_blends_from_the_old_pose_to_the_new_over_the_mix_duration(float elapsed, float expected)
    {
        var state = new SkeletonAnimationState(_data);
        state.SetAnimation(0, "hold", loop: true);
        state.Update(0.1f);
        // The data mixes hold into raise over 0.5 s, so the weight of raise is elapsed / 0.5, at
        // most 1. After 0.125 s that is 0.25 × 60° = 15°; after 2 s it is still 60°.
        state.SetAnimation(0, "raise", loop: true);
        state.Update(elapsed);

        Assert.InRange(ArmRotation(state), expected - 1e-3f, expected + 1e-3f);
    }

    [Fact]
    public void A_blended_out_entry_ends_when_its_mix_is_over_and_an_unmixed_one_at_once()
    {
        var state = Recording();
        state.SetAnimation(0, "hold", loop: true);
        state.SetAnimation(0, "raise", loop: true);
        // Even a step of zero fires the key at time 0. There is no end for hold yet because it is
        // still blending out, and the entry ends in a space because the event has no text.
        Assert.Equal(["start 0 hold", "start 0 raise", "event begin 0 "], Drain(state, 0f));
        Assert.Empty(Drain(state, 0.25f));
        // The two steps of 0.25 s add up to the 0.5 s mix, so hold ends on this one.
        Assert.Equal(["end 0 hold"], Drain(state, 0.25f));
        Assert.Null(state.GetCurrent(0)!.MixingFrom);

        state.SetAnimation(0, "swing", loop: true);   // no mix from raise to swing: raise ends at once
        // Null skips Update, which shows that SetAnimation itself reports both the end and the
        // start.
        Assert.Equal(["end 0 raise", "start 0 swing"], Drain(state, null));
    }

    [Fact]
    public void Interrupting_a_mix_ends_the_entry_blending_out_and_blends_from_the_one_blending_in()
    {
        var state = Recording();
        state.SetMix("raise", "swing", 0.5f);
        state.SetAnimation(0, "hold", loop: true);
        state.SetAnimation(0, "raise", loop: true);
        state.Update(0.25f);
        _log.Clear();
        // Comes 0.25 s into the 0.5 s mix. Only one entry can blend out here, so hold ends early
        // and raise takes its place as the source.
        var swing = state.SetAnimation(0, "swing", loop: true);

        Assert.Equal(["end 0 hold", "start 0 swing"], _log);
        Assert.Equal("raise", swing.MixingFrom!.AnimationName);
        Assert.Null(swing.MixingFrom.MixingFrom);
    }

    [Fact]
    public void State_mixes_override_the_data_and_the_default_applies_to_other_pairs()
    {
        var state = new SkeletonAnimationState(_data) { DefaultMix = 0.2f };
        state.SetMix("raise", "hold", 1f);
        // A pair set on the state would win, then one from the data, then DefaultMix. Pairs have a
        // direction: hold to raise keeps the data's 0.5 although raise to hold was set to 1, and
        // swing to hold is in neither, so it gets 0.2.
        Assert.Equal(0.5f, state.GetMix("hold", "raise"));
        Assert.Equal(1f, state.GetMix("raise", "hold"));
        Assert.Equal(0.2f, state.GetMix("swing", "hold"));
        Assert.Throws<ArgumentException>(() => state.SetMix("raise", "jump", 1f));
    }

    [Fact]
    public void Events_fire_once_per_loop_with_their_payload_and_each_pass_completes()
    {
        var state = Recording();
        state.SetAnimation(0, "swing", loop: true);
        _log.Clear();
        for (int i = 0; i < 24; i++)   // three passes in steps of 1/8 s
            state.Update(0.125f);

        Assert.Equal(6, _log.Count(l => l.StartsWith("event")));
        Assert.Equal(3, _log.Count(l => l.StartsWith("complete")));
        // swing lasts 1 s with keys at 0.25 and 0.75, so each pass gives two events and then its
        // completion.
        Assert.Equal(["event step 1 L", "event step 2 R", "complete 0 swing"], _log.Take(3));
    }

    [Fact]
    public void One_long_step_over_several_passes_fires_every_event_of_each_pass()
    {
        var state = Recording();
        state.SetAnimation(0, "swing", loop: true);
        state.Update(3f);
        _log.Clear();
        state.Update(2.5f);   // 3.0 → 5.5: keys at 3.25, 3.75, 4.25, 4.75, 5.25

        Assert.Equal(5, _log.Count(l => l.StartsWith("event")));
        // The passes end at 4.0 and 5.0 within this step; the end at 3.0 belonged to the first
        // update, whose entries were cleared.
        Assert.Equal(2, _log.Count(l => l.StartsWith("complete")));
    }

    [Fact]
    public void An_event_at_time_zero_fires_on_the_first_step_and_again_at_each_wrap()
    {
        var state = Recording();
        state.SetAnimation(0, "raise", loop: true);
        for (int i = 0; i < 12; i++)   // 1.5 passes
            state.Update(0.125f);

        // One firing comes from the first step and one from the wrap at 1.0 s; stepping exactly
        // onto the wrap must not fire it twice.
        Assert.Equal(2, _log.Count(l => l == "event begin 0 "));
    }

    [Fact]
    public void A_non_looping_entry_completes_once_and_holds()
    {
        var state = Recording();
        state.SetAnimation(0, "swing", loop: false);
        // 20 steps make 2.5 s, well past the 1 s animation, so a second completion or a pose that
        // moves on would show.
        for (int i = 0; i < 20; i++)
            state.Update(0.125f);

        Assert.Single(_log, l => l.StartsWith("complete"));
        Assert.Equal(2, _log.Count(l => l.StartsWith("event")));
        Assert.True(state.GetCurrent(0)!.IsComplete);
        Assert.Equal(90f, ArmRotation(state));
    }

    [Fact]
    public void Time_scales_of_the_state_and_the_entry_multiply()
    {
        var state = new SkeletonAnimationState(_data) { TimeScale = 2f };
        var entry = state.SetAnimation(0, "swing", loop: true);
        entry.TimeScale = 0.25f;
        state.Update(1f);
        // 1 s × 2 (state) × 0.25 (entry) = 0.5 s of track time. A state scale of 0 then freezes
        // the entry.
        Assert.Equal(0.5f, entry.TrackTime);

        state.TimeScale = 0f;
        state.Update(1f);
        Assert.Equal(0.5f, entry.TrackTime);
    }

    [Fact]
    public void A_queued_animation_starts_after_the_first_pass_or_its_delay()
    {
        var state = Recording();
        state.SetAnimation(0, "swing", loop: true);
        // A delay of 0 waits for the current pass to end rather than starting at once, so hold
        // begins after swing's 1 s, which is the eight steps below.
        var hold = state.AddAnimation(0, "hold", loop: true, delay: 0f);
        hold.TimeScale = 2f;
        var blink = state.AddAnimation(0, "blink", loop: false, delay: 0.5f);
        // Gives the entry its own mix, so that hold is still blending out when MixingFrom is read.
        // The 0.5 delay above counts in hold's scaled track time.
        blink.MixDuration = 0.25f;
        for (int i = 0; i < 8; i++)
            state.Update(0.125f);
        Assert.Same(hold, state.GetCurrent(0));
        Assert.Contains("end 0 swing", _log);

        for (int i = 0; i < 2; i++)   // hold plays at twice the speed: 0.5 s of it in 0.25 s
            state.Update(0.125f);
        Assert.Same(blink, state.GetCurrent(0));
        Assert.Equal("hold", blink.MixingFrom!.AnimationName);
    }

    [Fact]
    public void A_callback_may_start_the_next_animation_and_its_start_reports_in_the_same_pass()
    {
        var state = Recording();
        state.TrackCompleted += (track, name) =>
        {
            if (name == "swing")
                state.SetAnimation(track, "hold", loop: true);
        };
        state.SetAnimation(0, "swing", loop: false);
        _log.Clear();
        state.Update(1f);

        // SetAnimation is called from inside the completion callback, yet the end of swing and the
        // start of hold are both reported before that same Update returns.
        Assert.Equal(["event step 1 L", "event step 2 R", "complete 0 swing", "end 0 swing", "start 0 hold"], _log);
        Assert.Equal("hold", state.GetCurrentName(0));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var engine = new EngineContext(new HeadlessBackend());
        var errors = new List<string>();
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Exception) errors.Add(text); };
        var state = Recording();
        // Throws when the track starts; the event key at 0.25 s must still reach its own callback
        // during the 0.5 s update.
        state.TrackStarted += (_, _) => throw new InvalidOperationException("boom");
        state.SetAnimation(0, "swing", loop: true);
        state.Update(0.5f);

        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Contains("event step 1 L", _log);
    }

    [Theory]
    [InlineData("jump", "no animation 'jump'")]
    [InlineData(null, "name")]
    public void Unknown_animations_are_refused_with_the_known_ones_listed(string? name, string expected)
    {
        var state = new SkeletonAnimationState(_data);
        // ThrowsAny also accepts derived types such as ArgumentNullException, which Throws would
        // reject.
        var error = Assert.ThrowsAny<ArgumentException>(() => state.SetAnimation(0, name!, loop: true));
        Assert.Contains(expected, error.Message);
        Assert.Null(state.GetCurrent(0));
    }

    /// <summary>
    /// Returns what was logged since the last clear, as a copy because _log is emptied. A null step
    /// only reads, while 0 still calls Update.
    /// </summary>
    List<string> Drain(SkeletonAnimationState state, float? step)
    {
        if (step is { } dt)
            state.Update(dt);
        var copy = new List<string>(_log);
        _log.Clear();
        return copy;
    }
}
