/*
 * Loads the ui-controls scene into an 800 × 600 headless engine and checks what a user would see
 * and do there. The constructor creates the event system and the canvas and runs one frame so that
 * the layouts are in place; xUnit makes a new instance per test, so changes to the scene don't
 * carry over. Play feeds scripted input through whole frames, Hit asks what lies on top at a
 * point, and Find fetches the control whose state is asserted. The coordinates in the scripts
 * depend on the scene file's layout.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Controls;

/// <summary>The ui-controls sample, headless: its layout, hit testing and the controls driven by scripted input.</summary>
public class UiControlsSampleTests
{
    internal static string SceneFile()
    {
        // Walks up from the test binaries until a folder holds the sample, so the depth of the
        // build output doesn't matter. Parent is null above the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "samples", "ui-controls", "scene.json");
            if (File.Exists(file))
                return file;
        }
        throw new FileNotFoundException("samples/ui-controls/scene.json was not found above the test folder.");
    }

    private readonly EngineContext _context = new(new HeadlessBackend(800, 600));
    private readonly UIEventSystem _events;
    private readonly Transform _canvas;

    public UiControlsSampleTests()
    {
        _events = UIEventSystem.For(_context);
        _canvas = global::Moonhost.Engine.EditorData.Instantiate(File.ReadAllText(SceneFile()), "scene.json")[0].Transform;
        _context.RunFrame();
    }

    /// <summary>
    /// Paths are relative to the canvas. A wrong path fails here, while a missing component comes
    /// back as null and fails at its first use.
    /// </summary>
    private T Find<T>(string path)
        where T : class => _canvas.Find(path)!.SceneObject.GetComponent<T>()!;

    private void Play(string script)
    {
        var input = _events.Input;
        input.Script = InputScript.Parse(script, "test");
        // Runs LastFrame + 2 frames, since numbering starts at 0 and one more frame follows the
        // last scripted step: a script ending at frame 2 takes four.
        for (int frame = 0; frame <= input.Script.LastFrame + 1; frame++)
            _context.RunFrame();
    }

    [Fact]
    public void NestedLayoutsPlaceTheControlsAndTheTwoHundredRows()
    {
        var content = _canvas.Find("List/Viewport/Content")!;
        Assert.Equal(200, content.ChildCount);
        // 200 rows of 36 with 199 gaps of 2 make 7598. The same 36 + 2 is why Row1 is looked for
        // 38 below Row0.
        Assert.Equal(200 * 36 + 199 * 2, ((RectTransform)content).Rect.Height);
        Assert.Equal("Row0", Hit(new Vector2(550, 562)));
        Assert.Equal("Row1", Hit(new Vector2(550, 562 - 38)));
        Assert.Equal("Button", Hit(new Vector2(170, 502)));
        Assert.Equal("Toggle1", Hit(new Vector2(104, 446)));
        // Rows below the viewport are clipped by its mask.
        Assert.Null(Hit(new Vector2(550, 10)));
        var label = _canvas.Find("List/Viewport/Content/Row3/Label")!;
        Assert.Equal(440 - 20 - 16 - 28 - 10, ((RectTransform)label).Rect.Width);
    }

    private string? Hit(Vector2 point)
    {
        var hits = new List<UIRaycastHit>();
        _events.RaycastAll(point, hits);
        return hits.Count > 0 ? hits[0].Object.Name : null;
    }

    [Fact]
    public void DraggingTheListScrollsItAndItCoastsAfterRelease()
    {
        var list = Find<ScrollView>("List");
        var positions = new List<Vector2>();
        list.OnValueChanged.AddListener(positions.Add);
        Play("0 mouse-drag 550 300 550 500 10");
        // Dragged 180 px once past the threshold (the first step of 20), then coasting since the release.
        float afterDrag = list.Content!.AnchoredPosition.Y;
        // The lower bound is the drag alone; the upper one leaves room for the coasting frames
        // without fixing their distance.
        Assert.InRange(afterDrag, 180, 400);
        Assert.True(list.Velocity.Y > 0, "released while moving: it coasts");
        _context.RunFrame();
        Assert.True(list.Content.AnchoredPosition.Y > afterDrag);
        Assert.True(list.VerticalNormalizedPosition < 1);
        Assert.True(positions.Count > 0);
        Assert.True(_canvas.Find("List/VerticalBar")!.SceneObject.ActiveSelf, "the auto-hiding bar stays while the content is longer than the view");
        Assert.Equal(list.VerticalNormalizedPosition, Find<Scrollbar>("List/VerticalBar").Value, 3);
    }

    [Fact]
    public void ClickingAToggleSwitchesTheGroupAndTypingFillsTheInputField()
    {
        var toggles = Enumerable.Range(0, 3).Select(i => Find<Toggle>($"Controls/Toggles/Toggle{i}")).ToArray();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        var field = Find<TextInputField>("Controls/Input");
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Play(
            """
            0 mouse-move 104 446
            1 mouse-down
            2 mouse-up
            4 mouse-move 170 314
            5 mouse-down
            6 mouse-up
            8 text "Moon host"
            9 key Backspace
            11 key Enter
            """);

        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.False(toggles[0].SceneObject.Transform.Find("Check")!.SceneObject.GetComponent<Image>()!.Enabled);
        Assert.Equal("Moon hos", field.Text);
        // Comparing the whole list shows that Enter ended the edit exactly once and that typing
        // raised no event.
        Assert.Equal(new[] { "Moon hos" }, ended);
        Assert.Equal("Moon hos", Find<TextLabel>("Controls/Input/Text").Text);
        Assert.False(Find<TextLabel>("Controls/Input/Placeholder").Enabled);
    }

    [Fact]
    public void AButtonUnderANonInteractableGroupIgnoresClicksAndShowsDisabled()
    {
        var button = Find<Button>("Controls/Button");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Play("0 mouse-move 170 502\n1 mouse-down\n2 mouse-up");
        Assert.Equal(1, clicks);
        var group = _canvas.Find("Controls")!.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The pointer still rests on the button from the first script, so pressing without a move
        // is enough. The group sits on the button's ancestor, so this also shows that the setting
        // reaches down the tree.
        Play("0 mouse-down\n1 mouse-up");
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void PressingInTheTypedTextPlacesTheCaretThereAndItBlinks()
    {
        var field = Find<TextInputField>("Controls/Input");
        Play("0 mouse-move 170 314\n1 mouse-down\n2 mouse-up\n3 text \"Moon\"");
        Assert.True(field.IsCaretVisible);
        var caret = _canvas.Find("Controls/Input/Text/Caret")!;
        // The number is copied out now because the caret's transform moves during the next script.
        float atEnd = caret.Position.X;
        Assert.Equal(4, field.CaretPosition);

        // This press falls at the start of the text, so the caret goes to 0 and the typed X lands
        // in front of "Moon", leaving the caret at 1.
        Play("0 mouse-move 41 314\n1 mouse-down\n2 mouse-up\n3 text \"X\"");
        Assert.Equal("XMoon", field.Text);
        Assert.Equal(1, field.CaretPosition);
        Assert.True(caret.Position.X < atEnd);

        int shown = 0;
        for (int i = 0; i < 60; i++)
        {
            _context.RunFrame();
            shown += field.IsCaretVisible ? 1 : 0;
        }
        // The range rejects a caret that is steadily on (60 frames) or off (0) without fixing
        // where in its blink the count began.
        Assert.InRange(shown, 20, 40);
    }
}
