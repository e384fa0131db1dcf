using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;

namespace Moonhost.Bench.Physics;

using Physics = Moonhost.Engine.Physics;

/// <summary>
/// One ray against a field of static box colliders (a square grid of unit boxes two units apart),
/// through the query tree, against the peer: a loop that tests the same ray against every collider
/// and keeps the nearest hit. The ratio column is the tree's mean over the loop's at the same count;
/// it should shrink about tenfold per tenfold more colliders, since the tree visits only the boxes
/// near the ray while the loop visits all of them. Both allocate nothing. TreeAfterAMove shows the
/// price of the first query after the scene changed: the check for moved colliders visits every one.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Colliders { get; set; }

    private EngineContext _context = null!;
    private Collider[] _all = null!;
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[64];
    private int _next;
    private Transform _mover = null!;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(new HeadlessBackend(64, 64));
        int side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        _all = new Collider[Colliders];
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("box");
            o.Transform.Position = new Vector3(i % side * 2f, 0, i / side * 2f);
            _all[i] = o.AddComponent<BoxCollider>();
        }
        // Slanted rays from above the field: each crosses a few cells before it meets a box or the ground.
        var random = new Random(7);
        float extent = side * 2f;
        for (int i = 0; i < _rays.Length; i++)
        {
            var origin = new Vector3(random.NextSingle() * extent, 3f, random.NextSingle() * extent);
            var direction = new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f);
            _rays[i] = (origin, direction);
        }
        // An object without a collider that moves every frame, as a walking unit does.
        _mover = new SceneObject("mover").Transform;
        Physics.Raycast(Vector3.Zero, Vector3.UnitY);
    }

    [GlobalCleanup]
    public void Cleanup() => _context.Dispose();

    [Benchmark(Baseline = true)]
    public float EveryCollider()
    {
        var (origin, direction) = _rays[_next++ & 63];
        float nearest = float.PositiveInfinity;
        var all = _all;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Raycast(origin, direction, out var hit, nearest)) nearest = hit.Distance;
        }
        return nearest;
    }

    /// <summary>The first ray of a frame in which something moved: the world first checks which colliders'
    /// transforms changed (one comparison per collider), then casts.</summary>
    [Benchmark]
    public float TreeAfterAMove()
    {
        _mover.Position = new Vector3(_next & 7, 0, 0);
        return Tree();
    }

    [Benchmark]
    public float Tree()
    {
        var (origin, direction) = _rays[_next++ & 63];
        return Physics.Raycast(origin, direction, out var hit) ? hit.Distance : float.PositiveInfinity;
    }
}
