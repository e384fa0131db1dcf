namespace Moonhost.Engine;

/// <summary>
/// Skeleton entries: the skeleton JSON format, read on the main thread because reading makes engine
/// objects (the data and its late-bound sprites). The sprites bind to their atlas when first drawn.
/// </summary>
internal sealed class SkeletonDecoder : IAssetDecoder
{
    public object Decode(AssetDecodeInput input) => input;

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var input = (AssetDecodeInput)payload;
        try
        {
            var data = SkeletonJson.Read(input.Bytes, input.Source + "!" + input.Name);
            data.Name = context.Name;
            output.Add(data);
        }
        catch (SkeletonDataException e)
        {
            throw new AssetFormatException(context.Bundle.Source, $"its skeleton '{context.Name}' is not valid: {e.Message}", e);
        }
    }
}
