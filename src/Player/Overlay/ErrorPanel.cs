using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Shows every error the game's run logs on screen instead of only in the log: a script that does not
/// compile or fails, a scene file that does not load, a fault of the host. The first error is the cause
/// the author needs, so it stays on the panel, with its file and line, message and whole traceback,
/// while later ones are only counted. Buttons copy the text to the clipboard, restart the scripts or
/// dismiss the panel. A full-screen backdrop keeps the game's screen from showing around it.
/// </summary>
public sealed class ErrorPanel : IPlayerFeature
{
    private const int MaxShownCharacters = 4000;

    private readonly Action _restart;
    private AuthorPaths _paths = new(null);
    private SceneObject? _root;
    private SceneObject? _panel;
    private TextLabel? _title;
    private TextLabel? _location;
    private TextLabel? _body;
    private ErrorReport? _shown;
    private (string Text, string Stack, LogKind Kind)? _pending;
    private int _more;
    private int _moreShown;
    private bool _nextReplaces;

    public ErrorPanel(Action restart) => _restart = restart;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _root is { IsAlive: true, ActiveSelf: true };

    /// <summary>What the panel shows while it is shown: its title, the line naming the file, and the body.</summary>
    public (string Title, string Location, string Body)? ShownText =>
        IsShown ? (_title!.Text, _location!.Text, _body!.Text) : null;

    /// <summary>How the body's text is laid out on the panel, while it is shown.</summary>
    internal TextLayout? BodyLayout => IsShown ? _body!.Layout : null;

    public void Started(PlayerSession session)
    {
        _paths = session.AuthorPaths;
        Log.MessageLogged += OnLog;
        session.Context.AddPhaseHandler(FramePhase.LateUpdate, ShowPending);
    }

    /// <summary>A game started over is a new run: what the old one failed with is gone with it.</summary>
    public void StartingOver(PlayerSession session)
    {
        _pending = null;
        _more = 0;
        _shown = null;
        if (_root is { IsAlive: true })
            _root.SetActive(false);
    }

    /// <summary>
    /// The next error logged takes the panel's place, whatever it shows: an edit under --watch that does
    /// not pack is the author's latest news, while the old run's error belongs to content that is now stale.
    /// </summary>
    public void ShowNextInstead() => _nextReplaces = true;

    private void OnLog(string text, string stackTrace, LogKind kind)
    {
        if (kind is not (LogKind.Error or LogKind.Exception))
            return;
        if (_nextReplaces)
        {
            _nextReplaces = false;
            _pending = (text, stackTrace, kind);
            _more = 0;
            return;
        }
        // Shown from the frame loop, not from inside the failing call that logged it.
        if (_pending is null && !IsShown)
            _pending = (text, stackTrace, kind);
        else
            _more++;
    }

    private void ShowPending()
    {
        if (_pending is { } pending)
        {
            _pending = null;
            Show(ErrorReport.From(pending.Text, pending.Stack, pending.Kind, _paths));
        }
        else if (_more != _moreShown && IsShown && _shown is not null)
        {
            _title!.Text = TitleOf(_shown);
        }
    }

    private void Show(ErrorReport report)
    {
        if (_root is not { IsAlive: true })
            Build(); // a start-over clears every object, the player's own included
        _shown = report;
        _title!.Text = TitleOf(report);
        _location!.Text = report.Location ?? "";
        _body!.Text = Shorten(report.Body);
        _root!.SetActive(true);
        // The message itself is in the log already, just above.
        Log.Info($"moonhost: error panel shown: {report.Title}{(report.Location is null ? "" : " at " + report.Location)}");
    }

    private string TitleOf(ErrorReport report)
    {
        _moreShown = _more;
        return _more == 0 ? report.Title : $"{report.Title} (+{_more} more since)";
    }

    private void Build()
    {
        var canvas = OverlayUi.Canvas("MoonhostErrorPanel", sortingOrder: 1000);
        _root = OverlayUi.Fill("Backdrop", canvas.Transform);
        OverlayUi.Image(_root, OverlayUi.Backdrop, raycast: true);
        _panel = OverlayUi.Rect("Panel", _root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1100, 560));
        OverlayUi.Image(_panel, OverlayUi.Panel, raycast: true);
        var title = OverlayUi.Rect("Title", _panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 40));
        _title = OverlayUi.Label(title, "", 28, OverlayUi.ErrorRed, Alignment.MiddleLeft);
        var location = OverlayUi.Rect("Location", _panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-48, 30));
        _location = OverlayUi.Label(location, "", 21, OverlayUi.Highlight, Alignment.MiddleLeft);
        var body = OverlayUi.Rect("Body", _panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(-48, -190));
        _body = OverlayUi.Label(body, "", 17, OverlayUi.Text, Alignment.UpperLeft, wrap: true);
        // A deep traceback shrinks to fit rather than losing its last frames below the panel's edge.
        _body.BestFit = true;
        _body.BestFitMinSize = 10;
        _body.BestFitMaxSize = 17;
        AddButton("Copy", "Copy 复制", -260, Copy);
        AddButton("Restart", "Restart 重启", 0, () => { Hide(); _restart(); });
        AddButton("Dismiss", "Dismiss 关闭", 260, Hide);
        _root.SetActive(false);
    }

    private void AddButton(string name, string text, float x, Action onClick)
    {
        var o = OverlayUi.Rect(name, _panel!.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 24), new Vector2(220, 52));
        OverlayUi.Button(o, text, onClick);
    }

    private void Copy()
    {
        if (_shown is null)
            return;
        EngineContext.CurrentOrNull?.Clipboard.Text = _shown.FullText;
        Log.Info("moonhost: the error was copied to the clipboard");
    }

    private void Hide()
    {
        _more = 0;
        _root?.SetActive(false);
    }

    private static string Shorten(string text) =>
        text.Length <= MaxShownCharacters ? text : text[..MaxShownCharacters] + "\n…";
}
