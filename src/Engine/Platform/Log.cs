namespace Moonhost.Engine;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Receives one log message: its text, a stack trace (may be empty) and its kind.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogKind kind);

/// <summary>
/// The engine log. Safe to call from any thread. Every message goes to the console sink; the
/// <see cref="MessageLogged"/> handlers of a context see, synchronously, only the messages logged on that
/// context's main thread.
/// </summary>
public static class Log
{
    // The console is shared by every thread; the lock keeps a message's lines together.
    private static readonly Lock consoleLock = new();

    /// <summary>Whether messages are written to the console (standard error). On by default.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static LogMessageHandler[] sinks = [];

    /// <summary>
    /// Adds a sink that receives every message from every thread, like the console does (a log file, a
    /// test that watches a worker thread). Sinks run on the logging thread and must be thread-safe.
    /// </summary>
    public static void AddSink(LogMessageHandler sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (consoleLock) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(LogMessageHandler sink)
    {
        lock (consoleLock) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Handlers of the current thread's engine context.</summary>
    public static event LogMessageHandler MessageLogged
    {
        add => EngineContext.Current.LogHub.Add(value);
        remove => EngineContext.Current.LogHub.Remove(value);
    }

    /// <summary>Logs an information line (the console and the game log).</summary>
    public static void Info(string text, EngineObject? context = null) => Write(LogKind.Info, text, "", context);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string text, EngineObject? context = null) => Write(LogKind.Warning, text, "", context);

    /// <summary>Logs an error with the stack where it was logged.</summary>
    public static void Error(string text, EngineObject? context = null) =>
        Write(LogKind.Error, text, Environment.StackTrace, context);

    /// <summary>
    /// The message of a failure whose work ran after, or on behalf of, a script's request, ending with where the
    /// script asked ("… (requested at scripts/demo/screens.lua:40)"); unchanged when no script asked.
    /// </summary>
    public static string RequestedAt(string message, string? requestedAt) =>
        requestedAt is null ? message : $"{message} (requested at {requestedAt})";

    /// <summary>Logs an exception as an error, with its stack trace.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogKind.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString(), context);
    }

    private static void Write(LogKind kind, string text, string stackTrace, EngineObject? context)
    {
        text ??= "";
        if (ConsoleEnabled)
        {
            string where = context is null ? "" : $" [{Describe(context)}]";
            lock (consoleLock)
            {
                Console.Error.WriteLine($"{Prefix(kind)}{text}{where}");
                if (kind == LogKind.Exception) Console.Error.WriteLine(stackTrace);
            }
        }
        // Copy-on-write array: logging threads read it without taking the lock.
        foreach (var sink in sinks)
        {
            try { sink(text, stackTrace, kind); }
            catch (System.Exception e) { Console.Error.WriteLine($"Exception: a log sink failed: {e}"); }
        }
        EngineContext.CurrentOrNull?.LogHub.Deliver(text, stackTrace, kind);
    }

    private static string Describe(EngineObject o) => o.IsAlive ? o.Name : $"{o.GetType().Name} (destroyed)";

    private static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "Warning: ",
        LogKind.Error => "Error: ",
        LogKind.Exception => "Exception: ",
        _ => "",
    };
}

/// <summary>The message handlers of one context; used only on its main thread.</summary>
internal sealed class LogHub
{
    private LogMessageHandler? handlers;
    private bool delivering;

    public void Add(LogMessageHandler handler) => handlers += handler;

    public void Remove(LogMessageHandler handler) => handlers -= handler;

    public void Deliver(string text, string stackTrace, LogKind kind)
    {
        var list = handlers;
        // A handler that logs must not re-enter the handlers (it would recurse without end).
        if (list is null || delivering) return;
        delivering = true;
        try
        {
            // Enumerated in place: games log while they play, and a copied invocation list would be an allocation per line.
            foreach (var handler in Delegate.EnumerateInvocationList(list))
            {
                try { handler(text, stackTrace, kind); }
                catch (System.Exception e) when (ConsoleOnly(e)) { }
            }
        }
        finally
        {
            delivering = false;
        }
    }

    private static bool ConsoleOnly(System.Exception e)
    {
        if (Log.ConsoleEnabled) Console.Error.WriteLine($"Exception: a log message handler failed: {e}");
        return true;
    }
}
