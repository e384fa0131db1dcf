/*
 * Checks UITreeView and its node data on a small tree, with rows clicked through their buttons'
 * OnClick rather than by pointer. Make loads a scene whose two row templates differ in height,
 * registers the bind and selection events and only then calls Init, which already raises binds.
 * Tests compare the visible list as id@position, the content height and the drained events. The
 * nodes are fields linked in the constructor, so expansion and selection carry over from step to
 * step within a test.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

[Collection(ProcessWideStateCollection.Name)]
public sealed class UITreeViewTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();
    // Two roots: A (children A1, A2) and B (child B1); rows are 60 high at depth 0 and 40 at depth 1, 4 apart.
    private readonly UITreeNodeData _a = new(1, 0), _a1 = new(11, 1), _a2 = new(12, 1), _b = new(2, 0), _b1 = new(21, 1);

    public UITreeViewTests()
    {
        _mgr.GetAllEvents();
        _a.AddChild(_a1);
        _a.AddChild(_a2);
        _b.AddChild(_b1);
    }

    public void Dispose() => _engine.Dispose();

    private UITreeView Make(float viewHeight, string fields = "")
    {
        // Rows hang from the top of the content, so a row at position 64 sits at y = -64. Extra
        // fields are spliced in after a property and must start with a comma.
        string json = $$$"""
            {"objects": [{"name": "Tree", "rect": {"sizeDelta": [300, {{{viewHeight}}}]}, "components": [
              {"type": "ScrollView", "Content": {"ref": "Tree/Content"}, "Horizontal": false, "MovementType": "Unrestricted"},
              {"type": "UITreeView", "cell_padding_": 4, "level_tree_node_": [{"ref": "Tree/Content/Row0"}, {"ref": "Tree/Content/Row1"}]{{{fields}}}}],
             "children": [{"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}, "children": [
               {"name": "Row0", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 60]}, "components": [{"type": "Button"}]},
               {"name": "Row1", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 40]}, "components": [{"type": "Button"}]}]}]}]}
            """;
        var go = WidgetEvents.Load(json);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UITreeViewChange);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UITreeViewSelect);
        var tree = go.GetComponent<UITreeView>()!;
        tree.Init([_a, _b]);
        return tree;
    }

    private static string Rows(UITreeView tree) => string.Join(" ", tree._visible_data_list_.Select(n => $"{n.id}@{n.pos}"));

    private static void Click(UITreeView tree, UITreeNodeData node)
    {
        // Row objects are keyed by their place in the visible list, so the node must be in that
        // list and its row must be bound at the moment.
        int row = tree._visible_data_list_.IndexOf(node);
        tree._active_node_go_dict_[row].GetComponent<Button>()!.OnClick.Invoke();
    }

    /// <summary>Events with the row objects left out: "108:#1" is a bind of node 1's row, "109:#1" its selection.</summary>
    private static string Events() => string.Join(" ", GameEventMgr.GetInstance().GetAllEvents()
        .Select(e => e.event_type_ + ":#" + ((UITreeNodeData)e.params_![^1]!).id));

    [Fact]
    public void ClickingARootSelectsItThenOpensItAndRebindsTheRows()
    {
        var tree = Make(400);
        Assert.Equal("1@0 2@64", Rows(tree));
        Assert.Equal(128, tree._content_!.SizeDelta.Y);
        Assert.Equal("108:#1 108:#2", Events());

        Click(tree, _a);

        // The selection comes first, then a bind for each row of the new list. Row tops add up the
        // heights and gaps above: 60 + 4 = 64, 64 + 44 = 108, 108 + 44 = 152. The gap after the
        // last row counts too, so the content is 152 + 64 = 216 high.
        Assert.Equal("109:#1 108:#1 108:#11 108:#12 108:#2", Events());
        Assert.Equal("1@0 11@64 12@108 2@152", Rows(tree));
        Assert.Equal(216, tree._content_!.SizeDelta.Y);
        Assert.Equal([new Vector2(0, 0), new Vector2(0, -64), new Vector2(0, -108), new Vector2(0, -152)],
            Enumerable.Range(0, 4).Select(r => tree._active_node_go_dict_[r].RectTransform!.AnchoredPosition));
        Assert.Equal([true, false, false, false], tree._visible_data_list_.Select(n => n.is_select));
        Assert.Same(_a, tree.GetCurNodeData());
    }

    [Fact]
    public void WithTheOneOpenRuleOpeningATreeClosesTheOthersAndClickingAnOpenNodeClosesIt()
    {
        var tree = Make(400);
        Click(tree, _a);
        Click(tree, _b);
        Assert.Equal("1@0 2@64 21@128", Rows(tree));

        // B is already open, so this click closes it, but B stays the current node.
        Click(tree, _b);
        Assert.Equal("1@0 2@64", Rows(tree));
        Assert.Same(_b, tree.GetCurNodeData());

        tree.is_one_open_ = false;
        Click(tree, _a);
        Click(tree, _b);
        Assert.Equal("1@0 11@64 12@108 2@152 21@216", Rows(tree));
    }

    [Fact]
    public void AutoSelectingTheChildMeansARootCannotBeClosedByClickingIt()
    {
        var tree = Make(400, ", \"is_auto_select_child_\": true");
        Click(tree, _a);
        Assert.Same(_a1, tree.GetCurNodeData());
        Assert.True(_a.is_expand);

        // The selection passes on to A1 again and A stays open, where the same click without the
        // option would close it.
        Click(tree, _a);
        Assert.Same(_a1, tree.GetCurNodeData());
        Assert.Equal("1@0 11@64 12@108 2@152", Rows(tree));
    }

    [Theory]
    [InlineData(0, "1 11 12 2")]     // B's top is exactly at the window's bottom edge
    [InlineData(60, "1 11 12 2")]    // A's top is exactly one row height above the window
    [InlineData(61, "11 12 2")]
    [InlineData(148, "12 2")]
    public void TheWindowBindsRowsWhoseTopLiesInItsRangeBothEndsIncluded(float scrolled, string bound)
    {
        var tree = Make(152);
        Click(tree, _a);
        tree._content_!.AnchoredPosition = new Vector2(0, scrolled);
        // The argument is zero in every case, so the offset comes from the content's position. At
        // 148, the top of A2 is 148 - 108 = 40 above the window, exactly its own height, and still
        // counts; A1 at 64 does not.
        tree.UpdatePos(Vector2.Zero);

        Assert.Equal(bound, string.Join(" ", tree._active_node_go_dict_.OrderBy(p => p.Key).Select(p => tree._visible_data_list_[p.Key].id)));
    }

    [Fact]
    public void RowsAreReportedWhileStillHiddenAndRecycledPerTemplate()
    {
        var tree = Make(400);
        var activeAtReport = new List<bool>();
        // Assigning the slot replaces the registered callback, so the row's state is seen during
        // the report and not after the queue is drained.
        tree.OnViewChange = (row, node) => activeAtReport.Add(row.ActiveSelf);
        Click(tree, _a);
        Click(tree, _a);
        Click(tree, _a);

        Assert.All(activeAtReport, Assert.False);
        Assert.Equal(4, tree._node_go_id_dict_.Count);   // 2 rows of depth 0, 2 of depth 1, reused ever since
    }

    [Fact]
    public void AnOpenSelectionIsScrolledToTheTopAsFarAsTheContentAllows()
    {
        var deep = new UITreeNodeData(3, 0);
        for (int i = 0; i < 10; i++)
            deep.AddChild(new UITreeNodeData(30 + i, 1));
        var tree = Make(200);
        tree.Init([_a, _b, deep]);
        tree.SelectNodeById(3);

        // Rows: A 0, B 64, C 128 then ten children 44 apart: content 192 + 440 = 632, scrollable 432.
        Assert.Equal(632, tree._content_!.SizeDelta.Y);
        // 1 means scrolled to the top and C's top is at 128, so the position is 1 - 128 / 432,
        // about 0.704.
        Assert.Equal(1 - 128 / 432f, tree._scroll_rect_!.VerticalNormalizedPosition, 0.001f);

        // An unknown id leaves the selection as it was.
        tree.SelectNodeById(999);
        Assert.Same(deep, tree.GetCurNodeData());
    }

    [Fact]
    public void ContentExactlyAsTallAsTheWindowStaysAtItsTop()
    {
        var tree = Make(216);
        Click(tree, _a);

        // The scrollable height is 216 - 216 = 0, so a ratio like 128 / 432 has no divisor here;
        // the content must simply stay at 0.
        Assert.Equal(216, tree._content_!.SizeDelta.Y);
        Assert.Equal(0, tree._content_.AnchoredPosition.Y);
    }

    [Fact]
    public void ExpandingOpensThePathToTheRootAndCollapsingClosesTheSubtree()
    {
        var leaf = new UITreeNodeData(111, 2);
        _a1.AddChild(leaf);
        leaf.SetExpand(true);
        // A node without children does not itself open, but its ancestors do.
        Assert.Equal((false, true, true), (leaf.is_expand, _a1.is_expand, _a.is_expand));

        _a.SetExpand(false);
        Assert.Equal((false, false), (_a1.is_expand, _a.is_expand));

        _a.SetIndex(4);
        Assert.Equal(4, leaf.index);
        Assert.Same(_a, leaf.GetRootNode());
        // Removal takes the child out of the list but leaves its parent reference in place.
        _a.RemoveChild(_a1);
        Assert.Equal(1, _a.GetChildCount());
        Assert.Same(_a, _a1.parent);
    }
}
