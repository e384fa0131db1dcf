using System.Collections.Concurrent;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Finds the host's and the engine's own types by full name, for scripts that name types by string.</summary>
internal static class HostTypes
{
    private static readonly System.Reflection.Assembly[] Assemblies = [typeof(HostTypes).Assembly, typeof(EngineObject).Assembly];

    // Looked up from the main thread only, but cached for the process; a concurrent map keeps the
    // cache safe should a worker ever ask.
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string fullName) =>
        Cache.GetOrAdd(fullName, static name => TypeSearch.ByFullName(name, Assemblies));
}
