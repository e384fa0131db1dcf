namespace Moonhost.Engine;

/// <summary>
/// A service that every engine context owns one of (input, rendering, assets, …). Subsystems are
/// built by the context from <see cref="EngineSubsystems.Rows"/>, in that order, and reached with
/// <see cref="EngineContext.Subsystem{T}"/>.
/// </summary>
public interface IEngineSubsystem
{
    /// <summary>
    /// Adds this subsystem's frame-phase handlers with <see cref="EngineContext.AddPhaseHandler"/>.
    /// Called once per context, right after every row of the table was built and in table order, so
    /// within one phase the handlers of an earlier row run first and a subsystem may already look up
    /// any other here. Handlers of one subsystem run in the order it adds them.
    /// </summary>
    void RegisterPhases(EngineContext context);

    /// <summary>Called once when the context shuts down, after the quit hooks and the destruction of every
    /// object, in table order (pending work is finished here: files written, devices closed).</summary>
    void Shutdown() { }
}
