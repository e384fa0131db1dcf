using Moonhost.Host;

namespace Moonhost.Player;

/// <summary>
/// Once the player is asked to quit (a signal, the window closing, the game's own quit), the process
/// ends within <see cref="GracePeriod"/>: a script call that nothing breaks (a loop in a finaliser run
/// while the Lua state closes, say) must not keep it alive until SIGKILL. When the period runs out,
/// the game log is written and the process exits at once, skipping the rest of the quit path.
/// </summary>
public sealed class QuitDeadline : IDisposable
{
    public static readonly TimeSpan GracePeriod = TimeSpan.FromSeconds(5);

    private readonly TextWriter _error;
    private Timer? _timer;

    public QuitDeadline(TextWriter error) => _error = error;

    /// <summary>Starts the period; later calls keep the first start. Safe from any thread.</summary>
    public void Arm()
    {
        var timer = new Timer(static state => ((QuitDeadline)state!).Expire(), this, Timeout.Infinite, Timeout.Infinite);
        if (Interlocked.CompareExchange(ref _timer, timer, null) is null)
            timer.Change(GracePeriod, Timeout.InfiniteTimeSpan);
        else
            timer.Dispose();
    }

    private void Expire()
    {
        GameLog.Flush();
        _error.WriteLine($"moonhost: The game did not end within {GracePeriod.TotalSeconds:0} s of the quit request; it is stopped now.");
        _error.Flush();
        Environment.Exit(PlayerMain.ExitBootFailure);
    }

    public void Dispose() => Interlocked.Exchange(ref _timer, null)?.Dispose();
}
