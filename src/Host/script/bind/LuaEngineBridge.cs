/*
 * Routes the binding layer's log to the engine log and registers how the two engine colour types
 * cross to and from Lua. LuaSvr's constructor runs the installation before it creates its Lua
 * context. Both types share one table form with float channels, so Color32 is scaled by 255 each
 * way.
 */
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Connects the binding layer to the engine: script errors go to the engine log, and engine value
/// types cross as value tables (colours as r,g,b,a tables).
/// </summary>
internal static class LuaEngineBridge
{
    private static int s_installed;

    internal static void Install()
    {
        // Exchange returns the previous value, so only the first call goes on; a later LuaSvr
        // reuses the same registrations.
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        LuaLog.Sink = static (level, text) =>
        {
            switch (level)
            {
                case LuaLogLevel.Info: Log.Info(text); break;
                case LuaLogLevel.Warning: Log.Warning(text); break;
                default: Log.Error(text); break;
            }
        };
        LuaValueConverter<Color>.Register(
            static (L, c) => LuaValueTables.Push(L, LuaValueKind.Color, c.R, c.G, c.B, c.A),
            static (LuaState L, int idx, out Color c) =>
            {
                // The colour is assigned even when reading fails; the returned flag tells whether
                // it counts.
                bool ok = LuaValueTables.TryRead(L, idx, LuaValueKind.Color, out var v);
                c = new Color(v.X, v.Y, v.Z, v.W);
                return ok;
            });
        LuaValueConverter<Color32>.Register(
            static (L, c) => LuaValueTables.Push(L, LuaValueKind.Color, c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f),
            static (LuaState L, int idx, out Color32 c) =>
            {
                bool ok = LuaValueTables.TryRead(L, idx, LuaValueKind.Color, out var v);
                c = new Color32(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));
                return ok;
            });
    }

    /// <summary>
    /// Clamping first keeps the cast from overflowing: 1.2 gives 255, and 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
