using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Bench.Tweening;

/// <summary>
/// One update pass over <see cref="Count"/> shortcut tweens on scene elements (group opacity fades or
/// world-position moves), against the limit: a plain loop that advances the same times, evaluates the
/// same curve and writes the same property of the same elements.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class TweenShortcutPassBenchmark
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    [Params(Shortcut.Fade, Shortcut.Move)]
    public Shortcut Kind { get; set; }

    public enum Shortcut
    {
        Fade,
        Move,
    }

    private const float Step = 1f / 60f;
    private const float Duration = 2f;
    private const Ease Curve = Ease.OutQuad;
    private static readonly Vector3 MoveEnd = new(1f, 2f, 3f);

    private CanvasGroup[] groups_ = [];
    private Transform[] transforms_ = [];
    private float[] elapsed_ = [];
    private EngineContext? engine_;

    [GlobalSetup]
    public void Setup()
    {
        engine_ = new EngineContext();
        groups_ = new CanvasGroup[Count];
        transforms_ = new Transform[Count];
        elapsed_ = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var element = new SceneObject("element");
            // Endless yoyo loops keep every tween running however many passes the benchmark makes.
            if (Kind == Shortcut.Fade)
            {
                var group = groups_[i] = element.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
                group.DOFade(1f, Duration).SetEase(Curve).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                var transform = transforms_[i] = element.Transform;
                transform.DOMove(MoveEnd, Duration).SetEase(Curve).SetLoops(-1, LoopType.Yoyo);
            }
        }
        TweenManager.Instance.UpdateTweens(UpdateType.Normal, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => engine_?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        if (Kind == Shortcut.Fade)
        {
            for (int i = 0; i < Count; i++)
            {
                float t = Advance(i);
                groups_[i].Alpha = EaseManager.Evaluate(Curve, t, Duration, 1.70158f, 0f);
            }
        }
        else
        {
            for (int i = 0; i < Count; i++)
            {
                float t = Advance(i);
                transforms_[i].Position = MoveEnd * EaseManager.Evaluate(Curve, t, Duration, 1.70158f, 0f);
            }
        }
    }

    [Benchmark]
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
}
