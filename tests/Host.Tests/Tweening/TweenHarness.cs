using System.Globalization;
using Moonhost.Engine;
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

/// <summary>
/// A headless engine with its own tween manager, passes driven by hand, a float value to animate and a
/// log of every setter call and callback in the order they happen.
/// </summary>
internal sealed class TweenHarness : IDisposable
{
    public TweenHarness()
    {
        Engine = new EngineContext();
        Manager = TweenManager.Instance;
    }

    public EngineContext Engine { get; }

    public TweenManager Manager { get; }

    public List<string> Log { get; } = new();

    public float Value;

    /// <summary>A float tween of <see cref="Value"/> whose setter calls are logged as "set v".</summary>
    public TweenCore<float, float, FloatOptions> FloatTween(float end, float duration) =>
        Manager.To(() => Value, v =>
        {
            Value = v;
            Log.Add("set " + v.ToString("0.###", CultureInfo.InvariantCulture));
        }, end, duration);

    /// <summary>Logs every callback of <paramref name="t"/> under a short name.</summary>
    public T Logged<T>(T t) where T : Tween
    {
        t.OnStart(() => Log.Add("start"))
            .OnPlay(() => Log.Add("play"))
            .OnUpdate(() => Log.Add("update"))
            .OnRewind(() => Log.Add("rewind"))
            .OnStepComplete(() => Log.Add("step"))
            .OnComplete(() => Log.Add("complete"))
            .OnPause(() => Log.Add("pause"))
            .OnKill(() => Log.Add("kill"));
        return t;
    }

    public void Pass(float delta) => Manager.UpdateTweens(UpdateType.Normal, delta);

    /// <summary>Runs <paramref name="count"/> passes, ending each with a "|" in the log.</summary>
    public void Passes(int count, float delta)
    {
        for (int i = 0; i < count; i++)
        {
            Pass(delta);
            Log.Add("|");
        }
    }

    public string Text => string.Join(" ", Log);

    public void Dispose() => Engine.Dispose();
}
