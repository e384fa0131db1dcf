/*
 * Checks the engine's physics queries against a fixed scene whose distances, points and normals
 * can be computed by hand. The constructor starts a headless context and then builds six objects
 * through one helper, and the tests query them through static calls that take no context. xUnit
 * makes a new instance for each test case, so a test may move, disable or destroy the shared
 * objects without affecting another. Table-driven theories cover rays, sweeps and closest points,
 * with a null collider in a row meaning a miss. The remaining tests cover masks, limits, scene
 * changes, result order, bad input and allocation.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Physics;

using Physics = Moonhost.Engine.Physics;

/// <summary>
/// Rays, sweeps, overlaps and closest points against one small scene with every collider shape, each
/// expected hit worked out by hand:
/// <code>
///   box      2×2×2 at (0, 0, 5), layer 8     faces at x = ±1, z = 4 and 6
///   sphere   r 1 at (5, 0, 5)
///   capsule  r 0.5, height 3 (y) at (−5, 0, 5): cylinder y −1..1, caps to ±1.5
///   quad     mesh 2×2 in the local xy plane at (10, 0, 5)
///   field    height field 4×2×4 at (20, 0, 0), 3×3 samples, only the middle one raised (to y 2)
///   wall     8×8×1 at (0, 0, 20): face at z = 19.5, x and y −4..4
/// </code>
/// </summary>
public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the context already exists when the
    /// first scene object is created. The scene objects and the static queries depend on that
    /// order.
    /// </summary>
    private readonly EngineContext _context = new(new HeadlessBackend(320, 240));
    private readonly SceneObject _box, _sphere, _capsule, _quad, _field, _wall;

    public PhysicsQueryTests()
    {
        _box = Shape<BoxCollider>("box", new Vector3(0, 0, 5), c => c.Size = new Vector3(2, 2, 2));
        _box.Layer = 8;
        _sphere = Shape<SphereCollider>("sphere", new Vector3(5, 0, 5), c => c.Radius = 1);
        _capsule = Shape<CapsuleCollider>("capsule", new Vector3(-5, 0, 5), c => { c.Radius = 0.5f; c.Height = 3; });
        // The corners run counter-clockwise seen from +z, so the winding normal is +z. The ray
        // table still expects hits from both sides, with the normal turned towards the ray each
        // time.
        var mesh = new Mesh
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        _quad = Shape<MeshCollider>("quad", new Vector3(10, 0, 5), c => c.SharedMesh = mesh);
        // The sample counts must be set before the heights, because the Heights setter rejects an
        // array whose length differs from SamplesX × SamplesZ. Heights are fractions of Size.Y:
        // index 4 of the nine is the middle sample, and 1 × 2 puts the peak at world (22, 2, 2).
        // The position is the field's low corner, not its centre.
        _field = Shape<HeightFieldCollider>("field", new Vector3(20, 0, 0), c =>
        {
            c.SamplesX = 3;
            c.SamplesZ = 3;
            c.Size = new Vector3(4, 2, 4);
            c.Heights = [0, 0, 0, 0, 1, 0, 0, 0, 0];
        });
        _wall = Shape<BoxCollider>("wall", new Vector3(0, 0, 20), c => c.Size = new Vector3(8, 8, 1));
    }

    public void Dispose() => _context.Dispose();

    /// <summary>
    /// Builds one object holding one collider. The set-up action runs after the component is
    /// attached, so the sizes are changed on a live collider. The name matters, since the tests
    /// identify hits by it and the closest-point theory looks objects up by it.
    /// </summary>
    private static SceneObject Shape<T>(string name, Vector3 position, Action<T> setUp) where T : Collider
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        setUp(o.AddComponent<T>());
        return o;
    }

    /// <summary>
    /// Allowed error in world units for points and ray distances; sweeps and normals use wider
    /// limits of their own.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// Compares by straight-line distance, so the error of the three axes together must stay within
    /// the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A null normal is left unchecked. Off-centre rows follow from Pythagoras: 0.6 beside the
    /// sphere's centre leaves √(1 − 0.36) = 0.8 of depth, so the hit is at 5 − 0.8 = 4.2. On the
    /// capsule cap, 1.3 is 0.3 above the cap centre, giving √(0.25 − 0.09) = 0.4 and a distance of
    /// 4.6. On the slope the raised triangle is y = x + z − 2 in local coordinates, so (1.5, 1.5)
    /// has height 1, distance 9 and normal (−1, 1, −1)/√3.
    /// </summary>
    public static TheoryData<string, float[], float[], string?, float, float[]?> Rays => new()
    {
        // name, origin, direction, collider hit, distance, normal
        { "box face", [0, 0, 0], [0, 0, 1], "box", 4, [0, 0, -1] },
        { "box grazed inside its edge", [0.99f, 0, 0], [0, 0, 1], "box", 4, [0, 0, -1] },
        { "box missed just outside its edge", [1.01f, 0, 0], [0, 0, 1], "wall", 19.5f, [0, 0, -1] },
        { "box from inside finds the wall beyond", [0, 0, 5], [0, 0, 1], "wall", 14.5f, [0, 0, -1] },
        { "unnormalised direction", [0, 0, 0], [0, 0, 7], "box", 4, [0, 0, -1] },
        { "sphere head on", [5, 0, 0], [0, 0, 1], "sphere", 4, [0, 0, -1] },
        { "sphere off centre", [5.6f, 0, 0], [0, 0, 1], "sphere", 4.2f, [0.6f, 0, -0.8f] },
        { "sphere missed just outside", [6.01f, 0, 0], [0, 0, 1], null, 0, null },
        { "capsule side", [-5, 0, 0], [0, 0, 1], "capsule", 4.5f, [0, 0, -1] },
        { "capsule cap", [-5, 1.3f, 0], [0, 0, 1], "capsule", 4.6f, [0, 0.6f, -0.8f] },
        { "capsule from above", [-5, 10, 5], [0, -1, 0], "capsule", 8.5f, [0, 1, 0] },
        { "mesh front face", [10, 0, 0], [0, 0, 1], "quad", 5, [0, 0, -1] },
        { "mesh back face", [10, 0, 10], [0, 0, -1], "quad", 5, [0, 0, 1] },
        { "mesh missed beside it", [11.2f, 0, 0], [0, 0, 1], null, 0, null },
        { "height field peak (a vertex: any face's normal)", [22, 10, 2], [0, -1, 0], "field", 8, null },
        { "height field flat corner", [20.5f, 10, 0.5f], [0, -1, 0], "field", 10, [0, 1, 0] },
        { "height field slope", [21.5f, 10, 1.5f], [0, -1, 0], "field", 9, [-0.57735f, 0.57735f, -0.57735f] },
        { "pointing away", [0, 0, 0], [0, 0, -1], null, 0, null },
    };

    /// <summary>
    /// Passes no distance limit or mask, so each ray sees the whole scene and has to pick the
    /// nearest collider it does not start inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysHitTheNearestSurface(string name, float[] origin, float[] direction, string? collider, float distance, float[]? normal)
    {
        bool hit = Physics.Raycast(V(origin), V(direction), out var info);
        Assert.True(hit == (collider != null), name);
        // A miss has nothing more to compare; the row's distance of 0 is only a filler.
        if (collider == null) return;
        Assert.Equal(collider, info.SceneObject.Name);
        Assert.Equal(distance, info.Distance, Tolerance);
        // Distance is in world units, not in multiples of the direction. The row with direction
        // (0, 0, 7) must therefore land on (0, 0, 4), not (0, 0, 28).
        Near(V(origin) + Vector3.Normalize(V(direction)) * distance, info.Point);
        // Normals of curved shapes come from an iterative solver: good to about half a degree.
        if (normal != null)
            Assert.True(Vector3.Distance(V(normal), info.Normal) < 1e-2f, $"{name}: normal {info.Normal}");
    }

    /// <summary>
    /// Distance is how far the shape travels until it touches, not how far away the contact is. A
    /// sphere of radius 0.5 at x = 1.4 passes 0.4 outside the box edge, so it stops √(0.25 − 0.16)
    /// = 0.3 before z = 4, at 3.7, touching (1, 0, 4). The capsule above the peak has its lowest
    /// point at 5 − 0.5 − 0.5 = 4 and so falls 2 to reach y = 2.
    /// </summary>
    public static TheoryData<string, string, float[], float[], string?, float, float[]?> Sweeps => new()
    {
        // name, shape ("sphere r" or "capsule r" with a unit segment along y), origin, direction, hit, distance, contact point
        { "sphere onto box face", "sphere 0.5", [0, 0, 0], [0, 0, 1], "box", 3.5f, [0, 0, 4] },
        { "sphere onto sphere", "sphere 0.5", [5, 0, 0], [0, 0, 1], "sphere", 3.5f, [5, 0, 4] },
        { "sphere grazes the box edge", "sphere 0.5", [1.4f, 0, 0], [0, 0, 1], "box", 3.7f, [1, 0, 4] },
        { "sphere passes beside the box", "sphere 0.5", [1.6f, 0, 0], [0, 0, 1], "wall", 19, [1.6f, 0, 19.5f] },
        { "sphere from inside the box finds the wall", "sphere 0.5", [0, 0, 5], [0, 0, 1], "wall", 14, [0, 0, 19.5f] },
        { "sphere onto mesh", "sphere 0.5", [10, 0, 0], [0, 0, 1], "quad", 4.5f, [10, 0, 5] },
        { "capsule onto box face", "capsule 0.5", [0, 0, 0], [0, 0, 1], "box", 3.5f, [0, 0, 4] },
        { "capsule down onto the field peak", "capsule 0.5", [22, 5, 2], [0, -1, 0], "field", 2, [22, 2, 2] },
        { "capsule onto capsule", "capsule 0.5", [-5, 0, 0], [0, 0, 1], "capsule", 4, [-5, 0, 4.5f] },
    };

    /// <summary>
    /// Picks the sphere or capsule cast from the row's shape text, then applies the same checks to
    /// both, so the two casts must agree on what distance, point and normal mean.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void SweepsStopAtTheFirstContact(string name, string shape, float[] origin, float[] direction, string? collider, float distance, float[]? point)
    {
        // The invariant culture keeps "0.5" readable on machines whose decimal separator is a
        // comma.
        float radius = float.Parse(shape.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        RaycastHit info;
        // The capsule's segment runs from 0.5 below to 0.5 above the origin.
        bool hit = shape.StartsWith("sphere", StringComparison.Ordinal)
            ? Physics.SphereCast(V(origin), radius, V(direction), out info)
            : Physics.CapsuleCast(V(origin) - new Vector3(0, 0.5f, 0), V(origin) + new Vector3(0, 0.5f, 0), radius, V(direction), out info);
        Assert.True(hit == (collider != null), name);
        if (collider == null) return;
        Assert.Equal(collider, info.SceneObject.Name);
        Assert.Equal(distance, info.Distance, 5e-3f);
        Assert.True(Vector3.Distance(V(point!), info.Point) < 5e-3f, $"{name}: contact {info.Point}");
        // Only the sign of the dot product counts, so the direction needs no normalising here.
        Assert.True(Vector3.Dot(info.Normal, V(direction)) < 0, $"{name}: the normal {info.Normal} must face the caster");
    }

    [Fact]
    public void MasksSelectLayersAndFollowLayerChanges()
    {
        // Every bit but the box's is set, so the ray passes through the box and reaches the wall
        // behind it.
        int notBox = ~(1 << 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, notBox));
        Assert.Equal("wall", hit.SceneObject.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1 << 9));

        // Nothing moves here, only the layer. The next queries must find the box under bit 9 and
        // no longer under bit 8.
        _box.Layer = 9;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, 1 << 9));
        Assert.Equal("box", hit.SceneObject.Name);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 100, 1 << 8));

        // MaskOf turns the name into the bit of its layer, so this mask has to hit the box just as
        // 1 << 9 did.
        Layers.SetName(9, "Obstacles");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.MaskOf("Obstacles")));
    }

    [Fact]
    public void MaxDistanceEndsTheRayAndLinecastsStopAtTheirEnd()
    {
        // The box face is at z = 4, so the two limits bracket it by 0.01 on either side.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.99f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.01f));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 3.9f)));
        // The reversed line starts in front of the face and runs away from the box, so it misses
        // as well.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 3.9f), Vector3.Zero) == false);
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4.1f), out var hit));
        Assert.Equal(4, hit.Distance, Tolerance);
        // The limit applies to the sphere's travel. Contact needs 3.5, so 3.4 is too short.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.4f));
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreNotHit()
    {
        // The wall only spans x −4 to 4, so nothing lies behind the sphere at x = 5. A false
        // result therefore means that the sphere itself was left out.
        var ray = (Origin: new Vector3(5, 0, 0), Direction: Vector3.UnitZ);
        _sphere.SetActive(false);
        Assert.False(Physics.Raycast(ray.Origin, ray.Direction));
        _sphere.SetActive(true);
        Assert.True(Physics.Raycast(ray.Origin, ray.Direction));

        var sphere = _sphere.GetComponent<SphereCollider>()!;
        // Switches off the component while its object stays active, a separate path from SetActive
        // above. Overlaps must respect it as well as rays.
        sphere.Enabled = false;
        Assert.False(Physics.Raycast(ray.Origin, ray.Direction));
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 0, 5), 0.2f));
        sphere.Enabled = true;
        Assert.True(Physics.Raycast(ray.Origin, ray.Direction));

        // The query is made only after a whole frame has run, so the test promises nothing about
        // the time between Destroy and the end of that frame.
        EngineObject.Destroy(_sphere);
        _context.RunFrame();
        Assert.False(Physics.Raycast(ray.Origin, ray.Direction));
    }

    /// <summary>
    /// The steps build on each other, so their order matters: each expected distance includes the
    /// moves, parenting and scaling before it. No frame is run between a change and its query.
    /// </summary>
    [Fact]
    public void MovedTurnedScaledAndResizedCollidersAreSeenByTheNextQuery()
    {
        var origin = new Vector3(5, 0, 0);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal(4, hit.Distance, Tolerance);

        _sphere.Transform.Position = new Vector3(5, 0, 8);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit));
        Assert.Equal(7, hit.Distance, Tolerance);

        // A parent's move carries its children's colliders.
        var parent = new SceneObject("parent");
        // Keeping the world position leaves the sphere at z = 8 under a parent at the origin.
        // Moving the parent by −2 then puts its centre at z = 6 and its near side at 5.
        _sphere.Transform.SetParent(parent.Transform, keepWorld: true);
        parent.Transform.Position = new Vector3(0, 0, -2);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit));
        Assert.Equal(5, hit.Distance, Tolerance);

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Sphere centre now at 2 × (5, 0, 8) + (0, 0, −2) = (10, 0, 14), radius 2.
        Assert.True(Physics.Raycast(new Vector3(10, 10, 14), -Vector3.UnitY, out hit));
        Assert.Equal("sphere", hit.SceneObject.Name);
        Assert.Equal(8, hit.Distance, Tolerance);

        // The parent's scale of 2 makes the world radius 3, so the ray from y = 10 stops after 7.
        _sphere.GetComponent<SphereCollider>()!.Radius = 1.5f;
        Assert.True(Physics.Raycast(new Vector3(10, 10, 14), -Vector3.UnitY, out hit));
        Assert.Equal(7, hit.Distance, Tolerance);

        // A box turned 45° about y shows its edge to a ray along z: the corner lies √2 from its centre.
        _box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(5 - MathF.Sqrt(2), hit.Distance, Tolerance);
    }

    [Fact]
    public void AllHitsComeNearestFirstOncePerCollider()
    {
        var hits = Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(["box", "wall"], hits.Select(h => h.SceneObject.Name));
        // Rounding to three decimals allows an exact list comparison despite small float errors.
        Assert.Equal([14f, 29.5f], hits.Select(h => MathF.Round(h.Distance, 3)));

        // Downward through the height field crosses two of its triangles at the shared edge: one hit.
        Assert.Single(Physics.RaycastAll(new Vector3(21, 10, 1), -Vector3.UnitY));

        // Two colliders lie on this ray but the span has one slot. The count must stay at 1 and
        // the hit kept must be the nearer one: the wall's far face at z = 20.5, not the box.
        Span<RaycastHit> one = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(new Vector3(0, 0, 30), -Vector3.UnitZ, one));
        Assert.Equal("wall", one[0].SceneObject.Name);
        // The box is 14 away, so a limit of 13 leaves the list empty.
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 13));
    }

    [Fact]
    public void TheArrayFormsReturnEveryHitHoweverMany()
    {
        // Forty boxes in a row far from the rest: more than the forms' first buffer holds.
        for (int i = 0; i < 40; i++)
            Shape<BoxCollider>("row" + i, new Vector3(100, 0, i * 2), _ => { });
        // The boxes were created in order of rising z, so nearest first means the same order as
        // their numbers.
        var hits = Physics.RaycastAll(new Vector3(100, 0, -5), Vector3.UnitZ);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "row" + i), hits.Select(h => h.SceneObject.Name));
        // The sphere reaches from z = −1 to 79 and the box centres run from 0 to 78, so all forty
        // are inside it.
        Assert.Equal(40, Physics.OverlapSphere(new Vector3(100, 0, 39), 40).Length);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersOnce()
    {
        // Radius 0.5 around z = 3.6 reaches 4.1, just past the face at 4; around 3.4 it reaches
        // only 3.9.
        Assert.Equal(["box"], Physics.OverlapSphere(new Vector3(0, 0, 3.6f), 0.5f).Select(c => c.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3.4f), 0.5f));
        // The peak is a corner shared by several triangles, yet the field must be listed once.
        Assert.Equal(["field"], Physics.OverlapSphere(new Vector3(22, 2, 2), 1f).Select(c => c.Name));
        // The point is 1.5 from both the box face at x = 1 and the sphere's surface at x = 4, so
        // radius 2 touches both. The names are sorted because the test relies on no particular
        // order of overlaps.
        var near = Physics.OverlapSphere(new Vector3(2.5f, 0, 5), 2f).Select(c => c.Name).Order();
        Assert.Equal(["box", "sphere"], near);
        Assert.Empty(Physics.OverlapSphere(new Vector3(2.5f, 0, 5), 2f, 1 << 3));
    }

    /// <summary>
    /// A point inside a solid is its own closest point, as in the second box row. A point outside
    /// is clamped to the surface: (3, 3, 8) goes to the box corner (1, 1, 6), and (13, 0, 5) to the
    /// quad's edge at x = 11.
    /// </summary>
    public static TheoryData<string, float[], float[]> ClosestPoints => new()
    {
        { "box", [3, 0, 5], [1, 0, 5] },
        { "box", [0, 0.5f, 5], [0, 0.5f, 5] },
        { "box", [3, 3, 8], [1, 1, 6] },
        { "sphere", [5, 0, 0], [5, 0, 4] },
        { "capsule", [-5, 5, 5], [-5, 1.5f, 5] },
        { "capsule", [-8, 0.5f, 5], [-5.5f, 0.5f, 5] },
        { "quad", [10.5f, 0.5f, 3], [10.5f, 0.5f, 5] },
        { "quad", [13, 0, 5], [11, 0, 5] },
        { "field", [22, 5, 2], [22, 2, 2] },
    };

    /// <summary>
    /// Goes through the static Physics.ClosestPoint, while the turned-box test calls the collider's
    /// own method, so both entry points are covered.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPointsLieOnTheCollider(string name, float[] point, float[] expected)
    {
        var o = SceneObject.Find(name)!;
        Near(V(expected), Physics.ClosestPoint(V(point), o.GetComponent<Collider>()!));
    }

    [Fact]
    public void ClosestPointOnATurnedBoxIsItsCorner()
    {
        _box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var collider = _box.GetComponent<BoxCollider>()!;
        // Turned by 45°, the box points a vertical edge along +x, √2 ≈ 1.414 from its centre
        // instead of 1.
        Near(new Vector3(MathF.Sqrt(2), 0, 5), collider.ClosestPoint(new Vector3(3, 0, 5)));
    }

    [Fact]
    public void BadInputsAreMissesOrClearErrors()
    {
        // A ray without a direction, or with a negative or NaN limit, is an ordinary miss and must
        // not throw. A zero sweep radius, by contrast, is an argument error.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SphereCast(Vector3.Zero, 0, Vector3.UnitZ, out _));
        Assert.Contains("positive", e.Message, StringComparison.Ordinal);

        var bad = new SceneObject("bad field");
        var field = bad.AddComponent<HeightFieldCollider>();
        // A new field expects 2 × 2 samples, so three heights are refused in the setter itself,
        // before any query could use them.
        var wrong = Assert.Throws<InvalidOperationException>(() => field.Heights = [0, 1, 2]);
        Assert.Contains("3 heights for 2 × 2 samples", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        // The result buffers are created outside the measured action, so they do not count towards
        // its bytes.
        var hits = new RaycastHit[8];
        var colliders = new Collider[8];
        var mover = _sphere.Transform;
        // Flips between 1 and 0 on each pass, placing the sphere at z = 5.1 and 5 in turn, so that
        // every pass really changes its position.
        float step = 0;
        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // A moved collider makes every query re-place it first.
                mover.Position = new Vector3(5, 0, 5 + (step = 1 - step) * 0.1f);
                Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _);
                Physics.RaycastNonAlloc(new Vector3(0, 0, -10), Vector3.UnitZ, hits);
                Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _);
                Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitZ, out _);
                Physics.OverlapSphereNonAlloc(new Vector3(2.5f, 0, 5), 2f, colliders);
                Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 50));
            }
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Turns a table row's array into a vector. It needs at least three elements and ignores any
    /// beyond them.
    /// </summary>
    private static Vector3 V(float[] v) => new(v[0], v[1], v[2]);
}
