using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;

namespace Moonhost.Bench.Tweening;

/// <summary>
/// One update pass over <see cref="Count"/> running tweens (the per-item column gives the cost per tween), against the limit (a plain loop that advances
/// the same times, evaluates the same curve and writes the same fields directly) and against what a
/// script would otherwise do: the same motion computed in a Lua loop in the host's Lua state, writing
/// Lua table fields (a lower bound: no crossing into host objects).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class TweenPassBenchmark
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    private const float Step = 1f / 60f;
    private const float Duration = 2f;
    private const Ease Curve = Ease.OutQuad;

    private FloatTarget[] floats_ = [];
    private VectorTarget[] vectors_ = [];
    private float[] elapsed_ = [];
    private EngineContext? engine_;
    private LuaContext? lua_;
    private LuaFunction? luaStep_;

    // OutQuad, as the scripts would write it, over Count records of a time and a value.
    private const string LuaMotion = """
        local count, duration = ...
        local items = {}
        for i = 1, count do items[i] = { t = 0, x = 0, y = 0, z = 0 } end
        function step_float(dt)
          for i = 1, count do
            local it = items[i]
            local t = it.t + dt
            if t >= duration then t = t - duration end
            it.t = t
            local s = t / duration
            it.x = 100 * (-s * (s - 2))
          end
        end
        function step_vector3(dt)
          for i = 1, count do
            local it = items[i]
            local t = it.t + dt
            if t >= duration then t = t - duration end
            it.t = t
            local s = t / duration
            local e = -s * (s - 2)
            it.x, it.y, it.z = e, 2 * e, 3 * e
          end
        end
        """;

    [Params(ValueKind.Float, ValueKind.Vector3)]
    public ValueKind Kind { get; set; }

    public enum ValueKind
    {
        Float,
        Vector3,
    }

    [GlobalSetup]
    public void Setup()
    {
        floats_ = new FloatTarget[Count];
        vectors_ = new VectorTarget[Count];
        elapsed_ = new float[Count];
        engine_ = new EngineContext();
        TweenManager manager = TweenManager.Instance;
        for (int i = 0; i < Count; i++)
        {
            // Endless yoyo loops keep every tween running however many passes the benchmark makes.
            if (Kind == ValueKind.Float)
            {
                var target = floats_[i] = new FloatTarget();
                manager.To(() => target.value, v => target.value = v, 100f, Duration)
                    .SetEase(Curve).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                var target = vectors_[i] = new VectorTarget();
                manager.To(() => target.value, v => target.value = v, new Vector3(1f, 2f, 3f), Duration)
                    .SetEase(Curve).SetLoops(-1, LoopType.Yoyo);
            }
        }
        manager.UpdateTweens(UpdateType.Normal, Step);

        lua_ = new LuaContext();
        if (!lua_.DoString($"assert(load([[{LuaMotion}]]))({Count}, {Duration})", "=tween-motion"))
        {
            throw new InvalidOperationException("The Lua motion script failed to load; see the log.");
        }
        luaStep_ = lua_.GetFunction(Kind == ValueKind.Float ? "step_float" : "step_vector3");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        luaStep_?.Dispose();
        lua_?.Dispose();
        engine_?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        if (Kind == ValueKind.Float)
        {
            for (int i = 0; i < Count; i++)
            {
                float t = Advance(i);
                floats_[i].value = 100f * EaseManager.Evaluate(Curve, t, Duration, 1.70158f, 0f);
            }
        }
        else
        {
            var end = new Vector3(1f, 2f, 3f);
            for (int i = 0; i < Count; i++)
            {
                float t = Advance(i);
                vectors_[i].value = end * EaseManager.Evaluate(Curve, t, Duration, 1.70158f, 0f);
            }
        }
    }

    [Benchmark]
    public void TweenPass() => TweenManager.Instance.UpdateTweens(UpdateType.Normal, Step);

    [Benchmark]
    public void LuaLoop() => luaStep_!.Call(Step);

    private float Advance(int i)
    {
        float t = elapsed_[i] + Step;
        if (t >= Duration)
        {
            t -= Duration;
        }
        elapsed_[i] = t;
        return t;
    }

    private sealed class FloatTarget
    {
        public float value;
    }

    private sealed class VectorTarget
    {
        public Vector3 value;
    }
}
