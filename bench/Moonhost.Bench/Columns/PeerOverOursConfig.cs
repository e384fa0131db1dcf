using BenchmarkDotNet.Configs;

namespace Moonhost.Bench.Columns;

/// <summary>Adds the peer-over-ours column to a benchmark class with "…Ours" and "…NLua" methods.</summary>
public sealed class PeerOverOursConfig : ManualConfig
{
    public PeerOverOursConfig() => AddColumn(new PeerOverOursColumn());
}
