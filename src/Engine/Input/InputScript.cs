using System.Globalization;
using System.Numerics;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Scripted input by frame, read from the text format of docs/input-script.md: one command per
/// line, "FRAME COMMAND ARGS…". Frame 0 is the first poll. The commands of a frame are applied to
/// the injector in file order just before that frame's poll. A "wait-for" line starts a new run of
/// frames that counts from the first poll on which the named object exists.
/// </summary>
public sealed class InputScript
{
    /// <summary>Lines up to the first wait (no name), then one part per "wait-for" line.</summary>
    private sealed class Part(string? waitFor, int line)
    {
        public readonly string? WaitFor = waitFor;
        public readonly int Line = line;
        public readonly SortedDictionary<int, List<Action<InputInjector, int>>> Frames = new();

        // Kept as lines are added: playback asks every frame, and scanning the keys would allocate.
        public int LastFrame { get; private set; } = -1;

        public void Add(int frame, Action<InputInjector, int> command)
        {
            if (!Frames.TryGetValue(frame, out var list))
                Frames[frame] = list = new List<Action<InputInjector, int>>();
            list.Add(command);
            LastFrame = Math.Max(LastFrame, frame);
        }
    }

    private readonly List<Part> _parts = new();
    private readonly string _sourceName;
    private bool _topLeft;

    // Playback: the part being played, the poll its frame 0 fell on (−1 while it waits) and the
    // poll its wait began on.
    private int _part;
    private int _partStart;
    private int _waitStart;
    private bool _gaveUp;

    private InputScript(string sourceName)
    {
        _sourceName = sourceName;
        _parts.Add(new Part(null, 0));
    }

    /// <summary>The last frame that has a command before any "wait-for" line (−1 when there is none).</summary>
    public int LastFrame => _parts[0].LastFrame;

    /// <summary>Scripts are small; a larger file (or an endless one such as /dev/zero) is refused, not read whole.</summary>
    public const int MaxFileChars = 4 * 1024 * 1024;
    public const int MaxLineChars = 4096;
    /// <summary>Frames and drag steps are capped so that a few characters cannot ask for millions of commands.</summary>
    public const int MaxFrame = 10_000_000;
    public const int MaxDragSteps = 100_000;
    /// <summary>A "wait-for" gives up after this many polls (a minute at 60 frames a second) and the rest of the script is dropped.</summary>
    public const int MaxWaitFrames = 3600;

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
        var script = new InputScript(sourceName);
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
                script.ParseLine(Tokenize(line), i + 1);
            }
            catch (FormatException e)
            {
                throw new InputScriptFormatException($"{sourceName}:{i + 1}: {e.Message} (line \"{line}\").");
            }
        }
        return script;
    }

    /// <summary>Starts playback over from the first line; the next call of <see cref="ApplyFrame"/> should pass frame 0.</summary>
    internal void Restart()
    {
        _part = 0;
        _partStart = 0;
        _waitStart = 0;
        _gaveUp = false;
    }

    /// <summary>
    /// Applies the commands due on <paramref name="frame"/> (polls since the script was set, one call
    /// per poll in order). <paramref name="objectExists"/> answers "wait-for" lines;
    /// <paramref name="screenHeight"/> turns top-left coordinates into the engine's bottom-left ones.
    /// </summary>
    public void ApplyFrame(int frame, InputInjector injector, Func<string, bool> objectExists, int screenHeight)
    {
        while (!_gaveUp)
        {
            var part = _parts[_part];
            if (_partStart < 0 && !StartWhenFound(part, frame, objectExists))
                return;
            int local = frame - _partStart;
            if (local <= part.LastFrame)
            {
                if (part.Frames.TryGetValue(local, out var commands))
                {
                    foreach (var command in commands)
                        command(injector, screenHeight);
                }
                return;
            }
            if (_part + 1 == _parts.Count)
                return;
            // This part is done; the next one waits from this poll on.
            _part++;
            _partStart = -1;
            _waitStart = frame;
        }
    }

    private bool StartWhenFound(Part part, int frame, Func<string, bool> objectExists)
    {
        if (objectExists(part.WaitFor!))
        {
            _partStart = frame;
            return true;
        }
        if (frame - _waitStart >= MaxWaitFrames)
        {
            _gaveUp = true;
            Log.Error($"{_sourceName}:{part.Line}: no active object \"{part.WaitFor}\" appeared within {MaxWaitFrames} frames; the rest of the input script is skipped.");
        }
        return false;
    }

    private void At(int frame, Action<InputInjector, int> command) => _parts[^1].Add(frame, command);

    // Directives stand on their own line, without a frame number.
    private bool ParseDirective(List<string> t, int line)
    {
        switch (t[0])
        {
            case "wait-for":
                if (t.Count != 2 || t[1].Length == 0)
                    throw new FormatException("\"wait-for\" takes one object name, such as wait-for \"Menu\"");
                _parts.Add(new Part(t[1], line));
                return true;
            case "coords":
                if (t.Count != 2 || t[1] is not ("top-left" or "bottom-left"))
                    throw new FormatException("\"coords\" takes top-left or bottom-left");
                _topLeft = t[1] == "top-left";
                return true;
            default:
                if (t.Count > 1 && t[1] is ("wait-for" or "coords"))
                    throw new FormatException($"\"{t[1]}\" stands on a line of its own, without a frame number");
                return false;
        }
    }

    private void ParseLine(List<string> t, int line)
    {
        if (ParseDirective(t, line))
            return;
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
                var to = Point(t, 2);
                At(frame, (j, h) => j.MoveMouse(to.On(h)));
                break;
            case "mouse-down":
            case "mouse-up":
                var button = argCount == 0 ? MouseButton.Left : EnumValue<MouseButton>(t[2]);
                if (argCount > 1)
                    throw new FormatException($"\"{name}\" takes at most a button name");
                bool down = name == "mouse-down";
                At(frame, (j, _) => j.SetMouseButton(button, down));
                break;
            case "mouse-drag":
                Expect(argCount, 5);
                AddDrag(frame, Point(t, 2), Point(t, 4), Int(t[6]));
                break;
            case "touch-down":
            case "touch-move":
                Expect(argCount, 3);
                int finger = Int(t[2]);
                var at = Point(t, 3);
                At(frame, (j, h) => j.SetTouch(finger, at.On(h)));
                break;
            case "touch-up":
                Expect(argCount, 1);
                int lifted = Int(t[2]);
                At(frame, (j, _) => j.ReleaseTouch(lifted));
                break;
            case "key-down":
            case "key-up":
                Expect(argCount, 1);
                var key = EnumValue<KeyCode>(t[2]);
                bool keyDown = name == "key-down";
                At(frame, (j, _) => j.SetKey(key, keyDown));
                break;
            case "key":
                Expect(argCount, 1);
                var tapped = EnumValue<KeyCode>(t[2]);
                At(frame, (j, _) => j.SetKey(tapped, true));
                At(frame + 1, (j, _) => j.SetKey(tapped, false));
                break;
            case "text":
            case "compose":
                Expect(argCount, 1);
                string s = t[2];
                At(frame, name == "text" ? (j, _) => j.TypeText(s) : (j, _) => j.SetComposition(s));
                break;
            case "scroll":
                Expect(argCount, 2);
                var wheel = Vec(t, 2);
                At(frame, (j, _) => j.Scroll(wheel));
                break;
            case "focus":
                Expect(argCount, 1);
                bool focused = t[2] switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new FormatException($"\"focus\" takes on or off, not \"{t[2]}\""),
                };
                At(frame, (j, _) => j.SetFocus(focused));
                break;
            default:
                throw new FormatException($"Unknown command \"{name}\"");
        }
    }

    // Press at the start, one even step per frame, release the frame after arriving.
    private void AddDrag(int frame, ScriptPoint from, ScriptPoint to, int steps)
    {
        if (steps < 1)
            throw new FormatException("\"mouse-drag\" needs at least 1 step");
        if (steps > MaxDragSteps)
            throw new FormatException($"\"mouse-drag\" takes at most {MaxDragSteps} steps");
        At(frame, (j, h) =>
        {
            j.MoveMouse(from.On(h));
            j.SetMouseButton(MouseButton.Left, true);
        });
        for (int k = 1; k <= steps; k++)
        {
            float amount = (float)k / steps;
            At(frame + k, (j, h) => j.MoveMouse(Vector2.Lerp(from.On(h), to.On(h), amount)));
        }
        At(frame + steps + 1, (j, _) => j.SetMouseButton(MouseButton.Left, false));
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

    private ScriptPoint Point(List<string> t, int at) => new(Vec(t, at), _topLeft);

    /// <summary>A written position; one given from the top-left is flipped with the screen height it is applied on.</summary>
    private readonly record struct ScriptPoint(Vector2 Written, bool FromTopLeft)
    {
        public Vector2 On(int screenHeight) => FromTopLeft ? new Vector2(Written.X, screenHeight - Written.Y) : Written;
    }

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
