namespace Moonhost.Engine;

/// <summary>
/// An asynchronous asset load. Done, progress and the result change only on the main thread, at
/// the start of a frame; a load that fails (damaged entry, bundle unloaded meanwhile) completes with
/// no asset after an error log naming the file.
/// </summary>
public sealed class AssetLoadRequest : EngineOperation
{
    private readonly AssetBundle _bundle;
    private readonly Type _type;
    private readonly Task<AssetBundle.PreparedEntry?> _work;
    private EngineObject[] _objects = [];
    private readonly EngineObject[]? _cached;

    internal AssetLoadRequest(AssetBundle bundle, Type type, Task<AssetBundle.PreparedEntry?> work, EngineObject[]? cached)
    {
        _bundle = bundle;
        _type = type;
        _work = work;
        _cached = cached;
    }

    /// <summary>The first loaded object of the requested type, or null (also while not done).</summary>
    public EngineObject? Asset => Array.Find(_objects, _type.IsInstanceOfType);

    /// <summary>Every loaded object of the requested type, main object first; empty while not done.</summary>
    public EngineObject[] AllAssets => Array.FindAll(_objects, _type.IsInstanceOfType);

    /// <summary>Main thread: completes the request once its worker is through.</summary>
    internal bool TryComplete()
    {
        if (!_work.IsCompleted)
            return false;
        // A bundle unloaded meanwhile ends its loads empty; that is the caller's doing, not an error.
        if (!_bundle.IsAlive)
        {
            Complete();
            return true;
        }
        try
        {
            if (_cached is not null)
                _objects = _cached;
            else if (_work.Result is { } prepared)
                _objects = _bundle.Finish(prepared);
        }
        catch (Exception e)
        {
            var error = e is AggregateException { InnerException: { } inner } ? inner : e;
            Log.Error($"Loading from the asset bundle '{_bundle.Name}' failed: {error.Message}");
        }
        Complete();
        return true;
    }
}
