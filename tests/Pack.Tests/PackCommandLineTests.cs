/*
 * Drives PackCommandLine.Run in process and checks its exit code and printed text: 0 for success
 * and explicit help, 2 for arguments it refuses, 1 for a pack that fails. Tests without a terminal
 * mostly go through the Run helper, which captures both writers as strings. Tests of the progress
 * bars call PackCommandLine.Run directly with a TestConsole as fourth argument, and check that the
 * report then goes there and not to the output writer. Tests that pack first copy the sample game
 * below _root, which Dispose deletes.
 */
using Moonhost.Pack;
using Spectre.Console.Testing;

namespace Moonhost.Tests.Pack;

public sealed class PackCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so the random name
    /// keeps the cases from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end here as well: deleting a missing folder raises
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Passes no terminal, so progress comes back as plain lines in Out.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PackCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_explains_the_layout_and_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: moonpack <game-folder>", output);
        Assert.Contains("--update <folder>", output);
        Assert.Contains("  publish  ", output);
        // No arguments at all counts as a mistake and exits with 2, while an explicit --help exits
        // with 0.
        Assert.Equal(2, Run().Code);

        var publish = Run("publish", "--help");
        Assert.Equal(0, publish.Code);
        Assert.Contains("Usage: moonpack publish <game-folder>", publish.Out);
        Assert.Contains("--player <folder>", publish.Out);
        Assert.Contains("--help", publish.Out);
        // The publish command has a help text of its own: --update belongs to plain packing, so it
        // must not show up here.
        Assert.DoesNotContain("--update", publish.Out);
        // Without a folder, publish prints the same help text to the output writer, but with exit
        // code 2.
        Assert.Equal((2, publish.Out), (Run("publish").Code, Run("publish").Out));
    }

    /// <summary>
    /// The rows also pin which complaint wins. Two plain words such as "a b" are taken as two game
    /// folders, but "publsh g" is close enough to a command name to be reported as a mistyped
    /// command. --player is known only to publish, so plain packing refuses it, and errors within
    /// publish point to the help of publish.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "--bogus", "x" }, "Unknown option --bogus")]
    [InlineData(new[] { "game", "--qiuet" }, "Unknown option --qiuet (did you mean \"--quiet\"?)")]
    [InlineData(new[] { "game", "--out" }, "needs a value")]
    [InlineData(new[] { "a", "b" }, "Only one game folder")]
    [InlineData(new[] { "publsh", "g" }, "Unknown command 'publsh' (did you mean \"publish\"?); see --help.")]
    [InlineData(new[] { "--quiet" }, "No game folder")]
    [InlineData(new[] { "g", "--player", "x" }, "Unknown option --player; see --help.")]
    [InlineData(new[] { "publish", "g", "--outt", "x" }, "Unknown option --outt (did you mean \"--out\"?); see moonpack publish --help.")]
    [InlineData(new[] { "publish", "g", "--out" }, "The option --out needs a folder; see moonpack publish --help.")]
    [InlineData(new[] { "publish", "a", "b" }, "Only one game folder can be published at a time, but both 'a' and 'b' were given.")]
    [InlineData(new[] { "publish", "--quiet" }, "No game folder was given; see moonpack publish --help.")]
    public void Bad_arguments_exit_with_2_and_say_why(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_suggest_directive_completes_option_names()
    {
        // The number in the directive is the cursor position: "g --sign-" is 9 characters long, so
        // completion happens at its end, and --sign-key must be the one suggestion.
        var (code, output, _) = Run("[suggest:9]", "g --sign-");
        Assert.Equal(0, code);
        Assert.Equal("--sign-key", output.Trim());
    }

    [Fact]
    public void Packing_reports_progress_and_errors_exit_with_1()
    {
        string game = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), game);
        var (code, output, _) = Run(game, "--out", Path.Combine(_root, "out"), "--package", Path.Combine(_root, "app.zip"));
        Assert.Equal(0, code);
        Assert.Contains("Done: ", output);
        Assert.True(File.Exists(Path.Combine(_root, "app.zip")));

        // The arguments are well formed and only the folder is missing, so this fails in the
        // packing step with 1, not in parsing with 2.
        var failed = Run(Path.Combine(_root, "nothing-here"));
        Assert.Equal(1, failed.Code);
        Assert.Contains("has no game.json", failed.Err);
    }

    [Fact]
    public void On_a_terminal_the_long_work_shows_bars_and_the_lines_stay()
    {
        string game = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), game);
        // Interactive and EmitAnsiSequences make the test console behave like a live terminal and
        // keep the escape sequences in its Output.
        var terminal = new TestConsole().Interactive().EmitAnsiSequences();
        var output = new StringWriter();

        int code = PackCommandLine.Run([game, "--out", Path.Combine(_root, "out")], output, new StringWriter(), terminal);

        Assert.Equal(0, code);
        string shown = terminal.Output;
        Assert.Contains("Reading assets", shown);
        Assert.Contains("Writing bundles", shown);
        Assert.Contains("100%", shown);
        Assert.Contains("Packing 'Sample Game'", shown);
        Assert.Contains("Done: ", shown);
        // Bars take the place of the numbered lines on a terminal, and the output writer must stay
        // empty, or the report would appear twice.
        Assert.DoesNotContain("[1/8]", shown);
        Assert.Empty(output.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Publishing_shows_bars_on_a_terminal_and_plain_lines_otherwise(bool onTerminal)
    {
        string game = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), game);
        // A stand-in for the self-contained player: the files a player must have, none of them a program.
        string player = Directory.CreateDirectory(Path.Combine(_root, "player")).FullName;
        foreach (var file in new[] { "moonhost", "moonhost.dll", "libmoonlua.so", "libcoreclr.so", "libhostfxr.so" })
            File.WriteAllText(Path.Combine(player, file), "stand-in");
        File.WriteAllText(Path.Combine(player, "moonhost.deps.json"), "{}");
        // A null terminal selects the plain lines, as when output goes to a file or a pipe.
        var terminal = onTerminal ? new TestConsole().Interactive().EmitAnsiSequences() : null;
        var output = new StringWriter();
        var error = new StringWriter();

        int code = PackCommandLine.Run(["publish", game, "--out", Path.Combine(_root, "publish"), "--player", player], output, error, terminal);

        // Assert.True carries the error text as its message, so a failed publish shows its reason
        // and not just a wrong exit code.
        Assert.True(code == 0, error.ToString());
        string plain = output.ToString();
        if (terminal is not null)
        {
            string shown = terminal.Output;
            foreach (var bar in new[] { "Reading assets", "Writing bundles", "Copying the player", "Writing the archive" })
                Assert.Contains(bar, shown);
            Assert.Contains("100%", shown);
            Assert.Contains("Published 'Sample Game'", shown);
            Assert.DoesNotContain("[1/8]", shown);
            Assert.Empty(plain);
        }
        else
        {
            // The total of 8 is the sample game's seven asset and script bundles plus the manifest
            // bundle, which is named after the platform.
            Assert.Contains("[1/8] Linux: written", plain);
            Assert.Contains("Published 'Sample Game'", plain);
            Assert.DoesNotContain("Copying the player", plain);
            // Escape sequences would litter a log file, so plain output must hold none.
            Assert.DoesNotContain("\u001b[", plain);
        }
    }

    [Fact]
    public void A_new_signing_key_is_private_to_its_owner_and_never_overwritten()
    {
        Directory.CreateDirectory(_root);
        string key = Path.Combine(_root, "update.pem");
        var (code, output, _) = Run("--new-key", key);
        Assert.Equal(0, code);
        Assert.Contains("\"update_key\": \"", output);
        Assert.Contains("PRIVATE KEY", File.ReadAllText(key));
        // File.GetUnixFileMode is not supported on Windows; elsewhere the mode must be exactly
        // read and write for the owner, 0600.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));

        // The path is taken now, so the same command is refused as a bad argument, with 2.
        var again = Run("--new-key", key);
        Assert.Equal(2, again.Code);
        Assert.Contains("exists already", again.Err);
    }

    [Fact]
    public void An_update_signed_with_a_file_that_holds_no_key_fails_naming_the_file()
    {
        string game = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), game);
        string package = Path.Combine(_root, "app.zip");
        Assert.Equal(0, Run(game, "--out", Path.Combine(_root, "base"), "--package", package, "--quiet").Code);
        string gameJson = Path.Combine(game, "game.json");
        // An update must have a newer version than its base package, which was packed from the
        // unedited game.json. Without this edit the run could fail for that reason and never show
        // the key error; 99 only has to be higher than the fixture's 3.
        File.WriteAllText(gameJson, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(gameJson), "\"version\"\\s*:\\s*\\d+", "\"version\": 99"));
        string notAKey = Path.Combine(_root, "not-a-key.pem");
        File.WriteAllText(notAKey, "hello");

        var (code, _, error) = Run(game, "--out", Path.Combine(_root, "next"), "--update", Path.Combine(_root, "data"), "--base", package, "--sign-key", notAKey);

        // The option itself is valid and only the file's content is bad, hence 1 and not 2.
        Assert.Equal(1, code);
        Assert.Contains($"The signing key '{notAKey}' holds no ECDSA P-256 private key", error);
    }
}
