using System.Globalization;
using System.Numerics;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// F1 toggles a corner panel with the frame-time graph, FPS, Lua memory, pending events, active
/// tweens, draw calls, open bundles and the costliest named profiler samples of the last frame. The
/// text refreshes four times a second; the graph every frame.
/// </summary>
public sealed class DebugOverlay : IPlayerFeature
{
    private const float RefreshSeconds = 0.25f;
    private const int ShownSamples = 6;

    private readonly Func<double?> _luaMemoryKb;
    private readonly StringBuilder _text = new();
    private SceneObject? _panel;
    private TextLabel? _label;
    private FrameTimeGraph? _graph;
    private float _sinceRefresh = RefreshSeconds;
    private float _frameSum;
    private int _frameCount;

    public DebugOverlay(Func<double?> luaMemoryKb) => _luaMemoryKb = luaMemoryKb;

    public bool IsShown => _panel is { IsAlive: true, ActiveSelf: true };

    public void Started(PlayerSession session)
    {
        Build();
        session.Context.AddPhaseHandler(FramePhase.Update, Tick);
    }

    /// <summary>Shows or hides the panel (F1).</summary>
    public void Toggle()
    {
        if (_panel is not { IsAlive: true })
            Build(); // a start-over clears every object, the player's own included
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
        ProfilerLines.Append(_text, EngineContext.Current.Subsystem<FrameProfiler>().LastFrame, ShownSamples);
        return _text.ToString();
    }

    private static string Known(double? value, string format = "0") =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "?";

    private void Build()
    {
        var canvas = OverlayUi.Canvas("MoonhostDebugOverlay", sortingOrder: 900);
        _panel = OverlayUi.Rect("Panel", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(430, 300));
        OverlayUi.Image(_panel, OverlayUi.Panel, raycast: false);
        var graph = OverlayUi.Rect("Graph", _panel.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 70));
        _graph = graph.AddComponent<FrameTimeGraph>();
        _graph.RaycastTarget = false;
        var text = OverlayUi.Rect("Text", _panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-20, 210));
        _label = OverlayUi.Label(text, "", 17, OverlayUi.Text, Alignment.UpperLeft);
        _panel.SetActive(false);
    }
}
