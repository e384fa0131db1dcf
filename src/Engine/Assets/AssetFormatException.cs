namespace Moonhost.Engine;

/// <summary>
/// A bundle, package, set file or manifest is damaged, truncated or of an unknown format. The message
/// always names the file (and the entry, where one is involved) so the content can be rebuilt.
/// </summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, string problem)
        : base($"The asset file '{file}' cannot be read: {problem} Rebuild it with the packer.")
    {
        File = file;
    }

    public AssetFormatException(string file, string problem, Exception inner)
        : base($"The asset file '{file}' cannot be read: {problem} Rebuild it with the packer.", inner)
    {
        File = file;
    }

    /// <summary>The path or URL of the damaged file.</summary>
    public string File { get; }
}
