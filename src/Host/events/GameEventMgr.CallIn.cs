using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class GameEventMgr
{
    /// <summary>
    /// Logs a call-in from the activity side as "<paramref name="method"/>:text" and queues it for the
    /// scripts as <see cref="ET_SDK"/> with its kind (the method name unless <paramref name="kind"/> says otherwise).
    /// </summary>
    internal static void RaiseCallIn(string method, string text, string? kind = null)
    {
        Log.Info(method + ":" + text);
        GetInstance().GenerateEvent(ET_SDK, null, [kind ?? method, text]);
    }
}
