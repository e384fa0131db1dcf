namespace Moonhost.Engine;

/// <summary>Scene loading for the current context. Scenes come from <see cref="EngineContext.SceneSources"/>.</summary>
public static class Scenes
{
    private static SceneLoader Loader => EngineContext.Current.SceneLoader;

    /// <summary>Loads a scene at the end of this frame (its objects' hooks run then).</summary>
    public static void Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Loader.Request(name, mode);

    /// <summary>Loads a scene now; its objects' hooks run before this returns. Throws on a bad file.</summary>
    public static void LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single) => Loader.LoadNow(name, mode);

    /// <summary>Starts a load that finishes at the end of a frame once activation is allowed.</summary>
    public static SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Loader.Request(name, mode);

    public static IReadOnlyList<string> Loaded => Loader.Loaded;

    /// <summary>The most recently loaded scene, or the empty name.</summary>
    public static string Active => Loader.ActiveScene;

    public static SceneSourceRegistry Sources => EngineContext.Current.SceneSources;
}
