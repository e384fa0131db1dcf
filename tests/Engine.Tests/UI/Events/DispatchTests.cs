/*
 * Pins down which handlers pointer input reaches and in what order. Scene builds a small tree of
 * logging objects with screen rectangles, each entry in Cases pairs a script with the exact log it
 * must give, and one test reads the pointer data itself. The last class repeats the drag with a
 * real Button inside a real ScrollView, using the same fixture for input and rectangles. Because
 * whole logs are compared, an extra, missing or reordered event fails a case.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Events;

public class DispatchTests
{
    // panel (0..200 square) holds a (0..50) and b (100..150) on the bottom row; list (300..500) is
    // a drag receiver holding button (300..350); clicker (0..50 at y 300) only receives clicks.
    private static DispatchFixture Scene()
    {
        var f = new DispatchFixture();
        var panel = f.Make<PointerLog>("panel");
        var a = f.Make<PointerLog>("a", panel);
        var b = f.Make<PointerLog>("b", panel);
        var list = f.Make<DragLog>("list");
        var button = f.Make<PointerLog>("button", list);
        var clicker = f.Make<ClickLog>("clicker");
        // Children are registered before their parents because the first registered counts as
        // topmost; with panel first, it and not a would take the press at (10, 10).
        f.Raycaster.Add(a, 0, 0, 50, 50);
        f.Raycaster.Add(b, 100, 0, 50, 50);
        f.Raycaster.Add(panel, 0, 0, 200, 200);
        f.Raycaster.Add(button, 300, 0, 50, 50);
        f.Raycaster.Add(list, 300, 0, 200, 200);
        f.Raycaster.Add(clicker, 0, 300, 50, 50);
        return f;
    }

    /// <summary>
    /// The numbers sit on both sides of two limits. Pressed at x = 310, a move to 319 (9 px) still
    /// clicks, while 320 (10 px) begins a drag whose first delta is 5, the step from 315; repeating
    /// 320 gives no Drag. A second press after 0.25 s counts two, after 0.31 s one. If the drag
    /// goes to another object than the pressed one, the pressed one gets Up at once and no Click;
    /// if both are the same, Up and Click come before EndDrag. Drags stay with the list even when
    /// the finger is over a.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "hover then click",
            new[] { "move 10 10", "down 10 10", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Up", "a.Click1" }
        },
        {
            "moving to a sibling exits only below the common ancestor",
            new[] { "move 10 10", "move 110 10", "move 180 180" },
            new[] { "a.Enter", "panel.Enter", "a.Exit", "b.Enter", "b.Exit" }
        },
        {
            "release over another object goes up to the press target without a click",
            new[] { "down 10 10", "move 110 10", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Exit", "b.Enter", "a.Up" }
        },
        {
            "release back over the press target still clicks",
            new[] { "down 10 10", "move 110 10", "move 20 20", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Exit", "b.Enter", "b.Exit", "a.Enter", "a.Up", "a.Click1" }
        },
        {
            "release over nothing",
            new[] { "down 10 10", "move 900 900", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Exit", "panel.Exit", "a.Up" }
        },
        {
            "second press within the interval counts two",
            new[] { "down 10 10", "up", "wait 0.25", "down 10 10", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Up", "a.Click1", "a.Down", "a.Up", "a.Click2" }
        },
        {
            "second press after the interval counts one",
            new[] { "down 10 10", "up", "wait 0.31", "down 10 10", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Up", "a.Click1", "a.Down", "a.Up", "a.Click1" }
        },
        {
            "a press on another target restarts the count",
            new[] { "down 10 10", "up", "down 110 10", "up" },
            new[] { "a.Enter", "panel.Enter", "a.Down", "a.Up", "a.Click1", "a.Exit", "b.Enter", "b.Down", "b.Up", "b.Click1" }
        },
        {
            "without a down receiver the click receiver is the press target",
            new[] { "down 10 310", "up" },
            new[] { "clicker.Click1" }
        },
        {
            "a drag begun on the button inside a list cancels the button's click",
            new[] { "down 310 10", "move 315 10", "move 320 10", "move 320 10", "move 325 12", "up" },
            new[]
            {
                "button.Enter", "list.Enter", "button.Down", "list.PotentialDrag",
                "list.BeginDrag", "button.Up", "list.Drag(5,0)",
                "list.Drag(5,2)",
                "list.EndDrag",
            }
        },
        {
            "movement under the threshold keeps the click",
            new[] { "down 310 10", "move 319 10", "up" },
            new[] { "button.Enter", "list.Enter", "button.Down", "list.PotentialDrag", "button.Up", "button.Click1" }
        },
        {
            "a drag on the press target itself keeps it eligible for the click",
            new[] { "down 400 100", "move 420 100", "up" },
            new[] { "list.Enter", "list.Down", "list.PotentialDrag", "list.BeginDrag", "list.Drag(20,0)", "list.Up", "list.Click1", "list.EndDrag" }
        },
        {
            "fingers enter on press and exit on release, each pointer on its own",
            new[] { "touch 1 10 10", "touch 2 110 10", "lift 1", "lift 2" },
            new[]
            {
                "a.Enter", "panel.Enter", "a.Down",
                "b.Enter", "panel.Enter", "b.Down",
                "a.Up", "a.Click1", "a.Exit", "panel.Exit",
                "b.Up", "b.Click1", "b.Exit", "panel.Exit",
            }
        },
        {
            "a finger dragging across objects",
            new[] { "touch 3 310 10", "touch 3 330 10", "touch 3 10 10", "lift 3" },
            new[]
            {
                "button.Enter", "list.Enter", "button.Down", "list.PotentialDrag",
                "list.BeginDrag", "button.Up", "list.Drag(20,0)",
                "button.Exit", "list.Exit", "a.Enter", "panel.Enter", "list.Drag(-320,0)",
                "list.EndDrag", "a.Exit", "panel.Exit",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PointerScriptsProduceTheExactHandlerSequence(string name, string[] steps, string[] expected)
    {
        // A new scene per case keeps hover, click count and log from leaking between scripts; name
        // only labels the case.
        var log = Scene().Run(steps);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void PointerDataCarriesPressPositionDeltaAndCurrentObject()
    {
        var f = Scene();
        // This single move of (20, 5) passes the threshold, so the drag has begun: list takes it
        // and the button's press is dropped, which is why PressTarget is null below while
        // CurrentObject is still the button.
        f.Run("down 310 10", "move 330 15");
        var data = f.Events.GetPointer(InputState.MousePointerId)!;
        Assert.Equal(new System.Numerics.Vector2(310, 10), data.PressPosition);
        Assert.Equal(new System.Numerics.Vector2(20, 5), data.Delta);
        Assert.Equal("button", data.CurrentObject!.Name);
        Assert.Equal("list", data.DragTarget!.Name);
        Assert.Null(data.PressTarget);
        Assert.True(data.IsDragging);
        Assert.True(f.Events.IsPointerOverUI(InputState.MousePointerId));
        // The mouse button is still held here: being over UI follows the position, not the drag in
        // progress.
        f.Run("move 900 900");
        Assert.False(f.Events.IsPointerOverUI(InputState.MousePointerId));
    }
}

public class DispatchWithControlsTests
{
    [Fact]
    public void ADragStartedOnAButtonInsideAScrollViewScrollsAndDoesNotClick()
    {
        var f = new DispatchFixture();
        var view = new SceneObject("view", typeof(RectTransform));
        view.RectTransform!.SizeDelta = new System.Numerics.Vector2(200, 200);
        view.RectTransform.AnchoredPosition = new System.Numerics.Vector2(100, 100);
        var content = new SceneObject("content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, false);
        // Content of 600 in a view of 200 leaves 400 units of scroll range, so the 40 asserted
        // below is well clear of the end stops.
        content.RectTransform!.SizeDelta = new System.Numerics.Vector2(0, 600);
        content.RectTransform.AnchorMin = new System.Numerics.Vector2(0, 1);
        content.RectTransform.AnchorMax = new System.Numerics.Vector2(1, 1);
        content.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 1);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var buttonObject = new SceneObject("button", typeof(RectTransform));
        buttonObject.Transform.SetParent(content.Transform, false);
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // These rectangles are fixed and do not follow the content as it scrolls. The button comes
        // first so that it lies on top of the view and takes the press at y = 170.
        f.Raycaster.Add(buttonObject, 0, 150, 200, 50);
        f.Raycaster.Add(view, 0, 0, 200, 200);

        // A plain press and release first proves that the button does click, which gives the
        // unchanged count after the drag its meaning.
        f.Run("down 100 170", "up");
        Assert.Equal(1, clicks);

        // The step from 170 to 190 begins the drag and the scroll is counted from there: 230 - 190
        // = 40, not 60. At y = 230 the pointer is outside both rectangles and the drag still goes
        // on.
        f.Run("down 100 170", "move 100 190", "move 100 230", "up");
        Assert.Equal(1, clicks);
        Assert.Equal(40, content.RectTransform.AnchoredPosition.Y, 3);
        // The press gave the button the focus of the context's event system; the drag only took the press away.
        Assert.Equal(SelectionState.Selected, button.State);
    }
}
