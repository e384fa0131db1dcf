/*
 * Checks the layout components by running whole engine frames and comparing the rectangles that
 * come out. Rect and Child build a small tree, a frame (or an immediate rebuild) lays it out, and
 * Box reads the result back relative to the parent's top-left corner. Setting a property moves
 * nothing by itself, so a test has to run a frame between a change and the assertion on it.
 * Expected numbers are worked out by hand from sizes, padding and spacing, so changing one input
 * means recomputing them.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Layout;

public class LayoutTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// engine or rects.
    /// </summary>
    private readonly EngineContext _context = new(new HeadlessBackend());

    /// <summary>
    /// Naming RectTransform in the constructor is what makes the o.RectTransform! below valid.
    /// Without a parent the rect stays a root.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform? parent = null, float width = 100, float height = 100)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var r = o.RectTransform!;
        if (parent is not null)
            r.SetParent(parent, false);
        r.SizeDelta = new Vector2(width, height);
        return r;
    }

    /// <summary>
    /// The 10 by 10 start size is only a placeholder that the parent's layout replaces. A value
    /// left at -1 states no wish: in the first test the children with flexible width -1 get no
    /// share of the surplus.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var r = Rect(name, parent, 10, 10);
        var e = r.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth;
        return r;
    }

    // (left, top, width, height) of a child measured from its parent's top-left corner.
    private static (float Left, float Top, float Width, float Height) Box(RectTransform child)
    {
        // Corner 0 is bottom-left, 1 top-left and 2 top-right. World Y points up, so the top
        // offset is parent minus child, which makes it grow downwards.
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector3> p = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        ((RectTransform)child.Parent!).GetWorldCorners(p);
        return (c[0].X - p[0].X, p[1].Y - c[1].Y, c[2].X - c[0].X, c[1].Y - c[0].Y);
    }

    /// <summary>
    /// Width left for children is 300 - 20 padding - 10 spacing = 270. They prefer 50 + 60 + 70 =
    /// 180, and the surplus of 90 goes to c, the only flexible one: 70 + 90 = 160. Lefts follow as
    /// 10, 10 + 50 + 5 = 65 and 65 + 60 + 5 = 130. Height is 100 - 20 = 80.
    /// </summary>
    [Fact]
    public void HorizontalGroupSharesSurplusByFlexibilityAndFillsTheHeight()
    {
        var parent = Rect("row", width: 300, height: 100);
        var group = parent.SceneObject.AddComponent<HorizontalLayout>();
        group.Padding = new LayoutPadding(10, 10, 10, 10);
        group.Spacing = 5;
        group.ChildForceExpandWidth = false;
        var a = Child(parent, "a", 50);
        var b = Child(parent, "b", 60);
        var c = Child(parent, "c", 70, flexibleWidth: 1);
        _context.RunFrame();

        Assert.Equal((10f, 10f, 50f, 80f), Box(a));
        Assert.Equal((65f, 10f, 60f, 80f), Box(b));
        Assert.Equal((130f, 10f, 160f, 80f), Box(c));
    }

    /// <summary>
    /// The children take 40 + 60 = 100 of 200, so 100 remains: none of it, half of it or all of it
    /// lands left of the block. Force expand must be off, or the children would absorb that space.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 0f)]
    [InlineData(Alignment.UpperCenter, 50f)]
    [InlineData(Alignment.LowerRight, 100f)]
    public void WithoutFlexibilityTheBlockIsPlacedByTheAlignment(Alignment alignment, float left)
    {
        var parent = Rect("row", width: 200, height: 50);
        var group = parent.SceneObject.AddComponent<HorizontalLayout>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var a = Child(parent, "a", 40, 20);
        Child(parent, "b", 60, 20);
        _context.RunFrame();
        Assert.Equal(left, Box(a).Left);
    }

    /// <summary>
    /// Sizes have to travel up two levels: labels and icons size the rows, and the rows size the
    /// list. A row is 20 high, the larger of 20 and 16, which gives 4 + 4000 + 398 + 4 = 4406 for
    /// the list.
    /// </summary>
    [Fact]
    public void ContentSizeFitterGrowsAVerticalListOfNestedRowsToItsPreferredHeight()
    {
        var list = Rect("list", width: 200, height: 10);
        var column = list.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 2;
        column.Padding = new LayoutPadding(0, 0, 4, 4);
        column.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 200; i++)
        {
            var row = Rect($"row{i}", list, 10, 10);
            row.SceneObject.AddComponent<HorizontalLayout>().ChildForceExpandHeight = false;
            Child(row, "label", 120, 20);
            Child(row, "icon", 30, 16);
            rows.Add(row);
        }
        _context.RunFrame();

        Assert.Equal(4 + 200 * 20 + 199 * 2 + 4, list.Rect.Height);
        // Each earlier row takes 20 plus 2 spacing, so row 10 starts at 4 + 220 = 224.
        Assert.Equal((0f, 4f + 10 * 22, 200f, 20f), Box(rows[10]));
        // Axis 0 is the width: 120 + 30 = 150, although the row was stretched to 200.
        Assert.Equal(150f, LayoutSizes.GetPreferredSize(rows[10], 0));
    }

    /// <summary>
    /// Four columns fit, as 4 * 50 + 3 * 10 = 230, so cell 5 is row 1, column 1; with three fixed
    /// columns it is row 1, column 2. From the right, column 1 starts at 120. Ten cells need three
    /// rows, 170 high, so from the bottom the first row has its top at 120.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, GridCorner.UpperLeft, 5, 60f, 60f)]
    [InlineData(GridConstraint.FixedColumnCount, GridCorner.UpperLeft, 5, 120f, 60f)]
    [InlineData(GridConstraint.Flexible, GridCorner.UpperRight, 5, 120f, 60f)]
    [InlineData(GridConstraint.Flexible, GridCorner.UpperLeft, 1, 60f, 0f)]
    [InlineData(GridConstraint.Flexible, GridCorner.LowerLeft, 1, 60f, 120f)]
    public void GridPlacesCellsFromTheStartCorner(GridConstraint constraint, GridCorner corner, int cell, float left, float top)
    {
        var parent = Rect("grid", width: 230, height: 170);
        var grid = parent.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(50, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        // Set in each case, but the Flexible ones still get four columns.
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        var cells = Enumerable.Range(0, 10).Select(i => Rect($"c{i}", parent, 1, 1)).ToList();
        _context.RunFrame();
        Assert.Equal((left, top, 50f, 50f), Box(cells[cell]));
    }

    [Fact]
    public void ChangesRelayoutAtTheNextCanvasUpdateAndImmediateRebuildAnswersAtOnce()
    {
        var parent = Rect("column", width: 100, height: 300);
        var column = parent.SceneObject.AddComponent<VerticalLayout>();
        column.ChildForceExpandHeight = false;
        var a = Child(parent, "a", preferredHeight: 30);
        var b = Child(parent, "b", preferredHeight: 40);
        _context.RunFrame();
        Assert.Equal(30f, Box(b).Top);

        // The new height only marks the layout as outdated; b stays at 30 until the next frame
        // moves it to 50.
        a.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 50;
        Assert.Equal(30f, Box(b).Top);
        _context.RunFrame();
        Assert.Equal(50f, Box(b).Top);

        // An inactive child gives up its space, so b moves to the top.
        a.SceneObject.SetActive(false);
        _context.RunFrame();
        Assert.Equal(0f, Box(b).Top);

        // No frame runs here, so the rebuild alone has to place c below b's 40. Axis 1 is the
        // height: 40 + 25 = 65, without the inactive a.
        var c = Child(parent, "c", preferredHeight: 25);
        LayoutRebuilder.RebuildImmediate(parent);
        Assert.Equal(40f, Box(c).Top);
        Assert.Equal(65f, LayoutSizes.GetPreferredSize(parent, 1));
    }
}
