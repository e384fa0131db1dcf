/*
 * Fills an input snapshot from the window library: focus first, then mouse, keys, typed text and
 * touches. Poll is the entry point and passes the caller's snapshot through each step in turn.
 * Focus, held buttons, held keys, pointer and touches are overwritten on each poll, while scroll,
 * key presses and text are added to what the snapshot already holds and are not cleared here.
 * Instances hold no state; the two static key tables come from a single list of pairs.
 */
using System.Numerics;
using Moonhost.Engine;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>
/// Keyboard, mouse, wheel, text and focus from the Raylib window. Raylib reports the cursor in
/// window coordinates with the origin top-left; this converts once to framebuffer pixels with the
/// origin bottom-left. Raylib on the desktop mirrors the mouse as touch 0, so touches are only
/// reported when there are two or more (real multi-touch); the engine maps the mouse to touch 0
/// itself. Raylib has no input-method composition query, so the composition stays empty.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Static initialisers run top to bottom, so this must stay below KeyMap. ToDictionary throws
    /// on a repeated key, so a library key may appear only once in the map.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> FromRaylib = KeyMap.ToDictionary(p => p.Raylib, p => p.Key);

    public void Poll(InputSnapshot into)
    {
        into.Focused = RaylibApi.IsWindowFocused();
        PollMouse(into);
        PollKeys(into);
        PollText(into);
        PollTouches(into);
    }

    /// <summary>
    /// Scales by the framebuffer-to-window ratio, then flips y. With an 800×600 window and a
    /// 1600×1200 framebuffer, (100, 50) becomes (200, 100) and then (200, 1100).
    /// </summary>
    private static Vector2 ToScreen(Vector2 window)
    {
        // At least 1, so a window reporting zero size does not divide by zero and yield infinite
        // or NaN positions.
        int windowWidth = Math.Max(1, RaylibApi.GetScreenWidth());
        int windowHeight = Math.Max(1, RaylibApi.GetScreenHeight());
        var scale = new Vector2(
            (float)RaylibApi.GetRenderWidth() / windowWidth,
            (float)RaylibApi.GetRenderHeight() / windowHeight);
        var pixels = window * scale;
        return new Vector2(pixels.X, RaylibApi.GetRenderHeight() - pixels.Y);
    }

    private static void PollMouse(InputSnapshot into)
    {
        bool anyDown = false;
        // The same number is cast to both enums, so they must agree on the values 0 to 2.
        for (int b = 0; b < 3; b++)
        {
            bool down = RaylibApi.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            into.SetMouseButtonDown((Engine.MouseButton)b, down);
            anyDown |= down;
        }
        // While a button is held the cursor is captured, so a drag out of the window keeps its pointer.
        into.HasMouse = anyDown || RaylibApi.IsCursorOnScreen();
        into.MousePosition = ToScreen(RaylibApi.GetMousePosition());
        into.Scroll += RaylibApi.GetMouseWheelMoveV();
    }

    private static void PollKeys(InputSnapshot into)
    {
        foreach (var (key, raylib) in KeyMap)
            into.SetKeyDown(key, RaylibApi.IsKeyDown(raylib));
        // Empties the library's queue of new presses, which returns 0 at its end; presses of keys
        // outside the map are dropped.
        for (int code = RaylibApi.GetKeyPressed(); code != 0; code = RaylibApi.GetKeyPressed())
        {
            if (FromRaylib.TryGetValue((KeyboardKey)code, out var key))
                into.KeyPresses.Add(key);
        }
        // The queue holds initial presses only, so auto-repeats of held keys are asked for
        // separately and follow them in map order.
        foreach (var (key, raylib) in KeyMap)
        {
            if (RaylibApi.IsKeyPressedRepeat(raylib))
                into.KeyPresses.Add(key);
        }
    }

    private static void PollText(InputSnapshot into)
    {
        for (int c = RaylibApi.GetCharPressed(); c != 0; c = RaylibApi.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so these are
            // skipped. A code point above 0xFFFF is appended as two chars.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                into.Text.Append(char.ConvertFromUtf32(c));
        }
    }

    private static void PollTouches(InputSnapshot into)
    {
        // Cleared before the early return, so touches from an earlier poll do not linger once
        // fewer than two remain.
        into.Touches.Clear();
        int count = RaylibApi.GetTouchPointCount();
        if (count < 2)
            return;
        for (int i = 0; i < count; i++)
            into.Touches.Add((RaylibApi.GetTouchPointId(i), ToScreen(RaylibApi.GetTouchPosition(i))));
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // Each loop relies on both enums numbering its run consecutively: i = 2 pairs A + 2 with A
        // + 2, which is C on both sides.
        for (int i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((KeyCode.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftSuper, KeyboardKey.LeftSuper), (KeyCode.RightSuper, KeyboardKey.RightSuper),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equal, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Apostrophe, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Grave, KeyboardKey.Grave), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        });
        return map.ToArray();
    }
}
