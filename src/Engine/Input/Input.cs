using System.Numerics;

namespace Moonhost.Engine;

/// <summary>The current context's input, for components and scripts. Empty (nothing held) without an input.</summary>
public static class Input
{
    private static InputState? State => InputState.Current;

    /// <summary>The mouse pointer in screen pixels; zero without a mouse.</summary>
    public static Vector2 MousePosition => State?.MousePosition ?? Vector2.Zero;

    /// <summary>The wheel movement of this frame.</summary>
    public static Vector2 ScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    /// <summary>Whether the key is held this frame.</summary>
    public static bool IsKeyDown(KeyCode key) => State?.IsKeyDown(key) ?? false;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool WasKeyPressed(KeyCode key) => State?.WasKeyPressed(key) ?? false;

    /// <summary>Whether the key went up this frame.</summary>
    public static bool WasKeyReleased(KeyCode key) => State?.WasKeyReleased(key) ?? false;

    /// <summary>Whether the mouse button is held this frame.</summary>
    public static bool IsMouseButtonDown(MouseButton button) => State?.IsMouseButtonDown(button) ?? false;

    /// <summary>Whether the mouse button went down this frame.</summary>
    public static bool WasMouseButtonPressed(MouseButton button) => State?.WasMouseButtonPressed(button) ?? false;

    /// <summary>Whether the mouse button went up this frame.</summary>
    public static bool WasMouseButtonReleased(MouseButton button) => State?.WasMouseButtonReleased(button) ?? false;

    public static IReadOnlyList<Touch> Touches => State?.Touches ?? Array.Empty<Touch>();

    /// <summary>The touches of this frame, those lifted this frame included; without fingers, the held left mouse button is one.</summary>
    public static int TouchCount => Touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame, 0 to TouchCount - 1.</summary>
    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>Committed text typed this frame.</summary>
    public static string TypedText => State?.TypedText ?? "";

    /// <summary>Input-method text being composed (not yet committed); "" when none.</summary>
    public static string Composition => State?.Composition ?? "";
}
