using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>
/// One queued report for the scripts. Tags and parameters are dynamic values: a boxed bool, int,
/// float, double, string, <see cref="Vector2"/>, <see cref="Color"/>, or a host object reference;
/// the binding layer converts each to the matching Lua value when the scripts drain the queue.
/// </summary>
public sealed class GameEvent
{
    internal const string TagKindMessage = "GameEvent的event_tag类型必须是int或者字符串";

    /// <summary>Shared by every event raised without parameters, so those cost no array.</summary>
    internal static readonly object?[] NoParams = [];

    public int event_type_ { get; private set; }
    public object? event_tag_ { get; private set; }
    public object?[]? params_ { get; private set; }

    /// <summary>Made by the manager, which uses it again once the scripts drained it; nobody else holds it then.</summary>
    internal bool Reusable { get; init; }

    public GameEvent(int eventType, object? tag, object?[]? parameters) => Set(eventType, tag, parameters);

    /// <summary>Fills the event for a new report (a reused one is empty).</summary>
    internal void Set(int eventType, object? tag, object?[]? parameters)
    {
        event_type_ = eventType;
        event_tag_ = tag;
        params_ = parameters;
        // Scripts key their listeners by the tag, so only kinds that make stable table keys are
        // expected; anything else is reported but still delivered so no report is lost.
        if (tag is not null and not int and not string and not double)
            Log.Error(TagKindMessage);
    }

    /// <summary>Lets go of the tag and parameters before the event waits to be used again.</summary>
    internal void Empty()
    {
        event_tag_ = null;
        params_ = null;
    }

    /// <summary>Number of parameters, 0 for an empty or missing array.</summary>
    public int ParamCount => params_?.Length ?? 0;
}
