using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// An engine context with a package folder and a data folder, a log capture, and a clean asset
/// bundle manager. <see cref="InnerFolder"/> and <see cref="ExternalFolder"/> are where the two sets go.
/// The manager is process-wide and its loads feed the event queue, so its tests run in the
/// process-wide state collection; the event manager's load hook is restored afterwards.
/// </summary>
public sealed class AssetsTestEnvironment : IDisposable
{
    public AssetsTestEnvironment()
    {
        Directory.CreateDirectory(PackagePath);
        Directory.CreateDirectory(DataPath);
        Engine = new EngineContext(new EngineOptions { PackagePath = PackagePath, DataPath = DataPath });
        Log.MessageLogged += (text, _, kind) => Messages.Add((kind, text));
        GameEventMgr.GetInstance();
        _eventHook = AssetBundleManager.OnAssetLoadOk;
        Reset();
        // A clear requests a sweep of unused assets; let it run so each test starts with none pending.
        for (int i = 0; i < 10 && !AssetBundleManager.IsClearUnusedResOK(); i++)
        {
            AssetBundleManager.Update();
            Engine.RunFrame();
        }
        AssetBundleManager.Update();
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "moonhost-host-assets-" + Guid.NewGuid().ToString("N"));
    public string PackagePath => Path.Combine(Root, "package");
    public string DataPath => Path.Combine(Root, "data");
    public string InnerFolder => Path.Combine(PackagePath, "assets", "Linux");
    public string ExternalFolder => Path.Combine(DataPath, "Linux");
    public EngineContext Engine { get; }
    private readonly AssetBundleManager.AssetLoadOkFuncType? _eventHook;
    public List<(LogKind Kind, string Text)> Messages { get; } = [];

    public IEnumerable<string> Texts(LogKind kind) => Messages.Where(m => m.Kind == kind).Select(m => m.Text);

    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.RunFrame();
            if (!condition())
                Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not come true within the frame limit");
    }

    private static void Reset()
    {
        AssetBundleManager.ClearAll();
        AssetBundleManager.lang_variant = null;
        AssetBundleConst.lang_abname = ["uireslanguage", "soundlanguage"];
    }

    public void Dispose()
    {
        Reset();
        AssetBundleManager.OnAssetLoadOk = _eventHook;
        GameEventMgr.GetInstance().GetAllEvents();
        Engine.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
