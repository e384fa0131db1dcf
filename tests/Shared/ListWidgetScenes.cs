namespace Moonhost.Tests;

/// <summary>
/// Editor-data scenes of the two scrolling list widgets, shared by the allocation tests and the benchmarks:
/// a 300 × 500 window with 300 × 100 items, no canvas.
/// </summary>
internal static class ListWidgetScenes
{
    /// <summary>A vertical dynamic list on a scroll view; root "List".</summary>
    public const string DynamicList = """
        {"objects": [{"name": "List", "rect": {"sizeDelta": [300, 500]}, "components": [
          {"type": "ScrollView", "Content": {"ref": "List/Content"}, "Horizontal": false, "MovementType": "Unrestricted", "Inertia": false},
          {"type": "UIDynamicList"}],
         "children": [{"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [0, 0]}, "children": [
           {"name": "Item", "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [300, 100]}}]}]}]}
        """;

    /// <summary>A vertical scroll list view of six bound items; root "View". Set the counts with InitScrollListView.</summary>
    public const string ScrollListView = """
        {"objects": [{"name": "View", "rect": {"sizeDelta": [300, 500]}, "components": [
          {"type": "UIScrollListView", "temp_": {"ref": "View/Content/Item"}, "content_": {"ref": "View/Content"}, "total_count_": 6, "show_count_": 6}],
         "children": [{"name": "Content", "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}, "children": [
           {"name": "Item", "active": false, "rect": {"pivot": [0, 1], "sizeDelta": [300, 100]}}]}]}]}
        """;
}
