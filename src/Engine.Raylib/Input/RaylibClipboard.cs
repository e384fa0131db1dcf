using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Engine.Raylib;

/// <summary>The desktop's clipboard, through the window library (needs the open window).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RaylibApi.GetClipboardText_() ?? "";
        set => RaylibApi.SetClipboardText(value ?? "");
    }
}
