namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// Tests that run the player in a real window under Xvfb take turns: each draws through software GL,
/// and several at once on a busy machine slow one another past their time limits.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowRuns
{
    public const string Name = "Player runs in a window";
}
