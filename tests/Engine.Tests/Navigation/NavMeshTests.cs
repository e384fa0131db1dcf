/*
 * Checks path queries, nearest-point sampling and rebuilding of the navigation mesh on floors
 * small enough to solve by hand. Floor builds surfaces out of unit cells in the current engine,
 * Path runs one query and bundles its outcome, and Round removes floating-point noise before
 * corners are compared. The mesh is brought up to date by the query itself, so no frames are run:
 * a test changes surfaces, asks again and reads the result. xUnit makes a new instance per test
 * case, so a case starts with its own engine and error list, while the static log event and
 * rebuild callback must be released in Dispose.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Navigation;

/// <summary>Paths on small floors of unit cells in the ground plane (x, z), with corners worked out by hand.</summary>
public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// Must exist before a test creates scene objects: their constructors are handed no context,
    /// and FindSurface looks them up through EngineContext.Current.
    /// </summary>
    private readonly EngineContext _engine = new(new HeadlessBackend());
    /// <summary>
    /// Texts of error messages only, in the order they were logged; OnLog drops the other kinds.
    /// </summary>
    private readonly List<string> _errors = [];

    public NavMeshTests() => Log.MessageLogged += OnLog;

    /// <summary>
    /// The log event and the callback are static and outlive this instance, so leaving them set
    /// would carry this test's handlers into later ones. They go before the engine, so nothing it
    /// does while being disposed can reach them.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        NavMesh.onPreUpdate = null;
        _engine.Dispose();
    }

    private void OnLog(string text, string stack, LogKind kind)
    {
        if (kind is LogKind.Error) _errors.Add(text);
    }

    /// <summary>One surface of unit cells at (x, z) → (x + 1, z + 1); every other cell is wound the other way round.</summary>
    private static NavMeshSurface Floor(string name, params (float X, float Z, float Y0, float Y1)[] cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < cells.Length; i++)
        {
            var (x, z, y0, y1) = cells[i];
            // Index of this cell's first vertex, for example 8 for the third cell. Cells share no
            // vertices even where they touch, so neighbours can only be joined by the positions of
            // their corners.
            int b = vertices.Count;
            // Heights rise along x from y0 to y1 (a ramp when they differ).
            vertices.AddRange([new(x, y0, z), new(x + 1, y1, z), new(x + 1, y1, z + 1), new(x, y0, z + 1)]);
            // Both forms split the cell along the diagonal from b to b + 2. Odd cells swap the
            // last two indices of each triangle, so a path across neighbouring cells works only if
            // winding does not matter.
            triangles.AddRange(i % 2 == 0 ? [b, b + 1, b + 2, b, b + 2, b + 3] : [b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        // The object stays at the origin, so cell coordinates are world coordinates until a test
        // moves it.
        var surface = new SceneObject(name).AddComponent<NavMeshSurface>();
        surface.SetGeometry([.. vertices], [.. triangles]);
        return surface;
    }

    private static NavMeshSurface Floor(string name, params (float X, float Z)[] cells) =>
        Floor(name, cells.Select(c => (c.X, c.Z, 0f, 0f)).ToArray());

    /// <summary>
    /// A new path object for each query keeps an earlier status or corner list from leaking into
    /// the result.
    /// </summary>
    private static (bool Found, NavMeshPathStatus Status, Vector3[] Corners) Path(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        bool found = NavMesh.CalculatePath(from, to, path);
        return (found, path.Status, path.Corners);
    }

    private static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Rows hold shape, start, target and expected corners. The L lacks the cell at x 0 to 1, z 1
    /// to 2, so a line is blocked if it passes above z = 1 before x = 1. From (0.5, 0.5) to (1.5,
    /// 1.6) it is at z = 1.05 there and must bend; to (1.5, 1.2) it is at 0.85 and stays straight.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3[]> Corridors => new()
    {
        { "U", P(0.2f, 0.2f), P(0.8f, 0.6f), [P(0.2f, 0.2f), P(0.8f, 0.6f)] },              // same cell
        { "U", P(0.5f, 0.5f), P(2.5f, 0.5f), [P(0.5f, 0.5f), P(2.5f, 0.5f)] },              // straight across cells
        { "U", P(0.5f, 2.5f), P(2.5f, 2.5f), [P(0.5f, 2.5f), P(1, 1), P(2, 1), P(2.5f, 2.5f)] }, // down, across, up
        { "U", P(2.5f, 2.5f), P(0.5f, 2.5f), [P(2.5f, 2.5f), P(2, 1), P(1, 1), P(0.5f, 2.5f)] }, // and back
        { "L", P(0.5f, 0.5f), P(1.5f, 1.8f), [P(0.5f, 0.5f), P(1, 1), P(1.5f, 1.8f)] },     // around the inner corner
        { "L", P(0.5f, 0.5f), P(1.5f, 1.6f), [P(0.5f, 0.5f), P(1, 1), P(1.5f, 1.6f)] },     // just blocked
        { "L", P(0.5f, 0.5f), P(1.5f, 1.2f), [P(0.5f, 0.5f), P(1.5f, 1.2f)] },              // just clear
        { "L", P(0.2f, 0.9f), P(1.9f, 1.9f), [P(0.2f, 0.9f), P(1, 1), P(1.9f, 1.9f)] },
        { "L", P(0.5f, 0.2f), P(1.9f, 1.1f), [P(0.5f, 0.2f), P(1.9f, 1.1f)] },              // the line clears the corner
    };

    [Theory]
    [MemberData(nameof(Corridors))]
    public void Paths_bend_only_around_the_corners_in_the_way(string shape, Vector3 from, Vector3 to, Vector3[] corners)
    {
        if (shape == "U") // the bottom row of three cells, and columns of two more cells on each side
            Floor("u", (0, 0), (1, 0), (2, 0), (0, 1), (0, 2), (2, 1), (2, 2));
        else
            Floor("l", (0, 0), (1, 0), (1, 1));
        Floor("far", (10, 10)); // an unrelated island
        var (found, status, actual) = Path(from, to);
        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        // Compares the number of corners as well, so an extra point where a straight path crosses
        // a cell border would fail.
        Assert.Equal(corners, actual.Select(Round));
    }

    /// <summary>
    /// Searches root objects only, and First throws if none has the name.
    /// </summary>
    private static NavMeshSurface FindSurface(string name) =>
        EngineContext.Current.Roots.Select(r => r.SceneObject).First(o => o.Name == name).GetComponent<NavMeshSurface>()!;

    /// <summary>
    /// Four decimals are enough to compare computed corners exactly with the hand-worked ones.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Fact]
    public void Corners_keep_the_height_of_the_mesh()
    {
        // A flat cell, then a ramp rising by 1 over the next cell, then a flat top; the path turns up the ramp.
        Floor("ramp", (0, 0, 0f, 0f), (1, 0, 0f, 1f), (2, 0, 1f, 1f), (2, 1, 1f, 1f));
        var (_, status, corners) = Path(P(0.5f, 0.5f), P(2.5f, 1.5f, 1f));
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        // The straight line would be at z = 1.25 where x = 2, outside the floor, so the path bends
        // at (2, 1), where the ramp has reached height 1. The change of slope at x = 1 adds no
        // corner.
        Assert.Equal([P(0.5f, 0.5f), P(2, 1, 1), P(2.5f, 1.5f, 1)], corners.Select(Round));
    }

    [Theory]
    [InlineData(5.5f, 0.5f, 1f, 0.5f)]   // on another island: up to the nearest point of the start's island
    [InlineData(0.5f, 3f, 0.5f, 1f)]     // 2 off the mesh: partial, to the nearest edge point
    public void Unreachable_targets_give_a_partial_path_to_the_nearest_reachable_point(float x, float z, float endX, float endZ)
    {
        Floor("start", (0, 0));
        Floor("island", (5, 0));
        var (found, status, corners) = Path(P(0.5f, 0.5f), P(x, z));
        // A partial path still counts as found; only the status tells it from a complete one.
        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        Assert.Equal([P(0.5f, 0.5f), P(endX, endZ)], corners.Select(Round));
    }

    [Fact]
    public void A_target_near_the_mesh_is_reached_at_its_nearest_point_and_a_start_off_the_mesh_has_no_path()
    {
        Floor("cell", (0, 0));
        // The target is 0.5 past the edge at z = 1, near enough to count as reached, with the last
        // corner pulled back onto the edge. A target 2 past the edge is only partial in the test
        // above.
        var near = Path(P(0.5f, 0.5f), P(0.5f, 1.5f));
        Assert.Equal((true, NavMeshPathStatus.PathComplete, P(0.5f, 1f)), (near.Found, near.Status, Round(near.Corners[^1])));

        var path = new NavMeshPath();
        // The start is 4 past the edge. Unlike a distant target, a distant start fails the query
        // and leaves the path invalid and without corners.
        Assert.False(NavMesh.CalculatePath(P(0.5f, 5f), P(0.5f, 0.5f), path));
        Assert.Equal((NavMeshPathStatus.PathInvalid, 0), (path.Status, path.CornerCount));

        // Removes the only surface at once, without a frame, so even a query from a point to
        // itself has no mesh to stand on.
        EngineObject.DestroyImmediate(FindSurface("cell").SceneObject);
        Assert.False(NavMesh.CalculatePath(P(0.5f, 0.5f), P(0.5f, 0.5f), path));
    }

    [Fact]
    public void Surfaces_that_meet_connect_and_the_mesh_follows_their_objects()
    {
        var left = Floor("left", (0, 0));
        // Both cells have the same local geometry; only the object's position puts this one beside
        // the left cell, sharing the edge at x = 1.
        var right = Floor("right", (0, 0));
        right.Transform.Position = new Vector3(1, 0, 0);
        int rebuilds = 0;
        // Counts rebuilds. It is set after both surfaces exist and have been placed, so the first
        // query must cover all of that with a single rebuild.
        NavMesh.onPreUpdate = () => rebuilds++;
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(P(0.5f, 0.5f), P(1.5f, 0.5f)).Status);
        Assert.Equal(4, NavMesh.TriangleCount);
        Assert.Equal(1, rebuilds);

        // Opens a gap from x = 1 to x = 3, so the path ends at the left cell's edge.
        right.Transform.Position = new Vector3(3, 0, 0);
        var (_, status, corners) = Path(P(0.5f, 0.5f), P(3.5f, 0.5f));
        Assert.Equal((NavMeshPathStatus.PathPartial, P(1, 0.5f)), (status, Round(corners[^1])));
        Assert.Equal(2, rebuilds);
        Path(P(0.5f, 0.5f), P(3.5f, 0.5f));
        Assert.Equal(2, rebuilds); // nothing moved: no rebuild

        // Only the right cell remains, now at x 3 to 4, which is why the start moves there and two
        // triangles are left.
        left.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(P(3.5f, 0.5f), P(3.2f, 0.9f)).Status);
        Assert.Equal(2, NavMesh.TriangleCount);
    }

    [Fact]
    public void Surfaces_come_from_editor_data_in_their_objects_space()
    {
        // The square spans 0 to 2 in its own space and the object stands at x = 10, so the queried
        // points lie on it only if the transform is applied.
        _engine.SceneSources.Register("floor", () => """
            { "objects": [ { "name": "Floor", "transform": { "position": [10, 0, 0] }, "components": [
                { "type": "NavMeshSurface", "vertices": [[0, 0, 0], [2, 0, 0], [2, 0, 2], [0, 0, 2]], "triangles": [0, 1, 2, 0, 2, 3] } ] } ] }
            """, "floor.json");
        Scenes.LoadNow("floor");
        var (found, status, corners) = Path(P(10.5f, 0.5f), P(11.5f, 1.5f));
        Assert.Equal((true, NavMeshPathStatus.PathComplete), (found, status));
        Assert.Equal([P(10.5f, 0.5f), P(11.5f, 1.5f)], corners.Select(Round));
    }

    [Fact]
    public void The_pre_update_callback_may_change_surfaces_and_query_the_mesh_it_replaces()
    {
        var floor = Floor("floor", (0, 0));
        int before = -1;
        // Runs before the new mesh is built: the count read here is that of the old mesh and does
        // not start another rebuild, while the geometry set here goes into the mesh about to be
        // built.
        NavMesh.onPreUpdate = () =>
        {
            before = NavMesh.TriangleCount;
            floor.SetGeometry([P(0, 0), P(2, 0), P(2, 2), P(0, 2)], [0, 1, 2, 0, 2, 3]);
        };
        // The target is outside the original unit cell but inside the 2 by 2 square that the
        // callback sets.
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(P(0.5f, 0.5f), P(1.8f, 1.8f)).Status);
        Assert.Equal(0, before); // nothing was built before the first query
        floor.Transform.Position = new Vector3(0, 0, 1);
        // Reading the count is enough to rebuild after the move. The callback then sees the two
        // triangles of the previous mesh, which changes before from 0 to 2.
        Assert.Equal(2, NavMesh.TriangleCount);
        Assert.Equal(2, before);
    }

    [Fact]
    public void A_surface_on_colliders_walks_their_upward_faces_and_follows_them()
    {
        // Two 2 x 1 x 2 boxes side by side under the surface's object, tops at y = 0.5, meeting at x = 1, and
        // a mesh strip beyond them (wound to face down: meshes count either way); a sphere and a wall add none.
        var level = new SceneObject("level");
        var surface = level.AddComponent<NavMeshSurface>();
        surface.UseColliders = true;
        // Places a box by its centre in the level's space: the one at x = 0 covers x -1 to 1, the
        // one at x = 2 covers 1 to 3.
        BoxCollider Box(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(level.Transform, keepWorld: false);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
            return box;
        }
        var west = Box("west", 0);
        var east = Box("east", 2);
        level.AddComponent<SphereCollider>();
        var wall = new SceneObject("wall");
        wall.Transform.SetParent(level.Transform, keepWorld: false);
        // All three vertices have x = 0, so the triangle stands upright and covers no ground. The
        // mesh is given to the filter only, not to the collider.
        wall.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = [P(0, 0), P(0, 0, 2), P(0, 1, 2)], Triangles = [0, 1, 2] };
        wall.AddComponent<MeshCollider>();
        var strip = new SceneObject("strip");
        strip.Transform.SetParent(level.Transform, keepWorld: false);
        strip.AddComponent<MeshCollider>().SharedMesh = new Mesh
        {
            Vertices = [P(3, -1, 0.5f), P(4, -1, 0.5f), P(4, 1, 0.5f), P(3, 1, 0.5f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };

        var (_, status, corners) = Path(P(-0.5f, 0, 0.5f), P(2.5f, 0, 0.5f));
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.Equal([P(-0.5f, 0, 0.5f), P(2.5f, 0, 0.5f)], corners.Select(Round));
        // Two triangles for each box top and two for the strip.
        Assert.Equal(6, NavMesh.TriangleCount);
        // The strip begins at x = 3, where the east box ends, so this path has to cross both
        // boxes.
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(P(-0.5f, 0, 0.5f), P(3.5f, 0.5f, 0.5f)).Status);

        // Disabling the collider alone, not its object, takes its top out of the mesh and leaves a
        // gap from x = 1 to x = 3.
        east.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(P(-0.5f, 0, 0.5f), P(2.5f, 0, 0.5f)).Status);
        east.Enabled = true;
        // The west box now covers x -6 to -4, cut off from the others, so the start moves with it.
        west.Transform.LocalPosition = new Vector3(-5, 0, 0);
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(P(-5.5f, 0, 0.5f), P(2.5f, 0, 0.5f)).Status);
        // A box turned upside down is walked on its former bottom face, which now faces up.
        west.Transform.LocalPosition = Vector3.Zero;
        // Half a turn about z swaps top and bottom but keeps the walked face at y = 0.5 between x
        // -1 and 1, so it meets the east box again.
        west.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(P(-0.5f, 0, 0.5f), P(2.5f, 0, 0.5f)).Status);
    }

    [Fact]
    public void Nearest_points_are_found_within_the_distance_asked()
    {
        Floor("cell", (0, 0));
        Assert.True(NavMesh.SamplePosition(P(0.25f, 0.5f, 3f), 5f, out var onTop));
        Assert.Equal(P(0.25f, 0.5f), onTop);
        // The point is exactly 2 away, so the limit itself is included.
        Assert.True(NavMesh.SamplePosition(P(-2f, 0.5f, 0f), 2f, out var beside));
        Assert.Equal(P(0, 0.5f), beside);
        // The mesh is 3 below and the limit is 2; on failure the out value is the point that was
        // asked for.
        Assert.False(NavMesh.SamplePosition(P(0.25f, 0.5f, 3f), 2f, out var tooFar));
        Assert.Equal(P(0.25f, 0.5f, 3f), tooFar);
    }

    [Fact]
    public void A_surface_whose_triangles_do_not_fit_its_vertices_is_left_out_with_its_object_named()
    {
        Floor("good", (0, 0));
        var bad = new SceneObject("bad floor").AddComponent<NavMeshSurface>();
        // Five indices make one triangle and leave two over.
        bad.SetGeometry([P(0, 0), P(1, 0), P(1, 1)], [0, 1, 2, 0, 1]);
        var odd = new SceneObject("odd floor").AddComponent<NavMeshSurface>();
        // The count is a whole triangle, but index 7 points past the three vertices.
        odd.SetGeometry([P(0, 0), P(1, 0), P(1, 1)], [0, 1, 7]);
        // Only the good cell's two triangles count. Reading the count also brings the mesh up to
        // date, so it comes before the errors are inspected.
        Assert.Equal(2, NavMesh.TriangleCount);
        Assert.Contains(_errors, e => e.Contains("'bad floor'") && e.Contains("multiple of three"));
        Assert.Contains(_errors, e => e.Contains("'odd floor'") && e.Contains("vertex 7 of 3"));
    }
}
