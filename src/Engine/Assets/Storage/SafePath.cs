namespace Moonhost.Engine;

/// <summary>Joins a folder and a relative content name, refusing any name that would escape the folder.</summary>
public static class SafePath
{
    /// <summary>True when <paramref name="name"/> is relative, uses no "." or ".." segment and no backslash.</summary>
    public static bool IsContained(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains('\0') || Path.IsPathRooted(name))
            return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment is "." or "..")
                return false;
        }
        return true;
    }

    /// <summary>The full path of <paramref name="name"/> inside <paramref name="folder"/>.</summary>
    /// <exception cref="AssetPathException">The name is not contained in the folder.</exception>
    public static string Combine(string folder, string name)
    {
        if (!IsContained(name))
            throw new AssetPathException(name, folder);
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new AssetPathException(name, folder);
        return full;
    }
}
