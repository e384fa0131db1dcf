/*
 * Exercises the frame profiler through a component that opens nested samples in its Update, then
 * reads the totals of the last frame by name. The tests record through the static Profiler and
 * read from the FrameProfiler of the fixture's context, so a fixture has to exist before a sample
 * is opened or a component is added.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Profiling;

public class ProfilerTests
{
    private sealed class Sampling : Behaviour
    {
        public int Inner = 2;
        public bool LeaveOpen;

        protected internal override void Update()
        {
            Profiler.BeginSample("ai");
            for (int i = 0; i < Inner; i++)
            {
                Profiler.BeginSample("ai.path");
                // The spin gives the inner sample a measurable length; without it the check that
                // its time is above zero could fail.
                Thread.SpinWait(2000);
                Profiler.EndSample();
            }
            if (!LeaveOpen)
                Profiler.EndSample();
        }
    }

    private static FrameProfiler Of(EngineFixture engine) => engine.Context.Subsystem<FrameProfiler>();

    /// <summary>
    /// ToDictionary throws on a duplicate key, so each lookup also checks that repeated samples
    /// were merged into one entry per name.
    /// </summary>
    private static Dictionary<string, ProfilerSample> ByName(FrameProfiler profiler) =>
        profiler.LastFrame.ToArray().ToDictionary(s => s.Name);

    [Fact]
    public void SamplesAreSummedPerNameForTheLastFrameBesideTheEnginePhases()
    {
        using var engine = new EngineFixture();
        var sampling = new SceneObject("s").AddComponent<Sampling>();
        engine.Context.RunFrame();

        var samples = ByName(Of(engine));
        Assert.Equal(1, samples["ai"].Calls);
        Assert.Equal(2, samples["ai.path"].Calls);
        Assert.True(samples["ai"].Milliseconds >= samples["ai.path"].Milliseconds);   // nested time is inside
        Assert.True(samples["ai.path"].Milliseconds > 0);
        Assert.True(samples["Update"].Milliseconds >= samples["ai"].Milliseconds);
        Assert.All(["Update", "Late update", "Canvas update", "Render"], phase => Assert.Equal(1, samples[phase].Calls));

        sampling.Enabled = false;
        engine.Context.RunFrame();
        Assert.False(ByName(Of(engine)).ContainsKey("ai"));   // a frame starts from zero
    }

    [Fact]
    public void ASampleLeftOpenIsClosedWithItsPhaseAndWarnedOnce()
    {
        using var engine = new EngineFixture();
        var warnings = new List<string>();
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };
        new SceneObject("s").AddComponent<Sampling>().LeaveOpen = true;

        // Three frames each leave "ai" open, yet a single warning is expected, so the warning must
        // not repeat with each frame.
        engine.Context.RunFrames(3);

        Assert.Equal(0, Of(engine).OpenCount);
        var warning = Assert.Single(warnings);
        Assert.Contains("\"ai\" was still open at the end of its frame phase", warning);
        Assert.Equal(1, ByName(Of(engine))["Update"].Calls);   // the phase's own sample stays whole
    }

    [Fact]
    public void EndWithoutBeginIsAnErrorAndADisabledProfilerRecordsNothing()
    {
        using var engine = new EngineFixture();
        var e = Assert.Throws<InvalidOperationException>(Profiler.EndSample);
        Assert.Contains("no sample open", e.Message);

        Profiler.Enabled = false;
        Profiler.BeginSample("off");
        Profiler.EndSample();
        // Even the engine's own phases must be missing from this frame, not just the "off" sample.
        engine.Context.RunFrame();
        Assert.True(Of(engine).LastFrame.IsEmpty);
    }
}
