namespace Moonhost.Engine;

/// <summary>Runs scene loads at the end of frames, in the order requested.</summary>
internal sealed class SceneLoader
{
    private readonly EngineContext context;
    private readonly List<SceneLoadOperation> pending = [];
    private readonly List<string> loaded = [];

    public SceneLoader(EngineContext context) => this.context = context;

    /// <summary>Names of the loaded scenes, oldest first.</summary>
    public IReadOnlyList<string> Loaded => loaded;

    public string ActiveScene => loaded.Count > 0 ? loaded[^1] : "";

    public SceneLoadOperation Request(string name, SceneLoadMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!context.SceneSources.Contains(name))
            throw new ArgumentException($"No scene is registered under the name '{name}'; register its source in EngineContext.SceneSources first.", nameof(name));
        var operation = new SceneLoadOperation(name, mode);
        pending.Add(operation);
        return operation;
    }

    /// <summary>Builds waiting scenes and activates those allowed to; later requests wait for earlier ones.</summary>
    public void RunPending()
    {
        while (pending.Count > 0)
        {
            var op = pending[0];
            if (op.Built is null)
            {
                try
                {
                    context.SceneSources.TryGet(op.SceneName, out var readJson, out var fileName);
                    string json;
                    try { json = readJson(); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new EditorDataException(fileName, null, null, $"the scene file could not be read: {e.Message}", e);
                    }
                    op.Built = EditorDataLoader.Build(context, json, fileName);
                    op.ReportBuilt();
                }
                catch (Exception e)
                {
                    pending.RemoveAt(0);
                    Log.Exception(e);
                    op.Finish(e);
                    continue;
                }
            }
            if (!op.AllowActivation) return;
            pending.RemoveAt(0);
            Activate(op);
        }
    }

    /// <summary>Loads now (tests and start-up); hooks of the new objects run before this returns.</summary>
    public void LoadNow(string name, SceneLoadMode mode)
    {
        var op = Request(name, mode);
        pending.Remove(op);
        pending.Insert(0, op);
        op.AllowActivation = true;
        RunPendingFirst(op);
        if (op.Error is { } error) throw error;
    }

    private void RunPendingFirst(SceneLoadOperation op)
    {
        // Only this operation: the others keep waiting for the end of the frame.
        var others = pending.Where(p => p != op).ToList();
        pending.Clear();
        pending.Add(op);
        RunPending();
        pending.AddRange(others);
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (var root in context.Scene.roots.ToArray())
            {
                var o = root.SceneObject;
                if (o.IsAlive && !o.SurvivesSceneLoads) context.Scene.DestroyObjectNow(o);
            }
            loaded.Clear();
        }
        loaded.Remove(op.SceneName);
        loaded.Add(op.SceneName);
        foreach (var root in op.Built!)
        {
            if (!root.IsAlive) continue;
            root.sceneName = op.SceneName;
            root.Transform.SetParent(null, keepWorld: false);
        }
        op.Finish(null);
    }
}
