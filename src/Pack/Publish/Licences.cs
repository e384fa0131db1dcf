namespace Moonhost.Pack.Publish;

/// <summary>
/// The licence texts of the files a published game takes from this machine's packages (the shared
/// libraries, the default font): each package's copyright file, as the distribution ships it.
/// </summary>
internal static class Licences
{
    public const string FolderName = "licenses";

    /// <summary>Copies the copyright file of each package owning one of <paramref name="files"/> into
    /// <paramref name="folder"/> as &lt;package&gt;.txt; returns a warning for each file whose package or
    /// copyright file was not found.</summary>
    public static List<string> Write(IEnumerable<string> files, string folder)
    {
        var warnings = new List<string>();
        Directory.CreateDirectory(folder);
        foreach (var file in files)
        {
            string? package = OwningPackage(file) ?? OwningPackage(RealPath(file));
            string? copyright = package == null ? null : Path.Combine("/usr/share/doc", package, "copyright");
            if (copyright == null || !File.Exists(copyright))
            {
                warnings.Add($"no licence text found for {file} (it belongs to no installed package with a copyright file); add its licence to the published folder yourself.");
                continue;
            }
            File.Copy(copyright, Path.Combine(folder, package + ".txt"), overwrite: true);
        }
        return warnings;
    }

    /// <summary>The file's path with every link resolved, folders too (on merged-/usr systems the packages
    /// own /usr/lib/..., while the loader names /lib/...).</summary>
    private static string RealPath(string file)
    {
        var readlink = ChildProcess.Run("readlink", ["-f", file], "it comes with coreutils");
        return readlink.ExitCode == 0 ? readlink.Output.Trim() : file;
    }

    private static string? OwningPackage(string file)
    {
        ChildProcess.Result dpkg;
        try
        {
            dpkg = ChildProcess.Run("dpkg", ["-S", file], "it is the Debian package manager");
        }
        catch (PublishException)
        {
            return null; // not a Debian-based build machine: no package owns anything
        }
        // "liblua5.3-0:amd64: /usr/lib/x86_64-linux-gnu/liblua5.3.so.0.0.0"
        string line = dpkg.Output.Split('\n')[0];
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (dpkg.ExitCode != 0 || colon <= 0)
            return null;
        string package = line[..colon];
        int arch = package.IndexOf(':');
        return arch < 0 ? package : package[..arch];
    }
}
