using System.Runtime.CompilerServices;
using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>
/// Queues every clip event that the engine's animation reports as <see cref="GameEventMgr.ET_AnimEvent"/>:
/// tag = the instance id of the animated scene object; parameters = the event's function name, string
/// parameter, float parameter and int parameter.
/// </summary>
public static class AnimEventReporter
{
    static readonly ConditionalWeakTable<EngineContext, object> s_attached = new();

    /// <summary>Starts reporting the clip events of <paramref name="context"/> (once per context).</summary>
    public static void Attach(EngineContext context)
    {
        if (s_attached.TryGetValue(context, out _)) return;
        s_attached.Add(context, new object());
        AnimationSystem.For(context).EventFired += static (source, e) =>
            GameEventMgr.GetInstance().GenerateEvent(GameEventMgr.ET_AnimEvent, source.SceneObject.InstanceId,
                [e.FunctionName, e.StringParameter, e.FloatParameter, e.IntParameter]);
    }
}
