namespace Moonhost.Pack.Publish;

/// <summary>
/// The self-contained linux-x64 player a published game ships: a folder the game team names, or one
/// published from the Moonhost source checkout the packer runs from.
/// </summary>
internal static class PlayerFolder
{
    public const string RuntimeIdentifier = "linux-x64";

    /// <summary>The player's own program, native script library and runtime: without one of them it cannot run.</summary>
    private static readonly string[] RequiredFiles = ["moonhost", "moonhost.dll", "libmoonlua.so", "libcoreclr.so", "libhostfxr.so"];

    private static readonly string ProjectInCheckout = Path.Combine("src", "Player", "Player.csproj");

    /// <summary>The full path of <paramref name="folder"/> once it holds every file a self-contained player has.</summary>
    /// <exception cref="PublishException">A file is missing; the message names it.</exception>
    public static string Check(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
            throw new PublishException($"The player folder '{full}' does not exist.");
        foreach (var file in RequiredFiles)
        {
            if (!File.Exists(Path.Combine(full, file)))
                throw new PublishException($"The player folder '{full}' has no {file}; it must be a self-contained {RuntimeIdentifier} player " +
                    $"(dotnet publish src/Player -c Release -r {RuntimeIdentifier} --self-contained).");
        }
        return full;
    }

    /// <summary>Publishes the player of the checkout at or above this packer (else the working folder) and
    /// returns its folder. The build goes to the checkout's artifacts/, so the next publish is incremental and
    /// the checkout's own bin/ and obj/ stay as they are.</summary>
    /// <exception cref="PublishException">There is no checkout, no dotnet, or the build fails (its output is in the message).</exception>
    public static string Publish(IPackReport report)
    {
        string checkout = FindCheckout()
            ?? throw new PublishException("No player to ship: give --player <folder> (a self-contained " + RuntimeIdentifier + " player) " +
                "or run moonpack from a Moonhost source checkout, where it publishes the player itself.");
        string artifacts = Path.Combine(checkout, "artifacts", "player-" + RuntimeIdentifier);
        string output = Path.Combine(artifacts, "publish");
        if (Directory.Exists(output))
            Directory.Delete(output, recursive: true); // a file the player no longer has must not be shipped
        const string Stage = "Publishing the player";
        report.Line($"Publishing the player ({RuntimeIdentifier}, self-contained) from {checkout}");
        report.Step(Stage, 0, 1, null);
        // No build servers: they would outlive this run and keep its output pipes open.
        var result = ChildProcess.Run("dotnet",
            ["publish", Path.Combine(checkout, ProjectInCheckout), "-c", "Release", "-r", RuntimeIdentifier, "--self-contained",
             "-p:PublishReadyToRun=true", "--artifacts-path", artifacts, "-o", output, "--disable-build-servers", "-nologo", "-v", "quiet"],
            "the .NET SDK is needed to publish the player from source (or give --player <folder>)");
        if (result.ExitCode != 0)
            throw new PublishException($"Publishing the player failed (dotnet publish exit code {result.ExitCode}):\n{(result.Output + result.Error).Trim()}");
        report.Step(Stage, 1, 1, null);
        return Check(output);
    }

    private static string? FindCheckout()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, ProjectInCheckout)))
                    return dir.FullName;
            }
        }
        return null;
    }
}
