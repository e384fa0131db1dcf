namespace Moonhost.Tests;

/// <summary>
/// Tests that open the real window. The window library holds one window per process, so they run
/// one at a time; keep them few and short.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
