using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Host.Tweening;

namespace Moonhost.Bench.Tweening;

/// <summary>
/// One update pass over 10,000 running tweens, per tween, against the limit: a plain loop that advances
/// the same times, evaluates the same curve and writes the same fields directly.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TweenPassBenchmark
{
    private const int Count = 10_000;
    private const float Step = 1f / 60f;
    private const float Duration = 2f;
    private const Ease Curve = Ease.OutQuad;

    private readonly FloatTarget[] floats_ = new FloatTarget[Count];
    private readonly VectorTarget[] vectors_ = new VectorTarget[Count];
    private readonly float[] elapsed_ = new float[Count];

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
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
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

    [Benchmark(OperationsPerInvoke = Count)]
    public void TweenPass() => TweenManager.Instance.UpdateTweens(UpdateType.Normal, Step);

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
