namespace Moonhost.Tests.UI.Graphics;

/// <summary>
/// Canvases also rebuild when any material in the process changed (the change count is process-wide),
/// so tests that expect a canvas to keep its batches run alone, with no other test changing materials.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MaterialChangeCollection
{
    public const string Name = "Process-wide material changes";
}
