using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// The --call-in calls, each handed to the engine's call-in queue once its scene object exists (the
/// game entry's object appears only after the splash), so it arrives the way the mobile OS would
/// send it to a running game: on the main thread, at the start of the next frame.
/// </summary>
public sealed class PendingCallIns(IEnumerable<CallIn> calls) : IPlayerFeature
{
    private readonly List<CallIn> _waiting = calls.ToList();

    public void Started(PlayerSession session) => SendReady(session);

    public void AfterFrame(PlayerSession session) => SendReady(session);

    private void SendReady(PlayerSession session)
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var call = _waiting[i];
            if (SceneObject.Find(call.Object) is null)
                continue;
            CallInQueue.For(session.Context).Send(call.Object, call.Method, call.Text);
            _waiting.RemoveAt(i--);
        }
    }
}
