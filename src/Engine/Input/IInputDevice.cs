namespace Moonhost.Engine;

/// <summary>
/// A source of keyboard, mouse, touch, text and focus input, polled once per frame in
/// <see cref="FramePhase.PollInput"/>. The window back end provides the real one;
/// <see cref="HeadlessInputDevice"/> reports nothing but what is injected.
/// </summary>
public interface IInputDevice
{
    /// <summary>
    /// Fills <paramref name="into"/> with this frame's state. The snapshot arrives with the previous
    /// frame's levels and its events cleared, so a device may update only what changed.
    /// </summary>
    void Poll(InputSnapshot into);
}
