namespace Moonhost.Pack.Publish;

/// <summary>What to publish and where: a game source folder, shipped with a player, for end users.</summary>
public sealed record PublishOptions(string SourceFolder)
{
    /// <summary>Where the folder and its archive go. Default: &lt;source&gt;/build/publish.</summary>
    public string? OutputFolder { get; init; }

    /// <summary>A self-contained linux-x64 player folder to ship; null publishes one from the Moonhost
    /// source checkout this packer runs from.</summary>
    public string? PlayerFolder { get; init; }

    /// <summary>Progress lines go here; null keeps quiet.</summary>
    public TextWriter? Progress { get; init; }

    /// <summary>Reports the run instead of <see cref="Progress"/>, such as progress bars on a terminal.</summary>
    public IPackReport? Report { get; init; }

    public string ResolvedOutputFolder => OutputFolder ?? Path.Combine(SourceFolder, "build", "publish");
}

/// <summary>What a publish run produced: the folder, its .tar.gz, the launcher inside the folder, the shared
/// libraries shipped in its lib/ and anything the user should know (a library without a licence file).</summary>
public sealed record PublishResult(string Folder, string Archive, string Launcher, IReadOnlyList<string> SharedLibraries, IReadOnlyList<string> Warnings);

/// <summary>The game cannot be published as things stand; the message names what is missing and the fix.</summary>
public sealed class PublishException(string message) : Exception(message);
