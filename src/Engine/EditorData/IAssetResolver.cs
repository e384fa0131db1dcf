namespace Moonhost.Engine;

/// <summary>Finds assets named by path in editor data (filled in by the asset system).</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> of type <paramref name="type"/> (or a subtype); null when missing.</summary>
    EngineObject? ResolveAsset(string path, Type type);
}
