/*
 * Checks how a queue of game events is filled, emptied and reused. The tests raise events through
 * GenerateEvent, _AddEvent or the asset-load hook, then empty the queue with GetAllEvents, which
 * hands the events over for good, or DrainForScripts, which lends them to a callback and takes
 * them back. The manager is one shared instance, so its queue outlives a single test and has to be
 * emptied before the next one starts. The HostEngine made for each test collects the errors that
 * the tag test looks for.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the queue and
/// the load hook are shared by the whole process.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GameEventMgrTests : IDisposable
{
    /// <summary>
    /// Compared as exact text with the engine's recorded errors, so it must match the manager's
    /// message character for character.
    /// </summary>
    private const string TagMessage = "GameEvent的event_tag类型必须是int或者字符串";
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    /// <summary>
    /// Throws away events an earlier test left in the shared manager; without this, the
    /// Assert.Single and Assert.Empty checks could fail because of another test.
    /// </summary>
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
        // Null parameters count as zero, so a reader can ask for ParamCount without a null check.
        Assert.Equal(0, drained[0].ParamCount);
        Assert.Equal(["CallLua", "{}"], drained[1].params_!);
        Assert.Empty(_mgr.GetAllEvents());
        Assert.Same(_mgr, GameEventMgr.GetInstance());
    }

    [Fact]
    public void Events_the_scripts_drained_are_used_again_and_those_drained_by_the_host_keep_their_contents()
    {
        _mgr.GenerateEvent(GameEventMgr.ET_CustomEvent, 7, ["a"]);
        GameEvent? read = null;
        // The callback lets the event escape on purpose, so that the test can look at the object
        // after the drain has ended and compare its identity later.
        _mgr.DrainForScripts(0, (_, events) => read = events[0]);
        Assert.Null(read!.event_tag_);   // let go of once read

        _mgr.GenerateEvent(GameEventMgr.ET_UIOnClicked, 8, null);
        var kept = Assert.Single(_mgr.GetAllEvents());
        // The object lent to the scripts comes back as the next raised event, now holding type 101
        // and tag 8 instead of the earlier 7 and "a".
        Assert.Same(read, kept);
        Assert.Equal((101, 8, 0), (kept.event_type_, kept.event_tag_, kept.ParamCount));

        _mgr.GenerateEvent(GameEventMgr.ET_UIToggle, 9, [true]);
        var next = Assert.Single(_mgr.GetAllEvents());
        // GetAllEvents gave the object away, so the manager has to use another one; refilling kept
        // would change its tag from 8 to 9 under its holder.
        Assert.NotSame(kept, next);
        Assert.Equal((101, 8), (kept.event_type_, kept.event_tag_));

        // An event made elsewhere and queued is never filled again.
        var own = new GameEvent(GameEventMgr.ET_SDK, null, ["CallLua", "{}"]);
        _mgr._AddEvent(own);
        // Even the drain that normally recycles events must leave this one alone, because the code
        // that created it may still hold it.
        _mgr.DrainForScripts(0, static (_, _) => { });
        _mgr.GenerateEvent(GameEventMgr.ET_UIOnClicked, 10, null);
        Assert.NotSame(own, Assert.Single(_mgr.GetAllEvents()));
        Assert.Equal(["CallLua", "{}"], own.params_!);
    }

    [Fact]
    public void Raising_and_draining_events_for_the_scripts_allocates_nothing_once_warm()
    {
        // Boxed once outside the measured code, since passing a plain int as an object would
        // allocate on every call and hide what the manager itself does.
        object tag = 5;
        object?[] parameters = [""];
        // A one-element array serves as a counter that can be passed in as state, so the callback
        // can be static and needs no closure.
        int[] drained = [0];
        long bytes = SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                _mgr.GenerateEvent(GameEventMgr.ET_UIOnClicked, tag, null);
                _mgr.GenerateEvent(GameEventMgr.ET_CustomEvent, tag, parameters);
                _mgr.DrainForScripts(drained, static (count, events) => count[0] += events.Length);
            }
        });
        Assert.Equal(0, bytes);
        // One round raises 10 × 2 = 20 events, so a remainder would mean that some were lost or
        // delivered twice.
        Assert.Equal(0, drained[0] % 20);
        // At least 40 events means two full rounds ran, so the zero above was not measured on code
        // that did no work.
        Assert.True(drained[0] >= 40, $"{drained[0]} events drained");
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

    /// <summary>
    /// The flag tells whether an error is expected. A double such as 2.5 passes quietly while the
    /// float 2.5f is reported, although the message names just int and string.
    /// </summary>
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
        // A load that ends without an asset still raises an event, with null in the second place,
        // so a listener is told about it too.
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
        // Constants are found by reflection, so a new ET_ constant changes the count and this test
        // has to be updated with it.
        var ids = typeof(GameEventMgr).GetFields()
            .Where(f => f.IsLiteral && f.Name.StartsWith("ET_", StringComparison.Ordinal))
            .Select(f => (int)f.GetRawConstantValue()!)
            .ToList();

        Assert.Equal(39, ids.Count);
        // Two constants sharing a value would pass the count above but leave 38 distinct ids here.
        Assert.Equal(39, ids.Distinct().Count());
    }
}
