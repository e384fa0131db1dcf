namespace Moonhost.Tests;

/// <summary>Classes that draw from the process-wide engine random generator and expect a seeded sequence run
/// one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class EngineRandomCollection
{
    public const string Name = "Engine random";
}
