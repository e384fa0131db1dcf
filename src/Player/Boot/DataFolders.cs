namespace Moonhost.Player;

/// <summary>The writable data folder of a game: one folder per game id under the user's data folder.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/moonhost/&lt;id&gt; (or ~/.local/share/moonhost/&lt;id&gt;) on Linux, the local
    /// application data folder elsewhere.</summary>
    /// <exception cref="PlayerBootException">The id is not a plain name, so it cannot name a folder safely.</exception>
    public static string Default(string gameId)
    {
        if (!IsPlainName(gameId))
            throw new PlayerBootException($"The game id \"{gameId}\" cannot name a data folder; use letters, digits, '.', '-' and '_' only, or pass --data DIR.");
        return Path.Combine(UserDataRoot(), "moonhost", gameId);
    }

    private static string UserDataRoot()
    {
        if (!OperatingSystem.IsLinux())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    // The id comes from the game's own file; it must not climb out of the data root ("..", "/").
    private static bool IsPlainName(string id) =>
        id.Length is > 0 and <= 128 && id != "." && id != ".." &&
        id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');
}
