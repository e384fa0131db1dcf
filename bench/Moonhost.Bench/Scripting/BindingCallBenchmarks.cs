using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Bench.Columns;
using BenchmarkDotNet.Configs;
using Moonhost.Engine;
using Moonhost.Host.LuaBind;
using Moonhost.Scripting;

namespace Moonhost.Bench.Scripting;

/// <summary>
/// Cost of one script-to-host call through the generated wrappers, against the limit (a native
/// function registered in the native script library doing the same "two numbers in, one out") and a
/// peer (the same engine class exposed through NLua), all measured in the same run. Each benchmark
/// runs a Lua loop of <see cref="Calls"/> calls, so the figures are per call. The peer is stated as
/// NLua ÷ ours in its own column (above 1: ours is faster). The per-call cost does not depend on how
/// many objects exist, so this class takes no size parameter. The Vector3 group also times its floor:
/// the same loop making and reading the tables in Lua alone, with no host call (a get must make a
/// fresh table with three named fields, a set must read three fields; the floor even leaves out the
/// shared metatable), so what the binding adds shows apart from what the value-table form costs.
/// Run: dotnet run -c Release --project bench/Moonhost.Bench -- --filter *BindingCall* --job short
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(PeerOverOursConfig))]
public class BindingCallBenchmarks
{
    private const int Calls = 1000;

    private EngineContext _engine = null!;
    private LuaContext _lua = null!;
    private NLua.Lua _nlua = null!;
    private LuaFunction _limitAdd = null!, _ourStatic = null!, _ourProperty = null!, _ourObject = null!, _tableFloor = null!;
    private NLua.LuaFunction _peerStatic = null!, _peerProperty = null!, _peerObject = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineContext();
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        new SceneObject("child").Transform.SetParent(root.Transform);

        _lua = new LuaContext();
        _lua.Init();
        foreach (var list in new[] { BindEngine.GetBindList(), BindCustom.GetBindList() })
            foreach (var binder in list) binder(_lua.RawState);
        var L = _lua.State;
        Moonhost.Scripting.Interop.LuaNative.luaS_pushlimitadd(L);
        L.SetField(LuaState.RegistryIndex, "limit_add");
        LuaConvert.PushObject(L, root.Transform);
        L.SetField(LuaState.RegistryIndex, "t");
        _lua.DoString($$"""
            local r = debug.getregistry()
            local limit_add, t, delta = r.limit_add, r.t, MathUtil.DeltaAngle
            function limit_static() local x for i = 1, {{Calls}} do x = limit_add(i, 2) end return x end
            function our_static() local x for i = 1, {{Calls}} do x = delta(i, 2) end return x end
            function our_property() for i = 1, {{Calls}} do t.localPosition = t.localPosition end end
            function our_object() local c for i = 1, {{Calls}} do c = t:GetChild(0) end return c end
            function table_floor()
              local x, y, z
              for i = 1, {{Calls}} do local v = {x = i, y = 2, z = 3} x, y, z = v.x, v.y, v.z end
              return x + y + z
            end
            """);
        _limitAdd = _lua.GetFunction("limit_static")!;
        _ourStatic = _lua.GetFunction("our_static")!;
        _ourProperty = _lua.GetFunction("our_property")!;
        _ourObject = _lua.GetFunction("our_object")!;
        _tableFloor = _lua.GetFunction("table_floor")!;

        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("delta", typeof(MathUtil).GetMethod(nameof(MathUtil.DeltaAngle)));
        _nlua["t"] = root.Transform;
        _nlua.DoString($$"""
            function peer_static() local x for i = 1, {{Calls}} do x = delta(i, 2) end return x end
            function peer_property() for i = 1, {{Calls}} do t.LocalPosition = t.LocalPosition end end
            function peer_object() local c for i = 1, {{Calls}} do c = t:GetChild(0) end return c end
            """);
        _peerStatic = _nlua.GetFunction("peer_static");
        _peerProperty = _nlua.GetFunction("peer_property");
        _peerObject = _nlua.GetFunction("peer_object");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _nlua.Dispose();
        _lua.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("static(number, number) -> number")]
    public bool StaticLimit() => _limitAdd.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static(number, number) -> number")]
    public bool StaticOurs() => _ourStatic.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("static(number, number) -> number")]
    public object StaticNLua() => _peerStatic.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public bool PropertyLimit() => _limitAdd.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public bool PropertyOurs() => _ourProperty.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public object PropertyNLua() => _peerProperty.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public bool PropertyValueTableFloor() => _tableFloor.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("method -> existing host object")]
    public bool ObjectLimit() => _limitAdd.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("method -> existing host object")]
    public bool ObjectOurs() => _ourObject.Call();

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("method -> existing host object")]
    public object ObjectNLua() => _peerObject.Call();
}
