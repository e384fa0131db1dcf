using System.Numerics;

namespace Moonhost.Engine;

/// <summary>The current context's input, for components and scripts. Empty (nothing held) without an input.</summary>
public static class Input
{
    private static InputState? State => InputState.Current;

    public static Vector2 MousePosition => State?.MousePosition ?? Vector2.Zero;

    public static Vector2 ScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    public static bool IsKeyDown(KeyCode key) => State?.IsKeyDown(key) ?? false;

    public static bool WasKeyPressed(KeyCode key) => State?.WasKeyPressed(key) ?? false;

    public static bool WasKeyReleased(KeyCode key) => State?.WasKeyReleased(key) ?? false;

    public static bool IsMouseButtonDown(MouseButton button) => State?.IsMouseButtonDown(button) ?? false;

    public static bool WasMouseButtonPressed(MouseButton button) => State?.WasMouseButtonPressed(button) ?? false;

    public static bool WasMouseButtonReleased(MouseButton button) => State?.WasMouseButtonReleased(button) ?? false;

    public static IReadOnlyList<Touch> Touches => State?.Touches ?? Array.Empty<Touch>();

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    public static string TypedText => State?.TypedText ?? "";

    public static string Composition => State?.Composition ?? "";
}
