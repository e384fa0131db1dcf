using System.Runtime.Versioning;

namespace Moonhost.Pack.Publish;

/// <summary>The shell script end users run: the bundled player on the bundled game, with the bundled shared
/// libraries found before any of the system's.</summary>
internal static class Launcher
{
    public const string PlayerProgram = "player/moonhost";
    public const string GamePackage = "game.zip";
    public const string LibraryFolder = "lib";

    /// <summary>Writes the launcher <paramref name="path"/>, executable by everyone.</summary>
    [SupportedOSPlatform("linux")]
    public static void Write(string path)
    {
        // The script finds its folder through the link it may be started by, so a link on the desktop or
        // in ~/bin works too. Arguments go to the player after the game, so its options (--help) work.
        File.WriteAllText(path, $$"""
            #!/bin/sh
            # Starts the game with the player and the shared libraries shipped beside this script.
            here=$(dirname "$(readlink -f "$0")")
            LD_LIBRARY_PATH="$here/{{LibraryFolder}}${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}"
            export LD_LIBRARY_PATH
            exec "$here/{{PlayerProgram}}" "$here/{{GamePackage}}" "$@"

            """.Replace("\r\n", "\n"));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }
}
