namespace Moonhost.Engine;

/// <summary>
/// A bundle name, package entry or content path would leave the folder it must stay in (it is
/// absolute, climbs with "..", or resolves elsewhere). Such names are refused, never followed.
/// </summary>
public sealed class AssetPathException(string path, string folder)
    : Exception($"The path '{path}' leaves the folder '{folder}'; content names must be relative and stay inside their folder.")
{
    public string PathName { get; } = path;
}
