using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.Publish;

/// <summary>
/// A folder laid out as the root of a bare Debian system: only the shared libraries of the packages every
/// Debian and Ubuntu system has (libc6, libgcc-s1, libstdc++6, zlib1g), a shell and the few tools a launcher
/// script uses. No .NET, no Lua, no ENet, no fonts, no loader cache. Programs run in it through a user
/// namespace (<c>unshare -r</c>) and <c>chroot</c>, so no root rights are needed.
/// </summary>
public sealed partial class BaseSystemRoot
{
    private static readonly string[] BasePackages = ["libc6", "libgcc-s1", "libstdc++6", "zlib1g"];
    private static readonly string[] Tools = ["sh", "readlink", "dirname", "env"];

    public BaseSystemRoot(string folder)
    {
        Folder = folder;
        string libs = Path.Combine(folder, "usr", "lib", "x86_64-linux-gnu");
        Directory.CreateDirectory(libs);
        Directory.CreateDirectory(Path.Combine(folder, "usr", "bin"));
        foreach (var dir in new[] { "proc", "dev", "tmp" })
            Directory.CreateDirectory(Path.Combine(folder, dir));
        // The merged-/usr layout of current Debian and Ubuntu, so the loader's built-in paths find the libraries.
        File.CreateSymbolicLink(Path.Combine(folder, "lib"), "usr/lib");
        File.CreateSymbolicLink(Path.Combine(folder, "lib64"), "usr/lib");
        File.CreateSymbolicLink(Path.Combine(folder, "bin"), "usr/bin");
        foreach (var file in Run("dpkg", ["-L", .. BasePackages]).Output.Split('\n').Where(f => LibraryPath().IsMatch(f)))
            File.Copy(file, Path.Combine(libs, Path.GetFileName(file)), overwrite: true);
        File.Copy("/lib64/ld-linux-x86-64.so.2", Path.Combine(folder, "usr", "lib", "ld-linux-x86-64.so.2"));
        foreach (var tool in Tools)
            File.Copy(Path.Combine("/usr/bin", tool), Path.Combine(folder, "usr", "bin", tool));
    }

    public string Folder { get; }

    /// <summary>The host path of <paramref name="path"/> inside the root.</summary>
    public string HostPath(string path) => Path.Combine(Folder, path.TrimStart('/'));

    /// <summary>Runs <paramref name="program"/> (a path inside the root) with only the environment given, PATH
    /// limited to the root's /usr/bin; /proc and /dev are the host's, as on any running system.</summary>
    public PlayerProcess.Result RunInside(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        string[] inner = ["/usr/bin/env", "-i", "PATH=/usr/bin:/bin", .. environment.Select(e => $"{e.Key}={e.Value}"), program, .. args];
        return Run("unshare", ["-r", "-m", "sh", "-c",
            "r=$1; shift; mount --rbind /proc \"$r/proc\" && mount --rbind /dev \"$r/dev\" && exec chroot \"$r\" \"$@\"", "sh", Folder, .. inner], timeout);
    }

    public static PlayerProcess.Result Run(string program, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} could not be started.");
        return PlayerProcess.Finish(process, timeout ?? TimeSpan.FromSeconds(60));
    }

    [GeneratedRegex(@"^(/usr)?/lib/x86_64-linux-gnu/[^/]+\.so[.0-9]*$")]
    private static partial Regex LibraryPath();
}
