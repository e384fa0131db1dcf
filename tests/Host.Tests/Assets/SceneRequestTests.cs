using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// A scene is built at the end of the frame, after the script that asked for it has returned, so its
/// failure names the script line that asked; a bad file is one line in the log, without a C# stack.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SceneRequestTests : IDisposable
{
    // The packer reads every value as the loader does and knows that the asset exists, but not what kind of
    // asset it is; only the loader finds that a text is no sprite.
    private const string BrokenScene = """
        { "objects": [ { "name": "Broken", "rect": {}, "components": [ { "type": "Image", "sprite": "UI/Note" } ] } ] }
        """;

    private PackedGame? _game;

    [Theory]
    [InlineData("GameResourceMgr.LoadSceneSync('UI/Broken', true)")]
    [InlineData("GameResourceMgr.LoadSceneAsync('UI/Broken', true)")]
    public void A_bad_scene_file_names_the_script_line_that_asked_for_it_in_one_line(string request)
    {
        _game = ModuleRequestGame.Create(request, WriteBrokenScene);
        GameEventMgr.GetInstance().GetAllEvents();
        Scenes.LoadNow("GameEntry");

        _game.RunUntil(() => _game.Engine.Errors.Any());

        var error = Assert.Single(_game.Engine.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains("object 'Broken', field 'sprite': no asset of type Sprite exists at 'UI/Note'.", error.Text);
        Assert.EndsWith($"(requested at {ModuleRequestGame.RequestLine})", error.Text);
        GameLog.Flush();
        string line = Assert.Single(File.ReadAllLines(_game.GameLogPath), l => l.Contains("Editor data", StringComparison.Ordinal));
        Assert.Equal(error.Text, line);
        Assert.DoesNotContain(" at Moonhost.", File.ReadAllText(_game.GameLogPath));
    }

    [Fact]
    public void A_scene_asked_for_outside_a_script_names_no_line()
    {
        _game = new PackedGame("EntryGame", source =>
        {
            PackedGame.WriteScript(source, "GameEntry.lua", "function GameInit() end");
            WriteBrokenScene(source);
        });
        GameEventMgr.GetInstance().GetAllEvents();
        Scenes.LoadNow("GameEntry");
        _game.RunUntil(() => GameEntry.Instance is { is_inited: true });

        GameResourceMgr.LoadSceneSync("UI/Broken", true);
        _game.RunUntil(() => _game.Engine.Errors.Any());

        Assert.DoesNotContain("requested at", Assert.Single(_game.Engine.Errors), StringComparison.Ordinal);
    }

    private static void WriteBrokenScene(string source)
    {
        Directory.CreateDirectory(Path.Combine(source, "assets", "UI"));
        File.WriteAllText(Path.Combine(source, "assets", "UI", "Broken.scene"), BrokenScene);
        File.WriteAllText(Path.Combine(source, "assets", "UI", "Note.txt"), "a text asset");
    }

    public void Dispose() => _game?.Dispose();
}
