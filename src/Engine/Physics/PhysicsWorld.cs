using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Moonhost.Engine;

/// <summary>
/// The colliders of one engine context in a bounding-volume tree, and the queries over them. Colliders
/// join when enabled and leave when disabled. A transform carrying colliders lists itself once when it
/// (or an ancestor) moves; before each query the world re-places the colliders of the listed transforms,
/// so the cost follows what moved, not how many colliders there are.
/// </summary>
internal sealed class PhysicsWorld : IEngineSubsystem
{
    private readonly EngineContext _context;
    private readonly List<Collider> _colliders = [];
    // Made with the first collider or query, not with the context: loading the physics library costs a
    // context several milliseconds, and many games (and every start screen so far) have no colliders.
    private QueryTree? _queries;
    // Scratch for the forms that return a new array: they fill these, growing them when full, and copy out.
    private RaycastHit[] _hitScratch = new RaycastHit[16];
    private Collider[] _colliderScratch = new Collider[16];
    private int _syncedVersion;
    // The layer mask of the query running now (queries run on the main thread, one at a time).
    private int _mask;

    internal PhysicsWorld(EngineContext context)
    {
        _context = context;
        _syncedVersion = context.Scene.Version;
    }

    private QueryTree Queries => _queries ??= new QueryTree(this);

    /// <summary>The world of a context.</summary>
    public static PhysicsWorld For(EngineContext context) => context.Subsystem<PhysicsWorld>();

    // Queries sync on demand, so a frame without queries does no physics work at all.
    void IEngineSubsystem.RegisterPhases(EngineContext context) { }

    public void Add(Collider collider)
    {
        collider.BuildProxies();
        collider.Place();
        foreach (var proxy in collider.proxies) Queries.Tree.AddProxy(proxy, active: false);
        collider.worldIndex = _colliders.Count;
        _colliders.Add(collider);
        var transform = collider.owner!.Transform;
        transform.colliderCount++;
        collider.watchedTransform = transform;
    }

    public void Remove(Collider collider)
    {
        int index = collider.worldIndex;
        if ((uint)index >= (uint)_colliders.Count || _colliders[index] != collider) return;
        foreach (var proxy in collider.proxies) Queries.Tree.RemoveProxy(proxy);
        int last = _colliders.Count - 1;
        _colliders[index] = _colliders[last];
        _colliders[index].worldIndex = index;
        _colliders.RemoveAt(last);
        collider.worldIndex = -1;
        if (collider.watchedTransform is { } transform) transform.colliderCount--;
        collider.watchedTransform = null;
    }

    /// <summary>Rebuilds a member's pieces after its shape settings changed.</summary>
    public void Replace(Collider collider)
    {
        if (collider.worldIndex < 0) return;
        Remove(collider);
        Add(collider);
    }

    /// <summary>Re-places the colliders whose transforms moved since the last sync.</summary>
    public void Sync()
    {
        int version = _context.Scene.Version;
        if (version == _syncedVersion)
        {
            if (CacheChecks.Enabled) CheckPlacements();
            return;
        }
        var moved = _context.Scene.CollidersMoved;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.movedForColliders = false;
            if (!t.IsAlive) continue;
            var components = t.SceneObject.components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not Collider { worldIndex: >= 0 } collider) continue;
                collider.Place();
                var proxies = collider.proxies;
                for (int p = 0; p < proxies.Count; p++) Queries.Tree.Update(proxies[p]);
            }
        }
        moved.Clear();
        _syncedVersion = version;
    }

    /// <summary>Places every collider again and fails if any piece moved: a change of placement that did
    /// not record a scene change would otherwise leave queries hitting where a collider was.</summary>
    private void CheckPlacements()
    {
        foreach (var collider in _colliders)
        {
            var proxies = collider.proxies;
            var before = Queries.CheckBoxes;
            before.Clear();
            for (int p = 0; p < proxies.Count; p++) before.Add(proxies[p].WorldBoundingBox);
            collider.Place();
            for (int p = 0; p < proxies.Count; p++)
            {
                var now = proxies[p].WorldBoundingBox;
                if (now.Min != before[p].Min || now.Max != before[p].Max)
                    throw new StaleCacheException(
                        $"The collider of '{collider.Name}' moved without a scene change; queries kept it where it was at scene version {_syncedVersion}.");
            }
        }
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderProxy { Collider.owner: { } owner } && (_mask & (1 << owner.Layer)) != 0;

    // The tree treats its limit as exclusive and wants it finite.
    private static float Limit(float maxDistance) => MathF.Min(maxDistance, float.MaxValue);

    /// <summary>Normalises a cast direction; false for a zero direction or a negative or NaN distance.</summary>
    internal static bool Usable(ref Vector3 direction, float maxDistance)
    {
        direction = MathUtil.SafeNormalize(direction);
        return direction != Vector3.Zero && maxDistance >= 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!Usable(ref direction, maxDistance)) return false;
        Sync();
        _mask = mask;
        var queries = Queries;
        if (!queries.Tree.RayCast(origin, direction, Limit(maxDistance), queries.RayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, ((ColliderProxy)proxy!).Collider);
        return true;
    }

    /// <summary>Every collider on the ray within <paramref name="maxDistance"/>, nearest first, one hit per
    /// collider (its nearest); when <paramref name="results"/> is too short the nearest ones are kept.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, Span<RaycastHit> results)
    {
        if (!Usable(ref direction, maxDistance) || results.Length == 0) return 0;
        Sync();
        _mask = mask;
        var queries = Queries;
        queries.Candidates.Clear();
        var sink = new CandidateSink(queries.Candidates);
        JVector o = origin, d = direction;
        queries.Tree.Query(ref sink, o, d);
        int count = 0;
        for (int i = 0; i < queries.Candidates.Count; i++)
        {
            var candidate = queries.Candidates[i];
            if (!Accepts(candidate)) continue;
            var proxy = (ColliderProxy)candidate;
            if (!proxy.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance) continue;
            count = InsertByDistance(results, count, new RaycastHit(origin + direction * lambda, normal, lambda, proxy.Collider));
        }
        queries.Candidates.Clear();
        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        int count;
        // A full buffer may have dropped hits; there are never more hits than colliders.
        while ((count = RaycastAll(origin, direction, maxDistance, mask, _hitScratch)) == _hitScratch.Length && count < _colliders.Count)
            _hitScratch = new RaycastHit[_hitScratch.Length * 2];
        return _hitScratch[..count];
    }

    private static int InsertByDistance(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        for (int i = 0; i < count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (results[i].Distance <= hit.Distance) return count;
            // A nearer piece of the same collider: take the old hit out, then insert the new one.
            results[(i + 1)..count].CopyTo(results[i..]);
            count--;
            break;
        }
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        int kept = Math.Min(count, results.Length - 1);
        if (kept > at) results[at..kept].CopyTo(results[(at + 1)..]);
        results[at] = hit;
        return kept + 1;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit) =>
        Sweep(SupportPrimitives.CreateSphere(CheckRadius(radius)), Quaternion.Identity, origin, direction, maxDistance, mask, out hit);

    /// <summary>Sweeps a capsule whose end spheres of <paramref name="radius"/> sit at the two points.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        var axis = point2 - point1;
        float length = axis.Length();
        var orientation = length > 1e-6f ? MathUtil.RotationBetween(Vector3.UnitY, axis / length) : Quaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(CheckRadius(radius), length * 0.5f);
        return Sweep(capsule, orientation, (point1 + point2) * 0.5f, direction, maxDistance, mask, out hit);
    }

    private static float CheckRadius(float radius) => radius > 0f && float.IsFinite(radius)
        ? radius
        : throw new ArgumentOutOfRangeException(nameof(radius), radius, "A cast radius must be a positive finite number; use a ray cast for a radius of 0.");

    private bool Sweep<T>(in T shape, Quaternion orientation, Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
        where T : ISupportMappable
    {
        hit = default;
        if (!Usable(ref direction, maxDistance)) return false;
        Sync();
        _mask = mask;
        JQuaternion o = orientation;
        JVector p = origin, d = direction;
        var queries = Queries;
        if (!queries.Tree.SweepCast(shape, o, p, d, Limit(maxDistance), queries.SweepFilter, null, out var proxy, out _, out var onHit, out var normal, out float lambda))
            return false;
        Vector3 n = MathUtil.SafeNormalize(normal);
        // Report the hit surface's normal, which faces the caster.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        hit = new RaycastHit(onHit, n, lambda, ((ColliderProxy)proxy!).Collider);
        return true;
    }

    /// <summary>The colliders that overlap the sphere, each once, up to the length of <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int mask, Span<Collider> results)
    {
        if (results.Length == 0) return 0;
        var sphere = SupportPrimitives.CreateSphere(CheckRadius(radius));
        Sync();
        _mask = mask;
        var queries = Queries;
        queries.Candidates.Clear();
        var sink = new CandidateSink(queries.Candidates);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        queries.Tree.Query(ref sink, box);
        int count = 0;
        JVector at = centre;
        for (int i = 0; i < queries.Candidates.Count && count < results.Length; i++)
        {
            var candidate = queries.Candidates[i];
            if (!Accepts(candidate)) continue;
            var proxy = (ColliderProxy)candidate;
            if (Contains(results[..count], proxy.Collider) || !proxy.Overlaps(sphere, JQuaternion.Identity, at)) continue;
            results[count++] = proxy.Collider;
        }
        queries.Candidates.Clear();
        return count;
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int mask)
    {
        int count;
        while ((count = OverlapSphere(centre, radius, mask, _colliderScratch)) == _colliderScratch.Length && count < _colliders.Count)
            _colliderScratch = new Collider[_colliderScratch.Length * 2];
        var found = _colliderScratch[..count];
        Array.Clear(_colliderScratch, 0, count);
        return found;
    }

    private static bool Contains(Span<Collider> colliders, Collider collider)
    {
        foreach (var c in colliders)
            if (c == collider) return true;
        return false;
    }

    /// <summary>The physics library's parts of the world.</summary>
    private sealed class QueryTree(PhysicsWorld world)
    {
        // No pair tracking: the tree answers queries only, so no two proxies are ever paired.
        public readonly DynamicTree Tree = new(static (_, _) => false);
        public readonly List<IDynamicTreeProxy> Candidates = [];
        public readonly List<JBoundingBox> CheckBoxes = [];
        public readonly DynamicTree.RayCastFilterPre RayFilter = world.Accepts;
        public readonly DynamicTree.SweepCastFilterPre SweepFilter = world.Accepts;
    }

    private readonly struct CandidateSink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
