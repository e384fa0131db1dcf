/*
 * Turns one command line into an exit code. Run parses the options first, then lets the parser
 * answer, writes the Lua reference, or runs a game session with its features added. The console
 * log is installed after parsing because its level comes from the options.
 */
namespace Moonhost.Player;

/// <summary>The command: parse, boot, run, and turn the outcome into an exit code.</summary>
public static class PlayerMain
{
    public const int ExitOk = 0;
    public const int ExitBootFailure = 1;
    public const int ExitBadCommandLine = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        PlayerOptions options;
        try
        {
            options = PlayerOptions.Parse(args);
        }
        catch (PlayerUsageException e)
        {
            error.WriteLine("moonhost: " + e.Message);
            return ExitBadCommandLine;
        }
        if (options.ParserAnswer is { } answer)
            return answer.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
        // Declared outside the try, so it is disposed after a catch block has written its line,
        // whereas the session is disposed before.
        using var console = ConsoleLog.Install(options.LogLevel, error);
        try
        {
            if (options.LuaApiFolder is { } apiFolder)
            {
                LuaApiReference.Write(apiFolder, output);
                if (options.Game is null)
                    return ExitOk;
            }
            // Game is not null here: Parse rejects a line with neither a game nor --lua-api, and
            // the branch above has returned when only the folder was given.
            var location = GameLocation.ResolveWhilePacking(options.Game!, options.LogLevel == PlayerLogLevel.Info ? output : null);
            using var session = new PlayerSession(options, location);
            PlayerFeatures.AddTo(session, options);
            session.Run();
            return ExitOk;
        }
        catch (PlayerUsageException e)
        {
            error.WriteLine("moonhost: " + e.Message);
            return ExitBadCommandLine;
        }
        catch (PlayerBootException e)
        {
            error.WriteLine("moonhost: " + e.Message);
            return ExitBootFailure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever escaped the game still ends in one line and a code, never in the runtime's abort.
            Moonhost.Host.GameLog.Flush();
            error.WriteLine($"moonhost: The game stopped on an unexpected {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            return ExitBootFailure;
        }
    }
}
