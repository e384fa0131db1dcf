/*
 * Turns the arguments of moonpack publish into one Publisher.Run call and its outcome into an exit
 * code. The constructor wires the options, the help text and the usage messages to Command, whose
 * action is Run. Run rejects bad arguments before any publishing starts, then hands a
 * PublishOptions to Publisher with a report chosen by TerminalReport. Messages for the user go to
 * the error writer with the prefix "moonpack: ".
 */
using System.CommandLine;
using Spectre.Console;

namespace Moonhost.Pack.Publish;

/// <summary>The <c>moonpack publish</c> subcommand: its parser definitions, arguments to <see cref="PublishOptions"/>, errors to exit codes.</summary>
internal sealed class PublishCommandLine
{
    /// <summary>
    /// The layout and linux-x64 are plain text here, so a change to the names in Publisher,
    /// Launcher or PlayerFolder.RuntimeIdentifier must be repeated by hand.
    /// </summary>
    private const string Head = """
        moonpack publish - makes a folder and a .tar.gz of it that run the game on a Debian or Ubuntu
        machine with neither .NET nor the Lua packages installed.

        Usage: moonpack publish <game-folder> [options]

        The folder <id>-<version>-linux-x64/ holds the launcher <id> (run it; its options go to the player),
        the game package game.zip, the self-contained player in player/ (with the native script library
        and the default font) and in lib/ every shared library those need that a base system lacks.
        """;

    private const string Tail = """
        Exit code 0 on success, 1 when the game cannot be packed or published, 2 on bad arguments.
        """;

    private const string SeeHelp = "see moonpack publish --help";

    /// <summary>
    /// Zero is allowed so that a missing folder is no parser error and Run can answer it with its
    /// own message.
    /// </summary>
    private readonly Argument<string?> _source = new("game-folder") { Arity = ArgumentArity.ZeroOrOne, Description = "the game source folder to publish" };
    private readonly Option<string?> _out = new("--out") { HelpName = "folder", Description = "where the folder and the .tar.gz go (default <game-folder>/build/publish)" };
    private readonly Option<string?> _player = new("--player")
    {
        HelpName = "folder",
        Description = "ship this self-contained linux-x64 player (as written by dotnet publish src/Player -c Release -r linux-x64 --self-contained); default: publish it from the Moonhost source checkout moonpack runs from",
    };
    private readonly Option<bool> _quiet = new("--quiet") { Description = "no progress output" };

    public Command Command { get; } = new("publish", "a folder and .tar.gz for end users (publish --help)");

    public UsageErrors Errors { get; }

    /// <param name="terminal">The terminal <paramref name="output"/> goes to, for progress bars; null writes plain lines.</param>
    public PublishCommandLine(CommandHelp help, TextWriter output, TextWriter error, IAnsiConsole? terminal)
    {
        // The lambda runs only when the command is invoked, so Run finds Errors set although that
        // happens further down.
        Command.SetAction(result => Run(result, output, error, terminal));
        Command.Add(_source);
        Command.Add(_out);
        Command.Add(_player);
        Command.Add(_quiet);
        help.Add(Command, Head, Tail);
        Errors = new UsageErrors(Command, _source)
        {
            MissingValue = (option, _) => $"The option {option.Name} needs a folder; {SeeHelp}.",
            ExtraArgument = (first, extra) => $"Only one game folder can be published at a time, but both '{first}' and '{extra}' were given.",
            SeeHelp = SeeHelp,
        };
    }

    /// <returns>0 on success, 1 on a packing or publishing error, 2 on bad arguments.</returns>
    private int Run(ParseResult result, TextWriter output, TextWriter error, IAnsiConsole? terminal)
    {
        if (Errors.First(result) is { } usage)
            return Fail(error, usage);
        if (result.GetValue(_source) is not { } source)
            return Fail(error, $"No game folder was given; {SeeHelp}.");

        // Only the exception types in the filter below become a message and exit code 1; any other
        // leaves Run uncaught.
        try
        {
            // A folder option left out stays null, which selects the default: build/publish under
            // the source, or a player published from the checkout.
            var options = new PublishOptions(source)
            {
                OutputFolder = result.GetValue(_out),
                PlayerFolder = result.GetValue(_player),
                Progress = result.GetValue(_quiet) ? null : output,
            };
            // Publisher takes Report before Progress, so a null report falls back to plain lines
            // on Progress, and with --quiet that is null too.
            var published = TerminalReport.RunOrPlain(terminal, options.Progress is not null, report => Publisher.Run(options with { Report = report }));
            // Warnings are written even with --quiet and leave the exit code at 0.
            foreach (var warning in published.Warnings)
                error.WriteLine("moonpack: " + warning);
            return 0;
        }
        catch (Exception e) when (e is PublishException or PackException or IOException or UnauthorizedAccessException or Engine.AssetFormatException or FormatException)
        {
            error.WriteLine("moonpack: " + e.Message);
            return 1;
        }
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("moonpack: " + message);
        return 2;
    }
}
