using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>A load of one named sub-asset: the first object of the request that is exactly the asked type and has that name (ignoring case).</summary>
[CustomLuaClass]
public sealed class ABLoadSubAssetOpt : ABLoadOptBase
{
    [DoNotToLua]
    public string _sub_asset_name_ = "";
    [DoNotToLua]
    public Type? _asset_type_;

    public ABLoadSubAssetOpt()
    {
    }

    [DoNotToLua]
    public ABLoadSubAssetOpt(EngineOperation operation, string subAssetName, Type assetType, Callback? callback)
        : base(operation, callback)
    {
        _sub_asset_name_ = subAssetName.ToLowerInvariant();
        _asset_type_ = assetType;
    }

    public override EngineObject? asset
    {
        get
        {
            if (_asset is null && _sync_opt_ is AssetLoadRequest request)
            {
                foreach (var candidate in request.AllAssets)
                {
                    if (candidate.GetType() == _asset_type_ && candidate.Name.ToLowerInvariant() == _sub_asset_name_)
                    {
                        _asset = candidate;
                        break;
                    }
                }
            }
            return _asset;
        }
    }
}
