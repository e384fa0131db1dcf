namespace Moonhost.Engine;

public sealed partial class AssetBundle
{
    /// <summary>
    /// Starts loading entry <paramref name="name"/>: reading and decoding run on the thread pool, the
    /// objects are created and the request completes on the main thread, at the start of a later frame.
    /// </summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type type) => StartRequest(name, type);

    /// <summary>Like <see cref="LoadAssetAsync"/>; <see cref="AssetLoadRequest.AllAssets"/> then holds the sub-assets too.</summary>
    public AssetLoadRequest LoadAssetWithSubAssetsAsync(string name, Type type) => StartRequest(name, type);

    private AssetLoadRequest StartRequest(string name, Type type)
    {
        ThrowIfUnloaded();
        AssetLoadRequest request;
        if (_loaded.TryGetValue(name, out var cached))
            request = new AssetLoadRequest(this, type, Task.FromResult<PreparedEntry?>(null), cached);
        else
        {
            var entry = _archive.Find(name);
            var work = entry is null || entry.Kind == AssetKinds.Scene
                ? Task.FromResult<PreparedEntry?>(null)
                : Task.Run(() => (PreparedEntry?)Prepare(entry));
            request = new AssetLoadRequest(this, type, work, null);
        }
        _state.Track(request);
        return request;
    }

    /// <summary>The thread-pool half of a load: read, verify and decode. Touches no engine object.</summary>
    private PreparedEntry Prepare(BundleEntry entry)
    {
        var decoder = AssetDecoders.For(entry, Source);
        return new PreparedEntry(entry, decoder, decoder.Decode(new AssetDecodeInput(entry.Name, _archive.Read(entry), Source)));
    }

    /// <summary>The main-thread half of an asynchronous load.</summary>
    internal EngineObject[] Finish(PreparedEntry prepared) => Materialize(prepared.Entry, prepared.Decoder, prepared.Payload);

    /// <summary>
    /// Drops the cache's strong references for an unused-asset sweep; <see cref="RestoreCache"/>
    /// afterwards keeps the entries whose objects all survived a collection, i.e. that something
    /// still references.
    /// </summary>
    internal List<(string Name, WeakReference<EngineObject>[] Objects)> WeakenCache()
    {
        var weak = _loaded.Select(e => (e.Key, Array.ConvertAll(e.Value, o => new WeakReference<EngineObject>(o)))).ToList();
        _loaded.Clear();
        return weak;
    }

    internal void RestoreCache(List<(string Name, WeakReference<EngineObject>[] Objects)> weak)
    {
        if (_unloaded)
            return;
        foreach (var (name, refs) in weak)
        {
            var objects = new EngineObject[refs.Length];
            bool complete = true;
            for (int i = 0; i < refs.Length && complete; i++)
                complete = refs[i].TryGetTarget(out objects[i]!) && objects[i].IsAlive;
            if (complete)
                _loaded[name] = objects;
        }
    }

    internal sealed record PreparedEntry(BundleEntry Entry, IAssetDecoder Decoder, object Payload);
}
