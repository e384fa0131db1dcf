namespace Moonhost.Engine;

/// <summary>
/// Emits and moves particles on its object: start values, emission (rate over time and bursts over a
/// cycle of <see cref="ParticleMainModule.Duration"/>), an emission shape, gravity, and colour and size over
/// lifetime. Simulated after the per-frame hooks at <see cref="ParticleMainModule.SimulationSpeed"/> times the
/// frame time, with the engine's random numbers (seed <see cref="EngineRandom"/> for repeatable runs). A
/// <see cref="ParticleSystemRenderer"/> on the same object draws it. Calls taking withChildren also reach
/// the systems in the object's children.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    [EditorField] ParticleMainModule main = new();
    [EditorField] ParticleEmissionModule emission = new();
    [EditorField] ParticleShapeModule shape = new();
    [EditorField] ParticleColorOverLifetimeModule colorOverLifetime = new();
    [EditorField] ParticleSizeOverLifetimeModule sizeOverLifetime = new();

    Particle[] _particles = [];
    int _count;
    float _time;
    float _emitDebt;
    int[] _burstsFired = [];
    bool _emitting;
    bool _paused;
    readonly List<ParticleSystem> _family = [];

    public ParticleMainModule Main => main;
    public ParticleEmissionModule Emission => emission;
    public ParticleShapeModule Shape => shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Still emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting or showing particles, and not paused.</summary>
    public bool IsPlaying => !_paused && (_emitting || _count > 0);

    public bool IsPaused => _paused;

    /// <summary>Neither emitting nor showing particles.</summary>
    public bool IsStopped => !_emitting && _count == 0;

    protected internal override void OnEnable()
    {
        ParticleSimulation.For(Context).Add(this);
        if (main.PlayOnAwake && IsStopped) PlaySelf();
    }

    protected internal override void OnDisable() => ParticleSimulation.For(Context).Remove(this);

    /// <summary>Starts emitting from the beginning of a cycle (resumes a paused system where it was).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s.PlaySelf();
    }

    void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_emitting) return;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        ResetBursts();
    }

    /// <summary>Ends emission; with <see cref="ParticleStopBehavior.StopEmitting"/> the live particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Family(withChildren))
        {
            s._emitting = false;
            s._paused = false;
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) s._count = 0;
        }
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s._count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            if (!s.IsStopped) s._paused = true;
    }

    /// <summary>Whether it still emits or shows particles (or, with children, any of them does).</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            if (s._emitting || s._count > 0) return true;
        return false;
    }

    /// <summary>Copies up to <paramref name="particles"/>.Length live particles, with their remaining lifetimes; returns how many.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (up to the maximum).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Clamp(size, 0, Math.Min(particles.Length, Capacity()));
        Array.Copy(particles, _particles, n);
        _count = n;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not it plays.</summary>
    public void Emit(int count)
    {
        var placement = Placement();
        for (int i = 0; i < count; i++) Spawn(placement);
    }

    /// <summary>The live particles in place, for the renderers.</summary>
    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>A particle's size and colour now: its start values through size and colour over lifetime.</summary>
    internal (float Size, Color Color) Appearance(in Particle p)
    {
        float age = p.NormalizedAge;
        float size = sizeOverLifetime.Enabled ? p.StartSize * sizeOverLifetime.Size.Evaluate(age, p.RandomValue) : p.StartSize;
        var color = colorOverLifetime.Enabled ? p.StartColor * colorOverLifetime.Color.Evaluate(age, p.RandomValue) : p.StartColor;
        return (size, color);
    }

    /// <summary>This system, and with children every system below it (active or not).</summary>
    List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(true, _family);
        else _family.Add(this);
        return _family;
    }

    /// <summary>The particle array, sized to the maximum on first use and when the maximum changes.</summary>
    int Capacity()
    {
        int max = Math.Max(0, main.MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
        return max;
    }

    void ResetBursts()
    {
        if (_burstsFired.Length != emission.Bursts.Count) _burstsFired = new int[emission.Bursts.Count];
        else Array.Clear(_burstsFired);
    }
}
