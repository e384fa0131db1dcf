using System.Collections;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Routines;

/// <summary>Frames are 0.1 s long; the journal notes the frame number at each step.</summary>
public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = [];
        public int CallCount;

        public void Note(string what) => Journal.Add($"{what}@{Moonhost.Engine.Time.FrameCount}");

        /// <summary>
        /// Reached through the string "Ping", so renaming it breaks the delayed-call tests without
        /// a compile error. It must stay free of parameters, since the lookup by name accepts only
        /// such methods.
        /// </summary>
        private void Ping()
        {
            CallCount++;
            Note("ping");
        }
    }

    private sealed class TestOperation : EngineOperation
    {
        /// <summary>
        /// Lets the test choose the moment of completion, between two frames of its choice.
        /// </summary>
        public void Finish() => Complete();
    }

    private static (EngineFixture, Host) Setup()
    {
        // The fixture is made before the host, whose constructor is handed no engine.
        var engine = new EngineFixture(frameTime: 0.1f);
        var host = new SceneObject("host").AddComponent<Host>();
        return (engine, host);
    }

    /// <summary>
    /// As an iterator it runs nothing until it is first advanced, so "begin" marks the first step
    /// and not the call to Steps. With n waits a full run leaves n + 1 entries.
    /// </summary>
    private static IEnumerator Steps(Host h, params object?[] waits)
    {
        h.Note("begin");
        foreach (var w in waits)
        {
            yield return w;
            h.Note("after " + (w?.GetType().Name ?? "null"));
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        engine.Context.RunFrame();
        h.StartRoutine(Steps(h, null, null));
        Assert.Equal(["begin@1"], h.Journal);
        engine.Context.RunFrames(3);
        Assert.Equal(["begin@1", "after null@2", "after null@3"], h.Journal);
    }

    [Fact]
    public void SecondsWaitsFollowScaledTimeAndUnscaledWaitsIgnoreTheScale()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        engine.Context.Clock.TimeScale = 0.5f;
        var scaled = h.StartRoutine(Steps(h, new WaitSeconds(0.3f)));
        var unscaled = h.StartRoutine(Steps(h, new WaitSecondsUnscaled(0.3f)));
        engine.Context.RunFrames(7);
        // 0.05 scaled seconds per frame: 0.3 is reached in frame 6; 0.3 unscaled in frame 3.
        Assert.Contains("after WaitSecondsUnscaled@3", h.Journal);
        Assert.Contains("after WaitSeconds@6", h.Journal);
        // Each body ends right after its single wait, so both routines are done in the frame that
        // resumes them.
        Assert.True(scaled.IsDone && unscaled.IsDone);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameAfterRendering()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var order = new List<string>();
        engine.Context.AddPhaseHandler(FramePhase.Render, () => order.Add("render"));
        engine.Context.AddPhaseHandler(FramePhase.Cleanup, () => order.Add("cleanup"));
        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add("end of frame 1");
            // This wait is made while frame 1's end-of-frame routines are being resumed, and it
            // must hold until frame 2 instead of resuming again at once.
            yield return WaitEndOfFrame.Instance;
            order.Add("end of frame 2");
        }
        engine.Context.AddPhaseHandler(FramePhase.Update, () =>
        {
            // The frame check keeps the handler from starting a second Body in frame 2, which
            // would add its own entries to the order.
            if (Moonhost.Engine.Time.FrameCount == 1) h.StartRoutine(Body());
        });
        engine.Context.RunFrames(2);
        Assert.Equal(["render", "end of frame 1", "cleanup", "render", "end of frame 2", "cleanup"], order);
    }

    [Fact]
    public void NestedRoutinesAndEnumeratorsAreWaitedFor()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        IEnumerator Inner(string name)
        {
            h.Note(name + " start");
            yield return null;
            h.Note(name + " end");
        }
        IEnumerator Outer()
        {
            yield return Inner("enumerator");
            h.Note("outer after enumerator");
            // StartRoutine runs the inner routine's first step before it returns, hence "routine
            // start@1". The yield then waits for its end, and both resume in frame 2.
            var routine = h.StartRoutine(Inner("routine"));
            yield return routine;
            h.Note("outer after routine");
        }
        h.StartRoutine(Outer());
        engine.Context.RunFrames(3);
        Assert.Equal(
            ["enumerator start@0", "enumerator end@1", "outer after enumerator@1", "routine start@1", "routine end@2", "outer after routine@2"],
            h.Journal);
    }

    [Fact]
    public void AWaiterGoesOnWhenTheRoutineItWaitsForIsStopped()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        // At 0.1 s a frame this wait needs about 1000 frames, so only the stop can release the
        // waiter.
        var endless = h.StartRoutine(Steps(h, new WaitSeconds(100f)));
        IEnumerator Waiter()
        {
            yield return endless;
            h.Note("waiter resumed");
        }
        h.StartRoutine(Waiter());
        engine.Context.RunFrame();
        h.StopRoutine(endless);
        Assert.Equal(["begin@0", "waiter resumed@1"], h.Journal);
    }

    [Fact]
    public void OperationWaitResumesWhenTheOperationIsDone()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var op = new TestOperation();
        int completions = 0;
        op.Completed += _ => completions++;
        h.StartRoutine(Steps(h, op));
        engine.Context.RunFrames(2);
        Assert.Equal(["begin@0"], h.Journal);
        op.Finish();
        engine.Context.RunFrame();
        Assert.Equal(["begin@0", "after TestOperation@3"], h.Journal);
        Assert.Equal(1, completions);
        op.Completed += _ => completions++;   // late subscribers are called at once
        Assert.Equal(2, completions);
    }

    [Fact]
    public void StopRoutineAndStopAllEndRoutines()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var a = h.StartRoutine(Steps(h, null, null));
        h.StartRoutine(Steps(h, null, null));
        // Stopped before any frame, the first routine leaves only its "begin"; the single "after
        // null@1" comes from the second.
        h.StopRoutine(a);
        Assert.True(a.IsDone);
        engine.Context.RunFrame();
        Assert.Equal(["begin@0", "begin@0", "after null@1"], h.Journal);
        h.StopAllRoutines();
        engine.Context.RunFrames(2);
        // Without the stop, the second routine would have added "after null@2" as a fourth entry.
        Assert.Equal(3, h.Journal.Count);
    }

    [Fact]
    public void RoutinesEndWithTheirOwnerAndKeepRunningWhileItIsInactive()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var r = h.StartRoutine(Steps(h, null, null, null));
        h.SceneObject.SetActive(false);
        engine.Context.RunFrame();
        // The entries are "begin" and one "after null", the latter made while the object was
        // inactive. Two waits are still left, so the routine can only be done later because its
        // owner was destroyed.
        Assert.Equal(2, h.Journal.Count);
        EngineObject.DestroyImmediate(h.SceneObject);
        engine.Context.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.Equal(2, h.Journal.Count);
    }

    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var errors = new List<string>();
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Exception) errors.Add(text); };
        IEnumerator Bad()
        {
            // Yielding first moves the throw to frame 1, out of the StartRoutine call, so the
            // failure happens while the engine is resuming routines.
            yield return null;
            throw new FormatException("bad step");
        }
        var bad = h.StartRoutine(Bad());
        var good = h.StartRoutine(Steps(h, null, null));
        engine.Context.RunFrames(2);
        Assert.True(bad.IsDone);
        Assert.Equal(["FormatException: bad step"], errors);
        Assert.Contains("after null@2", h.Journal);
        Assert.True(good.IsDone);
    }

    [Fact]
    public void DelayedCallsByNameAndDelegateInScaledTime()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        // Frame 2 reaches only 0.2 s, so a delay of 0.25 s is served in frame 3, at 0.3 s.
        h.Invoke("Ping", 0.25f);
        h.Invoke(() => h.Note("action"), 0.1f);
        Assert.True(h.IsInvoking("Ping"));
        engine.Context.RunFrames(3);
        Assert.Equal(["action@1", "ping@3"], h.Journal);
        Assert.False(h.IsInvoking("Ping"));
    }

    [Fact]
    public void RepeatingCallsRunAtTheirRateUntilCancelled()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        h.InvokeRepeating("Ping", 0.1f, 0.2f);
        engine.Context.RunFrames(6);
        // due at 0.1, 0.3, 0.5 (frames 1, 3, 5)
        Assert.Equal(["ping@1", "ping@3", "ping@5"], h.Journal);
        h.CancelInvoke("Ping");
        // The next calls would be due at 0.7 and 0.9 s, within these four frames, so an unchanged
        // count shows that the cancel worked.
        engine.Context.RunFrames(4);
        Assert.Equal(3, h.CallCount);
    }

    [Fact]
    public void DelayedCallsKeepRunningWhileInactiveAndDieWithTheOwner()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        h.InvokeRepeating("Ping", 0.1f, 0.1f);
        h.SceneObject.SetActive(false);
        engine.Context.RunFrames(2);
        Assert.Equal(2, h.CallCount);
        EngineObject.Destroy(h.SceneObject);
        engine.Context.RunFrames(3);
        Assert.Equal(3, h.CallCount);   // the frame of the deferred destroy still ran it
    }

    [Fact]
    public void InvokingAnUnknownMethodLogsAnError()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        var errors = new List<string>();
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Error) errors.Add(text); };
        // The error is logged inside this call, with no frame run, and nothing is left in the
        // queue.
        h.Invoke("NoSuchMethod", 0f);
        Assert.Equal(["Cannot invoke 'NoSuchMethod' on Host 'host': the type has no method of that name without parameters."], errors);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void CancelInvokeInsideADelayedCallStopsTheOthers()
    {
        var (engine, h) = Setup();
        using var _ = engine;
        // Both calls are due in frame 1. The first empties the queue while due calls are being
        // served, so the second must be dropped although its time has come.
        h.Invoke(() => { h.Note("first"); h.CancelInvoke(); }, 0.1f);
        h.Invoke(() => h.Note("second"), 0.1f);
        engine.Context.RunFrames(2);
        Assert.Equal(["first@1"], h.Journal);
    }
}
