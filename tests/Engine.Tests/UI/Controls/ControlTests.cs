/*
 * Checks sliders, toggles, buttons and text input fields on a headless engine: their values,
 * events, focus and visual states. Make builds a control on its own object, and the tests drive it
 * in one of two ways. Some set properties or call pointer handlers directly, which takes effect at
 * once. Others inject keys, text or mouse moves into the event system's input and then run a
 * frame, since that is when injected input is handled. Listeners collect the reported values in
 * lists, so the asserts cover the order and number of events as well as the final state.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Controls;

public class ControlTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a test gets its own context
    /// before its body creates a control. The controls are not handed the context, yet its frames
    /// drive them.
    /// </summary>
    private readonly EngineContext _context = new(new HeadlessBackend());

    /// <summary>
    /// The object has its RectTransform and its parent before T is added, so the component starts
    /// out in its final place in the hierarchy.
    /// </summary>
    private static T Make<T>(string name, SceneObject? parent = null)
        where T : Component
    {
        var o = new SceneObject(name, typeof(RectTransform));
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Whole numbers round halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4. In the last
    /// row min is above max, and 5 must still pass unchanged, where Math.Clamp(5, 10, 0) would
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(10f, 0f, false, 5f, 5f)]
    public void SliderClampsAndRoundsItsValue(float min, float max, bool whole, float set, float expected)
    {
        var slider = Make<Slider>("slider");
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderReportsOnlyRealChangesAndNotTheSilentSetter()
    {
        var slider = Make<Slider>("slider");
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 4;
        slider.Value = 4;
        slider.Value = 40;
        slider.Value = 11;
        slider.SetValueWithoutNotify(2);
        slider.MaxValue = 1;
        // Assigning 4 reports once and its repeat is silent. 40 is clamped to 10 and reported, and
        // 11 clamps to the same 10, so nothing changes. The silent setter leaves 2, which lowering
        // the maximum to 1 then clamps and reports.
        Assert.Equal(new[] { 4f, 10f, 1f }, seen);
        slider.MaxValue = 4;
        // The value is still 1 after the range grows, so it sits at 1 / 4 of 0 to 4.
        Assert.Equal(0.25f, slider.NormalizedValue);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsEachChange()
    {
        var group = Make<ToggleGroup>("group");
        var toggles = Enumerable.Range(0, 3).Select(i => Make<Toggle>($"t{i}", group.SceneObject)).ToArray();
        var log = new List<string>();
        foreach (var t in toggles)
        {
            var name = t.SceneObject.Name;
            // The group is set before the listener is added, so the log holds just what happens
            // after the toggle has joined.
            t.Group = group;
            t.OnValueChanged.AddListener(on => log.Add($"{name}={on}"));
        }
        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        // Switching t2 on makes the group switch t0 off, and the loser reports before the winner.
        Assert.Equal(new[] { "t0=True", "t0=False", "t2=True" }, log);
        Assert.Equal(new[] { toggles[2] }, group.ActiveToggles());

        // While AllowSwitchOff is false, the group refuses to lose its last active toggle: the
        // value stays on and no event is logged.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        Assert.Equal(3, log.Count);

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractableActiveAndEnabledButItsEventCanBeInvokedDirectly()
    {
        var root = Make<CanvasGroup>("root");
        var button = Make<Button>("button", root.SceneObject);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var e = new PointerEvent(0);

        button.OnPointerClick(e);
        Assert.Equal(1, clicks);

        root.Interactable = false;
        Assert.False(button.IsInteractable());
        button.OnPointerClick(e);
        Assert.Equal(1, clicks);

        // This group sits on the button itself and cuts off the root group, which stays
        // non-interactable for the rest of the test. From here on, only the inner group and the
        // button's own flags decide.
        var inner = button.SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        inner.Interactable = false;
        Assert.False(button.IsInteractable());
        // Restored so that the clicks below are blocked by the button's own Interactable and
        // Enabled flags, one at a time, and not by the group.
        inner.Interactable = true;

        button.Interactable = false;
        button.OnPointerClick(e);
        button.Interactable = true;
        button.Enabled = false;
        button.OnPointerClick(e);
        Assert.Equal(1, clicks);

        // Invoking the event skips the checks made by OnPointerClick, so it counts even though the
        // button is still disabled.
        button.OnClick.Invoke();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void InputFieldEditsWhileFocusedValidatesAndEndsTheEdit()
    {
        var events = UIEventSystem.For(_context);
        var input = events.Input;
        var field = Make<TextInputField>("field");
        // Returning '\0' drops the character, and any other result replaces the typed one, so
        // "ab1c" is stored as "ABC".
        field.OnValidateInput = (_, _, c) => char.IsLetter(c) ? char.ToUpperInvariant(c) : '\0';
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        input.Injector.TypeText("ignored");
        // The frame uses up the text while nothing is focused, so it is not kept for the field
        // that is selected next.
        _context.RunFrame();
        Assert.Equal("", field.Text);

        field.Select();
        Assert.True(field.IsFocused);
        input.Injector.TypeText("ab1c");
        _context.RunFrame();
        input.Injector.TapKey(KeyCode.Backspace);
        _context.RunFrame();
        input.Injector.SetKey(KeyCode.Enter, true);
        _context.RunFrame();
        input.Injector.SetKey(KeyCode.Enter, false);

        // The characters typed within one frame arrive as a single change, and Backspace makes the
        // second.
        Assert.Equal(new[] { "ABC", "AB" }, changes);
        // Enter ends the edit with the final text, reports it once and clears the event system's
        // selection along with the focus.
        Assert.Equal(new[] { "AB" }, ends);
        Assert.False(field.IsFocused);
        Assert.Null(events.Selected);
    }

    [Fact]
    public void InputFieldEscapeRestoresTheTextAndClipboardCommandsWork()
    {
        var events = UIEventSystem.For(_context);
        var input = events.Input;
        var field = Make<TextInputField>("field");
        field.Text = "start";
        field.Select();
        input.Injector.SetKey(KeyCode.LeftControl, true);
        // Both taps fall in one frame and are handled in order: A selects everything, then X cuts
        // it to the clipboard.
        input.Injector.TapKey(KeyCode.A);
        input.Injector.TapKey(KeyCode.X);
        _context.RunFrame();
        Assert.Equal("", field.Text);
        Assert.Equal("start", _context.Clipboard.Text);
        input.Injector.TapKey(KeyCode.V);
        // The second paste lands after the first because pasting leaves the caret behind the
        // inserted text.
        input.Injector.TapKey(KeyCode.V);
        _context.RunFrame();
        input.Injector.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("startstart", field.Text);
        // Control is released first, so this is a plain Escape. It brings back the text from when
        // the field was selected, undoing both the cut and the pastes.
        input.Injector.TapKey(KeyCode.Escape);
        _context.RunFrame();
        Assert.Equal("start", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void TheSelectionIsShownBehindTheSelectedCharactersAndDraggingExtendsIt()
    {
        var events = UIEventSystem.For(_context);
        var input = events.Input;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var field = Make<TextInputField>("field", canvas);
        field.SceneObject.AddComponent<Image>();
        var fieldRect = field.SceneObject.RectTransform!;
        fieldRect.SizeDelta = new Vector2(400, 40);
        var label = Make<TextLabel>("label", field.SceneObject);
        label.Font = new FixedMetricFont();
        label.FontSize = 20;
        // Keeps the label from catching the pointer, so a press over the text reaches the field's
        // own Image below it.
        label.RaycastTarget = false;
        label.SceneObject.RectTransform!.AnchorMin = Vector2.Zero;
        label.SceneObject.RectTransform!.AnchorMax = Vector2.One;
        field.TextComponent = label;
        field.Text = "hello world";
        field.Select();
        _context.RunFrame();

        input.Injector.TapKey(KeyCode.End);
        input.Injector.SetKey(KeyCode.LeftShift, true);
        // "hello world" has 11 characters, so End puts the caret at 11 and five steps left bring
        // it to 6, which selects "world", characters 6 to 10.
        for (int i = 0; i < 5; i++) input.Injector.TapKey(KeyCode.Left);
        _context.RunFrame();
        input.Injector.SetKey(KeyCode.LeftShift, false);

        // The test never creates this child; it has to exist under the label, with this name, once
        // text has been selected.
        var band = label.SceneObject.Transform.Find("Selection")!.SceneObject.GetComponent<TextSelectionBand>()!;
        Assert.True(band.Enabled);
        var chars = label.Layout.Characters;
        var only = Assert.Single(band.Bands);
        Assert.Equal(chars[6].CursorX, only.X, 3);
        // The band ends at the right edge of the last selected character, so that character's
        // advance is added to its cursor position.
        Assert.Equal(chars[10].CursorX + chars[10].Advance, only.X + only.Width, 3);

        // Press on the text's start and drag right: the selection runs from the press to the pointer.
        Span<Vector3> corners = stackalloc Vector3[4];
        fieldRect.GetWorldCorners(corners); // an overlay canvas at scale 1: world units are screen pixels
        float xMin = label.RectTransform.Rect.XMin;
        // CursorX is in the label's own coordinates, so subtracting the rectangle's XMin turns it
        // into a distance from the left edge. The extra pixel lands just inside the first
        // character, and 20 is half the field's height.
        var start = new Vector2(corners[0].X + chars[0].CursorX - xMin + 1, corners[0].Y + 20);
        input.Injector.MoveMouse(start);
        input.Injector.SetMouseButton(MouseButton.Left, true);
        _context.RunFrame();
        input.Injector.MoveMouse(start + new Vector2(chars[3].CursorX - chars[0].CursorX + 1, 0));
        _context.RunFrame();
        // A second move while the button is held shows that the selection follows the pointer: it
        // now ends at character 4 instead of 3.
        input.Injector.MoveMouse(start + new Vector2(chars[4].CursorX - chars[0].CursorX + 1, 0));
        _context.RunFrame();
        input.Injector.SetMouseButton(MouseButton.Left, false);
        _context.RunFrame();
        Assert.True(field.IsFocused);
        Assert.True(band.Enabled);
        Assert.Equal(chars[4].CursorX - chars[0].CursorX, Assert.Single(band.Bands).Width, 3);

        // Shift is up, so moving the caret drops the selection, and the band is disabled with it.
        input.Injector.TapKey(KeyCode.Right);
        _context.RunFrame();
        Assert.False(band.Enabled);
    }

    [Fact]
    public void InputMethodCompositionShowsAtTheCaretUntilItIsCommitted()
    {
        var events = UIEventSystem.For(_context);
        var input = events.Input;
        var field = Make<TextInputField>("field");
        var label = Make<TextLabel>("label", field.SceneObject);
        field.TextComponent = label;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.Text = "ab";
        field.Select();
        // Moves the caret from the end to between "a" and "b", so the composed text must appear in
        // the middle.
        input.Injector.TapKey(KeyCode.Left);
        input.Injector.SetComposition("かな");
        _context.RunFrame();
        // The label shows the unfinished composition at the caret, but the field's text stays as
        // it was and no change is reported.
        Assert.Equal("aかなb", label.Text);
        Assert.Equal("ab", field.Text);

        // A commit is played as the composition becoming empty and the final characters arriving
        // as typed text within the same frame.
        input.Injector.SetComposition("");
        input.Injector.TypeText("仮名");
        _context.RunFrame();
        Assert.Equal("a仮名b", field.Text);
        Assert.Equal("a仮名b", label.Text);
        // The first entry comes from assigning Text in code, which reports too; the composition
        // itself adds none.
        Assert.Equal(new[] { "ab", "a仮名b" }, changes);
    }

    [Fact]
    public void ColourTintMultipliesTheTargetsOwnColourPerStateAndFadesIn()
    {
        var button = Make<Button>("button");
        var image = button.SceneObject.AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 0, 1);
        button.TargetGraphic = image;
        button.Colors.Pressed = new Color(0.5f, 0.5f, 0.5f, 1);
        button.Colors.FadeDuration = 0.1f;
        _context.RunFrame();
        var e = new PointerEvent(0);

        button.OnPointerDown(e);
        Assert.Equal(SelectionState.Pressed, button.State);
        // Ten frames are enough to finish the 0.1 second fade, so the assert sees the end colour:
        // (1 · 0.5, 0.5 · 0.5, 0 · 0.5, 1 · 1).
        _context.RunFrames(10);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), image.Color);

        button.OnPointerUp(e);
        button.Interactable = false;
        _context.RunFrames(10);
        var d = button.Colors.Disabled;
        // The disabled tint multiplies the image's own colour again, not the pressed result, so
        // tints do not pile up from state to state.
        Assert.Equal(new Color(d.R, 0.5f * d.G, 0, d.A), image.Color);

        // Disabling the control gives the image its own colour back at once, with no fade and no
        // frame run.
        button.Enabled = false;
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);
    }

    [Fact]
    public void SpriteSwapShowsTheStateSpriteAndRestoresTheImagesOwn()
    {
        var toggle = Make<Toggle>("toggle");
        var image = toggle.SceneObject.AddComponent<Image>();
        var own = Sprite.FromTexture(new Texture(4, 4));
        var pressed = Sprite.FromTexture(new Texture(4, 4));
        image.Sprite = own;
        toggle.TargetGraphic = image;
        toggle.Transition = SelectableTransition.SpriteSwap;
        // Only the pressed state is given a sprite here, so leaving it must bring back the image's
        // own.
        toggle.Sprites.Pressed = pressed;
        var e = new PointerEvent(0);
        toggle.OnPointerDown(e);
        Assert.Same(pressed, image.Sprite);
        toggle.OnPointerUp(e);
        Assert.Same(own, image.Sprite);
    }
}
