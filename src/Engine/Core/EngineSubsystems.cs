namespace Moonhost.Engine;

/// <summary>The subsystems every engine context is built with: a new engine feature is a folder under
/// src/Engine plus one row here.</summary>
internal static class EngineSubsystems
{
    /// <summary>
    /// One row per subsystem: <c>static c =&gt; new MySubsystem(c),</c> where MySubsystem implements
    /// <see cref="IEngineSubsystem"/> and takes the context. A context builds every row in this order
    /// (a constructor may look up rows above its own with <see cref="EngineContext.Subsystem{T}"/>),
    /// then calls <see cref="IEngineSubsystem.RegisterPhases"/> in the same order; so the order of the
    /// rows is the order of the subsystems' handlers inside every frame phase. Place a new row by
    /// what its handlers must run after, not at the end by habit. A type appears at most once.
    /// </summary>
    internal static readonly Func<EngineContext, IEngineSubsystem>[] Rows =
    [
        // Call-ins are delivered before finished loads complete, both first thing in the frame.
        static c => new CallInQueue(c),
        static c => new AssetState(c),
        // Canvases take the new screen size before input is read and dispatched against them.
        static c => new RenderSystem(c),
        static c => new InputState(c, c.InputDevice),
        // Typing reaches an open on-screen keyboard in the frame it was read.
        static c => new OnScreenKeyboards(c),
        // Layout runs inside the render system's canvas update, before meshes rebuild.
        static c => new LayoutRebuilder(c),
        // Dispatch reads the polled input and raycasts the placed canvases.
        static c => new UIEventSystem(c),
        // Collision queries; no phase work (moved colliders are re-placed by the next query).
        static c => new PhysicsWorld(c),
        // Sound advances before the frame's hooks read playback times, and mixes after the late hooks
        // have moved sources and listeners; it depends on no other row.
        static c => new AudioSystem(c),
        // Navigation has no frame phase: a query rebuilds the mesh when its surfaces changed.
        static c => new NavigationSystem(c),
        // Clips pose the objects after the per-frame hooks, before the skeletons and particles read them.
        static c => new AnimationSystem(c),
        // Skeletons step after the per-frame hooks (where scripts start animations), before the canvas update.
        static c => new SkeletonSystem(c),
        // Particles are born at the emitters as this frame's clips posed them.
        static c => new ParticleSimulation(c),
        // Saves the frame's preference changes after everything else of the frame made them.
        static c => new PlayerPreferences(c),
        // Last: the frame's samples close after everything else of the frame.
        static c => new FrameProfiler(c),
    ];
}
