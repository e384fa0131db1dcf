namespace Moonhost.Pack.Publish;

/// <summary>The <c>moonpack publish</c> command line: arguments to <see cref="PublishOptions"/>, errors to exit codes.</summary>
public static class PublishCommandLine
{
    private const string Help = """
        moonpack publish - makes a folder and a .tar.gz of it that run the game on a Debian or Ubuntu
        machine with neither .NET nor the Lua packages installed.

        Usage: moonpack publish <game-folder> [options]

        The folder <id>-<version>-linux-x64/ holds the launcher <id> (run it; its options go to the player),
        the game package game.zip, the self-contained player in player/ (with the native script library
        and the default font) and in lib/ every shared library those need that a base system lacks.

        Options:
          --out <folder>     where the folder and the .tar.gz go (default <game-folder>/build/publish)
          --player <folder>  ship this self-contained linux-x64 player (as written by
                             dotnet publish src/Player -c Release -r linux-x64 --self-contained);
                             default: publish it from the Moonhost source checkout moonpack runs from
          --quiet            no progress output
          --help             this text

        Exit code 0 on success, 1 when the game cannot be packed or published, 2 on bad arguments.
        """;

    /// <returns>0 on success, 1 on a packing or publishing error, 2 on bad arguments.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Help);
            return args.Length == 0 ? 2 : 0;
        }
        string? source = null, outputFolder = null, player = null;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == "--quiet")
                quiet = true;
            else if (arg is "--out" or "--player")
            {
                if (i + 1 >= args.Length)
                    return Fail(error, $"The option {arg} needs a folder; see moonpack publish --help.");
                if (arg == "--out") outputFolder = args[++i];
                else player = args[++i];
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
                return Fail(error, $"Unknown option {arg}; see moonpack publish --help.");
            else if (source is not null)
                return Fail(error, $"Only one game folder can be published at a time, but both '{source}' and '{arg}' were given.");
            else
                source = arg;
        }
        if (source is null)
            return Fail(error, "No game folder was given; see moonpack publish --help.");

        try
        {
            var result = Publisher.Run(new PublishOptions(source)
            {
                OutputFolder = outputFolder,
                PlayerFolder = player,
                Progress = quiet ? null : output,
            });
            foreach (var warning in result.Warnings)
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
