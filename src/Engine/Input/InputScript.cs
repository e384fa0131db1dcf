using System.Globalization;
using System.Numerics;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Scripted input by frame, read from the text format of docs/input-script.md: one command per
/// line, "FRAME COMMAND ARGS…". Frame 0 is the first poll. The commands of a frame are applied to
/// the injector in file order just before that frame's poll.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<int, List<Action<InputInjector>>> _frames = new();

    /// <summary>The last frame that has a command (−1 for an empty script).</summary>
    public int LastFrame => _frames.Count == 0 ? -1 : _frames.Keys.Max();

    /// <summary>Scripts are small; a larger file (or an endless one such as /dev/zero) is refused, not read whole.</summary>
    public const int MaxFileChars = 4 * 1024 * 1024;
    public const int MaxLineChars = 4096;
    /// <summary>Frames and drag steps are capped so that a few characters cannot ask for millions of commands.</summary>
    public const int MaxFrame = 10_000_000;
    public const int MaxDragSteps = 100_000;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            using var reader = new StreamReader(path);
            var buffer = new char[MaxFileChars + 1];
            int length = reader.ReadBlock(buffer, 0, buffer.Length);
            if (length > MaxFileChars)
                throw new InputScriptFormatException($"The input script \"{path}\" is longer than {MaxFileChars} characters; input scripts are small text files.");
            text = new string(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptFormatException($"The input script \"{path}\" cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string sourceName)
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length > MaxLineChars)
                throw new InputScriptFormatException($"{sourceName}:{i + 1}: the line is longer than {MaxLineChars} characters.");
            if (line.Length == 0 || line[0] == '#')
                continue;
            try
            {
                script.ParseLine(Tokenize(line));
            }
            catch (FormatException e)
            {
                throw new InputScriptFormatException($"{sourceName}:{i + 1}: {e.Message} (line \"{line}\").");
            }
        }
        return script;
    }

    /// <summary>Applies the commands of <paramref name="frame"/>, if any.</summary>
    public void ApplyFrame(int frame, InputInjector injector)
    {
        if (!_frames.TryGetValue(frame, out var commands))
            return;
        foreach (var command in commands)
            command(injector);
    }

    private void At(int frame, Action<InputInjector> command)
    {
        if (!_frames.TryGetValue(frame, out var list))
            _frames[frame] = list = new List<Action<InputInjector>>();
        list.Add(command);
    }

    private void ParseLine(List<string> t)
    {
        if (t.Count < 2)
            throw new FormatException("A command needs a frame number and a command name");
        int frame = Int(t[0]);
        if (frame < 0)
            throw new FormatException("Frame numbers start at 0");
        if (frame > MaxFrame)
            throw new FormatException($"Frame numbers go up to {MaxFrame}");
        string name = t[1];
        int argCount = t.Count - 2;
        switch (name)
        {
            case "mouse-move":
                Expect(argCount, 2);
                var to = Vec(t, 2);
                At(frame, j => j.MoveMouse(to));
                break;
            case "mouse-down":
            case "mouse-up":
                var button = argCount == 0 ? MouseButton.Left : EnumValue<MouseButton>(t[2]);
                if (argCount > 1)
                    throw new FormatException($"\"{name}\" takes at most a button name");
                bool down = name == "mouse-down";
                At(frame, j => j.SetMouseButton(button, down));
                break;
            case "mouse-drag":
                Expect(argCount, 5);
                AddDrag(frame, Vec(t, 2), Vec(t, 4), Int(t[6]));
                break;
            case "touch-down":
            case "touch-move":
                Expect(argCount, 3);
                int finger = Int(t[2]);
                var at = Vec(t, 3);
                At(frame, j => j.SetTouch(finger, at));
                break;
            case "touch-up":
                Expect(argCount, 1);
                int lifted = Int(t[2]);
                At(frame, j => j.ReleaseTouch(lifted));
                break;
            case "key-down":
            case "key-up":
                Expect(argCount, 1);
                var key = EnumValue<KeyCode>(t[2]);
                bool keyDown = name == "key-down";
                At(frame, j => j.SetKey(key, keyDown));
                break;
            case "key":
                Expect(argCount, 1);
                var tapped = EnumValue<KeyCode>(t[2]);
                At(frame, j => j.SetKey(tapped, true));
                At(frame + 1, j => j.SetKey(tapped, false));
                break;
            case "text":
            case "compose":
                Expect(argCount, 1);
                string s = t[2];
                At(frame, name == "text" ? j => j.TypeText(s) : j => j.SetComposition(s));
                break;
            case "scroll":
                Expect(argCount, 2);
                var wheel = Vec(t, 2);
                At(frame, j => j.Scroll(wheel));
                break;
            case "focus":
                Expect(argCount, 1);
                bool focused = t[2] switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new FormatException($"\"focus\" takes on or off, not \"{t[2]}\""),
                };
                At(frame, j => j.SetFocus(focused));
                break;
            default:
                throw new FormatException($"Unknown command \"{name}\"");
        }
    }

    // Press at the start, one even step per frame, release the frame after arriving.
    private void AddDrag(int frame, Vector2 from, Vector2 to, int steps)
    {
        if (steps < 1)
            throw new FormatException("\"mouse-drag\" needs at least 1 step");
        if (steps > MaxDragSteps)
            throw new FormatException($"\"mouse-drag\" takes at most {MaxDragSteps} steps");
        At(frame, j =>
        {
            j.MoveMouse(from);
            j.SetMouseButton(MouseButton.Left, true);
        });
        for (int k = 1; k <= steps; k++)
        {
            var p = Vector2.Lerp(from, to, (float)k / steps);
            At(frame + k, j => j.MoveMouse(p));
        }
        At(frame + steps + 1, j => j.SetMouseButton(MouseButton.Left, false));
    }

    private static void Expect(int got, int wanted)
    {
        if (got != wanted)
            throw new FormatException($"Expected {wanted} argument(s), found {got}");
    }

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"\"{s}\" is not a whole number");

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"\"{s}\" is not a number");

    private static Vector2 Vec(List<string> t, int at) => new(Float(t[at]), Float(t[at + 1]));

    private static T EnumValue<T>(string s)
        where T : struct, Enum =>
        Enum.TryParse<T>(s, ignoreCase: true, out var v) && !int.TryParse(s, out _) ? v : throw new FormatException($"\"{s}\" is not a {typeof(T).Name} name");

    // Words split at blanks; a double-quoted word may hold blanks and the escapes \" \\ \n \t.
    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            var word = new StringBuilder();
            if (line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length)
                        throw new FormatException("A quoted text is not closed");
                    char c = line[i++];
                    if (c == '"')
                        break;
                    if (c == '\\' && i < line.Length)
                    {
                        char e = line[i++];
                        word.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                    }
                    else
                    {
                        word.Append(c);
                    }
                }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                    word.Append(line[i++]);
            }
            tokens.Add(word.ToString());
        }
        return tokens;
    }
}
