namespace Moonhost.Pack;

/// <summary>How editor data (prefabs, scenes) writes a reference to an asset: {"$asset": "UI/Common/Icon"}.</summary>
internal static class EditorAssetReference
{
    public const string PropertyName = "$asset";
}
