namespace Moonhost.Engine;

/// <summary>Steps every enabled particle system of one engine context once per frame, after the animation system.</summary>
public sealed class ParticleSimulation : IEngineSubsystem
{
    readonly SnapshotList<ParticleSystem> _systems = new();

    internal ParticleSimulation(EngineContext context) { }

    /// <summary>The simulation of a context.</summary>
    public static ParticleSimulation For(EngineContext context) => context.Subsystem<ParticleSimulation>();

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.Update, Update);

    /// <summary>Systems being simulated now.</summary>
    public int Count => _systems.Count;

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var system in _systems.Snapshot())
        {
            if (!system.IsActiveAndEnabled) continue;
            try { system.Simulate(dt); }
            catch (Exception e) { Log.Exception(e, system); }
        }
    }
}
