using System.Text;
using System.Text.RegularExpressions;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// One logged error as the error panel shows it: what kind of fault it is, where the author finds the
/// cause (a script file and line, or a scene file and the object in it), the message and, for a script
/// error, the whole Lua traceback.
/// </summary>
internal sealed partial record ErrorReport(string Title, string? Location, string Message, string? Traceback, string? HostStack)
{
    public const string TracebackMarker = "stack traceback:";

    public static ErrorReport From(string text, string stackTrace, LogKind kind, AuthorPaths paths)
    {
        text = paths.Rewrite(text).Trim();
        string? traceback = null;
        int split = text.IndexOf(TracebackMarker, StringComparison.Ordinal);
        if (split >= 0)
        {
            traceback = text[split..].Trim();
            text = text[..split].Trim();
        }
        // An exception's C# stack says where the host failed, which only a bug report needs. A host call
        // that threw inside a script raised a Lua error with the exception's whole text, frames included.
        string? hostStack = kind == LogKind.Exception && stackTrace.Length > 0 ? paths.Rewrite(stackTrace) : null;
        if (HostFrame().IsMatch(text))
        {
            string frames = string.Concat(HostFrame().Matches(text).Select(m => m.Value)).TrimEnd();
            text = HostFrame().Replace(text, "").Trim();
            hostStack = hostStack is null ? frames : frames + "\n" + hostStack;
        }
        if (EditorData().Match(text) is { Success: true } data)
        {
            string where = data.Groups["file"].Value;
            if (data.Groups["object"].Success)
                where += ", object " + data.Groups["object"].Value;
            string prefix = nameof(EditorDataException) + ": ";
            string message = text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : text;
            return new ErrorReport("Scene error", where, message, traceback, hostStack);
        }
        if (ContentProblem().Match(text) is { Success: true } problem)
        {
            string file = problem.Groups["file"].Value;
            bool scene = file.EndsWith(".scene", StringComparison.Ordinal) || file.EndsWith(".prefab", StringComparison.Ordinal);
            return new ErrorReport(scene ? "Scene error" : "Error", file + ", object " + problem.Groups["object"].Value, text, traceback, hostStack);
        }
        string? script = ScriptPlace(text, traceback);
        bool isScript = traceback is not null || script is not null;
        // A host failure on a script's behalf (a bundle that does not open) is placed where the script asked.
        string? place = script ?? (RequestedAt().Match(text) is { Success: true } at ? at.Groups["place"].Value : null);
        return new ErrorReport(isScript ? "Script error" : "Error", place, text, traceback, hostStack);
    }

    /// <summary>The message and traceback as the panel's body shows them.</summary>
    public string Body => Traceback is null ? Message : Message + "\n\n" + Traceback;

    /// <summary>Everything, for the clipboard.</summary>
    public string FullText
    {
        get
        {
            var text = new StringBuilder(Title);
            if (Location is not null)
                text.Append(": ").Append(Location);
            text.Append("\n\n").Append(Body);
            if (HostStack is not null)
                text.Append("\n\n").Append(HostStack);
            return text.ToString();
        }
    }

    /// <summary>
    /// The script position Lua put before the message ("scripts/demo/menu.lua:30: …"); for an error raised
    /// without one, the innermost frame of the traceback in a script file.
    /// </summary>
    private static string? ScriptPlace(string message, string? traceback)
    {
        if (LuaPosition().Match(message) is { Success: true } inMessage)
            return inMessage.Groups["place"].Value;
        if (traceback is not null && ScriptFrame().Match(traceback) is { Success: true } frame)
            return frame.Groups["place"].Value;
        return null;
    }

    // A frame of a C# stack trace ("   at Type.Method(…) in file:line") or its inner-exception divider.
    [GeneratedRegex(@"^[ \t]+(?:at \S[^\n]*|--- [^\n]* ---)[ \t\r]*(?:\n|$)", RegexOptions.Multiline)]
    private static partial Regex HostFrame();

    [GeneratedRegex(@"Editor data '(?<file>[^']+)'(?:, object '(?<object>[^']+)')?")]
    private static partial Regex EditorData();

    // A problem line of the packer's content check: "assets/UI/Title.scene: Title/Panel/Button: unknown …".
    [GeneratedRegex(@"^(?<file>(?:assets|scenes)/[^:\n]+): (?<object>[^:\n]+): ", RegexOptions.Multiline)]
    private static partial Regex ContentProblem();

    [GeneratedRegex(@"(?<![\w/.\-])(?<place>[\w.\-]+(?:/[\w.\-]+)*\.lua:\d+):")]
    private static partial Regex LuaPosition();

    // The end of a failure's line that names where a script asked for the work (Log.RequestedAt).
    [GeneratedRegex(@"\(requested at (?<place>[\w.\-]+(?:/[\w.\-]+)*\.lua:\d+)\)$")]
    private static partial Regex RequestedAt();

    // Frames of the game's own files carry a folder ("scripts/…"); the binding layer's built-in chunks do not.
    [GeneratedRegex(@"^\s+(?<place>[\w.\-]+(?:/[\w.\-]+)+\.lua:\d+):", RegexOptions.Multiline)]
    private static partial Regex ScriptFrame();
}
