using System.Runtime.CompilerServices;

namespace Moonhost.Tests.Engine;

// Every engine test runs with stamped caches cross-checked: a cache that would serve a value
// the scene no longer matches throws instead of passing by luck.
internal static class CacheChecksSwitch
{
    [ModuleInitializer]
    internal static void TurnOn() => AppContext.SetSwitch("Moonhost.Engine.CheckCaches", true);
}
