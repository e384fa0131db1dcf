using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Starts a game in a fresh engine context: the package's built-in scenes become loadable by name
/// and the first of them is loaded. The game's own scenes take it from there: the splash scene loads
/// the scene named "GameEntry", whose entry component boots the scripts.
/// </summary>
public static class GameBoot
{
    /// <exception cref="PlayerBootException">The package has no built-in scene or the first one cannot be loaded.</exception>
    public static void Start(EngineContext context, GamePackage package)
    {
        ComponentScan.Register();
        context.AssetResolver ??= new BundleAssetResolver();
        package.RegisterScenes(context.SceneSources);
        if (package.Game.Scenes.Count == 0)
            throw new PlayerBootException($"The package '{package.PackagePath}' has no built-in scene to start; add scenes/<Name>.scene to the game.");
        string first = package.Game.Scenes[0];
        try
        {
            Scenes.LoadNow(first);
        }
        catch (EditorDataException e)
        {
            throw new PlayerBootException($"The first scene '{first}' of {GameInfo.FileName} cannot be loaded: {e.Message}", e);
        }
        catch (AssetPathException e)
        {
            throw new PlayerBootException($"The first scene '{first}' of {GameInfo.FileName} cannot be loaded: {e.Message}", e);
        }
        catch (FileNotFoundException e)
        {
            throw new PlayerBootException($"The first scene '{first}' of {GameInfo.FileName} is missing from the package: {e.Message}", e);
        }
    }
}
