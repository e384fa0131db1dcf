using System.Numerics;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// What an input device reports for one poll: levels (what is held now) plus the events of the
/// frame that levels cannot carry (key presses with auto-repeat, typed text, wheel movement).
/// Screen positions are framebuffer pixels, origin bottom-left, y up; devices convert once.
/// </summary>
public sealed class InputSnapshot
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _mouseDown = new bool[3];

    /// <summary>False when the device has no mouse (or the cursor is outside the window).</summary>
    public bool HasMouse { get; set; }

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame; y positive is away from the user.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Real touches (not the mouse): finger id and position.</summary>
    public List<(int FingerId, Vector2 Position)> Touches { get; } = new();

    /// <summary>Key presses this frame in order, auto-repeats included (for text editing).</summary>
    public List<KeyCode> KeyPresses { get; } = new();

    /// <summary>Characters typed this frame, after the keyboard layout and input method.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Text being composed by an input method and not yet committed; empty when none.</summary>
    public string Composition { get; set; } = "";

    public bool Focused { get; set; } = true;

    public bool IsKeyDown(KeyCode key) => _keysDown[(int)key];

    public void SetKeyDown(KeyCode key, bool down) => _keysDown[(int)key] = down;

    public bool IsMouseButtonDown(MouseButton button) => _mouseDown[(int)button];

    public void SetMouseButtonDown(MouseButton button, bool down) => _mouseDown[(int)button] = down;

    /// <summary>Clears the per-frame events; levels (keys and buttons held, positions, focus) stay.</summary>
    public void ClearEvents()
    {
        Scroll = Vector2.Zero;
        KeyPresses.Clear();
        Text.Clear();
    }

    public void CopyLevelsFrom(InputSnapshot other)
    {
        Array.Copy(other._keysDown, _keysDown, KeyCount);
        Array.Copy(other._mouseDown, _mouseDown, _mouseDown.Length);
        HasMouse = other.HasMouse;
        MousePosition = other.MousePosition;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Composition = other.Composition;
        Focused = other.Focused;
    }
}
