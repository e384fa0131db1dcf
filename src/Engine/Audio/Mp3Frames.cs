namespace Moonhost.Engine;

/// <summary>
/// Counts the frames of an MPEG Layer III stream by walking its frame headers, which gives the length
/// without decoding. A leading ID3v2 tag, a trailing ID3v1 tag and the encoder's "Xing"/"Info" frame
/// (which holds no audio) are skipped.
/// </summary>
internal static class Mp3Frames
{
    // Kilobits per second by index, for MPEG-1 and for MPEG-2/2.5 (Layer III only).
    private static readonly int[] BitratesV1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] BitratesV2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] RatesV1 = [44100, 48000, 32000];

    private readonly record struct Frame(int Length, int Frequency, int Channels, int SamplesPerFrame, bool IsMpeg1);

    /// <summary>True when the bytes start with an ID3v2 tag or with two consecutive Layer III frames (one
    /// frame alone, when the data ends after it), so that random bytes with a stray sync pattern do not pass.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 10 && bytes[..3].SequenceEqual("ID3"u8))
            return true;
        if (!TryFrame(bytes, 0, out var first))
            return false;
        return first.Length == bytes.Length || TryFrame(bytes, first.Length, out _);
    }

    public static AudioHeader Read(ReadOnlySpan<byte> bytes, string clip)
    {
        int at = SkipId3v2(bytes);
        int end = bytes.Length >= 128 && bytes[^128..^125].SequenceEqual("TAG"u8) ? bytes.Length - 128 : bytes.Length;
        var audio = bytes[..end];
        // Leading junk between the tag and the first frame is tolerated, as decoders do.
        while (at < audio.Length && !TryFrame(audio, at, out _))
            at++;
        if (!TryFrame(audio, at, out var first))
            throw new AudioFormatException(clip, "it holds no MPEG Layer III frame.");
        long frames = 0;
        if (IsInfoFrame(audio, at, first))
            at += first.Length;
        while (TryFrame(audio, at, out var frame))
        {
            frames += frame.SamplesPerFrame;
            at += frame.Length;
        }
        return new AudioHeader(AudioEncoding.Mp3, first.Channels, first.Frequency, frames);
    }

    private static int SkipId3v2(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 10 || !bytes[..3].SequenceEqual("ID3"u8))
            return 0;
        // The size is "synchsafe": four bytes of seven bits each; a footer adds ten more bytes.
        int size = (bytes[6] & 0x7F) << 21 | (bytes[7] & 0x7F) << 14 | (bytes[8] & 0x7F) << 7 | bytes[9] & 0x7F;
        bool footer = (bytes[5] & 0x10) != 0;
        return Math.Min(bytes.Length, 10 + size + (footer ? 10 : 0));
    }

    private static bool TryFrame(ReadOnlySpan<byte> bytes, int at, out Frame frame)
    {
        frame = default;
        if (at < 0 || at + 4 > bytes.Length || bytes[at] != 0xFF || (bytes[at + 1] & 0xE0) != 0xE0)
            return false;
        int version = (bytes[at + 1] >> 3) & 3;   // 0 = 2.5, 1 = reserved, 2 = 2, 3 = 1
        int layer = (bytes[at + 1] >> 1) & 3;     // 1 = Layer III
        int bitrateIndex = bytes[at + 2] >> 4;
        int rateIndex = (bytes[at + 2] >> 2) & 3;
        int padding = (bytes[at + 2] >> 1) & 1;
        int channelMode = bytes[at + 3] >> 6;     // 3 = mono
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
            return false;
        bool mpeg1 = version == 3;
        int frequency = RatesV1[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        int bitrate = (mpeg1 ? BitratesV1 : BitratesV2)[bitrateIndex] * 1000;
        int samples = mpeg1 ? 1152 : 576;
        int length = samples / 8 * bitrate / frequency + padding;
        if (at + length > bytes.Length)
            return false;
        frame = new Frame(length, frequency, channelMode == 3 ? 1 : 2, samples, mpeg1);
        return true;
    }

    /// <summary>The encoder's metadata frame: "Xing" or "Info" right after the side information.</summary>
    private static bool IsInfoFrame(ReadOnlySpan<byte> bytes, int at, Frame frame)
    {
        int sideInfo = frame.IsMpeg1 ? (frame.Channels == 1 ? 17 : 32) : (frame.Channels == 1 ? 9 : 17);
        int tag = at + 4 + sideInfo;
        if (tag + 4 > at + frame.Length)
            return false;
        var id = bytes.Slice(tag, 4);
        return id.SequenceEqual("Xing"u8) || id.SequenceEqual("Info"u8);
    }
}
