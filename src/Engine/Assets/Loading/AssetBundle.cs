namespace Moonhost.Engine;

/// <summary>
/// An open bundle: loads its assets (synchronously or as operations), with their sub-assets, and
/// offers its scenes to scene loading while it is open. A loaded asset is cached, so loading it
/// again gives the same object until the bundle is unloaded or an unused-asset sweep drops it.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private readonly BundleArchive _archive;
    private readonly AssetState _state;
    private readonly Dictionary<string, EngineObject[]> _loaded = new(StringComparer.Ordinal);
    private bool _unloaded;

    private AssetBundle(BundleArchive archive, string bundleName, AssetState state)
    {
        _archive = archive;
        _state = state;
        Name = bundleName;
    }

    /// <summary>The path or URL the bundle was opened from.</summary>
    public string Source => _archive.Source;

    /// <summary>Opens the bundle at a plain path or a file/jar URL; it is named after the last path element.</summary>
    /// <exception cref="FileNotFoundException">Nothing exists at the location.</exception>
    /// <exception cref="AssetFormatException">The file is not a valid bundle; nothing of it is kept open.</exception>
    public static AssetBundle Open(string location)
    {
        var archive = BundleArchive.Open(location);
        var state = AssetState.Current;
        var bundle = new AssetBundle(archive, location[(location.LastIndexOf('/') + 1)..], state);
        state.Opened(bundle);
        return bundle;
    }

    /// <summary>Opens a bundle like <see cref="Open"/>, but logs the failure (naming the file) and answers null.</summary>
    /// <param name="requestedAt">Where a script asked for the bundle, named at the end of the failure's line; null when no script asked.</param>
    public static AssetBundle? LoadFromFile(string location, string? requestedAt = null)
    {
        try
        {
            return Open(location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetFormatException or AssetPathException or NotSupportedException)
        {
            Log.Error(Log.RequestedAt(e.Message, requestedAt));
            return null;
        }
    }

    /// <summary>The open bundle of that name, or null.</summary>
    public static AssetBundle? FindOpen(string bundleName) => AssetState.Current.FindOpen(bundleName);

    public string[] GetAllAssetNames() => _archive.Entries.Where(e => e.Kind != AssetKinds.Scene).Select(e => e.Name).ToArray();

    public string[] GetAllSceneNames() => _archive.Entries.Where(e => e.Kind == AssetKinds.Scene).Select(e => e.Name).ToArray();

    public bool Contains(string name) => _archive.Find(name) is not null;

    /// <summary>The first object of entry <paramref name="name"/> that is a <paramref name="type"/> (main object first), or null.</summary>
    /// <exception cref="AssetFormatException">The entry is damaged.</exception>
    public EngineObject? LoadAsset(string name, Type type) => Array.Find(LoadEntry(name), type.IsInstanceOfType);

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>Every object of entry <paramref name="name"/> that is a <paramref name="type"/>, main object first.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type) => Array.FindAll(LoadEntry(name), type.IsInstanceOfType);

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it
    /// is destroyed as well; without, they stay usable and are merely no longer cached.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded)
            return;
        if (unloadAllLoadedObjects)
        {
            foreach (var objects in _loaded.Values)
            {
                foreach (var o in objects)
                {
                    if (o.IsAlive)
                        DestroyImmediate(o);
                }
            }
        }
        DestroyImmediate(this);
    }

    /// <summary>Closes the file and withdraws the bundle's scenes, also when the bundle is destroyed directly.</summary>
    protected override void ReleaseResources()
    {
        _unloaded = true;
        _state.Closed(this);
        _archive.Dispose();
        _loaded.Clear();
    }

    private EngineObject[] LoadEntry(string name)
    {
        ThrowIfUnloaded();
        if (_loaded.TryGetValue(name, out var cached))
            return cached;
        var entry = _archive.Find(name);
        if (entry is null || entry.Kind == AssetKinds.Scene)
            return [];
        var decoder = AssetDecoders.For(entry, Source);
        var payload = decoder.Decode(new AssetDecodeInput(name, _archive.Read(entry), Source));
        return Materialize(entry, decoder, payload);
    }

    /// <summary>Main-thread step of every load: create the objects and cache them.</summary>
    private EngineObject[] Materialize(BundleEntry entry, IAssetDecoder decoder, object payload)
    {
        if (_loaded.TryGetValue(entry.Name, out var cached))
            return cached;
        var output = new List<EngineObject>();
        decoder.Create(payload, new AssetCreateContext(this, entry.Name), output);
        var objects = output.ToArray();
        _loaded[entry.Name] = objects;
        return objects;
    }

    private void ThrowIfUnloaded() => ThrowIfDead();

    /// <summary>The entry as messages name it: the author's file ("assets/UI/Card.prefab") when known, else "&lt;bundle location&gt;!&lt;entry&gt;".</summary>
    internal string EntryFileName(string entry) => _state.FileNameOf(this, entry);

    /// <summary>The editor data of a scene entry, read when the scene loads.</summary>
    internal string ReadSceneJson(string scene)
    {
        ThrowIfUnloaded();
        var entry = _archive.Find(scene) ?? throw new AssetFormatException(Source, $"it has no scene '{scene}'.");
        return System.Text.Encoding.UTF8.GetString(_archive.Read(entry));
    }
}
