using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Shows the splash scene for two seconds, then loads the scene that carries the game entry.</summary>
public sealed class SplashScene : Behaviour
{
    public const string EntrySceneName = "GameEntry";
    public const float ShowSeconds = 2.0f;

    protected override void Start() => Invoke(nameof(LoadScene), ShowSeconds);

    public void LoadScene() => Scenes.Load(EntrySceneName, SceneLoadMode.Single);
}
