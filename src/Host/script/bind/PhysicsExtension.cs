using System.Numerics;
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The ground probes and the wall-sliding move that the scripts use to walk units over terrain, added to
/// the script class table of <see cref="Physics"/>. The C# methods hold the geometry; the Lua entry points
/// below them only convert arguments and results.
/// </summary>
[ExtendLuaClass(typeof(Physics))]
public static unsafe class PhysicsExtension
{
    /// <summary>How far a unit's body is lifted in <see cref="MoveNewPos"/> so that low steps do not block it.</summary>
    public const float StepLift = 0.3f;

    /// <summary>Walkability at or above which an obstacle does not block (45 degrees).</summary>
    public const float Walkable = 0.7071f;

    /// <summary>The Lua API reference of the members added here.</summary>
    public const string LuaApi = """
        ---Ray from pos raised by lift straight down over distance; height is the hit's, else pos.y.
        ---@param pos Vector3
        ---@param lift number
        ---@param distance number
        ---@param mask integer
        ---@return boolean hit
        ---@return number height
        function Physics.TraceDown(pos, lift, distance, mask) end

        ---Whether the segment from start to end hits anything on the mask.
        ---@param start Vector3
        ---@param finish Vector3
        ---@param mask integer
        ---@return boolean blocked
        function Physics.CheckBlock(start, finish, mask) end

        ---Instance ids of the objects the main camera's ray through a screen point hits, nearest first.
        ---Fails when there is no main camera.
        ---@param screenPos Vector3
        ---@param distance number
        ---@param mask integer
        ---@return integer[]
        function Physics.GetGoListByRay(screenPos, distance, mask) end

        ---Pulls the target back out of a wall ahead (keeping offset from it), then looks for ground within height.
        ---@param from Vector3
        ---@param to Vector3
        ---@param offset number
        ---@param height number
        ---@param mask integer
        ---@return boolean grounded
        ---@return Vector3 target
        ---@return number groundHeight
        function Physics.FallDownOffset(from, to, offset, height, mask) end

        ---Whether `to` lies at an edge that a unit of radius r and height h would fall over.
        ---The number of results depends on the answer:
        ---  false, groundHeight                     -- firm ground under the target
        ---  true, height, move                      -- no ground under the target (or below its downhill side);
        ---                                            height is the ground's under the target when it was found,
        ---                                            else from.y; move is to - from
        ---  true, groundHeight, downhill, uphill    -- an edge: downhill is the unit horizontal direction the ground
        ---                                            falls away in; uphill is true when the move does not head downhill
        ---@param from Vector3
        ---@param to Vector3
        ---@param r number
        ---@param h number
        ---@param mask integer
        ---@return boolean atEdge
        ---@return number height
        ---@return Vector3? moveOrDownhill
        ---@return boolean? uphill
        function Physics.CheckFallDown(from, to, r, h, mask) end

        ---The unit's horizontal move with wall sliding: low steps (up to r above the contact) and slopes up to
        ---45 degrees do not block; a blocked unit keeps r + 0.01 from the wall and slides along it.
        ---@param from Vector3
        ---@param to Vector3
        ---@param r number
        ---@param h number
        ---@param mask integer
        ---@return boolean blocked
        ---@return Vector3 position
        function Physics.MoveNewPos(from, to, r, h, mask) end
        """;

    public static void reg(LuaClassBuilder b)
    {
        b.StaticMethod("TraceDown", &TraceDown_s);
        b.StaticMethod("CheckBlock", &CheckBlock_s);
        b.StaticMethod("GetGoListByRay", &GetGoListByRay_s);
        b.StaticMethod("FallDownOffset", &FallDownOffset_s);
        b.StaticMethod("CheckFallDown", &CheckFallDown_s);
        b.StaticMethod("MoveNewPos", &MoveNewPos_s);
    }

    /// <summary>A ray from <paramref name="position"/> raised by <paramref name="lift"/> straight down over
    /// <paramref name="distance"/>: whether it hit, and the hit's height (else the position's own).</summary>
    public static (bool Hit, float Height) TraceDown(Vector3 position, float lift, float distance, int mask) =>
        Physics.Raycast(position + new Vector3(0, lift, 0), -Vector3.UnitY, out var hit, distance, mask)
            ? (true, hit.Point.Y)
            : (false, position.Y);

    /// <summary>Whether the segment hits anything.</summary>
    public static bool CheckBlock(Vector3 start, Vector3 end, int mask) => Physics.Linecast(start, end, mask);

    /// <summary>The instance ids of the objects hit by the main camera's ray through a screen point, nearest first.</summary>
    public static int[] GetGoListByRay(Vector3 screenPosition, float distance, int mask)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException(
            "GetGoListByRay casts through the main camera, but no enabled camera is marked main.");
        var ray = camera.ScreenPointToRay(screenPosition);
        var hits = Physics.RaycastAll(ray.Origin, ray.Direction, distance, mask);
        var ids = new int[hits.Length];
        for (int i = 0; i < hits.Length; i++) ids[i] = hits[i].SceneObject.InstanceId;
        return ids;
    }

    /// <summary>
    /// Moves a target back out of a wall ahead of the move, then looks for ground under it: whether ground
    /// was found within <paramref name="height"/> below and above, the adjusted target, and the ground's
    /// height (the target's own when none).
    /// </summary>
    public static (bool Grounded, Vector3 Target, float GroundHeight) FallDownOffset(Vector3 from, Vector3 to, float offset, float height, int mask)
    {
        var dir = Horizontal(to - from);
        var target = to;
        if (Physics.Raycast(from - dir * offset, dir, out var wall, 2 * offset, mask))
            target = wall.Point - dir * offset;
        return Physics.Raycast(target + new Vector3(0, height, 0), -Vector3.UnitY, out var ground, 2 * height, mask)
            ? (true, target, ground.Point.Y)
            : (false, target, target.Y);
    }

    /// <summary>
    /// Whether <paramref name="to"/> lies at an edge a unit of radius <paramref name="r"/> and height
    /// <paramref name="h"/> would fall over. See <see cref="FallDownCheck"/> for the three forms of the answer.
    /// </summary>
    public static FallDownCheck CheckFallDown(Vector3 from, Vector3 to, float r, float h, int mask)
    {
        var move = to - from;
        if (!CastDown(to, r, h + r, 2 * h - r, 2 * h, mask, out var ground))
            return FallDownCheck.NoGround(from.Y, move);
        var p = ground.Point;
        var downhill = Horizontal(ground.Normal);
        if (!CastDown(to + downhill * (r / 2), r / 2, 3 * h + r, 4 * h - r, 4 * h, mask, out var below))
            return FallDownCheck.NoGround(p.Y, move);
        float drop, limit;
        if (CastDown(to - downhill * (r / 2), r / 2, 3 * h + r, 4 * h - r, 4 * h, mask, out var above))
        {
            drop = above.Point.Y - below.Point.Y;
            limit = r;
        }
        else
        {
            drop = p.Y - below.Point.Y;
            limit = r / 2;
        }
        return drop > limit
            ? FallDownCheck.Edge(p.Y, downhill, Vector3.Dot(move, downhill) <= 0)
            : FallDownCheck.Safe(p.Y);
    }

    /// <summary>
    /// The horizontal move of a unit of radius <paramref name="r"/> and height <paramref name="h"/> from
    /// <paramref name="from"/> toward <paramref name="to"/>: whether a wall blocked it, and where the unit
    /// ends up. Steps no higher than the radius above the contact and slopes up to 45 degrees do not
    /// block; a blocked unit keeps a little clearance from the wall and slides along it by the part of the
    /// move that runs along the wall, unless something stands in the way of the slide.
    /// </summary>
    public static (bool Blocked, Vector3 Position) MoveNewPos(Vector3 from, Vector3 to, float r, float h, int mask)
    {
        float length = Vector3.Distance(from, to);
        var dir = Horizontal(to - from);
        // A purely vertical move has no direction, and a cast without one meets nothing.
        if (!CastBody(from, dir, length + r, r, h, mask, out var hit)) return (false, to);

        var p = hit.Point;
        var n = hit.Normal;
        var away = Horizontal(n);
        float walkability = Physics.Raycast(p - away * r + new Vector3(0, 10 * h, 0), -Vector3.UnitY, out var top, 20 * h, mask)
            ? (top.Point.Y - p.Y <= r ? 0.708f : 0.6f)
            : n.Y;
        if (walkability >= Walkable) return (false, to);

        // The unit's distance from the wall's plane at the contact. (The contact lies a radius off the
        // line of the move, so the contact's distance scaled by the move's angle to the wall would
        // understate it on any slanted approach and shove a sliding unit away from the wall.)
        var start = from;
        var offWall = from - p;
        float clearance = offWall.X * away.X + offWall.Z * away.Z;
        if (clearance < r + 0.01f) start += away * (r + 0.01f - clearance);

        var tangent = new Vector3(-n.Z, 0, n.X);
        if (Vector3.Dot(tangent, dir) < 0) tangent = -tangent;
        tangent = MathUtil.SafeNormalize(tangent);
        if (CastBody(start, tangent, length + r, r, h, mask, out _)) return (true, start);
        return (true, start + tangent * (Vector3.Dot(dir, tangent) * length));
    }

    // The unit's body, lifted so that small steps pass under it, swept horizontally.
    private static bool CastBody(Vector3 at, Vector3 dir, float distance, float r, float h, int mask, out RaycastHit hit) =>
        Physics.CapsuleCast(at + new Vector3(0, r + StepLift, 0), at + new Vector3(0, h - r + StepLift, 0), r, dir, out hit, distance, mask);

    // A capsule whose sphere centres sit at two heights above a point, swept straight down.
    private static bool CastDown(Vector3 at, float radius, float low, float high, float distance, int mask, out RaycastHit hit) =>
        Physics.CapsuleCast(at + new Vector3(0, low, 0), at + new Vector3(0, high, 0), radius, -Vector3.UnitY, out hit, distance, mask);

    private static Vector3 Horizontal(Vector3 v) => MathUtil.SafeNormalize(new Vector3(v.X, 0, v.Z));

    // --- Lua entry points: wrapper calling convention, arguments from index 1 (static functions) ---

    [UnmanagedCallersOnly]
    private static int TraceDown_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var (hit, height) = TraceDown(LuaValueTables.CheckVector3(L, 1), LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3), LuaConvert.CheckInt(L, 4));
            L.PushSuccess();
            L.PushBoolean(hit);
            L.PushNumber(height);
            return 3;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int CheckBlock_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            bool blocked = CheckBlock(LuaValueTables.CheckVector3(L, 1), LuaValueTables.CheckVector3(L, 2), LuaConvert.CheckInt(L, 3));
            L.PushSuccess();
            L.PushBoolean(blocked);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetGoListByRay_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var ids = GetGoListByRay(LuaValueTables.CheckVector3(L, 1), LuaConvert.CheckFloat(L, 2), LuaConvert.CheckInt(L, 3));
            L.PushSuccess();
            LuaConvert.PushArray(L, ids);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int FallDownOffset_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var (grounded, target, height) = FallDownOffset(LuaValueTables.CheckVector3(L, 1), LuaValueTables.CheckVector3(L, 2),
                LuaConvert.CheckFloat(L, 3), LuaConvert.CheckFloat(L, 4), LuaConvert.CheckInt(L, 5));
            L.PushSuccess();
            L.PushBoolean(grounded);
            LuaValueTables.Push(L, target);
            L.PushNumber(height);
            return 4;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int CheckFallDown_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var check = CheckFallDown(LuaValueTables.CheckVector3(L, 1), LuaValueTables.CheckVector3(L, 2),
                LuaConvert.CheckFloat(L, 3), LuaConvert.CheckFloat(L, 4), LuaConvert.CheckInt(L, 5));
            L.PushSuccess();
            L.PushBoolean(check.AtEdge);
            L.PushNumber(check.Height);
            switch (check.Form)
            {
                case FallDownForm.Safe: return 3;
                case FallDownForm.NoGround:
                    LuaValueTables.Push(L, check.Direction);
                    return 4;
                default:
                    LuaValueTables.Push(L, check.Direction);
                    L.PushBoolean(check.MovesUphill);
                    return 5;
            }
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int MoveNewPos_s(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var (blocked, position) = MoveNewPos(LuaValueTables.CheckVector3(L, 1), LuaValueTables.CheckVector3(L, 2),
                LuaConvert.CheckFloat(L, 3), LuaConvert.CheckFloat(L, 4), LuaConvert.CheckInt(L, 5));
            L.PushSuccess();
            L.PushBoolean(blocked);
            LuaValueTables.Push(L, position);
            return 3;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
