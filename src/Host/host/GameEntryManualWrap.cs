using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The script class table "GameEntry": static <c>Restart</c>, <c>UserAgreement</c> and
/// <c>PrivacyProtection</c>, each acting on the running entry component. Registered by the custom bind list.
/// </summary>
[ManualLuaClass("BindCustom")]
public static unsafe class GameEntryManualWrap
{
    public const string LuaName = "GameEntry";

    /// <summary>The Lua API reference of the class table.</summary>
    public const string LuaApi = """
        ---Restarts the scripts at the start of the next frame: GameDestroy runs, the state closes, the bundles
        ---are read again and a new state runs the main chunk and GameInit.
        ---@return boolean
        function GameEntry.Restart() end

        ---Opens the user agreement page in the browser.
        ---@return boolean
        function GameEntry.UserAgreement() end

        ---Opens the children's privacy page in the browser.
        ---@return boolean
        function GameEntry.PrivacyProtection() end
        """;

    public static void reg(nint L)
    {
        var builder = LuaClassBuilder.Begin(L, LuaName, typeof(GameEntry), null);
        builder.StaticMethod("Restart", &Restart);
        builder.StaticMethod("UserAgreement", &UserAgreement);
        builder.StaticMethod("PrivacyProtection", &PrivacyProtection);
        builder.End();
    }

    [UnmanagedCallersOnly]
    private static int Restart(nint L) => Call(L, nameof(Restart), static entry => entry.need_restart = true);

    [UnmanagedCallersOnly]
    private static int UserAgreement(nint L) => Call(L, nameof(UserAgreement), static entry => entry.UserAgreement());

    [UnmanagedCallersOnly]
    private static int PrivacyProtection(nint L) => Call(L, nameof(PrivacyProtection), static entry => entry.PrivacyProtection());

    /// <summary>Logs the call with the raw state, acts on the entry instance and pushes the success flag.</summary>
    private static int Call(nint L, string name, Action<GameEntry> action)
    {
        var state = new LuaState(L);
        try
        {
            Log.Info(name + "========" + L.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (GameEntry.Instance is { IsAlive: true } entry)
                action(entry);
            state.PushBoolean(true);
            return 1;
        }
        catch (Exception e)
        {
            return LuaWrap.Fail(state, e);
        }
    }
}
