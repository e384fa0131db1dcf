using System.CommandLine;
using System.CommandLine.Invocation;
using Moonhost.Pack;

namespace Moonhost.Player;

/// <summary>A call into the game as the mobile OS would make it: text to method <c>Method</c> of object <c>Object</c>.</summary>
public sealed record CallIn(string Object, string Method, string Text);

public enum PlayerLogLevel { Info, Warning, Error }

/// <summary>The player's command line, parsed and checked; <see cref="Parse"/> fails with one clear line.</summary>
public sealed class PlayerOptions
{
    public string? Game { get; private init; }
    public bool Headless { get; private init; }
    public string? DataFolder { get; private init; }
    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;
    public int? Frames { get; private init; }
    public float? FixedFrameTime { get; private init; }
    public string? InputScript { get; private init; }
    public string? Screenshot { get; private init; }
    public int? ScreenshotFrame { get; private init; }
    public List<CallIn> CallIns { get; } = new();
    public string? LuaApiFolder { get; private init; }
    public PlayerLogLevel LogLevel { get; private init; } = PlayerLogLevel.Info;
    public bool Watch { get; private init; }
    public bool Help { get; private init; }

    /// <summary>Set when the command line asks the parser itself to answer (help, or the completions of the
    /// <c>[suggest]</c> directive): invoking it writes the answer instead of running a game.</summary>
    public ParseResult? ParserAnswer { get; private init; }

    /// <exception cref="PlayerUsageException">The command line cannot be run; the message is one line.</exception>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var command = new PlayerCommand();
        var result = command.Root.ParseLiterally(args);
        if (result.Action is not (null or ParseErrorAction))
            return new PlayerOptions { Help = result.Action is CommandHelp, ParserAnswer = result };
        if (command.Errors.First(result) is { } error)
            throw new PlayerUsageException(error);

        var size = result.GetValue(command.Size);
        var options = new PlayerOptions
        {
            Game = result.GetValue(command.Game),
            Headless = result.GetValue(command.Headless),
            DataFolder = result.GetValue(command.Data),
            Width = size?.Width ?? 1280,
            Height = size?.Height ?? 720,
            Frames = result.GetValue(command.Frames),
            FixedFrameTime = result.GetValue(command.FixedFrameTime),
            InputScript = result.GetValue(command.Input),
            Screenshot = result.GetValue(command.Screenshot),
            ScreenshotFrame = result.GetValue(command.AtFrame),
            LuaApiFolder = result.GetValue(command.LuaApi),
            LogLevel = result.GetValue(command.LogLevel),
            Watch = result.GetValue(command.Watch),
        };
        var calls = result.GetValue(command.CallIn) ?? [];
        if (calls.Length % 3 != 0)
            throw new PlayerUsageException($"--call-in needs {PlayerCommand.CallInParts[calls.Length % 3]}.");
        for (int i = 0; i + 2 < calls.Length; i += 3)
            options.CallIns.Add(new CallIn(calls[i], calls[i + 1], calls[i + 2]));

        if (options.Game is { Length: 0 })
            throw new PlayerUsageException("The game path is an empty text; give a game folder or package.");
        if (options.ScreenshotFrame != null && options.Screenshot == null)
            throw new PlayerUsageException("--at-frame goes with --screenshot FILE.");
        if (options.Game == null && options.LuaApiFolder == null)
            throw new PlayerUsageException("No game given; see --help.");
        return options;
    }
}

/// <summary>A command line the player cannot run; its message is the one line shown to the user.</summary>
public sealed class PlayerUsageException(string message) : Exception(message);
