using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>What to pack and where to put it.</summary>
public sealed record PackOptions(string SourceFolder)
{
    public const string DefaultPlatform = "Linux";

    /// <summary>The build folder; the set lands in its &lt;platform&gt;/ subfolder. Default: &lt;source&gt;/build.</summary>
    public string? OutputFolder { get; init; }

    /// <summary>Also write the application package here: a ".zip" file (stored entries) or else a folder.</summary>
    public string? PackagePath { get; init; }

    /// <summary>Write an update set into &lt;UpdateFolder&gt;/&lt;platform&gt;/ (the writable data folder's layout)
    /// holding what differs from the set in <see cref="BasePackage"/>.</summary>
    public string? UpdateFolder { get; init; }

    /// <summary>The package (zip or folder) the update set is measured against.</summary>
    public string? BasePackage { get; init; }

    /// <summary>A PEM file with the ECDSA P-256 private key that signs the update set; null leaves it unsigned.</summary>
    public string? SigningKeyFile { get; init; }

    public string Platform { get; init; } = DefaultPlatform;

    /// <summary>Progress lines go here; null keeps quiet.</summary>
    public TextWriter? Progress { get; init; }

    /// <summary>Reports the run instead of <see cref="Progress"/>, such as progress bars on a terminal.</summary>
    public IPackReport? Report { get; init; }

    public string ResolvedOutputFolder => OutputFolder ?? Path.Combine(SourceFolder, "build");
}

/// <summary>What a pack run produced.</summary>
public sealed record PackResult(string SetFolder, GameInfo Game, IReadOnlyList<string> Written, IReadOnlyList<string> Unchanged, IReadOnlyList<string> Bundles)
{
    /// <summary>Nothing was built: the stamp of the last run showed its inputs and outputs unchanged.</summary>
    public bool UpToDate { get; init; }
}
