using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

/// <summary>Completed loads reach the scripts as ET_Resource: through the event manager's hook, and directly once the game entry is up.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class ResourceEventTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();
    private SceneObject? _entryObject;

    public void Dispose()
    {
        if (_entryObject is not null)
        {
            EngineObject.DestroyImmediate(_entryObject);
            // The entry started the game log; write out what it gathered so no later test inherits it.
            GameLog.WriteLog();
        }
        _env.Dispose();
    }

    /// <summary>A registered game entry that runs no start-up of its own (disabled), initialised or not.</summary>
    private void CreateEntry(bool initialised)
    {
        _entryObject = new SceneObject(GameEntry.ObjectName);
        _entryObject.SetActive(false);
        var entry = _entryObject.AddComponent<GameEntry>();
        entry.Enabled = false;
        _entryObject.SetActive(true);
        Assert.Same(entry, GameEntry.Instance);
        entry.is_inited = initialised;
    }

    private (ABLoadOptBase Operation, List<string> Order) LoadAndReport()
    {
        new BundleSetBuilder().Text("a.abd", "A", "a").Write(_env.InnerFolder, 1);
        AssetBundleManager.Initialize();
        var events = GameEventMgr.GetInstance();
        events.GetAllEvents();
        var order = new List<string>();
        var operation = AssetBundleManager.LoadAssetAsync("a.abd", "A", typeof(TextAsset), _ => order.Add("callback with " + events.GetAllEvents().Length + " events"));
        _env.RunUntil(() => operation.IsDone());
        AssetBundleManager.Update();
        return (operation, order);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void One_completed_load_raises_one_event_per_report_after_its_callback(bool initialised, int expected)
    {
        CreateEntry(initialised);
        var (operation, order) = LoadAndReport();

        Assert.Equal(["callback with 0 events"], order);
        var raised = GameEventMgr.GetInstance().GetAllEvents();
        Assert.Equal(expected, raised.Length);
        foreach (var e in raised)
        {
            Assert.Equal(GameEventMgr.ET_Resource, e.event_type_);
            Assert.Null(e.event_tag_);
            Assert.Same(operation, e.params_![0]);
            Assert.Same(operation.asset, e.params_[1]);
        }
    }

    [Fact]
    public void Without_a_game_entry_only_the_hook_reports()
    {
        LoadAndReport();
        Assert.Single(GameEventMgr.GetInstance().GetAllEvents());
    }
}
