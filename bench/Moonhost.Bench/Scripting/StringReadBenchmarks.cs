using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using Moonhost.Scripting;

namespace Moonhost.Bench.Scripting;

/// <summary>
/// Reading every string of a Lua array of <see cref="Count"/> short texts ("Time: 18.1" and the like) as a
/// wrapper reads a string argument, against decoding each one afresh (how every string crossed before the
/// cache). At 1k the texts fit the cache and are found again; at 10k and 100k they are more than it keeps,
/// so every read misses and the row shows what a miss adds to the decode.
/// Run: dotnet run -c Release --project bench/Moonhost.Bench -- --filter *StringRead* --job short
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerItemConfig))]
public class StringReadBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Count;

    private LuaContext _lua = null!;
    private int _texts;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaContext();
        if (!_lua.DoString($"texts = {{}} for i = 1, {Count} do texts[i] = string.format('Time: %.1f', i / 10) end"))
            throw new InvalidOperationException("The texts could not be made.");
        var L = _lua.State;
        L.RawGetI(LuaState.RegistryIndex, 2);
        L.RawGetField(-1, "texts");
        _texts = L.AbsIndex(-1);
        CheckString(); // the first pass fills the cache
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true)]
    public int DecodeEach() => ReadAll(static (L, idx) => L.ToString(idx));

    [Benchmark]
    public int CheckString() => ReadAll(static (L, idx) => LuaConvert.CheckString(L, idx));

    private int ReadAll(Func<LuaState, int, string?> read)
    {
        var L = _lua.State;
        int length = 0;
        for (int i = 1; i <= Count; i++)
        {
            L.RawGetI(_texts, i);
            length += read(L, -1)!.Length;
            L.Pop(1);
        }
        return length;
    }
}
