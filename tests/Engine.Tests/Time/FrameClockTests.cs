/*
 * Checks how the clock turns frame time into scaled time, unscaled time and fixed steps. The
 * fixture sets how far its clock moves per frame, so a test runs frames through the context and
 * compares sums known in advance. A small behaviour counts the fixed steps and notes the delta it
 * saw, and the static Time class is read to show that it follows the current context.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Time;

public class FrameClockTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            // The full name is needed because this test's own namespace ends in Time, which the
            // short name would find first. During a fixed step the value is the step length, not
            // the frame's delta.
            SeenDelta = Moonhost.Engine.Time.DeltaTime;
        }
    }

    /// <summary>
    /// Steps are frames × frame time × scale / 0.02. Four frames of 0.05 make 0.2 seconds and so
    /// ten steps, and half the scale gives five. What a frame leaves over must carry to the next,
    /// since 2.5 steps cannot run at once.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f, 10, 5)]     // two frames per step
    [InlineData(0.05f, 1f, 4, 10)]     // 2.5 steps per frame, accumulated
    [InlineData(0.05f, 0.5f, 4, 5)]    // the time scale slows fixed steps
    [InlineData(0.05f, 0f, 4, 0)]      // time scale 0 stops them
    public void FixedStepsFollowAccumulatedScaledTime(float frameTime, float scale, int frames, int expectedSteps)
    {
        using var engine = new EngineFixture(frameTime);
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        engine.Context.RunFrame();   // start
        engine.Context.Clock.TimeScale = scale;
        // The first frame starts the component and may already step, so only steps after this
        // count.
        int before = counter.Steps;
        engine.Context.RunFrames(frames);
        Assert.Equal(expectedSteps, counter.Steps - before);
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void LongFramesAreCappedForScaledTimeButNotForUnscaled()
    {
        using var engine = new EngineFixture(0.01f);
        var clock = engine.Context.Clock;
        clock.MaximumDeltaTime = 0.1f;
        engine.Context.RunFrame();
        // The jump adds to the frame's own 0.01, so the second frame lasts 1.01 seconds. Scaled
        // time takes only the cap of 0.1 and totals 0.11, while unscaled time totals 1.02.
        engine.Backend.AdvanceClock(1.0);
        engine.Context.RunFrame();
        Assert.Equal(0.1f, clock.DeltaTime, 5);
        Assert.Equal(1.01f, clock.UnscaledDeltaTime, 4);
        Assert.Equal(0.11, clock.ScaledTime, 4);
        Assert.Equal(1.02, clock.UnscaledTime, 4);
        Assert.Equal(2, clock.FrameCount);
    }

    [Fact]
    public void TimeFacadeReadsTheCurrentContext()
    {
        using var engine = new EngineFixture(0.25f);
        engine.Context.Clock.TimeScale = 2f;
        engine.Context.RunFrames(2);
        // Each frame lasts 0.25 and counts double, so the delta is 0.5 and two frames add up to 1.
        Assert.Equal(0.5f, Moonhost.Engine.Time.DeltaTime);
        Assert.Equal(0.25f, Moonhost.Engine.Time.UnscaledDeltaTime);
        Assert.Equal(1f, Moonhost.Engine.Time.ScaledTime);
        Assert.Equal(2, Moonhost.Engine.Time.FrameCount);
    }

    /// <summary>
    /// NaN needs its own case because a comparison such as less than zero is false for it. Zero is
    /// allowed and stops scaled time.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NegativeTimeScaleIsRefused(float scale)
    {
        using var engine = new EngineFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Context.Clock.TimeScale = scale);
    }
}
