using System.Reflection;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// The component types that scenes name live in the engine and the host assemblies. Registering just
/// those two spares the first scene the scan of every loaded assembly (the framework's too) that a
/// name not yet known costs, about 60 ms; and since it needs no window, a session starts it on a
/// worker while the window opens. The boot registers them again on its own thread, which waits for
/// the worker's scan or finds it done, so the boot never depends on the worker.
/// </summary>
internal static class ComponentScan
{
    private static readonly Assembly[] s_assemblies = [typeof(Component).Assembly, typeof(Host.SplashScene).Assembly];

    // A task, not a bare work item: should the scan throw, the boot's own call meets the fault, not the process.
    public static void StartEarly() => _ = Task.Run(Register);

    public static void Register()
    {
        foreach (var assembly in s_assemblies)
            ComponentTypes.Register(assembly);
    }
}
