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
