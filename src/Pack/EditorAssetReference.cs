namespace Moonhost.Pack;

/// <summary>How editor data (prefabs, scenes) writes a reference to an asset: {"asset": "UI/Common/Icon"}, or the path alone as a string where the field holds an asset.</summary>
internal static class EditorAssetReference
{
    public const string PropertyName = "asset";
}
