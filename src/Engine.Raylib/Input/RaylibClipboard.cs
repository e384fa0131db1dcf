namespace Moonhost.Engine.Raylib;

/// <summary>The desktop's clipboard, through the window library (needs the open window).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value ?? "");
    }
}
