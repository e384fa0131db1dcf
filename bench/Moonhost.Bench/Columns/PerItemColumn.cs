using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Moonhost.Bench.Columns;

/// <summary>
/// The mean divided by the case's <c>Count</c> parameter: the cost per item, so growth with the
/// size parameter reads directly (flat means linear). Empty for cases without that parameter.
/// </summary>
public sealed class PerItemColumn : IColumn
{
    public string Id => nameof(PerItemColumn);
    public string ColumnName => "Per item";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "Mean divided by the Count parameter";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var count = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == "Count")?.Value;
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        if (count is not int n || n <= 0 || mean is not double nanoseconds)
            return "-";
        return $"{nanoseconds / n:0.###} ns";
    }
}
