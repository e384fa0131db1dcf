namespace Moonhost.Engine;

public enum SceneLoadMode
{
    /// <summary>Destroys every object not marked to survive scene loads, then adds the scene.</summary>
    Single,
    /// <summary>Adds the scene to what is loaded.</summary>
    Additive,
}

/// <summary>A scene load in progress: the scene is read and built off-line, then activated at the end of a
/// frame once <see cref="EngineOperation.AllowActivation"/> is true (progress 0.9 while it waits).</summary>
public sealed class SceneLoadOperation : EngineOperation
{
    internal SceneLoadOperation(string sceneName, SceneLoadMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public SceneLoadMode Mode { get; }

    /// <summary>Where the load was asked for ("scripts/demo/screens.lua:40"), named in the message of a failure; null when unknown.</summary>
    public string? RequestedAt { get; set; }

    /// <summary>Set when loading failed (the scene is unknown or its file is bad); the operation is done then.</summary>
    public Exception? Error { get; private set; }

    internal List<SceneObject>? Built;

    internal void ReportBuilt() => Progress = 0.9f;

    internal void Finish(Exception? error)
    {
        Error = error;
        Complete();
    }
}
