using System.Globalization;

namespace Moonhost.Player;

/// <summary>A call into the game as the mobile OS would make it: text to method <c>Method</c> of object <c>Object</c>.</summary>
public sealed record CallIn(string Object, string Method, string Text);

public enum PlayerLogLevel { Info, Warning, Error }

/// <summary>The player's command line, parsed and checked; <see cref="Parse"/> fails with one clear line.</summary>
public sealed class PlayerOptions
{
    public string? Game { get; private set; }
    public bool Headless { get; private set; }
    public string? DataFolder { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Frames { get; private set; }
    public float? FixedFrameTime { get; private set; }
    public string? InputScript { get; private set; }
    public string? Screenshot { get; private set; }
    public int? ScreenshotFrame { get; private set; }
    public List<CallIn> CallIns { get; } = new();
    public string? LuaApiFolder { get; private set; }
    public PlayerLogLevel LogLevel { get; private set; } = PlayerLogLevel.Info;
    public bool Watch { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: moonhost [options] <game>

        <game> is an application package (.zip or a folder with assets/) or a game source folder
        (with game.json), which is packed first, incrementally.

        Options:
          --headless               run without a window (frames at --fixed-dt, default 1/60 s)
          --data DIR               writable data folder (default: the user's data folder for the game id)
          --size WxH               window size in pixels (default 1280x720)
          --frames N               stop after N frames
          --fixed-dt SECONDS       use a fixed frame time instead of the clock
          --input FILE             scripted pointer and key input by frame (see docs/input-script.md)
          --screenshot FILE        save a PNG screenshot (at --at-frame, else the last of --frames, else frame 60)
          --at-frame N             the frame at which --screenshot is taken
          --call-in OBJECT METHOD TEXT
                                   deliver TEXT to METHOD of scene object OBJECT, as the mobile OS would
                                   (may be given several times; sent as soon as OBJECT exists)
          --lua-api DIR            write the Lua API reference (language-server annotations), the scene
                                   schema and the component reference into DIR and exit
          --log-level LEVEL        info, warning or error: the least level printed on the console
          --watch                  repack and restart the scripts when the game source folder changes
          --help                   show this text

        Exit codes: 0 ok, 1 boot failure, 2 bad command line.
        Keys: F1 debug overlay, F12 screenshot into the data folder.
        """;

    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next(string what) =>
                i + 1 < args.Count ? args[++i] : throw new PlayerUsageException($"{a} needs {what}.");
            // An empty path would silently mean the working folder.
            string NextPath(string what) =>
                Next(what) is { Length: > 0 } path ? path : throw new PlayerUsageException($"{a} needs {what}, not an empty text.");
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--watch": o.Watch = true; break;
                case "--data": o.DataFolder = NextPath("a folder"); break;
                case "--size": (o.Width, o.Height) = ParseSize(Next("a size such as 1280x720")); break;
                case "--frames": o.Frames = ParsePositive(a, Next("a frame count")); break;
                case "--fixed-dt": o.FixedFrameTime = ParseSeconds(a, Next("a frame time in seconds")); break;
                case "--input": o.InputScript = NextPath("a file"); break;
                case "--screenshot": o.Screenshot = NextPath("a PNG file"); break;
                case "--at-frame": o.ScreenshotFrame = ParsePositive(a, Next("a frame number")); break;
                case "--call-in":
                    string obj = Next("OBJECT METHOD TEXT"), method = Next("METHOD TEXT"), text = Next("TEXT");
                    o.CallIns.Add(new CallIn(obj, method, text));
                    break;
                case "--lua-api": o.LuaApiFolder = NextPath("a folder"); break;
                case "--log-level": o.LogLevel = ParseLevel(Next("info, warning or error")); break;
                default:
                    if (a.StartsWith('-'))
                        throw new PlayerUsageException($"Unknown option {a}; see --help.");
                    if (a.Length == 0)
                        throw new PlayerUsageException("The game path is an empty text; give a game folder or package.");
                    if (o.Game != null)
                        throw new PlayerUsageException($"Only one game can be run; got \"{o.Game}\" and \"{a}\".");
                    o.Game = a;
                    break;
            }
        }
        if (o.ScreenshotFrame != null && o.Screenshot == null)
            throw new PlayerUsageException("--at-frame goes with --screenshot FILE.");
        if (o.Game == null && !o.Help && o.LuaApiFolder == null)
            throw new PlayerUsageException("No game given; see --help.");
        return o;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64 &&
            w <= 16384 && h <= 16384)
            return (w, h);
        throw new PlayerUsageException($"--size \"{text}\" is not a window size such as 1280x720 (64 to 16384 pixels a side).");
    }

    private static int ParsePositive(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new PlayerUsageException($"{option} \"{text}\" is not a positive whole number.");

    private static float ParseSeconds(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 1
            ? s
            : throw new PlayerUsageException($"{option} \"{text}\" is not a frame time in seconds (above 0, at most 1).");

    private static PlayerLogLevel ParseLevel(string text) => text.ToLowerInvariant() switch
    {
        "info" => PlayerLogLevel.Info,
        "warning" => PlayerLogLevel.Warning,
        "error" => PlayerLogLevel.Error,
        _ => throw new PlayerUsageException($"--log-level \"{text}\" is not info, warning or error."),
    };
}

/// <summary>A command line the player cannot run; its message is the one line shown to the user.</summary>
public sealed class PlayerUsageException(string message) : Exception(message);
