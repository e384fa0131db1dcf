/*
 * Checks the on-screen keyboard as it is driven by injected typing within a running engine. Each
 * test opens a keyboard, injects text or keys and runs a frame, which is when the open keyboard
 * takes them in. One keyboard is visible at a time, so opening another or finishing the current
 * one changes where typing goes.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Input;

public class OnScreenKeyboardTests
{
    private static InputInjector Keys(EngineFixture engine) => InputState.For(engine.Context).Injector;

    [Fact]
    public void TypingFillsTheOpenKeyboardUntilEnterFinishesIt()
    {
        using var engine = new EngineFixture();
        var keyboard = OnScreenKeyboard.Open("ab");
        Assert.Same(keyboard, OnScreenKeyboard.Visible);

        Keys(engine).TypeText("c月");
        engine.Context.RunFrame();
        // Removes the "月" typed last: "ab" became "abc月", now goes back to "abc", and the "d" of
        // the next frame makes "abcd".
        Keys(engine).TapKey(KeyCode.Backspace);
        engine.Context.RunFrame();
        Keys(engine).TypeText("d");
        engine.Context.RunFrame();
        Assert.Equal("abcd", keyboard.Text);
        Assert.True(keyboard.Active);

        Keys(engine).TapKey(KeyCode.Enter);
        engine.Context.RunFrame();
        Assert.Equal(OnScreenKeyboardStatus.Done, keyboard.Status);
        Assert.Null(OnScreenKeyboard.Visible);
        Keys(engine).TypeText("late");
        engine.Context.RunFrame();
        Assert.Equal("abcd", keyboard.Text);   // a finished keyboard takes no more typing
    }

    [Theory]
    [InlineData(KeyCode.Escape, false, OnScreenKeyboardStatus.Canceled, "x")]
    [InlineData(KeyCode.Enter, true, OnScreenKeyboardStatus.Visible, "x\n")]
    public void EscapeCancelsAndShiftEnterBreaksAMultiLineText(KeyCode key, bool multiline, OnScreenKeyboardStatus status, string text)
    {
        using var engine = new EngineFixture();
        var keyboard = OnScreenKeyboard.Open("x", multiline);
        // Shift is held in both rows; it does not stop Escape from cancelling, and with Enter it
        // adds a line break instead of finishing.
        Keys(engine).SetKey(KeyCode.LeftShift, true);
        Keys(engine).TapKey(key);
        engine.Context.RunFrame();
        Assert.Equal(status, keyboard.Status);
        Assert.Equal(text, keyboard.Text);
    }

    [Fact]
    public void ALimitCutsTextAndANewKeyboardTakesTheFocus()
    {
        using var engine = new EngineFixture();
        var first = OnScreenKeyboard.Open("abcdef", characterLimit: 4);
        Assert.Equal("abcd", first.Text);
        // The text is already at its limit of 4, so typing adds nothing.
        Keys(engine).TypeText("zz");
        engine.Context.RunFrame();
        Assert.Equal("abcd", first.Text);

        var second = OnScreenKeyboard.Open("");
        Assert.Equal(OnScreenKeyboardStatus.LostFocus, first.Status);
        // Deactivating from code ends in LostFocus, the same status as being replaced by another
        // keyboard.
        second.Active = false;
        Assert.Equal(OnScreenKeyboardStatus.LostFocus, second.Status);
        Assert.False(OnScreenKeyboard.IsSupported);
    }
}
