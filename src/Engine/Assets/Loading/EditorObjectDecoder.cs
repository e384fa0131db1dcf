using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Entries that hold one editor-data object of an asset type (animation clips, animator controllers): read
/// on the main thread, since their asset references resolve through the open bundles. The asset takes the
/// entry's name.
/// </summary>
internal sealed class EditorObjectDecoder<T> : IAssetDecoder where T : EngineObject
{
    public object Decode(AssetDecodeInput input) => Encoding.UTF8.GetString(input.Bytes);

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var json = (string)payload;
        // Named on the main thread, where the entry namer runs.
        string fileName = context.Bundle.EntryFileName(context.Name);
        try
        {
            var asset = EditorData.ReadObject<T>(json, fileName);
            asset.Name = context.Name;
            output.Add(asset);
        }
        catch (EditorDataException e)
        {
            throw new AssetFormatException(context.Bundle.Source, $"its {typeof(T).Name} '{context.Name}' is not valid editor data: {e.Message}", e);
        }
    }
}
