using System.Diagnostics;

namespace Moonhost.Engine;

/// <summary>
/// Named samples of one context's frames. Code brackets work with <see cref="Profiler.BeginSample"/>
/// and <see cref="Profiler.EndSample"/>; at the end of each frame the totals per name become
/// <see cref="LastFrame"/> (in order of first use) and the next frame starts from zero. Samples still
/// open when the frame ends are closed there, with one warning per name. The engine's own phases
/// ("Update", "Late update", "Canvas update", "Render") are samples too.
/// </summary>
public sealed class FrameProfiler : IEngineSubsystem
{
    private readonly Dictionary<string, int> _slotOf = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly List<(long Ticks, int Calls)> _running = [];
    private readonly List<(int Slot, long Start)> _open = [];
    private readonly HashSet<string> _warnedOpen = new(StringComparer.Ordinal);
    private ProfilerSample[] _lastFrame = [];
    private int _lastFrameCount;

    internal FrameProfiler(EngineContext context) { }

    public bool Enabled { get; set; } = true;

    /// <summary>The samples of the last finished frame, in order of first use (names not used in it are left out).</summary>
    public ReadOnlySpan<ProfilerSample> LastFrame => _lastFrame.AsSpan(0, _lastFrameCount);

    /// <summary>Samples begun and not yet ended.</summary>
    public int OpenCount => _open.Count;

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.Cleanup, EndFrame);

    public void Begin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Enabled)
            return;
        if (!_slotOf.TryGetValue(name, out int slot))
        {
            slot = _names.Count;
            _slotOf.Add(name, slot);
            _names.Add(name);
            _running.Add((0, 0));
        }
        _open.Add((slot, Stopwatch.GetTimestamp()));
    }

    /// <summary>Begins a sample that <see cref="EndScope"/> ends, whatever its callee left open.</summary>
    internal int BeginScope(string name)
    {
        int depth = _open.Count;
        Begin(name);
        return depth;
    }

    /// <summary>Ends the sample begun by <see cref="BeginScope"/> and any sample opened inside it and left open
    /// (a script's unbalanced BeginSample stays inside the phase it was made in).</summary>
    internal void EndScope(int depth)
    {
        long now = Stopwatch.GetTimestamp();
        CloseLeftOpen(depth + 1, now, "at the end of its frame phase");
        if (_open.Count > depth)
            Close(now);
    }

    private void CloseLeftOpen(int depth, long now, string where)
    {
        while (_open.Count > depth)
        {
            string name = _names[_open[^1].Slot];
            if (_warnedOpen.Add(name))
                Log.Warning($"Profiler sample \"{name}\" was still open {where}; it is closed there. End every BeginSample with an EndSample in the same frame.");
            Close(now);
        }
    }

    /// <summary>Ends the innermost open sample.</summary>
    /// <exception cref="InvalidOperationException">No sample is open.</exception>
    public void End()
    {
        if (_open.Count == 0)
        {
            if (!Enabled)
                return;
            throw new InvalidOperationException("Profiler.EndSample was called with no sample open; call BeginSample(name) first.");
        }
        Close(Stopwatch.GetTimestamp());
    }

    private void Close(long now)
    {
        var (slot, start) = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        var (ticks, calls) = _running[slot];
        _running[slot] = (ticks + (now - start), calls + 1);
    }

    private void EndFrame()
    {
        CloseLeftOpen(0, Stopwatch.GetTimestamp(), "at the end of the frame");
        if (_lastFrame.Length < _names.Count)
            _lastFrame = new ProfilerSample[_names.Count * 2];
        _lastFrameCount = 0;
        for (int slot = 0; slot < _running.Count; slot++)
        {
            var (ticks, calls) = _running[slot];
            if (calls == 0)
                continue;
            _lastFrame[_lastFrameCount++] = new ProfilerSample(_names[slot], ticks * 1000.0 / Stopwatch.Frequency, calls);
            _running[slot] = (0, 0);
        }
    }
}
