using System.Text.Json;
using System.Xml.Linq;

namespace Moonhost.Pack.Publish;

/// <summary>
/// The licence texts of the NuGet packages inside the player (the .NET runtime pack, the window, physics and
/// image libraries), as their packages in this machine's NuGet folder carry them: a list of every package
/// with its licence, and each licence or notices file the package holds, under licenses/nuget/&lt;id&gt;/.
/// </summary>
internal static class NuGetLicences
{
    public const string ListName = "nuget-packages.txt";
    private const string RuntimePackPrefix = "runtimepack.";

    /// <summary>Writes the list and the files for the packages <c>moonhost.deps.json</c> of
    /// <paramref name="player"/> names; returns a warning for each package not found here.</summary>
    public static List<string> Write(string player, string licences)
    {
        var warnings = new List<string>();
        var list = new List<string>();
        string root = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } configured
            ? configured
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        foreach (var (id, version) in Packages(Path.Combine(player, "moonhost.deps.json")))
        {
            string folder = Path.Combine(root, id.ToLowerInvariant(), version);
            string nuspec = Path.Combine(folder, id.ToLowerInvariant() + ".nuspec");
            if (!File.Exists(nuspec))
            {
                warnings.Add($"no licence text found for the NuGet package {id} {version} (not in {root}); add its licence to the published folder yourself.");
                continue;
            }
            var files = Directory.EnumerateFiles(folder)
                .Where(f => Path.GetFileName(f).StartsWith("LICEN", StringComparison.OrdinalIgnoreCase) ||
                            Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).ToList();
            string target = Path.Combine(licences, "nuget", id);
            foreach (var file in files)
            {
                Directory.CreateDirectory(target);
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
            string? licence = LicenceOf(nuspec);
            if (licence == null)
            {
                licence = "no licence declared" + (ProjectOf(nuspec) is { } project ? $" (project {project})" : "");
                warnings.Add($"the NuGet package {id} {version} declares no licence; check its terms before you ship.");
            }
            list.Add($"{id} {version}: {licence}{(files.Count > 0 ? $" (nuget/{id}/: {string.Join(", ", files.Select(Path.GetFileName))})" : "")}");
        }
        Directory.CreateDirectory(licences);
        File.WriteAllLines(Path.Combine(licences, ListName), list);
        return warnings;
    }

    /// <summary>The packages and the runtime pack a deps file lists, as (id, version).</summary>
    private static IEnumerable<(string Id, string Version)> Packages(string depsFile)
    {
        if (!File.Exists(depsFile))
            throw new PublishException($"The player has no {Path.GetFileName(depsFile)}, so the packages it ships are unknown.");
        using var deps = JsonDocument.Parse(File.ReadAllBytes(depsFile));
        if (!deps.RootElement.TryGetProperty("libraries", out var libraries))
            yield break;
        foreach (var library in libraries.EnumerateObject())
        {
            string type = library.Value.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            int slash = library.Name.IndexOf('/');
            if (slash <= 0 || type is not ("package" or "runtimepack"))
                continue;
            string id = library.Name[..slash];
            yield return (type == "runtimepack" && id.StartsWith(RuntimePackPrefix, StringComparison.Ordinal) ? id[RuntimePackPrefix.Length..] : id,
                library.Name[(slash + 1)..]);
        }
    }

    /// <summary>The licence expression the nuspec declares ("MIT"), the licence file it names, or (older
    /// packages) the address of the licence.</summary>
    private static string? LicenceOf(string nuspec)
    {
        if (Element(nuspec, "license") is { } licence)
            return (string?)licence.Attribute("type") == "file" ? "licence in " + licence.Value.Trim() : licence.Value.Trim();
        return Element(nuspec, "licenseUrl") is { } url ? "licence at " + url.Value.Trim() : null;
    }

    private static string? ProjectOf(string nuspec) => Element(nuspec, "projectUrl")?.Value.Trim();

    private static XElement? Element(string nuspec, string name) =>
        XDocument.Load(nuspec).Descendants().FirstOrDefault(e => e.Name.LocalName == name);
}
