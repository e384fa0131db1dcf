using System.Globalization;
using System.Numerics;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// F1 toggles a strip along the bottom of the screen with FPS, Lua memory, pending events, active
/// tweens, draw calls and open bundles, the costliest named profiler samples of the last frame, and
/// the frame-time graph with its scale. Games keep their coins, titles and buttons at the top, so the
/// strip lies over the bottom edge. The text refreshes four times a second; the graph every frame.
/// </summary>
public sealed class DebugOverlay : IPlayerFeature
{
    private const float RefreshSeconds = 0.25f;
    private const int ShownSamples = 3;
    private const float StripHeight = 104;
    private const float GraphWidth = 360;

    private readonly Func<double?> _luaMemoryKb;
    private readonly StringBuilder _text = new();
    private SceneObject? _panel;
    private TextLabel? _label;
    private TextLabel? _samples;
    private FrameTimeGraph? _graph;
    private float _sinceRefresh = RefreshSeconds;
    private float _frameSum;
    private int _frameCount;

    public DebugOverlay(Func<double?> luaMemoryKb) => _luaMemoryKb = luaMemoryKb;

    public bool IsShown => _panel is { IsAlive: true, ActiveSelf: true };

    // Built on first show, not here: most runs never press F1, and the panel's objects and text would
    // cost the first frame a couple of milliseconds.
    public void Started(PlayerSession session) => session.Context.AddPhaseHandler(FramePhase.Update, Tick);

    /// <summary>Shows or hides the panel (F1).</summary>
    public void Toggle()
    {
        if (_panel is not { IsAlive: true })
            Build(); // not shown yet, or a start-over cleared every object, the player's own included
        _panel!.SetActive(!_panel.ActiveSelf);
        _sinceRefresh = RefreshSeconds;
    }

    private void Tick()
    {
        if (Input.WasKeyPressed(KeyCode.F1))
            Toggle();
        if (!IsShown)
            return;
        float dt = Time.UnscaledDeltaTime;
        _graph!.Add(dt * 1000f);
        _frameSum += dt;
        _frameCount++;
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshSeconds)
            return;
        _sinceRefresh = 0;
        _label!.Text = Describe();
        _samples!.Text = DescribeSamples();
        _frameSum = 0;
        _frameCount = 0;
    }

    private string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        float frame = _frameCount > 0 ? _frameSum / _frameCount : 0;
        _text.Clear();
        _text.Append(c, $"FPS {(frame > 0 ? 1 / frame : 0):0}   frame {frame * 1000:0.0} ms\n");
        _text.Append(c, $"Lua memory {Known(_luaMemoryKb(), "0 KB")}\n");
        _text.Append(c, $"pending events {HostCounters.PendingEvents}   active tweens {HostCounters.ActiveTweens}\n");
        _text.Append(c, $"draw calls {RenderSystem.Current.DrawCommandsLastFrame}   bundles open {HostCounters.OpenBundles}");
        return _text.ToString();
    }

    private string DescribeSamples()
    {
        _text.Clear();
        ProfilerLines.Append(_text, EngineContext.Current.Subsystem<FrameProfiler>().LastFrame, ShownSamples);
        // The lines start with a line break, as they follow other lines elsewhere.
        return _text.ToString().TrimStart('\n');
    }

    private static string Known(double? value, string format = "0") =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "?";

    private void Build()
    {
        var canvas = OverlayUi.Canvas("MoonhostDebugOverlay", sortingOrder: 900);
        _panel = OverlayUi.Rect("Panel", canvas.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-16, StripHeight));
        OverlayUi.Image(_panel, OverlayUi.Panel, raycast: false);
        var text = OverlayUi.Rect("Text", _panel.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(400, -16));
        _label = OverlayUi.Label(text, "", 17, OverlayUi.Text, Alignment.UpperLeft);
        var samples = OverlayUi.Rect("Samples", _panel.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(430, 0), new Vector2(360, -16));
        _samples = OverlayUi.Label(samples, "", 16, OverlayUi.Muted, Alignment.UpperLeft);
        BuildGraph();
        _panel.SetActive(false);
    }

    /// <summary>The graph at the right end of the strip, with its scale: a line and a figure at the 60 Hz
    /// budget and at the top.</summary>
    private void BuildGraph()
    {
        var graph = OverlayUi.Rect("Graph", _panel!.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(GraphWidth, -20));
        _graph = graph.AddComponent<FrameTimeGraph>();
        _graph.RaycastTarget = false;
        var c = CultureInfo.InvariantCulture;
        foreach (float ms in FrameTimeGraph.ScaleLines)
        {
            float at = ms / FrameTimeGraph.ScaleMilliseconds;
            var mark = OverlayUi.Rect("Scale" + ms.ToString("0", c), graph.Transform, new Vector2(0, at), new Vector2(0, at), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(80, 20));
            OverlayUi.Label(mark, ms.ToString("0.0", c) + " ms", 14, OverlayUi.Muted, Alignment.MiddleRight);
        }
    }
}
