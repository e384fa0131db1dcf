using BenchmarkDotNet.Configs;

namespace Moonhost.Bench.Columns;

/// <summary>Adds the per-item column to a benchmark class that takes a <c>Count</c> parameter.</summary>
public sealed class PerItemConfig : ManualConfig
{
    public PerItemConfig() => AddColumn(new PerItemColumn());
}
