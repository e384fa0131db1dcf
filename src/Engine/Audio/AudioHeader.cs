using System.Buffers.Binary;

namespace Moonhost.Engine;

/// <summary>
/// What the header of an encoded clip tells without decoding it: the encoding, the channel count, the
/// sample rate and the number of sample frames. The length of a clip comes from here, so playback time
/// can advance (and end) the same way whether a sound device decodes the clip or a silent one does not.
/// </summary>
public readonly record struct AudioHeader(AudioEncoding Encoding, int Channels, int Frequency, long Frames)
{
    public float LengthSeconds => Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;

    /// <summary>Reads the header of a WAV, Ogg Vorbis or MP3 file, recognised by its bytes (not its name).</summary>
    /// <exception cref="AudioFormatException">The bytes are none of these, or are damaged.</exception>
    public static AudioHeader Read(ReadOnlySpan<byte> bytes, string clip)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(bytes, clip);
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return ReadOggVorbis(bytes, clip);
        if (Mp3Frames.LooksLikeMp3(bytes))
            return Mp3Frames.Read(bytes, clip);
        throw new AudioFormatException(clip, "it is not a WAV, Ogg Vorbis or MP3 file.");
    }

    private static AudioHeader ReadWav(ReadOnlySpan<byte> bytes, string clip)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                    throw new AudioFormatException(clip, "its WAV format chunk is truncated.");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                // 1 = integer PCM, 3 = float PCM, 0xFFFE = the extensible form of either.
                if (format is not (1 or 3 or 0xFFFE))
                    throw new AudioFormatException(clip, $"its WAV samples use encoding {format}; only PCM (integer or float) is supported.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                frequency = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(bytes[(body + 4)..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 12)..]);
                if (channels == 0 || frequency == 0 || blockAlign == 0)
                    throw new AudioFormatException(clip, $"its WAV format says {channels} channels at {frequency} Hz in blocks of {blockAlign} bytes.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new AudioFormatException(clip, "its WAV data comes before its format chunk.");
                // Writers that stream leave the size unset (0 or all ones); the bytes that are there count.
                long available = bytes.Length - body;
                long data = size == 0 || size > available ? available : size;
                return new AudioHeader(AudioEncoding.Wav, channels, frequency, data / blockAlign);
            }
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new AudioFormatException(clip, haveFormat ? "it has no WAV data chunk." : "it has no WAV format chunk.");
    }

    private static AudioHeader ReadOggVorbis(ReadOnlySpan<byte> bytes, string clip)
    {
        // The first page opens the stream with the identification packet; the granule position of the
        // last page of that stream is the number of sample frames.
        if (!OggPage.TryRead(bytes, 0, out var first) || first.BodyLength < 16)
            throw new AudioFormatException(clip, "its first Ogg page is truncated.");
        var id = bytes.Slice(first.BodyOffset, first.BodyLength);
        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new AudioFormatException(clip, "its Ogg stream is not Vorbis.");
        int channels = id[11];
        int frequency = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(id[12..]));
        if (channels == 0 || frequency == 0)
            throw new AudioFormatException(clip, $"its Vorbis header says {channels} channels at {frequency} Hz.");
        long frames = 0;
        for (int at = 0; OggPage.TryRead(bytes, at, out var page); at = page.End)
        {
            if (page.Serial == first.Serial && page.Granule >= 0)
                frames = page.Granule;
        }
        return new AudioHeader(AudioEncoding.OggVorbis, channels, frequency, frames);
    }

    private readonly record struct OggPage(uint Serial, long Granule, int BodyOffset, int BodyLength)
    {
        public int End => BodyOffset + BodyLength;

        public static bool TryRead(ReadOnlySpan<byte> bytes, int at, out OggPage page)
        {
            page = default;
            if (at < 0 || at + 27 > bytes.Length || !bytes.Slice(at, 4).SequenceEqual("OggS"u8))
                return false;
            int segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length)
                return false;
            int length = 0;
            foreach (byte lace in bytes.Slice(at + 27, segments))
                length += lace;
            int body = at + 27 + segments;
            if (body + length > bytes.Length)
                return false;
            page = new OggPage(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 14)..]),
                BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]), body, length);
            return true;
        }
    }
}
