using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Moonhost.Bench.Columns;

/// <summary>
/// For a peer row (method name ending in "NLua"), the peer's mean divided by ours (the method of
/// the same category ending in "Ours"), measured in the same run: above 1 means ours is faster.
/// </summary>
public sealed class PeerOverOursColumn : IColumn
{
    const string PeerSuffix = "NLua", OursSuffix = "Ours";

    public string Id => nameof(PeerOverOursColumn);
    public string ColumnName => "NLua ÷ ours";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "The NLua peer's mean over ours in the same category";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var name = benchmarkCase.Descriptor.WorkloadMethod.Name;
        if (!name.EndsWith(PeerSuffix, StringComparison.Ordinal))
            return "-";
        var oursName = name[..^PeerSuffix.Length] + OursSuffix;
        var ours = summary.BenchmarksCases.FirstOrDefault(c =>
            c.Descriptor.Type == benchmarkCase.Descriptor.Type && c.Descriptor.WorkloadMethod.Name == oursName);
        var peerMean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        var oursMean = ours is null ? null : summary[ours]?.ResultStatistics?.Mean;
        return peerMean is double p && oursMean is double o && o > 0 ? $"{p / o:0.00}" : "-";
    }
}
