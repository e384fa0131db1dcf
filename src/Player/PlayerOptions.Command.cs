/*
 * Describes the command line to the parser and turns bad values into messages for the user. The
 * constructor builds most options through Valued, which also records in _needs what each value is,
 * then adds them to Root, installs the help and sets up the error rules that read _needs. A parse
 * function rejects a value by throwing PlayerUsageException, which Valued converts into an error
 * on the parse result. PlayerOptions.Parse takes the first message from Errors before it reads any
 * option's value.
 */
using System.CommandLine;
using System.Globalization;
using Moonhost.Pack;

namespace Moonhost.Player;

/// <summary>
/// The player's options as parser definitions: names, value labels, help lines, completions and the
/// checks whose messages the user sees. One instance per parse, since parse results refer to it.
/// </summary>
internal sealed class PlayerCommand
{
    private const string Head = """
        Usage: moonhost [options] <game>

        <game> is an application package (.zip or a folder with assets/) or a game source folder
        (with game.json), which is packed first, incrementally.
        """;

    /// <summary>
    /// The exit codes repeat the constants in PlayerMain and must change with them.
    /// </summary>
    private const string Tail = """
        Exit codes: 0 ok, 1 boot failure, 2 bad command line.
        Keys: F1 debug overlay, F12 screenshot into the data folder.
        Completions: moonhost "[suggest:N]" "<command line>" lists what may stand at character N.
        """;

    // What a value-taking option needs, as its missing-value error says it.
    private readonly Dictionary<Option, string> _needs = new();
    /// <summary>
    /// Indexed by the number of values given, modulo three: entry 0 names all three parts, entry 1
    /// the two still missing, entry 2 the last.
    /// </summary>
    public static readonly string[] CallInParts = ["OBJECT METHOD TEXT", "METHOD TEXT", "TEXT"];

    /// <summary>
    /// May be absent because --lua-api works alone; PlayerOptions.Parse rejects a line that has
    /// neither.
    /// </summary>
    public readonly Argument<string?> Game = new("game") { Arity = ArgumentArity.ZeroOrOne, Description = "the package or game source folder to run" };
    public readonly Option<bool> Headless = new("--headless") { Description = "run without a window (frames at --fixed-dt, default 1/60 s)" };
    public readonly Option<string?> Data;
    public readonly Option<(int Width, int Height)?> Size;
    public readonly Option<int?> Frames;
    public readonly Option<float?> FixedFrameTime;
    public readonly Option<string?> Input;
    public readonly Option<string?> Screenshot;
    public readonly Option<int?> AtFrame;
    /// <summary>
    /// Repeated uses collect in one flat array, which PlayerOptions.Parse cuts into threes, so six
    /// values make two calls.
    /// </summary>
    public readonly Option<string[]> CallIn = new("--call-in")
    {
        HelpName = "OBJECT METHOD TEXT",
        Arity = new ArgumentArity(3, 3),
        AllowMultipleArgumentsPerToken = true,
        Description = "deliver TEXT to METHOD of scene object OBJECT, as the mobile OS would (may be given several times; sent as soon as OBJECT exists)",
    };
    public readonly Option<string?> LuaApi;
    public readonly Option<PlayerLogLevel> LogLevel;
    public readonly Option<bool> Watch = new("--watch") { Description = "repack and restart the scripts when the game source folder changes" };

    public readonly RootCommand Root = new("moonhost runs a Moonhost game.");
    public readonly UsageErrors Errors;

    public PlayerCommand()
    {
        Data = Valued("--data", "DIR", "a folder", "writable data folder (default: the user's data folder for the game id)", NonEmpty("a folder"));
        // The type is nullable so that an absent --size reads as null and PlayerOptions.Parse can
        // fall back to 1280 by 720.
        Size = Valued<(int, int)?>("--size", "WxH", "a size such as 1280x720", "window size in pixels (default 1280x720)", (_, text) => ParseSize(text));
        Frames = Valued<int?>("--frames", "N", "a frame count", "stop after N frames", ParsePositive);
        FixedFrameTime = Valued<float?>("--fixed-dt", "SECONDS", "a frame time in seconds", "use a fixed frame time instead of the clock", ParseSeconds);
        Input = Valued("--input", "FILE", "a file", "scripted pointer and key input by frame (see docs/input-script.md)", NonEmpty("a file"));
        Screenshot = Valued("--screenshot", "FILE", "a PNG file", "save a PNG screenshot (at --at-frame, else the last of --frames, else frame 60)", NonEmpty("a PNG file"));
        AtFrame = Valued<int?>("--at-frame", "N", "a frame number", "the frame at which --screenshot is taken", ParsePositive);
        LuaApi = Valued("--lua-api", "DIR", "a folder", "write the Lua API reference (language-server annotations), the scene schema and the component reference into DIR and exit", NonEmpty("a folder"));
        // Not nullable, so an absent option reads as the enum's zero value, which is Info.
        LogLevel = Valued("--log-level", "LEVEL", "info, warning or error", "info, warning or error: the least level printed on the console", (_, text) => ParseLevel(text));
        // The enum's own completions would offer its C# names; the command line reads lower case.
        LogLevel.CompletionSources.Clear();
        LogLevel.CompletionSources.Add("info", "warning", "error");

        Root.Add(Game);
        // An option left out of this list is unknown to the parser, even though its field is set.
        foreach (Option option in new Option[] { Headless, Data, Size, Frames, FixedFrameTime, Input, Screenshot, AtFrame, CallIn, LuaApi, LogLevel, Watch })
            Root.Add(option);
        CommandHelp.Install(Root, Head, Tail);
        // CallIn has to be tested first because it is not built by Valued and has no entry in
        // _needs. With 4 values given, 4 % 3 is 1 and the message asks for METHOD TEXT.
        Errors = new UsageErrors(Root, Game)
        {
            MissingValue = (option, given) => option == CallIn ? $"--call-in needs {CallInParts[given % 3]}." : $"{option.Name} needs {_needs[option]}.",
            ExtraArgument = (first, extra) => $"Only one game can be run; got \"{first}\" and \"{extra}\".",
        };
    }

    /// <summary>An option of one value read by <paramref name="parse"/>, which throws
    /// <see cref="PlayerUsageException"/> with the line the user sees.</summary>
    private Option<T> Valued<T>(string name, string label, string needs, string description, Func<string, string, T> parse)
    {
        var option = new Option<T>(name)
        {
            HelpName = label,
            Description = description,
            CustomParser = result =>
            {
                try
                {
                    return parse(name, result.Tokens[0].Value);
                }
                catch (PlayerUsageException e)
                {
                    // Recording the error instead of letting the exception out leaves it for
                    // Errors to report; the default returned next is only a filler.
                    result.AddError(e.Message);
                    return default!;
                }
            },
        };
        _needs[option] = needs;
        return option;
    }

    // An empty path would silently mean the working folder.
    private static Func<string, string, string?> NonEmpty(string what) => (option, text) =>
        text.Length > 0 ? text : throw new PlayerUsageException($"{option} needs {what}, not an empty text.");

    /// <summary>
    /// Takes x in either case, and both limits are included: 64x16384 passes, while 63x720 and
    /// 1280x720x2 fail.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits alone, so a sign, a space or a number too large for an
        // int fails here.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64 &&
            w <= 16384 && h <= 16384)
            return (w, h);
        throw new PlayerUsageException($"--size \"{text}\" is not a window size such as 1280x720 (64 to 16384 pixels a side).");
    }

    /// <summary>
    /// Zero fails the comparison and 3000000000 overflows the int, and both end in the same
    /// message.
    /// </summary>
    private static int? ParsePositive(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new PlayerUsageException($"{option} \"{text}\" is not a positive whole number.");

    /// <summary>
    /// Exponents are allowed, so 1e-2 gives 0.01. NaN fails the comparisons and infinity the upper
    /// bound, so what is returned is finite.
    /// </summary>
    private static float? ParseSeconds(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 1
            ? s
            : throw new PlayerUsageException($"{option} \"{text}\" is not a frame time in seconds (above 0, at most 1).");

    /// <summary>
    /// Matches in any letter case, but the message quotes the text as typed.
    /// </summary>
    private static PlayerLogLevel ParseLevel(string text) => text.ToLowerInvariant() switch
    {
        "info" => PlayerLogLevel.Info,
        "warning" => PlayerLogLevel.Warning,
        "error" => PlayerLogLevel.Error,
        _ => throw new PlayerUsageException($"--log-level \"{text}\" is not info, warning or error{NearNames.Hint(text, ["info", "warning", "error"])}."),
    };
}
