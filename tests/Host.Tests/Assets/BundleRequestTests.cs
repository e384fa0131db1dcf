using System.Text.RegularExpressions;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// A bundle that does not open is found while the script that asked for it runs, so the first error,
/// the one the error panel shows as the cause, ends with that script's line. The specified texts that
/// follow it stay as they are.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class BundleRequestTests : IDisposable
{
    private PackedGame? _game;

    [Theory]
    [InlineData("GameResourceMgr.LoadAssetSync('Nope/X', 'TextAsset')")]
    [InlineData("pcall(GameResourceMgr.LoadAssetAsync, 'Nope/X', 'TextAsset')")]
    [InlineData("GameResourceMgr.LoadSceneSync('Nope/X', true)")]
    public void A_missing_bundle_names_the_script_line_that_asked_for_it(string request)
    {
        _game = ModuleRequestGame.Create(request);
        GameEventMgr.GetInstance().GetAllEvents();
        Scenes.LoadNow("GameEntry");

        _game.RunUntil(() => _game.Engine.Errors.Any());

        string first = _game.Engine.Errors.First();
        Assert.Matches(@"^The file '[^']*nope\.abd' does not exist\. \(requested at " + Regex.Escape(ModuleRequestGame.RequestLine) + @"\)$", first);
        Assert.Contains(_game.Engine.Errors, e => e.StartsWith("Load asset bundle failed: ", StringComparison.Ordinal) && e.EndsWith("nope.abd", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_asked_for_outside_a_script_names_no_line()
    {
        _game = new PackedGame("EntryGame", source => PackedGame.WriteScript(source, "GameEntry.lua", "function GameInit() end"));
        GameEventMgr.GetInstance().GetAllEvents();
        Scenes.LoadNow("GameEntry");
        _game.RunUntil(() => GameEntry.Instance is { is_inited: true });

        Assert.Null(AssetBundleManager.LoadAssetSync("nope.abd", "X", typeof(TextAsset)));

        Assert.Matches(@"^The file '[^']*nope\.abd' does not exist\.$", _game.Engine.Errors.First());
    }

    public void Dispose() => _game?.Dispose();
}
