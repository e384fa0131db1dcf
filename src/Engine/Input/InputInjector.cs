using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Synthetic input laid over the device's: tests and scripted runs drive the mouse, touches, keys,
/// text, wheel and focus through it. Levels persist until changed; events (key presses, text,
/// wheel) are delivered at the next poll only. Once the injector has moved the mouse it owns the
/// mouse: the device's own cursor is ignored from then on, so a stray real cursor cannot disturb a
/// scripted run.
/// </summary>
public sealed class InputInjector
{
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly bool[] _mouseDown = new bool[3];
    private readonly SortedDictionary<int, Vector2> _touches = new();
    private readonly List<KeyCode> _keyPresses = new();
    private string _text = "";
    private Vector2 _scroll;
    private bool _ownsMouse;
    private Vector2 _mousePosition;
    private bool? _focused;
    private string? _composition;

    public void MoveMouse(Vector2 position)
    {
        _ownsMouse = true;
        _mousePosition = position;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        _ownsMouse = true;
        _mouseDown[(int)button] = down;
    }

    /// <summary>Puts finger <paramref name="fingerId"/> down, or moves it when it is down already.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (fingerId < 0)
            throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "Touch finger ids are non-negative; use a number from 0 up.");
        _touches[fingerId] = position;
    }

    public void ReleaseTouch(int fingerId) => _touches.Remove(fingerId);

    /// <summary>Holds the key down; the first frame it is down counts as a press.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down && _keysDown.Add(key))
            _keyPresses.Add(key);
        else if (!down)
            _keysDown.Remove(key);
    }

    /// <summary>A press without a held level: one key press event at the next poll (like an auto-repeat).</summary>
    public void TapKey(KeyCode key) => _keyPresses.Add(key);

    public void TypeText(string text) => _text += text;

    public void SetComposition(string composition) => _composition = composition;

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void SetFocus(bool focused) => _focused = focused;

    /// <summary>The focus set through <see cref="SetFocus"/>, or null when the injector never set one.</summary>
    internal bool? FocusOverride => _focused;

    /// <summary>Lays the injected state over <paramref name="snapshot"/> and consumes the pending events.</summary>
    internal void ApplyTo(InputSnapshot snapshot)
    {
        if (_ownsMouse)
        {
            snapshot.HasMouse = true;
            snapshot.MousePosition = _mousePosition;
            for (int b = 0; b < _mouseDown.Length; b++)
                snapshot.SetMouseButtonDown((MouseButton)b, _mouseDown[b]);
        }
        // The sorted dictionary's enumerator allocates; most frames have no injected fingers.
        if (_touches.Count > 0)
            ApplyTouches(snapshot.Touches);
        foreach (var key in _keysDown)
            snapshot.SetKeyDown(key, true);
        snapshot.KeyPresses.AddRange(_keyPresses);
        snapshot.Text.Append(_text);
        snapshot.Scroll += _scroll;
        if (_focused is { } focused)
            snapshot.Focused = focused;
        if (_composition is { } composition)
            snapshot.Composition = composition;
        _keyPresses.Clear();
        _text = "";
        _scroll = Vector2.Zero;
    }

    private void ApplyTouches(List<(int FingerId, Vector2 Position)> touches)
    {
        foreach (var (id, position) in _touches)
        {
            for (int i = touches.Count - 1; i >= 0; i--)
            {
                if (touches[i].FingerId == id)
                    touches.RemoveAt(i);
            }
            touches.Add((id, position));
        }
    }
}
