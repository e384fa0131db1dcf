namespace Moonhost.Engine;

/// <summary>An input device without hardware: no mouse, no keys, a private clipboard, always focused.</summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    public string ClipboardText { get; set; } = "";

    public void Poll(InputSnapshot into)
    {
    }
}
