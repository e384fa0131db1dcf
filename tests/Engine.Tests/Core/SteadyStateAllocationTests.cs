/*
 * Measures that a settled scene allocates no managed memory per frame. The scene mixes the
 * per-frame work of the engine: behaviour hooks, moving transforms, rectangles under a canvas,
 * routines, repeated calls, a phase handler and an object that is switched on and off. Ten warm-up
 * frames come before the measured rounds of 100.
 */
using System.Collections;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Core;

public class SteadyStateAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Count;
        protected internal override void Update() => Count++;
        protected internal override void FixedUpdate() => Count++;
        /// <summary>
        /// Moving in every frame keeps transform changes part of the measured work.
        /// </summary>
        protected internal override void LateUpdate() => Transform.LocalPosition += Vector3.UnitX;
        protected internal override void OnGui() => Count++;

        public void Tick() => Count++;

        public static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void AFrameOfASteadySceneAllocatesNothing()
    {
        using var engine = new EngineFixture(frameTime: 0.016f);
        var canvas = new SceneObject("canvas").AddComponent<RectTransform>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("o" + i);
            if (i % 2 == 0) o.AddComponent<RectTransform>().SetParent(canvas);
            var b = o.AddComponent<Busy>();
            if (i % 10 == 0)
            {
                b.StartRoutine(Busy.Forever());
                // Repeating calls are set up by delegate here and by method name below, so both
                // ways are measured.
                b.InvokeRepeating(b.Tick, 0f, 0.01f);
                b.InvokeRepeating("Tick", 0f, 0.05f);
            }
        }
        int handlerCalls = 0;
        engine.Context.AddPhaseHandler(FramePhase.Render, () => handlerCalls++);
        // A pooled item toggled every frame, as list widgets do.
        var pooled = new SceneObject("pooled");
        pooled.AddComponent<Busy>();
        new SceneObject("pooled child").Transform.SetParent(pooled.Transform);
        engine.Context.AddPhaseHandler(FramePhase.LateUpdate, () => pooled.SetActive(!pooled.ActiveSelf));
        engine.Context.RunFrames(10);   // starts, snapshots, list growth

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => engine.Context.RunFrames(100)));
        // The phase handler ran once in every frame of the warm-up and the measured rounds.
        Assert.True(handlerCalls >= 210);
        // After the ten warm-up frames only whole rounds of 100 are left, at least two of them by
        // the check above.
        Assert.Equal(0, (handlerCalls - 10) % 100);
        // The object starts active and is toggled once per frame; 10 plus a multiple of 100 is
        // even, so it ends active.
        Assert.True(pooled.ActiveSelf);
    }
}
