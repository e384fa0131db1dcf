using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Moonhost.Bench.Player;

/// <summary>
/// Cold start of the demo from its package, headless, in a new process each time, until the first
/// frame after GameInit: with long frames (the clock caps one at a third of a second) the two-second
/// splash passes in six frames and the eighth has run GameInit. The peer is the same process doing
/// nothing but print --help: the runtime's own start, which no game start can beat. The start is
/// timed twice: with the player built beside the benchmarks (plain IL, compiled as it runs) and with
/// the player as it ships, published with precompiled code; and that player once more given the source
/// folder (as ./play and --watch run it), which adds the packer's up-to-date check.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PlayerStartBenchmarks
{
    private BenchDemo? _demo;
    private string _published = "";

    [GlobalSetup]
    public void Setup()
    {
        _demo = new BenchDemo();
        _published = _demo.PublishPlayer();
        foreach (var start in new Action[] { StartToGameInit, StartToGameInitPublished, StartToGameInitPublishedFromSource })
        {
            File.Delete(Path.Combine(_demo.Data, "gamelog.txt"));
            start();
            if (!File.ReadAllText(Path.Combine(_demo.Data, "gamelog.txt")).Contains("demo: GameInit", StringComparison.Ordinal))
                throw new InvalidOperationException("Eight long frames did not reach GameInit; the benchmark would measure the wrong thing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _demo?.Dispose();

    [Benchmark(Baseline = true)]
    public void RuntimeStartWithHelp() => BenchDemo.RunPlayer("--help");

    [Benchmark]
    public void StartToGameInit() => BenchDemo.RunPlayerAt(BenchDemo.PlayerDll, StartArguments());

    [Benchmark]
    public void StartToGameInitPublished() => BenchDemo.RunPlayerAt(_published, StartArguments());

    [Benchmark]
    public void StartToGameInitPublishedFromSource() => BenchDemo.RunPlayerAt(_published, StartArguments(_demo!.Source));

    private string[] StartArguments(string? game = null) =>
        ["--headless", "--fixed-dt", "0.5", "--frames", "8", "--log-level", "error", "--data", _demo!.Data, game ?? _demo.Package];
}
