namespace Moonhost.Player;

/// <summary>The optional parts of a run, chosen by the command line.</summary>
public static class PlayerFeatures
{
    public static void AddTo(PlayerSession session, PlayerOptions options)
    {
    }
}
