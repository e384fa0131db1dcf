using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>Prints log messages from the chosen level up on standard error, from every thread.</summary>
public sealed class ConsoleLog : IDisposable
{
    // Sinks run on the logging thread; the lock keeps the lines of one message together.
    private readonly Lock _gate = new();
    private readonly PlayerLogLevel _least;
    private readonly TextWriter _out;

    private ConsoleLog(PlayerLogLevel least, TextWriter output)
    {
        _least = least;
        _out = output;
    }

    /// <summary>Replaces the engine's own console output with a filtered one until disposed.</summary>
    public static ConsoleLog Install(PlayerLogLevel least, TextWriter output)
    {
        var log = new ConsoleLog(least, output);
        Log.ConsoleEnabled = false;
        Log.AddSink(log.Write);
        return log;
    }

    private void Write(string text, string stackTrace, LogKind kind)
    {
        if (Level(kind) < _least)
            return;
        lock (_gate)
        {
            _out.WriteLine(Prefix(kind) + text);
            if (kind == LogKind.Exception && stackTrace.Length > 0)
                _out.WriteLine(stackTrace);
        }
    }

    private static PlayerLogLevel Level(LogKind kind) => kind switch
    {
        LogKind.Info => PlayerLogLevel.Info,
        LogKind.Warning => PlayerLogLevel.Warning,
        _ => PlayerLogLevel.Error,
    };

    private static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "Warning: ",
        LogKind.Error => "Error: ",
        LogKind.Exception => "Exception: ",
        _ => "",
    };

    public void Dispose()
    {
        Log.RemoveSink(Write);
        Log.ConsoleEnabled = true;
    }
}
