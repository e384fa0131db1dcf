using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Prefab entries: editor-data JSON built into a template object (not part of the scene, no hooks)
/// that callers clone. Its asset references resolve through the open bundles.
/// </summary>
internal sealed class PrefabDecoder : IAssetDecoder
{
    public object Decode(AssetDecodeInput input) => Encoding.UTF8.GetString(input.Bytes);

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var json = (string)payload;
        // Named on the main thread, where the entry namer runs.
        string fileName = context.Bundle.EntryFileName(context.Name);
        try
        {
            output.Add(EditorData.LoadPrefab(json, fileName));
        }
        catch (EditorDataException e)
        {
            throw new AssetFormatException(context.Bundle.Source, $"its prefab '{context.Name}' is not valid editor data: {e.Message}", e);
        }
    }
}
