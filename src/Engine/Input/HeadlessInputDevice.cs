namespace Moonhost.Engine;

/// <summary>An input device without hardware: no mouse, no keys, always focused.</summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    public void Poll(InputSnapshot into)
    {
    }
}
