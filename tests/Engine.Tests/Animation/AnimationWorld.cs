using Moonhost.Engine;

namespace Moonhost.Tests.Animation;

/// <summary>A headless engine stepping 0.1 s per frame, with the warnings and clip events it reports.</summary>
internal sealed class AnimationWorld : IDisposable
{
    public AnimationWorld()
    {
        Context = new EngineContext(new HeadlessBackend(64, 64, frameTime: 0.1f));
        Log.MessageLogged += (text, _, kind) => { if (kind != LogKind.Info) Warnings.Add(text); };
        AnimationSystem.For(Context).EventFired += (source, e) => Events.Add((source, e.FunctionName, Time.ScaledTime));
    }

    public EngineContext Context { get; }
    public List<string> Warnings { get; } = [];
    public List<(Component Source, string Name, float At)> Events { get; } = [];

    public void Frames(int count) => Context.RunFrames(count);

    /// <summary>A clip that moves localPosition.x along a straight line: x = slope × t over [0, length].</summary>
    public static AnimationClip Line(string name, float length, float slope, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "Transform", "localPosition.x", new Curve(new Keyframe(0, 0, slope, slope), new Keyframe(length, slope * length, slope, slope)));
        return clip;
    }

    /// <summary>A clip that holds localPosition.x at <paramref name="x"/> for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, float length, float x, WrapMode wrap = WrapMode.Loop, string property = "localPosition.x")
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "Transform", property, new Curve(new Keyframe(0, x), new Keyframe(length, x)));
        return clip;
    }

    public void Dispose() => Context.Dispose();
}
