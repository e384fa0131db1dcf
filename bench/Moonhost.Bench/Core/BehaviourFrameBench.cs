using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Engine;

namespace Moonhost.Bench.Core;

/// <summary>
/// One engine frame with <see cref="Count"/> behaviours that override Update (the per-item column gives the cost per behaviour), against the limit: a plain C# loop making
/// the same virtual calls on the same behaviour objects. The ratio column is the engine's overhead;
/// the memory diagnoser shows that a steady-state frame allocates nothing. A third row makes the calls on
/// small objects allocated side by side, to show what memory layout alone costs; a fourth runs a frame whose
/// behaviours override no hook (the fixed cost of a frame).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(PerItemConfig))]
public class BehaviourFrameBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; }

    private EngineContext context = null!;
    private PeerBase[] peers = null!;
    private CallableBehaviour[] behaviours = null!;
    private EngineContext idle = null!;

    public abstract class PeerBase
    {
        public abstract void Update();
    }

    public sealed class Peer : PeerBase
    {
        public int Frames;
        public override void Update() => Frames++;
    }

    /// <summary>Lets the plain loop make the very virtual call the engine makes.</summary>
    public abstract class CallableBehaviour : Behaviour
    {
        public void CallUpdate() => Update();
    }

    public sealed class Counter : CallableBehaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    /// <summary>Overrides no hook, so the engine lists it nowhere.</summary>
    public sealed class Idle : Behaviour
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        context = new EngineContext(new HeadlessBackend(640, 480, 1f / 60f));
        behaviours = new CallableBehaviour[Count];
        for (int i = 0; i < Count; i++) behaviours[i] = new SceneObject("b").AddComponent<Counter>();
        peers = new PeerBase[Count];
        for (int i = 0; i < Count; i++) peers[i] = new Peer();
        // Past the first frames: starts are done and the phase snapshots are taken.
        context.RunFrames(3);
        idle = new EngineContext(new HeadlessBackend(640, 480, 1f / 60f));
        for (int i = 0; i < Count; i++) new SceneObject("b").AddComponent<Idle>();
        idle.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        idle.Dispose();
        context.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop, same behaviours")]
    public void PlainLoop()
    {
        var list = behaviours;
        for (int i = 0; i < list.Length; i++) list[i].CallUpdate();
    }

    [Benchmark(Description = "plain loop, packed objects")]
    public void PackedLoop()
    {
        var list = peers;
        for (int i = 0; i < list.Length; i++) list[i].Update();
    }

    [Benchmark(Description = "frame, behaviours without hooks")]
    public void IdleFrame() => idle.RunFrame();

    [Benchmark(Description = "engine frame, behaviours")]
    public void EngineFrame() => context.RunFrame();   // RunFrame makes its context current
}
