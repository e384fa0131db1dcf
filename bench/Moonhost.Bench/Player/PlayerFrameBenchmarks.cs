using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;
using Moonhost.Player;

namespace Moonhost.Bench.Player;

/// <summary>
/// CPU time per frame of the demo's busiest screen: a whole round of the play screen (the timer text
/// changes every frame, the scripts drain events and update the round), headless at 60 frames a second,
/// started with a click on "Again", with the moon caught nine times (each catch scales it in with a
/// tween, floats a "+1" text and sends sparks flying) before the time runs out. The peer is a frame of
/// an engine with the same systems and no game.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PlayerFrameBenchmarks
{
    private const int RoundFrames = 1260;
    private const int Catches = 9;
    private const int FramesPerCatch = 60;
    private static readonly Vector2 Again = new(640, 170);

    // Where the moon stands after each catch (play.lua's places, around the field's centre at (640, 300)).
    private static readonly Vector2[] Places =
    [
        new(640, 300), new(340, 420), new(960, 190), new(260, 150), new(790, 460),
        new(1040, 390), new(520, 240), new(890, 320), new(220, 340), new(700, 130),
    ];

    private BenchDemo? _demo;
    private PlayerSession? _session;
    private EngineContext? _empty;
    private InputInjector? _input;

    [GlobalSetup]
    public void Setup()
    {
        _demo = new BenchDemo();
        string script = Path.Combine(_demo.Root, "to-play.txt");
        File.WriteAllText(script, """
            150 mouse-move 640 390
            150 mouse-down
            151 mouse-up
            155 text "bench"
            160 mouse-move 640 210
            160 mouse-down
            161 mouse-up
            190 mouse-move 640 448
            190 mouse-down
            191 mouse-up
            """);
        var options = PlayerOptions.Parse(["--headless", "--log-level", "error", "--data", _demo.Data, "--input", script, _demo.Package]);
        var location = GameLocation.Resolve(_demo.Package, progress: null);
        _session = new PlayerSession(options, location);
        _session.Start();
        // To the play screen, then through the first round to its result panel.
        for (int i = 0; i < 200 + RoundFrames; i++)
            _session.Step();
        _input = InputState.For(_session.Context).Injector;

        _empty = new EngineContext(new HeadlessBackend());

        // One measured operation must play a whole new round, or the figure would be of an idle screen.
        PlayScreenFrame();
        string log = File.ReadAllText(Path.Combine(_demo.Data, "gamelog.txt"));
        static int Count(string log, string line) => log.Split(line).Length - 1;
        if (Count(log, "demo: play started") != 2 || Count(log, "demo: play lost") != 2)
            throw new InvalidOperationException("The play round did not restart and end within one operation; the benchmark would measure an idle screen.");
        if (Count(log, "demo: play hit") != Catches || Count(log, "demo: play missed") != 0)
            throw new InvalidOperationException($"One operation should catch the moon {Catches} times without a miss; the benchmark would not measure the busiest screen.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Quit();
        _session?.Dispose();
        _empty?.Dispose();
        _demo?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundFrames)]
    public void EmptyEngineFrame()
    {
        _empty!.MakeCurrent();
        _empty.RunFrames(RoundFrames);
    }

    [Benchmark(OperationsPerInvoke = RoundFrames)]
    public void PlayScreenFrame()
    {
        _session!.Context.MakeCurrent();
        Click(Again);
        for (int i = 1; i < RoundFrames; i++)
        {
            int catchFrame = i / FramesPerCatch;
            if (i % FramesPerCatch == 0 && catchFrame <= Catches)
                Click(Places[catchFrame - 1]);
            else
                _session.Step();
        }
    }

    /// <summary>One frame with the button pressed at <paramref name="at"/>, released for the next.</summary>
    private void Click(Vector2 at)
    {
        _input!.MoveMouse(at);
        _input.SetMouseButton(MouseButton.Left, true);
        _session!.Step();
        _input.SetMouseButton(MouseButton.Left, false);
    }
}
