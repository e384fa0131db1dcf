namespace Moonhost.Engine;

/// <summary>Audio entries: WAV, Ogg Vorbis or MP3 bytes kept encoded; the header is read on the worker so a
/// damaged file fails the load, and the sound device decodes on first play.</summary>
internal sealed class AudioClipDecoder : IAssetDecoder
{
    public object Decode(AssetDecodeInput input)
    {
        try
        {
            return (input.Bytes, AudioHeader.Read(input.Bytes, input.Name));
        }
        catch (AudioFormatException e)
        {
            throw new AssetFormatException(input.Source, $"its audio clip '{input.Name}' is not a playable sound ({e.Message}).", e);
        }
    }

    public void Create(object payload, AssetCreateContext context, List<EngineObject> output)
    {
        var (bytes, header) = ((byte[], AudioHeader))payload;
        output.Add(AudioClip.FromHeader(context.Name, bytes, header));
    }
}
