/*
 * Builds a game's bundle set from its source folder, unless the stamp of the last run shows there
 * is nothing to do. Run checks that stamp first: a match goes to UpToDate, which reads only the
 * game's description and scene names and repeats the stored warnings. Otherwise it plans all
 * bundles in memory and stops on problems before it touches the set. The write order matters:
 * bundles, then the set file that lists their digests, then the version file that holds the set
 * file's digest, then the package and update set made from the finished folder, and the stamp
 * last. One IncrementalWriter serves the whole run, so its two lists become the result's.
 */
using System.Security.Cryptography;
using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// Packs a game source folder into a bundle set (bundles, the platform manifest bundle, the set and
/// version files), optionally the application package and an update set. Runs are incremental: a
/// file whose bytes would not change is not rewritten.
/// </summary>
public static class Packer
{
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <exception cref="PackException">The source folder cannot be packed; the message names the file.</exception>
    public static PackResult Run(PackOptions options)
    {
        // Full paths matter beyond file access: source, set folder and package path go into the
        // stamp key, so the same folder given in relative or absolute form yields the same key.
        string source = Path.GetFullPath(options.SourceFolder);
        string outputFolder = Path.GetFullPath(options.ResolvedOutputFolder);
        string setFolder = Path.Combine(outputFolder, options.Platform);
        string? packagePath = options.PackagePath is null ? null : Path.GetFullPath(options.PackagePath);
        var report = options.Report ?? new PlainReport(options.Progress);

        // An update set also depends on the base package and the key, so those runs always build.
        bool stamped = options.UpdateFolder is null;
        // The stamp lies beside the set folder, as in build/Linux.packstamp next to build/Linux/.
        // Inside it, the stamp would be picked up by WritePackage, which takes the folder's files,
        // and by the snapshot of the outputs.
        string stampPath = PackStamp.PathFor(outputFolder, options.Platform);
        string stampKey = PackStamp.KeyOf(source, setFolder, packagePath, options.Platform);
        string[] outputRoots = PackStamp.OutputRoots(outputFolder, setFolder, packagePath);
        if (stamped && PackStamp.Read(stampPath) is { } last && last.Matches(stampKey, source, outputFolder, outputRoots))
            return UpToDate(last, stampPath, source, outputFolder, setFolder, report);
        // Taken before anything is read, so an edit made while the build runs keeps the next run from trusting it.
        var inputs = stamped ? FileSnapshot.Take(source, PackStamp.InputRoots) : null;
        // A run that fails half-way must leave no stamp vouching for the outputs it did not finish.
        if (File.Exists(stampPath))
            File.Delete(stampPath);

        var game = ReadGame(source);
        var scenes = BuiltInScenes(source, game);
        // From here on the game carries the resolved scene list, so the game.json put into the
        // package names its scenes even when the source file lists none.
        game = game with { Scenes = scenes };
        report.Line($"Packing '{game.Name}' ({game.Id}) version {game.Version} into {setFolder}");

        var plan = BundlePlan.Build(source, scenes.Select(s => GamePackage.ScenesFolder + "/" + s + GamePackage.SceneExtension), report);
        // All problems are reported in one exception, one per line, and the check comes before the
        // first write, so the previous set stays as it was.
        if (plan.Problems.Count > 0)
            throw new PackException($"The game's content has {plan.Problems.Count} problem{(plan.Problems.Count == 1 ? "" : "s")}; nothing was written:\n" + string.Join("\n", plan.Problems));
        foreach (var warning in plan.Warnings)
            report.Line(warning);

        // Ordinal order keeps the set file's records and the progress lines the same from run to
        // run. The manifest bundle is added under the platform's name, so it is written, digested
        // and listed like the others.
        var files = new SortedDictionary<string, byte[]>(plan.Bundles, StringComparer.Ordinal)
        {
            [options.Platform] = ManifestBundle(plan.Dependencies),
        };
        var writer = new IncrementalWriter();
        int index = 0;
        foreach (var (name, bytes) in files)
        {
            bool written = writer.Write(Path.Combine(setFolder, name), bytes);
            report.Step("Writing bundles", ++index, files.Count, $"{name}: {(written ? "written" : "unchanged")} ({bytes.Length} bytes)");
        }
        // The names just written, manifest bundle included, are the ones to keep. This must come
        // before WritePackage, which would otherwise pack leftovers of earlier runs.
        foreach (var stale in IncrementalWriter.RemoveStaleBundles(setFolder, files.Keys.ToHashSet(StringComparer.Ordinal)))
            report.Line($"removed stale bundle {stale}");

        // Digest and length come from the bytes in memory, which are the same ones handed to the
        // writer above.
        var setBytes = BundleSetFile.Write(files.Select(f => new BundleSetRecord(f.Key, Md5(f.Value), f.Value.Length)));
        writer.Write(Path.Combine(setFolder, BundleSetFile.FileName), setBytes);
        // VersionFile runs before this write, so it still sees the version file of the previous
        // run.
        writer.Write(Path.Combine(setFolder, BundleSetVersionFile.FileName), VersionFile(setFolder, game.Version, setBytes));

        if (options.PackagePath is { } package)
            WritePackage(writer, package, source, game, setFolder, options.Platform, report);
        if (options.UpdateFolder is { } update)
            UpdateSet.Write(writer, update, options.BasePackage, setFolder, options.Platform, game.Version, options.SigningKeyFile, report);

        report.Line($"Done: {writer.Written.Count} written, {writer.Unchanged.Count} unchanged.");
        var bundles = files.Keys.ToList();
        // After gives null when the inputs changed during the build, and then no stamp is written.
        // As the old one is already deleted, the next run builds again.
        if (inputs is not null)
            PackStamp.After(stampKey, inputs, source, outputFolder, outputRoots, plan.Warnings, bundles)?.Write(stampPath);
        return new PackResult(setFolder, game, writer.Written, writer.Unchanged, bundles);
    }

    /// <summary>The result of the run <paramref name="stamp"/> describes, told as that run told it.</summary>
    private static PackResult UpToDate(PackStamp stamp, string stampPath, string source, string outputFolder, string setFolder, IPackReport report)
    {
        // Digests of files that have settled since are dropped from the stamp, so the next check
        // can skip reading them; with nothing to drop, the stamp is left alone.
        stamp.Settled()?.Write(stampPath);
        var game = ReadGame(source);
        game = game with { Scenes = BuiltInScenes(source, game) };
        report.Line($"Packing '{game.Name}' ({game.Id}) version {game.Version} into {setFolder}");
        foreach (var warning in stamp.Warnings)
            report.Line(warning);
        // Stamped paths are relative to the output folder and may climb out of it: with /g/build,
        // "../dist/game.zip" becomes /g/dist/game.zip.
        var outputs = stamp.Outputs.Entries.Select(e => Path.GetFullPath(Path.Combine(outputFolder, e.Path))).ToList();
        report.Line($"Up to date: nothing changed since the last run, so nothing was rebuilt ({stampPath}).");
        report.Line($"Done: 0 written, {outputs.Count} unchanged.");
        return new PackResult(setFolder, game, [], outputs, stamp.Bundles) { UpToDate = true };
    }

    /// <summary>Lower-case hexadecimal MD5 of <paramref name="bytes"/>, the digest the set file lists.</summary>
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Turns a missing or malformed game.json into a PackException, so callers handle one type for
    /// both.
    /// </summary>
    private static GameInfo ReadGame(string source)
    {
        string path = Path.Combine(source, GameInfo.FileName);
        if (!File.Exists(path))
            throw new PackException($"The game folder '{source}' has no {GameInfo.FileName}; add one with \"id\", \"name\" and \"version\".");
        try
        {
            return GameInfo.Parse(File.ReadAllBytes(path), path);
        }
        catch (InvalidDataException e)
        {
            throw new PackException(e.Message);
        }
    }

    /// <summary>The scenes of "scenes/": in the order game.json lists them, else by name.</summary>
    private static List<string> BuiltInScenes(string source, GameInfo game)
    {
        string folder = Path.Combine(source, GamePackage.ScenesFolder);
        // Only files directly in the folder count, and a missing folder gives an empty list. The
        // sort is needed because the file system promises no order.
        var found = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + GamePackage.SceneExtension).Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : [];
        // An empty list in game.json means every scene found; a non-empty one also selects, so a
        // scene file it does not name is left out of the result.
        if (game.Scenes.Count == 0)
            return found;
        foreach (var scene in game.Scenes)
        {
            // The comparison is case-sensitive, so "Intro" does not match a file named "intro",
            // whatever the file system allows.
            if (!found.Contains(scene))
                throw new PackException($"game.json lists the scene '{scene}', but '{Path.Combine(folder, scene + GamePackage.SceneExtension)}' does not exist.");
        }
        return game.Scenes.ToList();
    }

    /// <summary>
    /// Wraps the dependencies of all bundles as JSON in a bundle with a single asset, stored under
    /// ManifestAssetName.
    /// </summary>
    private static byte[] ManifestBundle(IEnumerable<KeyValuePair<string, string[]>> dependencies)
    {
        var writer = new BundleWriter();
        writer.Add(ManifestAssetName, AssetKinds.Manifest, new BundleDependencies(dependencies).ToJson());
        return writer.ToArray();
    }

    /// <summary>Keeps the existing version file (and its time) when version and set digest are unchanged.</summary>
    private static byte[] VersionFile(string setFolder, int version, byte[] setBytes)
    {
        string digest = Md5(setBytes);
        string path = Path.Combine(setFolder, BundleSetVersionFile.FileName);
        if (File.Exists(path))
        {
            try
            {
                var existing = BundleSetVersionFile.Parse(File.ReadAllBytes(path));
                // Both must match for the old time to stay. A fresh time on each build would
                // change this file's bytes, and with them the package that contains it.
                if (existing.Version == version && existing.Md5 == digest)
                    return BundleSetVersionFile.Write(existing);
            }
            catch (FormatException)
            {
                // A damaged version file is simply replaced.
            }
        }
        return BundleSetVersionFile.Write(new BundleSetVersion(version, digest, DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Reads the bundles, set file and version file back from the set folder, so all of them must
    /// be written and stale bundles removed before this is called.
    /// </summary>
    private static void WritePackage(IncrementalWriter writer, string package, string source, GameInfo game, string setFolder, string platform, IPackReport report)
    {
        var entries = new List<(string Name, byte[] Data)> { (GameInfo.FileName, game.ToJson()) };
        foreach (var scene in game.Scenes)
            entries.Add((GamePackage.ScenesFolder + "/" + scene + GamePackage.SceneExtension, File.ReadAllBytes(Path.Combine(source, GamePackage.ScenesFolder, scene + GamePackage.SceneExtension))));
        // Sorted so that equal content gives the entries in the same order, which lets the writer
        // find an unchanged zip.
        foreach (var file in Directory.EnumerateFiles(setFolder).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            entries.Add(("assets/" + platform + "/" + Path.GetFileName(file), File.ReadAllBytes(file)));

        if (package.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            bool written = writer.Write(package, StoredZipWriter.Write(entries));
            report.Line($"package {package}: {(written ? "written" : "unchanged")}");
            return;
        }
        // Count also does the writing: it calls the writer once for each entry and counts those
        // that returned true, so 2 changed files among 12 report "2 of 12".
        int changed = entries.Count(e => writer.Write(Path.Combine(package, e.Name), e.Data));
        report.Line($"package folder {package}: {changed} of {entries.Count} files written");
    }
}
