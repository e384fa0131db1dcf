using Moonhost.Engine;

namespace Moonhost.Pack.Publish;

/// <summary>
/// Publishes a game for end users: one folder, and a .tar.gz of it, that runs on a Debian or Ubuntu machine
/// with neither .NET nor the Lua packages: the game package, the self-contained player with the native
/// script library and the default font, the shared libraries they need beyond a base system, their
/// licence texts and a launcher. The folder is assembled beside its final place and replaces the one
/// of an earlier run only when complete.
/// </summary>
public static class Publisher
{
    public const string PlayerFolderName = "player";

    /// <summary>Left out of the shipped player: the runtime's tracing provider, which needs LTTng (no part of a
    /// base system) and is skipped by the runtime when it is absent.</summary>
    private const string TracingProvider = "libcoreclrtraceptprovider.so";

    private const string ArchiveStage = "Writing the archive";

    private static readonly string[] ReservedNames = [PlayerFolderName, Launcher.LibraryFolder, Launcher.GamePackage, Licences.FolderName];

    /// <exception cref="PackException">The game's content cannot be packed.</exception>
    /// <exception cref="PublishException">No player, a library or the default font is missing here; the message says which.</exception>
    public static PublishResult Run(PublishOptions options)
    {
        if (!OperatingSystem.IsLinux())
            throw new PublishException("Publishing runs on Linux: the shared libraries to ship are the ones this machine's loader finds.");
        string source = Path.GetFullPath(options.SourceFolder);
        string output = Path.GetFullPath(options.ResolvedOutputFolder);
        var report = options.Report ?? new PlainReport(options.Progress);
        string staging = Path.Combine(output, ".staging");
        DeleteFolder(staging);
        Directory.CreateDirectory(staging);
        try
        {
            var game = Packer.Run(new PackOptions(source) { PackagePath = Path.Combine(staging, Launcher.GamePackage), Report = report }).Game;
            string player = Path.Combine(staging, PlayerFolderName);
            CopyPlayer(options.PlayerFolder is { } given ? PlayerFolder.Check(given) : PlayerFolder.Publish(report), player, report);

            var libraries = SharedLibraries.Needed(player);
            string libraryFolder = Directory.CreateDirectory(Path.Combine(staging, Launcher.LibraryFolder)).FullName;
            int shipped = 0;
            foreach (var (soname, path) in libraries)
            {
                File.Copy(path, Path.Combine(libraryFolder, soname)); // the file the link names, under the name the loader asks for
                report.Line($"shared library {soname} from {path}");
                report.Step("Shipping shared libraries", ++shipped, libraries.Count, null);
            }
            CopyDefaultFont(player);
            string licences = Path.Combine(staging, Licences.FolderName);
            var warnings = Licences.Write(libraries.Values.Append(SystemFonts.PreferredPath), licences);
            warnings.AddRange(NuGetLicences.Write(player, licences));

            string launcherName = LauncherName(game.Id);
            Launcher.Write(Path.Combine(staging, launcherName));
            string folder = Path.Combine(output, $"{Sanitise(game.Id)}-{game.Version}-{PlayerFolder.RuntimeIdentifier}");
            ReplaceFolder(staging, folder);
            string archive = folder + ".tar.gz";
            report.Step(ArchiveStage, 0, 1, null);
            Archive.Write(folder, archive);
            report.Step(ArchiveStage, 1, 1, null);
            report.Line($"Published '{game.Name}' into {folder} (start it with ./{launcherName}) and {archive}");
            return new PublishResult(folder, archive, Path.Combine(folder, launcherName), libraries.Keys.ToList(), warnings);
        }
        finally
        {
            DeleteFolder(staging);
        }
    }

    private static void CopyPlayer(string from, string to, IPackReport report)
    {
        Directory.CreateDirectory(to);
        var files = Directory.GetFiles(from, "*", SearchOption.AllDirectories);
        for (int i = 0; i < files.Length; i++)
        {
            string relative = Path.GetRelativePath(from, files[i]);
            if (relative != TracingProvider)
            {
                string target = Path.Combine(to, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(files[i], target); // keeps the file mode: the programs stay executable
            }
            report.Step("Copying the player", i + 1, files.Length, null);
        }
    }

    private static void CopyDefaultFont(string player)
    {
        if (!File.Exists(SystemFonts.PreferredPath))
            throw new PublishException($"The default font {SystemFonts.PreferredPath} is not installed on this machine, and a published game " +
                "ships it (apt install fonts-wqy-microhei).");
        string target = Path.Combine(player, SystemFonts.ShippedPath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(SystemFonts.PreferredPath, target, overwrite: true);
    }

    /// <summary>The launcher is named after the game id, unless that would hide it or clash with the folder's own names.</summary>
    private static string LauncherName(string id)
    {
        string name = Sanitise(id);
        return name[0] is '.' or '-' || ReservedNames.Contains(name) ? "run-" + name : name;
    }

    /// <summary>The id as a file name: letters, digits, '.', '_' and '-' stay; anything else becomes '-'.</summary>
    private static string Sanitise(string id) =>
        new(id.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '-').ToArray());

    /// <summary>Moves the finished <paramref name="staging"/> folder to <paramref name="folder"/>, replacing an
    /// earlier published folder there, and never a folder that is something else.</summary>
    private static void ReplaceFolder(string staging, string folder)
    {
        if (Directory.Exists(folder))
        {
            if (!File.Exists(Path.Combine(folder, Launcher.PlayerProgram)))
                throw new PublishException($"'{folder}' exists and is not a published game; move it away or publish with another --out.");
            Directory.Delete(folder, recursive: true);
        }
        Directory.Move(staging, folder);
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
