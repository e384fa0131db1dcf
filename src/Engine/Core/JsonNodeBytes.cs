using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonhost.Engine;

/// <summary>
/// A JSON node written as UTF-8 the way the serializer writes it with the same options, without going
/// through the serializer: that resolves the node's type by reflection, which a natively compiled
/// player does not keep.
/// </summary>
internal static class JsonNodeBytes
{
    public static byte[] Of(JsonNode node, JsonSerializerOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writerOptions = new JsonWriterOptions
        {
            Indented = options.WriteIndented,
            IndentCharacter = options.IndentCharacter,
            IndentSize = options.IndentSize,
            NewLine = options.NewLine,
            Encoder = options.Encoder,
            MaxDepth = options.MaxDepth,
        };
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
            node.WriteTo(writer, options);
        return buffer.WrittenSpan.ToArray();
    }
}
