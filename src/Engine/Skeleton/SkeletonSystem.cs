namespace Moonhost.Engine;

/// <summary>
/// Steps every enabled skeleton component of one engine context once per frame, after the per-frame
/// hooks (so animations that scripts set in their update show in the same frame) and before the canvas
/// update rebuilds UI meshes.
/// </summary>
public sealed class SkeletonSystem : IEngineSubsystem
{
    readonly EngineContext _context;
    readonly SnapshotList<ISkeletonStepper> _steppers = new();

    internal SkeletonSystem(EngineContext context) => _context = context;

    public void RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.Update, Step);

    /// <summary>The system of a context.</summary>
    public static SkeletonSystem For(EngineContext context) => context.Subsystem<SkeletonSystem>();

    /// <summary>Skeleton components stepped each frame.</summary>
    public int Count => _steppers.Count;

    internal void Add(ISkeletonStepper stepper)
    {
        _steppers.Remove(stepper);
        _steppers.Add(stepper);
    }

    internal void Remove(ISkeletonStepper stepper) => _steppers.Remove(stepper);

    void Step()
    {
        float dt = _context.Clock.DeltaTime;
        foreach (var stepper in _steppers.Snapshot())
        {
            // One disabled or destroyed by an earlier one's callbacks in this walk sits it out.
            if (stepper is not Behaviour { IsAlive: true, IsActiveAndEnabled: true } behaviour)
                continue;
            try
            {
                stepper.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, behaviour);
            }
        }
    }
}
