using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Shows script errors on screen instead of only in the log: the message and its traceback, with
/// buttons to copy the text to the clipboard, restart the scripts, or dismiss the panel. A script
/// error is an error-level log line that carries a Lua traceback.
/// </summary>
public sealed class ErrorPanel : IPlayerFeature
{
    public const string TracebackMarker = "stack traceback:";
    private const int MaxShownCharacters = 4000;

    private readonly Action _restart;
    private SceneObject? _panel;
    private TextLabel? _title;
    private TextLabel? _body;
    private string _text = "";
    private string? _pending;
    private int _count;

    public ErrorPanel(Action restart) => _restart = restart;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _panel is { IsAlive: true, ActiveSelf: true };

    public void Started(PlayerSession session)
    {
        Build();
        Log.MessageLogged += OnLog;
        session.Context.AddPhaseHandler(FramePhase.LateUpdate, ShowPending);
    }

    private void OnLog(string text, string stackTrace, LogKind kind)
    {
        // Shown from the frame loop, not from inside the failing call that logged it.
        if (kind == LogKind.Error && text.Contains(TracebackMarker, StringComparison.Ordinal))
            _pending = text;
    }

    private void ShowPending()
    {
        if (_pending is not { } text || _panel is not { IsAlive: true })
            return;
        _pending = null;
        _count = IsShown ? _count + 1 : 1;
        _text = text;
        int split = text.IndexOf(TracebackMarker, StringComparison.Ordinal);
        string message = text[..split].Trim();
        _title!.Text = _count == 1 ? "Script error" : $"Script error ({_count} since shown)";
        _body!.Text = Shorten(message + "\n\n" + text[split..].Trim());
        _panel.SetActive(true);
        Log.Info("moonhost: script error panel shown: " + FirstLine(message));
    }

    private void Build()
    {
        var canvas = OverlayUi.Canvas("MoonhostErrorPanel", sortingOrder: 1000);
        var root = canvas.Transform;
        _panel = OverlayUi.Rect("Panel", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 560));
        OverlayUi.Image(_panel, OverlayUi.Panel, raycast: true);
        var title = OverlayUi.Rect("Title", _panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 40));
        _title = OverlayUi.Label(title, "Script error", 28, OverlayUi.ErrorRed, Alignment.MiddleLeft);
        var body = OverlayUi.Rect("Body", _panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(-48, -160));
        _body = OverlayUi.Label(body, "", 17, OverlayUi.Text, Alignment.UpperLeft, wrap: true);
        AddButton("Copy", "Copy 复制", -260, Copy);
        AddButton("Restart", "Restart 重启", 0, () => { Hide(); _restart(); });
        AddButton("Dismiss", "Dismiss 关闭", 260, Hide);
        _panel.SetActive(false);
    }

    private void AddButton(string name, string text, float x, Action onClick)
    {
        var o = OverlayUi.Rect(name, _panel!.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 24), new Vector2(220, 52));
        OverlayUi.Button(o, text, onClick);
    }

    private void Copy()
    {
        EngineContext.CurrentOrNull?.Clipboard.Text = _text;
        Log.Info("moonhost: the script error was copied to the clipboard");
    }

    private void Hide() => _panel?.SetActive(false);

    private static string Shorten(string text) =>
        text.Length <= MaxShownCharacters ? text : text[..MaxShownCharacters] + "\n…";

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
