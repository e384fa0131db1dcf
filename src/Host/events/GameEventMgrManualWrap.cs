/*
 * Hands the pending events to Lua as nested tables. The native entry point recovers the manager
 * from the Lua state and lets DrainForScripts call PushEvents while the events are still filled;
 * only afterwards does the manager empty and recycle them. The tables therefore hold the values
 * themselves, never a GameEvent.
 */
using System.Runtime.InteropServices;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The script form of <see cref="GameEventMgr.GetAllEvents"/>: one table with the drained events at
/// 1..N, each a table with "event_type", "event_tag", "n" and the parameters at 1..n.
/// </summary>
[ExtendLuaClass(typeof(GameEventMgr))]
public static unsafe class GameEventMgrManualWrap
{
    /// <summary>The Lua API reference of the member added here.</summary>
    public const string LuaApi = """
        ---Takes every event raised since the last call, in the order raised.
        ---@return GameEventRecord[]
        function GameEventMgr:GetAllEvents() end

        ---One event as GameEventMgr:GetAllEvents returns it; its parameters are at 1..n.
        ---@class GameEventRecord
        ---@field event_type integer one of the ET_ constants of GameEventMgr
        ---@field event_tag any the instance id of the source object for UI events
        ---@field n integer the number of parameters
        ---@field [integer] any
        """;

    public static void reg(LuaClassBuilder b) => b.Method("GetAllEvents", &GetAllEvents);

    [UnmanagedCallersOnly]
    private static int GetAllEvents(nint state)
    {
        var L = new LuaState(state);
        try
        {
            var manager = LuaConvert.Self<GameEventMgr>(L);
            // PushEvents holds up to four values at once: the true below, the outer table, one
            // event table and the value being stored.
            if (!L.CheckStack(6))
                return LuaWrap.Fail(L, "GetAllEvents: the Lua stack cannot grow for the event table.");
            // Goes first so that it lies under the table; the two returned values are then true
            // and the event table.
            L.PushBoolean(true);
            manager.DrainForScripts(L, PushEvents);
            return 2;
        }
        catch (Exception e)
        {
            // A managed exception must not escape an UnmanagedCallersOnly method, as that would
            // end the process.
            return LuaWrap.Fail(L, e);
        }
    }

    internal static void PushEvents(LuaState L, ReadOnlySpan<GameEvent> events)
    {
        L.NewTable(events.Length, 0);
        for (int i = 0; i < events.Length; i++)
        {
            var gameEvent = events[i];
            int count = gameEvent.ParamCount;
            L.NewTable(count, 3);
            L.PushInteger(gameEvent.event_type_);
            L.RawSetField(-2, "event_type");
            LuaConvert.PushAny(L, gameEvent.event_tag_);
            L.RawSetField(-2, "event_tag");
            L.PushInteger(count);
            // A nil parameter leaves a hole in the table, so scripts need this count rather than
            // Lua's length operator.
            L.RawSetField(-2, "n");
            for (int p = 0; p < count; p++)
            {
                LuaConvert.PushAny(L, gameEvent.params_![p]);
                L.RawSetI(-2, p + 1);
            }
            // Pops the finished event table into the outer one, which is on top again for the next
            // round; events[0] lands at index 1.
            L.RawSetI(-2, i + 1);
        }
    }
}
