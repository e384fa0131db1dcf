using System.Runtime.InteropServices;

namespace Moonhost.Player;

/// <summary>
/// Turns SIGINT, SIGTERM, SIGHUP and SIGQUIT into a quit request that the frame loop carries out on the main thread,
/// so the game's quit path runs (quit hooks, script shutdown, the last log lines) instead of the
/// process dying mid-frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    // Written by the signal thread, read by the main thread once per frame.
    private volatile bool _received;

    private readonly Action _arrived;

    /// <param name="arrived">Called on the signal thread for each signal, for what cannot wait for the frame loop.</param>
    public QuitSignals(Action arrived)
    {
        _arrived = arrived;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    public bool Received => _received;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received = true;
        _arrived();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
