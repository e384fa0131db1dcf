/*
 * Covers what EngineObject.Instantiate copies, shares and redirects when it clones objects,
 * components and rect transforms. Build makes a small tree whose root component refers both into
 * the tree and out of it, and the tests clone it and compare the copy with its source field by
 * field. Further tests look at one rule at a time: activation, parenting, rectangles and destroyed
 * sources. Scene objects are made while an EngineFixture is held, so Build must be called after
 * the fixture exists.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.EditorData;

namespace Moonhost.Tests.Engine.Scene;

public class CloneTests
{
    /// <summary>Root with a child; the root's component points inside (child, sibling component, own object)
    /// and outside (an unrelated object, an asset).</summary>
    private static (SceneObject Root, SceneObject Child, SceneObject Outside, FakeAsset Asset) Build()
    {
        var outside = new SceneObject("Outside");
        var asset = new FakeAsset { Name = "shared" };
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Made before the root's component so that the root's sibling field can point to it.
        var childComponent = child.AddComponent<Everything>();
        var e = root.AddComponent<Everything>();
        e.other = child;
        e.otherTransform = outside.Transform;
        e.sibling = childComponent;
        e.asset = asset;
        // One list mixes references into the tree with one out of it, so redirection has to be
        // decided for each element: the copy must hold the copied root, the copied child and the
        // same outside object.
        e.objects = [root, child, outside];
        e.numbers = [1, 2];
        e.words = ["x"];
        e.curve = Curve.Ramp();
        e.gradient = new ColorGradient();
        e.padding = new Padding { left = 4 };
        e.targets = new TargetList { Targets = [child, outside] };
        e.title = "copy me";
        e.lookup["k"] = 1;
        // Switched off so that the test can see the enabled flag arrive in the copy.
        childComponent.Enabled = false;
        return (root, child, outside, asset);
    }

    [Fact]
    public void ReferencesInsideTheSubtreeAreRedirectedAndOutsideKept()
    {
        using var engine = new EngineFixture();
        var (root, child, outside, asset) = Build();
        var copy = EngineObject.Instantiate(root);
        // The root has a single child, so index 0 in the copy is the counterpart of Child.
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var e = copy.GetComponent<Everything>()!;
        var original = root.GetComponent<Everything>()!;

        Assert.NotSame(root, copy);
        Assert.NotEqual(root.InstanceId, copy.InstanceId);
        Assert.Equal("Root", copy.Name);
        Assert.Same(copyChild, e.other);
        Assert.Same(copyChild.GetComponent<Everything>(), e.sibling);
        Assert.Same(outside.Transform, e.otherTransform);
        Assert.Same(asset, e.asset);
        Assert.Equal([copy, copyChild, outside], e.objects);
        Assert.Equal([copyChild, outside], e.targets!.Targets);
        Assert.Equal("copy me", e.title);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.False(copyChild.GetComponent<Everything>()!.Enabled);
        Assert.Equal(42, e.NotData);

        // containers and values are copies, not shared
        Assert.NotSame(original.objects, e.objects);
        Assert.NotSame(original.numbers, e.numbers);
        Assert.NotSame(original.words, e.words);
        Assert.NotSame(original.curve, e.curve);
        Assert.NotSame(original.gradient, e.gradient);
        Assert.NotSame(original.padding, e.padding);
        Assert.Equal(4, e.padding!.left);
        Assert.Same(original.lookup, e.lookup);   // not plain data: shared rather than emptied
        // Adding to the copy's list and reading the original's shows that the two share no
        // storage; the original must still hold 1 and 2.
        e.numbers.Add(3);
        Assert.Equal([1, 2], original.numbers);
    }

    [Fact]
    public void CloningAComponentReturnsTheCopysComponent()
    {
        using var engine = new EngineFixture();
        var (root, child, _, _) = Build();
        var component = child.GetComponent<Everything>()!;
        // Passing a component clones the whole object that owns it and returns the matching
        // component of the new object.
        var copy = EngineObject.Instantiate(component);
        Assert.NotSame(component, copy);
        Assert.NotSame(child, copy.SceneObject);
        Assert.Equal("Child", copy.SceneObject.Name);
        // The source hangs under Root, but a clone made without a parent argument becomes a root
        // itself. Root stands at the origin, so both world positions are (1, 2, 3).
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(child.Transform.Position, copy.Transform.Position);
    }

    [Fact]
    public void TheCopyKeepsTheActiveFlagAndItsHooksRunWhenFirstActive()
    {
        using var engine = new EngineFixture();
        var journal = new List<string>();
        var source = new SceneObject("s");
        // Switched off before the recorder is added, so none of the source's hooks have run when
        // it is cloned.
        source.SetActive(false);
        var r = source.AddComponent<Recorder>();
        r.Journal = journal;
        // The tag is copied as well, so the copy's entries also begin with "copy"; the two are
        // told apart by their lists, not by the tag.
        r.Tag = "copy";
        var copy = EngineObject.Instantiate(source);
        Assert.False(copy.ActiveSelf);
        // The journal list is editor data, so the copy got its own list.
        var copyJournal = copy.GetComponent<Recorder>()!.Journal!;
        Assert.NotSame(journal, copyJournal);
        copy.SetActive(true);
        Assert.Equal(["copy.create", "copy.enable"], copyJournal);
        // The source was never activated and the copy writes to its own list, so the first journal
        // stays empty.
        Assert.Empty(journal);
    }

    [Fact]
    public void WithAParentTheLocalValuesAreKept()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var source = new SceneObject("s");
        source.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The source's local position (1, 0, 0) is kept and read relative to the new parent, so
        // the world position moves from 1 to 100 + 1 = 101 on the x axis.
        var copy = EngineObject.Instantiate(source, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(101, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void RectTransformsAreCopiedWithTheirRectangles()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("p").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200, 100);
        var item = new SceneObject("item").AddComponent<RectTransform>();
        item.SetParent(parent, keepWorld: false);
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = new Vector2(0, 1);
        item.Pivot = new Vector2(0, 1);
        item.SizeDelta = new Vector2(50, 20);
        item.AnchoredPosition = new Vector2(10, -30);
        // The copy gets the same 200 by 100 parent as the item, so rectangle and local position,
        // which can depend on the parent, may be compared directly.
        var copy = EngineObject.Instantiate(item.SceneObject, parent).RectTransform!;
        Assert.Equal(item.Rect, copy.Rect);
        Assert.Equal(item.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(item.LocalPosition, copy.LocalPosition);
        Assert.Equal(new Vector2(0, 1), copy.Pivot);
    }

    [Fact]
    public void CloningADestroyedObjectThrows()
    {
        using var engine = new EngineFixture();
        var o = new SceneObject("o");
        // Immediate destruction is needed here: after a deferred Destroy the object would still be
        // alive until the end of a frame, and there would be nothing to refuse.
        EngineObject.DestroyImmediate(o);
        Assert.Throws<MissingObjectException>(() => EngineObject.Instantiate(o));
    }
}
