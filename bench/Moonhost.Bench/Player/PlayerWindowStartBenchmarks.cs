using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Moonhost.Bench.Player;

/// <summary>
/// Cold start of the packed demo in a window, in a new process each time, until its second frame has
/// been shown: the player as it ships (published with precompiled code), with the demo's game.json as
/// it stands (4x multisampling for its 3D field) and with a copy of the package that asks for none,
/// which is how a game starts that leaves "msaa" out. The peer is the same process printing --help.
/// Needs a display (run under xvfb-run); the window, its GL context and the first draws dominate.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class PlayerWindowStartBenchmarks
{
    private BenchDemo? _demo;
    private string _published = "";
    private string _packageWithoutMsaa = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window start needs a display: run the benchmarks under xvfb-run.");
        _demo = new BenchDemo();
        _published = _demo.PublishPlayer();
        _packageWithoutMsaa = _demo.PackageWithoutMsaa();
    }

    [GlobalCleanup]
    public void Cleanup() => _demo?.Dispose();

    [Benchmark(Baseline = true)]
    public void RuntimeStartWithHelp() => BenchDemo.RunPlayerAt(_published, "--help");

    [Benchmark]
    public void WindowToSecondFrameMsaa4() => BenchDemo.RunPlayerAt(_published, inWindow: true, StartArguments(_demo!.Package));

    [Benchmark]
    public void WindowToSecondFrameNoMsaa() => BenchDemo.RunPlayerAt(_published, inWindow: true, StartArguments(_packageWithoutMsaa));

    private string[] StartArguments(string package) => ["--frames", "2", "--log-level", "error", "--data", _demo!.Data, package];
}
