namespace Moonhost.Engine;

/// <summary>A skeleton file that cannot be used; the message names the file and the JSON path of the bad entry.</summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"Skeleton file '{file}': {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
    }

    public string File { get; }

    /// <summary>Where in the file the problem is, as "$.animations[0].channels[2].keys[1].t".</summary>
    public string JsonPath { get; }
}
