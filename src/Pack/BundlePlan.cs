using Moonhost.Engine;

namespace Moonhost.Pack;

/// <summary>
/// The bundles of one game folder, built in memory: the asset bundles, the script packs and the
/// direct dependencies between bundles found from the assets' references.
/// </summary>
public sealed class BundlePlan
{
    public const string ScriptPackD = ScriptPack.MainPack;
    public const string ScriptPackM = ScriptPack.ModPack;
    public static readonly string ScriptsFolder = ScriptPack.SourceFolders[ScriptPackD];
    public static readonly string ModScriptsFolder = ScriptPack.SourceFolders[ScriptPackM];

    public SortedDictionary<string, byte[]> Bundles { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string[]> Dependencies { get; } = new(StringComparer.Ordinal);
    public List<string> Warnings { get; } = [];

    /// <summary>What the content checks found, one line each naming the file; a plan with problems must not be written.</summary>
    public List<string> Problems { get; } = [];

    /// <param name="builtInScenes">Scene files outside "assets/" that are packed too, relative to the folder ("scenes/Splash.scene"); checked like the others.</param>
    /// <param name="report">Told of each asset read and checked, and of each bundle compressed.</param>
    public static BundlePlan Build(string sourceFolder, IEnumerable<string>? builtInScenes = null, IPackReport? report = null)
    {
        var plan = new BundlePlan();
        var assets = SourceScanner.Scan(sourceFolder);
        var catalog = ComponentCatalog.Load();
        var content = new ContentIndex(assets);
        var writers = new SortedDictionary<string, BundleWriter>(StringComparer.Ordinal);
        var provided = assets.Select(a => (a.Bundle, a.AssetName)).ToHashSet();
        var deps = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);

        AddScriptPack(writers, provided, Path.Combine(sourceFolder, ScriptsFolder), ScriptPackD, required: true, plan.Warnings);
        AddScriptPack(writers, provided, Path.Combine(sourceFolder, ModScriptsFolder), ScriptPackM, required: false, plan.Warnings);

        int done = 0;
        foreach (var asset in assets)
        {
            // Told at the start of each asset, since a failed check leaves the loop early.
            report?.Step("Reading assets", done++, assets.Count, null);
            byte[] bytes = File.ReadAllBytes(asset.FilePath);
            ContentCheck.Validate(asset, bytes);
            if (!writers.TryGetValue(asset.Bundle, out var writer))
                writers[asset.Bundle] = writer = new BundleWriter();
            writer.Add(asset.AssetName, asset.Kind, bytes);
            var own = deps.TryGetValue(asset.Bundle, out var set) ? set : deps[asset.Bundle] = new SortedSet<string>(StringComparer.Ordinal);
            if (asset.Kind is AssetKinds.Prefab or AssetKinds.Scene
                && !EditorDataCheck.Check(AuthorPath(sourceFolder, asset.FilePath), bytes, catalog, content, plan.Problems))
                continue;
            var references = ReferenceScanner.Find(asset, bytes);
            foreach (string reference in references.Explicit.Concat(references.Candidates))
            {
                var (bundle, name) = BundleNaming.Split(reference);
                if (provided.Contains((bundle, name)))
                {
                    if (bundle != asset.Bundle)
                        own.Add(bundle);
                }
                else if (references.Explicit.Contains(reference))
                    plan.Warnings.Add($"warning: '{asset.FilePath}' refers to '{reference}', which no asset provides (asset '{name}' of bundle '{bundle}').");
            }
        }

        report?.Step("Reading assets", done, assets.Count, null);

        foreach (var scene in builtInScenes ?? [])
            EditorDataCheck.Check(scene, File.ReadAllBytes(Path.Combine(sourceFolder, scene)), catalog, content, plan.Problems);

        done = 0;
        foreach (var (name, writer) in writers)
        {
            plan.Bundles[name] = writer.ToArray();
            report?.Step("Compressing bundles", ++done, writers.Count, null);
            plan.Dependencies[name] = deps.TryGetValue(name, out var d) ? d.ToArray() : [];
        }
        return plan;
    }

    /// <summary>The file as the author sees it in the game folder: "assets/UI/Title.scene".</summary>
    private static string AuthorPath(string sourceFolder, string file) => Path.GetRelativePath(sourceFolder, file).Replace('\\', '/');

    private static void AddScriptPack(SortedDictionary<string, BundleWriter> writers, HashSet<(string, string)> provided,
        string folder, string pack, bool required, List<string> warnings)
    {
        if (!Directory.Exists(folder))
        {
            if (required)
                warnings.Add($"warning: there is no '{folder}' folder, so the script pack '{pack}' is not built and the game has no scripts.");
            return;
        }
        var (bundle, asset) = BundleNaming.Split(pack);
        if (provided.Contains((bundle, asset)))
            throw new PackException($"An asset named '{asset}' in bundle '{bundle}' collides with the script pack '{pack}'; rename the asset.");
        var writer = new BundleWriter();
        writer.Add(asset, AssetKinds.Text, ScriptPackWriter.FromFolder(folder));
        writers[bundle] = writer;
    }
}
