using Spectre.Console;

namespace Moonhost.Pack;

/// <summary>
/// Progress bars on a terminal: one bar per stage of the long work, the lines printed above them.
/// It refreshes only when told, so everything stays on the calling thread.
/// </summary>
public sealed class TerminalReport : IPackReport
{
    private readonly IAnsiConsole _console;
    private readonly ProgressContext _context;
    private readonly Dictionary<string, ProgressTask> _bars = new(StringComparer.Ordinal);

    private TerminalReport(IAnsiConsole console, ProgressContext context)
    {
        _console = console;
        _context = context;
    }

    /// <summary>Runs <paramref name="work"/> with bars on <paramref name="console"/>; they stay on screen afterwards.</summary>
    public static T Run<T>(IAnsiConsole console, Func<IPackReport, T> work) =>
        console.Progress()
            .AutoRefresh(false)
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context => work(new TerminalReport(console, context)));

    /// <summary>Runs <paramref name="work"/> with bars when <paramref name="terminal"/> is there and progress is
    /// <paramref name="wanted"/>; otherwise with null, for the run's plain lines (or none).</summary>
    public static T RunOrPlain<T>(IAnsiConsole? terminal, bool wanted, Func<IPackReport?, T> work) =>
        terminal is null || !wanted ? work(null) : Run(terminal, work);

    public void Line(string text)
    {
        _console.WriteLine(text);
        _context.Refresh();
    }

    public void Step(string stage, int done, int total, string? line)
    {
        if (!_bars.TryGetValue(stage, out var bar))
            _bars[stage] = bar = _context.AddTask(Markup.Escape(stage), maxValue: Math.Max(total, 1));
        bar.MaxValue = Math.Max(total, 1);
        bar.Value = done;
        // A finished stage's clock stops, or it would count on while the later stages run.
        if (done >= total)
            bar.StopTask();
        _context.Refresh();
    }
}
