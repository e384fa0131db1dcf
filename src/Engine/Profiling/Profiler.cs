namespace Moonhost.Engine;

/// <summary>Named samples of the current context's frame, for scripts and engine code (see <see cref="FrameProfiler"/>).</summary>
public static class Profiler
{
    private static FrameProfiler Current => EngineContext.Current.Subsystem<FrameProfiler>();

    public static bool Enabled { get => Current.Enabled; set => Current.Enabled = value; }

    public static void BeginSample(string name) => Current.Begin(name);

    public static void EndSample() => Current.End();
}
