/*
 * Plays one whole session of the packed EntryGame: boot, script start, a click that restarts the
 * game, a second start and a quit. RunUntil advances frames until a logged line or state appears,
 * and each step waits for the one before it. At the end the log file is compared with the expected
 * lines in their order.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Host;

[Collection(ProcessWideStateCollection.Name)]
public sealed class EntryGameEndToEndTests : IDisposable
{
    private readonly PackedGame _game = new("EntryGame");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts by prefix, so "GameUpdate 2" finds the line "GameUpdate 2 0.05 0.05" without
    /// repeating its times.
    /// </summary>
    private int Count(string prefix) => _game.Logged.Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void SplashToScriptsToClickToRestartToQuit()
    {
        var context = _game.Engine.Context;
        var events = UIEventSystem.For(context);
        _game.Boot();

        _game.RunUntil(() => GameEntry.Instance is { is_inited: true });
        Assert.Equal("GameEntry", GameEntry.Instance!.SceneObject.Name);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.False(Application.AnalyticsEnabled);
        Assert.True(GameEntry.Instance.Watchdog.IsRunning);
        _game.RunUntil(() => Count("GameUpdate 2") == 1);

        // The click is supplied only after the first run has logged its second update; a second
        // GameInit is the sign that the restart went through.
        events.Input.Script = InputScript.Parse("0 mouse-move 400 300\n0 mouse-down\n1 mouse-up\n", "click");
        _game.RunUntil(() => Count("GameInit") == 2);
        _game.RunUntil(() => Count("GameUpdate 2") == 2);
        Application.Quit();
        context.Run();

        var expected = new[]
        {
            "===================InitGameLog===============",
            "GameInit from sctexture_m",
            "GameUpdate 1 0.05 0.05",
            "GameUpdate 2 0.05 0.05",
            "event 101 n=0",
            "Restart========",
            "GameDestroy after",
            "GameInit from sctexture_m",
            "GameUpdate 1 0.05 0.05",
            "GameUpdate 2 0.05 0.05",
        };
        var lines = ReadLog(_game.GameLogPath);
        var ours = lines.Where(l => expected.Any(e => l.StartsWith(e, StringComparison.Ordinal))).ToList();
        // Every other line is the asset manager reporting how it found the two bundle sets.
        Assert.All(lines.Except(ours), l => Assert.Matches("^(Initialize:|_ReadFile error:|ReadVersion error:)", l));
        // The count is checked through Assert.True so that a mismatch prints the whole log; it
        // also keeps the index loop below within range.
        Assert.True(expected.Length == ours.Count, "game log:\n" + string.Join("\n", lines));
        for (int i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], ours[i]);
        Assert.Matches(@"^Restart========\d+$", ours[5]);
        // The quit call runs the destroy function, but the file only has what the last late frame wrote.
        Assert.Equal(2, Count("GameDestroy after"));
        Assert.Single(lines, l => l.StartsWith("GameDestroy after", StringComparison.Ordinal));
        Assert.Empty(_game.Engine.Errors);
    }

    /// <summary>The log file's lines; it starts with the byte-order mark and ends with a line feed.</summary>
    internal static string[] ReadLog(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        // Decoding starts after the three mark bytes, so the mark does not stick to the first
        // line. Dropping the final line feed keeps Split from adding an empty last line: "a\nb\n"
        // gives two lines.
        string text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }
}
