/*
 * Checks hit testing against real canvases and images: which graphics a point finds, in what
 * order, and that repeated dispatching allocates nothing. Canvas and Box build the small scenes,
 * and Hits runs a frame before it collects the names under a point, topmost first. The allocation
 * test builds its own larger scene and drives the mouse through polling and dispatch instead.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Events;

public class GraphicRaycasterTests
{
    private readonly EngineContext _context = new(new HeadlessBackend(400, 300));
    private readonly UIEventSystem _events;

    public GraphicRaycasterTests()
    {
        _events = UIEventSystem.For(_context);
    }

    private static SceneObject Canvas(string name, int sortingOrder)
    {
        var o = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        o.GetComponent<Canvas>()!.SortingOrder = sortingOrder;
        return o;
    }

    // A 100 × 100 image with its bottom-left corner at (x, y) on the screen.
    private static SceneObject Box(string name, SceneObject parent, float x, float y, float size = 100)
    {
        var o = new SceneObject(name, typeof(RectTransform), typeof(Image));
        o.Transform.SetParent(parent.Transform, false);
        var r = o.RectTransform!;
        // Anchors and pivot all at zero make AnchoredPosition the offset between the two
        // bottom-left corners, so a box inside a box is placed from its parent's corner.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(size, size);
        r.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    private string[] Hits(float x, float y)
    {
        _context.RunFrame();
        var hits = new List<UIRaycastHit>();
        _events.RaycastAll(new Vector2(x, y), hits);
        return hits.Select(h => h.Object.Name).ToArray();
    }

    [Fact]
    public void TopmostFirstAcrossCanvasesAndSiblings()
    {
        var low = Canvas("Low", 0);
        var high = Canvas("High", 5);
        Box("lowBack", low, 0, 0);
        var front = Box("lowFront", low, 50, 0);
        Box("child", front, 0, 0, 20);
        Box("highBox", high, 60, 0);
        // At x = 65 all four overlap: lowBack spans 0 to 100, lowFront 50 to 150, its child 50 to
        // 70 and highBox 60 to 160. The higher sorting order beats the whole Low canvas; within
        // it, children come before parents and later siblings before earlier ones.
        Assert.Equal(new[] { "highBox", "child", "lowFront", "lowBack" }, Hits(65, 10));
        Assert.Equal(new[] { "lowBack" }, Hits(10, 10));
        Assert.Empty(Hits(300, 250));
    }

    [Fact]
    public void InactiveDisabledNonTargetBlockedAndClippedGraphicsAreNotHit()
    {
        var canvas = Canvas("Canvas", 0);
        var off = Box("off", canvas, 0, 0);
        off.SetActive(false);
        var disabled = Box("disabled", canvas, 0, 0);
        disabled.GetComponent<Image>()!.Enabled = false;
        var ghost = Box("ghost", canvas, 0, 0);
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var blocked = Box("blocked", canvas, 0, 0);
        blocked.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var mask = Box("mask", canvas, 200, 0, 50);
        mask.AddComponent<RectMask>();
        Box("inside", mask, 0, 0, 100);
        Box("kept", canvas, 0, 0);

        // The boxes off, disabled, ghost and blocked cover the same square as kept, and each is
        // ruled out for a different reason.
        Assert.Equal(new[] { "kept" }, Hits(10, 10));
        Assert.Equal(new[] { "inside", "mask" }, Hits(210, 10));
        // The box inside reaches from 200 to 300, but its mask ends at 250, so x = 270 meets only
        // the clipped part.
        Assert.Empty(Hits(270, 10));
    }

    [Fact]
    public void OutsideADispatchEveryCallSeesTheCurrentScene()
    {
        var canvas = Canvas("Canvas", 0);
        var box = Box("box", canvas, 0, 0);
        Assert.True(_events.IsScreenPointOverUI(new Vector2(10, 10)));
        box.RectTransform!.AnchoredPosition = new Vector2(150, 0);
        // No frame runs between the move and this query, so a result kept from the first call
        // would still report the box.
        Assert.False(_events.IsScreenPointOverUI(new Vector2(10, 10)));
        Assert.True(_events.IsScreenPointOverUI(new Vector2(160, 10)));
    }
}

public class DispatchAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // every move finds the scene changed, so the kept bounds are built again
    public void PointerMovesOverAScreenOfGraphicsAllocateNothingOnceWarm(bool sceneChangesEachMove)
    {
        using var context = new EngineContext(new HeadlessBackend(400, 300));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject($"cell{i}", typeof(RectTransform), typeof(Image), typeof(Button));
            o.Transform.SetParent(canvas.Transform, false);
            var r = o.RectTransform!;
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(45, 45);
            // Eight columns and five rows, 50 apart; cells of 45 leave gaps, so moves can also
            // leave the buttons. Cell 13 sits in column 5 of row 1, at (250, 50).
            r.AnchoredPosition = new Vector2(i % 8 * 50, i / 8 * 50);
        }
        var events = UIEventSystem.For(context);
        context.RunFrame();
        void Moves(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The value alternates between 0 and 1, so each write after the first really moves
                // the cell instead of setting the position it already has.
                if (sceneChangesEachMove)
                    canvas.Transform.GetChild(0).LocalPosition = new Vector3(i % 2, 0, 0);
                events.Input.Injector.MoveMouse(new Vector2(i * 37 % 400, i * 23 % 250));
                events.Input.Poll();
                events.Dispatch();
            }
        }
        Assert.Equal(0, SteadyAllocation.BytesPerRound(() => Moves(200)));
    }
}
