using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Moonhost.Engine;

/// <summary>
/// Calls from the Java side into the game: "send this text to method M of scene object O". They may
/// be sent from any thread (the activity's UI thread, the player's outside feed) and are delivered on
/// the engine's main thread, in the order sent, at the start of the next frame.
/// </summary>
public sealed class CallInQueue : IEngineSubsystem
{
    // Producers are other threads; the main thread drains.
    private readonly ConcurrentQueue<CallIn> _pending = new();
    private readonly List<Behaviour> _receivers = new();

    internal CallInQueue(EngineContext context) { }

    /// <summary>The queue of <paramref name="context"/>, delivered in its call-in phase.</summary>
    public static CallInQueue For(EngineContext context) => context.Subsystem<CallInQueue>();

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.CallIns, Deliver);

    public int PendingCount => _pending.Count;

    /// <summary>Queues a call of <paramref name="method"/>(<paramref name="text"/>) on the object named <paramref name="objectName"/>.</summary>
    public void Send(string objectName, string method, string text) =>
        _pending.Enqueue(new CallIn(objectName, method, text));

    /// <summary>
    /// Delivers every call queued before this frame: each behaviour of the named object that has a
    /// public method of that name taking one text receives it. A call that reaches no method is logged.
    /// </summary>
    internal void Deliver()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var call); i++)
            DeliverOne(call);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedTypes.Components)]
    private void DeliverOne(CallIn call)
    {
        var target = SceneObject.Find(call.ObjectName);
        if (target is null)
        {
            Log.Warning($"Call-in {call.Method} dropped: there is no scene object named \"{call.ObjectName}\".");
            return;
        }
        _receivers.Clear();
        target.GetComponents(_receivers);
        bool delivered = false;
        foreach (var receiver in _receivers)
        {
            var method = receiver.GetType().GetMethod(call.Method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (method is null)
                continue;
            delivered = true;
            try
            {
                method.Invoke(receiver, [call.Text]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
        }
        if (!delivered)
            Log.Warning($"Call-in dropped: no component of \"{call.ObjectName}\" has a method {call.Method}(string).");
    }

    private readonly record struct CallIn(string ObjectName, string Method, string Text);
}
