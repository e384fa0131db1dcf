using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

internal static class TestEngine
{
    public static EngineContext Create() => new(new EngineOptions());

    /// <summary>The texts of error messages logged on this thread's context from now on.</summary>
    public static List<string> CaptureErrors()
    {
        var errors = new List<string>();
        Log.MessageLogged += (text, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception)
                errors.Add(text);
        };
        return errors;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; loads finish on worker threads, so frames are spaced a little.</summary>
    public static void RunUntil(EngineContext engine, Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            engine.RunFrame();
            if (!condition())
                Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not come true within the frame limit");
    }
}
