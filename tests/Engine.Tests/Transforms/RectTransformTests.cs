/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a
 * rectangle, a local position and world corners, and when size changes reach components. The tests
 * open an EngineFixture before building scene objects. Geometry tests with a RectTransform parent
 * share the pair built by Fixture, so their expected numbers come from one 800×600 setup, and they
 * read results back without running a frame. Tests of the size hook advance frames through the
 * engine context and count calls in small Behaviour subclasses.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Transforms;

public class RectTransformTests
{
    private static RectTransform NewRect(string name, RectTransform? parent = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<RectTransform>();
        // With keepWorld false the rectangle's local values stay as they are, instead of being
        // recomputed to hold its world placement.
        if (parent is not null) r.SetParent(parent, keepWorld: false);
        return r;
    }

    /// <summary>Parent 800×600 centred on its pivot; child stretched along x over the lower half, pivot top-left.</summary>
    private static (RectTransform Parent, RectTransform Child) Fixture()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(800, 600);
        var child = NewRect("child", parent);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        child.Pivot = new Vector2(0, 1);
        child.SizeDelta = new Vector2(-20, 10);
        child.AnchoredPosition = new Vector2(5, 7);
        return (parent, child);
    }

    [Fact]
    public void RectAndPivotPositionFollowTheAnchorRules()
    {
        using var engine = new EngineFixture();
        var (parent, child) = Fixture();
        Assert.Equal(new Rect(-400, -300, 800, 600), parent.Rect);
        // w = 800·1 − 20, h = 600·0.5 + 10; rect = (−pivot.x·w, −pivot.y·h, w, h)
        Assert.Equal(new Rect(0, -310, 780, 310), child.Rect);
        // parent min + parent size · lerp(anchorMin, anchorMax, pivot) + anchored = (−400, −300) + (0, 300) + (5, 7)
        Assert.Equal(new Vector3(-395, 7, 0), child.LocalPosition);
        // Min offset is anchored − pivot · size delta = (5 − 0, 7 − 10). Max offset adds the size
        // delta to that: (5 − 20, −3 + 10).
        Assert.Equal(new Vector2(5, -3), child.MinCornerOffset);
        Assert.Equal(new Vector2(-15, 7), child.MaxCornerOffset);
    }

    [Fact]
    public void WorldCornersAreBottomLeftTopLeftTopRightBottomRight()
    {
        using var engine = new EngineFixture();
        var (parent, child) = Fixture();
        parent.Position = new Vector3(100, 50, 0);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The child's pivot is its top-left corner, at (100 − 395, 50 + 7) = (−295, 57). The other
        // corners follow from width 780 to the right and height 310 downwards.
        Assert.Equal(new Vector3(-295, -253, 0), corners[0]);
        Assert.Equal(new Vector3(-295, 57, 0), corners[1]);
        Assert.Equal(new Vector3(485, 57, 0), corners[2]);
        Assert.Equal(new Vector3(485, -253, 0), corners[3]);
    }

    [Fact]
    public void ResizingTheParentMovesAndResizesStretchedChildren()
    {
        using var engine = new EngineFixture();
        var (parent, child) = Fixture();
        parent.SizeDelta = new Vector2(1000, 600);
        // Width is 1000 · 1 − 20 = 980. The parent's left edge moves to −500, so x becomes −500 +
        // 5, while the unchanged height keeps y at 7.
        Assert.Equal(980, child.Rect.Width);
        Assert.Equal(new Vector3(-495, 7, 0), child.LocalPosition);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsKeepsAnchors()
    {
        using var engine = new EngineFixture();
        var (_, child) = Fixture();
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);
        // The size delta is what remains after the anchored span is taken off: 100 − 800 · 1 =
        // −700 and 40 − 600 · 0.5 = −260.
        Assert.Equal(new Vector2(-700, -260), child.SizeDelta);
        Assert.Equal(new Rect(0, -40, 100, 40), child.Rect);
        Assert.Equal(new Vector2(0, 0), child.AnchorMin);
    }

    [Fact]
    public void SettingLocalPositionMovesTheAnchoredPosition()
    {
        using var engine = new EngineFixture();
        var (_, child) = Fixture();
        child.LocalPosition = new Vector3(0, 0, 3);
        // anchor reference = (−400, −300) + (800, 600) · (0, 0.5)
        Assert.Equal(new Vector2(400, 0), child.AnchoredPosition);
        // Z has no anchor reference to subtract, so it passes through unchanged.
        Assert.Equal(new Vector3(400, 0, 3), child.AnchoredPosition3D);
    }

    [Fact]
    public void UnderAPlainTransformTheParentRectHasZeroSize()
    {
        using var engine = new EngineFixture();
        var plain = new SceneObject("plain").Transform;
        var r = NewRect("r");
        r.SetParent(plain, keepWorld: false);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = new Vector2(50, 40);
        r.AnchoredPosition = new Vector2(3, 4);
        // Stretching over a zero-sized parent adds nothing, so the size equals the size delta, and
        // the centred pivot puts the min corner at (−25, −20).
        Assert.Equal(new Rect(-25, -20, 50, 40), r.Rect);
        Assert.Equal(new Vector3(3, 4, 0), r.LocalPosition);
    }

    private sealed class SizeWatcher : Behaviour
    {
        public int Calls;
        protected internal override void OnRectSizeChanged() => Calls++;
    }

    [Fact]
    public void SizeChangesAreReportedOncePerFrameInTheCanvasUpdate()
    {
        using var engine = new EngineFixture();
        var (parent, child) = Fixture();
        var watcher = child.SceneObject.AddComponent<SizeWatcher>();
        engine.Context.RunFrame();
        // Taken as a baseline, so calls made for the initial size don't count in the asserts
        // below.
        int afterFirst = watcher.Calls;
        parent.SizeDelta = new Vector2(900, 600);
        parent.SizeDelta = new Vector2(950, 600);
        // Setting the size raises no call by itself; the next frame reports both changes as one.
        Assert.Equal(afterFirst, watcher.Calls);
        engine.Context.RunFrame();
        Assert.Equal(afterFirst + 1, watcher.Calls);
        child.AnchoredPosition = new Vector2(1, 1);   // a move is not a size change
        engine.Context.RunFrame();
        Assert.Equal(afterFirst + 1, watcher.Calls);
    }
}

public class RectSizeHookTests
{
    private sealed class Grower : Behaviour
    {
        public int Calls;
        protected internal override void OnRectSizeChanged()
        {
            Calls++;
            // The guard limits this instance to one addition, but an added Grower starts at zero
            // and would add another on its own first call.
            if (Calls == 1) SceneObject.AddComponent<Grower>();   // changing the component list inside the hook
        }
    }

    [Fact]
    public void AHookMayChangeTheComponentList()
    {
        using var engine = new EngineFixture();
        var r = new SceneObject("r").AddComponent<RectTransform>();
        var g = r.SceneObject.AddComponent<Grower>();
        r.SizeDelta = new System.Numerics.Vector2(10, 10);
        engine.Context.RunFrame();
        Assert.Equal(1, g.Calls);
        // Exactly two also shows that the added Grower was not called during that frame, because
        // its first call would have added a third.
        Assert.Equal(2, r.SceneObject.GetComponents<Grower>().Length);
    }
}
