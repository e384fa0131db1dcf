using System.Runtime.CompilerServices;

namespace Moonhost.Engine;

/// <summary>
/// Hooks animation and particles into a context's frame in one place and a fixed order: clips first, so a
/// clip that moves an emitter is seen by the particles born in the same frame.
/// </summary>
internal sealed class MotionSubsystems
{
    static readonly ConditionalWeakTable<EngineContext, MotionSubsystems> s_all = new();

    MotionSubsystems(EngineContext context)
    {
        context.AddPhaseHandler(FramePhase.Update, Animation.Update);
        context.AddPhaseHandler(FramePhase.Update, Particles.Update);
    }

    public AnimationSystem Animation { get; } = new();

    public ParticleSimulation Particles { get; } = new();

    public static MotionSubsystems For(EngineContext context) => s_all.GetValue(context, static c => new MotionSubsystems(c));
}
