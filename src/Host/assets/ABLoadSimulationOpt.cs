using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>A load that is complete from the start, built by the scripts around an asset they already have.</summary>
[CustomLuaClass]
public sealed class ABLoadSimulationOpt : ABLoadOptBase
{
    [DoNotToLua]
    public bool _is_active_;

    public ABLoadSimulationOpt(EngineObject? asset, bool isActive)
    {
        _asset = asset;
        _is_active_ = isActive;
    }

    public override bool IsDone() => true;

    public override float progress => 1f;

    public override EngineObject? asset => _asset;

    public override bool allowSceneActivation
    {
        get => _is_active_;
        set => _is_active_ = value;
    }
}
