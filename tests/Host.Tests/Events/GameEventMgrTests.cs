using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

[Collection(ProcessWideStateCollection.Name)]
public sealed class GameEventMgrTests : IDisposable
{
    private const string TagMessage = "GameEvent的event_tag类型必须是int或者字符串";
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    public GameEventMgrTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void DrainingGivesPendingEventsOnceInOrderThenNothing()
    {
        Assert.Empty(_mgr.GetAllEvents());
        _mgr.GenerateEvent(GameEventMgr.ET_UIOnClicked, 11, null);
        _mgr.GenerateEvent(GameEventMgr.ET_SDK, null, ["CallLua", "{}"]);
        _mgr.GenerateEvent(GameEventMgr.ET_UIToggle, 12, [true]);

        var drained = _mgr.GetAllEvents();

        Assert.Equal([101, 750, 102], drained.Select(e => e.event_type_));
        Assert.Equal([11, null, 12], drained.Select(e => e.event_tag_));
        Assert.Equal(0, drained[0].ParamCount);
        Assert.Equal(["CallLua", "{}"], drained[1].params_!);
        Assert.Empty(_mgr.GetAllEvents());
        Assert.Same(_mgr, GameEventMgr.GetInstance());
    }

    public static TheoryData<object?, bool> Tags() => new()
    {
        { null, false },
        { 7, false },
        { "name", false },
        { 2.5, false },
        { true, true },
        { 2.5f, true },
        { new Vector2(1, 2), true },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void TagsOtherThanIntTextOrDoubleAreReportedButStillQueued(object? tag, bool reported)
    {
        _mgr.GenerateEvent(GameEventMgr.ET_CustomEvent, tag, null);

        var queued = Assert.Single(_mgr.GetAllEvents());
        Assert.Equal(tag, queued.event_tag_);
        Assert.Equal(reported, _engine.Errors.Contains(TagMessage));
    }

    [Fact]
    public void FinishedLoadsArriveAsResourceEventsThroughTheHook()
    {
        // Other tests replace the process-wide hook, so it is put back here as the manager's constructor does.
        _mgr.InstallLoadCompleteHook();
        var asset = new TextAsset("config", [1]);
        var operation = new ABLoadSimulationOpt(asset, true);

        AssetBundleManager.OnAssetLoadOk!(operation, asset);
        AssetBundleManager.OnAssetLoadOk!(operation, null);

        var events = _mgr.GetAllEvents();
        Assert.Equal([401, 401], events.Select(e => e.event_type_));
        Assert.All(events, e => Assert.Null(e.event_tag_));
        Assert.Equal([operation, asset], events[0].params_!);
        Assert.Equal([operation, null], events[1].params_!);
    }

    [Fact]
    public void ThereAreThirtyNineDistinctIds()
    {
        var ids = typeof(GameEventMgr).GetFields()
            .Where(f => f.IsLiteral && f.Name.StartsWith("ET_", StringComparison.Ordinal))
            .Select(f => (int)f.GetRawConstantValue()!)
            .ToList();

        Assert.Equal(39, ids.Count);
        Assert.Equal(39, ids.Distinct().Count());
    }
}
