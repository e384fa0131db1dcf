/*
 * Turns the arguments into one of three jobs: packing a game folder, writing a signing key, or the
 * publish subcommand. Run builds a PackCommand, parses with it and words syntax errors itself;
 * otherwise it invokes the parsed action, which for the root command leads to Pack. Pack settles
 * usage errors, then a key request, then the game folder, before it starts the Packer. Bad
 * arguments end in code 2 through Fail, while failures of the work itself return 1.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Moonhost.Engine;
using Spectre.Console;

namespace Moonhost.Pack;

/// <summary>The moonpack command line: arguments to <see cref="PackOptions"/>, errors to exit codes.</summary>
public static class PackCommandLine
{
    /// <summary>
    /// Neither this text nor Tail lists the options; their descriptions stand with the definitions
    /// in PackCommand.
    /// </summary>
    private const string Head = """
        moonpack - packs a game source folder into asset bundles and an application package.

        Usage: moonpack <game-folder> [options]
               moonpack publish <game-folder> [options]   a folder and .tar.gz for end users (publish --help)

        The game folder holds:
          game.json                 {"id": "...", "name": "...", "version": <content version>, "scenes": [...]}
          scripts/**.lua            the script pack "sctexture_d" (keys: paths below scripts/, e.g. GameEntry.lua)
          scripts_m/**.lua          optional second pack "sctexture_m"; its chunks override "sctexture_d"
          assets/<Dir>/<Name>.<ext> asset <Name> in bundle "<dir in lower case, / as .>.abd"
                                    .txt .bytes .json .csv .xml .lua: text (bytes kept exactly)
                                    .png .jpg: texture   .ttf .ttc .otf: font   .wav .ogg .mp3: audio clip
                                    .sprite / .atlas: sprite / sprite atlas (JSON naming its "texture" by path);
                                    an atlas named by its tag goes to the bundle the tag names
                                    ("ui--Main" -> ui.main.abd, "Common_pack--Icons" -> commonicons.abd)
                                    .prefab / .scene: editor data; {"asset": "Dir/Name"} (or the path string) refers to an asset
          scenes/<Name>.scene       built-in scenes of the package, started in game.json's "scenes" order
        """;

    /// <summary>
    /// The exit codes named here are the ones Run, Pack, NewKey and Fail return, so change them
    /// together.
    /// </summary>
    private const string Tail = """
        Unchanged files are not rewritten. Exit code 0 on success, 1 on a packing error, 2 on bad arguments.
        Completions: moonpack "[suggest:N]" "<command line>" lists what may stand at character N.
        """;

    /// <param name="terminal">The terminal <paramref name="output"/> goes to, for progress bars; null writes plain lines.</param>
    /// <returns>0 on success, 1 on a packing error, 2 on bad arguments.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter error, IAnsiConsole? terminal = null)
    {
        var command = new PackCommand(output, error, terminal);
        // With nothing to pack or publish, the help is the answer, but the run still failed.
        bool nothing = args is [] or ["publish"];
        // No arguments become "--help", and a lone "publish" becomes "publish --help", so the help
        // shown belongs to the command that was typed.
        var result = command.Root.ParseLiterally(nothing ? [.. args, "--help"] : args);
        // Caught before Invoke, so the message takes this tool's form and code 2 instead of the
        // parser's own error output.
        if (result.Action is ParseErrorAction)
        {
            // The root and publish each word their own errors, so the command the parser ended in
            // decides which set is asked. If that set has nothing to say, the parser's first
            // message is used.
            var errors = result.CommandResult.Command == command.Publish.Command ? command.Publish.Errors : command.Errors;
            return Fail(error, errors.First(result) ?? result.Errors[0].Message);
        }
        // Help, completions, packing or publishing; a fault nobody expected escapes as before.
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        // The help itself succeeds, so its code is replaced to let a script notice that nothing
        // was done.
        return nothing ? 2 : code;
    }

    private static int Pack(PackCommand command, ParseResult result, TextWriter output, TextWriter error, IAnsiConsole? terminal)
    {
        // Covers arguments that parse but are still refused by the usage rules; it comes first so
        // that no file is touched on a bad command line.
        if (command.Errors.First(result) is { } usage)
            return Fail(error, usage);
        // Handled before the folder is required, since "moonpack --new-key k.pem" needs none. When
        // the option is given, nothing is packed.
        if (result.GetValue(command.NewKey) is { } newKey)
            return NewKey(newKey, output, error);
        // The argument may be absent as far as the parser is concerned, as in "moonpack --quiet",
        // so a missing folder has to be refused here.
        if (result.GetValue(command.Source) is not { } source)
            return Fail(error, "No game folder was given; see --help.");

        try
        {
            // Options that were not given stay null and are passed on that way; only the platform
            // gets its default at this point.
            var options = new PackOptions(source)
            {
                OutputFolder = result.GetValue(command.Out),
                PackagePath = result.GetValue(command.Package),
                UpdateFolder = result.GetValue(command.Update),
                BasePackage = result.GetValue(command.Base),
                SigningKeyFile = result.GetValue(command.SignKey),
                Platform = result.GetValue(command.Platform) ?? PackOptions.DefaultPlatform,
                Progress = result.GetValue(command.Quiet) ? null : output,
            };
            // A null Progress, set by --quiet, is also what tells the terminal report to stay off.
            // The report exists only inside the callback, so it is added to a copy of the options
            // there.
            TerminalReport.RunOrPlain(terminal, options.Progress is not null, report => Packer.Run(options with { Report = report }));
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException or AssetFormatException or FormatException)
        {
            // The listed exception types become one line and code 1. Any other type passes through
            // Invoke to the caller of Run, where the default handler is switched off.
            error.WriteLine("moonpack: " + e.Message);
            return 1;
        }
    }

    /// <summary>The options as parser definitions; one instance per parse, since parse results refer to it.</summary>
    private sealed class PackCommand
    {
        public readonly Argument<string?> Source = new("game-folder") { Arity = ArgumentArity.ZeroOrOne, Description = "the game source folder to pack" };
        public readonly Option<string?> Out = Valued("--out", "build folder (default <game-folder>/build); the set goes to <folder>/<platform>/");
        public readonly Option<string?> Package = Valued("--package", "also write the application package: a .zip with stored entries, else a folder", "path");
        public readonly Option<string?> Update = Valued("--update", "write an update set for the writable data folder <folder> (into <folder>/<platform>/): the new set files, the manifest and every bundle that differs from --base");
        public readonly Option<string?> Base = Valued("--base", "the package an update set is measured against; its version must be lower", "package");
        public readonly Option<string?> SignKey = Valued("--sign-key", "sign the update set with this ECDSA P-256 private key (PEM); a game whose game.json has the matching \"update_key\" accepts only sets signed by it", "file");
        public readonly Option<string?> NewKey = Valued("--new-key", "write a new signing key into <file> and print its public key for game.json", "file");
        /// <summary>
        /// The help text and Pack both take the default from PackOptions, so they cannot drift
        /// apart.
        /// </summary>
        public readonly Option<string?> Platform = Valued("--platform", $"platform name of the set (default {PackOptions.DefaultPlatform})", "name");
        public readonly Option<bool> Quiet = new("--quiet") { Description = "no progress output" };
        public readonly RootCommand Root = new("moonpack packs a game source folder.");
        public readonly UsageErrors Errors;
        public readonly Publish.PublishCommandLine Publish;

        public PackCommand(TextWriter output, TextWriter error, IAnsiConsole? terminal)
        {
            // The lambda runs only on Invoke, after the constructor has finished, so Pack can rely
            // on Errors although it is assigned last.
            Root.SetAction(result => Pack(this, result, output, error, terminal));
            Root.Add(Source);
            // An option missing from this list is unknown to the parser even though its field
            // exists; a new one must be added here and read in Pack.
            foreach (Option option in new Option[] { Out, Package, Update, Base, SignKey, NewKey, Platform, Quiet })
                Root.Add(option);
            // Must precede the publish command, which takes the returned help object.
            var help = CommandHelp.Install(Root, Head, Tail);
            Publish = new Publish.PublishCommandLine(help, output, error, terminal);
            Root.Add(Publish.Command);
            Errors = new UsageErrors(Root, Source)
            {
                MissingValue = (option, _) => $"The option {option.Name} needs a value; see --help.",
                ExtraArgument = ExtraArgument,
            };
        }

        /// <summary>A misspelt subcommand reads as a first game folder; name the command it was meant to be.</summary>
        private string ExtraArgument(string first, string extra) =>
            !Directory.Exists(first) && NearNames.Hint(first, [Publish.Command.Name]) is { Length: > 0 } hint
                ? $"Unknown command '{first}'{hint}; see --help."
                : $"Only one game folder can be packed at a time, but both '{first}' and '{extra}' were given.";

        /// <summary>
        /// The label only names the value in the help; any string is accepted. An absent option
        /// reads as null, which Pack relies on.
        /// </summary>
        private static Option<string?> Valued(string name, string description, string label = "folder") =>
            new(name) { HelpName = label, Description = description };
    }

    private static int NewKey(string file, TextWriter output, TextWriter error)
    {
        // Gives the common case a clear message and code 2. A file that appears after this test is
        // still not overwritten: CreateNew makes the open throw, which ends in code 1.
        if (File.Exists(file))
            return Fail(error, $"'{file}' exists already; a signing key is never overwritten.");
        string pem = UpdateSetSignature.NewPrivateKeyPem();
        try
        {
            // The private key is a secret: only its owner may read it.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows. Elsewhere the mode applies as the file is
            // created, so the key is never on disk with wider rights.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // Both are disposed before the catch ends, writer first, so a failure while flushing
            // is also reported and success is announced only for a closed file.
            using (var stream = new FileStream(file, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(pem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not sent through Fail, because the arguments were fine and the code must be 1.
            error.WriteLine($"moonpack: The signing key '{file}' cannot be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote a new signing key into {file}. Its public key, for game.json:");
        // Derived from the same PEM text that was written, and laid out as a JSON member to paste
        // into game.json; the private key is not printed.
        output.WriteLine($"  \"update_key\": \"{UpdateSetSignature.PublicKeyOf(pem)}\"");
        return 0;
    }

    /// <summary>
    /// For bad arguments only, since it always returns 2.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("moonpack: " + message);
        return 2;
    }
}
