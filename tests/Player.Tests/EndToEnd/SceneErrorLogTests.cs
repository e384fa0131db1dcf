using System.Text.RegularExpressions;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// A scene file the author broke is one line on the console and in gamelog.txt: the file as the author
/// knows it, the object, the field and its value, and the script line that asked for the scene; neither
/// the bundle's URL nor a C# stack.
/// </summary>
public class SceneErrorLogTests
{
    [Theory]
    [InlineData(false, "assets/UI/Login.scene")]
    // Without its source folder the game knows only the bundle entry, named as the error panel names it.
    [InlineData(true, "ui.abd!Login")]
    public void A_broken_scene_file_is_one_line_naming_the_authors_file_on_the_console_and_in_the_game_log(bool packaged, string file)
    {
        using var demo = new DemoCopy();
        string scene = Path.Combine(demo.Source, "assets", "UI", "Login.scene");
        // The packer reads every value as the loader does and knows that the asset exists, but not what kind
        // of asset it is; only the loader finds that a sound is no sprite.
        File.WriteAllText(scene, new Regex("\"type\": \"Image\",").Replace(File.ReadAllText(scene), "\"type\": \"Image\", \"sprite\": \"Sound/Click\",", 1));
        string requestedAt = "scripts/demo/screens.lua:" + LineOf(Path.Combine(demo.Source, "scripts", "demo", "screens.lua"), "GameResourceMgr.LoadSceneSync(");

        var result = PlayerProcess.Run(["--headless", "--frames", "200", "--data", demo.Data, demo.Source]);
        if (packaged)
            result = PlayerProcess.Run(["--headless", "--frames", "200", "--data", demo.Data, Path.Combine(demo.Source, "build", "package")]);

        Assert.True(result.ExitCode == 0, result.All);
        var expected = new Regex("^Editor data '" + Regex.Escape(file) + "', object 'Login/[^']+', field 'sprite': no asset of type Sprite exists at 'Sound/Click'\\. "
            + "Nothing of the file was loaded\\. \\(requested at " + Regex.Escape(requestedAt) + "\\)$");
        foreach (var (where, text, prefix) in new[] { ("console", result.All, "Error: "), ("gamelog.txt", demo.GameLog, "") })
        {
            var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            Assert.True(lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal) && expected.IsMatch(l[prefix.Length..])) == 1, $"{where}:\n{text}");
            Assert.DoesNotContain(lines, l => l.Contains("Editor data", StringComparison.Ordinal) && l.Contains("jar:file:", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("   at Moonhost.", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }

    private static int LineOf(string file, string text)
    {
        int index = Array.FindIndex(File.ReadAllLines(file), l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(index >= 0, $"'{text}' is not in {file}");
        return index + 1;
    }
}
