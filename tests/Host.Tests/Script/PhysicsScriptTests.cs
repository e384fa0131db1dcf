/*
 * Runs physics queries against small collider scenes and compares what comes back with worked-out
 * results. Most cases are rows of Moves: the theory builds the scene the row names, then Run
 * evaluates the row's Lua call inside GameInit and returns its results as one string. xUnit makes
 * a new instance for each case, so the engine field exists before a scene is built and no
 * colliders carry over. Two further tests step outside the table: one measures allocation by
 * calling the probes from C#, the other sends rays through the main camera.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

using Physics = Moonhost.Engine.Physics;

/// <summary>
/// The collision queries and the unit movement probes called from Lua against small collider scenes
/// built here. Units have radius 0.5 and height 2; the floor's top is at y = 0 unless a case says
/// otherwise.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class PhysicsScriptTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The collider reaches half of size to each side of centre, so a box at x = 2 that is 2 wide
    /// has its near face at x = 1.
    /// </summary>
    private static SceneObject Box(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Covers -10 to 10 in x and z, so cases at z = 15 or z = 30 are past its edge.
    /// </summary>
    private static void Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>A thin plank rising from (1, 0) along +x at <paramref name="degrees"/>, with nothing under it.</summary>
    private static void Plank(float degrees)
    {
        // At 45 degrees the upper edge is at about (1.57, 0.57), at 50 degrees about (1.51, 0.61).
        // A unit of radius 0.5 moved to x = 1.2 reaches x = 1.7 and so meets either plank; only
        // the slope differs.
        float a = degrees * MathF.PI / 180, length = 0.8f;
        var top = new Vector3(1 + length * MathF.Cos(a), length * MathF.Sin(a), 0);
        var o = new SceneObject("plank");
        o.AddComponent<MeshCollider>().SharedMesh = new Mesh
        {
            Vertices = [new(1, 0, -2), new(1, 0, 2), top + new Vector3(0, 0, 2), top + new Vector3(0, 0, -2)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    private static string Run(string call)
    {
        // The doubled dollar sign keeps Lua's single braces literal and fills in only {{call}}.
        // Numbers and vectors are rounded to two decimals, and '-0.00' becomes '0.00' so the sign
        // of a tiny value can't fail a comparison. Counting with select('#', ...) keeps nil
        // results, which a table length could drop.
        using var run = new ScriptRun($$"""
            local function f(v)
              local s = string.format('%.2f', v)
              return s == '-0.00' and '0.00' or s
            end
            local function v3(v) return '(' .. f(v.x) .. ' ' .. f(v.y) .. ' ' .. f(v.z) .. ')' end
            local function show(...)
              local out = {}
              for i = 1, select('#', ...) do
                local v = select(i, ...)
                if type(v) == 'number' then out[#out + 1] = f(v)
                elseif type(v) == 'table' or type(v) == 'userdata' then out[#out + 1] = v3(v)
                else out[#out + 1] = tostring(v) end
              end
              return table.concat(out, ' ')
            end
            function GameInit() result = show({{call}}) end
            """);
        return (string)run.Global("result")!;
    }

    /// <summary>
    /// The trailing number is a layer mask: -1 takes in all layers, while 1 &lt;&lt; 4 passes over
    /// the wall. With the wall's face at x = 1, a move to (1, 0, 1) loses its x part and keeps z,
    /// giving (0, 0, 1). From x = 0.495 the gap is 0.505, under the 0.51 clearance, so x becomes 1
    /// - 0.51 = 0.49. FallDownOffset pushes out by the bare radius instead: 0.3 - 0.5 = -0.2.
    /// </summary>
    public static TheoryData<string, string, string> Moves => new()
    {
        // scene, call, results
        { "step 0.4", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1.2, 0, 0), 0.5, 2, -1)", "false (1.20 0.00 0.00)" },
        { "wall 3", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1.2, 0, 0), 0.5, 2, -1)", "true (0.00 0.00 0.00)" },
        { "wall 3", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1, 0, 1), 0.5, 2, -1)", "true (0.00 0.00 1.00)" },
        { "wall 3", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(-1, 0, 1), 0.5, 2, -1)", "false (-1.00 0.00 1.00)" },
        { "wall 3", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1.2, 0, 0), 0.5, 2, 1 << 4)", "false (1.20 0.00 0.00)" },
        { "wall 3", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(0, 3, 0), 0.5, 2, -1)", "false (0.00 3.00 0.00)" },
        { "plank 45", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1.2, 0, 0), 0.5, 2, -1)", "false (1.20 0.00 0.00)" },
        { "plank 50", "Physics.MoveNewPos(Vector3(0, 0, 0), Vector3(1.2, 0, 0), 0.5, 2, -1)", "true (0.00 0.00 0.00)" },
        // Closer to the wall than r + 0.01: pushed back out to that clearance.
        { "wall 3", "Physics.MoveNewPos(Vector3(0.495, 0, 0), Vector3(1.5, 0, 0), 0.5, 2, -1)", "true (0.49 0.00 0.00)" },
        // A slanted approach from 0.52 off the wall: far enough, so the unit slides from where it is.
        { "wall 3", "Physics.MoveNewPos(Vector3(0.48, 0, 0), Vector3(1.48, 0, 1), 0.5, 2, -1)", "true (0.48 0.00 1.00)" },
        { "ledge", "Physics.CheckFallDown(Vector3(-1, 1, 0), Vector3(0.2, 1, 0), 0.5, 2, -1)", "true 1.00 (1.00 0.00 0.00) false" },
        { "ledge", "Physics.CheckFallDown(Vector3(1, 1, 0), Vector3(0.2, 1, 0), 0.5, 2, -1)", "true 1.00 (1.00 0.00 0.00) true" },
        { "ledge", "Physics.CheckFallDown(Vector3(-1, 1, 0), Vector3(-2, 1, 0), 0.5, 2, -1)", "false 1.00" },
        { "ledge", "Physics.CheckFallDown(Vector3(-1, 1, 0), Vector3(0, 1, 15), 0.5, 2, -1)", "true 1.00 (1.00 0.00 15.00)" },
        { "wall 0.3", "Physics.FallDownOffset(Vector3(0, 0.5, 0), Vector3(2, 0.5, 0), 0.5, 2, -1)", "true (-0.20 0.50 0.00) 0.00" },
        { "wall 0.3", "Physics.FallDownOffset(Vector3(0, 0.5, 0), Vector3(0, 0.5, 30), 0.5, 2, -1)", "false (0.00 0.50 30.00) 0.50" },
        { "floor", "Physics.TraceDown(Vector3(1, 0, 1), 5, 10, -1)", "true 0.00" },
        { "floor", "Physics.TraceDown(Vector3(1, 0, 30), 5, 10, -1)", "false 0.00" },
        { "wall 3", "Physics.CheckBlock(Vector3(0, 1, 0), Vector3(3, 1, 0), -1)", "true" },
        { "wall 3", "Physics.CheckBlock(Vector3(0, 1, 0), Vector3(0, 1, 3), -1)", "false" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void UnitProbesAnswerFromLua(string scene, string call, string expected)
    {
        // A new scene name needs its own case, because a name that matches none builds nothing and
        // the call would run in an empty scene.
        switch (scene)
        {
            case "floor": Floor(); break;
            // The step's top is at y = 0.4 and its face at x = 1. The unit may move onto it, and
            // the position returned keeps y = 0.
            case "step 0.4": Floor(); Box("step", new Vector3(2, 0.2f, 0), new Vector3(2, 0.4f, 4)); break;
            case "wall 3": Floor(); Box("wall", new Vector3(2, 1.5f, 0), new Vector3(2, 3, 20)); break;
            // The face is at x = 0.3, already inside the radius of a unit standing at x = 0.
            case "wall 0.3": Floor(); Box("wall", new Vector3(1.3f, 1.5f, 0), new Vector3(2, 3, 4)); break;
            case "plank 45": Plank(45); break;
            case "plank 50": Plank(50); break;
            // The platform spans x from -5 to 0 with its top at y = 1, so a unit crossing x = 0
            // leaves it for the floor one unit below.
            case "ledge": Floor(); Box("platform", new Vector3(-2.5f, 0.5f, 0), new Vector3(5, 1, 4)); break;
        }
        Assert.Equal(expected, Run(call));
        Assert.Empty(_engine.Errors);
    }

    /// <summary>
    /// Calls the C# methods directly, so Lua's own allocations stay out of the count.
    /// </summary>
    [Fact]
    public void The_probes_allocate_nothing_per_step_once_warm()
    {
        // What a unit walking by the wall asks each frame, in both directions.
        Floor();
        Box("wall", new Vector3(2, 1.5f, 0), new Vector3(2, 3, 20));
        Box("platform", new Vector3(-2.5f, 0.5f, 0), new Vector3(5, 1, 4));
        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                // The step aims for x = 1.0, where the radius would reach 1.5 and cross the wall's
                // face at x = 1, so the blocked path is the one measured. At x = 0.2 the unit also
                // overlaps the platform's edge at x = 0.
                var from = new Vector3(0.2f, 0, i * 0.05f);
                var (_, to) = Moonhost.Host.PhysicsExtension.MoveNewPos(from, from + new Vector3(0.8f, 0, 0.8f), 0.5f, 2, -1);
                Moonhost.Host.PhysicsExtension.CheckFallDown(from, to, 0.5f, 2, -1);
                Moonhost.Host.PhysicsExtension.TraceDown(to, 0.8f, 2, -1);
                Moonhost.Host.PhysicsExtension.FallDownOffset(from, to, 0.5f, 2, -1);
            }
        }));
    }

    [Fact]
    public void A_ray_through_the_main_camera_finds_what_the_screen_centre_shows()
    {
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().IsMain = true;
        var near = Box("near", Vector3.Zero, Vector3.One);
        var far = Box("far", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // Puts only this box on layer 3, so the mask 1 << 3 leaves out the nearer one.
        far.Layer = 3;

        // LuaOut fills the place of the out argument, and the hit arrives as a second result. The
        // camera is disabled last because the earlier queries need it.
        using var run = new ScriptRun("""
            function GameInit()
              local centre = Vector3(Screen.width / 2, Screen.height / 2, 0)
              ids = table.concat(Physics.GetGoListByRay(centre, 100, -1), ',')
              only_far = table.concat(Physics.GetGoListByRay(centre, 100, 1 << 3), ',')
              corner = #Physics.GetGoListByRay(Vector3(0, 0, 0), 100, -1)
              local cam = Camera.main.transform
              hit_ok, hit = Physics.Raycast(cam.position, cam.forward, LuaOut, 100, -1)
              hit_type = type(hit)
              hit_name, hit_distance = hit.sceneObject.name, hit.distance
              hit_normal_z, hit_point_z = hit.normal.z, hit.point.z
              Camera.main.enabled = false
              no_camera_ok, no_camera_err = pcall(Physics.GetGoListByRay, centre, 100, -1)
            end
            """);

        // The ids must come nearest first, and the near box does not hide the far one.
        Assert.Equal($"{near.InstanceId},{far.InstanceId}", run.Global("ids"));
        Assert.Equal($"{far.InstanceId}", run.Global("only_far"));
        Assert.Equal(0L, run.Global("corner"));
        Assert.Empty(_engine.Errors);
        Assert.Equal(true, run.Global("hit_ok"));
        Assert.Equal("near", run.Global("hit_name"));
        // From the camera at z = -10 to the near face at z = -0.5 is 9.5; the normal there points
        // back at the camera.
        Assert.Equal(9.5, Convert.ToDouble(run.Global("hit_distance")), 3);
        Assert.Equal(-1.0, Convert.ToDouble(run.Global("hit_normal_z")), 3);
        Assert.Equal(-0.5, Convert.ToDouble(run.Global("hit_point_z")), 3);
        // Without a main camera the query raises a Lua error rather than returning an empty list.
        Assert.Equal(false, run.Global("no_camera_ok"));
        Assert.Contains("no enabled camera is marked main", (string)run.Global("no_camera_err")!);
    }
}
