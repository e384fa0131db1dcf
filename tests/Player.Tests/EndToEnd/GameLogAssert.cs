namespace Moonhost.Tests.Player.EndToEnd;

public static class GameLogAssert
{
    /// <summary>Each text occurs in the log after the one before it.</summary>
    public static void InOrder(string log, params string[] expected)
    {
        int at = 0;
        foreach (var line in expected)
        {
            int found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"Expected \"{line}\" after position {at} of the game log:\n{log}");
            at = found + line.Length;
        }
    }
}
