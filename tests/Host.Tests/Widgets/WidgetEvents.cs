using System.Globalization;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>Reads the drained event queue as short texts: "122(3,1003)" is event 122 with a view named "3" and the id 1003.</summary>
internal static class WidgetEvents
{
    public static string[] Drain() => GameEventMgr.GetInstance().GetAllEvents().Select(Describe).ToArray();

    public static string Describe(global::Moonhost.Host.Events.GameEvent e) =>
        e.event_type_ + "(" + string.Join(",", (e.params_ ?? []).Select(Show)) + ")";

    private static string Show(object? value) => value switch
    {
        SceneObject go => go.Name,
        UITreeNodeData node => "#" + node.id,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "nil",
    };

    /// <summary>Builds an editor-data scene fixture into the scene and returns its first root.</summary>
    public static SceneObject Load(string json) => EditorData.Instantiate(json, "widget-fixture.scene")[0];
}
