namespace Moonhost.Engine;

/// <summary>
/// Reads the bytes behind a "file://" or "jar:file://" URL (or a plain path). Local reads complete
/// inside <see cref="Start"/>; callers still poll <see cref="IsDone"/> so that slower sources can
/// complete later without changing them.
/// </summary>
public sealed class UrlRequest
{
    private UrlRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>Why the read failed, or null after success.</summary>
    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped), or null after failure.</summary>
    public string? Text => Bytes is null ? null : new System.Text.UTF8Encoding(false).GetString(SkipBom(Bytes));

    public static UrlRequest Start(string url)
    {
        var request = new UrlRequest(url);
        try
        {
            request.Bytes = AssetLocation.Resolve(url).ReadAll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetFormatException or AssetPathException or NotSupportedException)
        {
            request.Error = e.Message;
        }
        request.IsDone = true;
        return request;
    }

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
