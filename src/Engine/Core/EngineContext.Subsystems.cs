namespace Moonhost.Engine;

public sealed partial class EngineContext
{
    private IEngineSubsystem[] subsystems = [];

    /// <summary>The subsystems of this context, in table order (see <see cref="EngineSubsystems.Rows"/>).</summary>
    public IReadOnlyList<IEngineSubsystem> Subsystems => subsystems;

    /// <summary>This context's subsystem of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No row of the subsystem table builds a <typeparamref name="T"/>,
    /// or it is asked for by a row above its own while the context is being built.</exception>
    public T Subsystem<T>() where T : class, IEngineSubsystem
    {
        // Every context builds the same rows in the same order, so a type's slot is found once.
        int slot = SubsystemSlot<T>.Index;
        if (slot >= 0 && slot < subsystems.Length && subsystems[slot] is T found)
            return found;
        for (int i = 0; i < subsystems.Length; i++)
        {
            if (subsystems[i] is T match)
            {
                SubsystemSlot<T>.Index = i;
                return match;
            }
        }
        throw new InvalidOperationException(
            $"The engine context has no {typeof(T).Name} subsystem yet; add a row for it to EngineSubsystems.Rows, below the rows it uses.");
    }

    private IEngineSubsystem[] BuildSubsystems()
    {
        var rows = EngineSubsystems.Rows;
        var built = new IEngineSubsystem[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Published row by row, so a constructor can look up the rows above its own.
            subsystems = built[..i];
            built[i] = rows[i](this);
        }
        subsystems = built;
        foreach (var subsystem in built)
            subsystem.RegisterPhases(this);
        return built;
    }

    private static class SubsystemSlot<T>
    {
        internal static int Index = -1;
    }
}
