using System.Diagnostics;
using Moonhost.Engine;
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;
using Moonhost.Tests.Player.Watch;

namespace Moonhost.Tests.Player.Overlay;

/// <summary>
/// Each kind of fault an author makes shows the error panel with the file as the author knows it: the
/// demo is broken in one file, run in this process, and the panel's own text is read.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class ErrorPanelTests
{
    public enum Fault { MainChunkSyntax, ModuleSyntax, ModuleRuntime, DeepTraceback, SceneField, MissingBundle }

    [Theory]
    [InlineData(Fault.MainChunkSyntax, "Script error", "unexpected symbol near '='")]
    [InlineData(Fault.ModuleSyntax, "Script error", "unexpected symbol near '='")]
    [InlineData(Fault.ModuleRuntime, "Script error", "demo: broken on purpose")]
    [InlineData(Fault.DeepTraceback, "Script error", "demo: broken on purpose")]
    [InlineData(Fault.SceneField, "Scene error", "field 'sprite': no asset of type Sprite exists at 'Sound/Click'.")]
    // The missing bundle is the cause; the specified lines that follow it are counted.
    [InlineData(Fault.MissingBundle, "Error (+2 more since)", "nope.abd' does not exist.")]
    public void A_fault_shows_the_panel_with_the_authors_file_and_line(Fault fault, string title, string problem)
    {
        using var demo = new DemoCopy();
        string expectedPlace = Break(demo.Source, fault);
        using var run = new InProcessRun(demo, watch: false);

        var shown = run.StepUntilShown();

        Assert.Equal(title, shown.Title);
        Assert.StartsWith(expectedPlace, shown.Location, StringComparison.Ordinal);
        Assert.Contains(problem, shown.Body, StringComparison.Ordinal);
        string cause = title.Split(" (+", 2)[0];
        Assert.Contains(run.Messages, m => m.StartsWith($"moonhost: error panel shown: {cause} at {expectedPlace}", StringComparison.Ordinal));
        // Neither the packed form of the file nor the binding layer's own names reach the author.
        Assert.DoesNotContain("[string ", shown.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("jar:file:", shown.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(".abd!", shown.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("not found", shown.Body, StringComparison.Ordinal);
        // Nothing of it is cut off at the panel's edge, however deep the traceback.
        Assert.Equal(shown.Body.Length, run.Panel.BodyLayout!.VisibleCharacterCount);
        if (fault is Fault.ModuleRuntime or Fault.DeepTraceback)
        {
            // The whole traceback, down to the main chunk that required the module.
            Assert.Contains("stack traceback:", shown.Body, StringComparison.Ordinal);
            Assert.Contains("in function 'require'", shown.Body, StringComparison.Ordinal);
            Assert.Contains("scripts/GameEntry.lua:", shown.Body, StringComparison.Ordinal);
        }
        if (fault is Fault.SceneField)
        {
            // The scene is built after the script that asked for it has returned: the body names that script's line.
            Assert.Matches(@"\(requested at scripts/demo/screens\.lua:\d+\)", shown.Body);
        }
        if (fault is Fault.MissingBundle)
            Assert.EndsWith($"(requested at {expectedPlace})", shown.Body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("scripts/demo/screens/menu.lua", "Script error")]
    [InlineData("assets/UI/Login.scene", "Scene error")]
    public void Under_watch_a_broken_edit_shows_the_panel_and_the_next_good_edit_clears_it(string file, string title)
    {
        using var demo = new DemoCopy();
        using var run = new InProcessRun(demo, watch: true);
        run.StepUntil(() => SceneObject.Find("Login") is not null, "the login screen");
        Assert.False(run.Panel.IsShown);

        string path = Path.Combine(demo.Source, file);
        string good = File.ReadAllText(path);
        string place;
        if (file.EndsWith(".lua", StringComparison.Ordinal))
        {
            place = file + ":" + AppendLine(path, "local broken = = 1");
        }
        else
        {
            // The packer's own check refuses this one, so the old game runs on under the panel.
            File.WriteAllText(path, ReplaceFirst(good, "\"type\": \"TextLabel\"", "\"type\": \"TextLabl\""));
            place = file + ", object Login/";
        }
        var shown = run.StepUntilShown();
        Assert.Equal(title, shown.Title);
        Assert.StartsWith(place, shown.Location, StringComparison.Ordinal);

        int startsBefore = run.Messages.Count(IsStartOver);
        File.WriteAllText(path, good);
        run.StepUntil(() => run.Messages.Count(IsStartOver) > startsBefore && !run.Panel.IsShown && SceneObject.Find("Login") is not null, "the panel cleared and the login screen back");
        // The good start logs no error, so nothing brings the panel back.
        int frames = run.Session.FrameCount;
        run.StepUntil(() => run.Session.FrameCount > frames + 30, "30 more frames");
        Assert.False(run.Panel.IsShown);
    }

    /// The author's latest edit is the news: when it does not pack, its problem replaces what the panel
    /// showed of the run before, instead of hiding behind it as "(+1 more since)".
    [Fact]
    public void Under_watch_an_edit_the_packer_refuses_replaces_the_error_shown_before()
    {
        using var demo = new DemoCopy();
        using var run = new InProcessRun(demo, watch: true);
        run.StepUntil(() => SceneObject.Find("Login") is not null, "the login screen");
        string menu = Path.Combine(demo.Source, "scripts", "demo", "screens", "menu.lua");
        string script = "scripts/demo/screens/menu.lua:" + AppendLine(menu, "local broken = = 1");
        Assert.StartsWith(script, run.StepUntilShown().Location, StringComparison.Ordinal);

        string scene = Path.Combine(demo.Source, "assets", "UI", "Login.scene");
        File.WriteAllText(scene, ReplaceFirst(File.ReadAllText(scene), "\"type\": \"TextLabel\"", "\"type\": \"TextLabl\""));
        run.StepUntil(() => run.Panel.ShownText is { Title: "Scene error" }, "the packer's problem on the panel");
        var shown = run.Panel.ShownText!.Value;
        Assert.StartsWith("assets/UI/Login.scene, object Login/", shown.Location, StringComparison.Ordinal);
        Assert.Contains("unknown component type \"TextLabl\" (did you mean \"TextLabel\"?)", shown.Body, StringComparison.Ordinal);
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{what}' is not in the file");
        return text[..at] + with + text[(at + what.Length)..];
    }

    private static bool IsStartOver(string line) => line.Contains("starts over from its first scene", StringComparison.Ordinal);

    /// <summary>Breaks the demo as <paramref name="fault"/> says and returns where the author will find it.</summary>
    private static string Break(string source, Fault fault)
    {
        switch (fault)
        {
            case Fault.MainChunkSyntax:
                return "scripts/GameEntry.lua:" + AppendLine(Path.Combine(source, "scripts", "GameEntry.lua"), "local broken = = 1");
            case Fault.ModuleSyntax:
                return "scripts/demo/screens/menu.lua:" + AppendLine(Path.Combine(source, "scripts", "demo", "screens", "menu.lua"), "local broken = = 1");
            case Fault.ModuleRuntime:
                return "scripts/demo/ui.lua:" + AppendLine(Path.Combine(source, "scripts", "demo", "ui.lua"), "error('demo: broken on purpose')");
            case Fault.MissingBundle:
                return "scripts/demo/screens/menu.lua:" + AppendLine(Path.Combine(source, "scripts", "demo", "screens", "menu.lua"), "GameResourceMgr.LoadAssetSync('Nope/X', 'TextAsset')");
            case Fault.DeepTraceback:
                return "scripts/demo/ui.lua:" + AppendLine(Path.Combine(source, "scripts", "demo", "ui.lua"),
                    "local function deep(n) if n == 0 then error('demo: broken on purpose') end return deep(n - 1) + 1 end deep(40)");
            default:
                // The packer reads every value as the loader does and knows that the asset exists, but not
                // what kind of asset it is; only the loader finds that a sound is no sprite.
                string scene = Path.Combine(source, "assets", "UI", "Login.scene");
                File.WriteAllText(scene, ReplaceFirst(File.ReadAllText(scene), "\"type\": \"Image\",", "\"type\": \"Image\", \"sprite\": \"Sound/Click\","));
                return "assets/UI/Login.scene, object Login/";
        }
    }

    /// <summary>Appends a line to a file (before any final return) and returns its line number.</summary>
    private static string AppendLine(string file, string line)
    {
        var lines = File.ReadAllLines(file).ToList();
        int at = lines.FindLastIndex(l => l.StartsWith("return", StringComparison.Ordinal));
        if (at < 0)
            at = lines.Count;
        lines.Insert(at, line);
        File.WriteAllLines(file, lines);
        return (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The demo run in this process with the error panel (and, under watch, the source watcher).</summary>
    private sealed class InProcessRun : IDisposable
    {
        private readonly LogMessageHandler _listen;

        public InProcessRun(DemoCopy demo, bool watch)
        {
            string[] args = watch ? ["--headless", "--watch", "--data", demo.Data, demo.Source] : ["--headless", "--data", demo.Data, demo.Source];
            var options = PlayerOptions.Parse(args);
            Session = new PlayerSession(options, GameLocation.Resolve(demo.Source, null));
            Panel = new ErrorPanel(() => { });
            Session.Add(Panel);
            if (watch)
                Session.Add(new SourceWatcher(Session.Location, Session.StartOver, Panel.ShowNextInstead));
            Session.Start();
            _listen = (text, _, _) => Messages.Add(text);
            Log.MessageLogged += _listen;
        }

        public PlayerSession Session { get; }

        public ErrorPanel Panel { get; }

        public List<string> Messages { get; } = [];

        public (string Title, string Location, string Body) StepUntilShown()
        {
            StepUntil(() => Panel.IsShown, "the error panel");
            return Panel.ShownText!.Value;
        }

        public void StepUntil(Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30))
                    Assert.Fail($"{what} did not come within 30 s ({Session.FrameCount} frames). Log:\n{string.Join("\n", Messages)}");
                Session.Step();
                // The source watcher waits for edits to settle in real time.
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Log.MessageLogged -= _listen;
            Session.Dispose();
        }
    }
}
