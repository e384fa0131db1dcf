namespace Moonhost.Pack;

/// <summary>Where a pack run tells what it does: lines that stay, and the steps of its long work.</summary>
public interface IPackReport
{
    void Line(string text);

    /// <summary>Item <paramref name="done"/> of <paramref name="total"/> of <paramref name="stage"/> is done.</summary>
    /// <param name="line">The step as a plain line, or null when plain output has nothing to say for it.</param>
    void Step(string stage, int done, int total, string? line);
}

/// <summary>Plain lines, for logs, pipes and tests: each step that has a line becomes "[done/total] line".</summary>
public sealed class PlainReport(TextWriter? output) : IPackReport
{
    public void Line(string text) => output?.WriteLine(text);

    public void Step(string stage, int done, int total, string? line)
    {
        if (line is not null)
            output?.WriteLine($"[{done}/{total}] {line}");
    }
}
