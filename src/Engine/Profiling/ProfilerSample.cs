namespace Moonhost.Engine;

/// <summary>The time spent in one named sample during a frame: its own time includes nested samples.</summary>
public readonly record struct ProfilerSample(string Name, double Milliseconds, int Calls);
