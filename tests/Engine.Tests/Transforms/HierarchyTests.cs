/*
 * Checks the scene tree: finding objects by name or path, the order of siblings, component
 * queries, the swap of a plain transform for a rectangular one, and how being active passes down
 * from parent to child. Each test creates the engine fixture before its first scene object and
 * disposes of it at the end. Child and Order build small trees and turn the order of children into
 * text that is easy to compare.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Transforms;

public class HierarchyTests
{
    /// <summary>
    /// Adds the new object after the parent's existing children. With keepWorld false its local
    /// values stay as they are.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    private static string Order(Transform t) =>
        string.Join(",", Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));

    [Fact]
    public void LookupByNamePathAndAbsolutePath()
    {
        using var engine = new EngineFixture();
        var root = new SceneObject("UICamera");
        var canvas = new SceneObject("Canvas");
        var panel = Child(canvas, "Panel");
        var button = Child(panel, "Button");
        // A second child of the same name shows that a lookup gives the first match in sibling
        // order.
        var twin = Child(panel, "Button");
        // Finding by path below a transform, or from a root, must work while the panel is
        // inactive; only the search by bare name skips it.
        panel.SetActive(false);

        Assert.Same(button.Transform, canvas.Transform.Find("Panel/Button"));
        Assert.Same(panel.Transform, canvas.Transform.Find("Panel"));
        Assert.Null(canvas.Transform.Find("Panel/Nope"));
        Assert.Same(root, SceneObject.Find("/UICamera"));
        Assert.Same(button, SceneObject.Find("/Canvas/Panel/Button"));
        Assert.Null(SceneObject.Find("Button"));   // by name: active objects only
        panel.SetActive(true);
        Assert.Same(button, SceneObject.Find("Button"));
        // A path without a leading slash may begin at any level, here at a child of the canvas.
        Assert.Same(button, SceneObject.Find("Panel/Button"));
        Assert.Null(SceneObject.Find("/Panel"));   // absolute paths start at a root
        Assert.Equal("Canvas/Panel/Button", button.Path);
        Assert.NotSame(twin, SceneObject.Find("/Canvas/Panel/Button"));
    }

    [Fact]
    public void ChildIndexOutOfRangeIsAnError()
    {
        using var engine = new EngineFixture();
        var o = new SceneObject("o");
        Child(o, "a");
        // Valid indices end at the count minus one, and the message gives the object's name and
        // its count.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Transform.GetChild(1));
        Assert.Contains("'o' has 1 children", e.Message);
    }

    /// <summary>
    /// The moved child starts at index 2. An index beyond the end is held at the last place, and a
    /// negative one at the first.
    /// </summary>
    [Theory]
    [InlineData("first", "c,a,b,d")]
    [InlineData("last", "a,b,d,c")]
    [InlineData("index1", "a,c,b,d")]
    [InlineData("index99", "a,b,d,c")]
    [InlineData("index-5", "c,a,b,d")]
    public void SiblingOrder(string move, string expected)
    {
        using var engine = new EngineFixture();
        var p = new SceneObject("p");
        foreach (var n in new[] { "a", "b", "c", "d" }) Child(p, n);
        var c = p.Transform.GetChild(2);
        switch (move)
        {
            case "first": c.SetAsFirstSibling(); break;
            case "last": c.SetAsLastSibling(); break;
            // Cutting off the five letters of "index" leaves the number, sign included.
            default: c.SetSiblingIndex(int.Parse(move[5..])); break;
        }
        Assert.Equal(expected, Order(p.Transform));
        // The child's own index must agree with its place in the expected list, not just the
        // parent's view of the order.
        Assert.Equal(expected.Split(',').ToList().IndexOf("c"), c.GetSiblingIndex());
    }

    /// <summary>
    /// Objects without a parent are ordered as they are created, and moving one to the front shifts
    /// the others back.
    /// </summary>
    [Fact]
    public void RootsHaveAnOrderToo()
    {
        using var engine = new EngineFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    private sealed class Marker : Behaviour, IMarker
    {
    }

    /// <summary>
    /// Exists so that a component can be looked up by an interface as well as by its class or base
    /// class.
    /// </summary>
    private interface IMarker
    {
    }

    [Fact]
    public void ComponentQueries()
    {
        using var engine = new EngineFixture();
        var p = new SceneObject("p");
        var c = Child(p, "c");
        var hidden = Child(c, "hidden");
        var m1 = p.AddComponent<Marker>();
        var m2 = c.AddComponent<Marker>();
        var m3 = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        Assert.Same(m1, p.GetComponent<IMarker>());
        Assert.Same(m1, p.GetComponent<Behaviour>());
        Assert.Null(p.GetComponent<Camera>());
        Assert.Same(m1, p.GetComponent("Marker"));
        // The search includes the object itself and lists parents before children; objects that
        // are inactive are left out unless asked for.
        Assert.Equal([m1, m2], p.GetComponentsInChildren<Marker>());
        Assert.Equal([m1, m2, m3], p.GetComponentsInChildren<Marker>(includeInactive: true));
        // The upward search begins at the object itself, so its own marker is found before the
        // parent's.
        Assert.Same(m2, c.GetComponentInParent<Marker>());
        var list = new List<Component>();
        c.GetComponents(list);
        Assert.Equal(2, list.Count);   // transform and marker
        Assert.IsType<Transform>(list[0]);
    }

    [Fact]
    public void AddingARectTransformUpgradesThePlainOneInPlace()
    {
        using var engine = new EngineFixture();
        var p = new SceneObject("p");
        var o = Child(p, "o");
        // The grandchild is there to show that children, too, get the new transform as their
        // parent.
        Child(o, "kid");
        o.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 5);
        var old = o.Transform;
        var rect = o.AddComponent<RectTransform>();
        Assert.Same(rect, o.Transform);
        Assert.Same(rect, o.RectTransform);
        // The old transform is dead after the swap, so references to it must be fetched again.
        // Parent, sibling place, children and local position pass to the new one.
        Assert.False(old.IsAlive);
        Assert.Same(p.Transform, rect.Parent);
        Assert.Same(rect, p.Transform.GetChild(0));
        Assert.Same(rect, rect.GetChild(0).Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), rect.LocalPosition);
        // An object has one transform, so a second request gives back the one already there.
        Assert.Same(rect, o.AddComponent<RectTransform>());
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var engine = new EngineFixture();
        var journal = new List<string>();
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // The journal is attached after the component was added, so the list holds only what the
        // two moves below cause.
        r.Journal = journal;
        o.Transform.SetParent(inactive.Transform);
        Assert.False(o.ActiveInHierarchy);
        // Moving under an inactive parent changes the effective state but not the object's own
        // flag, which is why it becomes active again once it is a root.
        Assert.True(o.ActiveSelf);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal(["r.disable", "r.enable"], journal);
    }
}
