using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>An asynchronous asset or scene load started by the asset bundle manager, with its completion callback.</summary>
[CustomLuaClass]
public class ABLoadOptBase : LoadOperationBase
{
    // Hidden from scripts: a completion is reported to them as an ET_Resource event, never by callback.
    [DoNotToLua]
    public delegate void Callback(EngineObject? asset);

    /// <summary>The engine's operation: an asset request or a scene load.</summary>
    [DoNotToLua]
    public EngineOperation? _sync_opt_;
    [DoNotToLua]
    public EngineObject? _asset;
    [DoNotToLua]
    public Callback? callback;

    public ABLoadOptBase()
    {
    }

    [DoNotToLua]
    public ABLoadOptBase(EngineOperation operation, Callback? callback)
    {
        _sync_opt_ = operation;
        this.callback = callback;
    }

    public override bool IsDone() => _sync_opt_?.IsDone ?? false;

    public override float progress => _sync_opt_?.Progress ?? 0f;

    public override bool allowSceneActivation
    {
        get => _sync_opt_?.AllowActivation ?? false;
        set
        {
            if (_sync_opt_ is not null)
                _sync_opt_.AllowActivation = value;
        }
    }

    public override EngineObject? asset
    {
        get
        {
            if (_asset is null && _sync_opt_ is AssetLoadRequest request)
                _asset = request.Asset;
            return _asset;
        }
    }
}
