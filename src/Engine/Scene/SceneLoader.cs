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
        var operation = Create(name, mode);
        pending.Add(operation);
        return operation;
    }

    /// <summary>Loads at once (start-up, tests); the new objects' hooks run before this returns.</summary>
    public void LoadNow(string name, SceneLoadMode mode)
    {
        var operation = Create(name, mode);
        if (!TryBuild(operation)) throw operation.Error!;
        Activate(operation);
    }

    /// <summary>Builds waiting scenes and activates those allowed to; a later request waits for earlier ones.</summary>
    public void RunPending()
    {
        while (pending.Count > 0)
        {
            var operation = pending[0];
            if (operation.Built is null && !TryBuild(operation))
            {
                pending.RemoveAt(0);
                continue;
            }
            if (!operation.AllowActivation) return;
            pending.RemoveAt(0);
            Activate(operation);
        }
    }

    /// <summary>Drops the waiting loads and the list of loaded scenes; their objects are the caller's to destroy.</summary>
    public void Forget()
    {
        pending.Clear();
        loaded.Clear();
    }

    private SceneLoadOperation Create(string name, SceneLoadMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!context.SceneSources.Contains(name))
            throw new ArgumentException(
                $"No scene is registered under the name '{name}'; register its source in EngineContext.SceneSources first.", nameof(name));
        return new SceneLoadOperation(name, mode);
    }

    /// <summary>Reads and builds the scene off-line; on failure logs, finishes the operation with the error and
    /// returns false (nothing was loaded and nothing destroyed).</summary>
    private bool TryBuild(SceneLoadOperation operation)
    {
        try
        {
            context.SceneSources.TryGet(operation.SceneName, out var readJson, out var fileName);
            string json;
            try { json = readJson(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new EditorDataException(fileName, null, null, $"the scene file could not be read: {e.Message}", e);
            }
            operation.Built = EditorDataLoader.Build(context, json, fileName);
            operation.ReportBuilt();
            return true;
        }
        catch (Exception e)
        {
            LogFailure(e, operation);
            operation.Finish(e);
            return false;
        }
    }

    /// <summary>
    /// A bad file is its author's to mend: one line naming the file, object, field and value, and where the
    /// load was asked for, since the request returned long ago. Any other failure is a fault of the engine
    /// and keeps its stack for the bug report.
    /// </summary>
    private static void LogFailure(Exception e, SceneLoadOperation operation)
    {
        if (e is EditorDataException or AssetFormatException)
            Log.Error(Log.RequestedAt(e.Message, operation.RequestedAt));
        else
            Log.Exception(e);
    }

    private void Activate(SceneLoadOperation operation)
    {
        if (operation.Mode == SceneLoadMode.Single)
        {
            foreach (var root in context.Scene.roots.ToArray())
            {
                var o = root.SceneObject;
                if (o.IsAlive && !o.SurvivesSceneLoads) context.Scene.DestroyObjectNow(o);
            }
            loaded.Clear();
        }
        loaded.Remove(operation.SceneName);
        loaded.Add(operation.SceneName);
        foreach (var root in operation.Built!)
        {
            if (!root.IsAlive) continue;
            root.sceneName = operation.SceneName;
            root.Transform.SetParent(null, keepWorld: false);
        }
        operation.Finish(null);
    }
}
